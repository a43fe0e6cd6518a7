using Tidehop.Engine;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Services;
using Tidehop.Game.Flow;
using Tidehop.Game.Profiles;
using Tidehop.Game.Scenes;
using Tidehop.Sdk.Analytics;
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

    /// <summary>A host with the game's scenes registered and <paramref name="scene"/> loaded; no frame has run yet.</summary>
    public static GameTestHost InScene(string scene, int seed = 12345, Action<StoredSettings>? prepareStore = null)
    {
        var host = new GameTestHost(seed, prepareStore);
        host.LoadGameScene(scene);
        return host;
    }

    /// <summary>A race in the real race scene (seed 7) after its first frame.</summary>
    public static GameTestHost StartRace(Action<StoredSettings>? prepareStore = null)
    {
        var host = InScene(RaceScene.Name, seed: 7, prepareStore);
        host.Host.Step();
        return host;
    }

    /// <summary>A store set-up that writes a player profile with this best score, coins and cohort.</summary>
    public static Action<StoredSettings> WithProfile(int best, int coins, int cohort = 1) =>
        s => s.SetString(PlayerProfile.Key, "{\"bestScore\":" + best + ",\"totalCoins\":" + coins + ",\"cohort\":" + cohort + "}");

    /// <summary>
    /// Adds to <paramref name="store"/> three open missions no test race reaches, so a race's stored coins are
    /// its own alone (missions would pay theirs at the race end too).
    /// </summary>
    public static Action<StoredSettings> MissionsOutOfReach(Action<StoredSettings> store) => s =>
    {
        store(s);
        s.SetString(Tidehop.Game.Missions.MissionBook.Key, "{\"drawn\":3,\"open\":[" +
            "{\"serial\":0,\"kind\":\"distance\",\"text\":\"Reach {0} m\",\"target\":1000000,\"reward\":1}," +
            "{\"serial\":1,\"kind\":\"race_coins\",\"text\":\"Collect {0}\",\"target\":1000000,\"reward\":1}," +
            "{\"serial\":2,\"kind\":\"leaps\",\"text\":\"Leap {0}\",\"target\":1000000,\"reward\":1}]}");
    };

    /// <summary>The game from its start scene, run until the menu is the loaded scene.</summary>
    public static GameTestHost AtMenu(int seed = 12345) => InScene(GameEntry.StartScene, seed).BootToMenu();

    /// <summary>Registers the game's scenes and loads <paramref name="scene"/>.</summary>
    public void LoadGameScene(string scene)
    {
        GameEntry.Register(World);
        Host.LoadScene(scene);
    }

    /// <summary>Runs the start scene's loading screen (1.5 s) and checks that the menu came up.</summary>
    public GameTestHost BootToMenu()
    {
        Host.StepSeconds(1.5f);
        Assert.Equal(MenuScene.Name, World.Scenes.GetSceneAt(0).Name);
        return this;
    }

    /// <summary>
    /// Steps frames with a short real pause until <paramref name="condition"/> holds, for work that runs on another
    /// thread in real time (the ads SDK, the version request); false once <paramref name="seconds"/> have passed.
    /// </summary>
    public bool WaitFor(Func<bool> condition, double seconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(1);
            Host.Step();
        }
        return true;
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
