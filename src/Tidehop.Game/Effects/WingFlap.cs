using System.Numerics;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Effects;

/// <summary>Flaps a wing about its root: a sway of <see cref="amplitude"/> degrees around <see cref="restAngle"/>.</summary>
public sealed class WingFlap : Component
{
    public float restAngle = 5f;
    public float amplitude = 22f;
    public float speed = 14f;
    private float phase;

    protected override void OnEnabled() => phase = 0f;

    protected override void OnUpdate()
    {
        phase += Clock.DeltaTime * speed;
        Transform.LocalEulerAngles = new Vector3(0f, 0f, restAngle + MathF.Sin(phase) * amplitude);
    }
}
