using System.Globalization;
using Tidehop.Engine;
using Tidehop.Game.Core;
using Tidehop.Game.Profiles;
namespace Tidehop.Game.Records;

/// <summary>
/// The player's records: the ten best races (longest first; on equal distance more coins first, and an earlier
/// race keeps its place before a later equal one), today's best distance and the best race's ghost path, stored
/// under "records". The race end adds each race (<see cref="AddRace"/>) inside its store batch.
/// </summary>
public sealed class RecordsBook : Singleton<RecordsBook>
{
    public const string Key = "records";
    public const int Kept = 10;

    public RecordsData data = new();

    protected override void OnCreated() => Load();

    public void Load()
    {
        var world = RequireWorld;
        using var batch = world.Settings.BeginBatch();
        var read = StoredRecord.Read<RecordsData>(world, Key, RecordRecords.Codec);
        data = read ?? new RecordsData();
        data.best ??= new List<RaceRecord>();
        data.best.RemoveAll(static r => r == null);
        data.today ??= "";
        if (read == null) Save();
        batch.Commit();
    }

    public void Save() => StoredRecord.Write(RequireWorld, Key, data, RecordRecords.Codec);

    /// <summary>The local date of <paramref name="world"/>'s clock ("yyyy-MM-dd"): its <see cref="TimeProvider"/> if it has one, else the system's.</summary>
    public static string Today(World world) =>
        (world.GetService<TimeProvider>() ?? TimeProvider.System).GetLocalNow().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Today's best distance in whole metres; 0 when no race ran today.</summary>
    public int TodayBest => data.today == Today(RequireWorld) ? data.todayBest : 0;

    /// <summary>The ghost path of the best race, or null.</summary>
    public GhostPath? Ghost => data.ghost != null && data.ghost.heights.Count > 1 ? data.ghost : null;

    /// <summary>
    /// Adds a race: it enters the top ten at its place (or not at all), raises today's best, and when it takes
    /// first place its <paramref name="path"/> becomes the ghost. Stores the record; returns the race's place
    /// (0 for first) or −1 when it did not make the ten.
    /// </summary>
    public int AddRace(RaceRecord race, GhostPath? path)
    {
        string today = Today(RequireWorld);
        if (string.IsNullOrEmpty(race.date)) race.date = today;
        if (data.today != today)
        {
            data.today = today;
            data.todayBest = 0;
        }
        data.todayBest = Math.Max(data.todayBest, race.distance);

        int place = PlaceOf(data.best, race);
        if (place < Kept)
        {
            data.best.Insert(place, race);
            if (data.best.Count > Kept) data.best.RemoveRange(Kept, data.best.Count - Kept);
            if (place == 0 && path != null)
            {
                path.eyes = race.eyes;
                path.suit = race.suit;
                path.hat = race.hat;
                data.ghost = path;
            }
        }
        else place = -1;
        Save();
        return place;
    }

    /// <summary>Where <paramref name="race"/> goes in <paramref name="ranked"/>: after every race at least as good.</summary>
    public static int PlaceOf(List<RaceRecord> ranked, RaceRecord race)
    {
        for (int i = 0; i < ranked.Count; i++)
        {
            var other = ranked[i];
            if (race.distance > other.distance || (race.distance == other.distance && race.coins > other.coins)) return i;
        }
        return ranked.Count;
    }
}
