using System.Diagnostics;
using Tidehop.Engine.Hosting;

namespace Tidehop.Bench.Race;

/// <summary>
/// The first second of a race, again and again: the game's race scene loaded afresh (timed apart), then 60 frames
/// steered by the bot. Prints the worst frame of a race start, the frames of the start that cost most on average,
/// and the collections, so a stall at race start shows with the frame it falls in.
/// </summary>
public static class RaceStartBench
{
    public static void Run(int races, int seed = 12345)
    {
        using var host = new HeadlessHost(seed, rethrow: false);
        var race = new GameRace(host);
        Report.Heading($"Race start: {race.Name} loaded {races} times, its first {RaceBench.SteadyAfterFrames} frames each");
        var bot = new SteeringBot(seed);
        race.WarmUp(bot);
        int frames = RaceBench.SteadyAfterFrames;
        var perIndex = new long[frames];
        var all = new FrameStats(races * frames);
        var loads = new FrameStats(races);
        int gen0 = 0, gen1 = 0, gen2 = 0;
        for (int r = 0; r < races + 1; r++)
        {
            bool counted = r > 0; // the first load compiles the code; it is left out
            if (r == 1) { gen0 = GC.CollectionCount(0); gen1 = GC.CollectionCount(1); gen2 = GC.CollectionCount(2); }
            long l0 = Stopwatch.GetTimestamp();
            race.Start();
            if (counted) loads.Add(Stopwatch.GetTimestamp() - l0, 0);
            for (int i = 0; i < frames && !race.Ended; i++)
            {
                bot.Drive(host.World, race.PlayerPosition);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.World.Step(host.FrameSeconds);
                long t = Stopwatch.GetTimestamp() - t0;
                if (!counted) continue;
                all.Add(t, GC.GetAllocatedBytesForCurrentThread() - a0);
                perIndex[i] += t;
            }
        }
        string collections = $"{GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2}";
        Report.Line("race start frames", $"{all.Count:N0}");
        Report.Line("median / p99 / worst us/frame", $"{all.PercentileMicroseconds(50):F1} / {all.PercentileMicroseconds(99):F1} / {all.PercentileMicroseconds(100):F1}");
        Report.Line("bytes/frame (mean)", $"{all.BytesPerFrame():F1}");
        Report.Line("scene load + first frame: mean ms", $"{loads.MeanMicroseconds() / 1000.0:F2}");
        var order = Enumerable.Range(0, frames).OrderByDescending(i => perIndex[i]).Take(5);
        Report.Line("costliest frames of a start (mean us)", string.Join(", ", order.Select(i => $"#{i + 1}: {FrameStats.TicksToMicroseconds(perIndex[i]) / races:F0}")));
        Report.Line("GC collections gen0/gen1/gen2", collections);
    }
}
