using System.Numerics;
using Tidehop.Engine.Objects;

namespace Tidehop.Game.Effects;

/// <summary>
/// Moves its object through the world at <see cref="velocity"/> for legs of <see cref="totalTime"/> seconds.
/// With <see cref="pingPong"/> each leg is followed by one in the opposite direction; without it the object stops
/// for good at the end of the first leg.
/// </summary>
public sealed class MoveOverTime : Component
{
    /// <summary>World-space speed in units per second.</summary>
    public Vector3 velocity;

    /// <summary>Length of one leg in seconds.</summary>
    public float totalTime;

    /// <summary>Reverse the direction at the end of each leg.</summary>
    public bool pingPong;

    // Time left in the current leg.
    private float timer;

    protected override void OnStart() => timer = totalTime;

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        timer -= dt;
        if (timer > 0f)
        {
            Transform.Position += velocity * dt;
        }
        else if (pingPong)
        {
            // The frame that ends a leg turns round without moving.
            velocity = -velocity;
            timer = totalTime;
        }
    }
}
