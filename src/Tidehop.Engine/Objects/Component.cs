using System.Collections;
using Tidehop.Engine.Loop;
using Tidehop.Engine.Services;

namespace Tidehop.Engine.Objects;

/// <summary>
/// Behaviour attached to a scene object. Subclasses override the hooks they need; an override replaces the
/// base hook, no base call is needed. Only components whose type overrides a per-frame hook are visited in that
/// phase of the frame, so idle components cost nothing per frame.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The world the component lives in; null while its object is still being built.</summary>
    public World? World => SceneObject.World;

    /// <summary>Same as the scene object's name.</summary>
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }

    internal ComponentState State;
    internal HookMask Hooks;
    internal bool InStartQueue;
    /// <summary>Start order, the component's place in the world's hook lists, and the lists it is in now.</summary>
    internal int RunOrder;
    internal HookMask InHookLists;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed => State == ComponentState.Destroyed;

    /// <summary>True while the component is not destroyed. Use <see cref="Exists"/> for possibly null references.</summary>
    public static bool Exists(Component? component) => component != null && !component.IsDestroyed;

    /// <summary>An enabled component on an object that is active in the hierarchy runs its hooks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            RefreshRunning();
            UI.UiChanges.BumpIfUi(SceneObject);
            SceneObject.World?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && State != ComponentState.Destroyed && SceneObject.ActiveInHierarchy && SceneObject.World != null;

    /// <summary>
    /// <see cref="IsActiveAndEnabled"/> as last worked out, worked out again at every change of what it reads (the
    /// enabled flag, destruction, the object's activity in the hierarchy and its world): the hook walk reads this
    /// field of the component itself instead of reaching into its object for every entry.
    /// </summary>
    internal bool Running;

    internal void RefreshRunning() =>
        Running = enabled && State != ComponentState.Destroyed && SceneObject != null && SceneObject.ActiveInHierarchy && SceneObject.World != null;

    /// <summary>Marks the component destroyed; it no longer runs.</summary>
    internal void MarkDestroyed()
    {
        State = ComponentState.Destroyed;
        Running = false;
    }

    internal bool IsAwake => State >= ComponentState.Awake;
    internal bool IsStarted => State == ComponentState.Started;
    internal bool IsEnabledRaised;
    internal bool IsDestroyRaised;

    // ---- hooks -------------------------------------------------------------------------------------------

    /// <summary>Runs once, when the component first exists on an object that is active in a live scene.</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Runs each time the component becomes enabled and active (after <see cref="OnCreated"/> the first time).</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Runs each time the component stops being enabled and active, and before destruction.</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Runs before the component's first frame, after every component created in that frame exists, so collaborators found here are complete.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Runs every frame while enabled and active.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>Runs every fixed physics step while enabled and active, before the physics integrates.</summary>
    protected internal virtual void OnFixedUpdate() { }

    /// <summary>Runs every frame after every component's <see cref="OnUpdate"/> and the routines.</summary>
    protected internal virtual void OnLateUpdate() { }

    /// <summary>Runs once when the component or its object is destroyed (if it was ever created).</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>A 2D trigger contact began between a collider of this object and <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerBegin2D(Component other) { }

    /// <summary>A 3D collision began between a collider of this object and <paramref name="other"/>.</summary>
    protected internal virtual void OnCollisionBegin3D(Component other) { }

    // ---- conveniences ------------------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>The world this component lives in; throws when used on an object that is not in a scene.</summary>
    protected World RequireWorld => SceneObject.World ?? World.Current ?? NotInLiveScene();

    // Apart from the property, so the property stays small enough to be inlined into every hook that reads the
    // clock or the log.
    private World NotInLiveScene() =>
        throw new InvalidOperationException($"Component '{GetType().Name}' on '{SceneObject.Name}' is not in a live scene.");

    protected GameClock Clock => RequireWorld.Clock;
    protected Log Log => RequireWorld.Log;

    /// <summary>First active component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    protected T? FindFirst<T>() where T : class => RequireWorld.FindFirst<T>();

    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => RequireWorld.Routines.Start(this, routine);

    /// <summary>Starts a routine by the name of a method of this component returning an enumerator, with zero or one argument.</summary>
    public RoutineHandle StartRoutine(string methodName, object? argument = null) => RequireWorld.Routines.Start(this, methodName, argument);

    public void StopRoutine(RoutineHandle handle) => SceneObject.World?.Routines.Stop(handle);

    public void StopRoutine(string methodName) => SceneObject.World?.Routines.StopByName(this, methodName);

    public void StopAllRoutines() => SceneObject.World?.Routines.StopAll(this);

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => SceneObject.World?.Destroy(this);

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}

internal enum ComponentState : byte { Constructed, Awake, Started, Destroyed }
