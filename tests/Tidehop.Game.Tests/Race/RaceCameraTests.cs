/*
 * Checks the camera components on bare headless hosts, and the view distance of the follow camera
 * in a real race. The small tests create one object, step a known number of frames and compare
 * positions. The view test changes the aspect, lets the camera settle for a second and derives the
 * visible edges from its orthographic size.
 */
using System.Numerics;
using Tidehop.Engine.Hosting;
using Tidehop.Game.Cameras;
namespace Tidehop.Game.Tests.Race;

public class RaceCameraTests
{
    [Fact]
    public void Without_shake_the_camera_travels_exactly_along_its_direction_and_ignores_a_preset_offset()
    {
        using var host = new HeadlessHost();
        var mover = new MoveCamera { moveDirection = new Vector3(1, 0, 0), speed = 3, offset = new Vector3(9, 9, 9) };
        var obj = host.Create("cam", mover);
        obj.Transform.Position = new Vector3(0, 1, -10);
        // Sixty frames make one second, so speed 3 along X carries the camera from x = 0 to x = 3.
        host.Step(60);
        Assert.Equal(Vector3.Zero, mover.offset);
        Assert.True(Vector3.Distance(new Vector3(3, 1, -10), obj.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_shake_decays_by_twelve_percent_a_frame_and_keeps_jittering_while_time_stands_still()
    {
        using var host = new HeadlessHost();
        var mover = new MoveCamera { moveDirection = Vector3.UnitX, speed = 1 };
        var obj = host.Create("cam", mover);
        host.Step();
        // With time stopped the target must not move, so every change in position comes from the
        // shake, which decays per frame and not per second.
        host.World.Clock.TimeScale = 0;
        var before = mover.targetPosition;
        mover.OnShake(1f);
        host.Step();
        Assert.Equal(0.88f, mover.shakeAmount, 4);
        host.Step();
        // Two frames leave 0.88 × 0.88 = 0.7744 of the shake.
        Assert.Equal(0.88f * 0.88f, mover.shakeAmount, 4);
        Assert.Equal(before, mover.targetPosition);
        Assert.True(mover.shake.X > 0 && mover.shake.Y > 0 && mover.shake.Z == 0);
        Assert.Equal(mover.targetPosition + mover.shake, obj.Transform.Position);
    }

    [Fact]
    public void Camera_tilt_zeroes_the_local_x_only()
    {
        using var host = new HeadlessHost();
        var obj = host.Create("cam", new CameraTilt());
        obj.Transform.LocalPosition = new Vector3(3, 2, -10);
        host.Step();
        Assert.Equal(new Vector3(0, 2, -10), obj.Transform.LocalPosition);
    }
}

/// <summary>Every window shape sees as far ahead as a 16:9 window, so the time to react is the same.</summary>
public sealed class RaceViewAheadTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1280, 800)]
    [InlineData(600, 900)]
    [InlineData(2560, 1080)]
    public void The_view_ahead_is_the_16_by_9_one_at_any_shape_and_the_seabed_stays_at_the_bottom(int width, int height)
    {
        using var host = GameTestHost.StartRace();
        var follow = host.Host.Find<Tidehop.Game.Cameras.RaceFollowCamera>()!;
        var camera = follow.SceneObject.GetComponent<Tidehop.Engine.Rendering.Camera>()!;
        camera.Aspect = width / (float)height;
        host.Host.StepSeconds(1f);
        // This comes to about 15.67 units; a window may see more than that, but at most 0.05 less.
        float reference = 6f * 16f / 9f + 5f;
        Assert.InRange(follow.VisibleAhead, reference - 0.05f, reference + 16f);
        // The full visible width is twice the half-height times the aspect; what does not lie
        // ahead of the dolphin lies behind it.
        float behind = camera.OrthographicSize * camera.Aspect * 2f - follow.VisibleAhead;
        Assert.True(behind >= follow.minBehind - 0.01f, $"only {behind:0.00} units behind the dolphin");
        float bottom = follow.Transform.Position.Y - camera.OrthographicSize;
        Assert.InRange(bottom, -8.8f, -8.0f);
    }
}
