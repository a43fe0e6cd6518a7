using System.Globalization;
using Tidehop.Desktop;

namespace Tidehop;

/// <summary>The program's command-line options, parsed into desktop options.</summary>
public sealed class CommandLine
{
    public const string HelpText =
        """
        Tidehop - a casual endless runner.

        Usage: Tidehop [options]

          --scene NAME        start in the scene NAME
          --showcase          start in the engine showcase scene
          --seed N            seed the random source with the number N (repeatable runs)
          --data-dir DIR      keep stored settings, logs and analytics in DIR
          --frames N          run N frames at a fixed 1/60 s step, then exit
          --screenshot PATH   with --frames: save the last frame as a PNG at PATH
          --width N           window width in pixels (default 1280)
          --height N          window height in pixels (default 720)
          --version-url URL   check for a newer version at URL (an http or https address)
          --help              show this text

        Keys: F11 or Alt+Enter toggles full screen, F12 saves a screenshot to your pictures folder.
        """;

    public DesktopOptions Options { get; } = new();
    public bool ShowHelp { get; private set; }
    public bool Showcase { get; private set; }
    public string? Scene { get; private set; }

    /// <summary>The version document's address given with <c>--version-url</c>, or null.</summary>
    public string? VersionUrl { get; private set; }

    /// <summary>Parses <paramref name="args"/>; false with <paramref name="error"/> set for an unknown or incomplete option.</summary>
    public static bool TryParse(string[] args, out CommandLine result, out string? error)
    {
        result = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string? Value()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    result.ShowHelp = true;
                    break;
                case "--showcase":
                    result.Showcase = true;
                    break;
                case "--scene":
                    result.Scene = Value();
                    if (string.IsNullOrWhiteSpace(result.Scene)) { error = "--scene needs a scene name"; return false; }
                    break;
                case "--version-url":
                    result.VersionUrl = Value();
                    if (!Tidehop.Engine.Services.WebAddress.TryParse(result.VersionUrl, out _)) { error = "--version-url needs an http or https address"; return false; }
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir)) { error = "--data-dir needs a folder"; return false; }
                    result.Options.DataDirectory = Path.GetFullPath(dir);
                    break;
                case "--screenshot":
                    var path = Value();
                    if (string.IsNullOrWhiteSpace(path)) { error = "--screenshot needs a file path"; return false; }
                    result.Options.ScreenshotPath = Path.GetFullPath(path);
                    break;
                case "--seed":
                    if (!TryInt(Value(), int.MinValue, out var seed)) { error = "--seed needs a whole number"; return false; }
                    result.Options.Seed = seed;
                    break;
                case "--frames":
                    if (!TryInt(Value(), 1, out var frames)) { error = "--frames needs a number of frames (1 or more)"; return false; }
                    result.Options.Frames = frames;
                    break;
                case "--width":
                    if (!TryInt(Value(), 160, out var width)) { error = "--width needs a number of pixels (160 or more)"; return false; }
                    result.Options.WindowWidth = width;
                    break;
                case "--height":
                    if (!TryInt(Value(), 120, out var height)) { error = "--height needs a number of pixels (120 or more)"; return false; }
                    result.Options.WindowHeight = height;
                    break;
                default:
                    error = "Unknown option: " + arg;
                    return false;
            }
        }
        if (result.Options.ScreenshotPath != null && result.Options.Frames == null)
        {
            error = "--screenshot needs --frames N (the screenshot is of the last frame)";
            return false;
        }
        return true;
    }

    private static bool TryInt(string? text, int minimum, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= minimum;
}
