using Tidehop.Engine.Services;
using Tidehop.Sdk.Analytics;

namespace Tidehop.Bench;

/// <summary>
/// The analytics journal without an upload address over many races' worth of events (a race start and a race end
/// each, with the game's properties), past its cap: prints, per 1,000 races, the bytes allocated and the gen-2
/// collections, so the figures before the cap and after it can be compared. The whole process counts (the
/// worker thread writes the journal).
/// </summary>
public static class JournalBench
{
    public static void Run(int races)
    {
        Report.Heading($"Journal: {races:N0} races of events without an upload address (cap 1 MiB)");
        var directory = Path.Combine(Path.GetTempPath(), "tidehop-bench-journal-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        var log = new Log();
        int drops = 0;
        log.AddSink(new CountingSink(() => drops++));
        var client = new AnalyticsClient(directory, log, new AnalyticsSettings { ShutdownTimeout = TimeSpan.FromMilliseconds(500) });
        client.Init(null);
        var start = new Dictionary<string, PropertyValue> { ["cohort"] = 2, ["best_score"] = 1234, ["total_coins"] = 99_999 };
        var end = new Dictionary<string, PropertyValue>
        {
            ["mode"] = "no_lives", ["distance"] = 812, ["race_coins"] = 57, ["remain_lives"] = 0,
            ["life_3"] = 120, ["life_2"] = 400, ["life_1"] = 812, ["cohort"] = 2,
        };
        const int Block = 1000;
        Console.WriteLine("  races        journal KiB   allocated KiB/race   gen-2 per 1,000 races   drops");
        for (int done = 0; done < races; done += Block)
        {
            long allocated = GC.GetTotalAllocatedBytes(precise: true);
            int gen2 = GC.CollectionCount(2);
            for (int r = 0; r < Block; r++)
            {
                client.LogEvent("race_start", start);
                client.LogEvent("end_race", end);
                // A race takes seconds; the worker writes each event as it comes, not in one lump.
                if (r % 10 == 0) client.FlushAsync().Wait();
            }
            client.FlushAsync().Wait();
            double perRace = (GC.GetTotalAllocatedBytes(precise: true) - allocated) / 1024.0 / Block;
            long size = File.Exists(client.JournalPath) ? new FileInfo(client.JournalPath).Length : 0;
            Console.WriteLine($"  {done + 1,5}-{done + Block,-6} {size / 1024,11} {perRace,20:0.00} {GC.CollectionCount(2) - gen2,23} {drops,7}");
        }
        client.Shutdown();
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }

    private sealed class CountingSink(Action onDrop) : ILogSink
    {
        public void Write(LogLevel level, string text)
        {
            if (text.Contains("dropped the", StringComparison.Ordinal)) onDrop();
        }
    }
}
