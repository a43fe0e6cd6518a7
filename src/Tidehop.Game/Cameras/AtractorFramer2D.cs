using System.Numerics;

namespace Tidehop.Game.Cameras;

/// <summary>
/// Bends the goal that earlier framers set towards every attractor near a fixed target: the closer the target is
/// to an attractor's centre, the harder the pull. It never puts the goal on a target itself.
/// </summary>
public class AtractorFramer2D : CameraFramer
{
    public override void FrameCamera(TrackingCamera cam)
    {
        float dt = cam.TrackingDeltaTime;
        for (int f = 0; f < targets.Count; f++)
        {
            if (targets[f] is not FixedTarget target) continue;
            var targetPosition = target.Transform.Position;
            for (int a = 0; a < targets.Count; a++)
            {
                if (targets[a] is not AtractorTarget attractor) continue;
                var attractorPosition = attractor.Transform.Position;
                float pull = MathF.Max(0f, attractor.radius - Vector3.Distance(attractorPosition, targetPosition));
                if (pull > 0f)
                    cam.lookBounds.center = FramerMath.Lerp(cam.lookBounds.center, attractorPosition, pull * attractor.strength * dt);
            }
        }
    }
}
