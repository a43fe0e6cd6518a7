using System.Collections.Immutable;
namespace Tidehop.Game.Missions;

/// <summary>
/// One line of the packaged mission table: a kind of goal, the text shown for it ("{0}" stands for the target)
/// and how its target and reward grow each time a mission of this kind is done.
/// </summary>
[Serializable]
public sealed class MissionDefinition
{
    /// <summary>What is counted; one of <see cref="MissionKinds"/>.</summary>
    public string kind = "";
    /// <summary>The goal in plain English; "{0}" is replaced by the target.</summary>
    public string text = "";
    public int baseTarget;
    /// <summary>Added to the target for every mission of this kind already done.</summary>
    public int targetStep;
    public int baseReward;
    /// <summary>Added to the reward for every mission of this kind already done.</summary>
    public int rewardStep;
    /// <summary>Relative chance of being drawn among the kinds not already open.</summary>
    public int weight = 1;

    /// <summary>The target of the next mission of this kind after <paramref name="timesDone"/> were finished.</summary>
    public int TargetAfter(int timesDone) => Grow(baseTarget, targetStep, timesDone);

    /// <summary>The reward of the next mission of this kind after <paramref name="timesDone"/> were finished.</summary>
    public int RewardAfter(int timesDone) => Grow(baseReward, rewardStep, timesDone);

    private static int Grow(int start, int step, int times) => (int)Math.Clamp(start + (long)step * Math.Max(0, times), 1, int.MaxValue);
}

/// <summary>The packaged mission table: its lines in file order.</summary>
[Serializable]
public sealed class MissionsTableData
{
    public List<MissionDefinition> missions = new();
}

/// <summary>The kinds of goal a mission can count.</summary>
public static class MissionKinds
{
    /// <summary>Coins collected in one race.</summary>
    public const string RaceCoins = "race_coins";
    /// <summary>Whole metres reached in one race.</summary>
    public const string Distance = "distance";
    /// <summary>Leaps out of the water in one race.</summary>
    public const string Leaps = "leaps";
    /// <summary>Races finished, counted from when the mission was drawn.</summary>
    public const string Races = "races";
    /// <summary>Metres swum in one race without a hit in between.</summary>
    public const string CleanStretch = "clean_stretch";
    /// <summary>Coins collected over all races, counted from when the mission was drawn.</summary>
    public const string TotalCoins = "total_coins";

    public static readonly ImmutableArray<string> All = [RaceCoins, Distance, Leaps, Races, CleanStretch, TotalCoins];

    /// <summary>Whether progress adds up over races (true) or is the best single race (false).</summary>
    public static bool AddsUp(string kind) => kind is Races or TotalCoins;

    public static bool IsKnown(string kind) => All.Contains(kind);
}
