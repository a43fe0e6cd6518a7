using System.Numerics;
using Tidehop.Engine.Loop;
using Tidehop.Engine.Objects;
using Tidehop.Game.Core;
namespace Tidehop.Game.Race;

/// <summary>
/// A marked place on a block where a coin or an obstacle may appear each time the block is handed out. It holds
/// the placed item as a child until the item is touched or the block is removed.
/// </summary>
public sealed class ItemSpawner : Component
{
    public IObjectSource? item;
    public string itemName = "";
    public SceneObject? spawned;
    public ObjectPool? pool;
    public bool pooled;

    /// <summary>Chance in percent that a respawn places the item.</summary>
    public float spawnPossibility = 100f;

    /// <summary>By chance, takes an item from the pool and places it here; the chance is drawn from
    /// <paramref name="random"/>, or from the world's shared random source when it is null.</summary>
    public void Respawn(GameRandom? random = null)
    {
        float r = (random ?? RequireWorld.Random).Range(0f, 100f);
        if (spawnPossibility < r) return;
        pool ??= FindFirst<ObjectPool>();
        if (pool == null)
        {
            Log.Error("ItemSpawner on " + SceneObject.Name + " found no ObjectPool");
            return;
        }
        spawned = pool.GetOrCreate(item, itemName);
        if (spawned == null) return;
        spawned.Transform.SetParent(Transform, keepWorldPlacement: true);
        spawned.Transform.LocalPosition = Vector3.Zero;
        pooled = false;
    }

    /// <summary>Returns the placed item, if it still exists, to the pool under its own key.</summary>
    public void CollectItem()
    {
        if (spawned == null || !SceneObject.Exists(spawned)) return;
        var item = spawned;
        spawned = null;
        pooled = true;
        pool?.PoolObject(item); // the pool that placed it (Respawn found it)
    }
}
