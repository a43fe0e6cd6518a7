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
        label.Transform.LocalPosition = new Vector3(0f, 1.85f, 0f);
        var text = label.AddComponent<TextMesh>();
        text.FontSize = 40;
        text.CharacterSize = 0.011f;
        text.SortingOrder = 3;
        text.Color = UiTheme.Cream;
        daily.buoy = buoy;
        daily.buoyLabel = text;
    }

    private static void BuildNote(Scene scene, DailySea daily)
    {
        var obj = scene.CreateObject("DailyNote");
        // Above the results card and the pause overlay, along the bottom edge under the card.
        ScreenFactory.CreateCanvas(obj, SortingOrders.Pause + 1);
        var panel = UiTheme.Panel(obj, Anchor.Bottom, new Vector2(820f, 60f), new Vector2(0f, 6f), UiTheme.OceanDeep.WithAlpha(0.92f), "Panel");
        daily.noteTitle = UiTheme.Text(panel, DailyTexts.ResultsTitle, UiTheme.SmallSize, Anchor.Left, new Vector2(150f, 50f), new Vector2(24f, 0f),
            UiTheme.Gold, UiAlignment.MiddleLeft, "Title");
        daily.noteText = UiTheme.Text(panel, "", UiTheme.SmallSize, Anchor.Right, new Vector2(640f, 50f), new Vector2(-20f, 0f),
            UiTheme.Cream, UiAlignment.MiddleRight, "Text");
        daily.note = panel.SceneObject;
    }
}
