/*
 * Lays out the menu and race scenes for several window sizes and checks the screen rectangles of
 * named objects against the window and against each other. Each test builds its host through
 * InWindow, steps until the screen it needs is up, then compares ScreenRect values with Overlap
 * and Inside. Both helpers allow half a pixel, so edges that touch or are rounded do not fail. Y
 * grows upwards in these rectangles, so a piece's top edge is Y + Height.
 */
using System.Numerics;
using Tidehop.Engine.UI;
using Tidehop.Game.Menus;
using Tidehop.Game.Race;
using Tidehop.Game.Scenes;
using Tidehop.Game.Tests.Screens;

namespace Tidehop.Game.Tests.Menus;

/// <summary>The menu and the results laid out for windows of other shapes than 1280 x 720.</summary>
public sealed class WindowSizeLayoutTests
{
    /// <summary>
    /// Objects looked up by name, so renaming one in the scene fails the test. The missions card is
    /// missing from the list because its name depends on the window's shape; the test adds
    /// whichever card is active.
    /// </summary>
    private static readonly string[] MenuPieces = { "Logo", "BestScore", "Coins", "PlayButton", "ShopButton", "SettingsButton", "QuitButton", "DailyButton", "Dolphin", "RecordsButton" };

    /// <summary>
    /// True only when the two share more than half a pixel on both axes. With a from 0 to 100, a b
    /// starting at 100 or 99.6 does not overlap it, and one starting at 99 does, if their heights
    /// meet too.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    private static bool Inside(Rect r, Vector2 window) => r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= window.X + 0.5f && r.Y + r.Height <= window.Y + 0.5f;

    /// <summary>The game's <paramref name="scene"/> laid out for a window of the given size.</summary>
    private static GameTestHost InWindow(string scene, Vector2 window, int seed = 12345)
    {
        // The size is set before the scene is loaded, so the scene starts with it and is not laid
        // out for another size first. The caller owns the returned host and must dispose it.
        var host = new GameTestHost(seed);
        host.World.RequireService<UiSystem>().ScreenSizeOverride = window;
        host.LoadGameScene(scene);
        return host;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 400)]
    [InlineData(900, 700)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    [InlineData(600, 720)]
    [InlineData(600, 900)]
    [InlineData(720, 1280)]
    public void Menu_pieces_stay_inside_the_window_and_clear_of_each_other(int width, int height)
    {
        var window = new Vector2(width, height);
        using var host = InWindow(MenuScene.Name, window);
        host.Host.StepSeconds(0.5f);

        var rects = new List<(string Name, Rect Rect)>();
        foreach (var name in MenuPieces)
        {
            var rect = host.World.FindObject(name)!.GetComponent<RectTransform>()!;
            rects.Add((name, rect.ScreenRect));
        }
        // The missions card shown (the wide or the narrow one).
        foreach (var card in host.World.FindAll<Tidehop.Game.Missions.MissionsPanel>().Where(p => p.SceneObject.ActiveInHierarchy))
            rects.Add((card.SceneObject.Name, card.SceneObject.GetComponent<RectTransform>()!.ScreenRect));
        // Without this check a menu with no active card would pass, since the loop above would
        // simply add nothing.
        Assert.Contains(rects, r => r.Name.StartsWith("Missions", StringComparison.Ordinal));
        foreach (var (name, r) in rects) Assert.True(Inside(r, window), $"{name} {r} leaves the {width} x {height} window");
        // Starting j after i compares each pair once and never a piece with itself; ten pieces and
        // one card make 55 pairs.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].Rect, rects[j].Rect), $"{rects[i].Name} overlaps {rects[j].Name} at {width} x {height}");
    }

    /// <summary>
    /// The missions card beside the menu's column is read at a glance: its goals drawn at least 13 window pixels
    /// high in the windows players use (a 4:3 window swaps in the narrow card for it), the Records button above it
    /// or, in a tall window where the card stands under the column, above it or beside it.
    /// </summary>
    [Theory]
    [InlineData(800, 600, "MissionsNarrow", 13f)]
    [InlineData(1024, 768, "MissionsNarrow", 13f)]
    [InlineData(1280, 720, "Missions", 13f)]
    [InlineData(1920, 1080, "Missions", 13f)]
    [InlineData(600, 900, "Missions", 14f)]
    [InlineData(600, 720, "Missions", 14f)]
    [InlineData(720, 1280, "Missions", 14f)]
    public void The_menus_missions_card_is_readable(int width, int height, string card, float least)
    {
        using var host = InWindow(MenuScene.Name, new Vector2(width, height));
        host.Host.StepSeconds(0.5f);

        var shown = host.World.FindAll<Tidehop.Game.Missions.MissionsPanel>().Where(p => p.SceneObject.ActiveInHierarchy).ToList();
        // Exactly one card may be active: both at once fail here, as does none.
        var panel = Assert.Single(shown);
        Assert.Equal(card, panel.SceneObject.Name);
        var goal = panel.rows[0].goal;
        Assert.False(string.IsNullOrEmpty(goal.Text));
        var rect = goal.SceneObject.GetComponent<RectTransform>()!;
        // Screen pixels per layout unit, from the same rectangle measured both ways. A goal 20
        // units high that covers 15 pixels gives 0.75, so a fitted font size of 18 is drawn 13.5
        // pixels high and passes a least of 13.
        float pixelsPerUnit = rect.ScreenRect.Height / rect.Rect.Height;
        float pixels = goal.FittedFontSize(rect.Rect.Width, rect.Rect.Height) * pixelsPerUnit;
        Assert.True(pixels >= least, $"the goal \"{goal.Text}\" is drawn {pixels:0.#} px high at {width} x {height}");
        var button = host.World.FindObject("RecordsButton")!.GetComponent<RectTransform>()!.ScreenRect;
        var cardRect = panel.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        // Above means that the button's lower edge is at or over the card's upper edge; beside
        // means that it ends where the card begins, so only the left side counts.
        bool above = button.Y >= cardRect.Y + cardRect.Height - 0.5f;
        bool beside = button.X + button.Width <= cardRect.X + 0.5f;
        Assert.True(above || beside, $"the Records button {button} is neither above nor beside the card {cardRect}");
        var column = host.World.FindObject("Column")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.False(Overlap(column, cardRect) || Overlap(column, button), $"the corner {cardRect} {button} overlaps the column {column}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 400)]
    [InlineData(800, 600)]
    public void The_results_card_stays_under_the_hud_bar_and_inside_the_window(int width, int height)
    {
        var window = new Vector2(width, height);
        using var host = InWindow(RaceScene.Name, window, seed: 7);
        host.Host.StepSeconds(2f);
        // Ends the race from code; the steps after it give the results time to appear and settle
        // before they are measured.
        host.Host.Find<FinalizeLevel>()!.ExitLevel();
        host.Host.StepSeconds(1.5f);

        var results = host.Host.Find<ResultsScreen>()!;
        var card = results.card!.ScreenRect;
        var bar = host.World.FindObject("Bar")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(Inside(card, window), $"the card {card} leaves the window");
        // The card's upper edge may not rise past the bar's lower edge.
        Assert.True(card.Y + card.Height <= bar.Y + 0.5f, $"the card {card} reaches into the HUD bar {bar}");
        var distance = host.World.FindObject("DistanceLabel")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.False(Overlap(card, distance), "the card covers the HUD's distance");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(600, 720)]
    [InlineData(1280, 400)]
    public void The_hud_row_fits_inside_its_bar_without_overlaps(int width, int height)
    {
        var window = new Vector2(width, height);
        using var host = InWindow(RaceScene.Name, window, seed: 7);
        // A few frames are enough, since only the HUD is measured and the race need not get
        // anywhere.
        host.Host.Step(3);

        var bar = host.World.FindObject("Bar")!.GetComponent<RectTransform>()!.ScreenRect;
        var pieces = new[] { "Heart 2", "Distance", "Coins", "PauseButton" };
        var rects = pieces.Select(n => (Name: n, Rect: host.World.FindObject(n)!.GetComponent<RectTransform>()!.ScreenRect)).ToList();
        // The bar gives the lower limit for each piece, and the window gives the left and right
        // ones.
        foreach (var (name, r) in rects)
            Assert.True(r.Y >= bar.Y - 0.5f && r.X >= -0.5f && r.X + r.Width <= window.X + 0.5f, $"{name} {r} leaves the bar {bar}");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].Rect, rects[j].Rect), $"{rects[i].Name} overlaps {rects[j].Name} at {width} x {height}");
    }
}
