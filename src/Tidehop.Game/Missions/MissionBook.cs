using System.Globalization;
using Tidehop.Engine;
using Tidehop.Engine.Loop;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Services;
using Tidehop.Game.Analytics;
using Tidehop.Game.Core;
using Tidehop.Game.Profiles;
using Tidehop.Sdk.Analytics;
namespace Tidehop.Game.Missions;

/// <summary>
/// The player's missions: keeps <see cref="OpenCount"/> open, drawn by weight from the mission table among the
/// kinds not already open, each a step harder than the last of its kind. A mission is finished the moment a
/// race reaches its target: it is stored as done at once (so a kill loses it not), reported as
/// "mission_complete" and announced through <see cref="onCompleted"/>. Its coins are paid at the race end, in
/// the store batch of the race's own coins, and it is replaced there: paid and marked paid together, never twice.
/// </summary>
public sealed class MissionBook : Singleton<MissionBook>
{
    public const string Key = "missions";
    public const int OpenCount = 3;
    public const string CompletedEvent = "mission_complete";

    /// <summary>Longest mission text a stored record may hold (the table's are a few words); a longer one is no
    /// text the game wrote, and laying it out would stall the frame.</summary>
    public const int MaxTextLength = 200;

    /// <summary>The stored record; present once loaded.</summary>
    public MissionsData data = new();

    /// <summary>The table the draws come from.</summary>
    public List<MissionDefinition> table = new();

    /// <summary>The draws' source: its own, so missions never shift the race's random draws.</summary>
    public GameRandom random = new();

    /// <summary>Called with each mission as it is finished.</summary>
    public readonly CallbackList<OpenMission> onCompleted = new();

    protected override void OnCreated() => Load();

    /// <summary>Reads the table and the record, and draws missions until <see cref="OpenCount"/> are open.</summary>
    public void Load()
    {
        var world = RequireWorld;
        table = MissionsTable.Load(world);
        // A damaged record's copy and the fresh record reach the store together.
        using var batch = world.Settings.BeginBatch();
        data = StoredRecord.Read<MissionsData>(world, Key, MissionRecords.Codec) ?? new MissionsData();
        data.levels ??= new List<MissionLevel>();
        data.lastPaid ??= new List<OpenMission>();
        data.open ??= new List<OpenMission>();
        Mend(data, world.Log);
        Fill();
        Save();
        batch.Commit();
    }

    /// <summary>
    /// Keeps the stored record within what the game writes, so no stored value can break a race or a payout: empty
    /// entries go, an open mission of an unknown kind, without text, with a target below 1 or a negative reward
    /// goes (a warning names it), as does a second open mission of a kind already open; negative tallies read 0.
    /// </summary>
    internal static void Mend(MissionsData data, Tidehop.Engine.Services.Log log)
    {
        data.levels.RemoveAll(static l => l == null || l.kind == null);
        foreach (var level in data.levels) level.done = Math.Max(0, level.done);
        data.lastPaid.RemoveAll(static m => m == null || m.text == null || m.text.Length > MaxTextLength || m.reward < 0);
        int dropped = 0;
        var kinds = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < data.open.Count; i++)
        {
            var m = data.open[i];
            string? fault = m == null ? "it is empty"
                : !MissionKinds.IsKnown(m.kind) ? "unknown kind"
                : string.IsNullOrWhiteSpace(m.text) ? "it has no text"
                : m.text.Length > MaxTextLength ? "its text is longer than " + MaxTextLength + " characters"
                : m.target < 1 ? "its target is below 1"
                : m.reward < 0 ? "its reward is negative"
                : !kinds.Add(m.kind) ? "a mission of its kind is open already"
                : null;
            if (fault == null) { m!.progress = Math.Max(0, m.progress); continue; }
            if (dropped++ < 3)
                log.Warning("Stored record \"" + Key + "\": open mission " + (i + 1) + " left out: " + fault);
            data.open.RemoveAt(i--);
        }
        if (dropped > 3) log.Warning("Stored record \"" + Key + "\": " + dropped + " open missions left out in all");
        data.drawn = Math.Max(0, data.drawn);
        data.completed = Math.Max(0, data.completed);
        data.paid = Math.Max(0, data.paid);
        data.rewardsPaid = Math.Max(0, data.rewardsPaid);
        data.coinsCollected = Math.Max(0, data.coinsCollected);
        data.racesFinished = Math.Max(0, data.racesFinished);
    }

    public void Save() => StoredRecord.Write(RequireWorld, Key, data, MissionRecords.Codec);

    /// <summary>The open missions, oldest first.</summary>
    public IReadOnlyList<OpenMission> Open => data.open;

    /// <summary>How many missions of <paramref name="kind"/> were finished.</summary>
    public int TimesDone(string kind)
    {
        for (int i = 0; i < data.levels.Count; i++)
            if (data.levels[i].kind == kind) return data.levels[i].done;
        return 0;
    }

    /// <summary>Progress of <paramref name="mission"/> with the race under way counted in (capped at its target).</summary>
    public static int LiveProgress(OpenMission mission, in RaceTally race)
    {
        if (mission.done) return mission.target;
        int value = MissionKinds.AddsUp(mission.kind)
            ? ProfileRecord.SaturatingAdd(mission.progress, race.Value(mission.kind))
            : Math.Max(mission.progress, race.Value(mission.kind));
        return Math.Min(value, mission.target);
    }

    /// <summary>Finishes every open mission that <paramref name="race"/> has reached; true when one was.</summary>
    public bool CompleteReached(in RaceTally race)
    {
        bool any = false;
        for (int i = 0; i < data.open.Count; i++)
        {
            var mission = data.open[i];
            if (!mission.done && LiveProgress(mission, race) >= mission.target) any |= Complete(mission);
        }
        return any;
    }

    /// <summary>
    /// The race end, inside the race's store batch: folds the race into every open mission's progress, finishes
    /// those it reached, adds the coins of every finished mission to <paramref name="profile"/>, replaces them and
    /// stores the record. Returns the coins paid.
    /// </summary>
    public int RaceEnded(in RaceTally race, PlayerProfile? profile)
    {
        for (int i = 0; i < data.open.Count; i++)
        {
            var mission = data.open[i];
            if (mission.done) continue;
            mission.progress = mission.kind switch
            {
                MissionKinds.Races => ProfileRecord.SaturatingAdd(mission.progress, 1),
                MissionKinds.TotalCoins => ProfileRecord.SaturatingAdd(mission.progress, race.coins),
                _ => Math.Max(mission.progress, race.Value(mission.kind)),
            };
            if (mission.progress >= mission.target) Complete(mission);
        }
        data.coinsCollected = ProfileRecord.SaturatingAdd(data.coinsCollected, race.coins);
        data.racesFinished = ProfileRecord.SaturatingAdd(data.racesFinished, 1);

        int coins = 0;
        data.lastPaid.Clear();
        if (profile?.data != null)
        {
            // Without a profile nothing can be paid: finished missions wait, stored as done, for a race end that can.
            for (int i = data.open.Count - 1; i >= 0; i--)
            {
                var mission = data.open[i];
                if (!mission.done) continue;
                coins = ProfileRecord.SaturatingAdd(coins, mission.reward);
                data.lastPaid.Insert(0, mission);
                data.open.RemoveAt(i);
                data.paid++;
            }
            data.rewardsPaid = ProfileRecord.SaturatingAdd(data.rewardsPaid, coins);
            if (coins > 0) profile.AddCoins(coins);
        }
        Fill();
        Save();
        if (coins > 0) Log.Info("Missions paid " + coins.ToString(CultureInfo.InvariantCulture) + " coins");
        return coins;
    }

    private bool Complete(OpenMission mission)
    {
        if (mission.done) return false;
        mission.done = true;
        mission.progress = Math.Max(mission.progress, mission.target);
        data.completed++;
        Level(mission.kind).done++;
        Save();
        Log.Info("Mission complete: " + mission.Goal);
        SendCompleted(mission);
        onCompleted.Invoke(mission);
        return true;
    }

    private void SendCompleted(OpenMission mission)
    {
        var world = RequireWorld;
        // The cohort as the analytics components take it: from the profile service.
        var cohort = PlayerProfile.Instance?.data?.cohort ?? 0;
        GameAnalytics.For(world).LogEvent(CompletedEvent, new Dictionary<string, PropertyValue>(StringComparer.Ordinal)
        {
            ["cohort"] = cohort,
            ["kind"] = mission.kind,
            ["target"] = mission.target,
            ["reward"] = mission.reward,
            ["serial"] = mission.serial,
            ["times_done"] = TimesDone(mission.kind),
        });
    }

    private MissionLevel Level(string kind)
    {
        for (int i = 0; i < data.levels.Count; i++)
            if (data.levels[i].kind == kind) return data.levels[i];
        var level = new MissionLevel { kind = kind };
        data.levels.Add(level);
        return level;
    }

    /// <summary>Draws until <see cref="OpenCount"/> missions are open or no kind is left that is not open already.</summary>
    public void Fill()
    {
        while (data.open.Count < OpenCount)
        {
            var line = DrawLine();
            if (line == null) return;
            int times = TimesDone(line.kind);
            data.open.Add(new OpenMission
            {
                serial = data.drawn++,
                kind = line.kind,
                text = line.text,
                target = line.TargetAfter(times),
                reward = line.RewardAfter(times),
            });
        }
    }

    /// <summary>A table line drawn by weight among those whose kind is not open; null when there is none.</summary>
    public MissionDefinition? DrawLine()
    {
        long total = 0;
        for (int i = 0; i < table.Count; i++)
            if (!IsOpen(table[i].kind)) total += table[i].weight;
        if (total <= 0) return null;
        long pick = (long)(random.NextDouble() * total);
        for (int i = 0; i < table.Count; i++)
        {
            if (IsOpen(table[i].kind)) continue;
            pick -= table[i].weight;
            if (pick < 0) return table[i];
        }
        return null;
    }

    private bool IsOpen(string kind)
    {
        for (int i = 0; i < data.open.Count; i++)
            if (data.open[i].kind == kind) return true;
        return false;
    }
}
