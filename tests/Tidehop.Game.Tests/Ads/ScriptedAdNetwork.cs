using System.Collections.Concurrent;
using Tidehop.Sdk.Ads;
namespace Tidehop.Game.Tests.Ads;

/// <summary>
/// A network the test answers by hand. Every load waits in <see cref="Pending"/>; the test fills or fails it from
/// a thread of its own, as a real network answers from elsewhere. It can refuse shows and repeat rewards.
/// </summary>
internal sealed class ScriptedAdNetwork : IAdNetwork
{
    private readonly ConcurrentQueue<AdLoadTicket> all = new();

    public string Name => "scripted";
    public AdErrorEventArgs? ShowError { get; set; }
    public int Repeats { get; set; } = 1;
    public string RewardType { get; set; } = "DoubleCoins";

    public IReadOnlyList<AdLoadTicket> Loads => all.ToArray();

    public void Initialize(Action<InitializationStatus> done) =>
        Task.Run(() => done(new InitializationStatus(Name, true, "scripted")));

    public void Load(AdLoadTicket ticket) => all.Enqueue(ticket);

    public AdErrorEventArgs? CheckShow(AdKind kind) => ShowError;

    public int RewardDeliveries => Repeats;

    /// <summary>Tickets of <paramref name="kind"/> not answered yet, oldest first.</summary>
    public List<AdLoadTicket> Pending(AdKind kind) => all.Where(t => t.Kind == kind && !t.IsAnswered).ToList();

    public static AdCreative Creative(AdKind kind, string rewardType = "DoubleCoins") => new()
    {
        Id = "test-" + kind,
        Kind = kind,
        Headline = "Test " + kind,
        Body = "A test ad",
        PicturePath = "Ads/promo_coins",
        IconPath = "Sprites/coin_icon",
        VideoSeconds = 2,
        Reward = kind == AdKind.Rewarded ? new Reward(rewardType, 1) : null,
    };

    /// <summary>Fills a ticket from another thread.</summary>
    public void Fill(AdLoadTicket ticket) => Task.Run(() => ticket.Fill(Creative(ticket.Kind, RewardType))).Wait();

    public void Fail(AdLoadTicket ticket) => Task.Run(() => ticket.Fail(AdErrorCode.NoFill, "scripted no fill")).Wait();
}
