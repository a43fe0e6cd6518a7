using System.Numerics;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Widgets;

/// <summary>
/// Moves its object with a scroll view's normalised position (bound to the view's change event): by
/// <see cref="multiplier"/> when <see cref="inverse"/> is set, otherwise by the fixed factor -4.
/// </summary>
public sealed class MoveWithScroll : Component
{
    private const float DefaultFactor = -4f;

    public float multiplier;
    public bool inverse;

    /// <summary>The world position before the first frame; <see cref="Reset"/> returns there.</summary>
    public Vector3 startPosition;

    protected override void OnStart() => startPosition = Transform.Position;

    public void UpdatePosition(Vector2 position)
    {
        float factor = inverse ? multiplier : DefaultFactor;
        Transform.Position = new Vector3(position.X * factor, position.Y * factor, 0f);
    }

    public void Reset() => Transform.Position = startPosition;
}
