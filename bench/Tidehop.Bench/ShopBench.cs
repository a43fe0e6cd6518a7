using System.Diagnostics;
using Tidehop.Engine.Hosting;
using Tidehop.Game;
using Tidehop.Bench.Race;
using Tidehop.Game.Flow;
using Tidehop.Game.Scenes;
using Tidehop.Game.Shop;
namespace Tidehop.Bench;

/// <summary>
/// The idle shop: the game's "Shop" scene on the headless host with the dolphin bobbing, the camera tracking it
/// and a card selected, nothing pressed. Prints the frame cost and the bytes allocated per frame after a settling
/// second, then the same after one purchase (the coin label counting down, the display rebuilt).
/// </summary>
public static class ShopBench
{
    public static void Run(int frames)
    {
        using var host = new HeadlessHost(rethrow: false);
        host.World.SetService(BenchAnalytics.Client);
        host.Settings.SetString("playerData", "{\"bestScore\":5000,\"totalCoins\":100000,\"cohort\":1}");
        GameEntry.Register(host.World);
        host.LoadScene(ShopScene.Name);
        Report.Heading($"Idle shop: game scene \"{ShopScene.Name}\", {frames:N0} frames at 1/60 s");
        host.Step(60);
        Measure(host, frames, "idle");

        var card = host.World.FindFirst<ShopCardController>();
        card?.OnEquipItem();
        host.Step(60); // the count-down and the rebuilt display settle
        Measure(host, frames, "idle after a purchase");
    }

    private static void Measure(HeadlessHost host, int frames, string what)
    {
        host.Logs.Clear();
        var stats = new FrameStats(frames);
        int gen0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.World.Step(host.FrameSeconds);
            long t1 = Stopwatch.GetTimestamp();
            stats.Add(t1 - t0, GC.GetAllocatedBytesForCurrentThread() - a0);
        }
        Report.Line("Frame (" + what + ")", $"median {stats.PercentileMicroseconds(50):F1} us, p99 {stats.PercentileMicroseconds(99):F1} us");
        Report.Line("Bytes allocated per frame (" + what + ")",
            $"{stats.BytesPerFrame():F2} B mean; {stats.FramesThatAllocated():N0} of {frames:N0} frames allocated (max {stats.MaxBytes()} B); gen-0 collections {GC.CollectionCount(0) - gen0}");
    }
}
