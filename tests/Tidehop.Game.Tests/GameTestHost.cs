using Tidehop.Engine;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Services;
using Tidehop.Game.Sdk.Analytics;

namespace Tidehop.Game.Tests;

/// <summary>
/// A headless host with the game's set-up and an analytics client over a temporary folder, so no test touches
/// the user's data. Every one-per-app service belongs to the host's world, so tests run in parallel.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    private readonly string analyticsDir;
    private readonly List<AnalyticsEvent> events = new();

    public GameTestHost(int seed = 12345, Action<StoredSettings>? prepareStore = null, string? assetsRoot = null)
    {
        var log = new Log();
        analyticsDir = Path.Combine(Path.GetTempPath(), "tidehop-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(analyticsDir);
        Analytics = new AnalyticsClient(analyticsDir, log, new AnalyticsSettings { ShutdownTimeout = TimeSpan.FromMilliseconds(200) });
        Analytics.EventLogged += e => { lock (events) events.Add(e); };
        var options = new EngineHostOptions { Seed = seed, AssetsRoot = assetsRoot, Log = log }.AddService(Analytics);
        if (prepareStore != null) options.Installers.Add(world => prepareStore(world.Settings));
        options.Installers.Add(GameHostSetup.Install);
        Host = new HeadlessHost(options);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public StoredSettings Settings => Host.Settings;
    public CapturedLog Logs => Host.Logs;
    public AnalyticsClient Analytics { get; }

    /// <summary>Events recorded so far, session events left out.</summary>
    public List<AnalyticsEvent> Events(string? name = null)
    {
        lock (events)
            return events.FindAll(e => name == null ? e.Name != AnalyticsClient.SessionStartEvent && e.Name != AnalyticsClient.SessionEndEvent : e.Name == name);
    }

    /// <summary>Loads a scene with one object per entry, each carrying the given components.</summary>
    public void LoadScene(params (string name, Component[] components)[] objects) =>
        Host.LoadScene("test", scene =>
        {
            foreach (var (name, components) in objects)
            {
                var obj = scene.CreateObject(name);
                foreach (var c in components) obj.AddComponent(c);
            }
        });

    public SceneObject Create(string name, params Component[] components) => Host.Create(name, components);

    public int LogCount(string text)
    {
        int n = 0;
        foreach (var line in Logs.Lines) if (line.Text == text) n++;
        return n;
    }

    public void Dispose()
    {
        Analytics.Shutdown();
        Host.Dispose();
        try { Directory.Delete(analyticsDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
