using System.Text.Json;
using Tidehop.Engine.Services;

namespace Tidehop.Game.Flow;

/// <summary>
/// Where the version check looks and where its update button leads. Read from "game.json" (the data folder
/// first, then beside the program), then the environment, then the command line, each winning over the one
/// before. Without a version address the check is skipped.
/// </summary>
/// <remarks>The file is a JSON object; both members are optional:
/// <code>{ "versionUrl": "https://example.org/tidehop/version.json", "downloadUrl": "https://example.org/tidehop" }</code></remarks>
public sealed record VersionCheckSettings
{
    public const string FileName = "game.json";
    public const string VersionUrlVariable = "TIDEHOP_VERSION_URL";
    public const string DownloadUrlVariable = "TIDEHOP_DOWNLOAD_URL";

    /// <summary>The game's page, opened by the update button when the version document names no download address.</summary>
    public const string DefaultDownloadUrl = "https://tidehop.example.org/download";

    /// <summary>The longest request time limit the file may set, in seconds.</summary>
    public const double MaxTimeoutSeconds = 120;

    /// <summary>The address of the version document; empty skips the check.</summary>
    public string VersionUrl { get; init; } = "";

    /// <summary>Opened by the update button when the document's own address is not an http or https one.</summary>
    public string DownloadUrl { get; init; } = DefaultDownloadUrl;

    /// <summary>How long the check waits for the document before it gives up (the game never waits on it).</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Reads the file and the environment; a damaged file or a bad address gets a warning and is left out.
    /// <paramref name="environment"/> defaults to the process environment.
    /// </summary>
    public static VersionCheckSettings Load(string dataDirectory, Log log, Func<string, string?>? environment = null, string? appDirectory = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var settings = new VersionCheckSettings();
        foreach (var folder in new[] { dataDirectory, appDirectory ?? AppContext.BaseDirectory })
        {
            string path = Path.Combine(folder, FileName);
            if (!File.Exists(path)) continue;
            settings = ReadFile(settings, path, log);
            break;
        }
        settings = settings.WithVersionUrl(environment(VersionUrlVariable), VersionUrlVariable, log);
        var download = environment(DownloadUrlVariable);
        if (!string.IsNullOrWhiteSpace(download))
        {
            if (WebAddress.TryParse(download, out _)) settings = settings with { DownloadUrl = download.Trim() };
            else log.Warning($"{DownloadUrlVariable} is not an http or https address; keeping {settings.DownloadUrl}");
        }
        return settings;
    }

    /// <summary>This with <paramref name="url"/> as the version address when it is an http or https one; an empty
    /// value changes nothing, anything else gets a warning naming <paramref name="source"/>.</summary>
    public VersionCheckSettings WithVersionUrl(string? url, string source, Log log)
    {
        if (string.IsNullOrWhiteSpace(url)) return this;
        if (WebAddress.TryParse(url, out _)) return this with { VersionUrl = url.Trim() };
        log.Warning($"{source}: not an http or https address, version check address left unchanged: {SettingsMember.Cut(url)}");
        return this;
    }

    private const string NoVersionUrl = "(none: the version check is skipped)";

    private static VersionCheckSettings ReadFile(VersionCheckSettings settings, string path, Log log)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"{path} is not a JSON object; ignored");
                return settings;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var member = new SettingsMember(log, "", path, property);
                switch (property.Name)
                {
                    case "versionUrl":
                        if (!member.TryString(NoVersionUrl, out var version, allowEmpty: true) || string.IsNullOrWhiteSpace(version)) break;
                        if (WebAddress.TryParse(version, out _)) settings = settings with { VersionUrl = version.Trim() };
                        else member.Warn("is not an http or https address", NoVersionUrl);
                        break;
                    case "downloadUrl":
                        if (!member.TryString(DefaultDownloadUrl, out var download)) break;
                        if (WebAddress.TryParse(download, out _)) settings = settings with { DownloadUrl = download.Trim() };
                        else member.Warn("is not an http or https address", DefaultDownloadUrl);
                        break;
                    case "versionTimeoutSeconds":
                        if (member.TryNumber(0, MaxTimeoutSeconds, "10", out double seconds, aboveMin: true))
                            settings = settings with { RequestTimeout = TimeSpan.FromSeconds(seconds) };
                        break;
                    default:
                        member.WarnUnknown();
                        break;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"Could not read {path} ({e.GetType().Name}: {e.Message}); using the default game settings");
        }
        return settings;
    }
}
