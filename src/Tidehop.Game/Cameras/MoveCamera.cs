using System.Numerics;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Cameras;

/// <summary>
/// Carries its object along a fixed direction at a fixed speed, with a decaying random shake on request.
/// The shake decays by a share of the fixed physics step each frame, so its decay does not depend on the frame
/// rate or the time scale.
/// </summary>
public sealed class MoveCamera : Component
{
    public Vector3 moveDirection;
    public float speed;
    public Vector3 offset;
    public Vector3 targetPosition;
    public float shakeAmount;
    public Vector3 shake;
    public Vector3 randV;

    /// <summary>Starts a shake of the given strength.</summary>
    public void OnShake(float amount) => shakeAmount = amount;

    protected override void OnStart()
    {
        targetPosition = Transform.Position;
        offset = Vector3.Zero;
    }

    protected override void OnUpdate()
    {
        var world = RequireWorld;
        targetPosition += moveDirection * speed * Clock.DeltaTime;
        randV.X = world.Random.Value * shakeAmount;
        randV.Y = world.Random.Value * shakeAmount;
        shake = Vector3.Lerp(shake, randV, 0.25f);
        shakeAmount = shakeAmount + (0f - shakeAmount) * MathF.Min(Clock.FixedDeltaTime * 6f, 1f);
        Transform.Position = targetPosition + shake + offset;
    }
}
