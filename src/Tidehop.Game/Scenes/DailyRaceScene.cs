using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.Scenes;
using Tidehop.Engine.UI;
using Tidehop.Game.Daily;
using Tidehop.Game.Effects;
using Tidehop.Game.Race;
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

    public static void Build(Scene scene)
    {
        RaceScene.Build(scene);
        var daily = new DailySea
        {
            raceSceneName = Name,
            track = scene.FindRoot("Track")?.GetComponent<RaceBlocksManager>(),
        };
        BuildBuoy(scene, daily);
        BuildNote(scene, daily);
        scene.CreateObject("DailySea").AddComponent(daily);
    }

    private static void BuildBuoy(Scene scene, DailySea daily)
    {
        var buoy = scene.CreateObject("DailyBuoy");
        buoy.Transform.Position = new Vector3(0f, RaceTrack.WaterLine, 0f);
        var float_ = new SceneObject("Float", buoy);
        var picture = float_.AddComponent<SpriteRenderer>();
        // The picture's water line (row 150 of 192) sits on the sea's surface.
        picture.Sprite = new Sprite("Sprites/buoy_daily") { PixelsPerUnit = 100f, Pivot = new Vector2(0.5f, 1f - 150f / 192f) };
        picture.SortingOrder = 2;
        var bob = float_.AddComponent<SpriteBob>();
        bob.height = 0.08f;
        var label = new SceneObject("Label", float_);
        // Under the float, in the water: above it the HUD bar would cover it while the dolphin swims.
        label.Transform.LocalPosition = new Vector3(0f, -0.8f, 0f);
        var text = label.AddComponent<TextMesh>();
        text.Font = UiTheme.BoldFont;
        text.FontSize = 40;
        text.CharacterSize = 0.1f;
        text.SortingOrder = 3;
        text.Color = UiTheme.Cream;
        daily.buoy = buoy;
        daily.buoyLabel = text;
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
