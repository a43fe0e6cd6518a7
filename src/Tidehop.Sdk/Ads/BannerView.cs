namespace Tidehop.Sdk.Ads;

/// <summary>
/// A banner: shown by the SDK across its edge of the screen as soon as it has loaded, and removed by
/// <see cref="Destroy"/>. Tapping it opens the promotion full screen (<see cref="AdBase.OnAdOpening"/>, then
/// <see cref="AdBase.OnAdClosed"/>).
/// </summary>
public sealed class BannerView : AdBase
{
    public BannerView(AdsClient client, string adUnitId, AdSize size, AdPosition position)
        : base(client, AdKind.Banner, adUnitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }

    /// <summary>The user left the app through the banner's call to action.</summary>
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    /// <summary>Removes the banner from the screen; it raises no more events. Destroying it again does nothing.</summary>
    public void Destroy() => DestroyAd();

    private protected override void OnLoaded(AdCreative loaded) => Client.ShowBanner(this, loaded);

    private protected override void OnDestroyed() => Client.RemoveBanner(this);

    internal override void OnLeftApplication() =>
        Client.Thread.Post(() => { if (!IsDestroyed) OnAdLeavingApplication?.Invoke(this, EventArgs.Empty); });
}
