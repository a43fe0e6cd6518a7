/*
 * Runs the small motion components in a HeadlessHost and compares the resulting transform,
 * material offset, velocity or log line with values worked out by hand. Tests usually create a
 * component with its settings, step the host a known number of frames and then read the result.
 * Frame length is part of the arithmetic: several tests use quarter-second frames, and those for
 * physics-driven components depend on the fixed step. The hop and landing tests also need
 * PhysicsInstaller.Install before their objects are created.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics2D;
using Tidehop.Engine.Physics3D;
using Tidehop.Engine.Rendering;
using Tidehop.Game.Effects;
namespace Tidehop.Game.Tests.Effects;

public class MotionComponentTests
{
    /// <summary>
    /// The types whose starting values are checked; a new motion component is covered only once it
    /// is added here.
    /// </summary>
    public static TheoryData<Type> MotionTypes => new()
    {
        typeof(MoveOverTime), typeof(RotateAngleOverTime), typeof(RotateOverTime), typeof(SinusOverTime),
        typeof(WoogleEffect), typeof(OffsetTextureOnTime), typeof(BombShakeController),
    };

    [Theory]
    [MemberData(nameof(MotionTypes))]
    public void Every_setting_and_state_is_zero_or_false_at_construction(Type type)
    {
        var component = Activator.CreateInstance(type)!;
        // Private fields are included, so internal timers count as well as settings. DeclaredOnly
        // leaves out what the base classes declare.
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            var value = field.GetValue(component);
            // A Quaternion may be the identity or all zeros, which are different values. Other
            // value types must equal their default, and reference fields must be null.
            if (value is Quaternion q) Assert.True(q == Quaternion.Identity || q == default, $"{type.Name}.{field.Name} = {q}");
            else if (field.FieldType.IsValueType) Assert.True(Activator.CreateInstance(field.FieldType)!.Equals(value), $"{type.Name}.{field.Name} = {value}");
            else Assert.Null(value);
        }
    }

    [Fact]
    public void Move_over_time_turns_round_without_moving_and_starts_each_leg_with_the_full_time()
    {
        // Quarter seconds are exact in binary, so the positions can be compared without a
        // tolerance.
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var mover = new MoveOverTime { velocity = new Vector3(4, 0, 0), totalTime = 0.5f, pingPong = true };
        var obj = host.Create("mover", mover);
        var xs = new List<float>();
        // At 4 units a second a frame moves 1 unit. The second frame reaches the 0.5 s leg time,
        // so it only turns the direction, and the third moves back to 0.
        for (int i = 0; i < 6; i++) { host.Step(); xs.Add(obj.Transform.Position.X); }
        // Leg out (one move, then the turning frame), leg back, leg out.
        Assert.Equal(new[] { 1f, 1f, 0f, 0f, 1f, 1f }, xs);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Move_over_time_with_no_leg_time_never_moves(bool pingPong)
    {
        using var host = new HeadlessHost();
        var mover = new MoveOverTime { velocity = new Vector3(1, 2, 3), totalTime = 0f, pingPong = pingPong };
        var obj = host.Create("mover", mover);
        host.Step();
        // Checked after a single step because the direction flips again on each frame with a zero
        // leg time; after an even number of steps it would look untouched.
        Assert.Equal(pingPong ? new Vector3(-1, -2, -3) : new Vector3(1, 2, 3), mover.velocity);
        host.Step(9);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
    }

    [Fact]
    public void Move_over_time_without_ping_pong_rests_for_good_after_one_leg()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var obj = host.Create("mover", new MoveOverTime { velocity = Vector3.UnitY, totalTime = 1f });
        host.Step(20);
        // Three frames move 0.25 each. The fourth reaches the full second and stops without
        // moving, so the rest position is 0.75 and not 1.
        Assert.Equal(new Vector3(0, 0.75f, 0), obj.Transform.Position);
    }

    [Fact]
    public void Swing_shows_the_halfway_pose_first_and_holds_it_at_speed_zero()
    {
        using var host = new HeadlessHost();
        var still = new RotateAngleOverTime { startAngle = new Vector3(0, 0, -40), endAngle = new Vector3(0, 0, 40), speed = 0f, local = true };
        var swinging = new RotateAngleOverTime { startAngle = new Vector3(0, 0, -40), endAngle = new Vector3(0, 0, 40), speed = MathF.PI };
        var a = host.Create("still", still);
        var b = host.Create("swing", swinging);
        host.Step();
        // The first frame shows time zero, where the sine is 0 and the pose lies midway between
        // -40 and 40 degrees.
        Assert.Equal(0f, AngleZ(a.Transform.LocalRotation), 3);
        Assert.Equal(0f, AngleZ(b.Transform.Rotation), 3);
        // Half a second later the swing is at its end pose (sin(π/2) = 1); the still one has not moved.
        host.StepSeconds(0.5f);
        Assert.Equal(0f, AngleZ(a.Transform.LocalRotation), 3);
        Assert.Equal(40f, AngleZ(b.Transform.Rotation), 1);
    }

    [Fact]
    public void Spin_composes_its_step_on_the_parent_side_once_per_physics_step()
    {
        using var host = new HeadlessHost();
        // The setting is an angle in degrees for one physics step, not a speed per second.
        var obj = host.Create("spinner", new RotateOverTime { rotation = new Vector3(0, 0, 90) });
        obj.Transform.LocalRotation = EulerMath.FromEuler(90, 0, 0);
        host.World.Clock.FixedDeltaTime = 1f / 60f;
        host.Step();
        // x by 90 takes +y to +z; the z turn applied after it leaves +z alone. The other order would give -x.
        var up = Vector3.Transform(Vector3.UnitY, obj.Transform.LocalRotation);
        Assert.True(Vector3.Distance(Vector3.UnitZ, up) < 1e-4f, up.ToString());
    }

    [Fact]
    public void Euler_poses_turn_z_first_then_x_then_y()
    {
        using var host = new HeadlessHost();
        // With equal start and end angles the swing has no effect on the pose, which leaves only
        // the order of the three turns to be tested. Turning x first, then y, then z would take +x
        // to -z.
        var swing = new RotateAngleOverTime { startAngle = new Vector3(90, 90, 90), endAngle = new Vector3(90, 90, 90), local = true };
        var obj = host.Create("pose", swing);
        host.Step();
        // z 90: +x -> +y; x 90: +y -> +z; y 90: +z -> +x.
        var x = Vector3.Transform(Vector3.UnitX, obj.Transform.LocalRotation);
        Assert.True(Vector3.Distance(Vector3.UnitX, x) < 1e-4f, x.ToString());
    }

    [Fact]
    public void Bob_follows_the_sine_of_game_time_and_a_random_phase_repeats_with_the_seed()
    {
        // Runs a fresh host with the given seed for one frame and returns the phase the component
        // then holds. The 99 set beforehand lies outside the expected range, so a phase that was
        // never drawn is noticed.
        float Phase(int seed)
        {
            using var host = new HeadlessHost(seed);
            var bob = new SinusOverTime { randomOffset = true, offset = 99f };
            host.Create("bob", bob);
            host.Step();
            return bob.offset;
        }
        float first = Phase(3);
        Assert.InRange(first, 0f, 6f);
        Assert.Equal(first, Phase(3));

        using var h = new HeadlessHost { FrameSeconds = 0.25f };
        var fixedPhase = new SinusOverTime { direction = new Vector3(0, 2, 0), center = new Vector3(1, 1, 0), frequency = 2f, offset = 0.5f };
        var obj = h.Create("bob", fixedPhase);
        h.Step(3);
        // Without randomOffset the phase that was set must survive the start.
        Assert.Equal(0.5f, fixedPhase.offset);
        // Three frames make 0.75 s, so the sine's argument is 0.5 + 0.75 × 2 = 2 and the height is
        // 1 + 2 × sin 2, about 2.819.
        Assert.Equal(1f + 2f * MathF.Sin(0.5f + 0.75f * 2f), obj.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void Wobble_pulses_along_a_turning_axis_and_holds_unit_scale_without_amount()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var wobble = new WoogleEffect { woogleAmount = 0.5f, woogleDirection = Vector3.UnitX, woogleDirChange = 90f, woogleFrequency = 1f };
        // A long direction and a high frequency, so that only the zero amount can keep the scale
        // at one.
        var flat = new WoogleEffect { woogleAmount = 0f, woogleDirection = new Vector3(3, 4, 0), woogleDirChange = 10f, woogleFrequency = 7f };
        var obj = host.Create("wobble", wobble);
        var still = host.Create("flat", flat);
        host.Step(3);
        // Third frame: the axis has turned by 2 × 22.5° (the turn is added after use); game time is 0.75 s.
        double turn = 45.0 * Math.PI / 180.0, pulse = Math.Sin(0.75) * 0.5;
        // The pulse is about 0.341 and the axis stands at 45 degrees, so X and Y both come to
        // about 1.241. The axis turns within the XY plane, which leaves Z at 1.
        Assert.Equal((float)(1 + Math.Cos(turn) * pulse), obj.Transform.LocalScale.X, 5);
        Assert.Equal((float)(1 + Math.Sin(turn) * pulse), obj.Transform.LocalScale.Y, 5);
        Assert.Equal(1f, obj.Transform.LocalScale.Z);
        Assert.Equal(Vector3.One, still.Transform.LocalScale);
    }

    [Fact]
    public void Texture_scroll_uses_its_own_material_instance_per_physics_step()
    {
        using var host = new HeadlessHost();
        // Fifty steps of 0.02 make a second, so the offset grows by the set amount per second and
        // not per step.
        host.World.Clock.FixedDeltaTime = 0.02f;
        var shared = new Material("Water") { MainTexture = "Sprites/sea" };
        var scroller = new OffsetTextureOnTime { offset = new Vector2(0.5f, 0f) };
        var r = new SpriteRenderer { SharedMaterial = shared };
        var other = new SpriteRenderer { SharedMaterial = shared };
        host.Create("water", r, scroller);
        host.Create("still water", other);
        host.StepSeconds(1f);
        // Changes only the vertical speed, halfway through: X goes on at 0.5 for both seconds and
        // reaches 1, while Y has one second to reach -1.
        scroller.SetOffsetY(-1f);
        host.StepSeconds(1f);
        // The second renderer uses the same shared material, so an offset written there would
        // scroll the still water too.
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
        Assert.NotSame(shared, r.Material);
        Assert.Equal(0.5f * 2f, r.Material.MainTextureOffset.X, 3);
        Assert.Equal(-1f, r.Material.MainTextureOffset.Y, 3);
    }

    [Fact]
    public void Texture_scroll_without_a_renderer_says_so_once()
    {
        using var host = new HeadlessHost();
        host.Create("bare", new OffsetTextureOnTime { offset = Vector2.One });
        host.Step(30);
        // Thirty frames pass with nothing to scroll, and Assert.Single fails if the message is
        // repeated in any of them.
        Assert.Single(host.Logs.Lines, l => l.Text == "OffsetTextureOnTime: no renderer on bare; nothing scrolls");
    }

    /// <summary>
    /// Names for the switch below; "hop" has no arm of its own and is built by the default one.
    /// </summary>
    public static TheoryData<string> Movers => new() { "move", "swing", "spin", "bob", "wobble", "scroll", "hop" };

    [Theory]
    [MemberData(nameof(Movers))]
    public void Nothing_moves_while_the_time_scale_is_zero(string kind)
    {
        using var host = new HeadlessHost();
        PhysicsInstaller.Install(host.World);
        var renderer = new SpriteRenderer();
        Component mover = kind switch
        {
            "move" => new MoveOverTime { velocity = Vector3.One, totalTime = 100f, pingPong = true },
            "swing" => new RotateAngleOverTime { endAngle = new Vector3(0, 0, 90), speed = 3f },
            "spin" => new RotateOverTime { rotation = new Vector3(1, 2, 3) },
            "bob" => new SinusOverTime { direction = Vector3.One, frequency = 3f },
            "wobble" => new WoogleEffect { woogleAmount = 1f, woogleDirection = Vector3.UnitX, woogleDirChange = 30f, woogleFrequency = 3f },
            "scroll" => new OffsetTextureOnTime { offset = Vector2.One },
            _ => new BombShakeController { minJumpTime = 0.1f, maxJumpTime = 0.2f, jumpForce = 50f },
        };
        // The hop needs a body to push, without gravity so that nothing else moves it. The other
        // kinds get the renderer, which only the scroll depends on.
        var obj = kind == "hop" ? host.Create(kind, new Rigidbody { UseGravity = false }, mover) : host.Create(kind, renderer, mover);
        // Runs at normal speed first, so that the components are frozen in the middle of their
        // motion and not in their starting state.
        host.Step(20);
        host.World.Clock.TimeScale = 0f;
        // The swing and the wobble show the time reached in the frame before, so one frame settles them.
        host.Step();
        var before = (obj.Transform.Position, obj.Transform.Rotation, obj.Transform.LocalScale, renderer.Material.MainTextureOffset);
        host.Step(20);
        Assert.Equal(before, (obj.Transform.Position, obj.Transform.Rotation, obj.Transform.LocalScale, renderer.Material.MainTextureOffset));
    }

    [Fact]
    public void Hop_waits_a_random_time_from_the_range_both_ends_included_and_repeats_with_the_seed()
    {
        // Despite its name, this collects the body's upward velocity after each of 120 frames.
        // Without gravity or drag no speed is lost between hops, so the last value tells how many
        // hops there were.
        List<float> Heights(int seed)
        {
            using var host = new HeadlessHost(seed);
            PhysicsInstaller.Install(host.World);
            var body = new Rigidbody { UseGravity = false, Drag = 0f };
            var obj = host.Create("bomb", body, new BombShakeController { minJumpTime = 0.2f, maxJumpTime = 0.4f, jumpForce = 10f });
            var list = new List<float>();
            for (int i = 0; i < 120; i++) { host.Step(); list.Add(body.Velocity.Y); }
            return list;
        }
        var a = Heights(5);
        Assert.Equal(a, Heights(5));
        // The first frame hops at once; each hop adds force / mass × one physics step of upward speed.
        Assert.True(a[1] > 0f);
        // A hop adds 10 × 0.02 = 0.2. Over two seconds, waits of 0.4 s allow at least 5 hops, and
        // waits of 0.2 s at most 11, counting the one at the start; the speed must lie between 1.0
        // and 2.2.
        Assert.InRange(a[^1], 10f * 0.02f * 5, 10f * 0.02f * 11);
    }

    [Theory]
    [InlineData(12.5f, 5f)]
    [InlineData(300f, 5f)]
    [InlineData(12.5f, 0.3f)]
    public void Landing_logs_the_shake_strength_at_the_main_camera_only_well_after_a_hop(float cameraDistance, float waitSeconds)
    {
        using var host = new HeadlessHost();
        PhysicsInstaller.Install(host.World);
        var cam = host.Create("Main Camera", new Camera());
        cam.Tag = Camera.MainCameraTag;
        // The camera is level with the resting bomb, so the distance at landing equals the Z
        // offset.
        cam.Transform.Position = new Vector3(0, 0.5f, -cameraDistance);
        host.Create("ground", new PlaneCollider());
        var bomb = host.Create("bomb", new Rigidbody(), new SphereCollider { Radius = 0.5f },
            new BombShakeController { minJumpTime = waitSeconds, maxJumpTime = waitSeconds, jumpForce = 300f });
        // A sphere of radius 0.5 centred at height 0.5 just touches the ground plane at zero.
        bomb.Transform.Position = new Vector3(0, 0.5f, 0);
        // With a wait of 5 s only the opening hop fits into this time, so at most one landing can
        // be logged. With 0.3 s the next hop is always close, and no landing may count.
        host.StepSeconds(2.5f);
        var lines = host.Logs.Lines.Where(l => l.Text.Contains(" -> ")).ToList();
        if (waitSeconds < 0.5f) { Assert.Empty(lines); return; }
        var line = Assert.Single(lines).Text;
        // The line reads distance, then the strength limited to 0 to 1, then the unlimited
        // strength.
        var parts = line.Split(new[] { " -> ", " > " }, StringSplitOptions.None);
        float d = float.Parse(parts[0], CultureInfo.InvariantCulture);
        float c = float.Parse(parts[1], CultureInfo.InvariantCulture);
        float a = float.Parse(parts[2], CultureInfo.InvariantCulture);
        Assert.Equal(cameraDistance, d, 1);
        // At 12.5 the strength is 1 - 12.5 / 200 = 0.9375. At 300 it is -0.5, which the limited
        // value turns into 0.
        Assert.Equal(d / -200f + 1f, a);
        Assert.Equal(Math.Clamp(a, 0f, 1f), c);
        if (cameraDistance > 200f) Assert.Equal(0f, c);
    }

    /// <summary>
    /// Reads the Z angle as a difference from zero, so that poses can be compared in signed
    /// degrees.
    /// </summary>
    private static float AngleZ(Quaternion q) => EulerMath.DeltaAngle(0f, EulerMath.ToEuler(q).Z);
}
