/*
 * Checks how the built-in ad network answers loads, shows and rewards under different settings.
 * The tests with a host install the ads into its world, step it until the promotions exist, then
 * load an SDK ad and block on its event. No frame is stepped during those waits, so the answer has
 * to arrive without the game loop's help, and a five-second limit turns a missing answer into a
 * failure. The last test needs neither host nor promotions, because it reads values that depend on
 * the settings alone.
 */
using Tidehop.Engine.Services;
using Tidehop.Game.Ads;
using Tidehop.Game.Profiles;
using Tidehop.Sdk.Ads;
namespace Tidehop.Game.Tests.Ads;

/// <summary>The built-in network as the settings make it behave, through the SDK's own ads.</summary>
public sealed class HouseAdNetworkTests
{
    private static AdRequest Request => new AdRequest.Builder().AddKeyword("sea").Build();

    /// <summary>
    /// Turning filling off gives NoFill by default, and a failure setting replaces that code.
    /// Switching the network off is reported as NoFill too, so a caller can't tell it from an empty
    /// network by the code.
    /// </summary>
    [Theory]
    [InlineData("fill=0", AdErrorCode.NoFill)]
    [InlineData("fill=0,failure=network", AdErrorCode.NetworkError)]
    [InlineData("off", AdErrorCode.NoFill)]
    public async Task UnfilledLoadsFailAsTheSettingsSay(string option, AdErrorCode expected)
    {
        // The suffix joins each case to a zero latency, for example "off,latency=0", so the
        // failure comes without a simulated wait. Parsing must succeed first, or the test would
        // run on settings nobody asked for.
        Assert.True(AdsSettings.TryParse(option + ",latency=0", new AdsSettings(), out var settings, out _));
        using var host = new GameTestHost();
        // Declared after the host and therefore disposed before it, while the world the ads were
        // installed in still exists.
        using var sdk = GameAds.Install(host.World, settings);
        host.Host.Step(2); // the house network's promotions are made at the start of the second frame
        var ad = new InterstitialAd(sdk, "unit");
        // The first outcome wins. An unexpected fill sets an exception, so the await below fails
        // at once with "loaded" instead of running into the timeout.
        var error = new TaskCompletionSource<AdErrorEventArgs>();
        ad.OnAdFailedToLoad += (_, e) => error.TrySetResult(e);
        ad.OnAdLoaded += (_, _) => error.TrySetException(new Exception("loaded"));
        ad.LoadAd(Request);
        var failed = await error.Task.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(expected, failed.Code);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void BannersDoNotOfferAnOutfitThePlayerAlreadyOwns()
    {
        // Sunglasses (1) bought: the banners go round the other promotions and outfits, never "New in the shop: Sunglasses".
        using var host = new GameTestHost(prepareStore: s => s.SetString(ShopEquipProfile.Key,
            "{\"eyes\":1,\"suit\":-1,\"hat\":-1,\"purchasedIDs\":[1]}"));
        using var sdk = GameAds.Install(host.World, new AdsSettings { LatencySeconds = 0 });
        host.Host.Step(2);
        // The profile joins the world after the promotions were made, so this also covers
        // ownership that becomes known later than the list itself.
        host.Create("Profile", new ShopEquipProfile());
        var seen = new List<string>();
        // Each pass loads one banner and so moves the rotation on by one; twelve passes give the
        // outfits room to come up. The banner is destroyed before the next is made, so two are not
        // alive together.
        for (int i = 0; i < 12; i++)
        {
            var banner = new BannerView(sdk, "unit", AdSize.SmartBanner, AdPosition.Top);
            var loaded = new ManualResetEventSlim();
            banner.OnAdLoaded += (_, _) => loaded.Set();
            banner.LoadAd(Request);
            Assert.True(loaded.Wait(TimeSpan.FromSeconds(5)));
            seen.Add(banner.Creative!.Id);
            banner.Destroy();
        }
        // Seeing another outfit proves that outfit banners were reached at all. Without it, the
        // missing sunglasses could just mean that the rotation stopped short.
        Assert.Contains("outfit-cap", seen);
        Assert.DoesNotContain("outfit-sunglasses", seen);
    }

    [Fact]
    public void FilledLoadsTakeThePromotionsOfTheirKindInTurnAndRewardedAdsCarryTheReward()
    {
        using var host = new GameTestHost();
        using var sdk = GameAds.Install(host.World, new AdsSettings { LatencySeconds = 0, RewardType = "Gems", VideoSeconds = 2 });
        host.Host.Step(2);
        var seen = new List<string>();
        // Three interstitial promotions are expected, so a fourth load is needed to show the turn
        // wrapping round: outfits, best, coins, then outfits again.
        for (int i = 0; i < 4; i++)
        {
            var ad = new InterstitialAd(sdk, "unit");
            var loaded = new ManualResetEventSlim();
            ad.OnAdLoaded += (_, _) => loaded.Set();
            ad.LoadAd(Request);
            Assert.True(loaded.Wait(TimeSpan.FromSeconds(5)));
            seen.Add(ad.Creative!.Id);
            Assert.Equal(AdKind.Interstitial, ad.Creative.Kind);
            Assert.True(host.World.Resources.Exists(ad.Creative.PicturePath!));
        }
        Assert.Equal(new[] { "outfits", "best", "coins", "outfits" }, seen);

        var rewarded = new RewardedAd(sdk, "unit");
        var done = new ManualResetEventSlim();
        rewarded.OnAdLoaded += (_, _) => done.Set();
        rewarded.LoadAd(Request);
        Assert.True(done.Wait(TimeSpan.FromSeconds(5)));
        // Both values come from the settings given to Install above, which shows that they travel
        // through the network into the creative.
        Assert.Equal(("Gems", 2.0), (rewarded.Creative!.Reward!.Type, rewarded.Creative.VideoSeconds));
        Assert.All(rewarded.Creative.VideoPictures, p => Assert.True(host.World.Resources.Exists(p)));
    }

    [Fact]
    public void ThePromotionsAreMadeAfterTheFirstFrameAndALoadDueBeforeThenWaitsForThem()
    {
        // A broken item table shows when the promotions are made: its warning comes with them.
        string assets = Path.Combine(Path.GetTempPath(), "tidehop-ads-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "data"));
        // The JSON breaks off in the middle of an item, so reading the table fails and logs a
        // warning. That warning is the visible sign of the moment the promotions are built.
        File.WriteAllText(Path.Combine(assets, "data", "items_db.json"), "{\"items\":[{\"ID\":");
        try
        {
            using var host = new GameTestHost(assetsRoot: assets);
            using var sdk = GameAds.Install(host.World, new AdsSettings { LatencySeconds = 0 });
            var ad = new InterstitialAd(sdk, "unit");
            var loaded = new ManualResetEventSlim();
            ad.OnAdLoaded += (_, _) => loaded.Set();
            // Requested before any frame has run and with zero latency, so the load is due while
            // there is still nothing to fill it with.
            ad.LoadAd(Request);

            // After one frame neither the warning nor the ad may be there; the second step must
            // bring both.
            host.Host.Step(1);
            Assert.False(host.Logs.Contains("Ads: the item table is not readable"));
            Assert.False(ad.IsLoaded());
            host.Host.Step(1);
            Assert.True(host.Logs.Contains("Ads: the item table is not readable", LogLevel.Warning));
            Assert.True(loaded.Wait(TimeSpan.FromSeconds(5)));
            // The waiting load receives the first promotion in turn, so waiting used up no place
            // in the rotation. It also shows that an unreadable item table doesn't stop the
            // general promotions.
            Assert.Equal("outfits", ad.Creative!.Id);
        }
        finally { Directory.Delete(assets, recursive: true); }
    }

    [Fact]
    public void ShowFailureAndRepeatedRewardsAreSettingsToo()
    {
        // An empty promotion list is enough here, since neither the show check nor the number of
        // reward deliveries looks at promotions.
        var show = new HouseAdNetwork(new AdsSettings { Failure = AdFailureMode.Show }, Array.Empty<HousePromotion>());
        Assert.Equal(AdErrorCode.ShowFailed, ((IAdNetwork)show).CheckShow(AdKind.Rewarded)?.Code);
        var repeat = new HouseAdNetwork(new AdsSettings { Failure = AdFailureMode.Repeat }, Array.Empty<HousePromotion>());
        Assert.Equal(2, ((IAdNetwork)repeat).RewardDeliveries);
        // Default settings deliver a reward once; this is the baseline that the repeat mode above
        // doubles.
        Assert.Equal(1, ((IAdNetwork)new HouseAdNetwork(new AdsSettings(), Array.Empty<HousePromotion>())).RewardDeliveries);
    }
}
