using System.Numerics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Tidehop.Engine.Loop;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Scenes;
using Tidehop.Engine.Services;

namespace Tidehop.Engine;

/// <summary>
/// A part of the engine that the frame loop drives: input at the start of a frame, physics in fixed steps,
/// layout or audio after the frame hooks. Every method is optional.
/// </summary>
public interface IWorldSystem
{
    /// <summary>Runs at the start of a frame, after the main-thread queue and scene loads (input is read here).</summary>
    void OnFrameStart(World world) { }

    /// <summary>Runs in every fixed step after the components' fixed hooks (physics integrates and reports contacts here).</summary>
    void OnFixedStep(World world, float stepSeconds) { }

    /// <summary>Runs after the after-frame hooks, before drawing.</summary>
    void OnFrameEnd(World world) { }
}

/// <summary>
/// One engine instance: the loaded scenes and their objects, the frame loop, time, routines and the systems
/// (physics, input, audio, UI) that hosts plug in. Nothing in the engine is static, so tests can run many
/// worlds side by side; <see cref="Current"/> names the world whose frame is running on this thread.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? current;

    private readonly Dictionary<Type, List<Component>> registry = new();
    private readonly Dictionary<Type, Type[]> typeChains = new();
    private readonly List<Component> updateList = new();
    private readonly List<Component> fixedList = new();
    private readonly List<Component> lateList = new();
    private List<Component> startQueue = new();
    private List<Component> startQueueSpare = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<SceneObject> destroyWork = new();
    private readonly List<Component> componentDestroyWork = new();
    private readonly List<IWorldSystem> systems = new();
    private readonly Dictionary<Type, object> services = new();
    private readonly List<Transform> chainA = new();
    private readonly List<Transform> chainB = new();
    private readonly Dictionary<Type, object> comparers = new();
    private bool updateHoles, fixedHoles, lateHoles;
    // Made once: a lambda written at the call would allocate a new delegate every frame.
    private readonly Action<Exception> reportMainThreadError;

    public World(Log? log = null, int? seed = null)
    {
        Log = log ?? new Log();
        Random = new GameRandom(seed);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        reportMainThreadError = e => ReportHookException(e, null, "main-thread work");
        current ??= this;
    }

    /// <summary>The world whose frame runs on this thread (or the last one made current here).</summary>
    public static World? Current => current;

    /// <summary>Makes this world the current one on the calling thread.</summary>
    public void MakeCurrent() => current = this;

    public GameClock Clock { get; } = new();
    public GameRandom Random { get; }
    public Log Log { get; }
    public MainThreadQueue MainThread { get; } = new();
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public LayerTable Layers { get; } = new();

    /// <summary>When set, an exception thrown by a hook is rethrown after it is logged (tests use this); otherwise the frame goes on.</summary>
    public bool RethrowHookExceptions { get; set; }

    /// <summary>Called once per frame after the frame's hooks, to draw. The desktop front end sets it.</summary>
    public Action<World>? Draw { get; set; }

    /// <summary>True while <see cref="Draw"/> runs; objects must not be created or destroyed then.</summary>
    public bool IsDrawing { get; private set; }

    // ---- services and systems ------------------------------------------------------------------------------

    /// <summary>The durable key-value store of the player's records.</summary>
    public StoredSettings Settings => RequireService<StoredSettings>();

    /// <summary>The packaged resources.</summary>
    public ResourceLoader Resources => RequireService<ResourceLoader>();

    /// <summary>Quit, open an address, version, screen size.</summary>
    public AppService App => RequireService<AppService>();

    /// <summary>HTTP GET whose completion arrives on the main thread.</summary>
    public HttpService Http => RequireService<HttpService>();

    /// <summary>Adds a system that the frame loop drives, in the order added.</summary>
    public void AddSystem(IWorldSystem system)
    {
        systems.Add(system);
        services[system.GetType()] = system;
    }

    /// <summary>Registers a service object (stored settings, resources, audio) under its type.</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"The world has no {typeof(T).Name}; the host must register one.");

    // ---- objects ---------------------------------------------------------------------------------------------

    /// <summary>Creates a live object at the roots of the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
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
        var copy = source.CreateDetachedCopy();
        copy.Name = source.SourceName + "(Clone)";
        Place(copy, parent, worldPositionStays);
        return copy;
    }

    /// <summary>Clones at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Clone(IObjectSource source, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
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
        if (IsDrawing) throw new InvalidOperationException("Objects cannot be destroyed while the frame is drawn.");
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
        var obj = component.SceneObject;
        if (component.IsEnabledRaised) { component.IsEnabledRaised = false; Call(component, static c => c.OnDisabled(), "disable hook"); }
        if (component.IsAwake && !component.IsDestroyRaised)
        {
            component.IsDestroyRaised = true;
            Call(component, static c => c.OnDestroyed(), "destruction hook");
        }
        Routines.StopAll(component);
        Unregister(component);
        component.State = ComponentState.Destroyed;
        obj.RemoveComponentInternal(component);
        MarkHoles(component);
    }

    internal static void DestroyDetached(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.Components) c.State = ComponentState.Destroyed;
        foreach (var child in obj.Transform.Children) DestroyDetached(child.SceneObject);
    }

    // ---- scene search --------------------------------------------------------------------------------------

    /// <summary>
    /// The first component of type <typeparamref name="T"/> (subclasses included) on an active object in the
    /// loaded scenes: scene load order first, then hierarchy order. Allocates nothing.
    /// </summary>
    public T? FindFirst<T>() where T : class
    {
        if (!registry.TryGetValue(typeof(T), out var list)) return null;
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
        if (!registry.TryGetValue(typeof(T), out var list)) return;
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
        if (!registry.TryGetValue(typeof(T), out var list)) return 0;
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (list[i].SceneObject.ActiveInHierarchy && !list[i].IsDestroyed) n++;
        return n;
    }

    /// <summary>Every live component of type <typeparamref name="T"/>, active or not, in no particular order (for systems).</summary>
    public IReadOnlyList<Component> AllOfType<T>() where T : class =>
        registry.TryGetValue(typeof(T), out var list) ? list : Array.Empty<Component>();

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

    // ---- frame loop ----------------------------------------------------------------------------------------

    /// <summary>Most fixed steps one frame may run; the rest of the time is dropped and <see cref="GameClock.RunningSlowly"/> is set.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 20;

    /// <summary>
    /// Runs one frame of <paramref name="unscaledSeconds"/>: main-thread queue, scene loads, systems' frame
    /// start (input), fixed steps (components, then physics and contacts), first-frame hooks, frame hooks,
    /// routines, after-frame hooks, systems' frame end, drawing, end-of-frame routines, then destruction.
    /// </summary>
    public void Step(float unscaledSeconds)
    {
        current = this;
        MainThread.Drain(reportMainThreadError);
        Scenes.ProcessPending();
        Clock.BeginFrame(unscaledSeconds);
        RunSystems(SystemPhase.FrameStart, 0f);

        FlushStarts();
        RunFixedSteps();
        FlushStarts();

        RunPhase(updateList, HookMask.Update, ref updateHoles);
        Routines.ResumeFrame();
        RunPhase(lateList, HookMask.LateUpdate, ref lateHoles);
        RunSystems(SystemPhase.FrameEnd, 0f);

        if (Draw != null)
        {
            IsDrawing = true;
            try { Draw(this); }
            finally { IsDrawing = false; }
        }
        Routines.ResumeEndOfFrame();
        FlushDestroys();
    }

    private void RunFixedSteps()
    {
        float step = Clock.FixedDeltaTime;
        if (step <= 0f) return;
        int steps = 0;
        Clock.RunningSlowly = false;
        while (Clock.FixedAccumulator >= step - 1e-7)
        {
            if (steps == MaxFixedStepsPerFrame) { Clock.FixedAccumulator = 0; Clock.RunningSlowly = true; break; }
            Clock.InFixedStep = true;
            try
            {
                RunPhase(fixedList, HookMask.FixedUpdate, ref fixedHoles);
                RunSystems(SystemPhase.FixedStep, step);
            }
            finally { Clock.InFixedStep = false; }
            Clock.AdvanceFixed();
            Clock.FixedAccumulator -= step;
            steps++;
        }
        if (Clock.FixedAccumulator < 0) Clock.FixedAccumulator = 0;
    }

    private enum SystemPhase { FrameStart, FixedStep, FrameEnd }

    /// <summary>
    /// Runs one phase of every system. Systems call game code (a button's click, a trigger hook, a slider's
    /// change); an exception there is reported like a hook's and the other systems still run.
    /// </summary>
    private void RunSystems(SystemPhase phase, float stepSeconds)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            try
            {
                switch (phase)
                {
                    case SystemPhase.FrameStart: systems[i].OnFrameStart(this); break;
                    case SystemPhase.FixedStep: systems[i].OnFixedStep(this, stepSeconds); break;
                    default: systems[i].OnFrameEnd(this); break;
                }
            }
            catch (Exception e) { ReportHookException(e, null, systems[i].GetType().Name); }
        }
    }

    private void RunPhase(List<Component> list, HookMask hook, ref bool holes)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) { holes = true; continue; }
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (hook)
                {
                    case HookMask.Update: c.OnUpdate(); break;
                    case HookMask.FixedUpdate: c.OnFixedUpdate(); break;
                    case HookMask.LateUpdate: c.OnLateUpdate(); break;
                }
            }
            catch (Exception e) { ReportHookException(e, c, hook.ToString()); }
        }
        if (holes) { list.RemoveAll(static c => c.IsDestroyed); holes = false; }
    }

    /// <summary>Runs the first-frame hook of every component waiting for it; components created meanwhile wait for the next flush.</summary>
    private void FlushStarts()
    {
        if (startQueue.Count == 0) return;
        var work = startQueue;
        startQueue = startQueueSpare;
        startQueueSpare = work;
        for (int i = 0; i < work.Count; i++)
        {
            var c = work[i];
            c.InStartQueue = false;
            if (c.IsDestroyed || c.IsStarted) continue;
            if (!c.IsActiveAndEnabled) continue; // queued again when it is enabled
            c.State = ComponentState.Started;
            if ((c.Hooks & HookMask.Update) != 0) updateList.Add(c);
            if ((c.Hooks & HookMask.FixedUpdate) != 0) fixedList.Add(c);
            if ((c.Hooks & HookMask.LateUpdate) != 0) lateList.Add(c);
            if ((c.Hooks & HookMask.Start) != 0) Call(c, static x => x.OnStart(), "first-frame hook");
        }
        work.Clear();
    }

    private void FlushDestroys()
    {
        if (componentDestroyQueue.Count > 0)
        {
            componentDestroyWork.Clear();
            componentDestroyWork.AddRange(componentDestroyQueue);
            componentDestroyQueue.Clear();
            foreach (var c in componentDestroyWork) DestroyImmediate(c);
            componentDestroyWork.Clear();
        }
        // Destruction hooks may destroy more; those go in the same flush.
        while (destroyQueue.Count > 0)
        {
            destroyWork.Clear();
            destroyWork.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var obj in destroyWork) DestroyImmediate(obj);
            destroyWork.Clear();
        }
    }

    // ---- lifecycle plumbing --------------------------------------------------------------------------------

    internal void SetBuildingScene(Scene? scene) => buildingScene = scene;

    internal Scene? BuildingScene => buildingScene;

    /// <summary>Brings a detached tree to life: registers its components, then runs creation and enable hooks of its active objects in hierarchy order.</summary>
    internal void MakeLive(SceneObject root)
    {
        AttachRecursive(root);
        ActivateRecursive(root);
    }

    private void AttachRecursive(SceneObject obj)
    {
        // A live object moved under a detached one is registered already, and so is everything under it.
        if (obj.World == this) return;
        obj.World = this;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++) Register(comps[i]);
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
            c.State = ComponentState.Destroyed;
            MarkHoles(c);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroyedRecursive(children[i].SceneObject);
    }

    private void MarkHoles(Component c)
    {
        if ((c.Hooks & HookMask.Update) != 0) updateHoles = true;
        if ((c.Hooks & HookMask.FixedUpdate) != 0) fixedHoles = true;
        if ((c.Hooks & HookMask.LateUpdate) != 0) lateHoles = true;
    }

    private void Register(Component c)
    {
        foreach (var type in ChainOf(c.GetType()))
        {
            if (!registry.TryGetValue(type, out var list)) registry[type] = list = new List<Component>();
            list.Add(c);
        }
    }

    private void Unregister(Component c)
    {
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

    private void Call(Component c, Action<Component> hook, string what)
    {
        try { hook(c); }
        catch (Exception e) { ReportHookException(e, c, what); }
    }

    /// <summary>Kind of physics contact reported by <see cref="DeliverContact"/>.</summary>
    internal enum ContactKind { TriggerBegin2D, CollisionBegin3D }

    private readonly List<Component> contactScratch = new();

    /// <summary>
    /// Reports a contact with <paramref name="other"/> to every enabled component of <paramref name="target"/>.
    /// The components are copied first, since handlers may add, remove, disable or destroy; delivery stops once
    /// the target is destroyed or deactivated. Allocates nothing.
    /// </summary>
    internal void DeliverContact(SceneObject target, Component other, ContactKind kind)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        int start = contactScratch.Count;
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++) contactScratch.Add(comps[i]);
        try
        {
            for (int i = start; i < contactScratch.Count; i++)
            {
                if (target.IsDestroyed || !target.ActiveInHierarchy) break;
                var c = contactScratch[i];
                if (!c.IsActiveAndEnabled) continue;
                try
                {
                    if (kind == ContactKind.TriggerBegin2D) c.OnTriggerBegin2D(other);
                    else c.OnCollisionBegin3D(other);
                }
                catch (Exception e) { ReportHookException(e, c, kind == ContactKind.TriggerBegin2D ? "trigger hook" : "collision hook"); }
            }
        }
        finally { contactScratch.RemoveRange(start, contactScratch.Count - start); }
    }

    /// <summary>Logs an exception thrown by game code; rethrows it when <see cref="RethrowHookExceptions"/> is set.</summary>
    public void ReportHookException(Exception e, Component? c, string where)
    {
        Log.Error($"Exception in {where}{(c != null ? " of " + c : "")}: {e}");
        if (RethrowHookExceptions) ExceptionDispatchInfo.Capture(e).Throw();
    }
}
