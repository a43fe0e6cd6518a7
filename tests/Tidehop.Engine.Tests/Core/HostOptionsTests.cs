/*
 * Checks that a service given through EngineHostOptions is there before the installers run, in
 * list order, and stays out of other hosts, and that GetOrCreateState keeps one instance per
 * world.
 */
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Services;

namespace Tidehop.Engine.Tests.Core;

public class HostOptionsTests
{
    private sealed class Marker { public int Id; }

    [Fact]
    public void Services_of_the_options_are_set_before_their_installers_run_and_stay_with_their_host()
    {
        var seen = new List<string>();
        var options = new EngineHostOptions().AddService(new Marker { Id = 1 });
        // Records what the world holds at install time. StoredSettings is not added by this test,
        // so "True" shows that the host supplies it before installers run.
        options.Installers.Add(w => seen.Add("first " + w.RequireService<Marker>().Id + " " + (w.GetService<StoredSettings>() != null)));
        options.Installers.Add(_ => seen.Add("second"));
        using var host = new HeadlessHost(options);
        using var other = new HeadlessHost();

        Assert.Equal(new[] { "first 1 True", "second" }, seen);
        Assert.Equal(1, host.World.RequireService<Marker>().Id);
        Assert.Null(other.World.GetService<Marker>());
    }

    private sealed class State { public int Count; }

    [Fact]
    public void World_state_is_made_once_per_world()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        a.World.GetOrCreateState<State>().Count++;
        a.World.GetOrCreateState<State>().Count++;
        Assert.Equal(2, a.World.GetOrCreateState<State>().Count);
        // World a counted to 2 on one shared State, while b gets its own, still at 0.
        Assert.Equal(0, b.World.GetOrCreateState<State>().Count);
    }
}
