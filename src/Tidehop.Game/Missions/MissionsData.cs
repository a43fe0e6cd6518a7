namespace Tidehop.Game.Missions;

/// <summary>
/// The stored mission record (key "missions"): the open missions with their progress, how often each kind was
/// done (which makes the next one harder) and the lifetime tallies. It is written with the profile's coins in one
/// store batch at the race end, so a reward is stored exactly when its mission is marked paid.
/// </summary>
[Serializable]
public sealed class MissionsData
{
    /// <summary>Missions drawn so far; the serial number of the next one.</summary>
    public int drawn;
    /// <summary>Missions finished so far (paid or waiting for the race end).</summary>
    public int completed;
    /// <summary>Missions paid so far.</summary>
    public int paid;
    /// <summary>Coins paid for missions so far.</summary>
    public int rewardsPaid;
    /// <summary>Coins collected in races since this record began, counted at each race end.</summary>
    public int coinsCollected;
    /// <summary>Races finished since this record began.</summary>
    public int racesFinished;
    public List<MissionLevel> levels = new();
    public List<OpenMission> open = new();
    /// <summary>The missions paid at the last race end, for the results screen.</summary>
    public List<OpenMission> lastPaid = new();
}

/// <summary>How many missions of one kind were done.</summary>
[Serializable]
public sealed class MissionLevel
{
    public string kind = "";
    public int done;
}

/// <summary>One open mission as drawn, with its progress.</summary>
[Serializable]
public sealed class OpenMission
{
    public int serial;
    public string kind = "";
    public string text = "";
    public int target;
    public int reward;
    /// <summary>The best single race, or the running sum for kinds that add up.</summary>
    public int progress;
    /// <summary>Finished; the reward is paid at the race end, together with the race's coins.</summary>
    public bool done;

    /// <summary>The goal with its target filled in: "Collect 25 coins in one race".</summary>
    public string Goal => text.Replace("{0}", target.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
