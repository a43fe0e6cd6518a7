using Tidehop.Engine.Objects;
using Tidehop.Sdk.Ads;

namespace Tidehop.Game.Ads;

/// <summary>
/// Keeps the banner off a scene that has no room for it: the race (the HUD's hearts, distance and pause button
/// sit where the banner would) and the shop. Coming from the menu there is none, as the menu takes its banner
/// away when it goes; but an app opened straight into one of these scenes still has the banner the ads request
/// at start, and the network's second request after its set-up. Each banner that appears while this scene runs
/// is taken away, the same way the menu takes its own away.
/// </summary>
public sealed class NoBanner : Component
{
    private GameAdsManagerGoogle? ads;
    private BannerView? removed;

    protected override void OnStart() => ads = FindFirst<GameAdsManagerGoogle>();

    protected override void OnUpdate()
    {
        if (ads == null || !Exists(ads)) return;
        var banner = ads.bannerView;
        if (banner == null || ReferenceEquals(banner, removed)) return;
        removed = banner;
        FindFirst<GameAdsManager>()?.HideMenuBanner();
    }
}
