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
/// make a watched video report its reward twice. The promotions may come after the network is made
/// (<see cref="Provide"/>): a load that falls due before them is answered once they are there.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    private readonly AdsSettings settings;
    private IReadOnlyList<HousePromotion>? promotions;
    private List<AdLoadTicket>? waiting;
    private readonly Random random;
    private readonly int[] nextOfKind = new int[3];
    private readonly object gate = new();

    public HouseAdNetwork(AdsSettings settings, IReadOnlyList<HousePromotion> promotions) : this(settings)
    {
        this.promotions = promotions;
    }

    /// <summary>A network whose promotions are given later with <see cref="Provide"/>.</summary>
    public HouseAdNetwork(AdsSettings settings)
    {
        this.settings = settings;
        random = settings.Seed is int seed ? new Random(seed) : new Random();
    }

    /// <summary>
    /// Gives the network its promotions (any thread; the first call counts). The loads that fell due meanwhile are
    /// answered now on the SDK thread, in the order they came.
    /// </summary>
    public void Provide(IReadOnlyList<HousePromotion> given)
    {
        List<AdLoadTicket>? due;
        lock (gate)
        {
            if (promotions != null) return;
            promotions = given;
            due = waiting;
            waiting = null;
        }
        if (due == null) return;
        foreach (var ticket in due) ticket.After(0, () => Answer(ticket));
    }

    public string Name => "house ads";

    public void Initialize(Action<InitializationStatus> done) => done(new InitializationStatus(Name, true, settings.ToString()));

    public void Load(AdLoadTicket ticket) => ticket.After(settings.LatencySeconds, () => Answer(ticket));

    private void Answer(AdLoadTicket ticket)
    {
        bool filled;
        lock (gate)
        {
            if (promotions == null)
            {
                (waiting ??= new List<AdLoadTicket>()).Add(ticket);
                return;
            }
            filled = random.NextDouble() < settings.FillRate;
        }
        var creative = filled ? Pick(ticket.Kind) : null;
        if (creative != null) ticket.Fill(creative);
        else if (settings.Failure == AdFailureMode.Network) ticket.Fail(AdErrorCode.NetworkError, "The house network did not answer");
        else ticket.Fail(AdErrorCode.NoFill, "No house ad to show");
    }

    public AdErrorEventArgs? CheckShow(AdKind kind) =>
        settings.Failure == AdFailureMode.Show ? new AdErrorEventArgs(AdErrorCode.ShowFailed, "The house ad could not be shown") : null;

    public int RewardDeliveries => settings.Failure == AdFailureMode.Repeat ? 2 : 1;

    private AdCreative? Pick(AdKind kind)
    {
        lock (gate)
        {
            // Asked once per load: a promotion's wish to be served may change meanwhile on another thread.
            var all = promotions!;
            var fitting = new List<HousePromotion>(all.Count);
            for (int i = 0; i < all.Count; i++) if (Fits(all[i], kind)) fitting.Add(all[i]);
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
