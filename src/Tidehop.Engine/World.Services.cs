using Tidehop.Engine.Services;

namespace Tidehop.Engine;

/// <summary>The world's service locator: one object per type (stored settings, resources, audio) and the systems the frame loop drives.</summary>
public sealed partial class World
{
    // The systems that implement each phase, in the order added: a phase a system leaves to the interface's
    // empty default is not called every frame.
    private readonly List<IWorldSystem> frameStartSystems = new();
    private readonly List<IWorldSystem> fixedStepSystems = new();
    private readonly List<IWorldSystem> frameEndSystems = new();

    // Services by slot (see TypeSlot): hooks and systems look services up many times a frame (a canvas's window
    // size reads two), and an array read costs a fraction of a dictionary lookup by type.
    private object?[] serviceSlots = new object?[16];

    private void Store(Type type, object service)
    {
        TypeSlot.Put(ref serviceSlots, TypeSlot.Of(type), service);
    }

    private readonly Dictionary<Type, object> states = new();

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
        var map = system.GetType().GetInterfaceMap(typeof(IWorldSystem));
        for (int i = 0; i < map.InterfaceMethods.Length; i++)
        {
            // A method left to the interface's default maps to the interface's own method.
            if (map.TargetMethods[i].DeclaringType == typeof(IWorldSystem)) continue;
            switch (map.InterfaceMethods[i].Name)
            {
                case nameof(IWorldSystem.OnFrameStart): frameStartSystems.Add(system); break;
                case nameof(IWorldSystem.OnFixedStep): fixedStepSystems.Add(system); break;
                case nameof(IWorldSystem.OnFrameEnd): frameEndSystems.Add(system); break;
            }
        }
        Store(system.GetType(), system);
    }

    /// <summary>Registers a service object (stored settings, resources, audio) under its type.</summary>
    public void SetService<T>(T service) where T : class => Store(typeof(T), service);

    public T? GetService<T>() where T : class
    {
        int slot = TypeSlot<T>.Number;
        var slots = serviceSlots;
        return (uint)slot < (uint)slots.Length ? (T?)slots[slot] : null;
    }

    public T RequireService<T>() where T : class => GetService<T>() ?? NoService<T>();

    // Apart from the lookup, which then stays small enough to be inlined.
    private static T NoService<T>() =>
        throw new InvalidOperationException($"The world has no {typeof(T).Name}; the host must register one.");

    /// <summary>
    /// This world's one <typeparamref name="TState"/>, made on first use: state that belongs to a world rather
    /// than to the process (the cached instance and shut-down flag of a one-per-app service type), so two worlds
    /// in one process never see each other's. Safe to call from any thread.
    /// </summary>
    public TState GetOrCreateState<TState>() where TState : class, new()
    {
        lock (states)
        {
            if (!states.TryGetValue(typeof(TState), out var state)) states[typeof(TState)] = state = new TState();
            return (TState)state;
        }
    }
}
