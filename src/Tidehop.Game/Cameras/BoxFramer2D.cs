using System.Numerics;

namespace Tidehop.Game.Cameras;

/// <summary>
/// A dead zone: the goal stays put while the first fixed target moves inside a box around it (shifted by
/// <see cref="offset"/>); when the target leaves the box the goal follows just enough to put it back on the edge.
/// </summary>
public class BoxFramer2D : CameraFramer
{
    public Vector3 offset;
    public float right;
    public float left;
    public float top;
    public float bottom;

    public override void FrameCamera(TrackingCamera cam)
    {
        var target = FirstFixedTarget();
        if (target == null) return;
        var goal = cam.lookBounds.center;
        var d = target.Transform.Position - goal - offset;
        if (d.X < -left) goal.X -= MathF.Abs(d.X) - left;
        if (d.X > right) goal.X += MathF.Abs(d.X) - right;
        if (d.Y < -bottom) goal.Y -= MathF.Abs(d.Y) - bottom;
        if (d.Y > top) goal.Y += MathF.Abs(d.Y) - top;
        cam.lookBounds.center = goal;
    }

    /// <summary>Raises negative margins to 0, as editing the settings does.</summary>
    public void ClampMargins()
    {
        top = MathF.Max(0f, top);
        bottom = MathF.Max(0f, bottom);
        left = MathF.Max(0f, left);
        right = MathF.Max(0f, right);
    }
}
