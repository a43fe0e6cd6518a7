namespace Tidehop.Sdk.Ads;

/// <summary>A full-screen ad with a close control, shown once when loaded.</summary>
public sealed class InterstitialAd : AdBase
{
    public InterstitialAd(AdsClient client, string adUnitId) : base(client, AdKind.Interstitial, adUnitId) { }

    /// <summary>The user left the app through the ad's call to action.</summary>
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    /// <summary>Loaded and not shown yet.</summary>
    public bool IsLoaded() => IsReady;

    /// <summary>Shows the ad full screen when it is loaded; otherwise does nothing. Called elsewhere, it shows on the next frame.</summary>
    public void Show()
    {
        if (!Client.OnFrameThreadNow)
        {
            Client.ToFrameThread(Show);
            return;
        }
        if (!TryConsume(out var creative))
        {
            Client.LogInfo($"Ads: interstitial {AdUnitId} is not ready to be shown");
            return;
        }
        if (Client.Present(this, creative) is { } error) Client.LogInfo($"Ads: interstitial {AdUnitId} not shown: {error}");
    }

    /// <summary>Frees the ad; it raises no more events.</summary>
    public void Destroy() => DestroyAd();

    internal override void OnLeftApplication() =>
        Client.Thread.Post(() => { if (!IsDestroyed) OnAdLeavingApplication?.Invoke(this, EventArgs.Empty); });
}
