using System.Numerics;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Effects;

/// <summary>
/// Wobbles its object's scale along an axis that slowly turns in the xy plane. The scale is written every frame,
/// so a scale set elsewhere on the same object is lost.
/// </summary>
public sealed class WoogleEffect : Component
{
    /// <summary>Wobble strength.</summary>
    public float woogleAmount;

    /// <summary>Wobble axis before it turns.</summary>
    public Vector3 woogleDirection;

    /// <summary>Turning rate of the axis in degrees per second.</summary>
    public float woogleDirChange;

    /// <summary>Wobble angular frequency in radians per second.</summary>
    public float woogleFrequency;

    private float currDir;
    private Vector3 currDirV;

    protected override void OnUpdate()
    {
        currDirV = Vector3.Transform(woogleDirection, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, currDir * EulerMath.Deg2Rad));
        currDir += woogleDirChange * Clock.DeltaTime;
        Transform.LocalScale = Vector3.One + currDirV * (MathF.Sin(Clock.Time * woogleFrequency) * woogleAmount);
    }
}
