namespace Tidehop.Sdk.Ads;

/// <summary>
/// What the three kinds of ad share: the ad unit, loading through the network, the loaded creative, destruction
/// and the events every kind raises. Events are raised on the SDK's own thread, never on the frame thread.
/// </summary>
public abstract class AdBase
{
    private readonly object gate = new();
    private int generation;
    private AdCreative? creative;
    private bool destroyed;
    private bool consumed;

    private protected AdBase(AdsClient client, AdKind kind, string adUnitId)
    {
        Client = client ?? throw new ArgumentNullException(nameof(client));
        Kind = kind;
        AdUnitId = adUnitId ?? "";
    }

    internal AdsClient Client { get; }
    public AdKind Kind { get; }
    public string AdUnitId { get; }

    /// <summary>The ad has loaded.</summary>
    public event EventHandler<EventArgs>? OnAdLoaded;

    /// <summary>The load failed; the arguments say why.</summary>
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    /// <summary>The ad is opening: a full-screen ad is shown, or a banner was tapped and opens full screen.</summary>
    public event EventHandler<EventArgs>? OnAdOpening;

    /// <summary>The full-screen ad (or an opened banner) was closed.</summary>
    public event EventHandler<EventArgs>? OnAdClosed;

    internal bool IsDestroyed { get { lock (gate) return destroyed; } }

    /// <summary>The creative of the last successful load, or null.</summary>
    internal AdCreative? Creative { get { lock (gate) return creative; } }

    /// <summary>Loaded, not destroyed, and (for a full-screen ad) not shown yet.</summary>
    private protected bool IsReady { get { lock (gate) return creative != null && !destroyed && !consumed; } }

    /// <summary>Asks the network for an ad. A new load replaces the answer of any load still under way.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        int mine;
        lock (gate)
        {
            if (destroyed) return;
            mine = ++generation;
            creative = null;
            consumed = false;
        }
        var ticket = new AdLoadTicket(Kind, AdUnitId, request, Client.Thread, (c, e) => Answer(mine, c, e));
        Client.Thread.Post(() => Client.Network.Load(ticket));
    }

    /// <summary>Runs on the SDK thread with the network's answer.</summary>
    private void Answer(int load, AdCreative? loaded, AdErrorEventArgs? error)
    {
        lock (gate)
        {
            // A destroyed ad, or one that has been loaded again since, drops this answer.
            if (destroyed || load != generation) return;
            creative = loaded;
        }
        if (loaded != null)
        {
            Client.LogInfo($"Ads: {Kind} {AdUnitId} loaded ({loaded.Id})");
            OnLoaded(loaded);
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }
        else
        {
            Client.LogInfo($"Ads: {Kind} {AdUnitId} failed to load: {error}");
            OnAdFailedToLoad?.Invoke(this, error!);
        }
    }

    /// <summary>Runs on the SDK thread when a load succeeded, before <see cref="OnAdLoaded"/>.</summary>
    private protected virtual void OnLoaded(AdCreative loaded) { }

    /// <summary>Marks a full-screen ad as shown; false when it was not ready.</summary>
    private protected bool TryConsume(out AdCreative shown)
    {
        lock (gate)
        {
            shown = creative!;
            if (creative == null || destroyed || consumed) return false;
            consumed = true;
            return true;
        }
    }

    /// <summary>Frees the ad: it raises no more events, and a banner leaves the screen.</summary>
    private protected void DestroyAd()
    {
        lock (gate)
        {
            if (destroyed) return;
            destroyed = true;
            creative = null;
        }
        OnDestroyed();
    }

    private protected virtual void OnDestroyed() { }

    // ---- events, raised on the SDK thread --------------------------------------------------------------------

    internal void RaiseOpening() => Client.Thread.Post(() => { if (!IsDestroyed) OnAdOpening?.Invoke(this, EventArgs.Empty); });

    internal void RaiseClosed() => Client.Thread.Post(() => { if (!IsDestroyed) OnAdClosed?.Invoke(this, EventArgs.Empty); });

    /// <summary>Shown full screen and then closed; for the subclass's own events.</summary>
    internal virtual void OnFullScreenClosed(bool completed) => RaiseClosed();

    /// <summary>The call to action took the user out of the app.</summary>
    internal virtual void OnLeftApplication() { }

    /// <summary>The rewarded video played to its end.</summary>
    internal virtual void OnVideoCompleted() { }
}
