using Tidehop.Engine.Services;

namespace Tidehop.Engine;

/// <summary>The world's service locator: one object per type (stored settings, resources, audio) and the systems the frame loop drives.</summary>
public sealed partial class World
{
    private readonly List<IWorldSystem> systems = new();
    private readonly Dictionary<Type, object> services = new();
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
        systems.Add(system);
        services[system.GetType()] = system;
    }

    /// <summary>Registers a service object (stored settings, resources, audio) under its type.</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"The world has no {typeof(T).Name}; the host must register one.");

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
