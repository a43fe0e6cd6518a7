/*
 * Pins down which systems a world calls in a frame, and when. Each component hook and each system
 * writes a line into one shared journal, so the order of its lines is the order of the calls. The
 * test runs two frames of one fixed step each and compares the whole journal of the second.
 */
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.Tests.Core;

/// <summary>Systems run each phase they implement, in the order added, between the components' hooks.</summary>
public class SystemPhaseTests
{
    private sealed class Hooked : Component
    {
        public List<string> Journal = null!;
        protected internal override void OnFixedUpdate() => Journal.Add("fixed hook");
        protected internal override void OnUpdate() => Journal.Add("update hook");
        protected internal override void OnLateUpdate() => Journal.Add("late hook");
    }

    private sealed class AllPhases(List<string> journal, string name) : IWorldSystem
    {
        public void OnFrameStart(World world) => journal.Add(name + " start");
        public void OnFixedStep(World world, float stepSeconds) => journal.Add(name + " fixed");
        public void OnFrameEnd(World world) => journal.Add(name + " end");
    }

    private sealed class EndOnly(List<string> journal) : IWorldSystem
    {
        public void OnFrameEnd(World world) => journal.Add("end-only end");
    }

    /// <summary>Implements the fixed step through a base class, as the physics worlds do.</summary>
    private abstract class SteppedBase : IWorldSystem
    {
        /// <summary>
        /// Stepped declares no OnFixedStep of its own, so looking only at a system's own public
        /// methods would miss this phase.
        /// </summary>
        void IWorldSystem.OnFixedStep(World world, float stepSeconds) => Step();
        protected abstract void Step();
    }

    private sealed class Stepped(List<string> journal) : SteppedBase
    {
        protected override void Step() => journal.Add("stepped fixed");
    }

    private sealed class Throwing : IWorldSystem
    {
        public void OnFrameStart(World world) => throw new InvalidOperationException("system fault");
    }

    [Fact]
    public void Each_phase_runs_the_systems_that_implement_it_in_the_order_added()
    {
        // Without rethrow the fault from Throwing ends up in the log and the frame goes on.
        using var host = new HeadlessHost(rethrow: false);
        var journal = new List<string>();
        var world = host.World;
        world.AddSystem(new EndOnly(journal));
        // Added ahead of AllPhases on purpose: "all start" in the journal shows that a fault in
        // one system does not keep later ones from their turn.
        world.AddSystem(new Throwing());
        world.AddSystem(new AllPhases(journal, "all"));
        world.AddSystem(new Stepped(journal));
        host.LoadScene("s", scene => scene.CreateObject("o").AddComponent(new Hooked { Journal = journal }));
        host.FrameSeconds = 0.02f; // one fixed step a frame
        host.Step();
        // Drops what the first frame wrote, so the comparison covers exactly one frame.
        journal.Clear();

        host.Step();

        Assert.Equal(new[]
        {
            "all start",
            "fixed hook", "all fixed", "stepped fixed",
            "update hook", "late hook",
            "end-only end", "all end",
        }, journal);
        Assert.True(host.Logs.Contains("Exception in Throwing: System.InvalidOperationException: system fault"));
    }
}
