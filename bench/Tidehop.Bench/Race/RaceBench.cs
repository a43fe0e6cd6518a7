using System.Diagnostics;
using Tidehop.Engine.Hosting;

namespace Tidehop.Bench.Race;

/// <summary>
/// The race frame cost: the game's race scene on the headless host, steered by the bot, for a number of frames at a
/// fixed 1/60 s. A race that ends is loaded again at once (timed apart), so every measured frame is a racing frame. Prints median and 99th percentile
/// per frame, bytes allocated per frame once a race has run a second, and the live objects at start and end.
/// With <c>shippedLogSinks</c> the race logs through the console and file sinks the executable wires instead of the
/// test capture, so the figures include what a log line costs the frame thread in the window build.
/// </summary>
public static class RaceBench
{
    public const int SteadyAfterFrames = 60;

    /// <summary>Runs the mode; returns the steady frames' 99th percentile in microseconds.</summary>
    public static double Run(int frames, int seed = 12345, int traceAllocations = 0, int traceFromRace = 1, bool shippedLogSinks = false,
        bool oneButton = false)
    {
        using var host = new HeadlessHost(seed, rethrow: false);
        using var sinks = shippedLogSinks ? new ShippedLogSinks(host) : null;
        var race = new GameRace(host);
        Report.Heading($"Race frame cost: {race.Name}, {frames:N0} frames at 1/60 s" + (shippedLogSinks ? ", logging to the console and file sinks" : "")
            + (oneButton ? ", one-button mode" : ""));
        var world = host.World;
        var bot = new SteeringBot(seed) { OneButton = oneButton };
        // The player's one-button mode, as the settings page switches it on (stored in the host's temporary store).
        if (oneButton) Tidehop.Game.Access.PlayerOptions.Of(world).SetOneButton(true);
        race.WarmUp(bot);
        race.Start();
        var all = new FrameStats(frames);
        var steady = new FrameStats(frames);
        var laterRaces = new FrameStats(frames); // steady frames from the second race on
        var starts = new FrameStats(frames);     // the first second of every race from the second on
        var racing = new FrameStats(frames);     // steady frames that are not the frame a race ends in

        // Warm races first, then one racing second before the figures start, so start-up work and the JIT stay out of them.
        for (int i = 0; i < SteadyAfterFrames; i++)
        {
            bot.Drive(world, race.PlayerPosition);
            host.World.Step(host.FrameSeconds);
        }
        int objectsAtStart = world.CountObjects();
        int finished = 0;
        double finishedMetres = 0;
        int races = 1, framesInRace = SteadyAfterFrames;
        long reloadTicks = 0;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();

        for (int frame = 0; frame < frames; frame++)
        {
            if (race.Ended)
            {
                finishedMetres += race.Player?.distance ?? 0f;
                finished++;
                long r0 = Stopwatch.GetTimestamp();
                race.Start();
                reloadTicks += Stopwatch.GetTimestamp() - r0;
                races++;
                framesInRace = 0;
            }
            bot.Drive(world, race.PlayerPosition);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(host.FrameSeconds);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            all.Add(t1 - t0, a1 - a0);
            if (++framesInRace <= SteadyAfterFrames && races > 1) starts.Add(t1 - t0, a1 - a0);
            if (framesInRace > SteadyAfterFrames)
            {
                steady.Add(t1 - t0, a1 - a0);
                if (!race.Ended) racing.Add(t1 - t0, a1 - a0);
                if (races > 1) laterRaces.Add(t1 - t0, a1 - a0);
                if (a1 != a0 && races >= traceFromRace && traceAllocations-- > 0)
                    Console.WriteLine($"  alloc: frame {frame:N0}, race {races}, frame {framesInRace} of the race: {a1 - a0:N0} B");
            }
        }
        total.Stop();
        long allocatedTotal = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        // Read before the figures below are worked out: sorting the frame times allocates large arrays.
        string collections = $"{GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2}";

        Report.Line("frames (races run, restarts included)", $"{all.Count:N0} ({races} races)");
        Report.Line("races finished, mean distance", finished > 0 ? $"{finished}, {finishedMetres / finished:F0} m" : "none");
        Report.Line("median us/frame", $"{all.PercentileMicroseconds(50):F1}");
        Report.Line("p99 us/frame", $"{all.PercentileMicroseconds(99):F1}");
        Report.Line("max us/frame", $"{all.PercentileMicroseconds(100):F1}");
        Report.Line("mean us/frame", $"{all.MeanMicroseconds():F1}");
        Report.Line("steady frames (>1 s into a race)", $"{steady.Count:N0}");
        Report.Line("steady median / p99 us/frame", $"{steady.PercentileMicroseconds(50):F1} / {steady.PercentileMicroseconds(99):F1}");
        Report.Line("steady bytes/frame (mean)", $"{steady.BytesPerFrame():F2}");
        Report.Line("steady frames that allocated", $"{steady.FramesThatAllocated():N0} (max {steady.MaxBytes():N0} B)");
        Report.Line("  of these not a race end", $"{racing.Count:N0} frames, {racing.BytesPerFrame():F2} B/frame, {racing.FramesThatAllocated():N0} allocated (max {racing.MaxBytes():N0} B)");
        Report.Line("  of these from the second race on", $"{laterRaces.Count:N0} frames, {laterRaces.BytesPerFrame():F2} B/frame, {laterRaces.FramesThatAllocated():N0} allocated (max {laterRaces.MaxBytes():N0} B)");
        Report.Line("race starts (first second of each restart)", $"{starts.Count:N0} frames: median {starts.PercentileMicroseconds(50):F1}, p99 {starts.PercentileMicroseconds(99):F1}, worst {starts.PercentileMicroseconds(100):F1} us");
        Report.Line("all frames bytes/frame (mean)", $"{all.BytesPerFrame():F1}");
        Report.Line("scene reloads: mean ms each", $"{(races > 1 ? FrameStats.TicksToMicroseconds(reloadTicks) / 1000.0 / (races - 1) : 0):F2}");
        Report.Line("allocated in total (frames + reloads + bot)", $"{allocatedTotal / 1024.0 / 1024.0:F1} MiB");
        Report.Line("GC collections gen0/gen1/gen2", collections);
        Report.Line("live scene objects at start / end", $"{objectsAtStart} / {world.CountObjects()}");
        Report.Line("wall time", $"{total.Elapsed.TotalSeconds:F1} s");
        if (sinks != null)
        {
            // The pickup's line on its own, many times over: what one line costs the thread that logs it.
            const int Lines = 10_000;
            long l0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Lines; i++) host.Log.Info("Collision");
            long l1 = GC.GetAllocatedBytesForCurrentThread();
            Report.Line("one \"Collision\" line, both sinks", $"{(l1 - l0) / (double)Lines:F2} B on the logging thread");
            Report.Line("lines in the log file", $"{sinks.LinesInFile():N0}");
        }
        return steady.PercentileMicroseconds(99);
    }
}
