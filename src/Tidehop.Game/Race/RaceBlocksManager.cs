using System.Numerics;
using Tidehop.Engine.Loop;
using Tidehop.Engine.Objects;
using Tidehop.Game.Core;
namespace Tidehop.Game.Race;

/// <summary>
/// Keeps the endless track: a row of <see cref="initialAmount"/> blocks drawn by weight from the table lines whose
/// distance window holds the dolphin's distance. When the dolphin nears the start of the newest block, the oldest
/// goes back to the pool with its items and a new one is attached at the far end; at most one a frame. Blocks are
/// children of this object and placed in its local space.
/// </summary>
public sealed class RaceBlocksManager : Component
{
    /// <summary>How far ahead of the dolphin the newest block's start edge must stay.</summary>
    private const float LookAhead = 20f;

    public Vector3 direction;
    public float affectSpeedDirection;
    public int initialAmount;
    public LevelBlocks blocks = new();
    public Vector3 lastSpawnPosition;
    public ObjectPool? pool;
    public List<RaceBlock> spawnedBlocks = new();
    public PlayerController? player;
    public int totalProb;

    /// <summary>
    /// Where the stream's two draws (and its blocks' item chances) come from: null for the world's shared random
    /// source, as in every race but the daily sea, which sets a source seeded from the date before the race starts.
    /// </summary>
    public GameRandom? trackRandom;

    private readonly List<RaceBlockItem> eligible = new();

    protected override void OnStart()
    {
        player = FindFirst<PlayerController>();
        spawnedBlocks = new List<RaceBlock>();
        pool = FindFirst<ObjectPool>();
        if (player == null) Log.Error("RaceBlocksManager found no PlayerController; the track does not advance");
        if (pool == null)
        {
            Log.Error("RaceBlocksManager found no ObjectPool; no track is built");
            return;
        }
        for (int i = 0; i < initialAmount; i++) SpawnBlock();
    }

    protected override void OnUpdate()
    {
        if (player == null || player.isDead) return;
        if (initialAmount >= 2 && spawnedBlocks.Count >= initialAmount)
        {
            float px = player.Transform.Position.X;
            float qx = spawnedBlocks[initialAmount - 1].Transform.Position.X;
            float sx = spawnedBlocks[initialAmount - 2].size.X;
            if (px + LookAhead > qx - 0.5f * sx)
            {
                RemoveBlock();
                SpawnBlock();
            }
        }

        var step = direction * (player.speed * affectSpeedDirection * Clock.DeltaTime);
        if (step == Vector3.Zero) return;
        for (int i = 0; i < spawnedBlocks.Count; i++)
            spawnedBlocks[i].Transform.LocalPosition += step;
    }

    /// <summary>The weighted draw among the lines eligible at the dolphin's distance; null when none is eligible.</summary>
    public RaceBlockItem? GetBlock()
    {
        float d = player != null ? player.distance : 0f;
        eligible.Clear();
        // Room for every line at once: more lines become eligible as the race goes on, and growing the list then
        // would allocate in the middle of a race.
        if (eligible.Capacity < blocks.Count) eligible.Capacity = blocks.Count;
        totalProb = 0;
        for (int i = 0; i < blocks.Count; i++)
        {
            var line = blocks[i];
            if (line == null || !line.IsEligible(d)) continue;
            eligible.Add(line);
            totalProb += line.probability;
        }

        var random = trackRandom ?? RequireWorld.Random;
        int a = random.Range(0, totalProb);
        int b = random.Range(0, eligible.Count);
        int running = 0;
        for (int i = 0; i < eligible.Count; i++)
        {
            running += eligible[i].probability;
            if (running > a)
            {
                var chosen = eligible[i];
                eligible.Clear();
                return chosen;
            }
        }
        var uniform = eligible.Count > 0 ? eligible[b] : null;
        eligible.Clear();
        return uniform;
    }

    /// <summary>Draws a line, takes its block from the pool and attaches it at the end of the chain.</summary>
    public void SpawnBlock()
    {
        var line = GetBlock();
        if (line?.block == null)
        {
            Log.Error("No block table line is eligible at distance " + (player != null ? player.distance : 0f) + "; the track ends here");
            return;
        }
        var obj = pool!.GetOrCreate(line.block, line.block.SourceName);
        var block = obj?.GetComponent<RaceBlock>();
        if (block == null)
        {
            Log.Error("Block " + line.block.SourceName + " has no RaceBlock at its root");
            if (obj != null) pool.PoolObject(obj, line.block.SourceName);
            return;
        }
        block.manager = this;
        block.Transform.SetParent(Transform, keepWorldPlacement: true);
        if (spawnedBlocks.Count > 0)
        {
            var newest = spawnedBlocks[spawnedBlocks.Count - 1];
            lastSpawnPosition = newest.Transform.LocalPosition + newest.size / 2f;
        }
        block.Transform.LocalPosition = lastSpawnPosition + block.size / 2f;
        spawnedBlocks.Add(block);
    }

    /// <summary>Returns the oldest block and the items still on it to the pool.</summary>
    public void RemoveBlock()
    {
        if (spawnedBlocks.Count == 0) return;
        var oldest = spawnedBlocks[0];
        oldest.CollectAllItems();
        pool?.PoolObject(oldest.SceneObject);
        spawnedBlocks.RemoveAt(0);
    }
}
