/*
 * Holds the wording for the daily race; entries with {0} or {1} are format strings that callers
 * fill in, so placeholders must match the arguments passed there.
 */
namespace Tidehop.Game.Daily;

/// <summary>Every text the daily sea shows, in plain English, in one place.</summary>
public static class DailyTexts
{
    public const string Button = "Daily";
    public const string NotPlayedToday = "Today's sea awaits";
    public const string TodayBest = "Today {0} m";
    public const string StreakDays = "{0}-day streak";
    public const string BuoyLabel = "Daily best {0} m";
    public const string BuoyPassed = "Past the daily best!";
    public const string ResultsTitle = "Daily sea";
    public const string ResultsBest = "Today's best {0} m";
    public const string ResultsNewBest = "New best today: {0} m";
    /// <summary>
    /// Takes the streak, then the coins: a streak of 3 gives "Day 3 in a row: +30 coins".
    /// </summary>
    public const string ResultsReward = "Day {0} in a row: +{1} coins";
    public const string ResultsStreak = "{0}-day streak (reward paid today)";
    public const string Separator = " · ";
}
