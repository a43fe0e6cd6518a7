using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Scenes;
using Tidehop.Engine.UI;
using Tidehop.Game.Daily;
using Tidehop.Game.Race;
using Tidehop.Game.Records;
using Tidehop.Game.Screens;
using Tidehop.Game.Widgets;
namespace Tidehop.Game.Scenes;

/// <summary>
/// "DailyRace": the race scene as it is, made today's daily sea: its track drawn from the date's seed, today's
/// buoy at today's best, and a line under the results with today's best, the streak and its reward.
/// </summary>
public static class DailyRaceScene
{
    public const string Name = "DailyRace";
    public const string BuoyName = "DailyBuoy";

    public static void Build(Scene scene)
    {
        RaceScene.Build(scene);
        var world = scene.World!;
        var daily = new DailySea
        {
            raceSceneName = Name,
            track = scene.FindRoot("Track")?.GetComponent<RaceBlocksManager>(),
            day = DailyCalendar.Of(world).Today,
        };
        // Today's daily best gets a buoy of its own, flagged in the Daily button's green (the race's own buoy for
        // today's best of any race is left out of this scene).
        int best = DailyBook.TodayBest(DailyBook.Read(world), daily.day);
        DistanceBuoy.Create(scene, BuoyName, best, RaceMarks.Fill(DailyTexts.BuoyLabel, best), UiTheme.Leaf, DailyTexts.BuoyPassed, RaceTrack.WaterLine);
        BuildNote(scene, daily);
        scene.CreateObject("DailySea").AddComponent(daily);
    }

    private static void BuildNote(Scene scene, DailySea daily)
    {
        var obj = scene.CreateObject("DailyNote");
        // Above the results and the pause overlay, in the upper right corner under the HUD bar: the results card
        // stands on the left and the missions beside it further down.
        ScreenFactory.CreateCanvas(obj, SortingOrders.Pause + 1);
        var size = new Vector2(440f, 118f);
        var panel = UiTheme.Panel(obj, Anchor.TopRight, size, new Vector2(-24f, -RaceHud.BarHeight - 10f),
            UiTheme.OceanDeep.WithAlpha(0.92f), "Panel");
        daily.noteTitle = UiTheme.Text(panel, DailyTexts.ResultsTitle, UiTheme.BodySize, Anchor.Top, new Vector2(400f, 38f), new Vector2(0f, -8f),
            UiTheme.Gold, name: "Title");
        daily.noteText = UiTheme.Text(panel, "", UiTheme.SmallSize - 2f, Anchor.Top, new Vector2(410f, 30f), new Vector2(0f, -46f),
            UiTheme.Cream, name: "Best");
        daily.noteStreak = UiTheme.Text(panel, "", UiTheme.SmallSize - 2f, Anchor.Top, new Vector2(410f, 30f), new Vector2(0f, -78f),
            UiTheme.Cream, name: "Streak");
        daily.note = panel.SceneObject;
    }
}
