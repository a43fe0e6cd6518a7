namespace Tidehop.Game.Records;

/// <summary>
/// The stored records (key "records"): the ten best races, best first, today's best distance, and the path of the
/// best race for its ghost. Written whole at every race end, in the race end's store batch.
/// </summary>
[Serializable]
public sealed class RecordsData
{
    public List<RaceRecord> best = new();
    /// <summary>The local date ("yyyy-MM-dd") <see cref="todayBest"/> belongs to.</summary>
    public string today = "";
    /// <summary>The longest race on <see cref="today"/>, in whole metres.</summary>
    public int todayBest;
    /// <summary>The path of the race in first place; null until a race that took first place was recorded.</summary>
    public GhostPath? ghost;
}

/// <summary>One race in the top ten.</summary>
[Serializable]
public sealed class RaceRecord
{
    /// <summary>Whole metres.</summary>
    public int distance;
    public int coins;
    /// <summary>Local date of the race, "yyyy-MM-dd".</summary>
    public string date = "";
    /// <summary>Item numbers worn in each slot, −1 for none.</summary>
    public int eyes = -1;
    public int suit = -1;
    public int hat = -1;
}

/// <summary>
/// A race's path for its ghost: the dolphin's height every <see cref="step"/> metres from the start, in
/// hundredths of a world unit, and the outfit worn. A few KB for a long race (see <see cref="GhostSampler"/>).
/// </summary>
[Serializable]
public sealed class GhostPath
{
    /// <summary>Whole metres the race reached; the path ends there.</summary>
    public int distance;
    /// <summary>Metres between two samples.</summary>
    public float step = 1f;
    /// <summary>Height at 0, step, 2 × step, ... in hundredths of a world unit.</summary>
    public List<int> heights = new();
    public int eyes = -1;
    public int suit = -1;
    public int hat = -1;
}
