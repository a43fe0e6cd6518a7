using Tidehop.Engine.Objects;

namespace Tidehop.Game.Ads;

/// <summary>
/// On the results screen's way back to the menu: every <see cref="returnsPerInterstitial"/>-th return shows an
/// interstitial through <see cref="GameAdsManager.ShowIntersticial"/>. The count lives as long as the screen, for
/// the whole run of the game.
/// </summary>
public sealed class InterstitialPacer : Component
{
    public int returnsPerInterstitial = 3;

    /// <summary>Returns to the menu counted so far.</summary>
    public int returns;

    public void OnReturnToMenu()
    {
        returns++;
        if (returnsPerInterstitial <= 0 || returns % returnsPerInterstitial != 0) return;
        FindFirst<GameAdsManager>()?.ShowIntersticial();
    }
}
