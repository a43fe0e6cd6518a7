using System.Numerics;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Services;
using Tidehop.Game;
using Tidehop.Game.Flow;
using Tidehop.Game.Menus;
using Tidehop.Game.Profiles;
using Tidehop.Game.Race;
using Tidehop.Game.Scenes;
using Tidehop.Sdk.Analytics;
namespace Tidehop.Bench.Race;

/// <summary>
/// The game's race scene ("Race") on a headless host, set up the way the game sets up a world. The dolphin's
/// <see cref="PlayerController"/> and the race's <see cref="FinalizeLevel"/> are looked up once per load; the
/// benchmarks read the controller's fields between frames, outside the measured step.
/// </summary>
public sealed class GameRace
{
    private PlayerController? player;
    private FinalizeLevel? finalize;

    private readonly string sceneName;

    /// <param name="scene">The race scene to run: the race, or the daily sea ("DailyRace").</param>
    public GameRace(HeadlessHost host, string scene = RaceScene.Name)
    {
        Host = host;
        sceneName = scene;
        host.World.SetService(BenchAnalytics.Client);
        GameEntry.Register(host.World);
    }

    public HeadlessHost Host { get; }
    public string Name => "game race scene \"" + sceneName + "\"";
    public PlayerController? Player => player;

    /// <summary>Loads the race at once in place of the loaded scenes and runs its first frame.</summary>
    public void Start()
    {
        ForgetRecords();
        Host.LoadScene(sceneName);
        Host.Step(1);
        Pick();
    }

    /// <summary>
    /// Races untimed for <paramref name="frames"/> frames (a new race whenever one ends), pausing now and then the
    /// way a game waits for its next frame. The runtime compiles hot code fully only after a quiet spell (it starts
    /// counting calls once no new code was compiled for 100 ms); headless races run so fast that race ends, which
    /// compile new code, would otherwise keep parts of the frame on unoptimised code for the whole run.
    /// </summary>
    public void WarmUp(SteeringBot bot, int frames = 20_000)
    {
        Start();
        for (int i = 0; i < frames; i++)
        {
            if (Ended) Start();
            bot.Drive(Host.World, PlayerPosition);
            Host.World.Step(Host.FrameSeconds);
            if (i % 2_000 == 1_999) Thread.Sleep(150);
        }
        Thread.Sleep(150);
    }

    /// <summary>
    /// The game's own way to the next race: "Race again" on the results screen, through the loading screen.
    /// Steps until the new race's dolphin runs; false if it did not within <paramref name="maxFrames"/>.
    /// </summary>
    public bool RaceAgain(int maxFrames = 600)
    {
        var results = Host.World.FindFirst<ResultsScreen>();
        if (results == null) return false;
        var previous = player;
        ForgetRecords();
        results.RaceAgain();
        bool started = Host.StepUntil(() =>
        {
            var p = Host.World.FindFirst<PlayerController>();
            return p != null && p != previous;
        }, maxFrames);
        Pick();
        return started;
    }

    /// <summary>
    /// The headless host keeps every log line and every sound played, for tests; the race logs and plays one per
    /// pickup, so each race starts with empty records (their lists keep their room) rather than growing them.
    /// </summary>
    private void ForgetRecords()
    {
        Host.Logs.Clear();
        Host.Audio.ClearRecords();
    }

    private void Pick()
    {
        player = Host.World.FindFirst<PlayerController>();
        finalize = Host.World.FindFirst<FinalizeLevel>();
    }

    public bool Ended => player == null || !player.SceneObject.ActiveSelf;
    public int RaceCoins => player?.coins ?? 0;

    /// <summary>The daily sea's streak reward paid at this race's end (0 outside the daily sea and after the day's first race).</summary>
    public int DailyReward => Host.World.FindFirst<Tidehop.Game.Daily.DailySea>()?.outcome?.Reward ?? 0;
    public float Distance => player?.distance ?? 0f;

    public Vector2 PlayerPosition
    {
        get
        {
            if (player == null) return Vector2.Zero;
            var p = player.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Leaves the race through the race's exit control (mode "exit").</summary>
    public void Exit()
    {
        if (!Ended) finalize?.ExitLevel();
    }

    /// <summary>The stored coin total, read back from the stored "playerData" record.</summary>
    /// <summary>Coins the missions have paid so far, as stored.</summary>
    public int StoredMissionRewards()
    {
        var json = Host.Settings.GetString(Tidehop.Game.Missions.MissionBook.Key);
        if (string.IsNullOrEmpty(json)) return 0;
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("rewardsPaid").GetInt32();
    }

    public int StoredTotalCoins()
    {
        var json = Host.Settings.GetString(PlayerProfile.Key);
        if (string.IsNullOrEmpty(json)) return 0;
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("totalCoins").GetInt32();
    }
}

/// <summary>
/// The race reports to analytics; the benchmarks give every world one client over a temporary folder and no upload
/// address (environment settings are not read), so no run touches the user's data or the network.
/// </summary>
public static class BenchAnalytics
{
    private static string? directory;
    private static AnalyticsClient? client;

    /// <summary>The benchmarks' client, made on first use.</summary>
    public static AnalyticsClient Client
    {
        get
        {
            if (client != null) return client;
            directory = Path.Combine(Path.GetTempPath(), "tidehop-bench-analytics-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(directory);
            return client = new AnalyticsClient(directory, new Log(), new AnalyticsSettings { ShutdownTimeout = TimeSpan.FromMilliseconds(500) });
        }
    }

    public static void Shutdown()
    {
        if (client == null || directory == null) return;
        client.Shutdown();
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        client = null;
        directory = null;
    }
}
