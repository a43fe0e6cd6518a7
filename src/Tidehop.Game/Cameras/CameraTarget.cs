using Tidehop.Engine.Objects;

namespace Tidehop.Game.Cameras;

/// <summary>
/// An object a tracking camera keeps track of. Just before its first frame it registers with the scene's tracking
/// camera; it withdraws when destroyed. Disabling its object does not withdraw it.
/// </summary>
public class CameraTarget : Component
{
    /// <summary>Kept for scene settings; registration happens whatever it holds.</summary>
    public bool enableTracking = true;

    private TrackingCamera? cam;

    /// <summary>The camera this target registered with, or null.</summary>
    public TrackingCamera? Camera => cam;

    protected override void OnStart()
    {
        cam = FindFirst<TrackingCamera>();
        AddTracking();
    }

    protected override void OnDestroyed() => RemoveTracking();

    /// <summary>Registers with the stored camera while it still exists.</summary>
    public void AddTracking()
    {
        if (Exists(cam)) cam!.AddTarget(this);
    }

    /// <summary>Withdraws from the stored camera while it still exists.</summary>
    public void RemoveTracking()
    {
        if (Exists(cam)) cam!.RemoveTarget(this);
    }
}

/// <summary>Marks an object the camera follows.</summary>
public class FixedTarget : CameraTarget { }

/// <summary>Pulls the camera's goal towards itself while a fixed target is within <see cref="radius"/> (see <see cref="AtractorFramer2D"/>).</summary>
public class AtractorTarget : CameraTarget
{
    /// <summary>Pull rate.</summary>
    public float strength;

    /// <summary>Reach in world units.</summary>
    public float radius;
}
