using Tidehop.Game.Ads;
using Tidehop.Game.Race;
using Tidehop.Game.Widgets;
using Tidehop.Sdk.Ads;
namespace Tidehop.Game.Tests.Ads;

/// <summary>The game from its start scene with the house network (no latency): the banner in the menu, none in the race.</summary>
public sealed class AdsInTheGameTests
{
    [Theory]
    [InlineData(AdsMode.House)]
    [InlineData(AdsMode.Off)]
    public void TheMenuShowsTheBannerAndTheRaceNone(AdsMode mode)
    {
        using var host = new GameTestHost();
        using var sdk = GameAds.Install(host.World, new AdsSettings { Mode = mode, LatencySeconds = 0, Seed = 1 });
        host.LoadGameScene(GameEntry.StartScene);
        host.BootToMenu();
        Assert.True(host.WaitFor(() => mode == AdsMode.Off || sdk.ShownBanner != null));
        Assert.Equal(mode == AdsMode.House, sdk.Overlay?.BannerView != null);
        Assert.Equal(mode == AdsMode.Off, host.Logs.Contains("Ads are turned off"));
        // The menu keeps the top free for the banner only when one can come.
        var column = host.World.FindObject("Column")!;
        Assert.Equal(mode == AdsMode.House ? AdSize.SmartBannerHeight + 8f : 0f, column.GetComponent<FitInCanvas>()!.topInset);
        Assert.Equal(mode == AdsMode.House ? -(AdSize.SmartBannerHeight + 8f) / 2f : 0f,
            column.GetComponent<Tidehop.Engine.UI.RectTransform>()!.AnchoredPosition.Y);

        host.World.FindObject("PlayButton")!.GetComponent<Tidehop.Engine.UI.Button>()!.Press();
        host.Host.StepSeconds(1.5f);
        Assert.Equal("Race", host.World.Scenes.GetSceneAt(0).Name);
        Assert.True(host.WaitFor(() => sdk.ShownBanner == null && sdk.Overlay?.BannerView == null), "the banner stayed over the race");

        // The results offer its double coins; the third way back to the menu shows an interstitial.
        host.Host.Find<FinalizeLevel>()!.ExitLevel();
        host.Host.StepSeconds(0.5f);
        var button = host.World.FindObject(AdsSetup.DoubleCoinsButtonName);
        Assert.NotNull(button);
        var pacer = host.World.FindAll<InterstitialPacer>().Single();
        pacer.returns = 2;
        Assert.True(host.WaitFor(() => mode == AdsMode.Off || host.Host.Find<GameAdsManagerGoogle>()!.interstitialAd!.IsLoaded()));
        host.World.FindObject("Button Menu")!.GetComponent<Tidehop.Engine.UI.Button>()!.Press();
        host.Host.Step();
        Assert.Equal(mode == AdsMode.House, sdk.IsShowingFullScreen);
    }

    [Theory]
    [InlineData("Race")]
    [InlineData("Shop")]
    public void An_app_opened_straight_into_the_race_or_the_shop_shows_no_banner_over_it(string scene)
    {
        // The banners asked for at start (and after the network's set-up) have no menu to take them away.
        using var host = new GameTestHost();
        using var sdk = GameAds.Install(host.World, new AdsSettings { Mode = AdsMode.House, LatencySeconds = 0, Seed = 1 });
        host.LoadGameScene(scene);
        // A banner is asked for at start (it may be taken away before the SDK's thread has loaded it).
        Assert.True(host.WaitFor(() => host.Host.Find<GameAdsManagerGoogle>()?.bannerView != null), "no banner was asked for at start");
        host.Host.StepSeconds(1f);
        Assert.True(host.WaitFor(() => sdk.ShownBanner == null && sdk.Overlay?.BannerView == null), "a banner stayed over the " + scene);
    }

    [Fact]
    public void A_click_on_the_banner_opens_it_full_screen_also_on_its_See_it_pill()
    {
        using var host = new GameTestHost();
        using var sdk = GameAds.Install(host.World, new AdsSettings { Mode = AdsMode.House, LatencySeconds = 0, Seed = 1 });
        host.LoadGameScene(GameEntry.StartScene);
        host.BootToMenu();
        Assert.True(host.WaitFor(() => sdk.Overlay?.BannerView != null));
        host.Host.Step(2);
        var strip = sdk.Overlay!.BannerView!;
        var pill = strip.GetComponentsInChildren<Tidehop.Engine.UI.RectTransform>().Single(r => r.SceneObject.Name == "CallToAction");
        // Aims at the pill, a child drawn within the strip, so the click must open the ad from
        // there as well as from the strip's bare area.
        host.Host.Input.MoveMouse(pill.ScreenRect.Center).Click();
        host.Host.Step(3);
        Assert.True(sdk.IsShowingFullScreen, "a click on the banner's call to action opened nothing");
    }
}
