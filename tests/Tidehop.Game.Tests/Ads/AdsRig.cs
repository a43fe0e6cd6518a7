using Tidehop.Engine;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Objects;
using Tidehop.Game.Ads;
using Tidehop.Game.Flow;
using Tidehop.Sdk.Ads;
namespace Tidehop.Game.Tests.Ads;

/// <summary>
/// A game host with the ad SDK over a <see cref="ScriptedAdNetwork"/> and the persistent ads object (adapter and
/// facade) in a test scene. The SDK answers on its own thread, so waits step frames until the answer is in.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public AdsRig(Action<Tidehop.Engine.Scenes.Scene>? build = null, Action<Tidehop.Engine.Services.StoredSettings>? prepareStore = null)
    {
        Game = new GameTestHost(prepareStore: prepareStore);
        Network = new ScriptedAdNetwork();
        Sdk = AdsClient.Install(World, Network, new AdsSettings(), HousePromotions.Look);
        Host.LoadScene("ads test", scene =>
        {
            AdsSetup.Ensure(scene);
            build?.Invoke(scene);
        });
        Host.Step();
        // Start-up is done once the facade's loads and the banner that follows initialisation reached the network.
        StepUntil(() => Sdk.IsInitialized && Network.Loads.Count(t => t.Kind == AdKind.Banner) == 2
            && Network.Loads.Any(t => t.Kind == AdKind.Interstitial), "the start-up loads");
    }

    public GameTestHost Game { get; }
    public HeadlessHost Host => Game.Host;
    public World World => Game.World;
    public ScriptedAdNetwork Network { get; }
    public AdsClient Sdk { get; }
    public GameAdsManagerGoogle Adapter => Host.Find<GameAdsManagerGoogle>()!;
    public GameAdsManager Facade => Host.Find<GameAdsManager>()!;

    /// <summary>Steps frames (with a short real pause, for the SDK thread) until <paramref name="condition"/> holds; fails after 20 s.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        if (!Game.WaitFor(condition)) throw new Xunit.Sdk.XunitException("Timed out waiting for " + what);
    }

    /// <summary>
    /// Lets the SDK thread deliver everything already due before each of <paramref name="frames"/> frames: a
    /// marker posted behind that work has run before the frame steps, so what it forwarded to the frame thread
    /// arrives in that frame.
    /// </summary>
    public void Settle(int frames = 20)
    {
        using var reached = new ManualResetEventSlim();
        for (int i = 0; i < frames; i++)
        {
            reached.Reset();
            Sdk.Thread.Post(reached.Set);
            if (!reached.Wait(TimeSpan.FromSeconds(10))) throw new Xunit.Sdk.XunitException("The SDK thread did not come round");
            Host.Step();
        }
    }

    public AdLoadTicket WaitForLoad(AdKind kind)
    {
        AdLoadTicket? ticket = null;
        StepUntil(() => (ticket = Network.Pending(kind).LastOrDefault()) != null, "a " + kind + " load");
        return ticket!;
    }

    /// <summary>Answers every pending load of <paramref name="kind"/> with an ad and waits for the adapter's loaded list.</summary>
    public void FillAll(AdKind kind)
    {
        Settle(5); // loads reach the network on the SDK thread
        foreach (var ticket in Network.Pending(kind)) Network.Fill(ticket);
        Settle();
    }

    public void Dispose()
    {
        Sdk.Dispose();
        Game.Dispose();
    }
}
