namespace Tidehop.Sdk.Ads;

/// <summary>
/// A full-screen video that grants a reward when watched to the end: <see cref="OnUserEarnedReward"/> carries the
/// reward type set up for the ad unit and an amount. Closing it early grants nothing.
/// </summary>
public sealed class RewardedAd : AdBase
{
    public RewardedAd(AdsClient client, string adUnitId) : base(client, AdKind.Rewarded, adUnitId) { }

    /// <summary>The ad could not be shown (not loaded yet, failed to load, already shown, or the network refused).</summary>
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    /// <summary>The video played to its end: the reward.</summary>
    public event EventHandler<Reward>? OnUserEarnedReward;

    /// <summary>Loaded and not shown yet.</summary>
    public bool IsLoaded() => IsReady;

    /// <summary>Shows the video full screen; when that is not possible the failure comes as <see cref="OnAdFailedToShow"/>.</summary>
    public void Show()
    {
        if (!Client.OnFrameThreadNow)
        {
            Client.ToFrameThread(Show);
            return;
        }
        if (!TryConsume(out var creative))
        {
            RaiseFailedToShow(new AdErrorEventArgs(AdErrorCode.AdNotReady, "The rewarded ad is not ready to be shown"));
            return;
        }
        if (Client.Present(this, creative) is { } error) RaiseFailedToShow(error);
    }

    private void RaiseFailedToShow(AdErrorEventArgs error)
    {
        Client.LogInfo($"Ads: rewarded {AdUnitId} failed to show: {error}");
        Client.Thread.Post(() => { if (!IsDestroyed) OnAdFailedToShow?.Invoke(this, error); });
    }

    internal override void OnVideoCompleted()
    {
        var reward = Creative?.Reward;
        if (reward == null) return;
        int deliveries = Math.Max(1, Client.Network.RewardDeliveries);
        for (int i = 0; i < deliveries; i++)
            Client.Thread.Post(() => { if (!IsDestroyed) OnUserEarnedReward?.Invoke(this, reward); });
    }
}
