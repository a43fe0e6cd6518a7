using System.Numerics;
using Tidehop.Engine.Audio;
using Tidehop.Engine.Loop;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics2D;
using Tidehop.Game.Audio;
using Tidehop.Game.Core;

namespace Tidehop.Game.Race;

/// <summary>
/// A danger on the track. It moves at its own <see cref="velocity"/>; touched by the dolphin it goes back to the
/// pool, costs the dolphin a life through the named message "OnImpact", plays its sound (if any) and shows a
/// pooled effect for two seconds.
/// </summary>
public sealed class ObstacleBehavior : PoolableObject
{
    public const string Layer = "OBSTACLES";
    private const float ParticleSeconds = 2f;

    public ObjectPool? pool;
    public RaceManager? rman;
    public RoutineHandle c;
    public GameSoundManager? sm;
    public IObjectSource? destructionParticle;
    public AudioClip? collectSound;
    public Vector3 velocity;
    public Rigidbody2D? rbd;

    private CircleCollider2D? circle;

    protected override void OnStart()
    {
        pool = FindFirst<ObjectPool>();
        rman = FindFirst<RaceManager>();
        sm = FindFirst<GameSoundManager>();
        rbd = SceneObject.GetComponent<Rigidbody2D>();
    }

    public override void ResetToDefault()
    {
        if (c.IsRunning) StopRoutine(c);
        SceneObject.Layer = RequireWorld.Layers.NameToLayer(Layer);
        circle ??= SceneObject.GetComponent<CircleCollider2D>();
        if (circle != null) circle.Enabled = true;
    }

    protected override void OnUpdate()
    {
        if (rbd != null) rbd.Velocity = new Vector2(velocity.X, velocity.Y);
    }

    protected override void OnTriggerBegin2D(Component other)
    {
        if (other.SceneObject.Layer != RequireWorld.Layers.NameToLayer(PlayerLayers.Player)) return;
        Log.Info("Obstacle Collision");
        circle ??= SceneObject.GetComponent<CircleCollider2D>();
        if (circle != null) circle.Enabled = false;
        Transform.Parent?.SceneObject.GetComponent<ItemSpawner>()?.CollectItem();
        other.SceneObject.BroadcastMessage("OnImpact");
        OnCollect();
    }

    /// <summary>The contact reaction: the sound when one is set, and the pooled particle.</summary>
    public void OnCollect()
    {
        if (collectSound != null) (sm ??= FindFirst<GameSoundManager>())?.Play(collectSound.Name, 1f);
        ItemEffects.ShowParticle(pool ??= FindFirst<ObjectPool>(), destructionParticle, Transform.Position, ParticleSeconds);
    }
}
