using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;

namespace Tidehop.Game.Cameras;

/// <summary>
/// Shows a tracking camera's framing at work: a red ring on the goal point, the dead-zone box of a
/// <see cref="BoxFramer2D"/> around it, and a white line from the camera's own spot to the goal. Redrawn after
/// every frame by moving the points of lines made once.
/// </summary>
public sealed class CameraRigGizmos : Component
{
    private const int RingPoints = 24;

    public TrackingCamera? cam;
    public BoxFramer2D? box;
    public LineRenderer? goalRing;
    public LineRenderer? deadZone;
    public LineRenderer? link;

    protected override void OnLateUpdate()
    {
        if (cam == null) return;
        var goal = cam.lookBounds.center;
        goal.Z = 0f;
        if (goalRing != null)
        {
            for (int i = 0; i < RingPoints; i++)
            {
                float a = i * MathF.Tau / RingPoints;
                goalRing.SetPosition(i, goal + new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * 0.25f);
            }
        }
        if (deadZone != null && box != null)
        {
            var c = goal + box.offset;
            deadZone.SetPosition(0, new Vector3(c.X - box.left, c.Y - box.bottom, 0f));
            deadZone.SetPosition(1, new Vector3(c.X + box.right, c.Y - box.bottom, 0f));
            deadZone.SetPosition(2, new Vector3(c.X + box.right, c.Y + box.top, 0f));
            deadZone.SetPosition(3, new Vector3(c.X - box.left, c.Y + box.top, 0f));
        }
        if (link != null)
        {
            var p = cam.Transform.Position;
            link.SetPosition(0, new Vector3(p.X, p.Y, 0f));
            link.SetPosition(1, goal);
        }
    }

    /// <summary>A line loop of <see cref="RingPoints"/> points for the goal ring.</summary>
    public static int GoalRingPoints => RingPoints;
}
