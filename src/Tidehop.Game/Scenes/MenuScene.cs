using System.Numerics;
using Tidehop.Engine.Audio;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Scenes;
using Tidehop.Engine.UI;
using Tidehop.Game.Ads;
using Tidehop.Game.Audio;
using Tidehop.Game.Daily;
using Tidehop.Game.Effects;
using Tidehop.Game.Flow;
using Tidehop.Game.Hud;
using Tidehop.Game.Menus;
using Tidehop.Game.Missions;
using Tidehop.Game.Records;
using Tidehop.Game.Screens;
using Tidehop.Game.Shop;
using Tidehop.Game.Widgets;
using Tidehop.Sdk.Ads;
namespace Tidehop.Game.Scenes;

/// <summary>
/// "Menu": the title over the seaside backdrop, the best score and coin total, and the Play, Shop, Settings and
/// Quit buttons, the open missions with the Records button in the lower right corner, under the banner ad that
/// the menu shows while it is open. Keyboard and gamepad start on Play; arrows move, Enter presses.
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu";

    /// <summary>The column of title and buttons, in canvas units: full size in a 1280 x 720 window.</summary>
    public static readonly Vector2 ColumnSize = new(540f, 580f);

    public static void Build(Scene scene)
    {
        AppServices.Ensure(scene); // opened first by name: what the start scene would have set up
        AdsSetup.Ensure(scene);
        Backdrop.Build(scene);
        Music(scene, "menu");
        var obj = scene.CreateObject("MenuCanvas");
        ScreenFactory.CreateCanvas(obj, 10);
        var ui = UiTheme.Builder();

        // The top of the screen is the banner's. The title, the two pills and the buttons stand in one column
        // centred in the room below it, drawn smaller in a window too short for it. With ads off no banner ever
        // comes, and the column has the whole height.
        float bannerRoom = BannerRoom(scene);
        var column = ui.Rect(obj, "Column", Anchor.Center, ColumnSize, new Vector2(0f, -bannerRoom / 2f));
        column.SceneObject.AddComponent<FitInCanvas>().topInset = bannerRoom;
        if (bannerRoom > 0f) BuildOwnStrip(obj);

        var dolphin = ui.Image(obj, "Sprites/dolphin", Anchor.BottomLeft, new Vector2(256f, 160f), new Vector2(70f, Backdrop.WaterLine - 150f), name: "Dolphin");
        var dolphinPlace = dolphin.SceneObject.AddComponent(new MenuDolphinPlace { column = column });
        dolphin.RaycastTarget = false;
        dolphin.SceneObject.AddComponent<UiBob>().amplitude = 12f;
        ShopServices.Ensure(scene);
        dolphin.SceneObject.AddComponent<WearOutfitUi>();

        var logo = ui.Image(column, UiTheme.LogoSprite, Anchor.Top, new Vector2(400f, 162f), Vector2.Zero, name: "Logo");
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;
        var bob = logo.SceneObject.AddComponent<UiBob>();
        bob.amplitude = 6f;
        bob.seconds = 3.4f;

        // Best score and coins, in two pills under the title.
        var best = UiTheme.Panel(column, Anchor.Top, new Vector2(250f, 64f), new Vector2(-135f, -170f), UiTheme.OceanDeep.WithAlpha(0.8f), "BestScore");
        UiTheme.Text(best, "BEST", UiTheme.SmallSize, Anchor.Left, new Vector2(80f, 60f), new Vector2(20f, 0f), UiTheme.Cream, UiAlignment.MiddleLeft);
        var bestValue = UiTheme.Text(best, "0 m", UiTheme.BodySize + 2f, Anchor.Right, new Vector2(150f, 60f), new Vector2(-20f, 0f), UiTheme.Gold,
            UiAlignment.MiddleRight, "Value");
        bestValue.SceneObject.AddComponent<BestScoreLabel>();

        var coins = UiTheme.Panel(column, Anchor.Top, new Vector2(250f, 64f), new Vector2(135f, -170f), UiTheme.OceanDeep.WithAlpha(0.8f), "Coins");
        var coinIcon = ui.Image(coins, UiTheme.CoinIcon, Anchor.Left, new Vector2(44f, 44f), new Vector2(14f, 0f), name: "Icon");
        coinIcon.RaycastTarget = false;
        coinIcon.SceneObject.AddComponent(new WoogleEffect { woogleAmount = 0.1f, woogleDirection = Vector3.UnitX, woogleDirChange = 45f, woogleFrequency = 4f });
        var coinValue = UiTheme.Text(coins, "0", UiTheme.BodySize + 2f, Anchor.Right, new Vector2(170f, 60f), new Vector2(-20f, 0f), UiTheme.Gold,
            UiAlignment.MiddleRight, "Value");
        coinValue.SceneObject.AddComponent<UpdateCoins>();

        var play = UiTheme.PillButton(column, "Play", UiTheme.Gold, null, Anchor.Top, new Vector2(340f, 100f), new Vector2(0f, -268f),
            UiTheme.ButtonTextSize + 10f, UiTheme.PlayIcon, "PlayButton");
        LoadOn(play, "Race");
        var shop = UiTheme.PillButton(column, "Shop", UiTheme.Teal, null, Anchor.Top, new Vector2(250f, 78f), new Vector2(-132f, -398f),
            icon: UiTheme.ShopIcon, name: "ShopButton");
        LoadOn(shop, ShopScene.Name);
        var settings = UiTheme.PillButton(column, "Settings", UiTheme.Teal, null, Anchor.Top, new Vector2(250f, 78f), new Vector2(132f, -398f),
            UiTheme.ButtonTextSize - 4f, UiTheme.SettingsIcon, "SettingsButton");
        var showSettings = settings.SceneObject.AddComponent<ShowScreen>();
        showSettings.screenName = SettingsScreen.ScreenName;
        settings.OnClick.Add(showSettings.Show);
        // Today's daily sea beside Quit, with today's best and the streak under it.
        var daily = UiTheme.PillButton(column, DailyTexts.Button, UiTheme.Leaf, null, Anchor.Top, new Vector2(250f, 64f), new Vector2(-132f, -506f),
            UiTheme.BodySize, name: "DailyButton");
        LoadOn(daily, DailyRaceScene.Name);
        var dailyLine = UiTheme.Text(column, "", UiTheme.SmallSize - 4f, Anchor.Top, new Vector2(320f, 28f), new Vector2(-132f, -570f),
            UiTheme.Cream, name: "DailyLine");
        dailyLine.SceneObject.AddComponent<DailyMenuLabel>();
        var quit = UiTheme.PillButton(column, "Quit", UiTheme.Coral, null, Anchor.Top, new Vector2(200f, 64f), new Vector2(132f, -506f),
            UiTheme.BodySize, name: "QuitButton");
        var exit = quit.SceneObject.AddComponent<MenuQuit>();
        quit.OnClick.Add(exit.Quit);

        // The open missions in the lower right corner, beside the column, with the Records button above them.
        // A window too narrow beside the column for the card's text to be read swaps in its narrow form; in a tall
        // window the column moves up and the card, full width, takes the room under it, the dolphin out of its way.
        var corner = ui.Rect(obj, "Corner", Anchor.BottomRight, new Vector2(MissionsPanel.Size.X, MissionsPanel.Size.Y + 86f), new Vector2(-16f, 16f));
        var wide = MissionsPanel.Build(corner, Anchor.Bottom, Vector2.Zero);
        var narrow = MissionsPanel.Build(corner, Anchor.Bottom, Vector2.Zero, name: "MissionsNarrow", narrow: true);
        narrow.SceneObject.SetActive(false);
        var records = UiTheme.PillButton(corner, RecordsScreen.TitleText, UiTheme.Teal, null, Anchor.Top, new Vector2(260f, 72f), Vector2.Zero,
            UiTheme.ButtonTextSize - 4f, name: "RecordsButton");
        corner.SceneObject.AddComponent(new SideFit
        {
            column = column,
            wide = wide.SceneObject.GetComponent<RectTransform>(),
            narrow = narrow.SceneObject.GetComponent<RectTransform>(),
            button = records.SceneObject.GetComponent<RectTransform>(),
            columnTop = bannerRoom + 12f,
        });
        dolphinPlace.cards = new[] { wide.SceneObject.GetComponent<RectTransform>(), narrow.SceneObject.GetComponent<RectTransform>() };
        dolphinPlace.button = records.SceneObject.GetComponent<RectTransform>();
        var showRecords = records.SceneObject.AddComponent<ShowScreen>();
        showRecords.screenName = RecordsScreen.ScreenName;
        records.OnClick.Add(showRecords.Show);

        // Escape on the menu, under every dialog, asks whether to leave the game.
        ScreenFactory.OnBack(obj, exit.AskToQuit);
        obj.AddComponent<SelectOnStart>().target = play.SceneObject;
        obj.AddComponent<MenuBanner>();
    }

    /// <summary>
    /// The game's own strip in the banner's band, under the banner: when the network fills no banner the band
    /// shows a line of the game's instead of staying empty; a banner that comes covers it.
    /// </summary>
    private static void BuildOwnStrip(SceneObject canvas)
    {
        var ui = UiTheme.Builder();
        var strip = ui.Image(canvas, HousePromotions.BannerStrip, Anchor.StretchTop, new Vector2(0f, AdSize.SmartBannerHeight), Vector2.Zero, name: "OwnStrip");
        strip.RaycastTarget = false;
        var edge = UiTheme.Block(strip, UiTheme.Gold, Anchor.StretchBottom, new Vector2(0f, 3f), Vector2.Zero, "Edge");
        edge.RaycastTarget = false;
        var icon = ui.Image(strip, "Sprites/dolphin", Anchor.Left, new Vector2(96f, 60f), new Vector2(24f, 0f), name: "Icon");
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        UiTheme.Text(strip, "Swim up fast and keep pushing to leap \u2022 Coins buy outfits in the shop", UiTheme.BodySize - 4f, Anchor.Stretch,
            new Vector2(-260f, 0f), new Vector2(20f, 2f), UiTheme.Cream, name: "Line");
    }

    /// <summary>Canvas units along the top kept for the banner: none when the game has no ad network that serves ads.</summary>
    public static float BannerRoom(Scene scene) =>
        AdsClient.Of(scene.World)?.ServesAds == true ? AdSize.SmartBannerHeight + 8f : 0f;

    /// <summary>Switches the music to <paramref name="clipName"/> when the scene starts (a scene opened directly builds the sound manager).</summary>
    internal static void Music(Scene scene, string clipName)
    {
        SoundSetup.Create(scene);
        scene.CreateObject("Music").AddComponent<LoadMusic>().musicName = new AudioClip(clipName, 1, 22050, Array.Empty<float>());
    }

    /// <summary>Makes <paramref name="button"/> load <paramref name="scene"/> through the loading screen.</summary>
    internal static void LoadOn(Button button, string scene)
    {
        var loader = button.SceneObject.AddComponent<LoadFromManager>();
        loader.name = scene;
        button.OnClick.Add(loader.OnLoadScene);
    }
}

/// <summary>The menu's Quit: asks the screen manager to end the app; Escape on the menu first asks for a confirmation.</summary>
public sealed class MenuQuit : Component
{
    public const string ConfirmScreenName = "QuitConfirm";

    public void Quit() => FindFirst<GameUIManager>()?.ExitGame();

    /// <summary>Shows the "Leave Tidehop?" dialog (Escape on the menu).</summary>
    public void AskToQuit() => FindFirst<GameUIManager>()?.Show(ConfirmScreenName);
}
