using Tidehop.Engine.Objects;

namespace Tidehop.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    // Root positions are asked for by every ordered search (sorting compares them); they are renumbered lazily
    // after a change instead of searching the list on every call.
    private bool rootIndicesStale;

    internal Scene(string name, World? world) { Name = name; World = world; }

    public string Name { get; }

    public World? World { get; }

    /// <summary>True while the scene is loaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>Order in which the scene was loaded; scene searches visit scenes by it.</summary>
    internal long LoadOrder;

    public IReadOnlyList<SceneObject> RootObjects => roots;

    /// <summary>
    /// Creates an object at the scene's roots. While the scene is being built the object stays detached (its
    /// hooks wait until the whole scene is built); in a loaded scene it goes live at once.
    /// </summary>
    public SceneObject CreateObject(string name)
    {
        var obj = new SceneObject(name);
        Add(obj);
        return obj;
    }

    /// <summary>Adds a root object (detached ones go live when the scene is loaded).</summary>
    public void Add(SceneObject obj)
    {
        (obj.World ?? (IsLoaded ? World : null))?.RefuseWhileDrawing("placed in a scene");
        if (obj.Transform.Parent != null) obj.Transform.SetParent(null);
        obj.Scene?.RemoveRoot(obj);
        obj.SetSceneRecursive(this);
        AddRoot(obj);
        if (IsLoaded && World != null && obj.World == null) World.MakeLive(obj);
    }

    internal int IndexOfRoot(SceneObject obj)
    {
        if (rootIndicesStale)
        {
            for (int i = 0; i < roots.Count; i++) roots[i].CachedRootIndex = i;
            rootIndicesStale = false;
        }
        int index = obj.CachedRootIndex;
        return (uint)index < (uint)roots.Count && roots[index] == obj ? index : roots.IndexOf(obj);
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj))
        {
            roots.Add(obj);
            rootIndicesStale = true;
            if (World != null) World.SearchVersion++;
        }
        obj.Scene = this;
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (roots.Remove(obj))
        {
            rootIndicesStale = true;
            if (World != null) World.SearchVersion++;
        }
    }

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!roots.Remove(obj)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
        rootIndicesStale = true;
        if (World != null) World.SearchVersion++;
    }

    /// <summary>Finds a root object by name.</summary>
    public SceneObject? FindRoot(string name)
    {
        foreach (var r in roots) if (r.Name == name) return r;
        return null;
    }

    public override string ToString() => $"Scene {Name}";
}
