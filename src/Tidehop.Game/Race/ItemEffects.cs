using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Game.Core;
namespace Tidehop.Game.Race;

/// <summary>The layer names the race's contacts rely on.</summary>
public static class PlayerLayers
{
    public const string Player = "PLAYER";
}

/// <summary>The shared part of the coin's and the obstacle's reaction: a pooled effect that goes back after a while.</summary>
internal static class ItemEffects
{
    public static void ShowParticle(ObjectPool? pool, IObjectSource? particle, Vector3 position, float seconds)
    {
        if (pool == null || particle == null) return;
        var name = particle.SourceName;
        var effect = pool.GetOrCreate(particle, name, position);
        if (effect != null) pool.StartRoutine(pool.Pooltime(effect, name, seconds));
    }
}
