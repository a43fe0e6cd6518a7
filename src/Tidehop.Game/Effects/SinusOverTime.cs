using System.Numerics;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Effects;

/// <summary>
/// Bobs its object along <see cref="direction"/> around the local position <see cref="center"/>:
/// position = center + direction · sin(offset + game time · frequency).
/// </summary>
public sealed class SinusOverTime : Component
{
    /// <summary>Amplitude vector in local units.</summary>
    public Vector3 direction;

    /// <summary>Local rest position.</summary>
    public Vector3 center;

    /// <summary>Angular frequency in radians per second.</summary>
    public float frequency;

    /// <summary>Phase in radians.</summary>
    public float offset;

    /// <summary>Replace <see cref="offset"/> once, before the first frame, by a random phase from 0 to 6.</summary>
    public bool randomOffset;

    protected override void OnStart()
    {
        if (randomOffset) offset = RequireWorld.Random.Range(0f, 6f);
    }

    protected override void OnUpdate() =>
        Transform.LocalPosition = center + direction * MathF.Sin(offset + Clock.Time * frequency);
}
