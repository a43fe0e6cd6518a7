using Tidehop.Engine.Objects;

namespace Tidehop.Game.Cameras;

/// <summary>
/// A framing strategy on a tracking camera's object. Targets register with every framer of the camera; each
/// tracking step the camera calls <see cref="FrameCamera"/> on its framers in attachment order. This base puts
/// the goal point on the last fixed target of its list.
/// </summary>
public class CameraFramer : Component
{
    /// <summary>Registered targets in registration order (references only; a target may be listed twice).</summary>
    public List<CameraTarget> targets = new();

    public virtual void FrameCamera(TrackingCamera cam)
    {
        for (int i = 0; i < targets.Count; i++)
            if (targets[i] is FixedTarget fixedTarget) cam.lookBounds.center = fixedTarget.Transform.Position;
    }

    /// <summary>The first fixed target of the list, or null.</summary>
    protected FixedTarget? FirstFixedTarget()
    {
        for (int i = 0; i < targets.Count; i++)
            if (targets[i] is FixedTarget fixedTarget) return fixedTarget;
        return null;
    }
}
