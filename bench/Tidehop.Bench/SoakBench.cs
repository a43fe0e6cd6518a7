using System.Diagnostics;
using Tidehop.Bench.Race;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Services;

namespace Tidehop.Bench;

/// <summary>
/// Many short races of the game's race scene back to back on one host: the bot aims at obstacles, and a race still
/// running after <see cref="ExitAfterSeconds"/> of game time is left through the race's exit control. The next race
/// starts the way the player starts it: "Race again" on the results screen, through the loading screen. After every
/// race the stored coin total is compared with the sum the races earned and the missions paid. Prints memory, live objects and store size
/// at start and end, and for every thousand races (every tenth of a shorter run) the bytes allocated per race on all
/// threads, the gen-2 collections and the time per race, so the last thousand can be set against the first.
/// </summary>
public static class SoakBench
{
    public const float ExitAfterSeconds = 20f;

    /// <param name="dataDirectory">Keep the stored settings in this folder (kept afterwards) instead of a
    /// temporary store: for probes that kill the process mid-race and then look at what was stored.</param>
    /// <param name="daily">Race the daily sea instead: its streak reward joins the coins the stored total must hold.</param>
    public static void Run(int races, int seed = 4242, string? dataDirectory = null, bool daily = false)
    {
        using var store = dataDirectory == null ? null : OpenStore(dataDirectory);
        using var host = new HeadlessHost(seed, settings: store, rethrow: false);
        var race = new GameRace(host, daily ? Tidehop.Game.Scenes.DailyRaceScene.Name : Tidehop.Game.Scenes.RaceScene.Name);
        Report.Heading($"Soak: {races:N0} races back to back, {race.Name}");
        var world = host.World;
        var bot = new SteeringBot(seed) { Crash = true };
        int exitFrames = (int)(ExitAfterSeconds / host.FrameSeconds);

        race.Start();
        host.Step(2);
        int storedAtStart = race.StoredTotalCoins();
        int rewardsAtStart = race.StoredMissionRewards();
        var startMemory = Snapshot(host);
        int objectsAtStart = world.CountObjects();

        long earned = 0, dailyRewards = 0;
        int failures = 0, exits = 0, lostStarts = 0;
        long frames = 0;
        int window = races >= 2_000 ? 1_000 : Math.Max(1, races / 10);
        Console.WriteLine($"  {"races",13} {"KB/race",9} {"gen-2",6} {"ms/race",8} {"objects",8}");
        long windowBytes = GC.GetTotalAllocatedBytes(precise: true);
        int windowGen2 = GC.CollectionCount(2);
        long windowStart = Stopwatch.GetTimestamp();
        var clock = Stopwatch.StartNew();
        for (int r = 0; r <= races; r++)
        {
            if (r > 0 && r % window == 0)
            {
                long bytes = GC.GetTotalAllocatedBytes(precise: true);
                long now = Stopwatch.GetTimestamp();
                Console.WriteLine($"  {$"{r - window + 1:N0}-{r:N0}",13} {(bytes - windowBytes) / 1024.0 / window,9:F1} {GC.CollectionCount(2) - windowGen2,6} {(now - windowStart) * 1000.0 / Stopwatch.Frequency / window,8:F1} {world.CountObjects(),8}");
                windowBytes = GC.GetTotalAllocatedBytes(precise: true);
                windowGen2 = GC.CollectionCount(2);
                windowStart = Stopwatch.GetTimestamp();
            }
            if (r == races) break; // the last window's line above; no race after it
            if (r > 0 && !race.RaceAgain())
            {
                // The flow did not bring a new race up; note it and load the race directly so the soak goes on.
                if (++lostStarts <= 20) Console.WriteLine($"  FAIL race {r + 1}: \"Race again\" did not start a race");
                race.Start();
            }
            int f = 0;
            while (!race.Ended)
            {
                if (f == exitFrames) { race.Exit(); exits++; break; }
                bot.Drive(world, race.PlayerPosition);
                world.Step(host.FrameSeconds);
                f++;
            }
            // The race end stores the coins at once; give the end-of-race frame a chance to run its hooks too.
            world.Step(host.FrameSeconds);
            frames += f + 1;
            earned += race.RaceCoins;
            dailyRewards += race.DailyReward;
            int stored = race.StoredTotalCoins();
            long expected = storedAtStart + earned + (race.StoredMissionRewards() - rewardsAtStart) + dailyRewards;
            if (stored != expected)
            {
                failures++;
                if (failures <= 20) Console.WriteLine($"  FAIL race {r + 1}: stored totalCoins {stored}, expected {expected} (this race {race.RaceCoins})");
            }
        }
        clock.Stop();

        var endMemory = Snapshot(host);
        Report.Line("races / racing frames / exits by timer", $"{races:N0} / {frames:N0} / {exits:N0}");
        Report.Line("wall time", $"{clock.Elapsed.TotalSeconds:F1} s ({clock.Elapsed.TotalMilliseconds / races:F1} ms a race, restart flow included)");
        Report.Line("coins earned / stored at start / at end", $"{earned:N0} / {storedAtStart:N0} / {race.StoredTotalCoins():N0}");
        Report.Line("mission coins paid in this run", $"{race.StoredMissionRewards() - rewardsAtStart:N0}");
        if (daily) Report.Line("daily streak coins paid in this run", $"{dailyRewards:N0}");
        Report.Line("working set start / end", $"{startMemory.WorkingSet / 1048576.0:F1} / {endMemory.WorkingSet / 1048576.0:F1} MiB");
        Report.Line("GC heap after full collection start / end", $"{startMemory.Heap / 1048576.0:F2} / {endMemory.Heap / 1048576.0:F2} MiB");
        Report.Line("live scene objects start / end", $"{objectsAtStart} / {world.CountObjects()}");
        Report.Line("settings.db size start / end", $"{startMemory.Store / 1024.0:F1} / {endMemory.Store / 1024.0:F1} KiB");
        Report.Line("settings.db-wal (write-ahead log) start / end", $"{startMemory.Wal / 1024.0:F1} / {endMemory.Wal / 1024.0:F1} KiB");
        if (lostStarts > 0) Console.WriteLine($"  FAIL \"Race again\" did not start {lostStarts:N0} races");
        Console.WriteLine(failures == 0
            ? $"  PASS stored coins matched the races', missions' and daily rewards' sum after each of {races:N0} races"
            : $"  FAIL stored coins differed from the races' sum after {failures:N0} of {races:N0} races");
    }

    private readonly record struct Memory(long WorkingSet, long Heap, long Store, long Wal);

    private static Memory Snapshot(HeadlessHost host)
    {
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        var db = new FileInfo(host.Settings.FilePath);
        var wal = new FileInfo(host.Settings.FilePath + "-wal");
        return new Memory(process.WorkingSet64, heap, db.Exists ? db.Length : 0, wal.Exists ? wal.Length : 0);
    }

    private static StoredSettings OpenStore(string dataDirectory)
    {
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        return StoredSettings.Open(Path.Combine(dataDirectory, StoredSettings.FileName), log);
    }
}
