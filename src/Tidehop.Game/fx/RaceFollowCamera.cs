using System.Numerics;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Fx;

/// <summary>
/// Keeps the dolphin in view: the camera stays a fixed distance ahead of it in x and follows its height softly,
/// clamped so the water line never leaves the picture. It keeps its last place once the dolphin is switched off.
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

    protected override void OnStart() => Snap();

    public void Snap()
    {
        if (target == null) return;
        var p = Transform.Position;
        var t = target.Position;
        Transform.Position = new Vector3(t.X + leadX, WantedY(t.Y), p.Z);
    }

    private float WantedY(float targetY) => Math.Clamp(baseY + (targetY - baseY) * heightFollow, minY, maxY);

    protected override void OnLateUpdate()
    {
        if (target == null || !target.SceneObject.ActiveInHierarchy) return;
        var p = Transform.Position;
        var t = target.Position;
        float wantedY = WantedY(t.Y);
        float k = 1f - MathF.Exp(-smoothing * Clock.DeltaTime);
        Transform.Position = new Vector3(t.X + leadX, p.Y + (wantedY - p.Y) * k, p.Z);
    }
}
