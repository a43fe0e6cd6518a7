namespace Tidehop.Game.Missions;

/// <summary>What a race has counted so far, as the missions read it.</summary>
public struct RaceTally
{
    public int coins;
    /// <summary>Whole metres swum.</summary>
    public int metres;
    public int leaps;
    /// <summary>The longest stretch in whole metres without a hit.</summary>
    public int cleanStretch;

    /// <summary>This race's count for a mission of <paramref name="kind"/>: coins for "total_coins", 0 for "races" (a race counts once it ends).</summary>
    public readonly int Value(string kind) => kind switch
    {
        MissionKinds.RaceCoins or MissionKinds.TotalCoins => coins,
        MissionKinds.Distance => metres,
        MissionKinds.Leaps => leaps,
        MissionKinds.CleanStretch => cleanStretch,
        _ => 0,
    };
}
