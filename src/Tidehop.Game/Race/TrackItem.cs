using Tidehop.Engine.Audio;
using Tidehop.Engine.Loop;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics2D;
using Tidehop.Game.Audio;
using Tidehop.Game.Core;
namespace Tidehop.Game.Race;

/// <summary>
/// What coins and obstacles share: a pooled item on the track that the dolphin touches once. The touch switches
/// its collider off, frees its spawner slot, hands the dolphin the item's effect (<see cref="Deliver"/>), plays
/// the item's sound and shows a pooled effect for two seconds. Each hand-out puts the item back on its layer with
/// its collider on.
/// </summary>
public abstract class TrackItem : PoolableObject
{
    private const float ParticleSeconds = 2f;

    public ObjectPool? pool;
    public RaceManager? rman;
    public GameSoundManager? sm;
    public RoutineHandle c;
    public IObjectSource? destructionParticle;
    public AudioClip? collectSound;

    private CircleCollider2D? circle;

    /// <summary>The item's own layer, set again at every hand-out.</summary>
    protected abstract string ItemLayer { get; }

    /// <summary>The log line of a touch.</summary>
    protected abstract string TouchLogLine { get; }

    /// <summary>Gives the dolphin what the item does (a coin, a lost life).</summary>
    protected abstract void Deliver(SceneObject player);

    protected override void OnStart()
    {
        pool = FindFirst<ObjectPool>();
        rman = FindFirst<RaceManager>();
        sm = FindFirst<GameSoundManager>();
    }

    public override void ResetToDefault()
    {
        if (c.IsRunning) StopRoutine(c);
        SceneObject.Layer = RequireWorld.Layers.NameToLayer(ItemLayer);
        SetColliderEnabled(true);
    }

    protected override void OnTriggerBegin2D(Component other)
    {
        if (other.SceneObject.Layer != RequireWorld.Layers.NameToLayer(PlayerLayers.Player)) return;
        Log.Info(TouchLogLine);
        SetColliderEnabled(false);
        Transform.Parent?.SceneObject.GetComponent<ItemSpawner>()?.CollectItem();
        Deliver(other.SceneObject);
        OnCollect();
    }

    /// <summary>The touch reaction: the sound when one is set, and the pooled particle.</summary>
    public void OnCollect()
    {
        if (collectSound != null) (sm ??= FindFirst<GameSoundManager>())?.Play(collectSound.Name, 1f);
        ItemEffects.ShowParticle(pool ??= FindFirst<ObjectPool>(), destructionParticle, Transform.Position, ParticleSeconds);
    }

    private void SetColliderEnabled(bool enabled)
    {
        circle ??= SceneObject.GetComponent<CircleCollider2D>();
        if (circle != null) circle.Enabled = enabled;
    }
}
