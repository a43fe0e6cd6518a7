using System.Collections;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Services;
using Tidehop.Engine.UI;
using Tidehop.Game.Screens;
using Tidehop.Game.Widgets;
namespace Tidehop.Game.Flow;

/// <summary>
/// When its scene starts, fetches the version document at <see cref="versionUrl"/> and shows
/// "ForceUpdateScreen" when the app is older than the version it names, or hides it otherwise. Failures are
/// logged and leave the screen as it was. Versions are ordered part by part as numbers (<see cref="VersionOrder"/>).
/// </summary>
public sealed class ShowIfRightVersion : Component
{
    public const string ScreenName = "ForceUpdateScreen";

    /// <summary>The most of the version document that is read: it is a few hundred bytes, anything past this is
    /// not a version document (and is not held in memory).</summary>
    public const int MaxDocumentBytes = 64 * 1024;

    /// <summary>The app's own version, taken when the check starts.</summary>
    private string version = "";

    /// <summary>The address of the version document; empty skips the check.</summary>
    public string versionUrl = "";

    /// <summary>The parsed document of the last check.</summary>
    private JsonData? loadedData;

    /// <summary>Opened by the update button when the document's <c>bannerURL</c> is not an http or https address.</summary>
    public string downloadUrl = VersionCheckSettings.DefaultDownloadUrl;

    /// <summary>The link behind the update button; the check points it at the download address.</summary>
    public OpenWebsite? updateLink;

    /// <summary>The screen's message; when the screen is shown it names both versions.</summary>
    public Label? messageLabel;

    /// <summary>How long the request may take; the game goes on meanwhile, the check gives up after it.</summary>
    public float requestTimeoutSeconds = 10f;

    /// <summary>True once the check has run to its end (or was skipped).</summary>
    public bool finished;

    protected override void OnStart() => StartRoutine(Check());

    private IEnumerator Check()
    {
        version = RequireWorld.App.Version;
        if (updateLink != null) updateLink.targetURL = downloadUrl;
        if (string.IsNullOrWhiteSpace(versionUrl))
        {
            Log.Info("Version check skipped: no version document address is set");
            finished = true;
            yield break;
        }
        Log.Info("------------------------------");
        var timeout = TimeSpan.FromSeconds(requestTimeoutSeconds > 0f ? requestTimeoutSeconds : 10f);
        var request = RequireWorld.Http.Get(versionUrl, timeout, MaxDocumentBytes);
        yield return request;
        if (request.Error != null) Log.Error("ERROR: " + request.Error);
        else Apply(request.Body);
        Log.Info("==============================");
        finished = true;
    }

    private void Apply(string body)
    {
        try
        {
            loadedData = FlowRecords.Codec.Read<JsonData>(body);
            int order = VersionOrder.Compare(version, loadedData.version);
            Log.Debug(VersionOrder.Shown(loadedData.version) + " - " + VersionOrder.Shown(version) + order);
            var manager = FindFirst<GameUIManager>() ?? throw new InvalidOperationException("no screen manager");
            if (updateLink != null)
                updateLink.targetURL = WebAddress.TryParse(loadedData.bannerURL, out _) ? loadedData.bannerURL!.Trim() : downloadUrl;
            if (order < 0 && messageLabel != null)
                messageLabel.Text = $"Tidehop {VersionOrder.Shown(loadedData.version?.Trim())} is out (you have {VersionOrder.Shown(version)}).\nUpdate to keep playing!";
            if (order < 0) manager.Show(ScreenName);
            else manager.Hide(ScreenName);
        }
        catch (Exception e) when (e is JsonCodecException or InvalidOperationException)
        {
            Log.Info("Exception when loading version.");
        }
    }
}
