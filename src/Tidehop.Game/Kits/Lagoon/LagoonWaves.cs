using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Game.Kits;
namespace Tidehop.Game.Kits.Lagoon;

/// <summary>
/// The lagoon's wave driver: places each spawned creature at its whirlpool, heading for the pearl, and sends the
/// next wave once the last one has finished spawning and either its wave time has run out or every creature
/// has left. After the last wave the level starts over, so the lagoon never empties for good.
/// </summary>
public sealed class LagoonWaves : WaveManager
{
    /// <summary>Creature templates by base kind: the enemy's value for the first seven, then (value − 7) / 5 for the variants.</summary>
    public IObjectSource?[] kinds = new IObjectSource?[7];
    public Vector3[] spawnPoints = Array.Empty<Vector3>();
    public Vector3[] goalPoints = Array.Empty<Vector3>();
    public Transform? hunter;
    public Transform? creatures;
    public float firstWaveDelay = 0.5f;

    private readonly List<SeaCreature> live = new(64);
    private float delay;
    private bool started;

    /// <summary>Creatures now in the lagoon.</summary>
    public int Alive { get; private set; }

    /// <summary>Creatures that reached the pearl so far.</summary>
    public int ReachedGoal { get; private set; }

    /// <summary>Rounds of the whole level completed.</summary>
    public int Rounds { get; private set; }

    protected override void OnStart() => delay = firstWaveDelay;

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        KeepApart(dt);
        if (!started)
        {
            delay -= dt;
            if (delay > 0f) return;
            started = true;
            WaveSpawn();
            return;
        }
        // The kit leaves the countdown to its driver.
        if (waveTimer > 0f) waveTimer -= dt;
        if (!canSendNext || (waveTimer > 0f && Alive > 0)) return;
        if (currentWave >= waves.Count)
        {
            currentWave = 0;
            Rounds++;
        }
        OnNextWave();
        WaveSpawn();
    }

    public override void SpawnEnemy(int enemyID, int spawn, int goal)
    {
        int baseKind = enemyID < 7 ? enemyID : (enemyID - 7) / 5;
        int variant = enemyID < 7 ? -1 : (enemyID - 7) % 5;
        var template = (uint)baseKind < (uint)kinds.Length ? kinds[baseKind] : null;
        if (template == null || spawnPoints.Length == 0 || goalPoints.Length == 0) return;
        var random = RequireWorld.Random;
        var at = spawnPoints[Math.Clamp(spawn, 0, spawnPoints.Length - 1)] + new Vector3(random.Range(-0.3f, 0.3f), random.Range(-0.3f, 0.3f), 0f);
        var obj = RequireWorld.Clone(template, at, Quaternion.Identity, creatures);
        var creature = obj.GetComponent<SeaCreature>();
        if (creature == null) return;
        creature.goal = goalPoints[Math.Clamp(goal, 0, goalPoints.Length - 1)];
        creature.hunter = hunter;
        creature.owner = this;
        // Variants: _Fast, _Fast_Heavy, _Heavy, _Super_Heavy, _Boss.
        float size = variant switch { 1 => 1.15f, 2 => 1.2f, 3 => 1.35f, 4 => 1.6f, _ => 1f };
        float pace = variant switch { 0 => 1.45f, 1 => 1.2f, 2 => 0.85f, 3 => 0.7f, 4 => 0.75f, _ => 1f };
        creature.speed *= pace;
        if (variant == 4) creature.brave = true;
        obj.Transform.LocalScale = new Vector3(size, size, 1f);
        creature.radius *= size;
        live.Add(creature);
        Alive++;
    }

    /// <summary>Nudges creatures that overlap apart, a little each frame, so a pack spreads out instead of stacking up.</summary>
    private void KeepApart(float dt)
    {
        float share = MathF.Min(1f, dt * 6f) * 0.5f;
        for (int i = 0; i < live.Count; i++)
        {
            var a = live[i];
            var pa = a.Transform.Position;
            for (int j = i + 1; j < live.Count; j++)
            {
                var b = live[j];
                var pb = b.Transform.Position;
                var d = new Vector2(pa.X - pb.X, pa.Y - pb.Y);
                float gap = a.radius + b.radius, distance = d.Length();
                if (distance >= gap) continue;
                var away = distance > 1e-4f ? d / distance : new Vector2(1f, 0f);
                var push = new Vector3(away * ((gap - distance) * share), 0f);
                a.Agent?.Move(push);
                b.Agent?.Move(-push);
                pa = a.Transform.Position;
            }
        }
    }

    internal void OnCreatureHome(SeaCreature creature) => ReachedGoal++;

    internal void OnCreatureGone(SeaCreature creature)
    {
        if (live.Remove(creature) && Alive > 0) Alive--;
    }
}
