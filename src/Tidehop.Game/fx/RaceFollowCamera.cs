using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;

namespace Tidehop.Game.Fx;

/// <summary>
/// Keeps the dolphin in view: the camera stays a fixed distance ahead of it in x and follows its height softly,
/// clamped so the water line never leaves the picture. For a high leap it zooms out (a larger orthographic size)
/// and rises, so both the dolphin and the water line stay in view. It keeps its last place once the dolphin is
/// switched off.
/// </summary>
public sealed class RaceFollowCamera : Component
{
    public Transform? target;
    public float leadX = 5f;
    public float minY = -4.5f;
    public float maxY = 2.5f;
    /// <summary>The camera's height while the target is at that height too.</summary>
    public float baseY = -2.6f;
    /// <summary>Share of the target's height difference from <see cref="baseY"/> that the camera follows.</summary>
    public float heightFollow = 0.5f;
    public float smoothing = 6f;

    /// <summary>The camera whose orthographic size zooms out for high leaps; none keeps the size fixed.</summary>
    public Camera? camera;
    public float baseSize = 6f;
    public float maxSize = 11f;
    /// <summary>Height of the target above which the view starts to widen, and how much per unit above it.</summary>
    public float zoomStartY = 3f;
    public float zoomPerUnit = 0.6f;
    /// <summary>Room kept above the target and below the water line, in world units.</summary>
    public float topMargin = 3.2f; // the HUD covers the top of the view
    public float waterLine = 0.5f;
    public float waterMargin = 1.2f;

    protected override void OnStart() => Snap();

    public void Snap()
    {
        if (target == null) return;
        var p = Transform.Position;
        var t = target.Position;
        float size = WantedSize(t.Y);
        if (camera != null) camera.OrthographicSize = size;
        Transform.Position = new Vector3(t.X + leadX, WantedY(t.Y, size), p.Z);
    }

    private float WantedSize(float targetY) =>
        camera == null ? baseSize : Math.Clamp(baseSize + MathF.Max(0f, targetY - zoomStartY) * zoomPerUnit, baseSize, maxSize);

    private float WantedY(float targetY, float size)
    {
        float y = Math.Clamp(baseY + (targetY - baseY) * heightFollow, minY, maxY);
        y = MathF.Max(y, targetY + topMargin - size);        // the dolphin below the top edge
        return MathF.Min(y, waterLine - waterMargin + size); // the water line above the bottom edge
    }

    protected override void OnLateUpdate()
    {
        if (target == null || !target.SceneObject.ActiveInHierarchy) return;
        var p = Transform.Position;
        var t = target.Position;
        float k = 1f - MathF.Exp(-smoothing * Clock.DeltaTime);
        float size = baseSize;
        if (camera != null)
        {
            camera.OrthographicSize += (WantedSize(t.Y) - camera.OrthographicSize) * k;
            size = camera.OrthographicSize;
        }
        float wantedY = WantedY(t.Y, size);
        Transform.Position = new Vector3(t.X + leadX, p.Y + (wantedY - p.Y) * k, p.Z);
    }
}
