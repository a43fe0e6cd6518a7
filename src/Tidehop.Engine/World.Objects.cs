using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Scenes;

namespace Tidehop.Engine;

/// <summary>Creating, cloning and destroying objects and components: the calls game code makes.</summary>
public sealed partial class World
{
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<SceneObject> destroyWork = new();
    private readonly List<Component> componentDestroyWork = new();


    /// <summary>Creates a live object at the roots of the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        RefuseWhileDrawing("created");
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent, keepWorldPlacement: false);
        else TargetScene.Add(obj);
        return obj;
    }

    private Scene TargetScene => buildingScene ?? Scenes.ActiveScene;
    private Scene? buildingScene;

    /// <summary>Clones a template or live object at the source's own placement, at the roots of the active scene.</summary>
    public SceneObject Clone(IObjectSource source) => Clone(source, null, worldPositionStays: false);

    /// <summary>Clones under <paramref name="parent"/> (null: scene roots). Without <paramref name="worldPositionStays"/> the source's local placement is kept relative to the parent.</summary>
    public SceneObject Clone(IObjectSource source, Transform? parent, bool worldPositionStays = false)
    {
        RefuseWhileDrawing("created");
        var copy = source.CreateDetachedCopy();
        copy.Name = source.SourceName + "(Clone)";
        Place(copy, parent, worldPositionStays);
        return copy;
    }

    /// <summary>Clones at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Clone(IObjectSource source, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        RefuseWhileDrawing("created");
        var copy = source.CreateDetachedCopy();
        copy.Name = source.SourceName + "(Clone)";
        if (parent == null)
        {
            copy.Transform.LocalPosition = position;
            copy.Transform.LocalRotation = rotation;
            TargetScene.Add(copy);
        }
        else
        {
            // Place before going live so creation hooks see the final placement.
            copy.Transform.SetParent(parent, keepWorldPlacement: false);
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        }
        return copy;
    }

    private void Place(SceneObject copy, Transform? parent, bool worldPositionStays)
    {
        if (parent == null) TargetScene.Add(copy);
        else copy.Transform.SetParent(parent, worldPositionStays);
    }

    /// <summary>Marks an object (its root) to survive replacing scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj) => Scenes.MarkPersistent(obj);

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || destroyQueue.Contains(obj)) return;
        destroyQueue.Add(obj);
    }

    /// <summary>Destroys a component at the end of this frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed || componentDestroyQueue.Contains(component)) return;
        componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys at once: disable hooks, then destruction hooks, then the object is gone.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        // A hook run by this destruction may ask for it again (a child destroying its parent): once is enough.
        if (obj.IsDestroyed || obj.IsBeingDestroyed) return;
        RefuseWhileDrawing("destroyed");
        if (obj.World == null) { DestroyDetached(obj); return; }
        MarkBeingDestroyedRecursive(obj);
        NotifyDisabledRecursive(obj);
        NotifyDestroyedRecursive(obj);
        // Marked destroyed before it leaves its parent: moving to the roots must not re-activate it (a child of
        // an inactive parent would otherwise get its enable and creation hooks on the way out).
        MarkDestroyedRecursive(obj);
        var parent = obj.Transform.Parent;
        if (parent != null) obj.Transform.SetParent(null, keepWorldPlacement: false);
        obj.Scene?.RemoveRoot(obj);
    }

    private static void MarkBeingDestroyedRecursive(SceneObject obj)
    {
        obj.IsBeingDestroyed = true;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkBeingDestroyedRecursive(children[i].SceneObject);
    }

    public void DestroyImmediate(Component component)
    {
        if (component.IsDestroyed) return;
        RefuseWhileDrawing("destroyed");
        var obj = component.SceneObject;
        if (component.IsEnabledRaised) { component.IsEnabledRaised = false; Call(component, static c => c.OnDisabled(), "disable hook"); }
        if (component.IsAwake && !component.IsDestroyRaised)
        {
            component.IsDestroyRaised = true;
            Call(component, static c => c.OnDestroyed(), "destruction hook");
        }
        Routines.StopAll(component);
        Unregister(component);
        component.MarkDestroyed();
        obj.RemoveComponentInternal(component);
        MarkHoles(component);
    }

    internal static void DestroyDetached(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.Components) c.MarkDestroyed();
        foreach (var child in obj.Transform.Children) DestroyDetached(child.SceneObject);
    }

    internal void SetBuildingScene(Scene? scene) => buildingScene = scene;

    internal Scene? BuildingScene => buildingScene;
}
