using Tidehop.Engine;
using Tidehop.Engine.Objects;

namespace Tidehop.Sdk.Ads;

/// <summary>
/// The ad SDK of one world: initialisation, the main-thread executor, the network behind the ads and the overlay
/// that shows them. The app creates <see cref="BannerView"/>, <see cref="InterstitialAd"/> and
/// <see cref="RewardedAd"/> objects against it. Like a phone's ad SDK it answers on a thread of its own: the
/// initialisation completion, every ad event and the reward arrive there, and the app hands what touches its
/// objects to the frame thread (<see cref="Executor"/>).
/// </summary>
/// <remarks>
/// While a full-screen ad shows, the game beneath it gets no input (the ad is a modal overlay above everything)
/// and, with <see cref="SetAppPauseOnBackground"/> on, no game time: the time scale is 0 until the ad closes, and
/// then goes back to what it was.
/// </remarks>
public sealed class AdsClient : IDisposable
{
    private readonly World world;
    private readonly object gate = new();
    private bool initializeStarted;
    private bool initialized;
    private AdOverlay? overlay;
    private BannerView? shownBanner;
    private FullScreenAd? fullScreen;
    private float pausedTimeScale = 1f;
    private bool paused;

    private AdsClient(World world, IAdNetwork network, AdsSettings settings, AdLook look)
    {
        this.world = world;
        Network = network;
        Settings = settings;
        Look = look;
        FrameThreadId = Environment.CurrentManagedThreadId;
        Thread = new SdkThread("Tidehop ads", e => world.Log.Error("Ads: the SDK thread caught " + e.GetType().Name + ": " + e.Message));
        Executor = new AdsEventExecutor(world);
    }

    /// <summary>Creates the world's SDK over <paramref name="network"/> and registers it as the world's service. Call on the frame thread.</summary>
    public static AdsClient Install(World world, IAdNetwork network, AdsSettings? settings = null, AdLook? look = null)
    {
        Of(world)?.Dispose();
        var client = new AdsClient(world, network, settings ?? new AdsSettings(), look ?? new AdLook());
        world.SetService(client);
        return client;
    }

    /// <summary>The SDK of <paramref name="world"/>, or null when the host installed none.</summary>
    public static AdsClient? Of(World? world) => world?.GetService<AdsClient>();

    public IAdNetwork Network { get; }

    /// <summary>False when ads are turned off: every load fails, so no banner or full-screen ad ever shows.</summary>
    public bool ServesAds => Network is not NoAdNetwork;
    public AdsSettings Settings { get; }
    public AdLook Look { get; }

    /// <summary>Runs actions on the next frame update, on the frame thread.</summary>
    public AdsEventExecutor Executor { get; }

    internal SdkThread Thread { get; }

    /// <summary>The thread that created the SDK: the world's frame thread.</summary>
    public int FrameThreadId { get; }

    /// <summary>The SDK's own thread, on which its callbacks arrive.</summary>
    public int SdkThreadId => Thread.ManagedThreadId;

    public bool PauseAppOnBackground { get; private set; }

    public bool IsInitialized { get { lock (gate) return initialized; } }

    /// <summary>True while a full-screen ad (or an opened banner) covers the game.</summary>
    public bool IsShowingFullScreen => fullScreen != null;

    /// <summary>The banner on the screen, if any.</summary>
    public BannerView? ShownBanner => shownBanner;

    /// <summary>The overlay that draws the ads, once one has been shown.</summary>
    public AdOverlay? Overlay => Component.Exists(overlay) ? overlay : null;

    /// <summary>
    /// On: while a full-screen ad shows, the game behind it is paused (no game time), as an app is while it is in
    /// the background.
    /// </summary>
    public void SetAppPauseOnBackground(bool pause) => PauseAppOnBackground = pause;

    /// <summary>
    /// Starts the network; <paramref name="onComplete"/> is called on the SDK thread when it is ready. Only the
    /// first call starts it; a later call is answered once the first has completed.
    /// </summary>
    public void Initialize(Action<InitializationStatus>? onComplete)
    {
        bool start;
        lock (gate)
        {
            start = !initializeStarted;
            initializeStarted = true;
        }
        if (!start)
        {
            Thread.Post(() => WhenInitialized(onComplete));
            return;
        }
        Thread.Post(() => Network.Initialize(status =>
            Thread.Post(() =>
            {
                lock (gate) initialized = true;
                world.Log.Info("Ads: initialised; " + status);
                onComplete?.Invoke(status);
            })));
    }

    private void WhenInitialized(Action<InitializationStatus>? onComplete)
    {
        if (IsInitialized) onComplete?.Invoke(new InitializationStatus(Network.Name, true, "already initialised"));
        else Thread.Post(() => WhenInitialized(onComplete), 0.05);
    }

    internal void LogInfo(string line) => world.Log.Info(line);

    /// <summary>True on the world's frame thread; elsewhere, work is handed there with <see cref="ToFrameThread"/>.</summary>
    internal bool OnFrameThreadNow => Environment.CurrentManagedThreadId == FrameThreadId;

    internal void ToFrameThread(Action work) => world.MainThread.Post(work);

    // ---- what the overlay shows; the overlay lives on the frame thread ----------------------------------------

    private void OnFrameThread(Action work)
    {
        if (Environment.CurrentManagedThreadId == FrameThreadId) work();
        else world.MainThread.Post(work);
    }

    private AdOverlay EnsureOverlay()
    {
        if (Component.Exists(overlay)) return overlay!;
        var obj = world.CreateObject("(ads) overlay");
        world.DontDestroyOnLoad(obj);
        overlay = obj.AddComponent(new AdOverlay(this));
        return overlay;
    }

    /// <summary>A banner loaded: it replaces the one on the screen.</summary>
    internal void ShowBanner(BannerView banner, AdCreative creative) => OnFrameThread(() =>
    {
        if (banner.IsDestroyed) return;
        shownBanner = banner;
        EnsureOverlay().ShowBanner(banner, creative);
    });

    internal void RemoveBanner(BannerView banner) => OnFrameThread(() =>
    {
        if (shownBanner != banner) return;
        shownBanner = null;
        Overlay?.ShowBanner(null, null);
    });

    /// <summary>The banner on the screen was tapped: its promotion opens full screen.</summary>
    internal void OpenBanner(BannerView banner)
    {
        var creative = banner.Creative;
        if (creative == null || fullScreen != null) return;
        Present(banner, creative with { Kind = AdKind.Interstitial });
    }

    /// <summary>Shows a full-screen ad now (frame thread); null when it shows, or why it cannot.</summary>
    internal AdErrorEventArgs? Present(AdBase ad, AdCreative creative)
    {
        if (Environment.CurrentManagedThreadId != FrameThreadId)
            return new AdErrorEventArgs(AdErrorCode.InternalError, "Ads must be shown from the frame thread");
        if (fullScreen != null) return new AdErrorEventArgs(AdErrorCode.AlreadyShown, "Another ad is already showing");
        if (ad.Kind != AdKind.Banner && Network.CheckShow(ad.Kind) is { } refused) return refused;
        fullScreen = new FullScreenAd(ad, creative);
        PauseGame();
        EnsureOverlay().ShowFullScreen(fullScreen);
        ad.RaiseOpening();
        return null;
    }

    /// <summary>The overlay's close control (or Escape) closed the full-screen ad.</summary>
    internal void CloseFullScreen(FullScreenAd shown)
    {
        if (fullScreen != shown) return;
        fullScreen = null;
        Overlay?.ShowFullScreen(null);
        ResumeGame();
        shown.Ad.OnFullScreenClosed(shown.Completed);
    }

    /// <summary>A rewarded video played to its end.</summary>
    internal void CompleteVideo(FullScreenAd shown)
    {
        if (shown.Completed) return;
        shown.Completed = true;
        shown.Ad.OnVideoCompleted();
    }

    /// <summary>
    /// Raised on the frame thread when the player takes the call to action of an ad that names a place in the app
    /// (<see cref="AdCreative.Destination"/>), after the ad has closed: the app goes there.
    /// </summary>
    public event Action<string>? DestinationChosen;

    /// <summary>The call to action of a creative with a destination in the app.</summary>
    internal void GoTo(FullScreenAd shown)
    {
        var destination = shown.Creative.Destination;
        if (string.IsNullOrEmpty(destination)) return;
        world.Log.Info("Ads: the promotion leads to " + destination);
        DestinationChosen?.Invoke(destination);
    }

    /// <summary>The call to action of a creative with a link: opens it outside the app.</summary>
    internal void LeaveApplication(FullScreenAd shown)
    {
        var link = shown.Creative.Link;
        if (link == null) return;
        shown.Ad.OnLeftApplication();
        world.GetService<Tidehop.Engine.Services.AppService>()?.OpenUrl(link);
    }

    private void PauseGame()
    {
        if (!PauseAppOnBackground || paused) return;
        paused = true;
        pausedTimeScale = world.Clock.TimeScale;
        world.Clock.TimeScale = 0f;
    }

    private void ResumeGame()
    {
        if (!paused) return;
        paused = false;
        // Something that set its own time scale while the ad showed keeps it.
        if (world.Clock.TimeScale == 0f) world.Clock.TimeScale = pausedTimeScale;
    }

    /// <summary>Stops the SDK thread; events still waiting are dropped.</summary>
    public void Dispose() => Thread.Dispose();
}

/// <summary>The SDK's main-thread executor: work handed to it runs on the next frame update, on the frame thread.</summary>
public sealed class AdsEventExecutor
{
    private readonly World world;

    internal AdsEventExecutor(World world) { this.world = world; }

    /// <summary>Queues <paramref name="action"/> for the start of the next frame. Safe from any thread.</summary>
    public void ExecuteInUpdate(Action action) => world.MainThread.Post(action);
}

/// <summary>One full-screen showing: the ad, what it shows, and whether its video played to the end.</summary>
public sealed class FullScreenAd
{
    internal FullScreenAd(AdBase ad, AdCreative creative)
    {
        Ad = ad;
        Creative = creative;
    }

    public AdBase Ad { get; }
    public AdCreative Creative { get; }
    public bool IsRewarded => Ad.Kind == AdKind.Rewarded;

    /// <summary>For a rewarded ad: the video played to its end and the reward was granted.</summary>
    public bool Completed { get; internal set; }
}
