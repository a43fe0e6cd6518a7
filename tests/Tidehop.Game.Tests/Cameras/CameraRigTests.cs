/*
 * Checks the camera system from its spring up to whole scenes. Targets register with the framers
 * on the camera object, the framers move the goal held in lookBounds.center, and the camera eases
 * its look point towards that goal and places itself from it. Rig builds such a scene; a test adds
 * targets, steps the host so that they register, and compares the goal or the camera's position.
 * The fit-all tests call Compute themselves after stepping.
 */
using System.Numerics;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics2D;
using Tidehop.Engine.Rendering;
using Tidehop.Game.Cameras;
using Tidehop.Game.Flow;
namespace Tidehop.Game.Tests.Cameras;

public sealed class CameraRigTests
{
    /// <summary>A live scene with one camera object carrying the given framers, and helpers to place targets.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public TrackingCamera Cam = null!;

        /// <summary>
        /// Framers are attached in the order given, and that order matters where one framer builds
        /// on the goal set by another.
        /// </summary>
        public Rig(TrackingCamera? cam = null, params CameraFramer[] framers)
        {
            Host.LoadScene("rig", scene =>
            {
                var obj = scene.CreateObject("Camera");
                obj.AddComponent<Camera>();
                Cam = obj.AddComponent(cam ?? new TrackingCamera { distance = 10f });
                foreach (var f in framers) obj.AddComponent(f);
            });
        }

        /// <summary>
        /// Positions the object before the component is added, and returns a target that is not
        /// registered yet; that happens on the next step.
        /// </summary>
        public T Target<T>(Vector3 position, T? target = null) where T : CameraTarget, new()
        {
            var obj = Host.World.CreateObject(typeof(T).Name);
            obj.Transform.Position = position;
            return obj.AddComponent(target ?? new T());
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The point the camera is heading for. It can jump in one frame, while lookPoint glides after
    /// it.
    /// </summary>
    private static Vector3 Goal(TrackingCamera cam) => cam.lookBounds.center;

    // ---- spring -------------------------------------------------------------------------------------------------

    [Fact]
    public void A_zero_smoothing_time_practically_snaps_and_the_spring_never_overshoots()
    {
        var v = Vector3.Zero;
        var r = CameraSpring.Step(Vector3.Zero, new Vector3(10f, 0f, 0f), ref v, 0f, 1f / 60f);
        // At most 0.0005 of the 10 units may remain after one frame. The lower bound of 0 rules
        // out passing the goal.
        Assert.InRange(10f - r.X, 0f, 10f * 0.00005f);

        // A fast-moving point heading past the goal stops on it.
        v = new Vector3(1000f, 0f, 0f);
        // At 1000 units a second, a frame of 1/60 s would cover over 16 units, far past a goal 1
        // unit away. The spring must stop on the goal and clear the velocity, or the next step
        // would carry the point beyond it.
        r = CameraSpring.Step(Vector3.Zero, new Vector3(1f, 0f, 0f), ref v, 1f, 1f / 60f);
        Assert.Equal(new Vector3(1f, 0f, 0f), r);
        Assert.Equal(Vector3.Zero, v);
    }

    [Fact]
    public void Focus_moves_the_goal_at_once_and_the_camera_glides_there_over_the_smoothing_time()
    {
        using var rig = new Rig(new TrackingCamera { distance = 5f, focusVelocity = 0.5f }, new CameraFramer());
        var target = rig.Target<FixedTarget>(new Vector3(4f, 2f, 0f));
        rig.Cam.Focus(target);
        Assert.Equal(new Vector3(4f, 2f, 0f), Goal(rig.Cam));

        rig.Host.Step();
        // The lower bound shows that the camera has started, the upper one that it did not snap to
        // 4.
        Assert.InRange(rig.Cam.lookPoint.X, 0.001f, 1f); // under way, far from there
        // Six times the smoothing time of 0.5 s, enough to come within a hundredth of the goal
        // without passing it.
        rig.Host.StepSeconds(3f);
        Assert.InRange(rig.Cam.lookPoint.X, 3.99f, 4f);
        Assert.InRange(rig.Cam.lookPoint.Y, 1.995f, 2f);
        // Placement: distance units towards negative z, facing the look point.
        Assert.Equal(rig.Cam.lookPoint + new Vector3(0f, 0f, -5f), rig.Cam.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.UnitZ, rig.Cam.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void Zero_distance_puts_the_camera_on_the_look_point()
    {
        using var rig = new Rig(new TrackingCamera { distance = 0f, lookBounds = { center = new Vector3(1f, 1f, 0f) } });
        rig.Host.StepSeconds(1f);
        Assert.Equal(rig.Cam.lookPoint, rig.Cam.Transform.Position);
    }

    // ---- registration ---------------------------------------------------------------------------------------------

    [Fact]
    public void Targets_register_with_every_framer_before_their_first_frame_and_leave_when_destroyed()
    {
        var first = new CameraFramer();
        var second = new BoxFramer2D();
        using var rig = new Rig(null, first, second);
        var a = rig.Target<FixedTarget>(Vector3.Zero);
        var b = rig.Target<AtractorTarget>(Vector3.One);
        // Creating a target does not list it; registration waits for the next step.
        Assert.Empty(first.targets);
        rig.Host.Step();
        Assert.Equal(new CameraTarget[] { a, b }, first.targets);
        Assert.Equal(new CameraTarget[] { a, b }, second.targets);
        Assert.Same(rig.Cam, a.Camera);

        // Twice registered: listed twice; one withdrawal removes one entry.
        a.AddTracking();
        // The list keeps duplicates, so calls to AddTracking and RemoveTracking have to be paired.
        Assert.Equal(new CameraTarget[] { a, b, a }, first.targets);
        a.RemoveTracking();
        // Removal takes the first matching entry: a, b, a becomes b, a. It is read from the second
        // framer to show that a withdrawal reaches both.
        Assert.Equal(new CameraTarget[] { b, a }, second.targets);

        // Disabling does not withdraw; destroying does.
        a.SceneObject.SetActive(false);
        rig.Host.Step();
        Assert.Contains(a, first.targets);
        rig.Host.World.Destroy(a.SceneObject);
        rig.Host.Step();
        // Destroying the object removes the one entry of a that was left, so no destroyed target
        // stays behind in the list.
        Assert.Equal(new CameraTarget[] { b }, first.targets);

        // A framer attached later does not receive the earlier targets.
        var late = rig.Cam.SceneObject.AddComponent<CameraFramer>();
        rig.Host.Step();
        Assert.Empty(late.targets);
    }

    [Fact]
    public void Without_a_camera_or_after_it_is_gone_targets_do_nothing()
    {
        using var host = new HeadlessHost();
        host.LoadScene("empty", scene => scene.CreateObject("Target").AddComponent<FixedTarget>());
        host.Step();
        var lonely = host.Find<FixedTarget>()!;
        // With no camera in the scene the reference stays null, and the calls that follow must get
        // by without it.
        Assert.Null(lonely.Camera);
        lonely.AddTracking();
        host.World.Destroy(lonely.SceneObject);
        host.Step();

        using var rig = new Rig(null, new CameraFramer());
        var target = rig.Target<FixedTarget>(Vector3.Zero);
        rig.Host.Step();
        // The camera goes first here, so the target still holds a reference to a destroyed one
        // when it withdraws, both by hand and on its own destruction.
        rig.Host.World.Destroy(rig.Cam.SceneObject);
        rig.Host.Step();
        target.RemoveTracking();
        rig.Host.World.Destroy(target.SceneObject);
        rig.Host.Step();
    }

    [Fact]
    public void A_camera_without_framers_eases_towards_its_unchanged_goal()
    {
        // The target at -5 would pull the goal away if the camera used targets directly. Without a
        // framer nothing does, and the look point settles on the preset 3.
        using var rig = new Rig(new TrackingCamera { distance = 2f, focusVelocity = 0.1f, lookBounds = { center = new Vector3(3f, 0f, 0f) } });
        rig.Target<FixedTarget>(new Vector3(-5f, 0f, 0f));
        rig.Host.StepSeconds(1f);
        Assert.Equal(new Vector3(3f, 0f, 0f), Goal(rig.Cam));
        Assert.Equal(3f, rig.Cam.lookPoint.X, 3);
    }

    // ---- framers ----------------------------------------------------------------------------------------------------

    [Fact]
    public void The_base_framer_puts_the_goal_on_the_last_fixed_target_and_skips_other_kinds()
    {
        var framer = new CameraFramer();
        using var rig = new Rig(null, framer);
        rig.Target<FixedTarget>(new Vector3(1f, 0f, 0f));
        rig.Target<FixedTarget>(new Vector3(2f, 0f, 0f));
        rig.Target<AtractorTarget>(new Vector3(9f, 9f, 0f));
        rig.Host.Step();
        // Both fixed targets are applied in order of registration, so the second overwrites the
        // first. The attractor comes last and would put the goal at 9, 9 if its kind were not
        // checked.
        Assert.Equal(new Vector3(2f, 0f, 0f), Goal(rig.Cam));
    }

    /// <summary>
    /// The goal moves by just as much as the target sticks out. With a margin of 2 on the left, x =
    /// -3 gives -3 + 2 = -1; with 1 at the bottom, y = -4 gives -4 + 1 = -3. Each axis is handled
    /// separately, so 5, 3 ends at 3, 2.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f, -1f, 0f)]   // past the left edge: the target ends on it
    [InlineData(2f, 0f, 0f, 0f)]     // exactly on the right edge: no move
    [InlineData(2.5f, 0f, 0.5f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]     // on the top edge
    [InlineData(0f, -4f, 0f, -3f)]
    [InlineData(5f, 3f, 3f, 2f)]     // both axes at once
    public void The_box_framer_keeps_the_target_inside_its_dead_zone(float x, float y, float goalX, float goalY)
    {
        var box = new BoxFramer2D { left = 2f, right = 2f, bottom = 1f, top = 1f };
        using var rig = new Rig(null, box);
        // The depth of 7 must not reach the goal, whose z stays 0.
        rig.Target<FixedTarget>(new Vector3(x, y, 7f));
        rig.Target<FixedTarget>(new Vector3(50f, 50f, 0f)); // only the first fixed target counts
        rig.Host.Step();
        Assert.Equal(new Vector3(goalX, goalY, 0f), Goal(rig.Cam));
    }

    [Fact]
    public void The_box_offset_shifts_the_dead_zone_and_negative_margins_clamp_on_edit()
    {
        // Around a goal of 0 the shifted zone covers x from 1 to 3. The target at 0 lies 1 unit
        // left of it, so the goal moves to -1.
        var box = new BoxFramer2D { left = 1f, right = 1f, offset = new Vector3(2f, 0f, 0f) };
        using var rig = new Rig(null, box);
        rig.Target<FixedTarget>(new Vector3(0f, 0f, 0f));
        rig.Host.Step();
        Assert.Equal(new Vector3(-1f, 0f, 0f), Goal(rig.Cam));

        box.top = -2f;
        // A negative margin is raised to 0; otherwise the edges of the zone could change places.
        box.ClampMargins();
        Assert.Equal(0f, box.top);
    }

    [Fact]
    public void Attractors_pull_the_goal_harder_the_closer_the_target_is()
    {
        var attractorFramer = new AtractorFramer2D();
        // The base framer comes first and sets the goal on the target; the attractor framer then
        // pulls that goal towards the attractor.
        using var rig = new Rig(null, new CameraFramer(), attractorFramer);
        var target = rig.Target<FixedTarget>(new Vector3(0f, 0f, 0f));
        var attractor = rig.Target<AtractorTarget>(new Vector3(3f, 0f, 0f), new AtractorTarget { radius = 3f, strength = 10f });
        rig.Host.Step();
        // Exactly radius away: no pull, the base framer's goal stands.
        Assert.Equal(Vector3.Zero, Goal(rig.Cam));

        target.Transform.Position = new Vector3(1f, 0f, 0f);
        rig.Host.Step();
        // The factor is (radius - distance) × strength × frame time, here with a radius of 3 and a
        // distance of 2. With a frame of 1/60 s it is about 0.167, which puts the goal at 1 + 2 ×
        // 0.167 = 1.33.
        float t = 1f * 10f * rig.Host.World.Clock.FrameDeltaTime;
        Assert.Equal(1f + (3f - 1f) * t, Goal(rig.Cam).X, 4);

        // At the attractor's centre the factor radius * strength * dt is clamped to 1.
        target.Transform.Position = attractor.Transform.Position;
        rig.Host.Step();
        // Target and attractor share one position, so the base goal is already at 3 and the pull
        // must leave it there.
        Assert.Equal(new Vector3(3f, 0f, 0f), Goal(rig.Cam));
    }

    [Fact]
    public void Fit_all_2D_eases_onto_the_targets_and_zooms_out_as_they_spread()
    {
        var fit = new MultipleObjectivesFramer2D { maxZoom = 2f, minZoom = 0.5f, maxXDistance = 10f, maxYDistance = 10f };
        var cam = new Camera2D { pixelsPerUnit = 100, pixelSize = 1f };
        using var rig = new Rig(cam, fit);
        rig.Target<FixedTarget>(new Vector3(4f, 2f, 0f));
        rig.Host.Step();
        float dt = rig.Host.World.Clock.FrameDeltaTime;
        // A Camera2D runs no framer by itself.
        Assert.Equal(Vector3.Zero, Goal(cam));

        cam.Compute();
        // One call covers 4 × dt of the way, so from 0 towards 4 the goal moves 4 × 4 × dt.
        Assert.Equal(4f * 4f * dt, Goal(cam).X, 4);
        Assert.Equal(1f + (2f - 1f) * 4f * dt, cam.pixelSize, 4); // one target: both zooms are maxZoom

        rig.Target<FixedTarget>(new Vector3(-6f, 2f, 0f)); // spread 10 along x: minZoom on x
        // This step registers the second target. The longer frame is set afterwards and takes
        // effect with the step that follows it.
        rig.Host.Step();
        rig.Host.FrameSeconds = 0.25f;                    // a step of 0.25 s snaps goal and zoom
        rig.Host.Step();
        cam.Compute();
        // With 4 × 0.25 = 1 the whole way is covered in one call. The goal is the middle of the
        // targets: (4 - 6) / 2 = -1 on x, and 2 on y.
        Assert.Equal(new Vector3(-1f, 2f, 0f), Goal(cam));
        // The spread of 10 on x asks for 0.5 and the spread of 0 on y for 2. The smaller zoom
        // wins, so the wider axis still fits into the view.
        Assert.Equal(0.5f, cam.pixelSize, 4);
    }

    [Fact]
    public void Fit_all_3D_measures_the_second_spread_along_z()
    {
        var fit = new MultipleObjectivesFramer3D { maxZoom = 20f, minZoom = 5f, maxXDistance = 10f, maxYDistance = 10f };
        var cam = new Camera3D { zoom = 8f };
        using var rig = new Rig(cam, fit);
        rig.Target<FixedTarget>(new Vector3(0f, 0f, 0f));
        rig.Target<FixedTarget>(new Vector3(0f, 30f, 0f)); // differs only in y
        rig.Host.Step();
        // Compute is called outside a frame here, and the fixed step set to 0.25 s lets goal and
        // zoom arrive in a single call.
        rig.Host.World.Clock.FixedDeltaTime = 0.25f;
        cam.Compute();
        // The targets are 30 apart on y, yet the zoom ends at its minimum, because neither x nor z
        // has any spread. The goal still takes y into account and lies halfway at 15.
        Assert.Equal(5f, cam.zoom, 4);
        Assert.Equal(new Vector3(0f, 15f, 0f), Goal(cam));

        // In 3D the zoom is a distance, so it grows with the spread. A spread of 12 over a maximum
        // of 10 is held at 20, and half the maximum gives 5 + 15 × 0.5 = 12.5.
        Assert.Equal(20f, fit.DoZoom(12f, 10f));
        Assert.Equal(12.5f, fit.DoZoom(5f, 10f));
    }

    [Fact]
    public void The_fit_all_framers_leave_goal_and_zoom_alone_without_a_fixed_target()
    {
        var cam = new Camera2D { pixelsPerUnit = 100, pixelSize = 1f, lookBounds = { center = new Vector3(1f, 2f, 3f) } };
        using var rig = new Rig(cam, new MultipleObjectivesFramer2D { maxZoom = 2f, minZoom = 1f, maxXDistance = 1f, maxYDistance = 1f }, new AtractorFramer2D(), new BoxFramer2D());
        // An attractor alone gives none of the three framers a subject to frame, although the goal
        // lies well within its radius. All three components of the goal must stay as preset,
        // including z.
        rig.Target<AtractorTarget>(Vector3.Zero, new AtractorTarget { radius = 10f, strength = 1f });
        rig.Host.Step();
        cam.Compute();
        Assert.Equal(new Vector3(1f, 2f, 3f), Goal(cam));
        Assert.Equal(1f, cam.pixelSize);
    }

    // ---- camera kinds -------------------------------------------------------------------------------------------

    [Fact]
    public void Camera2D_sizes_its_view_from_the_pixel_scale()
    {
        var cam = new Camera2D { pixelsPerUnit = 100, pixelSize = 1f };
        using var rig = new Rig(cam);
        cam.camera!.ScreenHeight = 1080;
        rig.Host.Step();
        // The size equals 1080 / (4 × 100 × 1) = 2.7; halving pixelSize below doubles it to 5.4.
        Assert.Equal(2.7f, cam.camera.OrthographicSize, 5);
        cam.pixelSize = 0.5f; // a smaller pixel size is a wider view
        rig.Host.Step();
        Assert.Equal(5.4f, cam.camera.OrthographicSize, 5);
    }

    [Fact]
    public void Camera3D_keeps_its_starting_direction_as_zoom_changes()
    {
        using var host = new HeadlessHost();
        Camera3D cam = null!;
        host.LoadScene("3d", scene =>
        {
            var obj = scene.CreateObject("Camera");
            // A quarter turn about the y axis carries the forward direction from +z to +x, which
            // makes it easy to tell from an unturned camera.
            obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            obj.AddComponent<Camera>();
            cam = obj.AddComponent(new Camera3D { zoom = 4f, focusVelocity = 0f });
        });
        host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(Vector3.UnitX, cam.LookDirection) < 1e-5f);
        // The look point stays at the origin, so the camera sits zoom units behind it, against the
        // look direction: -4 on x, and -9 after the change.
        Assert.True(Vector3.Distance(new Vector3(-4f, 0f, 0f), cam.Transform.Position) < 1e-4f);
        cam.zoom = 9f;
        host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(new Vector3(-9f, 0f, 0f), cam.Transform.Position) < 1e-4f);
        Assert.Null(cam.camera);
        // Without a camera reference, Shake has nothing to act on and must return without
        // throwing.
        cam.Shake(1f, 1f);
    }

    [Fact]
    public void Player2D_pushes_its_body_with_the_two_axes()
    {
        using var host = new HeadlessHost();
        host.LoadScene("p", scene =>
        {
            var obj = scene.CreateObject("Player");
            // Gravity is switched off so that the downward speed checked below can come from the
            // input axis alone.
            obj.AddComponent<Rigidbody2D>().GravityScale = 0f;
            obj.AddComponent(new Player2D { strength = 5f });
        });
        host.Input.SetAxis("Horizontal", 1f).SetAxis("Vertical", -1f);
        host.StepSeconds(0.5f);
        var body = host.Find<Rigidbody2D>()!;
        // The limits check direction and a clear push, not an exact speed, so tuning the strength
        // slightly won't break the test.
        Assert.True(body.Velocity.X > 0.5f);
        Assert.True(body.Velocity.Y < -0.5f);
    }
}
