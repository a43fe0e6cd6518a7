using System.Numerics;
using Tidehop.Engine;
using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics2D;

namespace Tidehop.Bench.Race;

/// <summary>
/// Steers through the "Vertical" axis: away from the nearest obstacle ahead, else towards the nearest coin ahead,
/// else back to a cruising depth; a seeded jitter keeps runs varied but repeatable. With <see cref="Crash"/> it
/// aims at obstacles instead, to end races quickly. With <see cref="OneButton"/> it plays the game's one-button
/// mode instead: it holds the Up key while it wants to rise and lets go to sink. Allocates nothing per frame.
/// </summary>
public sealed class SteeringBot
{
    private readonly Random random;
    private int coinLayer = -1, obstacleLayer = -1;
    private float jitter;

    public SteeringBot(int seed) { random = new Random(seed); }

    public bool Crash { get; set; }

    /// <summary>Steer by holding and releasing one key (the game's one-button mode must be on).</summary>
    public bool OneButton { get; set; }

    /// <summary>How far ahead (world units) the bot looks.</summary>
    public float LookAhead { get; set; } = 8f;

    public float CruiseDepth { get; set; } = -2f;

    public void Drive(World world, Vector2 player)
    {
        var input = world.GetService<ScriptedInput>();
        if (input == null) return;
        if (coinLayer < 0)
        {
            coinLayer = world.Layers.NameToLayer("COIN");
            obstacleLayer = world.Layers.NameToLayer("OBSTACLES");
        }

        IReadOnlyList<Component> colliders = world.AllOfType<CircleCollider2D>();
        float bestObstacle = float.MaxValue, obstacleY = 0f;
        float bestCoin = float.MaxValue, coinY = 0f;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = (CircleCollider2D)colliders[i];
            if (!c.IsActiveAndEnabled) continue;
            int layer = c.SceneObject.Layer;
            if (layer != coinLayer && layer != obstacleLayer) continue;
            var p = c.Transform.Position;
            float ahead = p.X - player.X;
            if (ahead < -0.5f || ahead > LookAhead) continue;
            if (layer == obstacleLayer && ahead < bestObstacle && MathF.Abs(p.Y - player.Y) < 2.5f) { bestObstacle = ahead; obstacleY = p.Y; }
            else if (layer == coinLayer && ahead < bestCoin) { bestCoin = ahead; coinY = p.Y; }
        }

        if (random.Next(30) == 0) jitter = (float)(random.NextDouble() * 2 - 1) * 0.3f;
        float target;
        if (Crash && bestObstacle < float.MaxValue) target = obstacleY;
        else if (!Crash && bestObstacle < float.MaxValue) target = obstacleY + (player.Y >= obstacleY ? 3f : -3f);
        else if (bestCoin < float.MaxValue) target = coinY;
        else target = CruiseDepth;

        float axis = Math.Clamp((target - player.Y) * 0.8f + jitter, -1f, 1f);
        if (!OneButton) input.SetAxis("Vertical", axis);
        else if (axis > -0.1f) input.PressKey(Key.UpArrow);
        else input.ReleaseKey(Key.UpArrow);
    }
}
