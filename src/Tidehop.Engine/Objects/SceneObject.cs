using Tidehop.Engine.Scenes;

namespace Tidehop.Engine.Objects;

/// <summary>
/// A node of a scene: name, tag, layer, active flag, a <see cref="Transform"/> and components. A new object is
/// detached (not in any world) until it is placed in a scene or under a live object; components added while it
/// is detached get their hooks only once it goes live, so builders can fill settings first.
/// </summary>
public sealed class SceneObject : IObjectSource
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;

    /// <summary>Creates a detached object, optionally under <paramref name="parent"/> (live if the parent is).</summary>
    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent != null) Transform.SetParent(parent.Transform, keepWorldPlacement: false);
    }

    public string Name { get; set; }

    /// <summary>Free-form tag; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer number (0 to 31) from the world's layer table.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are numbered 0 to 31.");
            if (value == layer) return;
            layer = value;
            Transform.Watcher?.TransformChanged();
        }
    }

    public Transform Transform { get; }

    /// <summary>The world the object lives in; null while detached.</summary>
    public World? World { get; internal set; }

    /// <summary>The scene that holds this object's root; null while detached.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Set while its (or an ancestor's) immediate destruction runs the hooks, before it is marked destroyed.</summary>
    internal bool IsBeingDestroyed;

    /// <summary>True while the object is not destroyed. Use this for references that may be gone.</summary>
    public static bool Exists(SceneObject? obj) => obj != null && !obj.IsDestroyed;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>Components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    internal List<Component> ComponentList => components;

    /// <summary>Rises whenever a component is added or removed, so caches of the component list know to rebuild.</summary>
    internal int ComponentVersion;

    /// <summary>Routines running for components of this object, so stopping them on deactivation can skip the search.</summary>
    internal int RunningRoutines;

    /// <summary>The UI components of this object as the UI pass keeps them; null until a UI pass has seen it.</summary>
    internal UI.UiNode? UiNode;

    internal int RootIndex => Scene?.IndexOfRoot(this) ?? 0;

    /// <summary>This object's position among its scene's roots as last numbered by the scene; checked before use.</summary>
    internal int CachedRootIndex = -1;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        World?.RefuseWhileDrawing("activated or deactivated");
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    // ---- components ----------------------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a constructed component. Hooks run at once when the object is live and active.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (component.SceneObject != null) throw new InvalidOperationException("A component belongs to one object only.");
        World?.RefuseWhileDrawing("given components");
        component.SceneObject = this;
        component.RefreshRunning();
        component.Hooks = HookMasks.For(component.GetType());
        components.Add(component);
        ComponentVersion++;
        if (World != null) World.SearchVersion++;
        if (UiNode != null || component is UI.RectTransform or UI.Canvas) UI.UiChanges.Bump(this);
        World?.OnComponentAdded(component);
        return component;
    }

    public Component AddComponent(Type type) => AddComponent<Component>((Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException($"Cannot create {type}.")));

    /// <summary>First component of type <typeparamref name="T"/> (or a subclass or implementer) on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T match && !components[i].IsDestroyed) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T match && !components[i].IsDestroyed) results.Add(match);
    }

    /// <summary>First match on this object or its descendants, depth first in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Adds every match on this object and its descendants, in hierarchy order, to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>First match on this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ---- messages -------------------------------------------------------------------------------------------

    /// <summary>Calls the method <paramref name="method"/> (no argument) on every component of this object and its active descendants that has one.</summary>
    public void BroadcastMessage(string method) => MessageDispatcher.Broadcast(this, method, MessageReach.ActiveDescendants);

    /// <summary>Calls <paramref name="method"/> (no argument) on this object and the descendants that <paramref name="reach"/> names; no receiver is required.</summary>
    public void BroadcastMessage(string method, MessageReach reach) => MessageDispatcher.Broadcast(this, method, reach);

    /// <summary>Calls <paramref name="method"/>(<paramref name="argument"/>) on this object and its active descendants; no receiver is required.</summary>
    public void BroadcastMessage<TArg>(string method, TArg argument) => MessageDispatcher.Broadcast(this, method, argument, MessageReach.ActiveDescendants);

    /// <summary>Calls <paramref name="method"/>(<paramref name="argument"/>) on this object and the descendants that <paramref name="reach"/> names.</summary>
    public void BroadcastMessage<TArg>(string method, TArg argument, MessageReach reach) => MessageDispatcher.Broadcast(this, method, argument, reach);

    /// <summary>Calls <paramref name="method"/> on this object's components only.</summary>
    public void SendMessage(string method) => MessageDispatcher.Send(this, method);

    public void SendMessage<TArg>(string method, TArg argument) => MessageDispatcher.Send(this, method, argument);

    // ---- lifetime -------------------------------------------------------------------------------------------

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy() { if (World != null) World.Destroy(this); else World.DestroyDetached(this); }

    string IObjectSource.SourceName => Name;

    SceneObject IObjectSource.CreateDetachedCopy() => ObjectCloner.Clone(this);

    public override string ToString() => Name;

    // ---- hierarchy plumbing -----------------------------------------------------------------------------------

    internal void DetachFromSceneRoots() => Scene?.RemoveRoot(this);

    internal void SetRootIndex(int index) => Scene?.MoveRoot(this, index);

    internal void OnParentChanged(Transform? oldParent, Transform? newParent)
    {
        if (newParent == null)
        {
            // Back to the roots of the scene it was in (or of its old parent's scene).
            var scene = Scene ?? oldParent?.SceneObject.Scene;
            if (scene != null) scene.AddRoot(this);
        }
        else
        {
            var parentObj = newParent.SceneObject;
            SetSceneRecursive(parentObj.Scene);
            if (parentObj.World != null && World == null) parentObj.World.MakeLive(this);
        }
        RefreshActiveInHierarchy();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.SetSceneRecursive(scene);
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = activeSelf && (parent == null || parent.SceneObject.ActiveInHierarchy);
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            for (int i = 0; i < components.Count; i++) components[i].RefreshRunning();
            UI.UiChanges.BumpIfUi(this);
            if (World != null) World.SearchVersion++;
            if (World != null && !IsDestroyed)
            {
                if (now) World.OnObjectActivated(this);
                else World.OnObjectDeactivated(this);
            }
        }
        // Children may differ even when this object did not change (e.g. after re-parenting).
        if (World != null) { World.RefreshChildrenActive(this); return; }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActiveInHierarchy();
    }

    internal void RemoveComponentInternal(Component component)
    {
        if (!components.Remove(component)) return;
        ComponentVersion++;
        if (World != null) World.SearchVersion++;
        UI.UiChanges.BumpIfUi(this);
    }
}
