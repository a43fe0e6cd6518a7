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
        data.today ??= "";
        // A stored record the game could not have written is mended here, so it neither breaks a race nor is
        // rewritten whole at every race end: what is kept of it stays.
        bool mended = Mend(data, world.Log);
        if (read == null || mended) Save();
        batch.Commit();
        if (world.Settings.HasKey(GhostSetting.Key) && !GhostSetting.IsStoredPlainly(world))
            world.Log.Warning("Stored option " + GhostSetting.Key + " is not 0 or 1 (" + Tidehop.Engine.Services.SettingsMember.Cut(world.Settings.GetString(GhostSetting.Key)) + "); the ghost is shown");
    }

    /// <summary>
    /// Keeps the stored records within what the game writes: no empty rows, at most <see cref="Kept"/> races, no
    /// negative distances or coins, and a ghost path with a positive step and at most
    /// <see cref="GhostSampler.MaxSamples"/> + 1 samples (else the ghost is dropped; the races stay). True when
    /// something was mended (a warning says what).
    /// </summary>
    internal static bool Mend(RecordsData data, Tidehop.Engine.Services.Log log)
    {
        int rows = data.best.Count;
        data.best.RemoveAll(static r => r == null);
        bool mended = data.best.Count != rows;
        foreach (var race in data.best)
        {
            if (race.distance < 0 || race.coins < 0) { race.distance = Math.Max(0, race.distance); race.coins = Math.Max(0, race.coins); mended = true; }
            // A date is "yyyy-MM-dd"; anything longer is no date the game wrote (and would stall the screen's layout).
            if (race.date == null || race.date.Length > 10) { race.date = ""; mended = true; }
        }
        if (data.best.Count > Kept)
        {
            // The best ten in the book's order (OrderBy is stable: an earlier race keeps its place before an equal one).
            data.best = data.best.OrderByDescending(static r => r.distance).ThenByDescending(static r => r.coins).Take(Kept).ToList();
            mended = true;
        }
        if (data.todayBest < 0 || data.today.Length > 10) { data.todayBest = Math.Max(0, data.todayBest); data.today = data.today.Length > 10 ? "" : data.today; mended = true; }
        if (mended) log.Warning("Stored record \"" + Key + "\" held " + rows + " rows, empty ones, negative numbers or dates that are none; kept the " + data.best.Count + " best as they can be read");

        var ghost = data.ghost;
        if (ghost != null)
        {
            string? fault = ghost.heights == null ? "it has no heights"
                : ghost.heights.Count > GhostSampler.MaxSamples + 1 ? ghost.heights.Count + " heights, more than " + (GhostSampler.MaxSamples + 1)
                : !float.IsFinite(ghost.step) || ghost.step <= 0f ? "its step is not a positive number"
                : ghost.distance < 0 ? "its distance is negative"
                : null;
            if (fault != null)
            {
                data.ghost = null;
                log.Warning("Stored record \"" + Key + "\": the ghost path cannot be used (" + fault + "); dropped it, the races stay");
                mended = true;
            }
        }
        return mended;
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
