using Tidehop.Engine.Scenes;
using Tidehop.Engine.Services;

namespace Tidehop.Engine.Hosting;

/// <summary>What a host needs to build a world.</summary>
public sealed class EngineHostOptions
{
    /// <summary>Folder of the packaged resources; defaults to "Assets" beside the program.</summary>
    public string? AssetsRoot { get; set; }

    /// <summary>The stored-settings store; the host disposes it.</summary>
    public StoredSettings? Settings { get; set; }

    public IAppPlatform? Platform { get; set; }

    public string Version { get; set; } = "1.0.0";

    public int? Seed { get; set; }

    /// <summary>Where the platform's input comes from; a scripted source when null.</summary>
    public Input.IInputSource? InputSource { get; set; }

    /// <summary>The sound card; a silent, recording device when null.</summary>
    public Audio.IAudioDevice? AudioDevice { get; set; }

    /// <summary>Folder for the player's data (stored settings, logs, analytics); a temporary folder when null.</summary>
    public string? DataDirectory { get; set; }

    public Log? Log { get; set; }

    /// <summary>
    /// Set-up run on the new world in order, after the engine's services and systems and the services of
    /// <see cref="AddService{T}"/> (a game registers its scenes and layers here).
    /// </summary>
    public List<Action<World>> Installers { get; } = new();

    private readonly List<Action<World>> services = new();

    /// <summary>Registers <paramref name="service"/> on the new world under <typeparamref name="T"/>, before the installers run. The caller keeps ownership.</summary>
    public EngineHostOptions AddService<T>(T service) where T : class
    {
        services.Add(world => world.SetService(service));
        return this;
    }

    internal void InstallServices(World world)
    {
        foreach (var install in services) install(world);
    }
}

/// <summary>
/// Builds a world with its services and systems and steps it. The desktop front end drives it with real frame
/// times; <see cref="HeadlessHost"/> drives it with a fixed frame time for tests and benchmarks.
/// </summary>
public class EngineHost : IDisposable
{
    public EngineHost(EngineHostOptions options)
    {
        Log = options.Log ?? new Log();
        World = new World(Log, options.Seed);
        World.MakeCurrent();
        Settings = options.Settings ?? StoredSettings.CreateTemporary(Log);
        Resources = new ResourceLoader(options.AssetsRoot ?? Path.Combine(AppContext.BaseDirectory, "Assets"), Log);
        Platform = options.Platform ?? new HeadlessAppPlatform();
        App = new AppService(Platform, Log, options.Version);
        Http = new HttpService(World.MainThread);
        World.SetService(Settings);
        World.SetService(Resources);
        World.SetService(App);
        World.SetService(Http);
        DataDirectory = options.DataDirectory ?? Path.GetDirectoryName(Settings.FilePath) ?? Path.GetTempPath();
        EngineSystems.Install(World, options.InputSource, options.AudioDevice);
        options.InstallServices(World);
        foreach (var install in options.Installers) install(World);
    }

    public World World { get; }
    public Log Log { get; }
    public StoredSettings Settings { get; }
    public ResourceLoader Resources { get; }
    public IAppPlatform Platform { get; }
    public AppService App { get; }
    public HttpService Http { get; }

    /// <summary>Folder for the player's data (stored settings, logs, analytics).</summary>
    public string DataDirectory { get; }

    public SceneManager Scenes => World.Scenes;

    /// <summary>Runs one frame of <paramref name="seconds"/>.</summary>
    public void Step(float seconds) => World.Step(seconds);

    public virtual void Dispose()
    {
        Http.Dispose();
        Settings.Dispose();
        GC.SuppressFinalize(this);
    }
}
