using System.Globalization;
using Tidehop.Engine.Scenes;
using Tidehop.Game.Profiles;
using Tidehop.Game.Widgets;
namespace Tidehop.Game.Records;

/// <summary>
/// Builds the race's record marks: a buoy with a gold flag where the best run ended, another with a teal flag at
/// today's best (left out when it is the best run itself or no race ran today), and the recorder that adds this
/// race to the records at its end.
/// </summary>
public static class RaceMarks
{
    // The marks' texts, in one place for translation.
    public const string BestLabel = "Best {0} m";
    public const string TodayLabel = "Today {0} m";
    public const string PassedBest = "Past your best!";
    public const string PassedToday = "Past today's best!";

    public const string BestBuoyName = "BestBuoy";
    public const string TodayBuoyName = "TodayBuoy";

    /// <param name="todayBuoy">False leaves today's buoy out: a race with a today's mark of its own (the daily sea).</param>
    public static void Build(Scene scene, float waterLine, bool todayBuoy = true)
    {
        var world = scene.World!;
        int best = (world.FindFirst<PlayerProfile>() ?? PlayerProfile.Instance)?.data?.bestScore ?? 0;
        int today = RecordsBook.Instance?.TodayBest ?? 0;
        DistanceBuoy.Create(scene, BestBuoyName, best, Fill(BestLabel, best), UiTheme.Gold, PassedBest, waterLine);
        if (todayBuoy && today > 0 && today < best)
            DistanceBuoy.Create(scene, TodayBuoyName, today, Fill(TodayLabel, today), UiTheme.Teal, PassedToday, waterLine);
        scene.CreateObject("Records").AddComponent<RaceRecorder>();
    }

    public static string Fill(string text, int metres) =>
        text.Replace("{0}", metres.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
