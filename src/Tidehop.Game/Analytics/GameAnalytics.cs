using Tidehop.Engine;
using Tidehop.Sdk.Analytics;
namespace Tidehop.Game.Analytics;

/// <summary>
/// The analytics client the game's components log through: the one the host registered on their world (through
/// the host options' services). A world whose host registered none gets a client over a temporary folder on first
/// use, with a warning, so a host that did not ask for analytics never writes into the player's data.
/// </summary>
public static class GameAnalytics
{
    /// <summary>The client of <paramref name="world"/>.</summary>
    public static AnalyticsClient For(World world)
    {
        var client = world.GetService<AnalyticsClient>();
        if (client != null) return client;
        var folder = Path.Combine(Path.GetTempPath(), "tidehop-analytics-" + Guid.NewGuid().ToString("N"));
        world.Log.Warning("Analytics: the host set up no client; this run's events are kept in " + folder);
        client = new AnalyticsClient(folder, world.Log, new AnalyticsSettings());
        world.SetService(client);
        return client;
    }
}
