using System.Globalization;
using System.Text.Json;
using Tidehop.Engine.Services;

namespace Tidehop.Sdk.Analytics;

/// <summary>
/// How the analytics client stores and sends events. Read by <see cref="Load"/> from "analytics.json" (data
/// directory first, then the application directory) and from environment variables, which win over the file.
/// Without an upload address events stay in the local journal file, capped at <see cref="MaxJournalBytes"/>.
/// </summary>
/// <remarks>
/// The file is a JSON object; every member is optional:
/// <code>
/// { "apiKey": "…", "uploadUrl": "https://collector.example/batch", "batchSize": 50,
///   "uploadIntervalMs": 5000, "requestTimeoutMs": 10000, "initialBackoffMs": 2000, "maxBackoffMs": 300000,
///   "maxJournalBytes": 1048576, "shutdownTimeoutMs": 2000, "uploadFormat": "batch" }
/// </code>
/// <c>uploadFormat</c> is "batch" (the client's own JSON batches) or "otlp" (OpenTelemetry logs over HTTP, JSON
/// encoding; see <see cref="OtlpLogs"/>); the variable <c>TIDEHOP_ANALYTICS_FORMAT</c> overrides it.
/// The API key is a credential: <see cref="ToString"/> masks it and nothing in the client logs it.
/// </remarks>
public sealed record AnalyticsSettings
{
    /// <summary>The built-in API key, used when neither the file nor the environment gives one.</summary>
    public const string DefaultApiKey = "7ab5ac3ece5cdb832a168800d44c9c5e";

    public const string FileName = "analytics.json";
    public const string ApiKeyVariable = "TIDEHOP_ANALYTICS_KEY";
    public const string UploadUrlVariable = "TIDEHOP_ANALYTICS_URL";
    public const string UploadFormatVariable = "TIDEHOP_ANALYTICS_FORMAT";

    /// <summary>The key sent with every batch (as "Authorization: Bearer"), unless Init is given another.</summary>
    public string ApiKey { get; init; } = DefaultApiKey;

    /// <summary>Where batches are POSTed; null keeps events in the local journal only.</summary>
    public Uri? UploadUrl { get; init; }

    /// <summary>What the requests look like: the client's own batches or OTLP logs.</summary>
    public AnalyticsUploadFormat UploadFormat { get; init; } = AnalyticsUploadFormat.Batch;

    /// <summary>The "service.name" of OTLP uploads.</summary>
    public string ServiceName { get; init; } = "tidehop";

    /// <summary>The "service.version" of OTLP uploads: the app's version, set by the host.</summary>
    public string ServiceVersion { get; init; } = "unknown";

    /// <summary>Most events in one request.</summary>
    public int BatchSize { get; init; } = 50;

    /// <summary>Longest <see cref="ShutdownTimeout"/>: quitting never waits longer on analytics.</summary>
    public static readonly TimeSpan MaxShutdownTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Longest <see cref="RequestTimeout"/>.</summary>
    public static readonly TimeSpan MaxRequestTimeout = TimeSpan.FromSeconds(60);

    /// <summary>Longest wait between uploads: <see cref="UploadInterval"/>, the backoffs and a server's "Retry-After".</summary>
    public static readonly TimeSpan MaxWait = TimeSpan.FromHours(1);

    private static readonly TimeSpan Shortest = TimeSpan.FromMilliseconds(1);

    private readonly TimeSpan uploadInterval = TimeSpan.FromSeconds(5);
    private readonly TimeSpan requestTimeout = TimeSpan.FromSeconds(10);
    private readonly TimeSpan initialBackoff = TimeSpan.FromSeconds(2);
    private readonly TimeSpan maxBackoff = TimeSpan.FromMinutes(5);
    private readonly TimeSpan shutdownTimeout = TimeSpan.FromSeconds(2);

    // Every wait is held to its bounds however it is set (file, environment or code), so no setting can make
    // the client hammer a server or make quitting hang.

    /// <summary>How long a pending event may wait for others to share its request (a full batch goes at once); 0 to 1 h.</summary>
    public TimeSpan UploadInterval { get => uploadInterval; init => uploadInterval = Bound(value, TimeSpan.Zero, MaxWait); }

    /// <summary>A request that has not answered by then counts as failed; up to 60 s.</summary>
    public TimeSpan RequestTimeout { get => requestTimeout; init => requestTimeout = Bound(value, Shortest, MaxRequestTimeout); }

    /// <summary>Wait after the first failed request; doubled on each further failure up to <see cref="MaxBackoff"/>; up to 1 h.</summary>
    public TimeSpan InitialBackoff { get => initialBackoff; init => initialBackoff = Bound(value, Shortest, MaxWait); }

    /// <summary>Longest wait between retries; up to 1 h.</summary>
    public TimeSpan MaxBackoff { get => maxBackoff; init => maxBackoff = Bound(value, Shortest, MaxWait); }

    /// <summary>Largest journal (and pending queue) in bytes; the oldest events are dropped beyond it.</summary>
    public long MaxJournalBytes { get; init; } = 1024 * 1024;

    /// <summary>How long Shutdown may wait at quit for the journal and a last upload; up to 10 s.</summary>
    public TimeSpan ShutdownTimeout { get => shutdownTimeout; init => shutdownTimeout = Bound(value, TimeSpan.Zero, MaxShutdownTimeout); }

    private static TimeSpan Bound(TimeSpan value, TimeSpan least, TimeSpan most) =>
        value < least ? least : value > most ? most : value;

    public override string ToString() =>
        $"AnalyticsSettings {{ ApiKey = ({(ApiKey == DefaultApiKey ? "built-in" : "configured")}), UploadUrl = {(UploadUrl == null ? "none" : SafeAddress(UploadUrl))}, " +
        $"BatchSize = {BatchSize}, UploadInterval = {UploadInterval}, RequestTimeout = {RequestTimeout}, " +
        $"InitialBackoff = {InitialBackoff}, MaxBackoff = {MaxBackoff}, MaxJournalBytes = {MaxJournalBytes}, ShutdownTimeout = {ShutdownTimeout}, UploadFormat = {FormatName(UploadFormat)} }}";

    /// <summary>The format's name as the settings file spells it.</summary>
    public static string FormatName(AnalyticsUploadFormat format) => format == AnalyticsUploadFormat.Otlp ? "otlp" : "batch";

    private static bool TryParseFormat(string? text, out AnalyticsUploadFormat format)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "batch": format = AnalyticsUploadFormat.Batch; return true;
            case "otlp": format = AnalyticsUploadFormat.Otlp; return true;
            default: format = AnalyticsUploadFormat.Batch; return false;
        }
    }

    /// <summary>An address fit for a log line: no user name, password or query.</summary>
    internal static string SafeAddress(Uri address) =>
        address.IsAbsoluteUri ? $"{address.Scheme}://{address.Host}:{address.Port}{address.AbsolutePath}" : "(relative address)";

    /// <summary>
    /// Reads the settings. A missing file gives the defaults; a damaged file or a bad value gets a warning and the
    /// default for what it could not read. <paramref name="environment"/> defaults to the process environment.
    /// </summary>
    public static AnalyticsSettings Load(string dataDirectory, Log log, Func<string, string?>? environment = null,
        string? appDirectory = null)
    {
        var settings = new AnalyticsSettings();
        try
        {
            string? path = FindFile(dataDirectory, appDirectory ?? AppContext.BaseDirectory);
            if (path != null) settings = ReadFile(settings, path, log);
        }
        catch (Exception e)
        {
            log.Warning($"Analytics: could not read {FileName} ({e.GetType().Name}: {e.Message}); using defaults");
        }

        environment ??= Environment.GetEnvironmentVariable;
        string? key = environment(ApiKeyVariable);
        if (!string.IsNullOrWhiteSpace(key)) settings = settings with { ApiKey = key.Trim() };
        string? url = environment(UploadUrlVariable);
        if (url != null) settings = settings with { UploadUrl = ParseAddress(url, UploadUrlVariable, log) };
        string? format = environment(UploadFormatVariable);
        if (!string.IsNullOrWhiteSpace(format))
        {
            if (TryParseFormat(format, out var chosen)) settings = settings with { UploadFormat = chosen };
            else log.Warning($"Analytics: {UploadFormatVariable} must be batch or otlp, not '{Cut(format)}'; using {FormatName(settings.UploadFormat)}");
        }
        return settings;
    }

    private static string? FindFile(string dataDirectory, string appDirectory)
    {
        string inData = Path.Combine(dataDirectory, FileName);
        if (File.Exists(inData)) return inData;
        string inApp = Path.Combine(appDirectory, FileName);
        return File.Exists(inApp) ? inApp : null;
    }

    private static AnalyticsSettings ReadFile(AnalyticsSettings settings, string path, Log log)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllText(path));
        }
        catch (JsonException e)
        {
            log.Warning($"Analytics: {path} is not valid JSON ({e.Message}); using defaults");
            return settings;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"Analytics: {path} does not hold a JSON object; using defaults");
                return settings;
            }
            var defaults = new AnalyticsSettings();
            foreach (var property in root.EnumerateObject())
            {
                var member = new SettingsMember(log, "Analytics: ", path, property);
                switch (property.Name)
                {
                    case "apiKey":
                        if (member.TryString("(the built-in key)", out var key)) settings = settings with { ApiKey = key.Trim() };
                        break;
                    case "uploadUrl":
                        // null or "" says "no upload address" as plainly as leaving the member out.
                        if (member.Value.ValueKind == JsonValueKind.Null) break;
                        if (!member.TryString(NoUploadUrl, out var url, allowEmpty: true) || string.IsNullOrWhiteSpace(url)) break;
                        if (TryAddress(url, out var address)) settings = settings with { UploadUrl = address };
                        else member.Warn("is not an http(s) address", NoUploadUrl);
                        break;
                    case "batchSize":
                        if (member.TryWhole(1, 10_000, Whole(defaults.BatchSize), out long batch)) settings = settings with { BatchSize = (int)batch };
                        break;
                    case "uploadIntervalMs":
                        if (TryMilliseconds(member, allowZero: true, MaxWait, defaults.UploadInterval, log, out var interval)) settings = settings with { UploadInterval = interval };
                        break;
                    case "requestTimeoutMs":
                        if (TryMilliseconds(member, allowZero: false, MaxRequestTimeout, defaults.RequestTimeout, log, out var timeout)) settings = settings with { RequestTimeout = timeout };
                        break;
                    case "initialBackoffMs":
                        if (TryMilliseconds(member, allowZero: false, MaxWait, defaults.InitialBackoff, log, out var initial)) settings = settings with { InitialBackoff = initial };
                        break;
                    case "maxBackoffMs":
                        if (TryMilliseconds(member, allowZero: false, MaxWait, defaults.MaxBackoff, log, out var max)) settings = settings with { MaxBackoff = max };
                        break;
                    case "maxJournalBytes":
                        if (member.TryWhole(1, long.MaxValue, Whole(defaults.MaxJournalBytes), out long bytes)) settings = settings with { MaxJournalBytes = bytes };
                        break;
                    case "uploadFormat":
                        if (!member.TryString("batch", out var format)) break;
                        if (TryParseFormat(format, out var chosen)) settings = settings with { UploadFormat = chosen };
                        else member.Warn("must be \"batch\" or \"otlp\"", "batch");
                        break;
                    case "shutdownTimeoutMs":
                        if (TryMilliseconds(member, allowZero: true, MaxShutdownTimeout, defaults.ShutdownTimeout, log, out var shutdown)) settings = settings with { ShutdownTimeout = shutdown };
                        break;
                    default:
                        member.WarnUnknown();
                        break;
                }
            }
        }
        return settings;
    }

    private const string NoUploadUrl = "(none: events are kept locally)";

    private static string Whole(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A value fit for a log line: at most 40 characters.</summary>
    private static string Cut(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private static Uri? ParseAddress(string text, string source, Log log)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (TryAddress(text, out var address)) return address;
        log.Warning($"Analytics: {source} is not an http(s) address; events are kept locally");
        return null;
    }

    private static bool TryAddress(string text, out Uri? address) =>
        Uri.TryCreate(text.Trim(), UriKind.Absolute, out address)
        && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);

    /// <summary>A whole number of milliseconds; one above <paramref name="most"/> is held to it with a warning.</summary>
    private static bool TryMilliseconds(SettingsMember member, bool allowZero, TimeSpan most, TimeSpan fallback, Log log, out TimeSpan result)
    {
        result = TimeSpan.Zero;
        long limit = (long)most.TotalMilliseconds;
        string defaultText = Whole((long)fallback.TotalMilliseconds);
        if (member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt64(out long ms) && ms > limit)
        {
            member.WarnUsing($"is above the limit of {limit} ms", Whole(limit));
            result = most;
            return true;
        }
        if (!member.TryWhole(allowZero ? 0 : 1, limit, defaultText, out long whole)) return false;
        result = TimeSpan.FromMilliseconds(whole);
        return true;
    }
}
