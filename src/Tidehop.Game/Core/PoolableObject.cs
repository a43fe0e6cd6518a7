using Tidehop.Engine.Objects;

namespace Tidehop.Game.Core;

/// <summary>Base of pooled components: remembers the key the object was handed out under and resets itself at every hand-out.</summary>
public class PoolableObject : Component
{
    /// <summary>The key under which the object goes back to the pool; set by <see cref="ObjectPool.GetOrCreate(IObjectSource?, string, System.Numerics.Vector3, bool)"/> on every hand-out.</summary>
    public string poolName = "";

    /// <summary>Called on every hand-out; subclasses restore their initial state here.</summary>
    public virtual void ResetToDefault() { }

    /// <summary>Files this object back in the scene's pool under <see cref="poolName"/>.</summary>
    public void PoolMe()
    {
        var pool = FindFirst<ObjectPool>();
        if (pool == null)
        {
            Log.Error("No ObjectPool in the loaded scenes to take back " + SceneObject.Name);
            return;
        }
        pool.PoolObject(SceneObject);
    }
}
