/*
 * Checks that the lists of components to run per phase stay right while components sleep, wake,
 * move and die, even from inside a hook being run. One test makes seeded random changes and
 * compares each component's kept Running flag with IsActiveAndEnabled after each. The others put
 * components to sleep, wake them from another's OnUpdate and compare the shared call log with the
 * start order. Seeds make a failing sequence repeatable, so the order of the rng calls matters.
 */
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.Tests.Core;

/// <summary>Inactive components leave the hook lists and come back to their place in start order.</summary>
public class HookListTests
{
    /// <summary>Does one of the test's random changes from inside its own frame hook, when armed.</summary>
    private sealed class Meddler : Component
    {
        public Action? During;
        /// <summary>
        /// During is cleared before the call, because the change it makes may arm this same
        /// component again; clearing it afterwards would wipe out the new one.
        /// </summary>
        protected internal override void OnUpdate() { var act = During; During = null; act?.Invoke(); }
    }

    /// <summary>
    /// Overrides no hook, so the flag is also checked on a component that has nothing to run.
    /// </summary>
    private sealed class Quiet : Component { }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Whether_a_component_runs_is_kept_true_through_every_change_of_what_decides_it(int seed)
    {
        // The walk reads a flag kept on the component; after any change (enable, activate, re-parent, attach a
        // detached tree, add, destroy at once or at the frame's end, from outside or inside a hook) it must read
        // as IsActiveAndEnabled does.
        using var host = new HeadlessHost(rethrow: true);
        var rng = new Random(seed);
        var objects = new List<SceneObject>();
        var comps = new List<Component>();
        // Adds to the object first and to comps second, so a component whose AddComponent is
        // refused is not tracked.
        Component Make(SceneObject o)
        {
            // Each Ticker here gets a list of its own, since its OnUpdate writes to Calls and this
            // test does not read the log.
            Component c = rng.Next(3) switch { 0 => new Meddler(), 1 => new Ticker { Calls = new List<string>() }, _ => new Quiet() };
            o.AddComponent(c);
            comps.Add(c);
            return c;
        }
        host.LoadScene("s", scene =>
        {
            for (int i = 0; i < 30; i++)
            {
                // From the second object on, about half are nested under a random earlier one,
                // which gives trees of varied depth where activity is inherited.
                var o = objects.Count > 0 && rng.Next(2) == 0 ? new SceneObject("o" + i, objects[rng.Next(objects.Count)]) : scene.CreateObject("o" + i);
                objects.Add(o);
                Make(o);
            }
        });
        void Check(string after)
        {
            // Destroyed components stay in comps, so the two readings must agree for them as well.
            foreach (var c in comps)
                Assert.True(c.Running == c.IsActiveAndEnabled, $"{after}: {c} reads running {c.Running}, active and enabled {c.IsActiveAndEnabled}");
        }
        SceneObject Any() => objects[rng.Next(objects.Count)];
        void Change()
        {
            var o = Any();
            string what = "";
            try
            {
                switch (rng.Next(9))
                {
                    case 0: what = "SetActive"; o.SetActive(rng.Next(2) == 0); break;
                    case 1: what = "Enabled"; var c = comps[rng.Next(comps.Count)]; if (!c.IsDestroyed) c.Enabled = !c.Enabled; break;
                    // One time in four the object is moved to the roots. Otherwise the new parent
                    // is picked at random and may be the object itself or one of its descendants,
                    // which ends in the catch below.
                    case 2: what = "SetParent"; o.Transform.SetParent(rng.Next(4) == 0 ? null : Any().Transform); break;
                    case 3:
                        what = "attach";
                        var loose = new SceneObject("loose" + objects.Count);
                        var child = new SceneObject("loose child", loose);
                        if (rng.Next(2) == 0) child.SetActive(false);
                        Make(loose); Make(child);
                        objects.Add(loose); objects.Add(child);
                        // Checked before the tree is attached, so that its flags are compared both
                        // without a world and, after the switch, with one.
                        Check("a detached tree");
                        loose.Transform.SetParent(o.Transform);
                        break;
                    case 4: what = "AddComponent"; if (!o.IsDestroyed) Make(o); break;
                    case 5: what = "Destroy"; host.World.Destroy(o); break;
                    // Carried out only one time in four, which keeps more of the objects alive for
                    // later rounds.
                    case 6: what = "DestroyImmediate"; if (rng.Next(4) == 0) host.World.DestroyImmediate(o); break;
                    case 7: what = "destroy a component"; var d = comps[rng.Next(comps.Count)]; if (rng.Next(2) == 0) d.Destroy(); else host.World.DestroyImmediate(d); break;
                    // Arms about a third of the Meddlers; each makes one Change when its OnUpdate
                    // next runs, in the middle of a walk. That change may arm others in turn.
                    default: what = "from a hook"; foreach (var m in comps.OfType<Meddler>()) if (rng.Next(3) == 0) m.During = Change; break;
                }
            }
            catch (InvalidOperationException) { } // a change the engine refuses (a destroyed object, a cycle)
            // Runs after a refused change too, since a refusal must leave the flags as true as a
            // success does.
            Check(what);
        }
        for (int round = 0; round < 300; round++)
        {
            Change();
            // Stepping on about one round in four lets several changes pile up between frames and
            // also runs the armed hooks and the destructions due at a frame's end.
            if (rng.Next(4) == 0) { host.Step(); Check("a frame"); }
        }
    }

    private sealed class Ticker : Component
    {
        /// <summary>
        /// Has to be set before the first update. Tests that check order give all their Tickers the
        /// same list.
        /// </summary>
        public List<string> Calls = null!;
        public Action? During;
        /// <summary>
        /// The name is logged before During runs, so a waker stands in the log ahead of whatever it
        /// wakes, and is logged even if During throws.
        /// </summary>
        protected internal override void OnUpdate() { Calls.Add(Name); During?.Invoke(); }
        protected internal override void OnLateUpdate() => Calls.Add(Name + "'");
    }

    /// <summary>
    /// With D as waker, the update walk goes A, C, D, and B's place is already passed, so B misses
    /// that update. The late update starts afterwards and includes B', and the next frame has all
    /// four. With A as waker, B still lies ahead and runs at once.
    /// </summary>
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
        // B runs before it is put to sleep, so waking it tests the return to an old place and not
        // a first start.
        host.Step(2);
        if (waker == "enable") t["B"].Enabled = false; else t["B"].SceneObject.SetActive(false);
        host.Step(3); // B is left out of the lists now
        Assert.Equal(3, host.World.HookListCount(HookMask.Update));

        var wake = waker == "enable" ? t["C"] : t[waker];
        wake.During = () =>
        {
            if (waker == "enable") t["B"].Enabled = true; else t["B"].SceneObject.SetActive(true);
            // Cleared after one use, so the second logged frame shows the settled order with no
            // wake in it.
            wake.During = null;
        };
        log.Clear();
        host.Step();
        // Separates the waking frame from the one after it in the joined string.
        log.Add("...");
        host.Step();

        Assert.Equal(expected, string.Join(" ", log));
        Assert.Equal(4, host.World.HookListCount(HookMask.Update));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Many_components_woken_at_once_during_a_phase_each_run_there_exactly_when_their_place_lies_ahead(int seed)
    {
        // More are woken than the list had room for, on both sides of the waker; the waker and another hook throw,
        // and each is reported as the one that threw.
        using var host = new HeadlessHost(rethrow: false);
        var rng = new Random(seed);
        var log = new List<string>();
        var all = new List<Ticker>();
        host.LoadScene("s", scene =>
        {
            for (int i = 0; i < 60; i++) all.Add(scene.CreateObject("T" + i).AddComponent(new Ticker { Calls = log }));
        });
        host.Step(2);
        // About two thirds go to sleep. ToList fixes the choice: the filter draws from rng, so a
        // lazy query would pick another set each time it is read.
        var asleep = all.Where(_ => rng.Next(3) > 0).ToList();
        // Each sleeper is put out by exactly one of the two means, which lets the waker below tell
        // from Enabled alone which one to undo.
        foreach (var t in asleep) if (rng.Next(2) == 0) t.Enabled = false; else t.SceneObject.SetActive(false);
        host.Step(2);
        var awake = all.Except(asleep).ToList();
        var waker = awake[rng.Next(awake.Count)];
        var woken = asleep.Where(_ => rng.Next(4) > 0).ToList();
        var thrower = awake[rng.Next(awake.Count)];
        waker.During = () =>
        {
            foreach (var t in woken) if (!t.Enabled) t.Enabled = true; else t.SceneObject.SetActive(true);
            // Cleared before the throw; otherwise the waker would fault again in the next frame.
            waker.During = null;
            throw new InvalidOperationException("waker fault"); // its place has moved by the wakes before it
        };
        // If both picks are the same component, arming it again would replace the waking action,
        // so the second fault is left out.
        if (thrower != waker) thrower.During = () => { thrower.During = null; throw new InvalidOperationException("hook fault"); };
        log.Clear();
        host.Step();
        Assert.True(host.Logs.Contains($"Exception in Update of {waker}: System.InvalidOperationException: waker fault"));
        if (thrower != waker) Assert.True(host.Logs.Contains($"Exception in Update of {thrower}: System.InvalidOperationException: hook fault"));

        // Objects were created in the order of this list, so an index in it is also a place in
        // start order.
        int wakerAt = all.IndexOf(waker);
        // In the waking frame the awake ones all update, the two that throw included, but a woken
        // one does only if it comes after the waker. With the waker at 20, a woken T10 logs only
        // T10' and a woken T30 logs both T30 and T30'. The late half takes everyone who is up.
        var expected = all.Where((t, i) => awake.Contains(t) || (woken.Contains(t) && i > wakerAt)).Select(t => t.Name)
            .Concat(all.Where(t => awake.Contains(t) || woken.Contains(t)).Select(t => t.Name + "'"));
        Assert.Equal(expected, log);
        // Sleepers that were not chosen for waking must still be missing from the list.
        Assert.Equal(awake.Count + woken.Count, host.World.HookListCount(HookMask.Update));
        log.Clear();
        host.Step();
        // Late entries end in an apostrophe and are dropped, leaving the updates: a frame later
        // each one that is up runs once, at its old place.
        Assert.Equal(all.Where(t => awake.Contains(t) || woken.Contains(t)).Select(t => t.Name), log.Where(l => !l.EndsWith('\'')));
    }
}
