using Tidehop.Engine.Objects;
using Tidehop.Game.Core;
using Tidehop.Sdk.Ads;
namespace Tidehop.Game.Ads;

/// <summary>
/// The adapter to the ad SDK: starts it, builds the game's ad requests, creates, loads, shows and destroys the
/// banner, the interstitial and the rewarded ad, and passes the SDK's events on to callback lists. The SDK answers
/// on a thread of its own; every event, and the reward handler, is handed to the next frame update before it runs.
/// </summary>
public class GameAdsManagerGoogle : Singleton<GameAdsManagerGoogle>
{
    public const string DefaultTestDeviceId = "6F3A9C1E7B2D4058A1C3E5F7092B4D6E";

    public BannerView? bannerView;
    public InterstitialAd? interstitialAd;
    public RewardedAd? rewardedAd;
    public float deltaTime;

    public CallbackList OnAdLoadedEvent = new();
    public CallbackList OnAdFailedToLoadEvent = new();
    public CallbackList OnAdOpeningEvent = new();
    public CallbackList OnAdFailedToShowEvent = new();
    public CallbackList OnUserEarnedRewardEvent = new();
    public CallbackList OnAdClosedEvent = new();
    public CallbackList OnAdLeavingApplicationEvent = new();

    public string rewardedID = "pub-7316204958123456/5274901836";
    public string intersticialID = "pub-7316204958123456/3902716548";
    public string bannerID = "pub-7316204958123456/1648203975";

    /// <summary>The test phone that always gets test ads.</summary>
    public string testDeviceID = DefaultTestDeviceId;

    private AdsClient? sdk;

    // Made once: each forwards one SDK event to the frame thread and its callback list there.
    private EventHandler<EventArgs>? loaded, opening, closed, leaving;
    private EventHandler<AdErrorEventArgs>? failedToLoad, failedToShow;

    /// <summary>The SDK this adapter talks to (the world's), or null when the host installed none.</summary>
    public AdsClient? Sdk => sdk ??= AdsClient.Of(World);

    protected override void OnStart()
    {
        var ads = Sdk;
        if (ads == null)
        {
            Log.Warning("Ads: no ad SDK in this world; ads are off");
            return;
        }
        ads.SetAppPauseOnBackground(true);
        ads.Initialize(HandleInitCompleteAction);
    }

    private void HandleInitCompleteAction(InitializationStatus status) =>
        Sdk?.Executor.ExecuteInUpdate(() =>
        {
            if (Exists(this)) RequestBannerAd();
        });

    private AdRequest CreateAdRequest() => new AdRequest.Builder()
        .AddTestDevice(AdRequest.TestDeviceSimulator)
        .AddTestDevice(testDeviceID)
        .AddKeyword("dolphin")
        .AddKeyword("runner")
        .AddKeyword("sea")
        .AddKeyword("arcade")
        .TagForChildDirectedTreatment(false)
        .Build();

    public void RequestBannerAd()
    {
        var ads = Sdk;
        if (ads == null) return;
        bannerView?.Destroy();
        bannerView = new BannerView(ads, bannerID, AdSize.SmartBanner, AdPosition.Top);
        bannerView.OnAdLoaded += Loaded;
        bannerView.OnAdFailedToLoad += FailedToLoad;
        bannerView.OnAdOpening += Opening;
        bannerView.OnAdClosed += Closed;
        bannerView.OnAdLeavingApplication += Leaving;
        bannerView.LoadAd(CreateAdRequest());
    }

    public void DestroyBannerAd() => bannerView?.Destroy();

    public void RequestAndLoadInterstitialAd()
    {
        var ads = Sdk;
        if (ads == null) return;
        interstitialAd?.Destroy();
        interstitialAd = new InterstitialAd(ads, intersticialID);
        interstitialAd.OnAdLoaded += Loaded;
        interstitialAd.OnAdFailedToLoad += FailedToLoad;
        interstitialAd.OnAdOpening += Opening;
        interstitialAd.OnAdClosed += Closed;
        interstitialAd.OnAdLeavingApplication += Leaving;
        interstitialAd.LoadAd(CreateAdRequest());
    }

    public void ShowInterstitialAd()
    {
        if (interstitialAd != null && interstitialAd.IsLoaded()) interstitialAd.Show();
    }

    public void DestroyInterstitialAd() => interstitialAd?.Destroy();

    /// <summary>
    /// Creates and loads a new rewarded ad; the earlier one is dropped without being destroyed. <paramref name="handler"/>
    /// gets the reward (with the ad as the sender) on the frame thread.
    /// </summary>
    public void RequestAndLoadRewardedAd(EventHandler<Reward> handler)
    {
        var ads = Sdk;
        if (ads == null) return;
        rewardedAd = new RewardedAd(ads, rewardedID);
        rewardedAd.OnAdLoaded += Loaded;
        rewardedAd.OnAdFailedToLoad += FailedToLoad;
        rewardedAd.OnAdOpening += Opening;
        rewardedAd.OnAdFailedToShow += FailedToShow;
        rewardedAd.OnAdClosed += Closed;
        rewardedAd.OnUserEarnedReward += (sender, reward) => ads.Executor.ExecuteInUpdate(() =>
        {
            if (Exists(this)) handler(sender, reward);
        });
        rewardedAd.LoadAd(CreateAdRequest());
    }

    public void ShowRewardedAd() => rewardedAd?.Show();

    // ---- forwarding ------------------------------------------------------------------------------------------

    private EventHandler<EventArgs> Loaded => loaded ??= Forward<EventArgs>(() => OnAdLoadedEvent);
    private EventHandler<AdErrorEventArgs> FailedToLoad => failedToLoad ??= Forward<AdErrorEventArgs>(() => OnAdFailedToLoadEvent);
    private EventHandler<EventArgs> Opening => opening ??= Forward<EventArgs>(() => OnAdOpeningEvent);
    private EventHandler<AdErrorEventArgs> FailedToShow => failedToShow ??= Forward<AdErrorEventArgs>(() => OnAdFailedToShowEvent);
    private EventHandler<EventArgs> Closed => closed ??= Forward<EventArgs>(() => OnAdClosedEvent);
    private EventHandler<EventArgs> Leaving => leaving ??= Forward<EventArgs>(() => OnAdLeavingApplicationEvent);

    /// <summary>
    /// An SDK event handler that drops the event's data and invokes the list on the next frame update. The list is
    /// read there, so a list replaced by scene set-up after subscribing is the one invoked.
    /// </summary>
    private EventHandler<T> Forward<T>(Func<CallbackList> list)
    {
        var ads = Sdk;
        return (_, _) => ads?.Executor.ExecuteInUpdate(() =>
        {
            if (Exists(this)) list().Invoke();
        });
    }
}
