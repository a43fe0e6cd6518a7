namespace Tidehop.Sdk.Ads;

/// <summary>
/// The network behind the SDK. The SDK calls it on its own thread; the network answers each load once through its
/// <see cref="AdLoadTicket"/>, from any thread and at any later time.
/// </summary>
public interface IAdNetwork
{
    /// <summary>A short name for log lines.</summary>
    string Name { get; }

    /// <summary>Called once when the app initialises the SDK; call <paramref name="done"/> when ready (any thread).</summary>
    void Initialize(Action<InitializationStatus> done);

    /// <summary>Called for every load of an ad.</summary>
    void Load(AdLoadTicket ticket);

    /// <summary>Asked on the frame thread when a loaded full-screen ad is about to show: null to show it, or why it cannot.</summary>
    AdErrorEventArgs? CheckShow(AdKind kind) => null;

    /// <summary>How many times a watched rewarded ad reports its reward (a sound network: once).</summary>
    int RewardDeliveries => 1;
}

/// <summary>
/// One load waiting for the network's answer. The first <see cref="Fill"/> or <see cref="Fail"/> counts; later
/// answers are ignored, so a network that repeats itself cannot load an ad twice.
/// </summary>
public sealed class AdLoadTicket
{
    private readonly Action<AdCreative?, AdErrorEventArgs?> answer;
    private readonly SdkThread thread;
    private int answered;

    internal AdLoadTicket(AdKind kind, string adUnitId, AdRequest request, SdkThread thread, Action<AdCreative?, AdErrorEventArgs?> answer)
    {
        Kind = kind;
        AdUnitId = adUnitId;
        Request = request;
        this.thread = thread;
        this.answer = answer;
    }

    public AdKind Kind { get; }
    public string AdUnitId { get; }
    public AdRequest Request { get; }

    /// <summary>True once the network has answered.</summary>
    public bool IsAnswered => Volatile.Read(ref answered) != 0;

    /// <summary>The ad loaded with <paramref name="creative"/>.</summary>
    public void Fill(AdCreative creative)
    {
        if (Interlocked.Exchange(ref answered, 1) == 0) thread.Post(() => answer(creative, null));
    }

    /// <summary>The load failed.</summary>
    public void Fail(AdErrorCode code, string message)
    {
        if (Interlocked.Exchange(ref answered, 1) == 0) thread.Post(() => answer(null, new AdErrorEventArgs(code, message)));
    }

    /// <summary>Runs <paramref name="work"/> on the SDK thread after <paramref name="seconds"/> of real time (the network's latency).</summary>
    public void After(double seconds, Action work) => thread.Post(work, seconds);
}
