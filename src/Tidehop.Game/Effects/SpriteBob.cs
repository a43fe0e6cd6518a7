using System.Numerics;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Effects;

/// <summary>
/// A gentle idle motion for a picture child: it bobs up and down and, with <see cref="spin"/>, turns its face
/// like a coin catching the light. Each copy starts at its own phase taken from its world position.
/// </summary>
public sealed class SpriteBob : Component
{
    public float height = 0.08f;
    public float speed = 3f;
    public bool spin;
    public float sway;

    private float phase;
    private Vector3 baseScale = Vector3.One;

    protected override void OnStart() => baseScale = Transform.LocalScale;

    protected override void OnEnabled()
    {
        var p = Transform.Position;
        phase = p.X * 0.7f + p.Y * 1.3f;
    }

    protected override void OnUpdate()
    {
        phase += Clock.DeltaTime * speed;
        Transform.LocalPosition = new Vector3(0f, MathF.Sin(phase) * height, 0f);
        if (spin) Transform.LocalScale = new Vector3(baseScale.X * (0.75f + 0.25f * MathF.Cos(phase * 0.8f)), baseScale.Y, baseScale.Z);
        if (sway != 0f) Transform.LocalRotation = EulerMath.FromZ(MathF.Sin(phase * 0.7f) * sway);
    }
}
