namespace Tidehop.Sdk.Ads;

/// <summary>One of the app's own promotions that the house network serves, and the kinds of ad it may fill.</summary>
public sealed record HousePromotion
{
    public required string Id { get; init; }
    public required IReadOnlyList<AdKind> Kinds { get; init; }
    public required AdCreative Creative { get; init; }

    /// <summary>Asked on the SDK thread before the promotion is served; false leaves it out for now. None: always served.</summary>
    public Func<bool>? IsWanted { get; init; }
}

/// <summary>
/// The built-in network: it fills loads with the app's own promotions after <see cref="AdsSettings.LatencySeconds"/>,
/// a share <see cref="AdsSettings.FillRate"/> of the time, taking the promotions of each kind in turn. An unfilled
/// load fails as <see cref="AdsSettings.Failure"/> says; that setting can also make full-screen ads fail to show or
/// make a watched video report its reward twice.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    private readonly AdsSettings settings;
    private readonly IReadOnlyList<HousePromotion> promotions;
    private readonly Random random;
    private readonly int[] nextOfKind = new int[3];
    private readonly object gate = new();

    public HouseAdNetwork(AdsSettings settings, IReadOnlyList<HousePromotion> promotions)
    {
        this.settings = settings;
        this.promotions = promotions;
        random = settings.Seed is int seed ? new Random(seed) : new Random();
    }

    public string Name => "house ads";

    public void Initialize(Action<InitializationStatus> done) => done(new InitializationStatus(Name, true, settings.ToString()));

    public void Load(AdLoadTicket ticket) => ticket.After(settings.LatencySeconds, () =>
    {
        bool filled;
        lock (gate) filled = random.NextDouble() < settings.FillRate;
        var creative = filled ? Pick(ticket.Kind) : null;
        if (creative != null) ticket.Fill(creative);
        else if (settings.Failure == AdFailureMode.Network) ticket.Fail(AdErrorCode.NetworkError, "The house network did not answer");
        else ticket.Fail(AdErrorCode.NoFill, "No house ad to show");
    });

    public AdErrorEventArgs? CheckShow(AdKind kind) =>
        settings.Failure == AdFailureMode.Show ? new AdErrorEventArgs(AdErrorCode.ShowFailed, "The house ad could not be shown") : null;

    public int RewardDeliveries => settings.Failure == AdFailureMode.Repeat ? 2 : 1;

    private AdCreative? Pick(AdKind kind)
    {
        lock (gate)
        {
            // Asked once per load: a promotion's wish to be served may change meanwhile on another thread.
            var fitting = new List<HousePromotion>(promotions.Count);
            for (int i = 0; i < promotions.Count; i++) if (Fits(promotions[i], kind)) fitting.Add(promotions[i]);
            if (fitting.Count == 0) return null;
            var creative = fitting[nextOfKind[(int)kind]++ % fitting.Count].Creative with { Kind = kind };
            if (kind == AdKind.Rewarded)
                creative = creative with { Reward = new Reward(settings.RewardType, settings.RewardAmount), VideoSeconds = settings.VideoSeconds };
            return creative;
        }
    }

    private static bool Fits(HousePromotion promotion, AdKind kind)
    {
        if (promotion.IsWanted != null && !promotion.IsWanted()) return false;
        for (int i = 0; i < promotion.Kinds.Count; i++) if (promotion.Kinds[i] == kind) return true;
        return false;
    }
}

/// <summary>The network when ads are turned off: it starts, and every load fails.</summary>
public sealed class NoAdNetwork : IAdNetwork
{
    public string Name => "ads off";

    public void Initialize(Action<InitializationStatus> done) => done(new InitializationStatus(Name, false, "ads are turned off"));

    public void Load(AdLoadTicket ticket) => ticket.Fail(AdErrorCode.NoFill, "Ads are turned off");
}
