using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Game.Audio;
using Tidehop.Game.Core;
namespace Tidehop.Game.Effects;

/// <summary>
/// Marks the dolphin's crossings of the water line: a "jump" sound when it breaks out of the water, a "splash"
/// sound and a pooled spray of drops when it falls back in.
/// </summary>
public sealed class SurfaceSplash : Component
{
    public float waterLine = 0.5f;
    public IObjectSource? splashParticle;
    public float particleSeconds = 2f;

    private bool wasAbove;
    private ObjectPool? pool;
    private GameSoundManager? sound;

    protected override void OnStart()
    {
        pool = FindFirst<ObjectPool>();
        wasAbove = Transform.Position.Y > waterLine;
    }

    protected override void OnLateUpdate()
    {
        var p = Transform.Position;
        bool above = p.Y > waterLine;
        if (above == wasAbove) return;
        wasAbove = above;
        sound ??= FindFirst<GameSoundManager>();
        sound?.Play(above ? "jump" : "splash", 0.8f);
        if (above || pool == null || splashParticle == null) return;
        var name = splashParticle.SourceName;
        var spray = pool.GetOrCreate(splashParticle, name, new Vector3(p.X, waterLine, p.Z));
        if (spray != null) pool.StartRoutine(pool.Pooltime(spray, name, particleSeconds));
    }
}
