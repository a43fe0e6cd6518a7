/*
 * Tests scene objects from the outside: searching for components, messages by name, cloning, scene
 * loading, and the placement and angle maths of transforms. Tests that need a world run a
 * HeadlessHost and step it where work waits for a frame; the others build detached trees with the
 * SceneObject constructor. Small nested components carry ids, counters or references, so that a
 * result shows which instance was reached. Placements are compared within a tolerance, the turns
 * about z by their exact bits.
 */
using System.Numerics;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Scenes;

namespace Tidehop.Engine.Tests.Core;

public class ObjectTests
{
    /// <summary>
    /// Id tells instances apart, so a list of ids shows both which components were found and in
    /// what order.
    /// </summary>
    private class Marker : Component { public int Id; }
    private sealed class SubMarker : Marker { }

    /// <summary>
    /// Its methods are looked up by the names passed to BroadcastMessage, so renaming them here
    /// means changing those strings too.
    /// </summary>
    private sealed class Receiver : Component
    {
        public int Coins;
        public int Impacts;
        public void AddCoin(int value) => Coins += value;
        public void OnImpact() => Impacts++;
    }

    [Fact]
    public void Scene_search_finds_active_components_in_scene_then_hierarchy_order_including_subclasses()
    {
        using var host = new HeadlessHost();
        // Registering only stores the builder under a name. This scene is registered first but
        // loaded second, so the results show that load order counts.
        host.World.Scenes.Register("first", scene =>
        {
            var a = scene.CreateObject("a");
            var a1 = new SceneObject("a1", a);
            // The child gets its component before its parent does, so finding 1 ahead of 2 proves
            // that the order follows the hierarchy and not the time of adding.
            a1.AddComponent(new SubMarker { Id = 2 });
            a.AddComponent(new Marker { Id = 1 });
            var hidden = scene.CreateObject("hidden");
            hidden.AddComponent(new Marker { Id = 99 });
            hidden.SetActive(false);
            scene.CreateObject("b").AddComponent(new Marker { Id = 3 });
        });
        host.World.Scenes.Register("second", scene => scene.CreateObject("c").AddComponent(new Marker { Id = 4 }));
        host.LoadScene("second");
        host.LoadScene("first", LoadSceneMode.Additive);

        Assert.Equal(4, host.Find<Marker>()!.Id);
        // Scene "second" was loaded first and gives 4; then come a (1), its child a1 (2) and b
        // (3). The 99 on the inactive object is left out.
        Assert.Equal(new[] { 4, 1, 2, 3 }, host.World.FindAll<Marker>().Select(m => m.Id));
        // Asking for the subclass passes over plain Markers, although a search for Marker accepts
        // both.
        Assert.Equal(2, host.Find<SubMarker>()!.Id);
        Assert.Equal(4, host.World.CountActive<Marker>());
    }

    [Fact]
    public void Components_are_found_in_children_and_parents()
    {
        // No host is needed: these searches walk the tree itself and work on objects that are in
        // no world.
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root);
        var leaf = new SceneObject("leaf", mid);
        var off = new SceneObject("off", root);
        off.SetActive(false);
        off.AddComponent(new Marker { Id = 9 });
        leaf.AddComponent(new Marker { Id = 1 });
        mid.AddComponent(new Marker { Id = 2 });

        // The root has no Marker, so the search goes down and meets mid before leaf.
        Assert.Equal(2, root.GetComponentInChildren<Marker>()!.Id);
        var all = new List<Marker>();
        root.GetComponentsInChildren(all);
        Assert.Equal(new[] { 2, 1 }, all.Select(m => m.Id));
        // Emptied so that the second result stands by itself and can be compared whole.
        all.Clear();
        root.GetComponentsInChildren(all, includeInactive: true);
        Assert.Equal(new[] { 2, 1, 9 }, all.Select(m => m.Id));
        // The search starts at the object itself: leaf's own 1 wins over the 2 on its parent.
        Assert.Equal(1, leaf.GetComponentInParent<Marker>()!.Id);
        // Root has neither a Marker nor a parent, and the Markers below it do not count, so the
        // result is null.
        Assert.Null(root.GetComponentInParent<Marker>());
    }

    [Fact]
    public void Named_messages_reach_the_object_and_its_active_descendants_without_requiring_a_receiver()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root);
        var inactive = new SceneObject("inactive", root);
        inactive.SetActive(false);
        var r1 = root.AddComponent(new Receiver());
        var r2 = child.AddComponent(new Receiver());
        var r3 = inactive.AddComponent(new Receiver());
        // A component with no method of these names sits beside a receiver, to show that a message
        // passes over it.
        root.AddComponent(new Marker());

        root.BroadcastMessage("AddCoin", 5);
        root.BroadcastMessage("OnImpact");
        root.BroadcastMessage("NobodyListens");
        Assert.Equal((5, 1), (r1.Coins, r1.Impacts));
        Assert.Equal((5, 1), (r2.Coins, r2.Impacts));
        Assert.Equal((0, 0), (r3.Coins, r3.Impacts));

        // Asked to, a message reaches inactive descendants too, and what lies under them.
        var under = new SceneObject("under", inactive).AddComponent(new Receiver());
        root.BroadcastMessage("AddCoin", 2, MessageReach.AllDescendants);
        root.BroadcastMessage("OnImpact", MessageReach.AllDescendants);
        // The second round adds to the first: 5 + 2 = 7 coins and 1 + 1 = 2 impacts. The two
        // receivers that were out of reach before have only the second round's 2 and 1.
        Assert.Equal((7, 2), (r1.Coins, r1.Impacts));
        Assert.Equal((2, 1), (r3.Coins, r3.Impacts));
        Assert.Equal((2, 1), (under.Coins, under.Impacts));
    }

    [Fact]
    public void Clones_of_templates_get_fresh_trees_and_a_different_name()
    {
        using var host = new HeadlessHost();
        host.LoadScene("s", _ => { });
        int built = 0;
        var template = new Template("Coin", root =>
        {
            // Counts runs of the builder. Two clones must give 2, which shows that each clone is
            // built anew and that creating the template runs nothing extra.
            built++;
            root.Transform.LocalPosition = new Vector3(1, 2, 3);
            root.AddComponent(new Marker { Id = 7 });
            new SceneObject("shine", root);
        });
        var a = host.World.Clone(template);
        // The position given here replaces the (1, 2, 3) set by the builder, while the clone
        // without one keeps it.
        var b = host.World.Clone(template, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Equal(2, built);
        Assert.Equal("Coin(Clone)", a.Name);
        Assert.NotSame(a.GetComponent<Marker>(), b.GetComponent<Marker>());
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(new Vector3(5, 0, 0), b.Transform.Position);
        Assert.Equal("shine", a.Transform.GetChild(0).SceneObject.Name);
    }

    [Fact]
    public void A_clone_of_a_live_object_copies_fields_and_redirects_references_inside_the_tree()
    {
        using var host = new HeadlessHost();
        var source = host.Create("src", new Marker { Id = 3 });
        var child = new SceneObject("child", source);
        var holder = child.AddComponent(new Holder());
        holder.Target = source.GetComponent<Marker>();
        // Refers to a component outside the tree being cloned, the opposite case to Target.
        holder.Outside = host.Create("outside", new Marker { Id = 5 }).GetComponent<Marker>();

        var copy = host.World.Clone(source);
        var copiedHolder = copy.GetComponentInChildren<Holder>()!;
        Assert.Equal(3, copy.GetComponent<Marker>()!.Id);
        // Target pointed into the source tree and must now point to the matching component of the
        // copy. If it still led to the source, the copy would act on the original.
        Assert.Same(copy.GetComponent<Marker>(), copiedHolder.Target);
        // There is no copy of the outside object, so both holders share it.
        Assert.Same(holder.Outside, copiedHolder.Outside);
    }

    private sealed class Holder : Component { public Marker? Target; public Marker? Outside; }

    /// <summary>
    /// Holds one field for each kind of collection that cloning has to handle, plus a callback list
    /// with a counter to show whose method was called.
    /// </summary>
    private sealed class Bag : Component
    {
        public int[] Numbers = { 1, 2, 3 };
        public List<string> Names = new() { "a" };
        public List<string>? SameNames;
        /// <summary>
        /// The comparer is not the default one, so a copy that lost it can be told by looking up a
        /// key in the other case.
        /// </summary>
        public Dictionary<string, int> Counts = new(StringComparer.OrdinalIgnoreCase) { ["x"] = 1 };
        public HashSet<int> Seen = new() { 7 };
        public Queue<int> Waiting = new(new[] { 1, 2 });
        /// <summary>
        /// Filled from 1, 2, 3, the stack has 3 on top and is enumerated as 3, 2, 1.
        /// </summary>
        public Stack<int> Piled = new(new[] { 1, 2, 3 });
        public List<int[]> Rows = new() { new[] { 9 } };
        public Marker?[] Markers = new Marker?[2];
        public readonly CallbackList Clicked = new();
        public int Clicks;
        public void Click() => Clicks++;
    }

    [Fact]
    public void Cloning_a_live_object_copies_its_collections_instead_of_sharing_them()
    {
        using var host = new HeadlessHost();
        host.LoadScene("s", _ => { });
        var source = host.Create("source", new Marker { Id = 1 });
        var bag = source.AddComponent(new Bag());
        // Two fields now refer to one list, which the copy has to reproduce as one list and not as
        // two equal ones.
        bag.SameNames = bag.Names;
        bag.Markers[0] = source.GetComponent<Marker>();
        // The delegate's target is this very bag, so a plain copy of the list would go on calling
        // the source.
        bag.Clicked.Add(bag.Click);

        var copy = host.World.Clone(source).GetComponent<Bag>()!;
        // From here each collection of the copy is changed; the asserts on bag that follow would
        // fail for any one still shared.
        copy.Numbers[0] = 100;
        copy.Names.Add("b");
        copy.Counts["y"] = 2;
        copy.Seen.Add(8);
        copy.Waiting.Enqueue(3);
        copy.Piled.Push(4);
        copy.Rows[0][0] = 0;
        copy.Clicked.Add(() => { });

        Assert.Equal(new[] { 1, 2, 3 }, bag.Numbers);
        Assert.Equal(new[] { "a" }, bag.Names);
        Assert.Single(bag.Counts);
        Assert.Equal(new[] { 7 }, bag.Seen);
        Assert.Equal(new[] { 1, 2 }, bag.Waiting);
        Assert.Equal(new[] { 3, 2, 1 }, bag.Piled);
        // The inner array is checked as well: copying only the outer list would have let the 0
        // through.
        Assert.Equal(9, bag.Rows[0][0]);
        Assert.Equal(1, bag.Clicked.Count);

        // Contents, order and comparers come across; two fields sharing a list still share one in the copy.
        Assert.Equal(new[] { 4, 3, 2, 1 }, copy.Piled);
        // Stored as "x" and found as "X", which works only if the case-insensitive comparer was
        // copied.
        Assert.Equal(1, copy.Counts["X"]);
        Assert.Same(copy.Names, copy.SameNames);
        Assert.Same(copy.GetComponent<Marker>(), copy.Markers[0]);
        // A callback bound to a component of the copied tree calls the copy's component.
        copy.Clicked.Invoke();
        // The copy's list holds two callbacks, the redirected Click and the empty one added above,
        // so its counter goes to 1 and the source's stays at 0.
        Assert.Equal((1, 0), (copy.Clicks, bag.Clicks));
    }

    [Fact]
    public void Replacing_loads_keep_persistent_objects_and_additive_loads_add_scenes()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Register("menu", s => s.CreateObject("menuThing"));
        host.World.Scenes.Register("race", s => s.CreateObject("raceThing"));
        host.LoadScene("menu");
        var keeper = host.Create("keeper");
        host.World.DontDestroyOnLoad(keeper);
        var menuThing = host.World.FindObject("menuThing")!;

        var op = host.World.Scenes.LoadSceneAsync("race");
        // The load is only requested at this point; the following Step carries it out.
        Assert.False(op.IsDone);
        host.Step();
        Assert.True(op.IsDone);
        Assert.False(SceneObject.Exists(menuThing));
        Assert.True(SceneObject.Exists(keeper));
        // The persistent object is alive, yet only "race" is counted, so what holds it is not
        // listed as a loaded scene.
        Assert.Equal(1, host.World.Scenes.SceneCount);
        Assert.Equal("race", host.World.Scenes.GetSceneAt(0).Name);

        host.World.Scenes.LoadSceneAsync("menu", LoadSceneMode.Additive);
        host.Step();
        // Scenes are indexed in the order they were loaded, with the additive one after the one
        // already there.
        Assert.Equal(new[] { "race", "menu" }, Enumerable.Range(0, 2).Select(i => host.World.Scenes.GetSceneAt(i).Name));
        var unload = host.World.Scenes.UnloadSceneAsync("race");
        host.Step();
        Assert.True(unload.IsDone);
        Assert.Null(host.World.FindObject("raceThing"));
        Assert.Equal(1, host.World.Scenes.SceneCount);
    }

    [Fact]
    public void Re_parenting_keeps_the_world_placement_unless_told_otherwise()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var obj = new SceneObject("obj");
        obj.Transform.LocalPosition = new Vector3(1, 1, 0);

        obj.Transform.SetParent(parent.Transform);
        // The parent is moved, turned and scaled by 2, so keeping the placement means that new
        // local values are worked out, such as a local scale of 0.5 for a world scale of 1.
        AssertNear(new Vector3(1, 1, 0), obj.Transform.Position);
        AssertNear(Vector3.One, obj.Transform.LossyScale);

        var other = new SceneObject("other");
        other.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Here the local values stay as they are and the object jumps: (1, 0, 0) is scaled to (2,
        // 0, 0), turned to (0, 2, 0) and moved by 10 to (10, 2, 0).
        other.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        AssertNear(new Vector3(10, 2, 0), other.Transform.Position); // rotated 90° and scaled by 2
    }

    /// <summary>
    /// Finding a local position divides by the parent's scale. Here the offset (-2, 1, 0) turns
    /// into (1, 2, 0) in the parent's axes, and over a zero scale that gives infinity, or NaN for
    /// 0/0. The second case has one zero axis only, so the other two can still be solved.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 2f, 1f)]
    public void Placing_under_a_parent_scaled_to_zero_keeps_positions_finite(float sx, float sy, float sz)
    {
        // A pop-in animation scales a parent from zero; children attached or moved meanwhile must not turn NaN.
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(3, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(sx, sy, sz);
        var obj = new SceneObject("obj");
        obj.Transform.LocalPosition = new Vector3(1, 1, 0);

        obj.Transform.SetParent(parent.Transform);
        var other = new SceneObject("other", parent);
        other.Transform.Position = new Vector3(5, 5, 0);
        // Covers the public point conversion too, which needs the same inverse as the two writes
        // above.
        var probe = parent.Transform.InverseTransformPoint(new Vector3(4, 4, 0));

        // Positions are read once the parent has grown back, when a bad local value stored during
        // the zero scale would appear in them.
        parent.Transform.LocalScale = Vector3.One;
        // Only finiteness is asked for, since under a zero scale no local value can reproduce the
        // wanted place.
        foreach (var v in new[] { obj.Transform.Position, other.Transform.Position, probe, obj.Transform.LocalPosition })
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), v.ToString());
    }

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(90, 0, 0)]
    public void Euler_angles_round_trip_with_z_then_x_then_y(float x, float y, float z)
    {
        // The angles themselves are not compared: at x = 90 different y and z values describe the
        // same turn, so the test compares the rotations.
        var q = EulerMath.FromEuler(x, y, z);
        var back = EulerMath.FromEuler(EulerMath.ToEuler(q));
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // of 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
        // z is applied first: rotating x-axis by z=90 then x=90 gives +y then +z
        var v = Vector3.Transform(Vector3.UnitX, EulerMath.FromEuler(90, 0, 90));
        AssertNear(Vector3.UnitZ, v);
    }

    [Fact]
    public void A_world_position_set_under_a_parent_follows_every_change_of_the_parent_chain()
    {
        // The parent's inverse is kept between such writes; each change above must be seen by the next one.
        var top = new SceneObject("top");
        var parent = new SceneObject("parent", top);
        var child = new SceneObject("child", parent);
        var target = new Vector3(3f, -2f, 1f);
        // Writes the same world position after each change and reads it back. If the write used an
        // outdated inverse, the child would end up somewhere else.
        void Check(string after)
        {
            child.Transform.Position = target;
            Assert.True(Vector3.Distance(target, child.Transform.Position) < 1e-4f, $"after {after}: {child.Transform.Position}");
        }
        // The first call also gets the inverse worked out once, so that the changes below have
        // something to make outdated.
        Check("nothing");
        parent.Transform.LocalPosition = new Vector3(5f, 1f, 0f);
        Check("a move");
        parent.Transform.LocalRotation = EulerMath.FromEuler(0f, 0f, 30f);
        Check("a turn");
        // An uneven scale above a parent turned by 30° shears the space, so the inverse must come
        // from the whole chain. It is also a change two levels up, which the parent does not see
        // on itself.
        top.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        Check("a scale above");
        top.Transform.LocalPosition = new Vector3(-7f, 0f, 0f);
        Check("a move above");
        // Taking the parent out of top shortens the chain, so top's scale and move now reach the
        // child only through the parent's recomputed local values.
        parent.Transform.SetParent(null);
        Check("a new parent");
        // With x flattened the target cannot be reached, so only a finite y is checked. The last
        // Check then proves that nothing worked out at zero scale is kept.
        parent.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        child.Transform.Position = target;
        Assert.True(float.IsFinite(child.Transform.Position.Y));
        parent.Transform.LocalScale = Vector3.One;
        Check("a scale back from zero");
    }

    [Fact]
    public void A_turn_about_z_alone_is_the_three_turn_composition_bit_for_bit()
    {
        // Turns in the plane skip the x and y turns; the pictures must not move by a bit, signed zeros included.
        var rng = new Random(7);
        // Values where a shortcut could differ from the full product: both zeros, quarter and full
        // turns, a number too small for normal precision, a huge one, NaN and infinity.
        var special = new[] { 0f, -0f, 90f, -90f, 180f, 360f, 1e-30f, -1e-40f, 2.5f, float.NaN, float.PositiveInfinity, 1e30f };
        for (int i = 0; i < 40_000; i++)
        {
            // The special values come first. After them every third value is made of random bits;
            // rng.Next is never negative, so the sign is supplied by the factor. The rest are
            // ordinary angles, within ±25 for even i and ±720 for odd i.
            float z = i < special.Length ? special[i]
                : i % 3 == 0 ? BitConverter.Int32BitsToSingle(rng.Next()) * (i % 2 == 0 ? 1f : -1f)
                : (rng.NextSingle() * 2f - 1f) * (i % 2 == 0 ? 25f : 720f);
            var expected = Composed(0f, 0f, z);
            AssertSameBits(expected, EulerMath.FromEuler(0f, 0f, z), z);
            AssertSameBits(expected, EulerMath.FromEuler(new Vector3(0f, 0f, z)), z);
            AssertSameBits(expected, EulerMath.FromZ(z), z);
        }
        // A turn of -0 about x or y is not the identity's bits: it keeps the full composition.
        foreach (var (x, y) in new[] { (-0f, 0f), (0f, -0f), (10f, 0f), (0f, -35f), (1e-40f, 0f) })
            AssertSameBits(Composed(x, y, -90f), EulerMath.FromEuler(x, y, -90f), -90f);

        // The reference the shortcuts are held to. The rightmost factor acts first, so the order
        // is z, x, y. Changing the order of the factors or leaving out Normalize would change the
        // bits.
        static Quaternion Composed(float x, float y, float z)
        {
            var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * EulerMath.Deg2Rad);
            var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * EulerMath.Deg2Rad);
            var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * EulerMath.Deg2Rad);
            return Quaternion.Normalize(qy * qx * qz);
        }

        static void AssertSameBits(Quaternion expected, Quaternion actual, float z)
        {
            // Bits are compared because float equality takes -0 and 0 as equal and NaN as unequal
            // to itself.
            static int[] Bits(Quaternion q) => new[] { q.X, q.Y, q.Z, q.W }.Select(BitConverter.SingleToInt32Bits).ToArray();
            Assert.True(Bits(expected).SequenceEqual(Bits(actual)), $"z = {z:R}: {expected} against {actual}");
        }
    }

    /// <summary>
    /// A NaN in either vector makes the distance NaN and the comparison false, so it fails instead
    /// of slipping through.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
