using System.Globalization;
using Tidehop.Game.Profiles;
using Tidehop.Sdk.Analytics;
namespace Tidehop.Game.Analytics;

/// <summary>
/// Adds the race events: "race_start" opens the race record (with the three lives at −1), each lost life writes
/// its distance into it, and "end_race" sends it with the race's outcome. Sends no "open_app" of its own accord.
/// </summary>
public sealed class GameAmplitudeManager : AmplitudeManager
{
    /// <summary>The property set of the race under way; null until the first race starts.</summary>
    public Dictionary<string, PropertyValue>? raceCache;

    /// <summary>The second profile, the source of "coins" and "best_score".</summary>
    private new GamePlayerProfile? profile;

    protected override void OnStart()
    {
        profile = GamePlayerProfile.Instance;
    }

    // The race may begin before this component's first frame; the profile is then looked up on demand.
    private GamePlayerProfileData? GameData => (profile ??= GamePlayerProfile.Instance)?.data;

    private void AddGameProfile(Dictionary<string, PropertyValue> properties)
    {
        var data = GameData;
        properties["coins"] = data != null ? data.totalCoins : 0;
        properties["best_score"] = data != null ? data.bestScore : 0;
    }

    public new void SendAppOpen()
    {
        Log.Info("Sending Open Event");
        var properties = GetBaseEvent();
        AddGameProfile(properties);
        Client.LogEvent("open_app", properties);
    }

    public void SendStartRaceEvent()
    {
        Log.Info("Sending Start Race Event");
        var properties = GetBaseEvent();
        AddGameProfile(properties);
        Client.LogEvent("race_start", properties);

        raceCache = new Dictionary<string, PropertyValue>(properties, StringComparer.Ordinal)
        {
            ["life_3"] = -1,
            ["life_2"] = -1,
            ["life_1"] = -1,
        };
    }

    /// <summary>Records the whole-metre <paramref name="distance"/> at which the life counted <paramref name="lifeIndex"/> was lost.</summary>
    public void SendLives(int distance, int lifeIndex)
    {
        if (raceCache == null) return;
        raceCache[LifeKey(lifeIndex)] = distance;
    }

    // The keys of the three lives, made once: a life lost mid-race builds no string.
    private static readonly string[] LifeKeys = { "life_0", "life_1", "life_2", "life_3" };

    private static string LifeKey(int lifeIndex) =>
        (uint)lifeIndex < (uint)LifeKeys.Length ? LifeKeys[lifeIndex] : "life_" + lifeIndex.ToString(CultureInfo.InvariantCulture);

    public void SendEndRaceEvent(string mode, int distance, int raceCoins, int remainLives)
    {
        if (raceCache == null) return;
        Log.Info("Sending End Race Event");
        raceCache["mode"] = mode;
        raceCache["distance"] = distance;
        raceCache["race_coins"] = raceCoins;
        raceCache["remain_lives"] = remainLives;
        Client.LogEvent("end_race", raceCache);
    }
}
