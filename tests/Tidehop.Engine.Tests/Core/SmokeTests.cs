/*
 * Checks the basic frame loop from end to end: a component added while a scene loads gets one
 * OnUpdate call per host step, the first step included.
 */
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.Tests.Core;

public class SmokeTests
{
    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void OnUpdate() => Updates++;
    }

    [Fact]
    public void A_scene_object_runs_its_frame_hook_every_frame()
    {
        using var host = new HeadlessHost();
        host.LoadScene("s", scene => scene.CreateObject("a").AddComponent<Counter>());
        host.Step(3);
        Assert.Equal(3, host.Find<Counter>()!.Updates);
    }
}
