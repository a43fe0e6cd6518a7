using System.Numerics;

namespace Tidehop.Game.Cameras;

/// <summary>
/// A perspective tracking camera that tracks in the fixed physics step and keeps the viewing direction it had
/// when created, standing <see cref="zoom"/> units back from the look point along it.
/// </summary>
public class Camera3D : TrackingCamera
{
    /// <summary>The wanted distance; a multiple-objective framer drives it.</summary>
    public float zoom;

    private Vector3 startPosition; // the world position at creation; recorded, no step reads it
    private Vector3 lookAt;

    /// <summary>The unit view direction recorded at creation.</summary>
    public Vector3 LookDirection => lookAt;

    public override float TrackingDeltaTime => Clock.FixedDeltaTime;

    protected override void OnCreated()
    {
        startPosition = Transform.Position;
        lookAt = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Transform.Rotation));
    }

    protected override void OnUpdate() => distance = zoom;

    protected override void OnFixedUpdate()
    {
        Compute();
        lookPoint = CameraSpring.Step(lookPoint, lookBounds.center, ref velocity, focusVelocity, Clock.FixedDeltaTime);
        camPosition = lookPoint + distance * -lookAt;
    }

    /// <summary>Accepted and ignored: this camera does not shake.</summary>
    public void Shake(float amount, float time) { }
}
