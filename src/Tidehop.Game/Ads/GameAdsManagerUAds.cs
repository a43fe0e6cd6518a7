using System.Collections;

namespace Tidehop.Game.Ads;

/// <summary>
/// An adapter for a second ad network that the game does not use: every operation does nothing. Kept so that
/// scene set-up written for that network still finds its component.
/// </summary>
public sealed class GameAdsManagerUAds : Tidehop.Engine.Objects.Component
{
    public string gameId = "3859207";
    public string placementId = "bannerPlacement";

    protected override void OnStart() { }

    public void DisplayIntersticial() { }

    public void DisplayIntersticialRandom(int value) { }

    public void ShowBanner() => StartRoutine(ShowBannerWhenReady());

    public void HideBanner() { }

    public void ShowRewardedAd() { }

    public void OnCancelAds() { }

    private IEnumerator ShowBannerWhenReady()
    {
        yield return null;
    }
}
