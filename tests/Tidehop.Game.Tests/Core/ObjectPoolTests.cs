/*
 * Exercises ObjectPool, which files switched-off scene objects in lists by string key and hands
 * them out again, cloning a template when a key has nothing to give. Most tests share the game,
 * pool and coin fields; xUnit creates the class anew for each test, and the constructor loads the
 * pool into a scene and steps one frame before the test body runs. Pre-fill tests build their own
 * host and pool instead, because their fill list is set before the scene loads. Waiting times pass
 * only when a test steps the host.
 */
using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Services;
using Tidehop.Engine.UI;
using Tidehop.Game.Core;
using Tidehop.Game.Flow;
namespace Tidehop.Game.Tests.Core;

/// <summary>
/// Counts resets that arrive through the PoolableObject override, so a test can tell that a
/// hand-out reset the object exactly once.
/// </summary>
public sealed class CountingPoolable : PoolableObject
{
    public int Resets;
    public override void ResetToDefault() => Resets++;
}

/// <summary>
/// Has a method with the same name but does not derive from PoolableObject, so the pool can reach
/// it only by sending the reset message.
/// </summary>
public sealed class ResetListener : Component
{
    public int Resets;
    public void ResetToDefault() => Resets++;
}

public sealed class ObjectPoolTests : IDisposable
{
    private readonly GameTestHost game = new();
    private readonly ObjectPool pool = new();
    private readonly Template coin = new("coin", root => root.AddComponent<CountingPoolable>());

    public ObjectPoolTests()
    {
        game.LoadScene(("Pool", new Component[] { pool }));
        game.Host.Step();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Makes an active, poolable object that did not come from the template. Its name therefore
    /// lacks the "(Clone)" suffix, which lets a test tell a reused object from a cloned one.
    /// </summary>
    private SceneObject Live(string name) => game.Create(name, new CountingPoolable());

    [Fact]
    public void Filed_objects_come_back_first_in_first_out_then_the_template_is_cloned()
    {
        var x = Live("x");
        var y = Live("y");
        pool.PoolObject(x, "coin");
        pool.PoolObject(y, "coin");
        Assert.False(x.ActiveSelf);

        Assert.Same(x, pool.GetOrCreate(coin, "coin"));
        Assert.Same(y, pool.GetOrCreate(coin, "coin", new Vector3(1, 2, 3)));
        Assert.True(x.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), y.Transform.Position);
        // Both filed objects are out again, so the list is empty and the template is cloned. The
        // clone is reset once on its way out, just as a reused object would be made ready.
        var third = pool.GetOrCreate(coin, "coin")!;
        Assert.Equal("coin(Clone)", third.Name);
        Assert.Equal(1, third.GetComponent<CountingPoolable>()!.Resets);
    }

    [Theory]
    [InlineData("coin", "coin", true)]
    [InlineData("coin", "Coin", false)]
    [InlineData("coin", "COIN", false)]
    [InlineData("coin", "coin ", false)]
    public void Keys_are_compared_exactly(string filedUnder, string askedFor, bool served)
    {
        var x = Live("x");
        pool.PoolObject(x, filedUnder);
        Assert.Equal(served, pool.HasPooledObjects(askedFor));
        // One expected value covers both questions: with the exact key x itself comes back, while
        // a difference in case or a trailing space yields a clone, which is not x.
        Assert.Equal(served, pool.GetOrCreate(coin, askedFor) == x);
    }

    [Fact]
    public void A_hand_out_sets_the_key_so_the_object_files_back_under_it()
    {
        // The template starts with the key "other", so finding "block_A" afterwards proves that
        // the hand-out overwrote it.
        var taken = pool.GetOrCreate(new Template("block", root => root.AddComponent(new CountingPoolable { poolName = "other" })), "block_A")!;
        Assert.Equal("block_A", taken.GetComponent<PoolableObject>()!.poolName);

        // The one-argument form takes its key from the component's poolName, so a wrong key here
        // would send the object to a list nobody asks for.
        pool.PoolObject(taken);
        Assert.True(pool.HasPooledObjects("block_A"));
        Assert.False(pool.HasPooledObjects("other"));
    }

    [Fact]
    public void Objects_without_a_poolable_component_get_the_reset_message_on_all_descendants()
    {
        var plain = new Template("fx", root =>
        {
            root.AddComponent<ResetListener>();
            var child = new SceneObject("child", root);
            child.AddComponent<ResetListener>();
            // Switched off until the effect plays; it is reset all the same.
            var spark = new SceneObject("spark", child);
            spark.AddComponent<ResetListener>();
            spark.SetActive(false);
        });
        // No object in this template carries a PoolableObject, so the reset goes out as a message.
        // It has to reach the root, the child and the inactive grandchild, once each.
        var fx = pool.GetOrCreate(plain, "fx")!;
        Assert.Equal(1, fx.GetComponent<ResetListener>()!.Resets);
        Assert.Equal(1, fx.Transform.Find("child")!.SceneObject.GetComponent<ResetListener>()!.Resets);
        Assert.Equal(1, fx.Transform.Find("child")!.Find("spark")!.SceneObject.GetComponent<ResetListener>()!.Resets);
    }

    [Fact]
    public void Filing_a_child_detaches_it_in_place_and_filing_it_twice_logs_once_without_a_duplicate()
    {
        var block = game.Create("Block");
        block.Transform.Position = new Vector3(5, 0, 0);
        var x = Live("x");
        x.Transform.SetParent(block.Transform, keepWorldPlacement: false);
        x.Transform.LocalPosition = new Vector3(1, 1, 0);

        pool.PoolObject(x, "coin");
        Assert.Null(x.Transform.Parent);
        // The block stands at (5, 0, 0) and x at local (1, 1, 0), so detaching must leave x at
        // world (6, 1, 0) and not at its bare local position.
        Assert.Equal(new Vector3(6, 1, 0), x.Transform.Position);
        Assert.False(game.Logs.Contains("Object already in pool"));

        pool.PoolObject(x, "coin");
        // The text ends after the dash because the first filing already detached x, leaving no
        // parent to name.
        Assert.True(game.Logs.Contains("Object already in pool coin x - ", LogLevel.Error));
        Assert.Single(pool.pools["coin"]);
        Assert.False(x.ActiveSelf);
    }

    [Fact]
    public void Filing_an_attached_object_twice_names_its_parent()
    {
        var x = Live("x");
        pool.PoolObject(x, "coin");
        var block = game.Create("Block");
        // Attaching x while it is still filed gives the second filing a parent to put in its
        // message.
        x.Transform.SetParent(block.Transform);
        pool.PoolObject(x, "coin");
        Assert.Equal(1, game.LogCount("Object already in pool coin x - Block"));
    }

    [Fact]
    public void One_argument_filing_without_a_poolable_component_logs_and_leaves_the_object_alone()
    {
        var parent = game.Create("Parent");
        var plain = new SceneObject("rock", parent);
        // Without a poolable component there is no key to file under. The call must stop before it
        // switches the object off, detaches it or creates a list, which the last three assertions
        // check.
        pool.PoolObject(plain);
        Assert.Equal(1, game.LogCount("Poolable object doesn't contain a poolable object componentrock"));
        Assert.True(plain.ActiveSelf);
        Assert.Same(parent.Transform, plain.Transform.Parent);
        Assert.Empty(pool.pools);
    }

    [Fact]
    public void A_destroyed_front_entry_logs_Ret_is_false_serves_a_clone_and_keeps_live_entries()
    {
        var dead1 = Live("dead1");
        var dead2 = Live("dead2");
        var alive = Live("alive");
        pool.PoolObject(dead1, "coin");
        pool.PoolObject(dead2, "coin");
        pool.PoolObject(alive, "coin");
        game.World.DestroyImmediate(dead1);
        game.World.DestroyImmediate(dead2);

        // The list holds dead1, dead2, alive. Two destroyed entries in front cost one log line and
        // one clone, and the next take from the pool must reach the live entry and not dead2.
        var served = pool.GetOrCreate(coin, "coin")!;
        Assert.Equal("coin(Clone)", served.Name);
        Assert.Equal(1, game.LogCount("Ret is false"));
        Assert.Same(alive, pool.GetFromPool("coin"));
    }

    /// <summary>A pooled coin with a body and a trigger circle, as the race's pickups are.</summary>
    private sealed class Touches : Component
    {
        public int Count;
        /// <summary>
        /// Counts only the start of a contact, so two copies that go on overlapping over several
        /// frames still score one each.
        /// </summary>
        protected override void OnTriggerBegin2D(Component other) => Count++;
    }

    /// <summary>
    /// The pre-fill copies all wait on one point, and there they stay out of the pair search: a pile of them tells
    /// no component of a contact and costs the physics nothing. Once handed out a copy collides as any other.
    /// </summary>
    [Fact]
    public void Pre_fill_copies_on_one_point_stay_out_of_the_pair_search_until_handed_out()
    {
        using var local = new GameTestHost();
        var filling = new ObjectPool();
        var touching = new Template("touching", root =>
        {
            root.AddComponent<CountingPoolable>();
            root.AddComponent<Touches>();
            root.AddComponent<Tidehop.Engine.Physics2D.Rigidbody2D>().BodyType = Tidehop.Engine.Physics2D.RigidbodyType2D.Kinematic;
            root.AddComponent<Tidehop.Engine.Physics2D.CircleCollider2D>().IsTrigger = true;
        });
        filling.fillObjects.Add(new InitPoolValue { ob = touching, totalObjects = 40, objectName = "touching" });
        local.LoadScene(("Pool", new Component[] { filling }));
        var physics = local.World.GetService<Tidehop.Engine.Physics2D.Physics2DWorld>()!;
        local.Host.Step(10);

        // The copies are active while they wait, so the zero collider count below comes from
        // keeping them out of the physics and not from their being switched off.
        Assert.Equal(40, local.World.CountActive<Touches>());
        Assert.Equal(0, physics.TouchingPairCount);
        Assert.Equal(0, physics.ColliderCount);
        Assert.All(local.World.FindAll<Touches>(), t => Assert.Equal(0, t.Count));

        // Longer than the half-second wait, so the copies are now filed and the two requests below
        // reuse them.
        local.Host.StepSeconds(0.6f);
        // Both copies go to the same point so that their trigger circles overlap. The collider
        // count of 2 also shows that the other 38 stay out.
        var first = filling.GetOrCreate(touching, "touching", new Vector3(5, 5, 0))!;
        var second = filling.GetOrCreate(touching, "touching", new Vector3(5, 5, 0))!;
        local.Host.Step(2);
        Assert.Equal(2, physics.ColliderCount);
        Assert.Equal(1, first.GetComponent<Touches>()!.Count);
        Assert.Equal(1, second.GetComponent<Touches>()!.Count);
    }

    [Fact]
    public void Pre_fill_clones_wait_far_away_for_half_a_second_before_joining_their_list()
    {
        using var local = new GameTestHost();
        var filling = new ObjectPool();
        filling.fillObjects.Add(new InitPoolValue { ob = coin, totalObjects = 3, objectName = "coin" });
        local.LoadScene(("Pool", new Component[] { filling }));
        local.Host.Step();

        Assert.Equal(3, local.World.CountActive<CountingPoolable>());
        Assert.All(local.World.FindAll<CountingPoolable>(), c => Assert.Equal(new Vector3(10000, 10000, 10000), c.Transform.Position));
        Assert.False(filling.HasPooledObjects("coin"));
        // The waiting copies are not yet in the list, so a request during the wait clones a fourth
        // object and does not take one of the three.
        Assert.Equal("coin(Clone)", filling.GetOrCreate(coin, "coin")!.Name);
        Assert.Equal(4, local.World.CountActive<CountingPoolable>());

        local.Host.StepSeconds(0.4f);
        Assert.False(filling.HasPooledObjects("coin"));
        // The waits add up to 0.55 seconds: at 0.4 the copies are still outside the list, and this
        // step carries them past the half-second mark.
        local.Host.StepSeconds(0.15f);
        Assert.Equal(3, filling.pools["coin"].Count);
        // Filing switched the three copies off; the one still active is the clone handed out
        // during the wait.
        Assert.Equal(1, local.World.CountActive<CountingPoolable>());
    }

    [Fact]
    public void Pooltime_waits_in_scaled_time_and_skips_a_destroyed_object()
    {
        var kept = Live("kept");
        var gone = Live("gone");
        pool.PoolOnTime(kept, "fx", 2f);
        pool.PoolOnTime(gone, "fx", 2f);
        game.World.Clock.TimeScale = 0f;
        // Three seconds would be enough for the two-second wait, but at time scale 0 none of it
        // counts, so nothing may be filed.
        game.Host.StepSeconds(3f);
        Assert.False(pool.HasPooledObjects("fx"));

        game.World.Clock.TimeScale = 1f;
        // Destroyed while its routine is still waiting. The routine must end without filing it or
        // disturbing the timing of the other object.
        game.World.DestroyImmediate(gone);
        game.Host.StepSeconds(2.1f);
        Assert.Equal(new[] { kept }, pool.pools["fx"]);
    }

    [Fact]
    public void Pooltime_routines_are_reused_after_they_end_and_one_stopped_early_leaves_the_others_timed()
    {
        // The first pair ends and goes back to the free list; the next ones reuse them with new objects and times.
        var a = Live("a");
        var b = Live("b");
        pool.PoolOnTime(a, "fx", 0.5f);
        pool.PoolOnTime(b, "fx", 0.5f);
        game.Host.StepSeconds(0.6f);
        Assert.Equal(new[] { a, b }, pool.pools["fx"]);

        var c = Live("c");
        var d = Live("d");
        var first = pool.Pooltime(c, "other", 1f);
        var second = pool.Pooltime(d, "other", 0.25f);
        // Neither routine has started yet, so neither may be taken for free. Sharing one would
        // overwrite the first object and its time with the second.
        Assert.NotSame(first, second);
        pool.StartRoutine(first);
        pool.StartRoutine(second);
        // At 0.3 seconds only d, with 0.25, is due. The next 0.8 bring the total to 1.1 and file c
        // behind it, so the list order follows the end times and not the start order.
        game.Host.StepSeconds(0.3f);
        Assert.Equal(new[] { d }, pool.pools["other"]);
        game.Host.StepSeconds(0.8f);
        Assert.Equal(new[] { d, c }, pool.pools["other"]);

        // A routine stopped before its end is not handed out again, and later timings stay right.
        var e = Live("e");
        var stopped = pool.StartRoutine(pool.Pooltime(e, "late", 1f));
        pool.StopRoutine(stopped);
        var f = Live("f");
        pool.PoolOnTime(f, "late", 0.5f);
        // Passes both the 0.5 seconds of f and the full second e would have needed, so e staying
        // active shows that its stopped routine did nothing later.
        game.Host.StepSeconds(1.2f);
        Assert.Equal(new[] { f }, pool.pools["late"]);
        Assert.True(e.ActiveSelf);
    }

    [Fact]
    public void PrintPools_lists_every_key_including_emptied_ones_and_ClearPool_destroys_filed_objects()
    {
        var a = Live("a");
        pool.PoolObject(Live("b1"), "blocks");
        pool.PoolObject(Live("b2"), "blocks");
        pool.PoolObject(a, "coins");
        // Takes a back out, which empties the "coins" list but keeps its key. The listing
        // therefore shows 0 for it, and ClearPool no longer has a to destroy.
        pool.GetOrCreate(coin, "coins");

        pool.PrintPools();
        Assert.Equal(1, game.LogCount("Pool: blocks has > 2 objects"));
        Assert.Equal(1, game.LogCount("Pool: coins has > 0 objects"));

        // Fetched before the clear, since the lists are gone afterwards and the destroyed object
        // could not be looked up.
        var filed = pool.pools["blocks"][0];
        pool.ClearPool();
        game.Host.Step();
        Assert.Empty(pool.pools);
        Assert.True(filed.IsDestroyed);
        Assert.False(a.IsDestroyed);
    }

    [Fact]
    public void UI_objects_are_cloned_under_the_canvas_and_pre_filled_below_the_screen()
    {
        using var local = new GameTestHost();
        var label = new Template("label", root => { root.AddComponent<RectTransform>(); root.AddComponent<CountingPoolable>(); });
        var filling = new ObjectPool();
        filling.fillObjects.Add(new InitPoolValue { ob = label, totalObjects = 1, objectName = "label", isUI = true });
        local.LoadScene(("UI", new Component[] { new Canvas(), new RectTransform() }), ("Pool", new Component[] { filling }));
        local.Host.Step();

        var canvas = local.World.FindFirst<Canvas>()!;
        var prefilled = local.World.FindFirst<CountingPoolable>()!;
        Assert.Same(canvas.Transform, prefilled.Transform.Parent);
        // UI copies wait under the canvas at a point of their own, not at the world point used for
        // other copies.
        Assert.Equal(new Vector2(0, 10000), prefilled.GetComponent<RectTransform>()!.LocalPosition);

        // The pre-filled label is still waiting, so this is a new clone. The x and y of the
        // requested position become its local position under the canvas.
        var fresh = filling.GetOrCreate(label, "label", new Vector3(30, 40, 0), isUI: true)!;
        Assert.Same(canvas.Transform, fresh.Transform.Parent);
        Assert.Equal(new Vector2(30, 40), fresh.GetComponent<RectTransform>()!.LocalPosition);
    }
}
