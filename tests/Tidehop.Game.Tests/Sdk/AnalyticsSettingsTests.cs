/*
 * Checks how AnalyticsSettings.Load combines built-in defaults, an analytics.json file and
 * environment variables, and how it treats damaged or out-of-range values. A test writes a file
 * into a temporary folder, calls the Load helper, then compares the returned settings and the
 * warnings caught by the CapturedLog sink. xunit builds a new instance for each test case, so
 * folders and captured lines start out empty. The last test also sets values directly from code,
 * without a file, to check that the same bounds hold there.
 */
using Tidehop.Engine.Services;
using Tidehop.Sdk.Analytics;
namespace Tidehop.Game.Tests.Sdk;

public sealed class AnalyticsSettingsTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly TempFolder app = new();
    private readonly CapturedLog captured = new();
    private readonly Log log = new();

    public AnalyticsSettingsTests() => log.AddSink(captured);

    public void Dispose()
    {
        data.Dispose();
        app.Dispose();
    }

    /// <summary>
    /// The lookup function stands in for the process environment, so variables set on the build
    /// machine do not reach these tests. A null dictionary, or a name missing from it, gives null,
    /// which Load must take as "not set".
    /// </summary>
    private AnalyticsSettings Load(Dictionary<string, string>? environment = null) =>
        AnalyticsSettings.Load(data.Path, log, name => environment != null && environment.TryGetValue(name, out var v) ? v : null, app.Path);

    [Fact]
    public void Defaults_use_the_built_in_key_and_no_address()
    {
        var settings = Load();

        Assert.Matches("^[0-9a-f]{32}$", settings.ApiKey);
        Assert.Equal(AnalyticsSettings.DefaultApiKey, settings.ApiKey);
        Assert.Null(settings.UploadUrl);
        // The key must not leak into logs through ToString.
        Assert.DoesNotContain(settings.ApiKey, settings.ToString());
        // A missing file is a normal state, so it must not produce a log line.
        Assert.Empty(captured.Lines);
    }

    [Fact]
    public void The_data_directory_file_is_read_and_the_environment_wins_over_it()
    {
        // Both folders hold a file that sets batchSize, 7 here and 12 in the data folder.
        // Expecting 12 below proves that the data folder is preferred.
        File.WriteAllText(Path.Combine(app.Path, "analytics.json"), """{ "batchSize": 7 }""");
        File.WriteAllText(Path.Combine(data.Path, "analytics.json"),
            """{ "apiKey": "filekey", "uploadUrl": "http://127.0.0.1:9/file", "batchSize": 12, "requestTimeoutMs": 250, "maxJournalBytes": 4096 }""");

        var fromFile = Load();
        // Only the key and the address are overridden. The batch size must stay 12, which shows
        // that the environment replaces single members and not the whole file.
        var overridden = Load(new() { ["TIDEHOP_ANALYTICS_KEY"] = "envkey", ["TIDEHOP_ANALYTICS_URL"] = "https://collector.test/batch" });

        Assert.Equal(("filekey", "http://127.0.0.1:9/file", 12, 250.0, 4096L),
            (fromFile.ApiKey, fromFile.UploadUrl?.ToString(), fromFile.BatchSize, fromFile.RequestTimeout.TotalMilliseconds, fromFile.MaxJournalBytes));
        Assert.Equal(("envkey", "https://collector.test/batch", 12), (overridden.ApiKey, overridden.UploadUrl?.ToString(), overridden.BatchSize));
        Assert.DoesNotContain("filekey", fromFile.ToString());
    }

    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("[1, 2]", "does not hold a JSON object")]
    [InlineData("""{ "batchSize": -3 }""", "batchSize must be a whole number from 1 to 10000, not -3; using the default 50")]
    [InlineData("""{ "uploadUrl": "ftp://files.test/x" }""", "uploadUrl is not an http(s) address")]
    [InlineData("""{ "requestTimeoutMs": "soon" }""", "requestTimeoutMs must be a whole number")]
    [InlineData("""{ "uploadFormat": "protobuf" }""", "uploadFormat must be")]
    [InlineData("""{ "uploadFormat": 1 }""", "uploadFormat must be")]
    public void A_damaged_file_gets_a_warning_and_the_defaults(string content, string warning)
    {
        File.WriteAllText(Path.Combine(data.Path, "analytics.json"), content);

        var settings = Load();

        Assert.True(captured.Contains(warning, LogLevel.Warning), string.Join("\n", captured.Lines));
        // This relies on AnalyticsSettings comparing by value. No row holds a valid member, so a
        // bad one must leave the whole result equal to the defaults.
        Assert.Equal(new AnalyticsSettings(), settings);
    }

    /// <summary>
    /// An unknown name in the environment is skipped, not turned into the default: with "otlp" in
    /// the file and "carrier-pigeon" in the environment, the file's Otlp stands.
    /// </summary>
    [Theory]
    [InlineData(null, null, AnalyticsUploadFormat.Batch)]
    [InlineData("otlp", null, AnalyticsUploadFormat.Otlp)]
    [InlineData("OTLP", null, AnalyticsUploadFormat.Otlp)]
    [InlineData("otlp", "batch", AnalyticsUploadFormat.Batch)]
    [InlineData(null, "otlp", AnalyticsUploadFormat.Otlp)]
    [InlineData("otlp", "carrier-pigeon", AnalyticsUploadFormat.Otlp)]
    public void The_upload_format_comes_from_the_file_and_the_environment_wins(string? inFile, string? inEnvironment, AnalyticsUploadFormat expected)
    {
        // The two dollar signs make doubled braces the placeholder, so the single braces stay
        // literal JSON.
        if (inFile != null) File.WriteAllText(Path.Combine(data.Path, "analytics.json"), $$"""{ "uploadFormat": "{{inFile}}" }""");
        var environment = new Dictionary<string, string>();
        if (inEnvironment != null) environment["TIDEHOP_ANALYTICS_FORMAT"] = inEnvironment;

        Assert.Equal(expected, Load(environment).UploadFormat);
        // Comparing two booleans checks both directions: the warning must appear for the unknown
        // name and must be absent for the other rows.
        Assert.Equal(inEnvironment == "carrier-pigeon", captured.Contains("TIDEHOP_ANALYTICS_FORMAT must be batch or otlp", LogLevel.Warning));
    }

    /// <summary>Timeouts and waits have upper bounds, from the file and from code: a 24 h shutdown timeout made quit hang.</summary>
    [Theory]
    [InlineData("shutdownTimeoutMs", 86_400_000)]
    [InlineData("requestTimeoutMs", 86_400_000)]
    [InlineData("uploadIntervalMs", 86_400_000)]
    [InlineData("initialBackoffMs", 86_400_000)]
    [InlineData("maxBackoffMs", 86_400_000)]
    public void Configured_timeouts_are_held_to_their_bounds(string member, long milliseconds)
    {
        // 86,400,000 ms is 24 hours. Each row sets one member, so the other four checks below
        // cover the defaults, which must lie within the bounds too.
        File.WriteAllText(Path.Combine(data.Path, "analytics.json"), "{ \"" + member + "\": " + milliseconds + " }");
        var settings = Load();

        Assert.True(captured.Contains(member + " is above", LogLevel.Warning), string.Join("\n", captured.Lines));
        Assert.True(settings.ShutdownTimeout <= AnalyticsSettings.MaxShutdownTimeout);
        Assert.True(settings.RequestTimeout <= AnalyticsSettings.MaxRequestTimeout);
        Assert.True(settings.UploadInterval <= AnalyticsSettings.MaxWait);
        Assert.True(settings.InitialBackoff <= AnalyticsSettings.MaxWait);
        Assert.True(settings.MaxBackoff <= AnalyticsSettings.MaxWait);
        Assert.NotEqual(new AnalyticsSettings(), settings); // the bound is used, not the default

        var fromCode = new AnalyticsSettings
        {
            ShutdownTimeout = TimeSpan.FromHours(24), RequestTimeout = TimeSpan.FromHours(24), UploadInterval = TimeSpan.FromDays(3),
            InitialBackoff = TimeSpan.FromHours(-1), MaxBackoff = TimeSpan.MaxValue,
        };
        // Values set from code land exactly on the bound, even TimeSpan.MaxValue.
        Assert.Equal((AnalyticsSettings.MaxShutdownTimeout, AnalyticsSettings.MaxRequestTimeout, AnalyticsSettings.MaxWait, AnalyticsSettings.MaxWait),
            (fromCode.ShutdownTimeout, fromCode.RequestTimeout, fromCode.UploadInterval, fromCode.MaxBackoff));
        // A negative wait must become a positive one, so that a retry always has some delay.
        Assert.True(fromCode.InitialBackoff > TimeSpan.Zero);
    }
}
