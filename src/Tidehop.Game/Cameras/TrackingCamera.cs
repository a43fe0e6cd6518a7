using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;

namespace Tidehop.Game.Cameras;

/// <summary>
/// A camera that keeps registered targets in view. Every frame the framers on its object move the goal point
/// (the centre of <see cref="lookBounds"/>); the look point eases towards it through a critically damped spring
/// and the camera stands <see cref="distance"/> units behind it, towards negative z. The placement is applied
/// after every frame.
/// </summary>
public class TrackingCamera : Component
{
    public Vector3 camPosition;
    public Vector3 lookPoint;
    public float distance;

    /// <summary>Kept for scene settings; no step reads it.</summary>
    public float elasticity;

    /// <summary>Its centre is the goal point that the framers move; its extents are not read.</summary>
    public Bounds lookBounds;

    /// <summary>Smoothing time of the spring, in seconds.</summary>
    public float focusVelocity;

    public Camera? camera;

    /// <summary>The spring's running velocity, carried from one tracking step to the next.</summary>
    public Vector3 velocity;

    // Reused by the framer lookups, so tracking allocates nothing; registration has its own list, so a framer
    // that registers a target while the camera is framing does not cut the framing walk short.
    private readonly List<CameraFramer> framers = new();
    private readonly List<CameraFramer> registering = new();

    /// <summary>The time step of this camera's tracking step, which the framers scale their easing by.</summary>
    public virtual float TrackingDeltaTime => Clock.FrameDeltaTime;

    protected override void OnCreated() => camera = GetComponent<Camera>();

    protected override void OnUpdate()
    {
        Compute();
        lookPoint = CameraSpring.Step(lookPoint, lookBounds.center, ref velocity, focusVelocity, Clock.FrameDeltaTime);
        camPosition = lookPoint + new Vector3(0f, 0f, -1f) * distance;
    }

    protected override void OnLateUpdate()
    {
        Transform.Position = camPosition;
        Transform.LookAt(lookPoint, Vector3.UnitY);
    }

    /// <summary>Runs every framer of this object once, in the order they were attached; each sees what the earlier ones did.</summary>
    public virtual void Compute()
    {
        framers.Clear();
        SceneObject.GetComponents(framers);
        for (int i = 0; i < framers.Count; i++) framers[i].FrameCamera(this);
        framers.Clear();
    }

    /// <summary>Puts the goal point on <paramref name="target"/> at once; the look point still glides there through the spring.</summary>
    public void Focus(FixedTarget target) => lookBounds.center = target.Transform.Position;

    /// <summary>Appends <paramref name="target"/> to every framer's list (no duplicate check).</summary>
    public void AddTarget(CameraTarget target)
    {
        FetchFramers();
        for (int i = 0; i < registering.Count; i++) registering[i].targets.Add(target);
        registering.Clear();
    }

    /// <summary>Removes the first entry of <paramref name="target"/> from every framer's list.</summary>
    public void RemoveTarget(CameraTarget target)
    {
        FetchFramers();
        for (int i = 0; i < registering.Count; i++) registering[i].targets.Remove(target);
        registering.Clear();
    }

    private void FetchFramers()
    {
        registering.Clear();
        SceneObject.GetComponents(registering);
    }
}
