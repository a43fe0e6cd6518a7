/*
 * Runs the benchmark named by the first argument, or the "all" set when there is none, and passes
 * it the settings found in the remaining arguments. Options looks those up by name and falls back
 * to a default, so their order does not matter. A known mode ends with the analytics shutdown and
 * exit code 0; an unknown one prints the usage and gives 2.
 */
using Tidehop.Bench;
using Tidehop.Bench.Race;

// Benchmarks print figures; nothing here passes or fails.
string mode = args.Length > 0 ? args[0].ToLowerInvariant() : "all";
string[] rest = args.Length > 1 ? args[1..] : Array.Empty<string>();

// The mode is already lowercased, so a label with a capital letter would never match. Option names
// are compared exactly as typed.
switch (mode)
{
    case "race": RaceBench.Run(Options.Int(rest, "--frames", 100_000), traceAllocations: Options.Int(rest, "--trace", 0), traceFromRace: Options.Int(rest, "--trace-race", 1),
        oneButton: rest.Contains("--one-button")); break;
    case "race-logs":
    {
        // The same race with the test capture first, then through the shipped sinks: what the sinks cost the frame.
        int frames = Options.Int(rest, "--frames", 100_000);
        double captured = RaceBench.Run(frames);
        // Only this second run takes the trace options. Its p99 is divided by the first one's: 230
        // against 200 prints 1.15 x.
        double shipped = RaceBench.Run(frames, traceAllocations: Options.Int(rest, "--trace", 0), traceFromRace: Options.Int(rest, "--trace-race", 1), shippedLogSinks: true);
        Report.Heading("Shipped log sinks against the test capture, same run");
        Report.Line("steady p99 us/frame: capture / sinks", $"{captured:F1} / {shipped:F1} (sinks {shipped / captured:F2} x)");
        break;
    }
    case "long-race": LongRaceBench.Run(Options.Int(rest, "--minutes", 120), holdSpeed: rest.Contains("--hold-speed"), startSpeed: Options.Int(rest, "--speed", 0)); break;
    case "start": RaceStartBench.Run(Options.Int(rest, "--races", 50)); break;
    case "scaling": ScalingBench.Run(); break;
    case "race-physics": RacePhysicsBench.Run(Options.Int(rest, "--steps", 200_000), Options.Int(rest, "--moments", 8)); break;
    case "ui": UiBench.Run(); break;
    case "kits": KitsBench.Run(Options.Int(rest, "--frames", 6_000)); break;
    case "draw": DrawBench.Run(rest); break;
    case "collect": CollectBench.Run(Options.Int(rest, "--frames", 2_000)); break;
    case "game-draw": GameDrawBench.Run(rest); break;
    case "hot": HotPaths.Run(rest); break;
    case "soak": SoakBench.Run(Options.Int(rest, "--races", 1000), Options.Int(rest, "--seed", 4242), Options.Text(rest, "--data-dir"), rest.Contains("--daily")); break;
    case "shop": ShopBench.Run(Options.Int(rest, "--frames", 20_000)); break;
    case "journal": JournalBench.Run(Options.Int(rest, "--races", 10_000)); break;
    // Uses fixed sizes, so --frames or --races has no effect here; only HotPaths receives the
    // remaining arguments.
    case "all":
        RaceBench.Run(100_000);
        RaceBench.Run(100_000, shippedLogSinks: true);
        RaceStartBench.Run(50);
        ScalingBench.Run();
        RacePhysicsBench.Run(200_000, 8);
        UiBench.Run();
        KitsBench.Run();
        SoakBench.Run(1000);
        ShopBench.Run(20_000);
        HotPaths.Run(rest);
        Console.WriteLine();
        Console.WriteLine("(draw runs in a window: run the \"draw\" mode under xvfb-run)");
        break;
    default:
        Console.Error.WriteLine("usage: Tidehop.Bench race|race-logs|long-race [--minutes N] [--hold-speed] [--speed S]|start|scaling|race-physics [--steps N] [--moments M]|kits|ui|draw|collect|game-draw|hot|soak|shop|all [--frames N] [--trace N] [--trace-race R] [--races N] [--seed N] [--data-dir DIR] [--daily]");
        return 2;
}
// Comes after the switch because the benchmarks have to be finished before analytics is shut down.
BenchAnalytics.Shutdown();
return 0;

public static class Options
{
    /// <summary>
    /// Returns the first value that parses as an integer. A name with an unreadable value is passed
    /// over and the search goes on: "--frames x --frames 500" gives 500. A name in last place has
    /// no value, so the fallback applies.
    /// </summary>
    public static int Int(string[] args, string name, int fallback)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == name && int.TryParse(args[i + 1], out var v)) return v;
        return fallback;
    }

    /// <summary>
    /// Returns the argument after the first match unchecked, or null when the name is absent or
    /// comes last.
    /// </summary>
    public static string? Text(string[] args, string name)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == name) return args[i + 1];
        return null;
    }
}
