using System.Numerics;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Effects;

/// <summary>
/// Spins its object by <see cref="rotation"/> (Euler angles in degrees) every physics step, composed on the
/// parent's side of the local rotation. The amount is per step, not per second, so the spin stops with the
/// physics steps when the time scale is 0.
/// </summary>
public sealed class RotateOverTime : Component
{
    public Vector3 rotation;

    protected override void OnFixedUpdate() =>
        Transform.LocalRotation = EulerMath.FromEuler(rotation) * Transform.LocalRotation;
}
