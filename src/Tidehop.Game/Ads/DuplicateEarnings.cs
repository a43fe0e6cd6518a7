using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Hud;
using Tidehop.Game.Profiles;
using Tidehop.Sdk.Ads;
namespace Tidehop.Game.Ads;

/// <summary>
/// The results screen's double-coins offer, on its button. While enabled it keeps a rewarded ad requested; the
/// press shows it, and when the network grants the "DoubleCoins" reward the race's coins are added to the stored
/// total a second time, <see cref="raceLabel"/> shows the doubled amount and the button is switched off.
/// </summary>
/// <remarks>
/// One offer grants at most one reward, and one ad at most one reward. A network may repeat the reward callback,
/// and an earlier rewarded ad that was replaced without being destroyed may still report one: the first reward of
/// an open offer counts, whichever ad showed it (the press, or the adapter's own ShowRewardedAd); a second reward
/// for the same offer, or another from an ad that has already granted one, is logged and changes nothing. The
/// results screen outlives the race, so a taken offer opens again when the screen is shown for a new race.
/// </remarks>
public sealed class DuplicateEarnings : Component
{
    public const string RewardType = "DoubleCoins";
    public const string OfferText = "Watch ad: double coins";
    public const string TakenText = "Coins doubled \u2713";
    public const string NoVideoText = "No video yet, try again";

    /// <summary>How long the button says <see cref="NoVideoText"/> after an ad could not be shown (unscaled seconds).</summary>
    public float noVideoSeconds = 2.5f;

    public Label? raceLabel;

    /// <summary>The button's own text: the offer while open, <see cref="TakenText"/> once taken. May be empty.</summary>
    public Label? buttonLabel;

    /// <summary>Selected once the ad of a taken offer has closed, when the switched-off button leaves no selection. May be empty.</summary>
    public SceneObject? selectAfterReward;

    /// <summary>The button's icon, shown only while the offer is open. May be empty.</summary>
    public SceneObject? buttonIcon;

    private Button? button;
    private EventHandler<Reward>? handler;
    /// <summary>The last ads that granted a reward, so that one reporting again for a later offer is refused.</summary>
    private readonly Queue<object> rewardingAds = new();
    private const int RewardingAdsKept = 8;
    private bool rewardGranted;
    private UIManagerProxy? offerRace;
    private float noVideoLeft;
    private System.Numerics.Vector2? labelBeside;

    /// <summary>True once this offer's reward has been granted.</summary>
    public bool RewardGranted => rewardGranted;

    protected override void OnCreated() => button = GetComponent<Button>();

    protected override void OnStart()
    {
        RequestAd();
        // An ad closed early or that could not be shown leaves the offer open: have a fresh one ready for a retry.
        var ads = FindFirst<GameAdsManagerGoogle>();
        if (ads == null) return;
        ads.OnAdClosedEvent.Add(ReloadIfOpen);
        ads.OnAdFailedToShowEvent.Add(ReloadIfOpen);
        ads.OnAdFailedToShowEvent.Add(SayNoVideo);
        ads.OnAdClosedEvent.Add(SelectAfterReward);
    }

    /// <summary>The switched-off button cannot keep the selection: the next control takes it, for the keyboard.</summary>
    private void SelectAfterReward()
    {
        if (!rewardGranted || !IsActiveAndEnabled || !SceneObject.Exists(selectAfterReward)) return;
        var selection = World?.GetService<EventSystem>();
        var current = selection?.CurrentSelected;
        if (selection != null && (current == null || current == SceneObject)) selection.SetSelected(selectAfterReward);
    }

    /// <summary>The press found no video to show: the button says so for a moment.</summary>
    private void SayNoVideo()
    {
        if (rewardGranted || !IsActiveAndEnabled || buttonLabel == null) return;
        buttonLabel.Text = NoVideoText;
        noVideoLeft = noVideoSeconds;
    }

    protected override void OnUpdate()
    {
        if (noVideoLeft <= 0f) return;
        noVideoLeft -= Clock.UnscaledDeltaTime;
        if (noVideoLeft <= 0f && !rewardGranted && buttonLabel != null) buttonLabel.Text = OfferText;
    }

    /// <summary>Requests a new rewarded ad when the shown one is spent and the offer is still open.</summary>
    public void ReloadIfOpen()
    {
        if (rewardGranted || !IsActiveAndEnabled) return;
        var ads = FindFirst<GameAdsManagerGoogle>();
        if (ads?.rewardedAd == null || ads.rewardedAd.IsLoaded()) return;
        RequestAd();
    }

    protected override void OnEnabled()
    {
        OpenForCurrentRace();
        RequestAd();
    }

    private void RequestAd()
    {
        var ads = FindFirst<GameAdsManagerGoogle>();
        if (ads == null) return;
        handler ??= HandleShowResult;
        ads.RequestAndLoadRewardedAd(handler);
    }

    /// <summary>A taken offer belongs to its race; the results of another race start a new, open offer.</summary>
    private void OpenForCurrentRace()
    {
        var race = FindFirst<UIManagerProxy>();
        if (race == null || race == offerRace) return;
        offerRace = race;
        rewardGranted = false;
        if (button != null) button.Interactable = true;
        if (buttonLabel != null) buttonLabel.Text = OfferText;
        ShowIcon(true);
    }

    /// <summary>The icon shows only on an open offer; without it the text moves to the button's middle.</summary>
    private void ShowIcon(bool shown)
    {
        if (!SceneObject.Exists(buttonIcon)) return;
        buttonIcon!.SetActive(shown);
        var rect = buttonLabel?.SceneObject.GetComponent<RectTransform>();
        if (rect == null) return;
        labelBeside ??= rect.AnchoredPosition;
        rect.AnchoredPosition = shown ? labelBeside.Value : new System.Numerics.Vector2(0f, labelBeside.Value.Y);
    }

    /// <summary>The button's press: shows the current rewarded ad, whether or not it has finished loading.</summary>
    public void OnDuplicateEarnings()
    {
        Log.Info("Shwing rewarded ad");
        var ads = FindFirst<GameAdsManagerGoogle>();
        if (ads?.rewardedAd == null) return;
        ads.rewardedAd.Show();
    }

    /// <summary>The reward handler; runs on the frame thread.</summary>
    public void HandleShowResult(object? sender, Reward reward)
    {
        if (reward == null || reward.Type != RewardType) return;
        if (rewardGranted || (sender != null && rewardingAds.Contains(sender)))
        {
            Log.Warning("Ads: a second reward (repeated, or from an ad that already granted one) was ignored");
            return;
        }
        Log.Info("The ad was successfully shown.");
        rewardGranted = true;
        if (sender != null)
        {
            if (rewardingAds.Count == RewardingAdsKept) rewardingAds.Dequeue();
            rewardingAds.Enqueue(sender);
        }
        var race = FindFirst<UIManagerProxy>();
        int coins = race?.raceCoins ?? 0;
        offerRace = race;
        var profile = PlayerProfile.Instance;
        if (profile?.data != null)
        {
            profile.data.totalCoins = ProfileRecord.SaturatingAdd(profile.data.totalCoins, coins);
            profile.Save();
            RequireWorld.Settings.Checkpoint();
        }
        if (raceLabel != null) raceLabel.Text = (2L * coins).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (button != null) button.Interactable = false;
        if (buttonLabel != null) buttonLabel.Text = TakenText;
        ShowIcon(false);
    }
}
