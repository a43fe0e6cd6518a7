/*
 * Runs the finished camera scene with player input and checks that the camera's goal, and then the
 * camera itself, follow the dolphin once it leaves the dead zone.
 */
using System.Numerics;
using Tidehop.Game.Cameras;
using Tidehop.Game.Scenes;
namespace Tidehop.Game.Tests.Cameras;

public sealed class CameraRigSceneTests
{
    [Fact]
    public void The_dolphin_swims_out_of_the_dead_zone_and_the_camera_follows()
    {
        using var game = GameTestHost.InScene(CameraRigScene.Name);
        game.Host.Step();
        var cam = game.Host.Find<TrackingCamera>()!;
        var player = game.Host.Find<Player2D>()!;
        Assert.Equal(Vector3.Zero, cam.lookBounds.center);

        game.Host.Input.SetAxis("Horizontal", -1f);
        game.Host.StepSeconds(2f);
        float x = player.Transform.Position.X;
        Assert.True(x < -3f, "the dolphin swam left: " + x);
        // The goal may trail the dolphin by the dead zone's margin, so the limit allows some
        // distance instead of asking for equality.
        Assert.True(cam.lookBounds.center.X < x + 2.3f, "the goal moved with it");
        Assert.True(cam.Transform.Position.X < -0.5f);
    }
}
