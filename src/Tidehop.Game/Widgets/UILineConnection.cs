/*
 * Caches the line renderer found on its own object at start, then late in each frame copies the
 * two objects' positions into the line's first two points.
 */
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;

namespace Tidehop.Game.Widgets;

/// <summary>Keeps its line drawn from <see cref="sourceObject"/> to <see cref="targetObject"/>, after every frame's movement.</summary>
public sealed class UILineConnection : Component
{
    public SceneObject? sourceObject;
    public SceneObject? targetObject;
    private LineRenderer? line;

    protected override void OnStart() => line = GetComponent<LineRenderer>();

    protected override void OnLateUpdate()
    {
        // If either end is gone, the line is not cleared: it keeps the points last set.
        if (line == null || !SceneObject.Exists(sourceObject) || !SceneObject.Exists(targetObject)) return;
        // Points 0 and 1 must exist before they are set; a longer line keeps its extra points
        // untouched.
        if (line.PositionCount < 2) line.PositionCount = 2;
        line.SetPosition(0, sourceObject!.Transform.Position);
        line.SetPosition(1, targetObject!.Transform.Position);
    }
}
