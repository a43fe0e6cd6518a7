/*
 * Builds the views of the banner and of the one full-screen ad in code, and plays a rewarded video
 * frame by frame. AdsClient decides what is on the screen: it calls ShowBanner and ShowFullScreen,
 * which take down the old view before they build the next. The buttons here report to the client,
 * and its CloseFullScreen comes back as ShowFullScreen(null). During a video OnUpdate advances the
 * elapsed time, UpdateVideo derives the picture from it, and at the end the reward card is laid
 * over the same view. The video fields belong to the view being shown, so ShowFullScreen clears
 * them before it builds.
 */
using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.UI;

namespace Tidehop.Sdk.Ads;

/// <summary>
/// Draws the SDK's ads as UI: the banner along its edge while one is loaded (on a canvas of its own at
/// <see cref="AdLook.BannerSortingOrder"/>), and a full-screen interstitial or rewarded video with its close
/// control above everything else (at <see cref="SortingOrder"/>).
/// The rewarded video pans across its pictures while a countdown runs, then grants the reward and offers to
/// close. Runs in unscaled time, so it plays while the game beneath is paused. A full-screen ad is a modal
/// overlay: the pointer, the selection and the back input stay inside it, so the game beneath gets none. Escape
/// closes it (during a video: skips it, without the reward); its main button starts selected, so Enter presses it.
/// </summary>
public sealed class AdOverlay : Component
{
    /// <summary>
    /// Also the default of AdLook.BannerSortingOrder, so an app that wants its own canvases above
    /// the banner has to set a lower order there.
    /// </summary>
    public const int SortingOrder = 1000;
    public const string BannerName = "Banner";
    public const string FullScreenName = "FullScreenAd";
    public const string CloseButtonName = "CloseButton";
    /// <summary>
    /// Names the main button of both full-screen layouts: the call to action of an interstitial and
    /// the Close button of the reward card.
    /// </summary>
    public const string ActionButtonName = "ActionButton";
    public const string CountdownName = "Countdown";
    public const string RewardCardName = "RewardCard";

    /// <summary>
    /// Size of the masked video frame, and the base size of each scene before UpdateVideo zooms it.
    /// </summary>
    private static readonly Vector2 VideoSize = new(1120f, 630f);

    private readonly AdsClient client;
    /// <summary>
    /// Set in OnCreated, as is bannerRoot; the build methods use both without a null check, so
    /// OnCreated must have run first.
    /// </summary>
    private RectTransform? root;
    private RectTransform? bannerRoot;
    private SceneObject? bannerView;
    private SceneObject? fullView;
    /// <summary>
    /// The showing that is drawn now. It is handed back to the client with a close, and OnUpdate
    /// does nothing while it is null.
    /// </summary>
    private FullScreenAd? shown;
    /// <summary>
    /// The button to select once the view is up. It stays null while a video plays, so nothing is
    /// selected before the reward card appears.
    /// </summary>
    private Button? mainButton;
    private int shownOnFrame;
    /// <summary>
    /// True from the building of a view with a main button until OnUpdate has made its one attempt
    /// to select that button.
    /// </summary>
    private bool selectPending;

    // The running video.
    private float videoElapsed;
    /// <summary>
    /// Length of the video, at least 0.5 once BuildVideo has run.
    /// </summary>
    private float videoSeconds;
    private Image[] scenes = Array.Empty<Image>();
    private RectTransform? actor;
    private Image? progress;
    private Label? countdown;
    /// <summary>
    /// The number the countdown last wrote. The count is 0 or more, so -1 makes the first update
    /// write the text.
    /// </summary>
    private int countdownShown = -1;
    private Label? title;
    private Button? skipButton;
    private Label? skipLabel;

    internal AdOverlay(AdsClient client) { this.client = client; }

    /// <summary>The full-screen ad on the screen, or null.</summary>
    public FullScreenAd? Shown => shown;

    /// <summary>Seconds of the rewarded video still to play (0 once the reward has been granted).</summary>
    public float VideoSecondsLeft => shown is { IsRewarded: true } ? MathF.Max(0f, videoSeconds - videoElapsed) : 0f;

    /// <summary>The banner's view, while a banner is on the screen.</summary>
    public SceneObject? BannerView => SceneObject.Exists(bannerView) ? bannerView : null;

    /// <summary>The full-screen ad's view, while one shows.</summary>
    public SceneObject? FullScreenView => SceneObject.Exists(fullView) ? fullView : null;

    /// <summary>Closes the full-screen ad as its close control does.</summary>
    public void Close()
    {
        // Goes through the client rather than removing the view here, because the client also
        // resumes the game and tells the ad whether its video was completed.
        if (shown != null) client.CloseFullScreen(shown);
    }

    protected override void OnCreated()
    {
        var ui = Builder();
        ui.Canvas(SceneObject, SortingOrder, new Vector2(1280f, 720f));
        root = SceneObject.GetComponent<RectTransform>();
        // The banner has a canvas of its own, so the app can put its dialogs and loading screen above it.
        var banners = RequireWorld.CreateObject("(ads) banner");
        ui.Canvas(banners, client.Look.BannerSortingOrder, new Vector2(1280f, 720f));
        // The client keeps the overlay's own object across loads, but the banner canvas is a
        // separate object and has to be kept by itself.
        RequireWorld.DontDestroyOnLoad(banners);
        bannerRoot = banners.GetComponent<RectTransform>();
    }

    protected override void OnDestroyed()
    {
        // The banner canvas is not part of this component's object, so it would outlive the
        // overlay if it were not destroyed here; it may already be gone.
        if (bannerRoot != null && !bannerRoot.IsDestroyed) bannerRoot.SceneObject.Destroy();
    }

    /// <summary>
    /// Gives a new builder on each call, so the button colour that Pill sets cannot carry over to
    /// another control.
    /// </summary>
    private UiBuilder Builder() => new()
    {
        FontPath = client.Look.FontPath,
        TextColor = client.Look.Text,
        ButtonSprite = client.Look.ButtonSprite,
    };

    // ---- banner --------------------------------------------------------------------------------------------

    internal void ShowBanner(BannerView? next, AdCreative? creative)
    {
        // The old strip goes first in either case. Null arguments, as RemoveBanner passes them,
        // then leave the edge empty.
        if (SceneObject.Exists(bannerView)) RemoveView(bannerView!);
        bannerView = null;
        if (next == null || creative == null) return;
        bannerView = BuildBanner(next, creative);
    }

    private SceneObject BuildBanner(BannerView ad, AdCreative creative)
    {
        var look = client.Look;
        var ui = Builder();
        var anchor = ad.Position == AdPosition.Top ? Anchor.StretchTop : Anchor.StretchBottom;
        // A full-width banner gives width 0 and takes its width from the stretching anchor. A
        // fixed size such as 480 by 76 needs the plain Top or Bottom anchor set on the next line.
        var size = ad.Size.FullWidth ? new Vector2(0f, ad.Size.Height) : new Vector2(ad.Size.Width, ad.Size.Height);
        if (!ad.Size.FullWidth) anchor = ad.Position == AdPosition.Top ? Anchor.Top : Anchor.Bottom;
        var strip = ui.Image(bannerRoot!, look.BannerBackground, anchor, size, Vector2.Zero, look.Ink, BannerName);
        // Ink is the colour of the strip when there is no picture; over a picture it would act as
        // a tint, so white replaces it.
        if (look.BannerBackground != null) strip.Color = Color.White;
        var tap = strip.SceneObject.AddComponent<Button>();
        tap.TargetGraphic = strip;
        tap.Navigable = false; // arrows stay with the game's own controls
        tap.Colors = new ColorBlock(Color.White, new Color(1.08f, 1.08f, 1.1f), new Color(0.85f, 0.85f, 0.88f), Color.White, Color.White);
        // The client ignores the tap when the banner has no creative or a full-screen ad is
        // already up.
        tap.OnClick.Add(() => client.OpenBanner(ad));

        // Icon, texts and button are sized from the banner's height. At 76 the icon is 62 square,
        // the headline box 38 high and the button 54 high.
        float h = ad.Size.Height;
        ui.Panel(strip, Anchor.StretchBottom, new Vector2(0f, 3f), Vector2.Zero, creative.Accent, "Edge").RaycastTarget = false;
        Badge(strip, new Vector2(12f, -10f));
        // Clears the badge, which covers 12 to 52 from the left edge.
        float left = 58f;
        if (creative.IconPath != null)
        {
            var icon = ui.Image(strip, creative.IconPath, Anchor.Left, new Vector2(h - 14f, h - 14f), new Vector2(left, 0f), name: "Icon");
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            // Moves on by the full height although the icon is 14 narrower, which leaves the gap.
            // At 76 the icon ends at 58 + 62 = 120 and the text starts at 134.
            left += h;
        }
        Text(strip, creative.Headline, 27f, Anchor.Left, new Vector2(720f, h * 0.5f), new Vector2(left, h * 0.2f), look.Text, UiAlignment.MiddleLeft, "Headline");
        Text(strip, creative.Body, 20f, Anchor.Left, new Vector2(720f, h * 0.4f), new Vector2(left, -h * 0.24f), look.SoftText, UiAlignment.MiddleLeft, "Body", outline: 0f);
        var cta = Pill(strip, creative.CallToAction, creative.Accent, Anchor.Right, new Vector2(200f, h - 22f), new Vector2(-24f, 1f), 24f, "CallToAction");
        // The whole strip is the control; the pill only shows where to tap. Its own button is switched off, or a
        // click on the pill would stop at that button and never reach the strip's.
        cta.Navigable = false;
        cta.Colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White, Color.White);
        cta.Enabled = false;
        foreach (var graphic in cta.SceneObject.GetComponentsInChildren<Graphic>()) graphic.RaycastTarget = false;
        return strip.SceneObject;
    }

    // ---- full screen ---------------------------------------------------------------------------------------

    internal void ShowFullScreen(FullScreenAd? next)
    {
        // Also the way to close: with null the old view goes, the fields are cleared and nothing
        // is built.
        if (SceneObject.Exists(fullView)) RemoveView(fullView!);
        fullView = null;
        // Must be set before the build, because BuildVideo ends in UpdateVideo, which reads it.
        shown = next;
        mainButton = null;
        scenes = Array.Empty<Image>();
        // BuildVideo assigns the actor only when the creative has an icon, so without this a video
        // lacking one would go on moving the actor of an earlier view.
        actor = null;
        progress = null;
        countdown = null;
        countdownShown = -1;
        title = null;
        skipButton = null;
        skipLabel = null;
        if (next == null) return;
        // Whatever is not a rewarded ad gets the interstitial layout, a tapped banner's promotion
        // included.
        fullView = next.IsRewarded ? BuildVideo(next) : BuildInterstitial(next);
        var group = fullView.AddComponent<UiGroup>();
        group.IsModal = true;
        var back = fullView.AddComponent<BackHandler>();
        // Bound to this showing. The client compares it with the current one, so a close request
        // for an earlier ad does nothing.
        back.OnBack.Add(() => client.CloseFullScreen(next));
        shownOnFrame = Clock.FrameCount;
        // True for an interstitial, whose button exists by now; for a video ShowRewardCard sets it
        // later.
        selectPending = mainButton != null;
    }

    private SceneObject BuildInterstitial(FullScreenAd ad)
    {
        var look = client.Look;
        var creative = ad.Creative;
        var ui = Builder();
        var screen = ui.Panel(root!, Anchor.Stretch, Vector2.Zero, Vector2.Zero, look.Ink.WithAlpha(0.88f), FullScreenName);
        var card = Panel(screen, Anchor.Center, new Vector2(960f, 640f), new Vector2(0f, -4f), look.Card, "Card");
        if (creative.PicturePath != null)
        {
            var frame = Panel(card, Anchor.Top, new Vector2(832f, 374f), new Vector2(0f, -26f), look.Ink, "PictureFrame");
            // With a stretching anchor the size is added to the parent's, so -12 leaves a rim of 6
            // on each side: 820 by 362 inside 832 by 374.
            var picture = ui.Image(frame, creative.PicturePath, Anchor.Stretch, new Vector2(-12f, -12f), Vector2.Zero, name: "Picture");
            picture.RaycastTarget = false;
            Badge(frame, new Vector2(14f, -14f));
        }
        else Badge(card, new Vector2(20f, -20f));
        // Offsets count from the card's top: the picture frame ends at 26 + 374 = 400, the
        // headline starts at 410 and the body at 468. Without a picture they stay there and the
        // space above is empty.
        Text(card, creative.Headline, 44f, Anchor.Top, new Vector2(900f, 60f), new Vector2(0f, -410f), creative.Accent, name: "Headline", outline: 4f);
        Text(card, creative.Body, 26f, Anchor.Top, new Vector2(860f, 40f), new Vector2(0f, -468f), look.SoftText, name: "Body");
        mainButton = Pill(card, creative.CallToAction, creative.Accent, Anchor.Bottom, new Vector2(340f, 74f), new Vector2(0f, 26f), 30f, ActionButtonName);
        mainButton.OnClick.Add(() => CallToAction(ad));
        CloseControl(screen, ad, "Close");
        return screen.SceneObject;
    }

    private SceneObject BuildVideo(FullScreenAd ad)
    {
        var look = client.Look;
        var creative = ad.Creative;
        var ui = Builder();
        var screen = ui.Panel(root!, Anchor.Stretch, Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.05f, 0.09f, 1f), FullScreenName);

        var frame = ui.Rect(screen, "Video", Anchor.Center, VideoSize, new Vector2(0f, 0f));
        // Clips what reaches past the frame: scenes are drawn larger than it, and the actor starts
        // and ends outside it.
        frame.SceneObject.AddComponent<RectMask>();
        // Falls back to the large picture as a single scene, and to no scenes at all when that is
        // missing too; UpdateVideo copes with an empty array.
        var pictures = creative.VideoPictures.Count > 0 ? creative.VideoPictures : creative.PicturePath != null ? new[] { creative.PicturePath } : Array.Empty<string>();
        scenes = new Image[pictures.Count];
        for (int i = 0; i < pictures.Count; i++)
        {
            var image = ui.Image(frame, pictures[i], Anchor.Center, VideoSize, Vector2.Zero, name: "Scene " + i);
            image.RaycastTarget = false;
            image.Color = Color.White.WithAlpha(i == 0 ? 1f : 0f);
            scenes[i] = image;
        }
        if (creative.IconPath != null)
        {
            // Centred at -700 and 256 wide, its right side is at -572, just outside the frame's
            // left edge at -560.
            var swimmer = ui.Image(frame, creative.IconPath, Anchor.Center, new Vector2(256f, 160f), new Vector2(-700f, 0f), name: "Actor");
            swimmer.PreserveAspect = true;
            swimmer.RaycastTarget = false;
            actor = swimmer.RectTransform;
        }
        var shade = ui.Panel(frame, Anchor.StretchBottom, new Vector2(0f, 150f), Vector2.Zero, look.Ink.WithAlpha(0.55f), "Shade");
        shade.RaycastTarget = false;
        title = Text(frame, creative.Headline, 46f, Anchor.Bottom, new Vector2(1000f, 64f), new Vector2(0f, 62f), look.Text, name: "Title", outline: 4f);
        Text(frame, creative.Body, 26f, Anchor.Bottom, new Vector2(1000f, 40f), new Vector2(0f, 26f), look.SoftText, name: "Body");
        ui.Panel(frame, Anchor.StretchBottom, new Vector2(0f, 8f), Vector2.Zero, Color.White.WithAlpha(0.25f), "Track").RaycastTarget = false;
        progress = ui.Panel(frame, Anchor.StretchBottom, new Vector2(0f, 8f), Vector2.Zero, creative.Accent, "Progress");
        progress.RaycastTarget = false;
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillAmount = 0f;

        var pill = Panel(frame, Anchor.TopLeft, new Vector2(250f, 58f), new Vector2(22f, -22f), look.Ink.WithAlpha(0.8f), "CountdownPill");
        countdown = Text(pill, "", 26f, Anchor.Stretch, Vector2.Zero, new Vector2(0f, 1f), look.Text, name: CountdownName);
        Badge(frame, new Vector2(22f, -92f));

        skipButton = Pill(frame, "", look.Ink.WithAlpha(0.85f), Anchor.TopRight, new Vector2(150f, 56f), new Vector2(-22f, -23f), 24f, "SkipButton");
        // The pill is made without text so that this label can be kept, since UpdateVideo changes
        // its opacity.
        skipLabel = Text(skipButton, "Skip \u00D7", 24f, Anchor.Stretch, Vector2.Zero, new Vector2(0f, 2f), look.SoftText.WithAlpha(0.8f), name: "Text", outline: 0f);
        // Completed is still false while this button can be pressed, so the client reports the ad
        // as closed without completion.
        skipButton.OnClick.Add(() => client.CloseFullScreen(ad));

        videoElapsed = 0f;
        // A length of zero or less becomes half a second, which keeps the division in UpdateVideo
        // valid.
        videoSeconds = (float)Math.Max(0.5, creative.VideoSeconds);
        // Puts the first state on the screen at once; until then the countdown is blank. A video
        // of 5 seconds starts with "Reward in 5 s".
        UpdateVideo(0f);
        return screen.SceneObject;
    }

    /// <summary>
    /// Runs once for a showing, from OnUpdate after the client has marked the video completed. The
    /// card is added inside the existing view, so it goes when that view is removed.
    /// </summary>
    private void ShowRewardCard(FullScreenAd ad)
    {
        var look = client.Look;
        var creative = ad.Creative;
        var ui = Builder();
        // From here on the card's own controls close the ad.
        if (SceneObject.Exists(skipButton?.SceneObject)) skipButton!.SceneObject.SetActive(false);
        var dim = ui.Panel(fullView!, Anchor.Stretch, Vector2.Zero, Vector2.Zero, look.Ink.WithAlpha(0.55f), RewardCardName);
        var card = Panel(dim, Anchor.Center, new Vector2(640f, 360f), Vector2.Zero, look.Card, "Card");
        Text(card, "Reward earned!", 50f, Anchor.Top, new Vector2(600f, 70f), new Vector2(0f, -34f), creative.Accent, name: "Headline", outline: 4f);
        float textLeft = 0f;
        if (creative.RewardPicture != null)
        {
            var icon = ui.Image(card, creative.RewardPicture, Anchor.Center, new Vector2(96f, 96f), new Vector2(-210f, 14f), name: "RewardPicture");
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            // Moves the text clear of the picture: the picture spans -258 to -162 from the card's
            // centre, and the 440-wide text box then begins at 60 - 220 = -160.
            textLeft = 60f;
        }
        Text(card, creative.RewardText, 30f, Anchor.Center, new Vector2(440f, 100f), new Vector2(textLeft, 14f), look.SoftText, name: "Body");
        mainButton = Pill(card, "Close", creative.Accent, Anchor.Bottom, new Vector2(280f, 74f), new Vector2(0f, 34f), 30f, ActionButtonName);
        mainButton.OnClick.Add(() => client.CloseFullScreen(ad));
        CloseControl(dim, ad, null);
        // OnUpdate goes on to its selection step after this returns, so the button can be selected
        // within the same update.
        selectPending = true;
    }

    private void CallToAction(FullScreenAd ad)
    {
        // The order matters. The ad reports leaving the app while it is still the current showing,
        // then it closes and the game's time resumes, and only then does GoTo announce the
        // destination, as DestinationChosen promises. A creative with both a link and a
        // destination does both.
        if (ad.Creative.Link != null) client.LeaveApplication(ad);
        client.CloseFullScreen(ad);
        client.GoTo(ad);
    }

    /// <summary>The round close control in the top-right corner of the screen.</summary>
    private void CloseControl(UiParent parent, FullScreenAd ad, string? caption)
    {
        var look = client.Look;
        var close = Pill(parent, "", Color.White, Anchor.TopRight, new Vector2(68f, 68f), new Vector2(-26f, -26f), 40f, CloseButtonName);
        Text(close, "\u00D7", 46f, Anchor.Stretch, Vector2.Zero, new Vector2(0f, 3f), look.Ink, name: "Glyph", outline: 0f);
        close.OnClick.Add(() => client.CloseFullScreen(ad));
        // The reward card passes null, as its main button already says "Close".
        if (caption != null)
            Text(parent, caption, 22f, Anchor.TopRight, new Vector2(100f, 30f), new Vector2(-10f, -98f), look.SoftText, name: "CloseCaption", outline: 2f);
    }

    // ---- frame updates -------------------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        // Kept as a local so that the checks after CompleteVideo can tell whether this showing was
        // closed or replaced in the meantime.
        var ad = shown;
        if (ad == null) return;
        float dt = Clock.UnscaledDeltaTime;
        if (ad.IsRewarded && !ad.Completed)
        {
            // Capped at the length, so the progress never exceeds 1 however long a frame takes.
            videoElapsed = MathF.Min(videoSeconds, videoElapsed + dt);
            UpdateVideo(dt);
            if (videoElapsed >= videoSeconds)
            {
                // Sets Completed, so this branch is not entered again and the reward is granted
                // once. Later frames redraw the final state, since the elapsed time no longer
                // moves.
                client.CompleteVideo(ad);
                // An event handler may have closed the ad during the call above; the view the card
                // needs would then be gone.
                if (shown == ad) ShowRewardCard(ad);
            }
        }
        else if (ad.IsRewarded) UpdateVideo(dt);

        // The UI takes the overlay in at the start of the frame after it appeared and remembers the selection
        // beneath it then; selecting inside it only after that keeps the way back to that selection.
        if (selectPending && shown == ad && Clock.FrameCount > shownOnFrame && Exists(mainButton))
        {
            // Cleared before the attempt, so a world without a UiSystem does not cause a retry on
            // each frame.
            selectPending = false;
            World?.GetService<UiSystem>()?.EventSystem.SetSelected(mainButton!.SceneObject);
        }
    }

    /// <summary>Pans and zooms across the video's pictures (cross-fading from one to the next), swims the actor across and counts down.</summary>
    private void UpdateVideo(float dt)
    {
        // Progress from 0 to 1; everything below is computed from it afresh, with no state carried
        // between frames except the countdown number.
        float t = videoSeconds > 0f ? videoElapsed / videoSeconds : 1f;
        if (scenes.Length > 0)
        {
            float perScene = 1f / scenes.Length;
            for (int i = 0; i < scenes.Length; i++)
            {
                // Progress within this scene's own share. With two scenes, scene 1 stays at 0
                // until t = 0.5 and reaches 1 at t = 1.
                float local = Math.Clamp((t - i * perScene) / perScene, 0f, 1f);
                // Fades in during the last quarter of the previous scene's share and is opaque
                // when its own begins: with two scenes, scene 1 goes from 0 at t = 0.375 to 1 at t
                // = 0.5. Earlier scenes stay opaque beneath, so the background does not show
                // through.
                float fadeIn = i == 0 ? 1f : Math.Clamp((t - i * perScene) / (perScene * 0.25f) + 1f, 0f, 1f);
                scenes[i].Color = Color.White.WithAlpha(fadeIn);
                // Grows from 1.04 to 1.18. Even the smallest zoom leaves 1120 x 0.04 / 2 = 22.4
                // spare on each side, more than the largest drift of 20, so no edge of a picture
                // comes into view.
                float zoom = 1.04f + 0.14f * local;
                var rect = scenes[i].RectTransform;
                rect.SizeDelta = VideoSize * zoom;
                // Even scenes move from 20 to -20 and odd ones from -20 to 20, so neighbouring
                // scenes pan in opposite directions.
                float drift = (i % 2 == 0 ? -1f : 1f) * 40f * (local - 0.5f);
                rect.AnchoredPosition = new Vector2(drift, 10f * (local - 0.5f));
            }
        }
        if (actor != null)
        {
            float x = -700f + 1400f * t;
            // One and a half waves over the video, between -110 and 30, starting and ending at
            // -40.
            float y = -40f + 70f * MathF.Sin(t * MathF.Tau * 1.5f);
            actor.AnchoredPosition = new Vector2(x, y);
        }
        if (progress != null) progress.FillAmount = t;
        // Opaque up to t = 0.2, then fading until it stays at 0.35 from t = 0.85 on.
        if (title != null) title.Color = client.Look.Text.WithAlpha(Math.Clamp(1.2f - t, 0.35f, 1f));
        if (countdown != null)
        {
            // Rounds up, so "1 s" stays until the end. The small subtraction absorbs float error:
            // 2.00003 seconds left shows 2, not 3.
            int left = (int)MathF.Ceiling(MathF.Max(0f, videoSeconds - videoElapsed) - 1e-4f);
            // The text is set only when the whole number changes, not on each frame.
            if (left != countdownShown)
            {
                countdownShown = left;
                countdown.Text = left > 0 ? "Reward in " + left + " s" : "Reward earned";
            }
        }
        if (skipLabel != null && shown is { Completed: false })
            skipLabel.Color = client.Look.SoftText.WithAlpha(0.55f + 0.25f * MathF.Min(1f, videoElapsed));
    }

    // ---- pieces --------------------------------------------------------------------------------------------

    private static void RemoveView(SceneObject view)
    {
        // Switched off first, so the view is out of play at once, whenever the destruction itself
        // takes effect.
        view.SetActive(false);
        view.Destroy();
    }

    private Image Panel(UiParent parent, Anchor anchor, Vector2 size, Vector2 position, Color color, string name)
    {
        var image = Builder().Image(parent, client.Look.PanelSprite, anchor, size, position, color, name);
        // Without a panel picture the image stays a plain coloured rectangle, and there is no
        // border to slice.
        if (client.Look.PanelSprite != null)
        {
            image.Type = ImageType.Sliced;
            image.SliceBorder = client.Look.PanelBorder;
        }
        return image;
    }

    private Label Text(UiParent parent, string text, float size, Anchor anchor, Vector2 box, Vector2 position, Color color,
        UiAlignment alignment = UiAlignment.MiddleCenter, string name = "Label", float outline = 3f)
    {
        var label = Builder().Label(parent, text, size, anchor, box, position, color, alignment, name);
        label.Bold = true;
        // An outline of 0 leaves out the shadow as well; the callers use it for small or plain
        // text.
        if (outline > 0f)
        {
            label.OutlineColor = client.Look.Ink;
            label.OutlineWidth = outline;
            label.ShadowColor = client.Look.Ink.WithAlpha(0.5f);
            label.ShadowOffset = new Vector2(0f, -3f);
        }
        return label;
    }

    private Button Pill(UiParent parent, string text, Color color, Anchor anchor, Vector2 size, Vector2 position, float fontSize, string name)
    {
        var ui = Builder();
        ui.ButtonColor = color;
        // The builder gets no text and no click action: the label is made by Text below for the
        // ads' own style, and callers add their handlers to OnClick.
        var button = ui.Button(parent, "", null, anchor, size, position, fontSize, name);
        var image = button.SceneObject.GetComponent<Image>()!;
        image.SliceBorder = client.Look.ButtonBorder;
        // Empty text makes no label, which lets the close and skip buttons add one of their own.
        if (text.Length > 0) Text(button, text, fontSize, Anchor.Stretch, Vector2.Zero, new Vector2(0f, 3f), client.Look.Text, name: "Text");
        return button;
    }

    /// <summary>The small "Ad" mark every ad carries.</summary>
    private void Badge(UiParent parent, Vector2 topLeft)
    {
        var badge = Builder().Panel(parent, Anchor.TopLeft, new Vector2(40f, 26f), topLeft, Color.FromHex("#FFC53A"), "AdBadge");
        // Lets a tap on the mark reach the control beneath it, such as the banner strip.
        badge.RaycastTarget = false;
        var label = Builder().Label(badge, "Ad", 17f, Anchor.Stretch, Vector2.Zero, new Vector2(0f, 1f), client.Look.Ink, name: "Text");
        label.Bold = true;
    }
}
