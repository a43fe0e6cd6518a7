using System.Collections;
using System.Numerics;
using Tidehop.Engine.Loop;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics2D;
using Tidehop.Engine.Physics3D;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Core;

/// <summary>
/// Named first-in, first-out lists of inactive scene objects. The race files objects it no longer needs here and
/// takes the oldest one back on the next request for the same key, instead of creating and destroying objects.
/// Keys are compared exactly (ordinal, case-sensitive).
/// </summary>
public sealed class ObjectPool : Component
{
    private static readonly Vector3 PrefillPosition = new(10000f, 10000f, 10000f);
    private static readonly Vector3 PrefillUiPosition = new(0f, 10000f, 0f);
    private const float PrefillSeconds = 0.5f;

    /// <summary>The filed objects per key, oldest first. Destroyed entries stay until they reach the front.</summary>
    public Dictionary<string, List<SceneObject>> pools = new(StringComparer.Ordinal);

    /// <summary>What to create and file before the race starts.</summary>
    public List<InitPoolValue> fillObjects = new();

    /// <summary>Timed-filing routines that ran to their end, ready for the next <see cref="Pooltime"/>.</summary>
    private readonly Stack<PooltimeWait> freeWaits = new();
    private readonly Dictionary<float, WaitForSeconds> waitsBySeconds = new();

    /// <summary>
    /// Pre-fill: each clone stays active far outside the playing area for half a second, so its own creation and
    /// first-frame steps run, and then joins its list. Until then requests clone their templates. All of them wait
    /// on one point; their colliders are parked out of the physics meanwhile (a pile on one point would have every
    /// pair of them walked in every step, and they could only ever touch each other), and come back when a copy is
    /// handed out.
    /// </summary>
    protected override void OnStart()
    {
        var world = RequireWorld;
        var physics2D = world.GetService<Physics2DWorld>();
        var physics3D = world.GetService<Physics3DWorld>();
        for (int line = 0; line < fillObjects.Count; line++)
        {
            var fill = fillObjects[line];
            if (fill == null || fill.ob == null)
            {
                Log.Error("Pool pre-fill line " + line + " has no object to clone" + (fill == null ? "" : " for " + fill.objectName));
                continue;
            }
            // Room for twice the pre-fill (the race may clone more when it needs them all at once), so filing
            // them back during the race does not grow the list.
            if (!pools.TryGetValue(fill.objectName, out var list)) pools[fill.objectName] = list = new List<SceneObject>();
            list.EnsureCapacity(Math.Max(16, fill.totalObjects * 2));
            for (int i = 0; i < fill.totalObjects; i++)
            {
                SceneObject clone;
                if (fill.isUI)
                {
                    clone = CloneUnderCanvas(fill.ob, fill.objectName);
                    var rect = clone.GetComponent<RectTransform>();
                    if (rect != null) rect.LocalPosition = new Vector2(PrefillUiPosition.X, PrefillUiPosition.Y);
                    else clone.Transform.LocalPosition = PrefillUiPosition;
                }
                else
                {
                    clone = world.Clone(fill.ob, PrefillPosition, Quaternion.Identity);
                    physics2D?.Park(clone);
                    physics3D?.Park(clone);
                }
                StartRoutine(Pooltime(clone, fill.objectName, PrefillSeconds));
            }
        }
    }

    /// <summary>An object for key <paramref name="name"/> at position zero; callers place it afterwards.</summary>
    public SceneObject? GetOrCreate(IObjectSource? ob, string name, bool isUI = false) =>
        GetOrCreate(ob, name, Vector3.Zero, isUI);

    /// <summary>
    /// The oldest object filed under <paramref name="name"/>, or a fresh clone of <paramref name="ob"/> when none is
    /// filed, placed at world <paramref name="position"/> and reset. Null only when nothing is filed and no template
    /// is given.
    /// </summary>
    public SceneObject? GetOrCreate(IObjectSource? ob, string name, Vector3 position, bool isUI = false)
    {
        var game = GetFromPool(name);
        if (game == null && ob != null)
            game = isUI ? CloneUnderCanvas(ob, name) : RequireWorld.Clone(ob);
        if (game == null) return null;

        var rect = isUI ? game.GetComponent<RectTransform>() : null;
        if (rect != null)
        {
            // UI rectangles are placed in canvas units, relative to the rectangle they sit in (the canvas for fresh clones).
            rect.LocalPosition = new Vector2(position.X, position.Y);
        }
        else
        {
            game.Transform.Position = position;
        }

        var poolable = game.GetComponent<PoolableObject>();
        if (poolable != null)
        {
            poolable.poolName = name;
            poolable.ResetToDefault();
        }
        else
        {
            // Every descendant is reset, switched-off parts included: they may be switched on later in play.
            game.BroadcastMessage("ResetToDefault", MessageReach.AllDescendants);
        }
        return game;
    }

    /// <summary>The oldest filed object for <paramref name="name"/>, activated and taken off the list; null when there is none or the front entry was destroyed.</summary>
    public SceneObject? GetFromPool(string name)
    {
        if (!HasPooledObjects(name)) return null;
        var list = pools[name];
        var front = list[0];
        if (SceneObject.Exists(front))
        {
            // Taken off the list before activation, so an enable hook that files the object again is served correctly.
            list.RemoveAt(0);
            front.SetActive(true);
            return front;
        }

        Log.Info("Ret is false");
        while (list.Count > 0 && !SceneObject.Exists(list[0])) list.RemoveAt(0);
        return null;
    }

    /// <summary>True when a list exists for <paramref name="name"/> and holds at least one entry (destroyed entries count).</summary>
    public bool HasPooledObjects(string name) => pools.TryGetValue(name, out var list) && list.Count > 0;

    /// <summary>Deactivates <paramref name="ob"/>, detaches it (keeping its world placement) and files it under <paramref name="name"/>.</summary>
    public void PoolObject(SceneObject ob, string name)
    {
        var parent = ob.Transform.Parent;
        string parentName = parent != null ? parent.SceneObject.Name : "";
        ob.SetActive(false);
        ob.Transform.SetParent(null, keepWorldPlacement: true);

        if (!pools.TryGetValue(name, out var list))
        {
            list = new List<SceneObject>();
            pools[name] = list;
        }
        if (!list.Contains(ob)) list.Add(ob);
        else Log.Error("Object already in pool " + name + " " + ob.Name + " - " + parentName);
    }

    /// <summary>Files <paramref name="ob"/> under the <see cref="PoolableObject.poolName"/> of its poolable component.</summary>
    public void PoolObject(SceneObject ob)
    {
        var poolable = ob.GetComponent<PoolableObject>();
        if (poolable == null)
        {
            Log.Error("Poolable object doesn't contain a poolable object component" + ob.Name);
            return;
        }
        PoolObject(ob, poolable.poolName);
    }

    /// <summary>
    /// Files <paramref name="ob"/> under <paramref name="name"/> after <paramref name="time"/> seconds of scaled game
    /// time, if it still exists. Start it on the pool. The routine is one of the pool's recycled waits: it goes back
    /// to the pool once it has run to its end, so every pickup effect is timed without allocating. Start it once and
    /// keep no reference to it.
    /// </summary>
    public IEnumerator Pooltime(SceneObject ob, string name, float time)
    {
        var wait = freeWaits.Count > 0 ? freeWaits.Pop() : new PooltimeWait(this);
        wait.Arm(ob, name, WaitFor(time));
        return wait;
    }

    /// <summary>Starts <see cref="Pooltime"/> on this pool.</summary>
    public void PoolOnTime(SceneObject ob, string name, float time) => StartRoutine(Pooltime(ob, name, time));

    /// <summary>
    /// One shared wait per duration. The scheduler reads a <see cref="WaitForSeconds"/> when it is yielded, so every
    /// running timed routine of the same duration can yield the same instance.
    /// </summary>
    private WaitForSeconds WaitFor(float seconds)
    {
        if (!waitsBySeconds.TryGetValue(seconds, out var wait))
        {
            wait = new WaitForSeconds(seconds);
            waitsBySeconds[seconds] = wait;
        }
        return wait;
    }

    /// <summary>
    /// The <see cref="Pooltime"/> routine written out by hand so it can be reused: its first step yields the wait,
    /// its second files the object (if it still exists), ends and goes back to its pool's free list. A routine
    /// stopped before its end (its owner deactivated or destroyed) is simply not reused.
    /// </summary>
    private sealed class PooltimeWait : IEnumerator
    {
        private readonly ObjectPool owner;
        private SceneObject? ob;
        private string name = "";
        private WaitForSeconds? wait;
        private int step;

        public PooltimeWait(ObjectPool owner) { this.owner = owner; }

        public object? Current { get; private set; }

        public void Arm(SceneObject target, string key, WaitForSeconds seconds)
        {
            ob = target;
            name = key;
            wait = seconds;
            step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            if (step == 0)
            {
                step = 1;
                Current = wait;
                return true;
            }
            if (step != 1) return false;

            // Finished before filing, so a routine started from the pool's hooks gets another instance.
            step = 2;
            var target = ob;
            var key = name;
            Current = null;
            ob = null;
            wait = null;
            if (SceneObject.Exists(target)) owner.PoolObject(target!, key);
            owner.freeWaits.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Destroys every filed object (at the end of the frame) and starts over with an empty map.</summary>
    public void ClearPool()
    {
        var world = RequireWorld;
        foreach (var list in pools.Values)
            for (int i = 0; i < list.Count; i++)
                if (SceneObject.Exists(list[i])) world.Destroy(list[i]);
        pools = new Dictionary<string, List<SceneObject>>(StringComparer.Ordinal);
    }

    /// <summary>One information line per key, in the map's order.</summary>
    public void PrintPools()
    {
        foreach (var pair in pools)
            Log.Info("Pool: " + pair.Key + " has > " + pair.Value.Count + " objects");
    }

    /// <summary>Clones under the first UI canvas in the loaded scenes, keeping the template's local placement.</summary>
    private SceneObject CloneUnderCanvas(IObjectSource ob, string name)
    {
        var world = RequireWorld;
        var canvas = world.FindFirst<Canvas>();
        if (canvas == null) Log.Warning("No UI canvas in the loaded scenes for pooled UI object " + name + "; cloned at the scene roots");
        return world.Clone(ob, canvas?.Transform, worldPositionStays: false);
    }
}
