using System.Numerics;

namespace Tidehop.Game.Cameras;

/// <summary>
/// Keeps every fixed target in an orthographic view: eases the goal onto the centre of the box around them and
/// drives a <see cref="Camera2D"/>'s <c>pixelSize</c> between <see cref="maxZoom"/> (targets together) and
/// <see cref="minZoom"/> (spread over the max distances or more). Without a fixed target nothing changes.
/// </summary>
public class MultipleObjectivesFramer2D : CameraFramer
{
    public float maxZoom;
    public float minZoom;
    public float maxXDistance;
    public float maxYDistance;

    public override void FrameCamera(TrackingCamera cam)
    {
        if (!MultipleObjectives.TryBox(targets, out var box)) return;
        float dt = cam.TrackingDeltaTime;
        cam.lookBounds.center = FramerMath.Lerp(cam.lookBounds.center, box.center, 4f * dt);
        var size = box.size;
        float a = DoZoom(size.X, maxXDistance);
        float b = DoZoom(size.Y, maxYDistance);
        if (cam is Camera2D camera2D) camera2D.pixelSize = FramerMath.Lerp(camera2D.pixelSize, MathF.Min(a, b), 4f * dt);
    }

    public float DoZoom(float width, float distance) => FramerMath.Lerp(maxZoom, minZoom, width / distance);
}

/// <summary>
/// Keeps every fixed target in a perspective view over the ground plane: the second spread is measured along z,
/// and a <see cref="Camera3D"/>'s <c>zoom</c> runs from <see cref="minZoom"/> (together) to <see cref="maxZoom"/>.
/// </summary>
public class MultipleObjectivesFramer3D : CameraFramer
{
    public float maxZoom;
    public float minZoom;
    public float maxXDistance;
    public float maxYDistance;

    public override void FrameCamera(TrackingCamera cam)
    {
        if (!MultipleObjectives.TryBox(targets, out var box)) return;
        float dt = cam.TrackingDeltaTime;
        cam.lookBounds.center = FramerMath.Lerp(cam.lookBounds.center, box.center, 4f * dt);
        var size = box.size;
        float a = DoZoom(size.X, maxXDistance);
        float b = DoZoom(size.Z, maxYDistance);
        if (cam is Camera3D camera3D) camera3D.zoom = FramerMath.Lerp(camera3D.zoom, MathF.Min(a, b), 4f * dt);
    }

    public float DoZoom(float width, float distance) => FramerMath.Lerp(minZoom, maxZoom, width / distance);
}

internal static class MultipleObjectives
{
    /// <summary>The box around every fixed target of the list, starting at the first one's position; false when there is none.</summary>
    public static bool TryBox(List<CameraTarget> targets, out Bounds box)
    {
        box = default;
        bool any = false;
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i] is not FixedTarget target) continue;
            var p = target.Transform.Position;
            if (!any) { box = new Bounds(p, Vector3.Zero); any = true; }
            box.Encapsulate(p);
        }
        return any;
    }
}
