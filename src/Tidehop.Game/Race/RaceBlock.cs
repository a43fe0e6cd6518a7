using System.Numerics;
using Tidehop.Game.Core;
namespace Tidehop.Game.Race;

/// <summary>
/// The root of a block of track. In its first frame after each hand-out it fills its item spawners (each by its
/// own chance); when the stream removes it, its remaining items go back to the pool.
/// </summary>
public sealed class RaceBlock : PoolableObject
{
    public RaceBlocksManager? manager;

    /// <summary>The block's extent; the chain advances by half the size of each of two neighbours.</summary>
    public Vector3 size;

    /// <summary>
    /// False after a hand-out until the block has respawned its items. A block that was never handed out (a
    /// pre-fill copy waiting to join the pool) counts as done, so it fills no spawners it would carry into the pool.
    /// </summary>
    public bool reseted = true;

    // Sized up front, when the block is built during the pool's pre-fill, so racing never grows it.
    private readonly List<ItemSpawner> spawners = new(32);

    public override void ResetToDefault()
    {
        reseted = false;
        Transform.LocalPosition = Vector3.Zero;
    }

    protected override void OnUpdate()
    {
        if (reseted) return;
        SceneObject.GetComponentsInChildren(spawners, includeInactive: false);
        var random = manager?.trackRandom;
        for (int i = 0; i < spawners.Count; i++) spawners[i].Respawn(random);
        spawners.Clear();
        reseted = true;
    }

    /// <summary>Returns the items still placed on this block's spawners to the pool, in hierarchy order.</summary>
    public void CollectAllItems()
    {
        SceneObject.GetComponentsInChildren(spawners, includeInactive: false);
        for (int i = 0; i < spawners.Count; i++) spawners[i].CollectItem();
        spawners.Clear();
    }
}
