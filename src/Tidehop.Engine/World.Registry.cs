using System.Runtime.InteropServices;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Scenes;

namespace Tidehop.Engine;

/// <summary>The per-type registries of live components and the scene searches that answer from them.</summary>
public sealed partial class World
{
    private readonly Dictionary<Type, List<Component>> registry = new();
    // The same lists by type slot, for the searches by type parameter (hooks and systems search every frame).
    private List<Component>?[] registrySlots = new List<Component>?[64];
    private static readonly List<Component> noComponents = new();
    private readonly Dictionary<Type, Type[]> typeChains = new();
    private readonly List<Transform> chainA = new();
    private readonly List<Transform> chainB = new();
    private readonly Dictionary<Type, object> comparers = new();


    /// <summary>
    /// The first component of type <typeparamref name="T"/> (subclasses included) on an active object in the
    /// loaded scenes: scene load order first, then hierarchy order. Allocates nothing.
    /// </summary>
    public T? FindFirst<T>() where T : class
    {
        var list = Registered<T>();
        Component? best = null;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.SceneObject.ActiveInHierarchy || c.IsDestroyed) continue;
            if (best == null || CompareOrder(c, best) < 0) best = c;
        }
        return best as T;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on active objects to <paramref name="results"/>, in search order.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        var list = Registered<T>();
        int start = results.Count;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.SceneObject.ActiveInHierarchy && !c.IsDestroyed) results.Add((c as T)!);
        }
        if (results.Count - start < 2) return;
        // The registry is usually in search order already (objects are mostly made in hierarchy order), so one
        // pass checks before sorting. Sorted through a stored Comparison: an IComparer sort allocates a delegate.
        var found = CollectionsMarshal.AsSpan(results).Slice(start);
        var order = ComparisonFor<T>();
        for (int i = 1; i < found.Length; i++)
        {
            if (order(found[i - 1], found[i]) <= 0) continue;
            found.Sort(order);
            return;
        }
    }

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        FindAll(list);
        return list;
    }

    /// <summary>Number of components of type <typeparamref name="T"/> on active objects.</summary>
    public int CountActive<T>() where T : class
    {
        var list = Registered<T>();
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (list[i].SceneObject.ActiveInHierarchy && !list[i].IsDestroyed) n++;
        return n;
    }

    /// <summary>Every live component of type <typeparamref name="T"/>, active or not, in no particular order (for systems).</summary>
    public IReadOnlyList<Component> AllOfType<T>() where T : class => Registered<T>();

    /// <summary>The registry's list of <typeparamref name="T"/> (an empty one when none was ever registered); callers only read it.</summary>
    internal List<Component> Registered<T>() where T : class
    {
        int slot = TypeSlot<T>.Number;
        var slots = registrySlots;
        return ((uint)slot < (uint)slots.Length ? slots[slot] : null) ?? noComponents;
    }

    /// <summary>Finds an active object by name, in search order.</summary>
    public SceneObject? FindObject(string name)
    {
        var scenes = new List<Scene>();
        Scenes.CollectSearchOrder(scenes);
        foreach (var scene in scenes)
            foreach (var root in scene.RootObjects)
            {
                var found = FindByName(root, name);
                if (found != null) return found;
            }
        return null;
    }

    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindByName(child.SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Number of live (not destroyed) objects in every loaded scene, active or not.</summary>
    public int CountObjects()
    {
        var scenes = new List<Scene>();
        Scenes.CollectSearchOrder(scenes);
        int n = 0;
        foreach (var s in scenes) foreach (var r in s.RootObjects) n += CountTree(r);
        return n;
    }

    private static int CountTree(SceneObject obj)
    {
        int n = 1;
        foreach (var c in obj.Transform.Children) n += CountTree(c.SceneObject);
        return n;
    }

    private sealed class OrderComparer<T> : IComparer<T> where T : class
    {
        private readonly World world;
        public OrderComparer(World world) { this.world = world; }
        public int Compare(T? x, T? y) => world.CompareOrder((x as Component)!, (y as Component)!);
    }

    private Comparison<T> ComparisonFor<T>() where T : class
    {
        if (!comparers.TryGetValue(typeof(T), out var c)) comparers[typeof(T)] = c = (Comparison<T>)new OrderComparer<T>(this).Compare;
        return (Comparison<T>)c;
    }

    /// <summary>Search order of two components: scene order, then hierarchy (pre-order), then order on the object.</summary>
    internal int CompareOrder(Component a, Component b)
    {
        if (a == b) return 0;
        var oa = a.SceneObject;
        var ob = b.SceneObject;
        if (oa == ob) return oa.ComponentList.IndexOf(a).CompareTo(oa.ComponentList.IndexOf(b));
        var ra = oa.Transform.Root.SceneObject;
        var rb = ob.Transform.Root.SceneObject;
        if (ra.Scene != rb.Scene)
        {
            int sa = Scenes.SearchIndexOf(ra.Scene), sb = Scenes.SearchIndexOf(rb.Scene);
            if (sa != sb) return sa.CompareTo(sb);
        }
        chainA.Clear(); chainB.Clear();
        for (var t = oa.Transform; t != null; t = t.Parent) chainA.Add(t);
        for (var t = ob.Transform; t != null; t = t.Parent) chainB.Add(t);
        int ia = chainA.Count - 1, ib = chainB.Count - 1;
        while (ia >= 0 && ib >= 0 && chainA[ia] == chainB[ib]) { ia--; ib--; }
        if (ia < 0) return -1; // a is an ancestor of b
        if (ib < 0) return 1;
        return chainA[ia].SiblingIndex.CompareTo(chainB[ib].SiblingIndex);
    }


    private void Register(Component c)
    {
        SearchVersion++;
        foreach (var type in ChainOf(c.GetType()))
        {
            if (!registry.TryGetValue(type, out var list))
            {
                registry[type] = list = new List<Component>();
                TypeSlot.Put(ref registrySlots, TypeSlot.Of(type), list);
            }
            list.Add(c);
        }
    }

    private void Unregister(Component c)
    {
        SearchVersion++;
        foreach (var type in ChainOf(c.GetType()))
            if (registry.TryGetValue(type, out var list)) list.Remove(c);
    }

    private Type[] ChainOf(Type type)
    {
        if (typeChains.TryGetValue(type, out var chain)) return chain;
        var types = new List<Type>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType) types.Add(t);
        foreach (var i in type.GetInterfaces()) types.Add(i);
        return typeChains[type] = types.ToArray();
    }
}
