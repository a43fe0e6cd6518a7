using System.Globalization;
using System.Text.Json;
using Tidehop.Engine.Services;

namespace Tidehop.Sdk.Ads;

/// <summary>Which network answers the SDK's loads.</summary>
public enum AdsMode
{
    /// <summary>The built-in house network: the game's own promotions.</summary>
    House,
    /// <summary>No network: every load fails.</summary>
    Off,
}

/// <summary>How the house network fails, to try the game's failure paths.</summary>
public enum AdFailureMode
{
    /// <summary>A load that does not fill (see <see cref="AdsSettings.FillRate"/>) reports "no fill".</summary>
    NoFill,
    /// <summary>A load that does not fill reports a network error.</summary>
    Network,
    /// <summary>Loads fill as usual, but showing a full-screen ad fails.</summary>
    Show,
    /// <summary>A watched rewarded ad reports its reward twice, as some networks do.</summary>
    Repeat,
}

/// <summary>
/// How the ad SDK's network behaves. Read by <see cref="Load"/> from "ads.json" (data folder first, then beside the
/// program), then the environment variable <see cref="EnvironmentVariable"/>, then the command line's option: each
/// later source wins for the values it names. The environment and the command line take the same text:
/// "off", "house", or values such as "fill=0.5,latency=0.3" (keys: fill, latency, failure, video, reward).
/// </summary>
/// <remarks>
/// The file is a JSON object; every member is optional:
/// <code>{ "mode": "house", "fill": 1.0, "latency": 0.4, "failure": "nofill", "video": 5, "rewardType": "DoubleCoins" }</code>
/// </remarks>
public sealed record AdsSettings
{
    public const string FileName = "ads.json";
    public const string EnvironmentVariable = "TIDEHOP_ADS";
    public const string OptionHelp = "off | house | fill=0..1,latency=SECONDS,failure=nofill|network|show|repeat,video=SECONDS,reward=TYPE";

    public AdsMode Mode { get; init; } = AdsMode.House;

    /// <summary>Share of loads that the house network fills, 0 to 1.</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Seconds (real time) the network takes to answer a load.</summary>
    public double LatencySeconds { get; init; } = 0.4;

    public AdFailureMode Failure { get; init; } = AdFailureMode.NoFill;

    /// <summary>Length of a rewarded video in seconds; the reward comes when it has played to the end.</summary>
    public double VideoSeconds { get; init; } = 5.0;

    /// <summary>The reward type set up for the rewarded ad unit at the network.</summary>
    public string RewardType { get; init; } = "DoubleCoins";

    /// <summary>The reward's amount (the game does not read it).</summary>
    public double RewardAmount { get; init; } = 1.0;

    /// <summary>Seed of the network's fill draws; null for a fresh one each run.</summary>
    public int? Seed { get; init; }

    public override string ToString() => Mode == AdsMode.Off
        ? "ads off"
        : string.Create(CultureInfo.InvariantCulture,
            $"house ads (fill {FillRate:0.##}, latency {LatencySeconds:0.##} s, failure {Failure.ToString().ToLowerInvariant()}, video {VideoSeconds:0.#} s, reward {RewardType})");

    /// <summary>
    /// Reads the settings from the file, the environment and <paramref name="option"/> (the command line's text, or
    /// null). A damaged file or a bad value gets a warning and leaves the value it could not read at its default.
    /// </summary>
    public static AdsSettings Load(string dataDirectory, Log log, string? option = null, Func<string, string?>? environment = null,
        string? appDirectory = null)
    {
        var settings = new AdsSettings();
        try
        {
            string inData = Path.Combine(dataDirectory, FileName);
            string inApp = Path.Combine(appDirectory ?? AppContext.BaseDirectory, FileName);
            string? path = File.Exists(inData) ? inData : File.Exists(inApp) ? inApp : null;
            if (path != null) settings = ReadFile(settings, path, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Ads: could not read {FileName} ({e.Message}); using defaults");
        }

        string? fromEnvironment = (environment ?? Environment.GetEnvironmentVariable)(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            if (TryParse(fromEnvironment, settings, out var parsed, out var error)) settings = parsed;
            else log.Warning($"Ads: {EnvironmentVariable} ignored: {error}");
        }
        if (!string.IsNullOrWhiteSpace(option))
        {
            if (TryParse(option, settings, out var parsed, out var error)) settings = parsed;
            else log.Warning("Ads: --ads ignored: " + error);
        }
        return settings;
    }

    /// <summary>
    /// Applies the option text to <paramref name="basis"/>: "off", "house", and comma-separated key=value pairs
    /// (which without "off" mean house ads). False with <paramref name="error"/> set when any part cannot be read; nothing
    /// is applied then.
    /// </summary>
    public static bool TryParse(string text, AdsSettings basis, out AdsSettings result, out string? error)
    {
        result = basis;
        error = null;
        var settings = basis;
        AdsMode? named = null;
        bool values = false;
        foreach (var rawPart in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string part = rawPart.ToLowerInvariant();
            if (part == "off") { named = AdsMode.Off; continue; }
            if (part == "house" || part == "on") { named = AdsMode.House; continue; }
            values = true;
            int eq = rawPart.IndexOf('=');
            if (eq <= 0) { error = $"'{rawPart}' is not off, house or key=value"; return false; }
            string key = rawPart[..eq].Trim().ToLowerInvariant(), value = rawPart[(eq + 1)..].Trim();
            switch (key)
            {
                case "fill":
                    if (!TryNumber(value, 0, 1, out double fill)) { error = "fill must be a number from 0 to 1"; return false; }
                    settings = settings with { FillRate = fill };
                    break;
                case "latency":
                    if (!TryNumber(value, 0, 60, out double latency)) { error = "latency must be a number of seconds from 0 to 60"; return false; }
                    settings = settings with { LatencySeconds = latency };
                    break;
                case "video":
                    if (!TryNumber(value, 0.5, 120, out double video)) { error = "video must be a number of seconds from 0.5 to 120"; return false; }
                    settings = settings with { VideoSeconds = video };
                    break;
                case "failure":
                    if (!TryFailure(value, out var failure)) { error = "failure must be nofill, network, show or repeat"; return false; }
                    settings = settings with { Failure = failure };
                    break;
                case "reward":
                    if (value.Length == 0) { error = "reward needs a reward type"; return false; }
                    settings = settings with { RewardType = value };
                    break;
                case "seed":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) { error = "seed must be a whole number"; return false; }
                    settings = settings with { Seed = seed };
                    break;
                default:
                    error = $"unknown key '{key}' (fill, latency, failure, video, reward, seed)";
                    return false;
            }
        }
        // Values alone ("fill=0.5") mean house ads with those values; a named mode wins ("off,video=3").
        result = settings with { Mode = named ?? (values ? AdsMode.House : settings.Mode) };
        return true;
    }

    private static bool TryNumber(string text, double min, double max, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= min && value <= max && !double.IsNaN(value);

    private static bool TryFailure(string text, out AdFailureMode failure)
    {
        switch (text.ToLowerInvariant())
        {
            case "nofill" or "no-fill" or "none": failure = AdFailureMode.NoFill; return true;
            case "network": failure = AdFailureMode.Network; return true;
            case "show": failure = AdFailureMode.Show; return true;
            case "repeat": failure = AdFailureMode.Repeat; return true;
            default: failure = AdFailureMode.NoFill; return false;
        }
    }

    /// <summary>The default of each member of the file, as a warning names it; null for a name the file may not hold.</summary>
    private static string? DefaultText(string member) => member switch
    {
        "mode" => "house",
        "fill" => "1",
        "latency" => "0.4",
        "failure" => "nofill",
        "video" => "5",
        "seed" => "(a fresh seed each run)",
        "rewardType" => "DoubleCoins",
        "rewardAmount" => "1",
        _ => null,
    };

    private static AdsSettings ReadFile(AdsSettings settings, string path, Log log)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(File.ReadAllText(path)); }
        catch (JsonException e)
        {
            log.Warning($"Ads: {path} is not valid JSON ({e.Message}); using defaults");
            return settings;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"Ads: {path} does not hold a JSON object; using defaults");
                return settings;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var member = new SettingsMember(log, "Ads: ", path, property);
                var v = property.Value;
                string? defaultText = DefaultText(property.Name);
                if (defaultText == null)
                {
                    member.WarnUnknown();
                    continue;
                }
                if (property.Name == "rewardAmount")
                {
                    if (member.TryNumber(0, double.MaxValue, defaultText, out double amount)) settings = settings with { RewardAmount = amount };
                    continue;
                }
                bool textual = property.Name is "mode" or "failure" or "rewardType";
                string? text = textual
                    ? (v.ValueKind == JsonValueKind.String ? v.GetString() : null)
                    : (v.ValueKind == JsonValueKind.Number ? v.GetRawText() : null);
                if (text == null)
                {
                    member.Warn(textual ? "must be a string" : "must be a number", defaultText);
                    continue;
                }
                string part = property.Name switch
                {
                    "mode" => text,
                    "rewardType" => "reward=" + text,
                    _ => property.Name + "=" + text,
                };
                // A value that names the mode only in the file must not switch an "off" file back to house ads.
                var mode = settings.Mode;
                if (!TryParse(part, settings, out var parsed, out var error))
                {
                    member.Warn("is not readable (" + error + ")", defaultText);
                    continue;
                }
                settings = property.Name == "mode" ? parsed : parsed with { Mode = mode };
            }
        }
        return settings;
    }
}
