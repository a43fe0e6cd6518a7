using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
namespace Tidehop.Game.Widgets;

/// <summary>
/// Opens its <see cref="link"/> and, when the system then reports that no browser could open it (at once or a
/// moment later, when the opener gives up), says so on the screen with the address, so the player can type it
/// in elsewhere. A later press clears the note and tries again.
/// </summary>
public sealed class BrowserFallback : Component
{
    /// <summary>How long after a press a failure report still belongs to it.</summary>
    public const float WatchSeconds = 15f;

    public OpenWebsite? link;
    public Label? statusLabel;

    private int failuresBefore;
    private float watchLeft;

    /// <summary>The press: opens the link and watches for a failure.</summary>
    public void Open()
    {
        if (link == null) return;
        var app = RequireWorld.App;
        failuresBefore = app.FailedOpens;
        if (statusLabel != null) statusLabel.Text = "";
        link.OnOpenURL();
        watchLeft = WatchSeconds;
        Check();
    }

    protected override void OnUpdate()
    {
        if (watchLeft <= 0f) return;
        watchLeft -= Clock.UnscaledDeltaTime;
        Check();
    }

    private void Check()
    {
        if (link == null || RequireWorld.App.FailedOpens <= failuresBefore) return;
        watchLeft = 0f;
        Log.Info("No browser could open " + link.targetURL);
        if (statusLabel != null) statusLabel.Text = "No browser could be opened. Visit:\n" + link.targetURL;
    }
}
