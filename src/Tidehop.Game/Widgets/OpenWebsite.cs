using Tidehop.Engine.Objects;
using Tidehop.Game.Analytics;
namespace Tidehop.Game.Widgets;

/// <summary>
/// Opens <see cref="targetURL"/> in the player's browser, after sending the "open_website" event. Only http and
/// https addresses are opened, and never through a shell (the app service checks the address).
/// </summary>
public sealed class OpenWebsite : Component
{
    /// <summary>The address to open.</summary>
    public string targetURL = "";

    /// <summary>A label sent with the analytics event, saying where the link was.</summary>
    public string mode = "";

    public void OnOpenURL()
    {
        // The race's analytics component reports it; outside a race the app's own analytics component does.
        var analytics = FindFirst<GameAmplitudeManager>() ?? FindFirst<AmplitudeManager>();
        if (analytics != null) analytics.SendOpenWebsite(targetURL, mode);
        else Log.Warning("No analytics component to report the opened website");
        RequireWorld.App.OpenUrl(targetURL);
    }
}
