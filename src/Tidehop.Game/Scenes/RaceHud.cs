using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Scenes;
using Tidehop.Engine.UI;
using Tidehop.Game.Flow;
using Tidehop.Game.Hud;
using Tidehop.Game.Menus;
using Tidehop.Game.Missions;
using Tidehop.Game.Race;
using Tidehop.Game.Screens;
using Tidehop.Game.Widgets;
using Tidehop.Sdk.Ads;
namespace Tidehop.Game.Scenes;

/// <summary>
/// The race's own UI: a bar along the top with three hearts, the distance, the coins and a pause button, and the
/// race-local "Pause" screen on a canvas of its own above every other screen of the race (the tutorial hint too). The <see cref="UIManagerProxy"/> also writes the persistent "Results" screen's labels; when the
/// race is opened on its own (no start scene before it) the persistent UI root is built here first.
/// </summary>
public static class RaceHud
{
    public const string PauseScreenName = "Pause";

    /// <summary>Height of the HUD bar in canvas units; the race camera keeps the play area under it.</summary>
    public const float BarHeight = 100f;

    // The row along the bar, in canvas units: three hearts from the left, the distance in the middle, the coins
    // left of the pause button.
    private const float HeartsLeft = 24f;
    private const float HeartsRight = HeartsLeft + 2f * 70f + 62f;
    private const float DistanceWidth = 250f;
    private const float CoinsWidth = 190f;
    private const float CoinsRight = 120f;

    /// <summary>The pause screen's canvas draws above the persistent screens (tutorial, results).</summary>
    public const int PauseSortingOrder = SortingOrders.Pause;

    /// <summary>Builds the persistent UI root into <paramref name="scene"/> when none exists yet; call it before anything else of the race is built.</summary>
    public static void EnsureUiRoot(Scene scene) => FindOrBuildResults(scene);

    public static UIManagerProxy Build(Scene scene)
    {
        var results = FindOrBuildResults(scene);

        var hud = scene.CreateObject("HUD");
        ScreenFactory.CreateCanvas(hud, sortingOrder: 10);
        var ui = UiTheme.Builder();
        var proxy = hud.AddComponent<UIManagerProxy>();

        // The bar: a deep-sea strip with a light rim along its lower edge, so the row reads as a bar, not as
        // controls floating over the water.
        var bar = UiTheme.Block(hud, UiTheme.OceanDeep.WithAlpha(0.82f), Anchor.StretchTop, new Vector2(0f, BarHeight), Vector2.Zero, "Bar");
        bar.RaycastTarget = false;
        var rim = UiTheme.Block(hud, UiTheme.Cream.WithAlpha(0.35f), Anchor.StretchTop, new Vector2(0f, 3f), new Vector2(0f, -BarHeight), "BarRim");
        rim.RaycastTarget = false;

        // Lives: a grey heart under each red one; losing a life switches the red one off.
        for (int i = 0; i < 3; i++)
        {
            var position = new Vector2(HeartsLeft + i * 70f, -(BarHeight - 62f) / 2f);
            var empty = ui.Image(hud, UiTheme.HeartEmpty, Anchor.TopLeft, new Vector2(62f, 62f), position, name: "Heart slot " + i);
            empty.RaycastTarget = false;
            var full = ui.Image(hud, UiTheme.HeartFull, Anchor.TopLeft, new Vector2(62f, 62f), position, name: "Heart " + i);
            full.RaycastTarget = false;
            proxy.lives.Add(full);
            // High-contrast dangers: a lost heart is also crossed out, so it reads by its shape, not by grey alone.
            var lost = UiTheme.Text(hud, "\u00D7", UiTheme.HudSize + 22f, Anchor.TopLeft, new Vector2(62f, 62f), position + new Vector2(0f, 4f),
                UiTheme.White, name: "Heart lost " + i);
            lost.RaycastTarget = false;
            lost.SceneObject.SetActive(false);
            proxy.lostMarks.Add(lost.SceneObject);
        }

        var distancePill = UiTheme.Panel(hud, Anchor.Top, new Vector2(DistanceWidth, 74f), new Vector2(0f, -(BarHeight - 74f) / 2f), UiTheme.Navy.WithAlpha(0.6f),
            "Distance");
        distancePill.RaycastTarget = false;
        proxy.distanceLabel = UiTheme.Text(distancePill, "0 m", UiTheme.HudSize + 6f, Anchor.Stretch, Vector2.Zero, new Vector2(0f, 2f), UiTheme.White, name: "DistanceLabel");

        var coinPill = UiTheme.Panel(hud, Anchor.TopRight, new Vector2(CoinsWidth, 66f), new Vector2(-CoinsRight, -(BarHeight - 66f) / 2f), UiTheme.Navy.WithAlpha(0.6f),
            "Coins");
        coinPill.RaycastTarget = false;
        var icon = ui.Image(coinPill, UiTheme.CoinIcon, Anchor.Left, new Vector2(50f, 50f), new Vector2(36f, 0f), name: "CoinIcon");
        icon.RaycastTarget = false;
        proxy.coinsLabel = UiTheme.Text(coinPill, "0", UiTheme.HudSize, Anchor.Right, new Vector2(110f, 60f), new Vector2(-22f, 2f), UiTheme.Gold,
            UiAlignment.MiddleRight, "CoinsLabel");

        hud.AddComponent(new HudRowLayout
        {
            distance = distancePill.RectTransform,
            leftEdge = HeartsRight + 16f,
            rightInset = CoinsRight + CoinsWidth + 16f,
            fullWidth = DistanceWidth,
        });
        hud.AddComponent(new ResultsPresenter { proxy = proxy, results = results });
        if (results != null)
        {
            proxy.raceScore = results.distanceLabel;
            proxy.bestScore = results.bestLabel;
            proxy.resultCoinsLabel = results.coinsLabel;
        }

        BuildToast(hud);

        var pause = hud.AddComponent<RacePause>();
        pause.finalizeLevel = hud.AddComponent<FinalizeLevel>();
        var pauseButton = UiTheme.IconButton(hud, UiTheme.PauseIcon, UiTheme.Teal, pause.Pause, Anchor.TopRight, new Vector2(76f, 76f),
            new Vector2(-20f, -(BarHeight - 76f) / 2f), "PauseButton");
        // The arrow keys steer the dolphin; they must not also walk the focus onto the pause button (Esc and P pause).
        pauseButton.Navigable = false;
        pause.pauseScreen = BuildPauseScreen(scene, pause);
        // Escape during the race pauses; on the pause screen (an overlay with its own handler) it resumes.
        ScreenFactory.OnBack(hud, pause.Pause);
        return proxy;
    }

    /// <summary>
    /// The message under the bar ("Mission complete!", a buoy passed); see-through for the pointer. It stands below
    /// the one-line controls reminder that the first seconds of a race show under the bar.
    /// </summary>
    private static void BuildToast(SceneObject hud)
    {
        var ui = UiTheme.Builder();
        var holder = ui.Rect(hud, "Toast", Anchor.Top, new Vector2(560f, 96f), new Vector2(0f, -BarHeight - 70f));
        var group = holder.SceneObject.AddComponent<UiGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var card = UiTheme.Panel(holder, Anchor.Stretch, Vector2.Zero, Vector2.Zero, UiTheme.OceanDeep.WithAlpha(0.85f), "Card");
        card.RaycastTarget = false;
        var toast = holder.SceneObject.AddComponent<HudToast>();
        toast.group = group;
        toast.title = UiTheme.Text(card, "", UiTheme.HeadingSize - 10f, Anchor.Top, new Vector2(540f, 46f), new Vector2(0f, -6f), UiTheme.Gold, name: "Title");
        toast.detail = UiTheme.Text(card, "", UiTheme.SmallSize, Anchor.Bottom, new Vector2(540f, 34f), new Vector2(0f, 8f), UiTheme.Cream, name: "Detail");
    }

    private static UIScreenDisplay BuildPauseScreen(Scene scene, RacePause pause)
    {
        var canvas = scene.CreateObject("PauseCanvas");
        ScreenFactory.CreateCanvas(canvas, PauseSortingOrder);
        var screen = ScreenFactory.CreateScreen(canvas, PauseScreenName, changeSpeed: 8f, pauseTime: true);
        // The card and the missions side by side, drawn smaller together in a narrow window.
        var pair = UiTheme.Builder().Rect(screen, "Pair", Anchor.Center, new Vector2(520f + 24f + MissionsPanel.Size.X, 400f), Vector2.Zero);
        pair.SceneObject.AddComponent<FitInCanvas>().topInset = 0f;
        var card = ScreenFactory.Card(pair, new Vector2(520f, 400f), new Vector2(-(MissionsPanel.Size.X + 24f) / 2f, 0f));
        MissionsPanel.Build(pair, Anchor.Center, new Vector2((520f + 24f) / 2f, 0f), name: "PauseMissions");
        ScreenFactory.Title(card, "Paused", UiTheme.TitleSize);
        UiTheme.Text(card, "Take a breath!", UiTheme.BodySize, Anchor.Top, new Vector2(460f, 40f), new Vector2(0f, -120f), UiTheme.Cream, name: "Hint");
        var resume = UiTheme.PillButton(card, "Resume", UiTheme.Gold, pause.Resume, Anchor.Bottom, new Vector2(320f, 80f), new Vector2(0f, 130f),
            icon: UiTheme.PlayIcon, name: "ResumeButton");
        UiTheme.PillButton(card, "Leave race", UiTheme.Coral, pause.Leave, Anchor.Bottom, new Vector2(320f, 80f), new Vector2(0f, 36f),
            icon: UiTheme.HomeIcon, name: "LeaveButton");
        screen.selectOnActivation = resume.SceneObject;
        ScreenFactory.OnBack(screen.SceneObject, pause.Resume);
        return screen;
    }

    /// <summary>The persistent results screen; built with the whole UI root when the race runs without the start scene.</summary>
    private static ResultsScreen? FindOrBuildResults(Scene scene)
    {
        var world = scene.World!;
        var existing = world.FindFirst<ResultsScreen>();
        if (existing != null || world.FindFirst<GameUIManager>() != null) return existing;
        for (int i = 0; i < scene.RootObjects.Count; i++)
        {
            var built = scene.RootObjects[i].GetComponentInChildren<ResultsScreen>(includeInactive: true);
            if (built != null) return built;
        }

        // Opened first by name: the race sets up what the start scene would have.
        var manager = AppServices.Ensure(scene)!;
        return manager.SceneObject.GetComponentInChildren<ResultsScreen>(includeInactive: true);
    }
}
