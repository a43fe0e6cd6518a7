using Tidehop.Engine.Objects;

namespace Tidehop.Engine;

/// <summary>
/// The hooks of the object life cycle: bringing detached trees to life, activation and deactivation, enable
/// and disable, and the destruction hooks, each walked over a copy since hooks may change what is walked.
/// </summary>
public sealed partial class World
{
    /// <summary>Brings a detached tree to life: registers its components, then runs creation and enable hooks of its active objects in hierarchy order.</summary>
    internal void MakeLive(SceneObject root)
    {
        AttachRecursive(root);
        ActivateRecursive(root);
    }

    /// <summary>
    /// Brings a loaded scene's roots to life: every component of every root joins the registries first, so a
    /// creation hook's scene search finds a service placed later in the same scene instead of making another;
    /// then the roots' hooks run root by root in hierarchy order.
    /// </summary>
    internal void MakeLive(List<SceneObject> roots)
    {
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].World == null && !roots[i].IsDestroyed) AttachRecursive(roots[i]);
        // A hook may destroy or move a later root; activation skips what is gone and does nothing twice.
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].World == this && !roots[i].IsDestroyed) ActivateRecursive(roots[i]);
    }

    private void AttachRecursive(SceneObject obj)
    {
        // A live object moved under a detached one is registered already, and so is everything under it.
        if (obj.World == this) return;
        obj.World = this;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            comps[i].RefreshRunning();
            // Changes made while the tree was built were not counted (it had no world): count its arrival.
            if (comps[i] is UI.RectTransform or UI.Canvas) UiVersion++;
            Register(comps[i]);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) AttachRecursive(children[i].SceneObject);
    }

    private void ActivateRecursive(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        OnObjectActivated(obj);
        int start = SnapshotChildren(obj);
        try { for (int i = start; i < childScratch.Count; i++) ActivateRecursive(childScratch[i].SceneObject); }
        finally { childScratch.RemoveRange(start, childScratch.Count - start); }
    }

    // Hooks may destroy, add or move components and children while a list of them is walked, so walks that run
    // hooks go over a copy. One shared list each, used as a stack (walks nest), so nothing is allocated.
    private readonly List<Component> componentScratch = new();
    private readonly List<Transform> childScratch = new();

    /// <summary>Refreshes the active state of a live object's children over a copy: their hooks may destroy or move siblings.</summary>
    internal void RefreshChildrenActive(SceneObject obj)
    {
        int start = SnapshotChildren(obj);
        try { for (int i = start; i < childScratch.Count; i++) childScratch[i].SceneObject.RefreshActiveInHierarchy(); }
        finally { childScratch.RemoveRange(start, childScratch.Count - start); }
    }

    private int SnapshotComponents(SceneObject obj)
    {
        int start = componentScratch.Count;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++) componentScratch.Add(comps[i]);
        return start;
    }

    private int SnapshotChildren(SceneObject obj)
    {
        int start = childScratch.Count;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) childScratch.Add(children[i]);
        return start;
    }

    internal void OnComponentAdded(Component c)
    {
        Register(c);
        // One added while its object is being destroyed is destroyed with it, without hooks.
        if (c.SceneObject.ActiveInHierarchy && !c.SceneObject.IsBeingDestroyed) ActivateComponent(c);
    }

    internal void OnObjectActivated(SceneObject obj)
    {
        int start = SnapshotComponents(obj);
        try
        {
            for (int i = start; i < componentScratch.Count; i++)
            {
                if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
                ActivateComponent(componentScratch[i]);
            }
        }
        finally { componentScratch.RemoveRange(start, componentScratch.Count - start); }
    }

    internal void OnObjectDeactivated(SceneObject obj)
    {
        Routines.StopAllOn(obj);
        int start = SnapshotComponents(obj);
        try
        {
            for (int i = start; i < componentScratch.Count; i++)
            {
                var c = componentScratch[i];
                if (!c.IsEnabledRaised) continue;
                c.IsEnabledRaised = false;
                Call(c, static x => x.OnDisabled(), "disable hook");
            }
        }
        finally { componentScratch.RemoveRange(start, componentScratch.Count - start); }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled) ActivateComponent(c);
        else if (c.IsEnabledRaised)
        {
            c.IsEnabledRaised = false;
            Call(c, static x => x.OnDisabled(), "disable hook");
        }
    }

    private void ActivateComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.IsAwake)
        {
            c.State = ComponentState.Awake;
            Call(c, static x => x.OnCreated(), "creation hook");
        }
        if (c.IsDestroyed || !c.Enabled || c.IsEnabledRaised || !c.SceneObject.ActiveInHierarchy) return;
        c.IsEnabledRaised = true;
        Call(c, static x => x.OnEnabled(), "enable hook");
        RejoinHookLists(c);
        if (!c.IsStarted && !c.InStartQueue && !c.IsDestroyed)
        {
            c.InStartQueue = true;
            startQueue.Add(c);
        }
    }

    private void NotifyDisabledRecursive(SceneObject obj)
    {
        OnObjectDeactivated(obj);
        int start = SnapshotChildren(obj);
        try { for (int i = start; i < childScratch.Count; i++) NotifyDisabledRecursive(childScratch[i].SceneObject); }
        finally { childScratch.RemoveRange(start, childScratch.Count - start); }
    }

    private void NotifyDestroyedRecursive(SceneObject obj)
    {
        int start = SnapshotComponents(obj);
        try
        {
            for (int i = start; i < componentScratch.Count; i++)
            {
                var c = componentScratch[i];
                if (!c.IsAwake || c.IsDestroyed || c.IsDestroyRaised) continue;
                c.IsDestroyRaised = true;
                Call(c, static x => x.OnDestroyed(), "destruction hook");
            }
        }
        finally { componentScratch.RemoveRange(start, componentScratch.Count - start); }
        start = SnapshotChildren(obj);
        try { for (int i = start; i < childScratch.Count; i++) NotifyDestroyedRecursive(childScratch[i].SceneObject); }
        finally { childScratch.RemoveRange(start, childScratch.Count - start); }
    }

    private void MarkDestroyedRecursive(SceneObject obj)
    {
        obj.IsDestroyed = true;
        Routines.StopAllOn(obj);
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            Unregister(c);
            c.MarkDestroyed();
            MarkHoles(c);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroyedRecursive(children[i].SceneObject);
    }

    private void Call(Component c, Action<Component> hook, string what)
    {
        try { hook(c); }
        catch (Exception e) { ReportHookException(e, c, what); }
    }
}
