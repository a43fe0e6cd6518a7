using System.Collections;
using Tidehop.Engine.Loop;
using Tidehop.Game.Core;
namespace Tidehop.Game.Ads;

/// <summary>
/// The screens' side of the ads: at start it loads an interstitial and requests the banner; it shows an
/// interstitial (and replaces it one second of game time later, shown or not) and shows or hides the menu banner.
/// Without an adapter in the loaded scenes its operations do nothing.
/// </summary>
public class GameAdsManager : Singleton<GameAdsManager>
{
    /// <summary>Game seconds after a show before the interstitial is replaced.</summary>
    public const float ReloadDelaySeconds = 1f;

    private GameAdsManagerGoogle? googleAds;
    private readonly WaitForSeconds reloadWait = new(ReloadDelaySeconds);

    protected override void OnStart()
    {
        googleAds = FindFirst<GameAdsManagerGoogle>();
        if (googleAds == null)
        {
            Log.Warning("Ads: no ad adapter in the loaded scenes; no ads are shown");
            return;
        }
        googleAds.RequestAndLoadInterstitialAd();
        googleAds.RequestBannerAd();
    }

    public void ShowIntersticial()
    {
        if (googleAds == null) return;
        googleAds.ShowInterstitialAd();
        StartRoutine(Request());
    }

    private IEnumerator Request()
    {
        yield return reloadWait;
        if (Exists(googleAds)) googleAds!.RequestAndLoadInterstitialAd();
    }

    /// <summary>A fresh banner replaces any current one.</summary>
    public void ShowMenuBanner() => googleAds?.RequestBannerAd();

    public void HideMenuBanner()
    {
        if (googleAds?.bannerView != null) googleAds.bannerView.Destroy();
    }
}
