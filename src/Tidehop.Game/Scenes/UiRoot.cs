/*
 * Creates one canvas object and hangs the game's persistent screens under it as named children.
 * Build runs a builder per screen; a typical one makes the screen, puts a card and its controls on
 * it, adds the behaviour components and hands them the labels, buttons or sliders they work on.
 * Buttons only receive handlers here, which act later when pressed. GameUIManager collects the
 * screens by object name in its own OnStart, so they must all exist by then, and two screens with
 * one name would stop its registration.
 */
using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Scenes;
using Tidehop.Engine.UI;
using Tidehop.Game.Ads;
using Tidehop.Game.Audio;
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
/// The persistent UI root: one canvas above every scene's own UI with the <see cref="GameUIManager"/>, the
/// <see cref="LoadScene"/> and every screen that the game reaches by name. It is built once, in the start
/// scene; the manager keeps it alive across scene changes.
/// </summary>
public static class UiRoot
{
    public const string ObjectName = "UIRoot";
    public const int SortingOrder = SortingOrders.Screens;

    /// <summary>
    /// The returned manager has an empty screen table until its OnStart runs, so GetScreen gives
    /// null and Show only logs an error before that.
    /// </summary>
    public static GameUIManager Build(Scene scene)
    {
        var root = scene.CreateObject(ObjectName);
        ScreenFactory.CreateCanvas(root, SortingOrder);
        // Sits on the root itself because the manager marks its own object to survive scene loads,
        // and the canvas and all screens beneath it survive with it.
        var manager = root.AddComponent<GameUIManager>();
        root.AddComponent<LoadScene>();

        // Drawn in this order: the tutorial hint lies under the results, which can open within its 5 seconds.
        BuildTutorial(root);
        BuildResults(root);
        BuildMoney(root);
        BuildSettings(root);
        RecordsScreen.Build(root);
        BuildMoreSettings(root);
        BuildQuitConfirm(root);
        BuildForceUpdate(root);
        // Built last so that it is drawn over every other screen, the forced-update one included.
        BuildLoading(root);
        return manager;
    }

    /// <summary>
    /// The texts given to the value rows are placeholders. ResultsScreen receives the labels
    /// themselves, so it can write a race's figures into them without searching the card.
    /// </summary>
    private static void BuildResults(SceneObject root)
    {
        var screen = ScreenFactory.CreateScreen(root, ResultsScreen.ScreenName);
        var results = screen.SceneObject.AddComponent<ResultsScreen>();
        // Centred in the room under the race's HUD bar, which stays readable above the card; the missions stand
        // beside it, and the two are drawn smaller together in a narrow window.
        var pair = UiTheme.Builder().Rect(screen, "ResultsPair", Anchor.Center, new Vector2(600f + 24f + MissionsPanel.Size.X, 536f),
            new Vector2(0f, -Scenes.RaceHud.BarHeight / 2f - 14f));
        // The pair is as wide as the card (600), a gap of 24 and the missions panel together.
        // Fitting this parent scales both by the same factor, so the gap between them holds in a
        // narrow window.
        var pairFit = pair.SceneObject.AddComponent<FitInCanvas>();
        pairFit.topInset = Scenes.RaceHud.BarHeight;
        // Each half is shifted by half of the other's width plus the gap, which fills the pair
        // exactly. With a missions panel 400 wide, the card is centred at -212 and spans -512 to
        // 88, while the panel is centred at 312 and spans 112 to 512, leaving 24 between them. A
        // change to 600 or 24 must be made in all three expressions.
        var card = ScreenFactory.Card(pair, new Vector2(600f, 536f), new Vector2(-(MissionsPanel.Size.X + 24f) / 2f, 0f));
        MissionsPanel.Build(pair, Anchor.Center, new Vector2((600f + 24f) / 2f, 0f), showPaid: true, name: "ResultsMissions");
        // ScreenFactory.Card adds the PopIn itself, so this lookup finds one.
        var fit = card.SceneObject.GetComponent<PopIn>()!;
        fit.topInset = Scenes.RaceHud.BarHeight;
        // Equals the 30 units by which the badge is raised above the card's top edge, so the
        // sticker counts as part of the height to fit. Move the two together.
        fit.overhangTop = 30f;
        results.card = card.RectTransform;
        ScreenFactory.Title(card, "Race over!", UiTheme.TitleSize, top: 30f);
        // Rows are 64 high and start 72 apart, which leaves 8 between them. The last one ends at
        // -336, the double-coins slot covers -346 to -412, and the buttons' top edge lies at -426
        // on this 536-high card, so another row needs a taller card.
        results.distanceLabel = ScreenFactory.ValueRow(card, "Distance", "0 m", -128f);
        results.bestLabel = ScreenFactory.ValueRow(card, "Best", "0 m", -200f);
        results.coinsLabel = ScreenFactory.ValueRow(card, "Coins", "0", -272f, icon: UiTheme.CoinIcon);
        var slot = UiTheme.Builder().Rect(card, "DoubleCoins", Anchor.Top, new Vector2(440f, 66f), new Vector2(0f, -346f));
        // Only an empty rectangle is made here, reserving the space between the rows and the
        // buttons.
        results.doubleCoinsSlot = slot;

        // "New best!": a gold sticker on the card's top edge, shown by the results presentation.
        var badge = UiTheme.Builder().Image(card, UiTheme.BadgeSprite, Anchor.Top, new Vector2(250f, 64f), new Vector2(0f, 30f), UiTheme.Gold, "NewBestBadge");
        // Slicing keeps the sprite's borders at their own size and stretches only the middle.
        // Opposite borders add up to 56 and 48, so the badge must stay larger than that; 250 x 64
        // does.
        badge.Type = ImageType.Sliced;
        badge.SliceBorder = (28f, 24f, 28f, 24f);
        badge.RaycastTarget = false;
        var badgeText = UiTheme.Text(badge, "New best!", UiTheme.BodySize + 2f, Anchor.Stretch, Vector2.Zero, new Vector2(0f, 4f), UiTheme.White, name: "Text");
        badgeText.Color = UiTheme.White;
        badge.SceneObject.AddComponent<UiBob>().amplitude = 4f;
        // Switched off only after the text and the bobbing are attached. ResultsScreen gets the
        // whole object, so one switch shows or hides all of it.
        badge.SceneObject.SetActive(false);
        results.newBestBadge = badge.SceneObject;

        // Two buttons of one width, side by side along the bottom.
        var buttonSize = new Vector2(264f, 80f);
        // Centres at -142 and 142 with a width of 264 leave 20 between the buttons and 26 to each
        // side of the 600-wide card.
        var again = UiTheme.PillButton(card, "Race again", UiTheme.Gold, results.RaceAgain, Anchor.Bottom, buttonSize, new Vector2(-142f, 30f),
            UiTheme.ButtonTextSize - 6f, UiTheme.PlayIcon);
        var menu = UiTheme.PillButton(card, "Menu", UiTheme.Teal, results.BackToMenu, Anchor.Bottom, buttonSize, new Vector2(142f, 30f),
            UiTheme.ButtonTextSize - 6f, UiTheme.HomeIcon);
        results.raceAgainButton = again;
        results.menuButton = menu;
        screen.selectOnActivation = again.SceneObject;
        // Escape takes the same path as the Menu button, so both ways of leaving the results
        // behave alike.
        ScreenFactory.OnBack(screen.SceneObject, results.BackToMenu);
        // Comes after the slot and both buttons are stored on the results component, so the offer
        // code can reach them through it.
        AdsSetup.BuildResultsOffer(results, menu);
    }

    private static void BuildQuitConfirm(SceneObject root)
    {
        var screen = ScreenFactory.CreateScreen(root, MenuQuit.ConfirmScreenName);
        var show = screen.SceneObject.AddComponent<ShowScreen>();
        // The dialog carries its own name here, which is what lets Stay and Escape close it
        // through the same Hide call.
        show.screenName = MenuQuit.ConfirmScreenName;
        var card = ScreenFactory.Card(screen, new Vector2(560f, 320f));
        ScreenFactory.Title(card, "Leave Tidehop?");
        UiTheme.Text(card, "Your coins and outfits are saved.", UiTheme.BodySize - 2f, Anchor.Center, new Vector2(520f, 44f), new Vector2(0f, 10f),
            UiTheme.Cream);
        var quit = UiTheme.PillButton(card, "Quit", UiTheme.Coral, null, Anchor.Bottom, new Vector2(200f, 72f), new Vector2(-120f, 30f),
            UiTheme.BodySize, name: "ConfirmQuitButton");
        // The button is created without an action because MenuQuit lives on the button's own
        // object, which exists only once PillButton has returned.
        quit.OnClick.Add(quit.SceneObject.AddComponent<MenuQuit>().Quit);
        var stay = UiTheme.PillButton(card, "Stay", UiTheme.Gold, show.Hide, Anchor.Bottom, new Vector2(200f, 72f), new Vector2(120f, 30f),
            UiTheme.BodySize, UiTheme.PlayIcon, "StayButton");
        // Stay is selected first, so confirming straight away with a key or gamepad keeps the
        // player in the game.
        screen.selectOnActivation = stay.SceneObject;
        ScreenFactory.OnBack(screen.SceneObject, show.Hide);
    }

    private static void BuildMoney(SceneObject root)
    {
        var screen = ScreenFactory.CreateScreen(root, "Money");
        var show = screen.SceneObject.AddComponent<ShowScreen>();
        // Must equal the name passed to CreateScreen above, since screens are reached by object
        // name and the comparison is case-sensitive.
        show.screenName = "Money";
        var card = ScreenFactory.Card(screen, new Vector2(600f, 400f));
        ScreenFactory.Title(card, "Not enough coins");
        var coin = UiTheme.Builder().Image(card, UiTheme.CoinIcon, Anchor.Center, new Vector2(72f, 72f), new Vector2(0f, 46f), name: "Icon");
        coin.PreserveAspect = true;
        coin.SceneObject.AddComponent<UiBob>().amplitude = 5f;
        var missing = UiTheme.Text(card, "You need more coins.", UiTheme.BodySize + 2f, Anchor.Center, new Vector2(540f, 44f), new Vector2(0f, -22f),
            UiTheme.Gold, name: "Missing");
        UiTheme.Text(card, "Collect them in the race!", UiTheme.BodySize - 4f, Anchor.Center, new Vector2(540f, 40f), new Vector2(0f, -66f), UiTheme.Cream);
        // The label's text is a general line until MoneyScreen, which holds the label, replaces
        // it.
        screen.SceneObject.AddComponent<MoneyScreen>().missingLabel = missing;
        var back = UiTheme.PillButton(card, "Back", UiTheme.Teal, show.Hide, Anchor.Bottom, new Vector2(200f, 72f), new Vector2(-120f, 30f),
            UiTheme.BodySize, name: "MoneyBackButton");
        var race = UiTheme.PillButton(card, "Race", UiTheme.Gold, show.Hide, Anchor.Bottom, new Vector2(200f, 72f), new Vector2(120f, 30f),
            UiTheme.BodySize, UiTheme.PlayIcon, "MoneyRaceButton");
        // Race now has two effects: hiding this dialog and loading the race. The hide is needed
        // because this screen outlives scene changes and would otherwise still be up over the
        // race.
        MenuScene.LoadOn(race, RaceScene.Name);
        screen.selectOnActivation = race.SceneObject;
        ScreenFactory.OnBack(screen.SceneObject, show.Hide);
    }

    /// <summary>
    /// Passing noDim does two things in CreateScreen: no full-window image is added, and the group
    /// is marked as not modal, so input still reaches what lies beneath. The screen holds two
    /// alternatives, a large card and a thin strip.
    /// </summary>
    private static void BuildTutorial(SceneObject root)
    {
        // Display only: it fades as a whole and never catches the pointer, so steering works while it shows.
        var screen = ScreenFactory.CreateScreen(root, "Tutorial", noDim: true, dontDeactivateChildren: true);
        var card = UiTheme.Panel(screen, Anchor.Bottom, new Vector2(700f, 176f), new Vector2(0f, 50f), UiTheme.CardColor.WithAlpha(0.88f), "Card");
        card.RaycastTarget = false;
        // The lines name the keys as bound (the defaults read "Up / Down keys (W / S)" and "Esc or P").
        var hint = screen.SceneObject.AddComponent<ControlsHint>();
        hint.heading = UiTheme.Text(card, "Drag up or down to steer", UiTheme.HeadingSize - 8f, Anchor.Top, new Vector2(660f, 50f), new Vector2(0f, -18f),
            UiTheme.Gold, name: "Steer");
        hint.keys = UiTheme.Text(card, "or hold the Up / Down keys (W / S)", UiTheme.BodySize - 2f, Anchor.Top, new Vector2(660f, 40f), new Vector2(0f, -70f),
            UiTheme.Cream, name: "Keys");
        hint.leapAndPause = UiTheme.Text(card, "Swim up fast to leap \u2022 Esc or P to pause", UiTheme.BodySize - 2f, Anchor.Top, new Vector2(660f, 40f),
            new Vector2(0f, -116f), UiTheme.Cream, name: "LeapAndPause");
        // The texts above are only initial values; Refresh runs at each activation, so a key
        // rebound since the last showing appears correctly.
        screen.onActivation.Add(hint.Refresh);
        var bob = card.SceneObject.AddComponent<UiBob>();
        bob.amplitude = 6f;

        // After the first few races: one line along the top edge of the sea, under the HUD bar.
        var strip = UiTheme.Panel(screen, Anchor.Top, new Vector2(960f, 48f), new Vector2(0f, -(RaceHud.BarHeight + 10f)), UiTheme.Navy.WithAlpha(0.7f), "Reminder");
        strip.RaycastTarget = false;
        var line = UiTheme.Text(strip, "Drag up or down to steer \u2022 Swim up fast to leap \u2022 Esc or P to pause", UiTheme.BodySize - 4f, Anchor.Stretch,
            Vector2.Zero, Vector2.Zero, UiTheme.Cream, name: "ReminderText");
        var reminder = screen.SceneObject.AddComponent<TutorialReminder>();
        reminder.panel = card.SceneObject;
        reminder.reminder = strip.SceneObject;
        reminder.reminderLabel = line;
        // The card stays switched on and the strip off, which is the starting state for
        // TutorialReminder; it holds both objects and the strip's label.
        strip.SceneObject.SetActive(false);
    }

    private static void BuildSettings(SceneObject root)
    {
        var screen = ScreenFactory.CreateScreen(root, SettingsScreen.ScreenName);
        var settings = screen.SceneObject.AddComponent<SettingsScreen>();
        // Sits a little low so the menu's banner ad along the top stays clear of it.
        var card = ScreenFactory.Card(screen, new Vector2(940f, 580f), new Vector2(0f, -28f));
        ScreenFactory.Title(card, "Settings", UiTheme.TitleSize);

        // Sound on the left, display on the right. Each label keeps clear of its slider's focus ring.
        UiTheme.Text(card, "Sound", UiTheme.BodySize + 4f, Anchor.Top, new Vector2(380f, 44f), new Vector2(-220f, -118f), UiTheme.GoldLight);
        UiTheme.Text(card, "Music", UiTheme.BodySize, Anchor.Top, new Vector2(380f, 44f), new Vector2(-220f, -168f), UiTheme.Cream, UiAlignment.MiddleLeft);
        // Shares the caption's rectangle: the caption is aligned left and the value right, so both
        // must be moved together. The slider receives this label along with its own settings.
        var musicValue = UiTheme.Text(card, "100 %", UiTheme.BodySize, Anchor.Top, new Vector2(380f, 44f), new Vector2(-220f, -168f), UiTheme.Cream,
            UiAlignment.MiddleRight, "MusicValue");
        settings.musicSlider = UiTheme.Slider(card, 1f, null, Anchor.Top, new Vector2(380f, UiTheme.SliderHeight), new Vector2(-220f, -232f), "MusicSlider",
            musicValue);
        UiTheme.Text(card, "Effects", UiTheme.BodySize, Anchor.Top, new Vector2(380f, 44f), new Vector2(-220f, -286f), UiTheme.Cream, UiAlignment.MiddleLeft);
        var sfxValue = UiTheme.Text(card, "100 %", UiTheme.BodySize, Anchor.Top, new Vector2(380f, 44f), new Vector2(-220f, -286f), UiTheme.Cream,
            UiAlignment.MiddleRight, "SfxValue");
        settings.sfxSlider = UiTheme.Slider(card, 1f, null, Anchor.Top, new Vector2(380f, UiTheme.SliderHeight), new Vector2(-220f, -346f), "SfxSlider",
            sfxValue);
        // The sliders were made with a null change handler; these components on the sliders' own
        // objects connect them to the music and effects volumes instead.
        settings.musicSlider.SceneObject.AddComponent<UpdateMusicVolumeSld>();
        settings.sfxSlider.SceneObject.AddComponent<UpdateSfxVolumeSld>();
        SettingsDisplay.Build(card, settings, new Vector2(230f, -118f));

        var website = card.SceneObject.AddComponent<OpenWebsite>();
        website.targetURL = SettingsScreen.WebsiteUrl;
        website.mode = "settings";
        UiTheme.PillButton(card, "Website", UiTheme.Teal, website.OnOpenURL, Anchor.Bottom, new Vector2(210f, 64f), new Vector2(-350f, 36f),
            UiTheme.ButtonTextSize - 8f, name: "WebsiteButton");
        var more = UiTheme.PillButton(card, "More settings", UiTheme.Teal, null, Anchor.Bottom, new Vector2(300f, 64f), new Vector2(240f, 36f),
            UiTheme.ButtonTextSize - 8f, name: "MoreSettingsButton");
        var showMore = more.SceneObject.AddComponent<ShowScreen>();
        showMore.screenName = MoreSettingsPage.ScreenName;
        // Wired afterwards for the same reason as the quit buttons: ShowScreen sits on the button
        // it serves. The settings page is not hidden by this press; the second page is built later
        // and so is drawn above it.
        more.OnClick.Add(showMore.Show);
        // Under the sound column, clear of the "Windowed" toggle (and its focus ring) at the display column's foot.
        settings.closeButton = UiTheme.PillButton(card, "Done", UiTheme.Gold, settings.Close, Anchor.Bottom, UiTheme.SmallButtonSize, new Vector2(-100f, 34f));
        screen.selectOnActivation = settings.musicSlider.SceneObject;
        // Runs on each opening and not just once at build time, so the display controls are
        // brought up to date whenever the page appears.
        screen.onActivation.Add(settings.SyncDisplay);
        ScreenFactory.OnBack(screen.SceneObject, settings.Close);
    }

    /// <summary>
    /// The second settings page. One line per row, in the order shown; see <see cref="MoreSettingsPage"/> for the
    /// calls that add a row.
    /// </summary>
    private static void BuildMoreSettings(SceneObject root)
    {
        var page = MoreSettingsPage.Build(root);
        LanguageSettings.AddRows(page);
        ControlsSettings.AddRows(page);
        // Both lambdas below capture this one world. The toggle reads and writes through
        // GhostSetting when called, so no copy of the setting is kept here.
        var world = page.PageWorld;
        page.AddToggle(GhostSetting.ToggleName, GhostSetting.Caption, () => GhostSetting.IsOn(world), on => GhostSetting.Set(world, on));
    }

    /// <summary>
    /// Unlike the other dialogs, this one registers no back action and has no button that hides it.
    /// Being dimmed, it is also modal, so the screens under it take no input while it shows.
    /// </summary>
    private static void BuildForceUpdate(SceneObject root)
    {
        var screen = ScreenFactory.CreateScreen(root, ShowIfRightVersion.ScreenName);
        var card = ScreenFactory.Card(screen, new Vector2(620f, 500f));
        ScreenFactory.Title(card, "Update needed");
        UiTheme.Builder().Image(card, UiTheme.LogoSprite, Anchor.Top, new Vector2(230f, 94f), new Vector2(0f, -92f), name: "Logo").PreserveAspect = true;
        var message = UiTheme.Text(card, "A newer version of Tidehop is out.\nUpdate to keep playing!", UiTheme.BodySize, Anchor.Center,
            new Vector2(560f, 110f), new Vector2(0f, 26f), UiTheme.Cream, name: "Message");
        // No address is set at this point; the link is handed to UpdateScreenParts below, through
        // which the version check supplies it.
        var link = card.SceneObject.AddComponent<OpenWebsite>();
        link.mode = "force_update";
        // Without a browser the press says so, with the address to type in elsewhere.
        var status = UiTheme.Text(card, "", UiTheme.SmallSize - 2f, Anchor.Bottom, new Vector2(580f, 64f), new Vector2(0f, 124f), UiTheme.GoldLight,
            name: "BrowserStatus");
        var fallback = card.SceneObject.AddComponent<BrowserFallback>();
        fallback.link = link;
        fallback.statusLabel = status;
        // Calls the fallback and not the link directly, so that a failure to open a browser can be
        // reported in the status label.
        var update = UiTheme.PillButton(card, "Update", UiTheme.Gold, fallback.Open, Anchor.Bottom, new Vector2(260f, 84f), new Vector2(-140f, 30f),
            icon: UiTheme.PlayIcon, name: "UpdateButton");
        // The way off this screen: it stays over the game until the app is updated.
        var quit = UiTheme.PillButton(card, "Quit", UiTheme.Coral, null, Anchor.Bottom, new Vector2(200f, 84f), new Vector2(160f, 30f), name: "UpdateQuitButton");
        quit.OnClick.Add(quit.SceneObject.AddComponent<MenuQuit>().Quit);
        screen.selectOnActivation = update.SceneObject;
        // Has to be on the screen's own object: UpdateScreen finds that object by name directly
        // under the root and asks it for this component.
        var parts = screen.SceneObject.AddComponent<UpdateScreenParts>();
        parts.link = link;
        parts.message = message;
    }

    /// <summary>The forced-update screen's link and message, for the version check to fill in.</summary>
    public static UpdateScreenParts? UpdateScreen(SceneObject root) =>
        root.Transform.Find(ShowIfRightVersion.ScreenName)?.SceneObject.GetComponent<UpdateScreenParts>();

    /// <summary>
    /// The dim colour replaces the theme's default, and since noDim is left false the screen is
    /// modal: nothing beneath it can be pressed until it has gone.
    /// </summary>
    private static void BuildLoading(SceneObject root)
    {
        // Starts shown so the game opens behind it; its contents fade with it.
        var screen = ScreenFactory.CreateScreen(root, LoadScene.LoadingScreenName, changeSpeed: 4f, dim: UiTheme.OceanDeep, startAlpha: 1f,
            dontDeactivateChildren: true);
        var ui = UiTheme.Builder();
        var glow = UiTheme.Panel(screen, Anchor.Center, new Vector2(720f, 420f), new Vector2(0f, 30f), UiTheme.Ocean.WithAlpha(0.5f), "Glow");
        glow.RaycastTarget = false;
        var logo = ui.Image(screen, UiTheme.LogoSprite, Anchor.Center, new Vector2(512f, 208f), new Vector2(0f, 90f), name: "Logo");
        logo.PreserveAspect = true;
        logo.SceneObject.AddComponent<UiBob>().amplitude = 8f;
        UiTheme.Text(screen, "Loading\u2026", UiTheme.HeadingSize, Anchor.Center, new Vector2(500f, 70f), new Vector2(0f, -60f), UiTheme.Cream);
        var dots = ui.Rect(screen, "Indicator", Anchor.Center, new Vector2(200f, 40f), new Vector2(0f, -130f));
        dots.SceneObject.AddComponent<LoadingIndicator>();
        for (int i = 0; i < 3; i++)
        {
            // For i = 0, 1, 2 the x offsets are -56, 0 and 56. At 36 wide the bubbles have gaps of
            // 20 and span 148 of the 200-wide rectangle; the middle one is tinted gold.
            var dot = ui.Image(dots, "Sprites/bubble", Anchor.Center, new Vector2(36f, 36f), new Vector2(-56f + i * 56f, 0f), name: "Bubble " + i);
            dot.Color = i == 1 ? UiTheme.GoldLight : UiTheme.White;
            dot.RaycastTarget = false;
        }
    }
}
