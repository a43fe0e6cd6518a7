/*
 * Runs 2D physics scenes in a headless host and checks what bodies and contact reports do. Each
 * test builds its own host, creates objects, and advances time with host.Step, whose argument
 * counts frames rather than fixed steps. Motion is read back from the body and its transform,
 * contacts from a ContactRecorder on the same object as the collider. Contact lists accumulate
 * over a test unless cleared, so expected counts are running totals. Moving an object or toggling
 * a collider shows up in those lists only after further steps have run.
 */
using System.Numerics;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics2D;

namespace Tidehop.Engine.Tests.Physics;

public class Physics2DTests
{
    /// <summary>
    /// Length in seconds of one fixed step. Every expected value below is computed with it, so it
    /// must equal the host's fixed step: 60 frames of 1/60 s then hold 50 steps.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// Adds a body without a collider, so it can move but touch nothing. The position is set on the
    /// transform after creation, and the physics has to start from there.
    /// </summary>
    private static (SceneObject obj, Rigidbody2D body) Body(HeadlessHost host, Vector2 at, float gravityScale = 1f, float drag = 0f, float mass = 1f)
    {
        var body = new Rigidbody2D { GravityScale = gravityScale, Drag = drag, Mass = mass };
        var obj = host.Create("body", body);
        obj.Transform.Position = new Vector3(at, 0f);
        return (obj, body);
    }

    /// <summary>
    /// Builds a trigger circle with a recorder beside it. Without a body it is static; with one,
    /// gravity is switched off so that it stays where the test puts it. Two circles of the default
    /// radius touch while their centres are at most 1 apart.
    /// </summary>
    private static (SceneObject obj, CircleCollider2D collider, ContactRecorder rec) Trigger(HeadlessHost host, string name, Vector2 at, int layer = 0, bool withBody = false, float radius = 0.5f)
    {
        var obj = host.Create(name);
        obj.Layer = layer;
        obj.Transform.Position = new Vector3(at, 0f);
        if (withBody) obj.AddComponent(new Rigidbody2D { GravityScale = 0f });
        var collider = (CircleCollider2D)obj.AddComponent(new CircleCollider2D { Radius = radius, IsTrigger = true });
        var rec = obj.AddComponent<ContactRecorder>();
        return (obj, collider, rec);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(1f, 3f)]
    public void Bodies_integrate_gravity_and_drag_once_per_fixed_step(float gravityScale, float drag)
    {
        using var host = PhysicsTestKit.NewHost();
        // Counts the fixed steps that really ran, so the expected motion is replayed over the same
        // number.
        var counter = host.Create("counter", new StepCounter()).GetComponent<StepCounter>()!;
        var (obj, body) = Body(host, new Vector2(3f, 10f), gravityScale, drag);

        host.Step(60); // one second of 60 Hz frames: 50 fixed steps of 0.02 s
        Assert.Equal(50, counter.Steps);

        // Semi-implicit Euler: velocity first (gravity, then drag), then position with the new velocity.
        float v = 0f, y = 10f;
        for (int i = 0; i < counter.Steps; i++)
        {
            // With gravity scale 1 and drag 3 the first step gives v = -0.1962 / 1.06 = -0.1851,
            // and y then drops by 0.0037 to 9.9963. Moving before updating v would leave y at 10
            // after that step.
            v = (v - 9.81f * gravityScale * Dt) / (1f + drag * Dt);
            y += v * Dt;
        }
        Assert.Equal(v, body.Velocity.Y, 3);
        Assert.Equal(y, obj.Transform.Position.Y, 3);
        Assert.Equal(3f, obj.Transform.Position.X, 5);
        if (drag == 0f) Assert.Equal(-9.81f * gravityScale * Dt * 50, body.Velocity.Y, 3);
        // Compared without tolerance: a velocity that stays zero must not disturb the position at
        // all.
        if (gravityScale == 0f) Assert.Equal(10f, obj.Transform.Position.Y);
    }

    [Fact]
    public void Drag_slows_a_moving_body_by_one_over_one_plus_drag_times_step()
    {
        using var host = PhysicsTestKit.NewHost();
        var (_, body) = Body(host, Vector2.Zero, gravityScale: 0f, drag: 5f);
        body.Velocity = new Vector2(10f, 0f);
        host.Step(60);
        // Each step divides the speed by 1 + 5 * 0.02 = 1.1, so 50 steps leave 10 / 1.1^50, about
        // 0.085.
        Assert.Equal(10f * MathF.Pow(1f / (1f + 5f * Dt), 50), body.Velocity.X, 3);
    }

    /// <summary>
    /// Adds the same force in every fixed step. Body must be assigned before the first fixed step
    /// runs, because the call does not check for null.
    /// </summary>
    private sealed class Pusher : Component
    {
        public Rigidbody2D? Body;
        public Vector2 Force;
        protected internal override void OnFixedUpdate() => Body!.AddForce(Force);
    }

    [Fact]
    public void Continuous_forces_last_one_step_and_impulses_act_at_once()
    {
        using var host = PhysicsTestKit.NewHost();
        var (_, body) = Body(host, Vector2.Zero, gravityScale: 0f, mass: 2f);

        body.AddForce(new Vector2(10f, 0f));
        body.AddForce(new Vector2(10f, 4f));
        // A continuous force is only gathered until the next fixed step; the velocity has not
        // changed yet.
        Assert.Equal(Vector2.Zero, body.Velocity);
        host.Step(3); // frames of 1/60 s: the third runs the first fixed step
        // The two forces add up to (20, 4). Divided by mass 2 and multiplied by 0.02 s they give a
        // velocity of (0.2, 0.04).
        Assert.Equal(20f / 2f * Dt, body.Velocity.X, 5);
        Assert.Equal(4f / 2f * Dt, body.Velocity.Y, 5);
        host.Step(30);
        Assert.Equal(0.2f, body.Velocity.X, 5); // cleared after the step that used it

        body.AddForce(new Vector2(0f, -6f), ForceMode2D.Impulse);
        // An impulse is divided by the mass but not multiplied by the step time: -6 / 2 = -3,
        // added to the 0.04 already there. No step runs between the call and this check.
        Assert.Equal(0.04f - 3f, body.Velocity.Y, 5);

        // A force added every fixed step accelerates steadily.
        var (_, pushed) = Body(host, Vector2.Zero, gravityScale: 0f);
        // Created together with the pusher, with no step in between, so the count equals the
        // number of pushes. Each push adds 5 * 0.02 = 0.1 to the velocity at mass 1.
        var counter = host.Create("counter", new StepCounter()).GetComponent<StepCounter>()!;
        host.Create("pusher", new Pusher { Body = pushed, Force = new Vector2(0f, 5f) });
        host.Step(60);
        Assert.Equal(5f * Dt * counter.Steps, pushed.Velocity.Y, 3);
    }

    [Fact]
    public void Kinematic_and_unsimulated_bodies_ignore_gravity_and_forces()
    {
        using var host = PhysicsTestKit.NewHost();
        var (kObj, kinematic) = Body(host, Vector2.Zero);
        // The type changes after the body has joined the world, so the switch must take effect on
        // a live body.
        kinematic.BodyType = RigidbodyType2D.Kinematic;
        kinematic.Velocity = new Vector2(-2f, 0f);
        kinematic.AddForce(new Vector2(100f, 100f));
        var (sObj, off) = Body(host, Vector2.Zero);
        off.Simulated = false;
        host.Step(60);
        Assert.Equal(new Vector2(-2f, 0f), kinematic.Velocity);
        // A kinematic body still travels by its own velocity: -2 units per second for one second.
        // Only gravity and forces leave it alone.
        Assert.Equal(-2f, kObj.Transform.Position.X, 3);
        Assert.Equal(0f, kObj.Transform.Position.Y);
        Assert.Equal(Vector3.Zero, sObj.Transform.Position);
    }

    [Fact]
    public void Angular_velocity_turns_the_transform_about_z()
    {
        using var host = PhysicsTestKit.NewHost();
        var (obj, body) = Body(host, Vector2.Zero, gravityScale: 0f);
        // With no angular drag the turn rate holds, and 50 steps of 0.02 s at 45 degrees per
        // second make exactly a 45 degree turn.
        body.AngularDrag = 0f;
        body.AngularVelocity = 45f;
        host.Step(60);
        Assert.Equal(45f, body.Rotation, 2);
        Assert.Equal(45f, obj.Transform.EulerAngles.Z, 2);
        body.Rotation = -30f;
        // Setting Rotation reaches the transform at once, without a step. The transform reports
        // the angle in the range from 0 to 360, so -30 reads as 330.
        Assert.Equal(330f, obj.Transform.EulerAngles.Z, 2);
    }

    // Layers 8 (player) and 9 (coin); the ignored pair is set in the table before the contact.
    [Theory]
    [InlineData(8, 9, -1, -1, 1)]
    [InlineData(8, 9, 8, 9, 0)]
    [InlineData(8, 9, 9, 8, 0)]
    [InlineData(8, 9, 8, 10, 1)]
    [InlineData(8, 8, 8, 8, 0)]
    [InlineData(8, 8, 8, 9, 1)]
    [InlineData(0, 31, 31, 0, 0)]
    public void The_layer_table_decides_which_pairs_report(int playerLayer, int coinLayer, int ignoreA, int ignoreB, int expected)
    {
        using var host = PhysicsTestKit.NewHost();
        // A row with -1 leaves the table untouched. This has to come before the first step, since
        // the overlapping pair would report in it.
        if (ignoreA >= 0) host.Physics2D().IgnoreLayerCollision(ignoreA, ignoreB);
        // Read with the layers swapped: an entry holds for both orders of a pair.
        if (ignoreA >= 0) Assert.True(host.Physics2D().GetIgnoreLayerCollision(ignoreB, ignoreA));
        var player = Trigger(host, "player", Vector2.Zero, playerLayer, withBody: true);
        // The centres are 0.5 apart and the radii add up to 1, so the circles overlap from the
        // start and only the layers decide the outcome.
        var coin = Trigger(host, "coin", new Vector2(0.5f, 0f), coinLayer);
        host.Step(10);
        Assert.Equal(expected, coin.rec.Triggers.Count);
        Assert.Equal(expected, player.rec.Triggers.Count);
        if (expected == 1)
        {
            // Each side is handed the collider of the other one, not its own.
            Assert.Same(player.collider, coin.rec.Triggers[0]);
            Assert.Same(coin.collider, player.rec.Triggers[0]);
        }

        // Lifting the ignore lets a later contact through.
        if (ignoreA >= 0) host.Physics2D().IgnoreLayerCollision(ignoreA, ignoreB, false);
        // False in every row: either the ignored pair was this one and has just been lifted, or
        // this pair was never ignored.
        Assert.False(host.Physics2D().GetIgnoreLayerCollision(playerLayer, coinLayer));
    }

    [Fact]
    public void Static_colliders_do_not_report_each_other()
    {
        using var host = PhysicsTestKit.NewHost();
        // Neither object has a body, so even a complete overlap is not a contact. At least one
        // side of a pair needs a body.
        var a = Trigger(host, "a", Vector2.Zero);
        Trigger(host, "b", Vector2.Zero);
        host.Step(10);
        Assert.Empty(a.rec.Triggers);
    }

    [Fact]
    public void A_touching_pair_reports_once_until_it_separates_and_touches_again()
    {
        using var host = PhysicsTestKit.NewHost();
        var player = Trigger(host, "player", Vector2.Zero, withBody: true);
        // At 0.9 apart the circles overlap by only 0.1, and 100 frames of that must still give a
        // single report.
        var coin = Trigger(host, "coin", new Vector2(0.9f, 0f));
        host.Step(100);
        Assert.Single(coin.rec.Triggers);
        Assert.Single(player.rec.Triggers);

        // The steps run here are what let the physics see the gap of 4.1. Moving away and back
        // without a step between would never show it a separation.
        player.obj.Transform.Position = new Vector3(5f, 0f, 0f);
        host.Step(5);
        player.obj.Transform.Position = Vector3.Zero;
        host.Step(5);
        Assert.Equal(2, coin.rec.Triggers.Count);

        // A static collider that follows its moved transform meets the body again.
        coin.obj.Transform.Position = new Vector3(20f, 0f, 0f);
        host.Step(5);
        coin.obj.Transform.Position = new Vector3(0.5f, 0.5f, 0f);
        host.Step(5);
        Assert.Equal(3, coin.rec.Triggers.Count);
    }

    [Fact]
    public void A_disabled_collider_reports_nothing_and_reenabling_it_reports_anew()
    {
        using var host = PhysicsTestKit.NewHost();
        Trigger(host, "player", Vector2.Zero, withBody: true);
        var coin = Trigger(host, "coin", Vector2.Zero);
        // Disabled before the first step, so the overlap never becomes a contact.
        coin.collider.Enabled = false;
        host.Step(10);
        Assert.Empty(coin.rec.Triggers);

        coin.collider.Enabled = true;
        host.Step(10);
        Assert.Single(coin.rec.Triggers);

        // Off and on again between two steps, still overlapping: a new contact.
        coin.collider.Enabled = false;
        coin.collider.Enabled = true;
        host.Step(10);
        Assert.Equal(2, coin.rec.Triggers.Count);

        // Deactivating the object takes the collider out as well.
        coin.obj.SetActive(false);
        host.Step(10);
        coin.obj.SetActive(true);
        host.Step(10);
        Assert.Equal(3, coin.rec.Triggers.Count);
    }

    /// <summary>
    /// The ways a coin takes itself out of the physics while its own report is being delivered.
    /// </summary>
    public enum CoinReaction { DestroyImmediate, DestroyAtFrameEnd, DisableCollider, Deactivate }

    [Theory]
    [InlineData(CoinReaction.DestroyImmediate)]
    [InlineData(CoinReaction.DestroyAtFrameEnd)]
    [InlineData(CoinReaction.DisableCollider)]
    [InlineData(CoinReaction.Deactivate)]
    public void A_coin_may_remove_itself_inside_its_report(CoinReaction reaction)
    {
        using var host = PhysicsTestKit.NewHost();
        var player = Trigger(host, "player", Vector2.Zero, withBody: true);
        var coins = new List<ContactRecorder>();
        for (int i = 0; i < 3; i++)
        {
            // The coins sit at 0, 0.2 and 0.4, all touching the player at once, so removals happen
            // while other reports of the same step may still be waiting. Having no bodies, the
            // coins form no pairs among themselves.
            var coin = Trigger(host, "coin" + i, new Vector2(0.2f * i, 0f));
            coin.rec.OnTrigger = (rec, _) =>
            {
                switch (reaction)
                {
                    case CoinReaction.DestroyImmediate: host.World.DestroyImmediate(rec.SceneObject); break;
                    case CoinReaction.DestroyAtFrameEnd: rec.SceneObject.Destroy(); break;
                    case CoinReaction.DisableCollider: rec.GetComponent<CircleCollider2D>()!.Enabled = false; break;
                    case CoinReaction.Deactivate: rec.SceneObject.SetActive(false); break;
                }
            };
            coins.Add(coin.rec);
        }
        host.Step(30);
        foreach (var c in coins) Assert.Single(c.Triggers);
        // The player hears of every coin, even one that has already removed itself in its own
        // report.
        Assert.Equal(3, player.rec.Triggers.Count);
        // Every removal must also drop its touching pair; a leftover would keep this count above
        // zero.
        Assert.Equal(0, host.Physics2D().TouchingPairCount);
    }

    [Fact]
    public void Destroying_another_touching_collider_inside_a_report_cancels_its_report()
    {
        using var host = PhysicsTestKit.NewHost();
        var player = Trigger(host, "player", Vector2.Zero, withBody: true);
        var a = Trigger(host, "a", new Vector2(0.1f, 0f));
        var b = Trigger(host, "b", new Vector2(0.2f, 0f));
        // Whichever of the two reports first destroys the other, so the test holds for either
        // delivery order. The existence check keeps a callback from destroying an object that is
        // already gone.
        a.rec.OnTrigger = (_, _) => { if (SceneObject.Exists(b.obj)) host.World.DestroyImmediate(b.obj); };
        b.rec.OnTrigger = (_, _) => { if (SceneObject.Exists(a.obj)) host.World.DestroyImmediate(a.obj); };
        host.Step(10);
        // The pending report of the destroyed collider is dropped on the player's side as well,
        // which leaves one report for the player and one for the survivor.
        Assert.Single(player.rec.Triggers);
        Assert.Equal(1, a.rec.Triggers.Count + b.rec.Triggers.Count);
    }

    [Fact]
    public void Solid_circles_are_pushed_apart_and_triggers_pass_through()
    {
        using var host = PhysicsTestKit.NewHost();
        var ball = host.Create("ball", new Rigidbody2D(), new CircleCollider2D { Radius = 0.5f });
        ball.Transform.Position = new Vector3(0f, 3f, 0f);
        // The rock has no body and stays at the origin. The ball falls straight onto it and should
        // rest at the sum of the radii, 1 + 0.5 = 1.5.
        host.Create("rock", new CircleCollider2D { Radius = 1f });
        var ghost = host.Create("ghost", new Rigidbody2D(), new CircleCollider2D { Radius = 0.5f, IsTrigger = true });
        ghost.Transform.Position = new Vector3(0f, 3f, 0f);
        host.Step(180);
        // The ball came to rest on top of the rock (it is not a rolling simulation: it balances there).
        Assert.InRange(ball.Transform.Position.Y, 1.45f, 1.55f);
        // The ghost starts where the ball does but is a trigger, so nothing stops its three
        // seconds of falling.
        Assert.True(ghost.Transform.Position.Y < -10f);
    }

    [Theory]
    [InlineData(4000f, 60f, 1)]  // spread along x: sweeps along x
    [InlineData(60f, 4000f, 2)]  // spread along y: sweeps along y
    [InlineData(200f, 200f, 3)]
    public void The_broad_phase_finds_exactly_the_pairs_a_brute_force_check_finds(float width, float height, int seed)
    {
        using var host = PhysicsTestKit.NewHost();
        // One frame now lasts one fixed step, so each Step(1) can be compared with the positions
        // it leaves behind.
        host.FrameSeconds = Dt;
        var physics = host.Physics2D();
        physics.IgnoreLayerCollision(8, 9);
        var random = new Random(seed);
        var items = new List<(SceneObject obj, CircleCollider2D col, Rigidbody2D? body, ContactRecorder rec)>();
        for (int i = 0; i < 1500; i++)
        {
            var obj = host.Create("c" + i);
            // Layers 8 to 10: pairs of 8 with 9 are ignored, all other combinations report.
            obj.Layer = 8 + random.Next(3);
            obj.Transform.Position = new Vector3((float)random.NextDouble() * width, (float)random.NextDouble() * height, 0f);
            Rigidbody2D? body = null;
            if (random.Next(2) == 0)
            {
                // Kinematic bodies keep their random velocity and are not pushed, so they move up
                // to 0.4 per axis in a step and contacts keep beginning and ending.
                body = (Rigidbody2D)obj.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic });
                body.Velocity = new Vector2((float)random.NextDouble() * 40f - 20f, (float)random.NextDouble() * 40f - 20f);
            }
            var col = (CircleCollider2D)obj.AddComponent(new CircleCollider2D { Radius = 0.2f + (float)random.NextDouble() * 3f, IsTrigger = true });
            items.Add((obj, col, body, obj.AddComponent<ContactRecorder>()));
        }

        // The pairs touching after the previous step. It starts empty, so everything that overlaps
        // in the first step counts as new.
        var before = new HashSet<(int, int)>();
        for (int step = 0; step < 8; step++)
        {
            foreach (var it in items) it.rec.Triggers.Clear();
            host.Step(1);
            var now = new HashSet<(int, int)>();
            for (int i = 0; i < items.Count; i++)
                for (int j = i + 1; j < items.Count; j++)
                {
                    var a = items[i]; var b = items[j];
                    if (a.body == null && b.body == null) continue;
                    if (physics.GetIgnoreLayerCollision(a.obj.Layer, b.obj.Layer)) continue;
                    var pa = a.obj.Transform.Position; var pb = b.obj.Transform.Position;
                    float d = Vector2.Distance(new Vector2(pa.X, pa.Y), new Vector2(pb.X, pb.Y));
                    // Circles that just meet, at a distance equal to the sum of the radii, count
                    // as touching.
                    if (d <= a.col.Radius + b.col.Radius) now.Add((i, j));
                }
            var expected = new HashSet<(int, int)>(now);
            // Only new contacts are reported: a pair that touches in steps 1 and 2 is expected in
            // step 1 alone.
            expected.ExceptWith(before);

            var reported = new HashSet<(int, int)>();
            var index = new Dictionary<Component, int>();
            for (int i = 0; i < items.Count; i++) index[items[i].col] = i;
            for (int i = 0; i < items.Count; i++)
                foreach (var other in items[i].rec.Triggers)
                {
                    int j = index[other];
                    // Both sides report a pair, so it turns up twice. For items 3 and 7, the visit
                    // to 3 adds (3, 7); the visit to 7 finds it present and passes because i > j.
                    // A second report to 3 would fail.
                    Assert.True(reported.Add(i < j ? (i, j) : (j, i)) || i > j, "a pair was reported twice to one side");
                }
            Assert.Equal(expected.Count, reported.Count);
            Assert.True(expected.SetEquals(reported));
            // The count covers continuing contacts too, so it is compared with all current pairs
            // rather than the new ones.
            Assert.Equal(now.Count, physics.TouchingPairCount);
            before = now;
        }
        // Guards against a layout so sparse that the comparisons above would pass on nearly empty
        // sets.
        Assert.True(before.Count > 50, "the layout should produce plenty of contacts");
    }

    [Fact]
    public void A_clone_of_a_live_collider_and_body_joins_the_physics_as_its_own()
    {
        // The physics' bookkeeping (registration, ids, cached centre, the body's pair number) is not copied: the
        // clone registers, reports where it stands, and its body is told apart from the original's.
        using var host = PhysicsTestKit.NewHost();
        var (source, _, _) = Trigger(host, "coin", Vector2.Zero, withBody: true);
        var (mover, _, moverRec) = Trigger(host, "mover", new Vector2(-50f, 0f), withBody: true);
        host.Step(3);
        // Cloned after steps have run, when the original already has live physics state that a
        // plain field copy would carry along.
        var copy = host.World.Clone(source, new Vector3(20f, 0f, 0f), Quaternion.Identity);
        host.Step(3);
        Assert.Equal(new Vector2(20f, 0f), copy.GetComponent<CircleCollider2D>()!.WorldCenter);
        source.Transform.Position = new Vector3(20f, 0f, 0f); // the original on the clone: two bodies, one pair
        mover.Transform.Position = new Vector3(60f, 0f, 0f);
        host.Step(3);
        // The two overlap completely, yet this is a contact only if their bodies count as
        // different ones. Assert.Single also returns the one entry, which must be the original's
        // collider.
        Assert.Same(source.GetComponent<CircleCollider2D>(), Assert.Single(copy.GetComponent<ContactRecorder>()!.Triggers));
        mover.Transform.Position = new Vector3(20f, 0.5f, 0f);
        host.Step(3);
        // The mover is 0.5 from both circles and gets one report from each; mixing up the two
        // bodies could lose one.
        Assert.Equal(2, moverRec.Triggers.Count);
    }
}
