using Tidehop.Engine.Audio;
using Tidehop.Engine.Loop;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics2D;
using Tidehop.Game.Audio;
using Tidehop.Game.Core;
using System.Collections;
using System.Numerics;

namespace Tidehop.Game.Race;

/// <summary>
/// A coin on the track. Touched by the dolphin it goes back to the pool, gives the dolphin <see cref="totalCoins"/>
/// through the named message "AddCoin", plays its sound and shows a pooled pickup effect for two seconds.
/// </summary>
public sealed class CoinBehavior : PoolableObject
{
    public const string Layer = "COIN";
    private const float ParticleSeconds = 2f;

    public ObjectPool? pool;
    public RaceManager? rman;
    public GameSoundManager? sm;
    public RoutineHandle c;
    public int totalCoins = 1;
    public IObjectSource? destructionParticle;
    public AudioClip? collectSound;

    private CircleCollider2D? circle;

    protected override void OnStart()
    {
        pool = FindFirst<ObjectPool>();
        rman = FindFirst<RaceManager>();
        sm = FindFirst<GameSoundManager>();
    }

    public override void ResetToDefault()
    {
        if (c.IsRunning) StopRoutine(c);
        SceneObject.Layer = RequireWorld.Layers.NameToLayer(Layer);
        circle ??= SceneObject.GetComponent<CircleCollider2D>();
        if (circle != null) circle.Enabled = true;
    }

    protected override void OnTriggerBegin2D(Component other)
    {
        if (other.SceneObject.Layer != RequireWorld.Layers.NameToLayer(PlayerLayers.Player)) return;
        Log.Info("Collision");
        circle ??= SceneObject.GetComponent<CircleCollider2D>();
        if (circle != null) circle.Enabled = false;
        Transform.Parent?.SceneObject.GetComponent<ItemSpawner>()?.CollectItem();
        other.SceneObject.BroadcastMessage("AddCoin", totalCoins);
        OnCollect();
    }

    /// <summary>The pickup reaction: the sound and the pooled particle.</summary>
    public void OnCollect()
    {
        if (collectSound != null) (sm ??= FindFirst<GameSoundManager>())?.Play(collectSound.Name, 1f);
        ItemEffects.ShowParticle(pool ??= FindFirst<ObjectPool>(), destructionParticle, Transform.Position, ParticleSeconds);
    }

    /// <summary>Flies the coin towards its parent's origin while shrinking it; nothing starts it during a race.</summary>
    public IEnumerator MoveToHUD()
    {
        var target = new Vector3(0.35f, 0.35f, 0.35f);
        for (int i = 0; i < 50; i++)
        {
            Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, Vector3.Zero, 0.15f);
            Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, target, 0.1f);
            yield return Wait.EndOfFrame;
        }
    }
}
