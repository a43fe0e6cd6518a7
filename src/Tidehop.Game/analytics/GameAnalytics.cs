using Tidehop.Game.Sdk.Analytics;

namespace Tidehop.Game.Analytics;

/// <summary>
/// The analytics client the game's components log through: the SDK's process-wide default client unless a host
/// or a test puts another in its place.
/// </summary>
public static class GameAnalytics
{
    private static volatile AnalyticsClient? client;

    /// <summary>The client in use.</summary>
    public static AnalyticsClient Client => client ?? AnalyticsClient.Default;

    /// <summary>Uses <paramref name="replacement"/> (null: the default client) for every later event.</summary>
    internal static void Use(AnalyticsClient? replacement) => client = replacement;
}
