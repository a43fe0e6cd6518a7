using Tidehop.Engine.Objects;
using Tidehop.Game.Ads;
using Tidehop.Game.Screens;
using Tidehop.Game.Widgets;
using Tidehop.Sdk.Ads;
namespace Tidehop.Game.Tests.Ads;

public sealed class AdManagerTests
{
    /// <summary>
    /// These names key the recorded calls and are the expectedList values of the theory below, so
    /// the spellings must match.
    /// </summary>
    private static readonly string[] ListNames =
    {
        "loaded", "failed to load", "opening", "failed to show", "closed", "leaving",
    };

    /// <summary>
    /// Adds a recorder to six of the adapter's callback lists and returns the live dictionary: each
    /// call appends the id of the thread it ran on, so one entry gives both count and thread. Calls
    /// made before this are not seen.
    /// </summary>
    private static Dictionary<string, List<int>> Record(GameAdsManagerGoogle adapter)
    {
        var calls = ListNames.ToDictionary(n => n, _ => new List<int>());
        void On(CallbackList list, string name) => list.Add(() => calls[name].Add(Environment.CurrentManagedThreadId));
        On(adapter.OnAdLoadedEvent, "loaded");
        On(adapter.OnAdFailedToLoadEvent, "failed to load");
        On(adapter.OnAdOpeningEvent, "opening");
        On(adapter.OnAdFailedToShowEvent, "failed to show");
        On(adapter.OnAdClosedEvent, "closed");
        On(adapter.OnAdLeavingApplicationEvent, "leaving");
        return calls;
    }

    /// <summary>
    /// The first string picks what the SDK side does, the second the one list that must react.
    /// "failed to show" is tried on the rewarded ad, which is requested but not yet loaded when
    /// shown.
    /// </summary>
    [Theory]
    [InlineData(AdKind.Banner, "loaded", "loaded")]
    [InlineData(AdKind.Banner, "failed to load", "failed to load")]
    [InlineData(AdKind.Banner, "opening", "opening")]
    [InlineData(AdKind.Banner, "closed", "closed")]
    [InlineData(AdKind.Banner, "leaving", "leaving")]
    [InlineData(AdKind.Interstitial, "loaded", "loaded")]
    [InlineData(AdKind.Interstitial, "failed to load", "failed to load")]
    [InlineData(AdKind.Interstitial, "opening", "opening")]
    [InlineData(AdKind.Interstitial, "closed", "closed")]
    [InlineData(AdKind.Interstitial, "leaving", "leaving")]
    [InlineData(AdKind.Rewarded, "loaded", "loaded")]
    [InlineData(AdKind.Rewarded, "failed to load", "failed to load")]
    [InlineData(AdKind.Rewarded, "opening", "opening")]
    [InlineData(AdKind.Rewarded, "failed to show", "failed to show")]
    [InlineData(AdKind.Rewarded, "closed", "closed")]
    public void EachSdkEventInvokesItsListOnceOnTheFrameThread(AdKind kind, string sdkEvent, string expectedList)
    {
        using var rig = new AdsRig();
        var adapter = rig.Adapter;
        // The start-up loads are answered first, so only the event under test reaches the lists.
        rig.FillAll(AdKind.Banner);
        rig.FillAll(AdKind.Interstitial);
        rig.FillAll(AdKind.Banner);
        // Recording starts only after the start-up loads were answered, otherwise their "loaded"
        // calls would spoil the counts of one.
        var calls = Record(adapter);
        int rewards = 0;
        AdBase ad = kind switch
        {
            AdKind.Banner => adapter.bannerView!,
            AdKind.Interstitial => adapter.interstitialAd!,
            _ => RequestRewarded(adapter, () => rewards++),
        };

        // The start-up loads are already answered, so a banner or interstitial needs a new request
        // to answer. The rewarded ad's load is still open from RequestRewarded. These two cases
        // work on the load ticket and leave the variable ad unused, which may by now hold a
        // replaced ad.
        if (sdkEvent is "loaded" or "failed to load")
        {
            if (kind == AdKind.Banner) adapter.RequestBannerAd();
            if (kind == AdKind.Interstitial) adapter.RequestAndLoadInterstitialAd();
        }
        switch (sdkEvent)
        {
            case "loaded": rig.Network.Fill(rig.WaitForLoad(kind)); break;
            case "failed to load": rig.Network.Fail(rig.WaitForLoad(kind)); break;
            case "opening": ad.RaiseOpening(); break;
            case "closed": ad.RaiseClosed(); break;
            case "leaving": ad.OnLeftApplication(); break;
            case "failed to show": ((RewardedAd)ad).Show(); break; // not loaded yet: the SDK reports it
        }
        rig.StepUntil(() => calls[expectedList].Count > 0, expectedList);
        // The wait above ends at the first call; these extra frames give a second or misrouted
        // call time to arrive before the counts are checked.
        rig.Settle();

        foreach (var name in ListNames)
            Assert.Equal(name == expectedList ? 1 : 0, calls[name].Count);
        Assert.All(calls[expectedList], id => Assert.Equal(rig.Sdk.FrameThreadId, id));
        // Opening or closing a rewarded ad must not pay out by itself.
        Assert.Equal(0, rewards);
    }

    /// <summary>
    /// Requests a rewarded ad and returns the one the adapter now holds, without answering its
    /// load.
    /// </summary>
    private static RewardedAd RequestRewarded(GameAdsManagerGoogle adapter, Action onReward)
    {
        adapter.RequestAndLoadRewardedAd((_, _) => onReward());
        return adapter.rewardedAd!;
    }

    [Fact]
    public void SdkCallbacksArriveOffTheFrameThreadAndTheRewardHandlerRunsOnIt()
    {
        using var rig = new AdsRig();
        // Managed thread ids are positive, so -1 can mean "not called yet" in the waits below.
        int sdkThread = -1, handlerThread = -1;
        rig.Adapter.RequestAndLoadRewardedAd((_, _) => handlerThread = Environment.CurrentManagedThreadId);
        var ad = rig.Adapter.rewardedAd!;
        // Subscribes to the ad itself, past the adapter, to see the thread the SDK raises events
        // on. It has to happen before the load is answered, or the event could be missed.
        ad.OnAdLoaded += (_, _) => sdkThread = Environment.CurrentManagedThreadId;
        rig.Network.Fill(rig.WaitForLoad(AdKind.Rewarded));
        // Both conditions are needed, since the loaded state and this handler need not become
        // visible at the same moment.
        rig.StepUntil(() => ad.IsLoaded() && sdkThread != -1, "the rewarded ad to load");
        ad.Show();
        rig.StepUntil(() => handlerThread != -1, "the reward");

        Assert.Equal(rig.Sdk.SdkThreadId, sdkThread);
        Assert.NotEqual(rig.Sdk.FrameThreadId, sdkThread);
        Assert.Equal(rig.Sdk.FrameThreadId, handlerThread);
    }

    [Fact]
    public void EveryRequestCarriesTheTestDevicesKeywordsAndChildDirectedFalse()
    {
        using var rig = new AdsRig();
        rig.Adapter.RequestAndLoadRewardedAd((_, _) => { });
        rig.FillAll(AdKind.Banner); // answering the banner lets initialisation's second banner request follow
        rig.WaitForLoad(AdKind.Rewarded);
        rig.StepUntil(() => rig.Network.Loads.Count(t => t.Kind == AdKind.Banner) == 2, "the second banner");

        var loads = rig.Network.Loads;
        // Distinct folds the two banner loads into one, and Order sorts by enum value, so the
        // order in which loads reached the network does not matter.
        Assert.Equal(new[] { AdKind.Banner, AdKind.Interstitial, AdKind.Rewarded }, loads.Select(t => t.Kind).Distinct().Order());
        foreach (var ticket in loads)
        {
            Assert.Equal(new[] { AdRequest.TestDeviceSimulator, rig.Adapter.testDeviceID }, ticket.Request.TestDevices);
            Assert.Equal(new[] { "dolphin", "runner", "sea", "arcade" }, ticket.Request.Keywords);
            Assert.False(ticket.Request.TagForChildDirectedTreatment);
        }
        Assert.Equal(32, rig.Adapter.testDeviceID.Length);
        // IsHexDigit also accepts a to f, so lower case is ruled out separately.
        Assert.All(rig.Adapter.testDeviceID, c => Assert.True(Uri.IsHexDigit(c) && !char.IsLower(c)));
        // Two loads with equal requests would shrink the distinct count, so each load must have a
        // request of its own.
        Assert.Equal(loads.Count, loads.Select(t => t.Request).Distinct().Count());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShowIntersticialReplacesTheInterstitialOneGameSecondLaterShownOrNot(bool loaded)
    {
        using var rig = new AdsRig();
        // The unloaded case only waits for the load to reach the network and leaves it unanswered,
        // so there is nothing to show.
        if (loaded) rig.FillAll(AdKind.Interstitial);
        else rig.WaitForLoad(AdKind.Interstitial);
        var first = rig.Adapter.interstitialAd!;
        Assert.Equal(loaded, first.IsLoaded());
        // Counted before the ad is shown, as the base for "exactly one more" at the end.
        int loads = rig.Network.Loads.Count(t => t.Kind == AdKind.Interstitial);

        rig.Facade.ShowIntersticial();
        Assert.Equal(loaded, rig.Sdk.IsShowingFullScreen);
        if (loaded)
        {
            // The ad pauses the game: its reload waits until the ad is closed.
            Assert.Equal(0f, rig.World.Clock.TimeScale);
            // With the time scale at 0 these three seconds add no game time, so the one-second
            // delay cannot run out.
            rig.Host.StepSeconds(3f);
            Assert.Same(first, rig.Adapter.interstitialAd);
            rig.Sdk.Overlay!.Close();
            Assert.Equal(1f, rig.World.Clock.TimeScale);
        }
        // The two steps bracket the delay: after 0.95 s the old ad must still be there, after 1.05
        // s it must be gone.
        rig.Host.StepSeconds(0.95f);
        Assert.Same(first, rig.Adapter.interstitialAd);
        rig.Host.StepSeconds(0.1f);
        Assert.NotSame(first, rig.Adapter.interstitialAd);
        Assert.True(first.IsDestroyed);
        rig.StepUntil(() => rig.Network.Loads.Count(t => t.Kind == AdKind.Interstitial) > loads, "the new interstitial's load");
        // The load reaches the network on the SDK thread, so after the first new one appears, time
        // is left for a surplus one to show itself.
        rig.Settle();
        Assert.Equal(loads + 1, rig.Network.Loads.Count(t => t.Kind == AdKind.Interstitial));
    }

    [Fact]
    public void TheReloadWaitsWhileTheTimeScaleIsZero()
    {
        using var rig = new AdsRig();
        var first = rig.Adapter.interstitialAd!;
        // Time is stopped by hand here. The start-up interstitial was not answered, so no
        // full-screen ad is involved in the pause.
        rig.World.Clock.TimeScale = 0f;
        rig.Facade.ShowIntersticial();
        rig.Host.StepSeconds(5f);
        Assert.Same(first, rig.Adapter.interstitialAd);

        rig.World.Clock.TimeScale = 1f;
        // Had any of the five stopped seconds counted, the ad would have been replaced before the
        // check above; now a full second has to pass.
        rig.Host.StepSeconds(1.05f);
        Assert.NotSame(first, rig.Adapter.interstitialAd);
    }

    [Fact]
    public void TwoBannerRequestsLeaveOneBannerOnTheScreen()
    {
        using var rig = new AdsRig();
        rig.FillAll(AdKind.Banner);
        // The start-up banner; with the two requests below it makes three banners, of which only
        // the last may survive.
        var stale = rig.Adapter.bannerView!;

        rig.Facade.ShowMenuBanner();
        var first = rig.Adapter.bannerView!;
        rig.Facade.ShowMenuBanner();
        var second = rig.Adapter.bannerView!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);

        // Late answers for replaced banners change nothing; the current one shows.
        rig.Settle();
        // Going through the pending loads backwards answers the latest first, so the answers for
        // replaced banners come in after the one that counts.
        foreach (var ticket in Enumerable.Reverse(rig.Network.Pending(AdKind.Banner))) rig.Network.Fill(ticket);
        Assert.True(stale.IsDestroyed);
        rig.StepUntil(() => rig.Sdk.ShownBanner != null, "the banner on the screen");
        rig.Settle();
        Assert.Same(second, rig.Sdk.ShownBanner);
        // Looks for the banner's button in the whole world, so a strip left over from a replaced
        // banner would be found as a second one.
        Assert.Single(rig.World.FindAll<Tidehop.Engine.UI.Button>(), b => b.Name == AdOverlay.BannerName);

        rig.Facade.HideMenuBanner();
        rig.Host.Step();
        Assert.Null(rig.Sdk.ShownBanner);
        Assert.Null(rig.Sdk.Overlay!.BannerView);
    }

    [Fact]
    public void HideMenuBannerWithNoBannerDoesNothing()
    {
        using var rig = new AdsRig();
        // Both start-up requests (the facade's and the one after initialisation) are made first.
        rig.StepUntil(() => rig.Network.Loads.Count(t => t.Kind == AdKind.Banner) == 2, "the start-up banners");
        // Destroying the banner and clearing the field leaves the facade with a null banner, which
        // hiding must tolerate without creating another.
        rig.Adapter.bannerView!.Destroy();
        rig.Adapter.bannerView = null;
        rig.Facade.HideMenuBanner();
        rig.Host.Step();
        Assert.Null(rig.Adapter.bannerView);
        Assert.Null(rig.Sdk.ShownBanner);
    }

    [Fact]
    public void AFullScreenAdBlocksTheGameBelowAndItsOwnButtonClosesIt()
    {
        int presses = 0;
        using var rig = new AdsRig(scene =>
        {
            var canvas = scene.CreateObject("Game UI");
            ScreenFactory.CreateCanvas(canvas, 10);
            var button = UiTheme.PillButton(canvas, "Below", UiTheme.Gold, () => presses++, Tidehop.Engine.UI.Anchor.Stretch, Vector2Zero());
            canvas.AddComponent<SelectOnStart>().target = button.SceneObject;
        });
        rig.FillAll(AdKind.Interstitial);
        rig.Host.Step(2);
        rig.Facade.ShowIntersticial();
        Assert.True(rig.Sdk.IsShowingFullScreen);

        // A click in the middle of the window and Enter reach the ad, not the button below.
        var input = rig.Host.Input;
        var selection = rig.World.RequireService<Tidehop.Engine.UI.EventSystem>();
        input.MouseDown(0, new System.Numerics.Vector2(640f, 200f));
        rig.Host.Step();
        input.MouseUp(0);
        rig.Host.Step();
        Assert.Equal(0, presses);
        Assert.Equal(AdOverlay.ActionButtonName, selection.CurrentSelected?.Name);

        input.TapKey(Tidehop.Engine.Input.Key.Enter);
        rig.Host.Step(2);
        Assert.Equal(0, presses);
        Assert.False(rig.Sdk.IsShowingFullScreen); // Enter pressed the ad's own button, which closes it
        Assert.Equal(1f, rig.World.Clock.TimeScale);
        Assert.Equal("Button Below", selection.CurrentSelected?.Name);

        // Escape closes an ad as its close control does, and does not reach the screen below.
        rig.Adapter.RequestAndLoadInterstitialAd();
        rig.FillAll(AdKind.Interstitial);
        rig.Facade.ShowIntersticial();
        rig.Host.Step(2);
        input.TapKey(Tidehop.Engine.Input.Key.Escape);
        rig.Host.Step(2);
        Assert.False(rig.Sdk.IsShowingFullScreen);
        Assert.Equal("Button Below", selection.CurrentSelected?.Name);
        Assert.Equal(0, presses);
    }

    private static System.Numerics.Vector2 Vector2Zero() => System.Numerics.Vector2.Zero;
}
