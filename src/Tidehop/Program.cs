using Tidehop.Desktop;
using Tidehop.Desktop.Platform;
using Tidehop.Engine.Services;
using Tidehop.Game;
using Tidehop.Game.Ads;
using Tidehop.Game.Daily;
using Tidehop.Game.Race;
using Tidehop.Game.Flow;
using Tidehop.Sdk.Ads;
using Tidehop.Sdk.Analytics;
namespace Tidehop;

public static class Program
{
    /// <summary>Exit statuses besides 0 (done) and 1 (stopped by an error), after the BSD sysexits names.</summary>
    public const int UsageError = 64, NoDisplay = 69, DataFolderUnusable = 73, DataFolderInUse = 75;

    /// <summary>The files the game opens in the data folder, checked to be regular files before any is opened.</summary>
    private static readonly string[] DataFolderFiles =
    {
        StoredSettings.FileName, StoredSettings.FileName + "-wal", StoredSettings.FileName + "-shm",
        LogFileName, LogFileName + ".1", Path.Combine("analytics", AnalyticsClient.JournalFileName),
    };

    private const string LogFileName = "tidehop.log";

    public static int Main(string[] args)
    {
        // Numbers in log lines, stored records and settings files read the same on every machine ("0.4 s", not
        // "0,4 s" under a German locale). The interface culture stays the system's: it picks the first language.
        System.Globalization.CultureInfo.DefaultThreadCurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            return Run(args);
        }
        catch (Exception e)
        {
            // Only reached before the log file exists (or when writing to it failed): the message, never a stack.
            Console.Error.WriteLine("Tidehop stopped with an error: " + e.Message);
            return 1;
        }
    }

    private static int Run(string[] args)
    {
        if (!CommandLine.TryParse(args, out var commandLine, out var error))
        {
            Console.Error.WriteLine("Tidehop: " + error);
            Console.Error.WriteLine("Run with --help to see the options.");
            return UsageError;
        }
        if (commandLine.ShowHelp)
        {
            Console.WriteLine(CommandLine.HelpText);
            return 0;
        }

        var options = commandLine.Options;
        options.Version = AppVersion.Current;
        options.StartScene = StartScene.Choose(commandLine);
        options.DataDirectory ??= StoredSettings.DefaultDataDirectory(DesktopOptions.WindowTitle);

        // Checked before anything is written there, so a bad folder costs one line and nothing else. The lock
        // comes right after the folder exists and before any other check in it, so a second copy started at the
        // same instant is told the folder is in use instead of meeting the first copy's checks.
        if (!DataFolder.TryCreate(options.DataDirectory, out var problem))
        {
            Console.Error.WriteLine("Tidehop: " + problem + "; choose another with --data-dir DIR");
            return DataFolderUnusable;
        }
        // Held until the process ends: a second copy on the same folder would overwrite this one's saves.
        using var folderLock = DataFolderLock.TryAcquire(options.DataDirectory, out problem, out var refusal);
        if (folderLock == null)
        {
            if (refusal == DataFolderLock.Refusal.InUse)
            {
                Console.Error.WriteLine("Tidehop: " + problem + "; close it first, or start this one with --data-dir DIR");
                return DataFolderInUse;
            }
            Console.Error.WriteLine("Tidehop: " + problem + "; remove it, or choose another folder with --data-dir DIR");
            return DataFolderUnusable;
        }
        if (!DataFolder.TryCheckWritable(options.DataDirectory, out problem))
        {
            Console.Error.WriteLine("Tidehop: " + problem + "; choose another with --data-dir DIR");
            return DataFolderUnusable;
        }
        if (!DataFolder.TryCheckFiles(options.DataDirectory, DataFolderFiles, out problem))
        {
            Console.Error.WriteLine("Tidehop: " + problem + "; remove it, or choose another folder with --data-dir DIR");
            return DataFolderUnusable;
        }
        if (!DisplayCheck.TryFind(out problem))
        {
            Console.Error.WriteLine("Tidehop: " + problem + ".");
            Console.Error.WriteLine(DisplayCheck.XvfbHint);
            return NoDisplay;
        }

        // TIDEHOP_DEBUG_LOG=1 lets the developer-only lines through (the version check's comparison and the like).
        var log = new Log { DebugEnabled = Environment.GetEnvironmentVariable("TIDEHOP_DEBUG_LOG") == "1" };
        var console = new ConsoleLogSink();
        log.AddSink(console);
        FileLogSink? file = null;
        try
        {
            file = new FileLogSink(Path.Combine(options.DataDirectory, LogFileName));
            log.AddSink(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("No log file in " + options.DataDirectory + ": " + e.Message);
        }

        // Multisampling: --msaa, else the environment, else auto.
        var msaaVariable = Environment.GetEnvironmentVariable("TIDEHOP_MSAA");
        if (!commandLine.MultisamplingGiven && !string.IsNullOrWhiteSpace(msaaVariable))
        {
            if (CommandLine.TryMultisampling(msaaVariable, out var msaa)) options.Multisampling = msaa;
            else log.Warning("TIDEHOP_MSAA must be auto, on or off, not '" + msaaVariable + "'; using auto");
        }

        // Ads: the file and the environment, then --ads; the world gets its SDK over that network.
        var adsSettings = AdsSettings.Load(options.DataDirectory, log, commandLine.Ads);

        // Analytics keep their journal beside the player's other data and write to the same log.
        string analyticsFolder = Path.Combine(options.DataDirectory, "analytics");
        var analytics = new AnalyticsClient(analyticsFolder, log,
            AnalyticsSettings.Load(analyticsFolder, log) with { ServiceVersion = AppVersion.Current });
        var versionCheck = VersionCheckSettings.Load(options.DataDirectory, log)
            .WithVersionUrl(commandLine.VersionUrl, "--version-url", log);
        options.ConfigureHost = host =>
        {
            host.AddService(analytics);
            host.AddService(versionCheck);
            if (commandLine.DailyDate is { } day) host.AddService(new DailyCalendar { FixedDate = day });
            if (commandLine.WindowSizeGiven || commandLine.Options.IsScripted)
                host.AddService(new Tidehop.Game.Flow.WindowStartOptions { keepGivenSize = true });
            if (commandLine.RaceDistance is { } metres) host.AddService(new RaceStartOptions { distance = metres });
            host.Installers.Add(GameEntry.Register);
            if (commandLine.Language is { } language) host.Installers.Add(world => Tidehop.Game.Localization.GameText.Of(world).UseForThisRun(language));
            host.Installers.Add(world => GameAds.Install(world, adsSettings));
        };

        try
        {
            log.Info("Tidehop starting; data folder " + options.DataDirectory);
            // Made beside the window's opening, which keeps the main thread waiting some 90 ms.
            _ = Task.Run(GameEntry.WarmUp);
            return new DesktopApp(options, log).Run();
        }
        catch (Exception e)
        {
            ReportCrash(e, log, file);
            return 1;
        }
        finally
        {
            // Records the session's end and gives queued events one bounded last chance to upload.
            analytics.Shutdown();
            if (file != null)
            {
                log.RemoveSink(file);
                file.Dispose();
            }
            // Both sinks write from background writers: disposal puts out every line still queued.
            log.RemoveSink(console);
            console.Dispose();
        }
    }

    /// <summary>
    /// The player reads the message (every sink, the console too); the stack, for whoever looks into it, goes to
    /// the log file only.
    /// </summary>
    public static void ReportCrash(Exception e, Log log, FileLogSink? file)
    {
        log.Error("Tidehop stopped with an error: " + e.Message + (file != null ? " (details in " + file.FilePath + ")" : ""));
        file?.Write(LogLevel.Error, e.ToString());
    }
}
