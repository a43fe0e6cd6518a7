/*
 * Pins down when component hooks run: creation, enabling, start, fixed, update, late update,
 * disabling and destruction. Most tests attach a Recorder to an object in a HeadlessHost, advance
 * frames with Step, and compare the journal it wrote with the expected order. Loading or
 * activating raises creation and enable hooks before the next Step, while start and the frame
 * hooks need a Step. Other tests cover fixed-step counts, a stopped clock, and objects destroyed
 * or created while hooks are running.
 */
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_order_across_the_first_frames()
    {
        using var host = new HeadlessHost();
        host.FrameSeconds = 0.02f; // exactly one fixed step a frame
        var journal = new List<string>();
        host.LoadScene("s", scene => scene.CreateObject("a").AddComponent(new Recorder { Journal = journal, Label = "a" }));
        Assert.Equal(new[] { "a.created", "a.enabled" }, journal);

        host.Step();
        Assert.Equal(new[] { "a.created", "a.enabled", "a.start", "a.fixed", "a.update", "a.late" }, journal);
    }

    [Fact]
    public void Settings_filled_by_the_scene_builder_are_visible_in_the_creation_hook()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // Label is assigned after AddComponent returns but while the builder is still running. Had
        // the creation hook run inside AddComponent, the entry would read "r.created", from
        // Recorder's default label.
        host.LoadScene("s", scene => scene.CreateObject("a").AddComponent(new Recorder { Journal = journal }).Label = "filled");
        Assert.Equal("filled.created", journal[0]);
    }

    [Fact]
    public void A_component_added_inside_a_creation_hook_is_created_and_started_too()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.LoadScene("s", scene => scene.CreateObject("a").AddComponent(new Spawner { Journal = journal, Label = "parent" }));
        host.Step();
        Assert.Contains("child.created", journal);
        Assert.Contains("child.start", journal);
        Assert.Contains("child.update", journal);
        // Both Spawners share one journal, so the index comparison shows which was created first.
        Assert.True(journal.IndexOf("parent.created") < journal.IndexOf("child.created"));
    }

    [Fact]
    public void Inactive_objects_get_no_frame_hooks_and_are_created_when_first_activated()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        SceneObject obj = null!;
        host.LoadScene("s", scene =>
        {
            obj = scene.CreateObject("a");
            // The object is inactive by the time the load finishes, so the three frames below must
            // not even raise its creation hook.
            obj.SetActive(false);
            obj.AddComponent(new Recorder { Journal = journal, Label = "a" });
        });
        host.Step(3);
        Assert.Empty(journal);

        obj.SetActive(true);
        host.Step();
        // The first activation gives the same sequence as a fresh object. Only the first six
        // entries are compared, so further hooks in that frame would not matter.
        Assert.Equal(new[] { "a.created", "a.enabled", "a.start", "a.fixed", "a.update", "a.late" }, journal.Take(6));
        obj.SetActive(false);
        // Read without another Step, so the disable hook has to run inside SetActive itself.
        Assert.Equal("a.disabled", journal[^1]);
    }

    [Fact]
    public void A_disabled_component_skips_its_frame_hooks()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var rec = new Recorder { Journal = journal, Label = "a" };
        host.Create("a", rec);
        host.Step();
        rec.Enabled = false;
        // Clearing after the switch-off drops anything logged by it, so the empty check covers
        // just the two frames that follow.
        journal.Clear();
        host.Step(2);
        Assert.Empty(journal);
        rec.Enabled = true;
        host.Step();
        Assert.Equal("a.enabled", journal[0]);
        Assert.Contains("a.update", journal);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_then_reads_as_gone()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = host.Create("parent", new Recorder { Journal = journal, Label = "p" });
        // The child is built straight under a live parent and needs no scene call of its own to
        // become live.
        var child = new SceneObject("child", parent);
        var childRec = new Recorder { Journal = journal, Label = "c" };
        child.AddComponent(childRec);
        host.Step();

        parent.Destroy();
        // Destroy only marks the tree, so parent and child components still count as existing
        // until the next Step completes.
        Assert.True(SceneObject.Exists(parent));
        Assert.True(Component.Exists(childRec));
        host.Step();
        Assert.False(SceneObject.Exists(parent));
        Assert.False(SceneObject.Exists(child));
        Assert.False(Component.Exists(childRec));
        // The whole tree is disabled, parent first, before any part of it is destroyed, again
        // parent first.
        Assert.Equal(new[] { "p.disabled", "c.disabled", "p.destroyed", "c.destroyed" }, journal.Where(j => j.EndsWith("disabled") || j.EndsWith("destroyed")));
        Assert.Null(host.Find<Recorder>());
    }

    private sealed class DestroysOthers : Component
    {
        public List<SceneObject> Victims = new();
        public int Updates;
        protected internal override void OnUpdate()
        {
            Updates++;
            // Removes objects at once while the update hooks are being walked, which is the
            // situation under test.
            foreach (var v in Victims) World!.DestroyImmediate(v);
            // Without the clear, the second frame would try to destroy the same objects again.
            Victims.Clear();
            // Runs on each update, so the second Step makes another "late" object. The test keeps
            // the list it fetched after the first.
            World!.CreateObject("late").AddComponent<Counter>();
        }
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void OnUpdate() => Updates++;
    }

    [Fact]
    public void Destroying_and_creating_during_the_frame_hooks_is_deterministic()
    {
        using var host = new HeadlessHost();
        var killer = new DestroysOthers();
        // Created before the victims so that its update comes first and they are gone before their
        // own turn.
        host.Create("killer", killer);
        var victims = Enumerable.Range(0, 5).Select(i => host.Create("v" + i, new Counter())).ToList();
        killer.Victims.AddRange(victims);
        host.Step();
        Assert.All(victims, v => Assert.False(SceneObject.Exists(v)));
        // A destroyed object may have an empty component list, in which case 0 stands in for the
        // count. Otherwise the Counter must show that it never updated.
        Assert.All(victims, v => Assert.Equal(0, v.Components.Count == 0 ? 0 : ((Counter)v.Components[0]).Updates));
        // The object created during the frame starts on the next one.
        var created = host.World.FindAll<Counter>();
        Assert.Single(created);
        Assert.Equal(0, created[0].Updates);
        host.Step();
        Assert.Equal(1, created[0].Updates);
    }

    [Theory]
    [InlineData(1f / 60f, 60, 50)]   // 60 frames of 1/60 s = 1 s = 50 fixed steps
    [InlineData(0.05f, 10, 25)]      // 2.5 steps a frame
    [InlineData(0.01f, 10, 5)]       // a step every other frame
    [InlineData(1.0f, 1, 16)]        // one slow frame is clamped to 1/3 s (16 steps), not 50
    public void Fixed_steps_follow_frame_time(float frameSeconds, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost();
        host.FrameSeconds = frameSeconds;
        var journal = new List<string>();
        host.Create("a", new Recorder { Journal = journal });
        host.Step(frames);
        // The Recorder keeps its default label, hence "r.fixed". For 0.05 s a frame, 10 frames
        // make 0.5 s, which is 25 steps of 0.02 s.
        Assert.Equal(expectedSteps, journal.Count(j => j == "r.fixed"));
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps_and_scaled_time()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Create("a", new Recorder { Journal = journal });
        host.World.Clock.TimeScale = 0f;
        host.Step(30);
        Assert.DoesNotContain("r.fixed", journal);
        Assert.Equal(0f, host.World.Clock.Time);
        Assert.True(host.World.Clock.UnscaledTime > 0.49f);
        // Updates go on at one per frame with scaled time frozen. Only fixed steps and Time stand
        // still.
        Assert.Equal(30, journal.Count(j => j == "r.update"));
    }

    /// <summary>Looks for a <see cref="Marker"/> in its creation hook and may destroy the object named <see cref="Doomed"/>.</summary>
    private sealed class EarlySearcher : Component
    {
        public Marker? Found;
        public string? Doomed;

        protected internal override void OnCreated()
        {
            // The search comes before the destruction so that Found can be the very component
            // about to be destroyed.
            Found = World!.FindFirst<Marker>();
            if (Doomed != null) World.DestroyImmediate(World.FindObject(Doomed)!);
        }
    }

    /// <summary>
    /// Derives from Recorder so that one type can be both searched for and followed through the
    /// journal.
    /// </summary>
    private sealed class Marker : Recorder { }

    [Fact]
    public void A_loading_scene_registers_every_root_before_the_first_creation_hook_runs()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var searcher = new EarlySearcher();
        var later = new Marker { Journal = journal, Label = "later" };
        var doomedLater = new Marker { Journal = journal, Label = "doomed" };
        host.LoadScene("s", scene =>
        {
            scene.CreateObject("searcher").AddComponent(searcher);
            scene.CreateObject("doomed").AddComponent(doomedLater);
            scene.CreateObject("later").AddComponent(later);
            // Can be set this late because the creation hook reads it only after the builder has
            // returned.
            searcher.Doomed = "doomed";
        });

        // Found before its own creation hook ran: first in search order, and a later root.
        Assert.Same(doomedLater, searcher.Found);
        // A later root destroyed by an earlier hook gets no hooks; the rest come to life once each, in order.
        Assert.Equal(new[] { "later.created", "later.enabled" }, journal);
        host.Step();
        Assert.Equal(1, journal.Count(j => j == "later.start"));
        // With the doomed marker gone, the search moves on to the next root.
        Assert.Same(later, host.World.FindFirst<Marker>());
    }
}
