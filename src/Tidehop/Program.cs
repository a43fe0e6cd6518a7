using Tidehop.Desktop;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Services;
using Tidehop.Game;
using Tidehop.Game.Flow;
using Tidehop.Game.Sdk.Analytics;

namespace Tidehop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var commandLine, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("Run with --help to see the options.");
            return 64;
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

        var log = new Log();
        var console = new ConsoleLogSink();
        log.AddSink(console);
        FileLogSink? file = null;
        try
        {
            file = new FileLogSink(Path.Combine(options.DataDirectory, "tidehop.log"));
            log.AddSink(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("No log file in " + options.DataDirectory + ": " + e.Message);
        }

        // Analytics keep their journal beside the player's other data and write to the same log.
        var analytics = new AnalyticsClient(Path.Combine(options.DataDirectory, "analytics"), log);
        var versionCheck = VersionCheckSettings.Load(options.DataDirectory, log)
            .WithVersionUrl(commandLine.VersionUrl, "--version-url", log);
        options.ConfigureHost = host =>
        {
            host.AddService(analytics);
            host.AddService(versionCheck);
            host.Installers.Add(GameEntry.Register);
        };

        try
        {
            log.Info("Tidehop starting; data folder " + options.DataDirectory);
            return new DesktopApp(options, log).Run();
        }
        catch (Exception e)
        {
            log.Error("Tidehop stopped with an error: " + e);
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
}
