/*
 * Exercises hooks that change the hierarchy while the engine is still working through it:
 * components that remove themselves on creation or enabling, and destruction hooks that destroy a
 * parent, add a component or create an object. The nested classes derive mostly from Recorder and
 * call the base hook first, so the journal shows a hook before its side effect. Tests then check
 * that neighbours still get their hooks, none are repeated, and nothing stays registered after its
 * object is gone.
 */
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.Tests.Core;

/// <summary>Hooks that destroy or move objects while the engine is walking the hierarchy or a component list.</summary>
public class ReentrancyTests
{
    /// <summary>Destroys its own component (or its whole object) at once from its creation hook.</summary>
    private sealed class SelfRemover : Recorder
    {
        public bool WholeObject;
        protected internal override void OnCreated()
        {
            base.OnCreated();
            // Either way the list being walked shrinks under the engine: the parent's children
            // here, or the object's components in the other branch.
            if (WholeObject) World!.DestroyImmediate(SceneObject);
            else World!.DestroyImmediate(this);
        }
    }

    [Fact]
    public void A_component_or_object_removing_itself_in_its_creation_hook_does_not_skip_the_next_one()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.LoadScene("s", scene =>
        {
            var a = scene.CreateObject("a");
            // Must come before "next". If the walk advanced by index after this removal, the
            // following component would slide into the freed place and be missed. c1 and c2 repeat
            // this with child objects.
            a.AddComponent(new SelfRemover { Journal = journal, Label = "gone" });
            a.AddComponent(new Recorder { Journal = journal, Label = "next" });

            var parent = scene.CreateObject("parent");
            new SceneObject("c1", parent).AddComponent(new SelfRemover { Journal = journal, Label = "c1", WholeObject = true });
            new SceneObject("c2", parent).AddComponent(new Recorder { Journal = journal, Label = "c2" });
        });
        Assert.Contains("next.created", journal);
        Assert.Contains("next.enabled", journal);
        Assert.Contains("c2.created", journal);
        Assert.Contains("c2.enabled", journal);
    }

    [Fact]
    public void Destroying_a_child_of_an_inactive_parent_raises_no_enable_hooks()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        SceneObject parent = null!, child = null!;
        host.LoadScene("s", scene =>
        {
            parent = scene.CreateObject("parent");
            child = new SceneObject("child", parent);
            child.AddComponent(new Recorder { Journal = journal, Label = "seen" });
        });
        parent.SetActive(false);
        // Added while the object is inactive in the hierarchy, so its creation hook has not run.
        // That is why it gets no destruction hook either.
        var late = child.AddComponent(new Recorder { Journal = journal, Label = "never" });
        // Drops the creation and disable entries of "seen", leaving only what the destruction
        // raises.
        journal.Clear();

        host.World.DestroyImmediate(child);

        Assert.Equal(new[] { "seen.destroyed" }, journal);
        Assert.True(late.IsDestroyed);
        // Taking the child from its parent must not leave it behind as a root of the scene.
        Assert.DoesNotContain(child, host.World.Scenes.ActiveScene.RootObjects);
    }

    /// <summary>From its destruction hook, destroys at once the object given (its parent, say).</summary>
    private sealed class DestroysOnDestroyed : Recorder
    {
        public SceneObject? Target;
        protected internal override void OnDestroyed()
        {
            base.OnDestroyed();
            // When the parent is the target, this call arrives while that parent is already being
            // destroyed further up the stack.
            if (Target != null) World!.DestroyImmediate(Target);
        }
    }

    [Fact]
    public void A_child_destroying_its_parent_from_its_destruction_hook_raises_each_hook_once()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        SceneObject parent = null!;
        host.LoadScene("s", scene =>
        {
            parent = scene.CreateObject("parent");
            parent.AddComponent(new Recorder { Journal = journal, Label = "p" });
            var child = new SceneObject("child", parent);
            child.AddComponent(new DestroysOnDestroyed { Journal = journal, Label = "c", Target = parent });
            new SceneObject("sibling", parent).AddComponent(new Recorder { Journal = journal, Label = "s" });
        });
        journal.Clear();

        host.World.DestroyImmediate(parent);

        // The nested call happens right after "c.destroyed". It must neither repeat the parent's
        // hooks nor keep the sibling from getting its own.
        Assert.Equal(new[] { "p.disabled", "c.disabled", "s.disabled", "p.destroyed", "c.destroyed", "s.destroyed" }, journal);
        Assert.False(SceneObject.Exists(parent));
    }

    /// <summary>Adds a component to its own object from its destruction hook.</summary>
    private sealed class AddsOnDestroyed : Recorder
    {
        protected internal override void OnDestroyed()
        {
            base.OnDestroyed();
            // The owner is partway through its destruction here, so the new component joins an
            // object that will never run again.
            SceneObject.AddComponent(new Recorder { Journal = Journal, Label = "added" });
        }
    }

    [Fact]
    public void A_component_added_while_its_object_is_destroyed_gets_no_hooks_and_is_gone()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var obj = host.Create("a", new AddsOnDestroyed { Journal = journal, Label = "a" });
        journal.Clear();

        host.World.DestroyImmediate(obj);
        // Gives the added component a frame in which it would log a hook if it had been registered
        // by mistake.
        host.Step();

        Assert.Equal(new[] { "a.disabled", "a.destroyed" }, journal);
        Assert.Equal(0, host.World.CountActive<Recorder>());
        // The active count alone could miss a component that is registered but inactive, so the
        // full list of the type is checked too.
        Assert.Empty(host.World.AllOfType<Recorder>());
    }

    [Fact]
    public void A_live_object_moved_under_a_detached_one_is_registered_once_when_that_goes_live()
    {
        using var host = new HeadlessHost();
        host.LoadScene("s", _ => { });
        var live = host.Create("live", new Recorder());
        var holder = new SceneObject("holder");

        // The holder belongs to no world yet, so this takes a live object out of the scene's
        // hierarchy.
        live.Transform.SetParent(holder.Transform);
        host.World.Scenes.ActiveScene.Add(holder);

        // Going live again with the holder must not add a second entry. A registration left from
        // before the move would make this 2.
        Assert.Equal(1, host.World.CountActive<Recorder>());
        host.World.DestroyImmediate(holder);
        Assert.Empty(host.World.AllOfType<Recorder>());
    }

    /// <summary>Leaves debris behind when destroyed, as an explosion effect would.</summary>
    private sealed class LeavesDebris : Component
    {
        /// <summary>
        /// Runs in the middle of the unload, when the new object could end up in the closing scene,
        /// the next one or the persistent one.
        /// </summary>
        protected internal override void OnDestroyed() => World!.CreateObject("debris");
    }

    [Fact]
    public void Objects_made_by_destruction_hooks_of_an_unloading_scene_do_not_outlive_it()
    {
        using var host = new HeadlessHost();
        host.LoadScene("a", scene => scene.CreateObject("crate").AddComponent<LeavesDebris>());
        // This load replaces scene "a", which destroys the crate and so triggers the debris.
        host.LoadScene("b", _ => { });

        Assert.Null(host.World.FindObject("debris"));
        // HasPersistent is tested first so that Persistent is read only when there is one.
        Assert.False(host.World.Scenes.HasPersistent && host.World.Scenes.Persistent.RootObjects.Count > 0);
    }

    /// <summary>Destroys its own object at once the first time it is enabled after being switched off.</summary>
    private sealed class GoneOnReturn : Recorder
    {
        /// <summary>
        /// Stays false during loading, so the first enable passes without effect and only the later
        /// activation destroys the object.
        /// </summary>
        public bool Armed;
        protected internal override void OnEnabled()
        {
            base.OnEnabled();
            if (Armed) World!.DestroyImmediate(SceneObject);
        }
    }

    [Fact]
    public void A_child_destroying_itself_when_its_parent_is_activated_does_not_leave_its_sibling_inactive()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        SceneObject parent = null!, sibling = null!;
        GoneOnReturn first = null!;
        host.LoadScene("s", scene =>
        {
            parent = scene.CreateObject("parent");
            first = new SceneObject("first", parent).AddComponent(new GoneOnReturn { Journal = journal, Label = "first" });
            sibling = new SceneObject("sibling", parent);
            sibling.AddComponent(new Recorder { Journal = journal, Label = "sibling" });
        });
        parent.SetActive(false);
        first.Armed = true;
        journal.Clear();

        // The first child vanishes from the parent's list during this call, so a walk by position
        // could step over the sibling and leave it inactive.
        parent.SetActive(true);

        Assert.True(sibling.ActiveInHierarchy);
        Assert.Contains("sibling.enabled", journal);
    }
}
