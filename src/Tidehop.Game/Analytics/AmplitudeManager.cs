using Tidehop.Engine.Objects;
using Tidehop.Game.Profiles;
using Tidehop.Sdk.Analytics;
namespace Tidehop.Game.Analytics;

/// <summary>
/// Initialises the analytics client when created, tags every event with the player's cohort and sends the
/// app-open and website events. Placed on its own, it sends "open_app" before its first frame.
/// </summary>
public class AmplitudeManager : Component
{
    /// <summary>
    /// The analytics API key. Left at the built-in key, the client's configured key (settings file or environment)
    /// is used instead, so a configured key wins.
    /// </summary>
    public string AmplitudeID = AnalyticsSettings.DefaultApiKey;

    /// <summary>The game's profile, the source of the cohort; looked up at start-up.</summary>
    public PlayerProfile? profile;

    /// <summary>Set once this component has initialised the client.</summary>
    public bool started;

    /// <summary>The analytics client of this component's world.</summary>
    protected AnalyticsClient Client => GameAnalytics.For(World ?? Engine.World.Current
        ?? throw new InvalidOperationException("Analytics are reached from a component of a live world; this one is not in one."));

    protected override void OnCreated()
    {
        if (started) return;
        var client = Client;
        client.TrackSessionEvents(true);
        client.SetLogging(true);
        client.Init(AmplitudeID == AnalyticsSettings.DefaultApiKey ? client.Settings.ApiKey : AmplitudeID);
        profile = PlayerProfile.Instance;
        Log.Info("Amplitude Initialized");
        Init();
    }

    protected override void OnStart() => SendAppOpen();

    public virtual void Init() => started = true;

    /// <summary>A new property map holding only "cohort".</summary>
    protected Dictionary<string, PropertyValue> GetBaseEvent()
    {
        var data = profile?.data;
        return new Dictionary<string, PropertyValue>(StringComparer.Ordinal) { ["cohort"] = data != null ? data.cohort : 0 };
    }

    public void SendAppOpen()
    {
        Log.Info("Sending Open Event");
        Client.LogEvent("open_app", GetBaseEvent());
    }

    public void SendOpenWebsite(string url, string mode)
    {
        Log.Info("Sending Open Event");
        var properties = GetBaseEvent();
        properties["url"] = url;
        properties["mode"] = mode;
        Client.LogEvent("open_website", properties);
    }
}
