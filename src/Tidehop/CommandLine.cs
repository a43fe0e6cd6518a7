/*
 * Turns the argument array into one object in a single left-to-right pass, stopping at the first
 * problem with a one-line message. Settings that the desktop layer takes go straight into Options,
 * while the rest stay in properties that Program.Run later turns into host services, installers or
 * settings. Run must test the result of TryParse first, then ShowHelp, and only then use the
 * values. The multisampling reader is public because Run applies it to the TIDEHOP_MSAA variable
 * too.
 */
using System.Globalization;
using Tidehop.Desktop;
using Tidehop.Sdk.Ads;
namespace Tidehop;

/// <summary>The program's command-line options, parsed into desktop options.</summary>
public sealed class CommandLine
{
    /// <summary>Window sizes the game accepts, in pixels.</summary>
    public const int MinWidth = 320, MaxWidth = 7680, MinHeight = 240, MaxHeight = 4320;

    /// <summary>The help text, with the scenes <c>--scene</c> accepts.</summary>
    public static string HelpText => Usage + "\nScenes: " + string.Join(", ", StartScene.KnownScenes) + "\n";

    /// <summary>
    /// The limits and defaults are typed out here, not taken from MinWidth and its neighbours or
    /// from the checks in TryParse, so a changed range must be edited in both places.
    /// </summary>
    private const string Usage =
        """
        Tidehop - a casual endless runner.

        Usage: Tidehop [options]

          --scene NAME        start in the scene NAME
          --showcase          start in the engine showcase scene
          --seed N            seed the random source with the number N (repeatable runs)
          --date YYYY-MM-DD   play the daily sea of that (UTC) date instead of today's; its
                              streak and best are stored as of that date (a later date
                              holds back the real days' streak), so give it a --data-dir
                              of its own
          --race-distance M   start every race at M metres (0 to 100000), for looking at the
                              sea further on; the race is otherwise as usual and its distance
                              counts, so give it a --data-dir of its own
          --data-dir DIR      keep stored settings, logs and analytics in DIR
          --frames N          run N frames at a fixed 1/60 s step, then exit
          --screenshot PATH   with --frames: save the last frame as a PNG at PATH
          --width N           window width in pixels, 320 to 7680 (default 1280)
          --height N          window height in pixels, 240 to 4320 (default 720)
          --version-url URL   check for a newer version at URL (an http or https address)
          --ads MODE          ads: off, house (the default), or settings such as
                              fill=0.5,latency=0.3 (also failure=nofill|network|show|repeat,
                              video=SECONDS, reward=TYPE)
          --msaa MODE         4x multisampling: auto (the default: off on a software
                              renderer), on or off; also TIDEHOP_MSAA
          --language CODE     show this run in CODE: en, de, fr, es, pt-BR or ru (not stored;
                              without it, the language chosen in Settings, at first the system's)
          --trace-ui          log what the UI does (selection, presses, Escape, dialogs)
          --help              show this text

        Keys: F11 or Alt+Enter toggles full screen, F12 saves a screenshot to your pictures folder.
        """;

    /// <summary>
    /// Filled during parsing and then completed by Program.Run, which adds the version, the start
    /// scene and, where DataDirectory is still null, the default folder.
    /// </summary>
    public DesktopOptions Options { get; } = new();
    /// <summary>
    /// Parsing goes on after the help option, so a bad argument later on the line still ends in the
    /// usage error and no help is shown.
    /// </summary>
    public bool ShowHelp { get; private set; }

    /// <summary>True when <c>--msaa</c> was given (it wins over the environment).</summary>
    public bool MultisamplingGiven { get; private set; }
    public bool Showcase { get; private set; }
    /// <summary>
    /// Null when not given; after a successful parse, otherwise one of StartScene.KnownScenes in
    /// exactly that spelling.
    /// </summary>
    public string? Scene { get; private set; }

    /// <summary>The version document's address given with <c>--version-url</c>, or null.</summary>
    public string? VersionUrl { get; private set; }

    /// <summary>The <c>--ads</c> text, checked but not yet applied (see <see cref="AdsSettings.Load"/>).</summary>
    public string? Ads { get; private set; }

    /// <summary>The day given with <c>--date</c>: the daily sea's date instead of today's; null for today.</summary>
    public DateOnly? DailyDate { get; private set; }

    /// <summary>The distance in metres given with <c>--race-distance</c>; null to start races at 0.</summary>
    public int? RaceDistance { get; private set; }

    /// <summary>True when --width or --height was given: that size is the run's, not the one stored from the last run.</summary>
    public bool WindowSizeGiven { get; private set; }

    /// <summary>The language code given with <c>--language</c> (one of the game's), or null.</summary>
    public string? Language { get; private set; }

    /// <summary>Parses <paramref name="args"/>; false with <paramref name="error"/> set (one line) for an unknown,
    /// incomplete or out-of-range option or an unknown scene.</summary>
    public static bool TryParse(string[] args, out CommandLine result, out string? error)
    {
        // Both out values are set before anything can fail. After a false return the object still
        // holds the options read up to the bad one, so callers should drop it.
        result = new CommandLine();
        error = null;
        // Value() also moves i, so the loop's own step lands on the next option and not on the
        // value just read. An option given twice simply overwrites its first value.
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // Takes the next argument whatever it looks like: "--seed --showcase" hands
            // "--showcase" to the number check, which refuses it. At the end of the line it
            // returns null and leaves i alone, and the checks below turn that null into the
            // option's own message.
            string? Value()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            // The match is exact and case-sensitive, and a value must be a separate argument:
            // "--seed=5" ends in the default branch.
            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    result.ShowHelp = true;
                    break;
                case "--trace-ui":
                    result.Options.TraceUi = true;
                    break;
                case "--msaa":
                    if (!TryMultisampling(Value(), out var msaa)) { error = "--msaa needs auto, on or off"; return false; }
                    result.Options.Multisampling = msaa;
                    // Recorded apart from the mode because "--msaa auto" must also beat
                    // TIDEHOP_MSAA, and the value Auto alone would look like nothing was given.
                    result.MultisamplingGiven = true;
                    break;
                case "--showcase":
                    result.Showcase = true;
                    break;
                case "--scene":
                    result.Scene = Value();
                    if (string.IsNullOrWhiteSpace(result.Scene)) { error = "--scene needs a scene name (" + SceneList + ")"; return false; }
                    if (!Contains(StartScene.KnownScenes, result.Scene)) { error = $"Unknown scene '{result.Scene}'; the scenes are {SceneList}"; return false; }
                    break;
                case "--version-url":
                    result.VersionUrl = Value();
                    // Only the form is checked and the parsed address is discarded; the text
                    // itself goes on to the version check settings.
                    if (!Tidehop.Engine.Services.WebAddress.TryParse(result.VersionUrl, out _)) { error = "--version-url needs an http or https address"; return false; }
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir)) { error = "--data-dir needs a folder"; return false; }
                    // A relative folder is made absolute here. Whether it can be created, locked
                    // and written to is tested later, in Program.Run.
                    if (!TryFullPath(dir, out var dataDirectory)) { error = "--data-dir is not a usable path: " + dir; return false; }
                    result.Options.DataDirectory = dataDirectory;
                    break;
                case "--screenshot":
                    var path = Value();
                    if (string.IsNullOrWhiteSpace(path)) { error = "--screenshot needs a file path"; return false; }
                    if (!TryFullPath(path, out var screenshot)) { error = "--screenshot is not a usable path: " + path; return false; }
                    result.Options.ScreenshotPath = screenshot;
                    break;
                case "--seed":
                    // The whole int range is allowed, so only text that is no integer, or one that
                    // overflows such as 2147483648, is refused.
                    if (!TryInt(Value(), int.MinValue, int.MaxValue, out var seed)) { error = "--seed needs a whole number"; return false; }
                    result.Options.Seed = seed;
                    break;
                case "--date":
                    // The exact pattern refuses a month without its leading zero and days the
                    // calendar lacks, such as 30 February.
                    if (!DateOnly.TryParseExact(Value(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                    { error = "--date needs a date as YYYY-MM-DD"; return false; }
                    result.DailyDate = date;
                    break;
                case "--race-distance":
                    // Zero is valid and differs from null: it still makes Run register a
                    // RaceStartOptions, with distance 0.
                    if (!TryInt(Value(), 0, 100000, out var metres)) { error = "--race-distance needs a number of metres from 0 to 100000"; return false; }
                    result.RaceDistance = metres;
                    break;
                case "--frames":
                    if (!TryInt(Value(), 1, int.MaxValue, out var frames)) { error = "--frames needs a number of frames (1 or more)"; return false; }
                    result.Options.Frames = frames;
                    break;
                case "--width":
                    if (!TryInt(Value(), MinWidth, MaxWidth, out var width)) { error = $"--width needs a number of pixels from {MinWidth} to {MaxWidth}"; return false; }
                    result.Options.WindowWidth = width;
                    // Either dimension alone sets this flag; the other one then keeps the value
                    // Options started with.
                    result.WindowSizeGiven = true;
                    break;
                case "--height":
                    if (!TryInt(Value(), MinHeight, MaxHeight, out var height)) { error = $"--height needs a number of pixels from {MinHeight} to {MaxHeight}"; return false; }
                    result.Options.WindowHeight = height;
                    result.WindowSizeGiven = true;
                    break;
                case "--language":
                    if (!Tidehop.Game.Localization.Languages.TryNormalize(Value(), out var language))
                    {
                        error = "--language needs one of " + string.Join(", ", Tidehop.Game.Localization.Languages.Codes);
                        return false;
                    }
                    // Stores the code that TryNormalize hands back, not the text as typed.
                    result.Language = language;
                    break;
                case "--ads":
                    result.Ads = Value();
                    // For a missing or blank value the condition below stops before
                    // AdsSettings.TryParse runs, so this text is what the message shows in its
                    // brackets.
                    string? adsError = "nothing given";
                    // Parsed against fresh settings purely as a check, with the result thrown
                    // away, so a mistake is reported before any folder is touched.
                    // AdsSettings.Load receives the raw text later.
                    if (string.IsNullOrWhiteSpace(result.Ads) || !AdsSettings.TryParse(result.Ads, new AdsSettings(), out _, out adsError))
                    {
                        error = "--ads needs " + AdsSettings.OptionHelp + " (" + adsError + ")";
                        return false;
                    }
                    break;
                default:
                    // Stray values land here as well: in "--showcase fast" the word "fast" is
                    // reported as an unknown option.
                    error = "Unknown option: " + arg;
                    return false;
            }
        }
        // Tested after the loop because the two options may come in either order.
        if (result.Options.ScreenshotPath != null && result.Options.Frames == null)
        {
            error = "--screenshot needs --frames N (the screenshot is of the last frame)";
            return false;
        }
        return true;
    }

    private static string SceneList => string.Join(", ", StartScene.KnownScenes);

    /// <summary>
    /// Compares ordinally, so a scene name in different case is unknown.
    /// </summary>
    private static bool Contains(IReadOnlyList<string> names, string name)
    {
        foreach (var known in names) if (known == name) return true;
        return false;
    }

    /// <summary>
    /// Both limits are inclusive. Surrounding spaces and a leading sign are accepted, but
    /// separators and decimals are not; null and overflow give false. An out-of-range number is
    /// still left in value ("--width 100" gives false with 100), so use it only on true.
    /// </summary>
    private static bool TryInt(string? text, int minimum, int maximum, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= minimum && value <= maximum;

    private static bool TryFullPath(string path, out string full)
    {
        try
        {
            // Resolves against the current directory without needing the path to exist. The
            // exceptions caught below mean malformed text; any other kind travels up to Main.
            full = Path.GetFullPath(path);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            full = "";
            return false;
        }
    }

    /// <summary>Reads a multisampling mode: auto, on or off (any case).</summary>
    public static bool TryMultisampling(string? text, out Tidehop.Desktop.Platform.Multisampling mode)
    {
        // Set first so that a false return also leaves a defined mode; both callers ignore it in
        // that case.
        mode = Tidehop.Desktop.Platform.Multisampling.Auto;
        // " ON " is read as "on". Null passes through the conditional calls and reaches the
        // default branch, so a missing value needs no check of its own.
        switch (text?.Trim().ToLowerInvariant())
        {
            case "auto": return true;
            case "on": mode = Tidehop.Desktop.Platform.Multisampling.On; return true;
            case "off": mode = Tidehop.Desktop.Platform.Multisampling.Off; return true;
            default: return false;
        }
    }
}
