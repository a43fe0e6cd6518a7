using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Screens;
using Tidehop.Sdk.Ads;
namespace Tidehop.Game.Ads;

/// <summary>
/// Shows the double-coins offer only when a video can be served: a rewarded ad is loaded and the network can show
/// it (no offer with ads off, with nothing filled, or when full-screen ads cannot be shown), or the offer was taken
/// ("Coins doubled"). Hidden, the offer is see-through, cannot be pressed or reached by the arrows, and the results
/// card closes up over it; the offer itself keeps loading meanwhile. Once shown on a results screen it stays until
/// the screen goes, so a reload between two videos does not make it blink.
/// </summary>
public sealed class VideoOfferGate : Component
{
    public DuplicateEarnings? offer;
    public UiGroup? group;

    private UIScreenDisplay? screen;
    private GameAdsManagerGoogle? ads;
    private bool visitOpen;
    private bool canShow;
    private bool shownThisVisit;
    private int applied = -1;

    /// <summary>True while the offer is shown.</summary>
    public bool IsOffered => applied == 1;

    protected override void OnStart() => screen = SceneObject.GetComponentInParent<UIScreenDisplay>();

    protected override void OnUpdate()
    {
        bool visible = screen == null || screen.isVisible;
        if (!visible)
        {
            visitOpen = false;
            shownThisVisit = false;
            return;
        }
        var client = AdsClient.Of(World);
        if (!visitOpen)
        {
            visitOpen = true;
            // Asked once a visit: a network that cannot show full-screen ads answers the same all along.
            canShow = client != null && client.ServesAds && client.Network.CheckShow(AdKind.Rewarded) == null;
        }
        bool offered = shownThisVisit || (offer != null && offer.RewardGranted) || (canShow && VideoLoaded());
        shownThisVisit = offered;
        Apply(offered);
    }

    private bool VideoLoaded()
    {
        if (!Exists(ads)) ads = FindFirst<GameAdsManagerGoogle>();
        return ads?.rewardedAd != null && ads.rewardedAd.IsLoaded();
    }

    private void Apply(bool offered)
    {
        int state = offered ? 1 : 0;
        if (state == applied || group == null) return;
        applied = state;
        group.Alpha = offered ? 1f : 0f;
        group.Interactable = offered;
        group.BlocksRaycasts = offered;
    }
}
