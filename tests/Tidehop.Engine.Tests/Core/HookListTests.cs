using Tidehop.Engine.Hosting;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.Tests.Core;

/// <summary>Inactive components leave the hook lists and come back to their place in start order.</summary>
public class HookListTests
{
    private sealed class Ticker : Component
    {
        public List<string> Calls = null!;
        public Action? During;
        protected internal override void OnUpdate() { Calls.Add(Name); During?.Invoke(); }
        protected internal override void OnLateUpdate() => Calls.Add(Name + "'");
    }

    [Theory]
    // who wakes B up during its update, and whether B runs in that same frame (it does when its place lies ahead)
    [InlineData("A", "A B C D A' B' C' D' ... A B C D A' B' C' D'")]
    [InlineData("D", "A C D A' B' C' D' ... A B C D A' B' C' D'")]
    [InlineData("enable", "A C D A' B' C' D' ... A B C D A' B' C' D'")] // C enables B
    public void A_component_woken_during_a_phase_runs_there_exactly_when_its_place_lies_ahead(string waker, string expected)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var t = new Dictionary<string, Ticker>();
        host.LoadScene("s", scene =>
        {
            foreach (var name in new[] { "A", "B", "C", "D" })
                t[name] = scene.CreateObject(name).AddComponent(new Ticker { Calls = log });
        });
        host.Step(2);
        if (waker == "enable") t["B"].Enabled = false; else t["B"].SceneObject.SetActive(false);
        host.Step(3); // B is left out of the lists now
        Assert.Equal(3, host.World.HookListCount(HookMask.Update));

        var wake = waker == "enable" ? t["C"] : t[waker];
        wake.During = () =>
        {
            if (waker == "enable") t["B"].Enabled = true; else t["B"].SceneObject.SetActive(true);
            wake.During = null;
        };
        log.Clear();
        host.Step();
        log.Add("...");
        host.Step();

        Assert.Equal(expected, string.Join(" ", log));
        Assert.Equal(4, host.World.HookListCount(HookMask.Update));
    }
}
