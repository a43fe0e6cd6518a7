using System.Globalization;
using Tidehop.Engine;
using Tidehop.Game.Profiles;

namespace Tidehop.Game.Daily;

/// <summary>What one daily race changed: the day it belonged to, today's best after it, the streak and the coins paid.</summary>
public readonly record struct DailyOutcome(DateOnly Day, int Metres, int Best, bool NewBest, int Streak, int Reward, bool Counted);

/// <summary>
/// The daily sea's book keeping under the stored key "dailySea": today's best distance, the streak of days
/// played in a row and the streak's coin reward, paid once a day with the day's first daily race. The reward's
/// coins and the record that marks the day as paid are stored in one transaction, so a process killed at any
/// moment has either both or neither: never a day paid twice, never coins lost.
/// </summary>
public static class DailyBook
{
    public const string Key = "dailySea";

    /// <summary>Coins for each day of the streak, up to <see cref="RewardDaysCap"/> days.</summary>
    public const int RewardPerDay = 10;
    public const int RewardDaysCap = 7;

    public static int RewardFor(int streak) => RewardPerDay * Math.Clamp(streak, 1, RewardDaysCap);

    public static string Format(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static bool TryParse(string text, out DateOnly day) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    /// <summary>
    /// The stored record, or a new one when none is stored. A text that is not a readable record is kept under
    /// "dailySea.damaged" (then "-2", "-3"…, never replacing an earlier copy) with an error line and reads as a new
    /// record (the streak starts again; coins are in the profile and untouched).
    /// </summary>
    public static DailyRecord Read(World world)
    {
        string text = world.Settings.GetString(Key);
        if (string.IsNullOrEmpty(text)) return new DailyRecord();
        if (DailyRecords.Codec.TryRead<DailyRecord>(text, out var record, out var error) && record != null)
        {
            record.day ??= "";
            // Negative numbers are none the game writes: they read as nothing played, nothing in a row.
            record.best = Math.Max(0, record.best);
            record.streak = Math.Max(0, record.streak);
            return record;
        }
        // Every damaged text keeps its own copy: a second one never replaces the first.
        string backup = StoredRecord.FreeDamagedKey(world.Settings, Key);
        world.Settings.SetString(backup, text);
        world.Log.Error("Stored record \"" + Key + "\" is not readable (" + error + "); kept it under \"" + backup + "\" and started a new one");
        return new DailyRecord();
    }

    /// <summary>The best distance of <paramref name="today"/>'s daily races; 0 when none was played today.</summary>
    public static int TodayBest(DailyRecord record, DateOnly today) => record.day == Format(today) ? record.best : 0;

    /// <summary>The streak still alive on <paramref name="today"/>: played today or yesterday; 0 when it broke.</summary>
    public static int LiveStreak(DailyRecord record, DateOnly today)
    {
        if (!TryParse(record.day, out var last)) return 0;
        return last == today || IsDayBefore(last, today) ? record.streak : 0;
    }

    /// <summary>True when <paramref name="earlier"/> is the day before <paramref name="day"/> (none before the first day of the calendar).</summary>
    private static bool IsDayBefore(DateOnly earlier, DateOnly day) => day.DayNumber - earlier.DayNumber == 1;

    /// <summary>
    /// Records a daily race of <paramref name="day"/> that ended at <paramref name="metres"/>: raises the day's
    /// best, and on the day's first race moves the streak on (one more after yesterday, else 1) and pays its
    /// reward into <paramref name="profile"/>, all in one store transaction (the caller's, when it has a batch
    /// open, such as the race end's). A stored day later than
    /// <paramref name="day"/> (the clock was put back) leaves everything as it is, with a warning.
    /// </summary>
    public static DailyOutcome RecordRace(World world, DateOnly day, int metres, PlayerProfile? profile)
    {
        metres = Math.Max(0, metres);
        var settings = world.Settings;
        DailyOutcome outcome;
        using (var batch = settings.BeginBatch())
        {
            var record = Read(world);
            bool known = TryParse(record.day, out var last);
            if (known && last > day)
            {
                world.Log.Warning("Daily sea: the stored day " + record.day + " is later than " + Format(day) + " (the clock was put back?); this race is not counted");
                batch.Commit();
                return new DailyOutcome(day, metres, record.best, false, record.streak, 0, false);
            }

            int reward = 0;
            bool newBest;
            if (known && last == day)
            {
                newBest = metres > record.best;
                if (newBest) record.best = metres;
            }
            else
            {
                record.streak = known && IsDayBefore(last, day) ? ProfileRecord.SaturatingAdd(Math.Max(0, record.streak), 1) : 1;
                record.day = Format(day);
                record.best = metres;
                newBest = true;
                reward = RewardFor(record.streak);
                if (profile?.data != null) profile.AddCoins(reward);
                else
                {
                    world.Log.Error("Daily sea: no player profile; the streak reward of " + reward + " coins is not paid");
                    reward = 0;
                }
            }
            settings.SetString(Key, DailyRecords.Codec.Write(record));
            batch.Commit();
            outcome = new DailyOutcome(day, metres, record.best, newBest, record.streak, reward, true);
        }
        // Inside a race end's batch the race end copies the log into the store once everything is written.
        if (!settings.InBatch) settings.Checkpoint();
        return outcome;
    }
}
