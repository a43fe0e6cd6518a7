/*
 * Times six small engine operations with BenchmarkDotNet: a named message, a type search, a frame
 * with and without a waiting routine, a pool round trip and a settings write. Run builds the
 * configuration and passes HotPathBenchmarks to the runner. Setup then creates three headless
 * hosts, and the benchmark methods work on those same worlds call after call until Cleanup
 * disposes them. The small components at the end are the load those worlds carry.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Tidehop.Engine;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Loop;
using Tidehop.Engine.Objects;
using Tidehop.Game;
using Tidehop.Game.Core;
using Tidehop.Game.Flow;
namespace Tidehop.Bench;

/// <summary>Runs the hot-path micro-benchmarks in this process with a short job, so the whole run takes a couple of minutes.</summary>
public static class HotPaths
{
    public static void Run(string[] args)
    {
        Report.Heading("Hot paths (BenchmarkDotNet, short in-process job, memory diagnoser)");
        var job = Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance).WithId("short");
        // The minimum viable config brings the console logger and the default columns; a bare
        // ManualConfig would print no results.
        var config = ManualConfig.CreateMinimumViable()
            .AddJob(job)
            .AddDiagnoser(MemoryDiagnoser.Default)
            .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "tidehop-bench-artifacts"))
            .WithOptions(ConfigOptions.DisableLogFile);
        BenchmarkRunner.Run<HotPathBenchmarks>(config, args);
    }
}

[MemoryDiagnoser]
public class HotPathBenchmarks
{
    private HeadlessHost host = null!;
    private World world = null!;
    private SceneObject receiver = null!;
    private ObjectPool pool = null!;
    private Template coin = null!;
    private HeadlessHost routineHost = null!;
    private HeadlessHost emptyHost = null!;
    /// <summary>
    /// Toggles between 1 and 0, so each settings write carries a different string from the one
    /// before. The first call makes it 1 and stores the 251 text, the second makes it 0 and stores
    /// the 250 text.
    /// </summary>
    private int flip;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1, rethrow: false);
        world = host.World;
        GameHostSetup.Install(world);
        coin = new Template("Coin", o => o.AddComponent<BenchPoolable>());
        host.LoadScene("hot", scene =>
        {
            // A scene of some size, so the search has something to pass over.
            for (int i = 0; i < 200; i++) scene.CreateObject("filler" + i).AddComponent<Filler>();
            // The two objects of the broadcast benchmark are this one and its child Fins. Only
            // this one has a component with an AddCoin method.
            var player = scene.CreateObject("Dolphin");
            player.AddComponent<CoinReceiver>();
            var fins = new SceneObject("Fins", player);
            fins.AddComponent<Filler>();
            scene.CreateObject("Target").AddComponent<SearchTarget>();
            var pooled = scene.CreateObject("Pool").AddComponent<ObjectPool>();
        });
        host.Step(2);
        receiver = world.FindObject("Dolphin")!;
        pool = world.FindFirst<ObjectPool>()!;
        // One object for the pool to hand out and take back.
        pool.PoolObject(pool.GetOrCreate(coin, "Coin")!, "Coin");

        // The waiter lives in a host of its own, so its frame differs from the baseline frame by
        // the routine and not by the 200 fillers.
        routineHost = new HeadlessHost(2, rethrow: false);
        routineHost.Create("Waiter", new RoutineWaiter());
        routineHost.Step(2);
        emptyHost = new HeadlessHost(3, rethrow: false);
        emptyHost.Create("Idle");
        emptyHost.Step(2);
        world.MakeCurrent();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        routineHost.Dispose();
        emptyHost.Dispose();
    }

    [Benchmark(Description = "BroadcastMessage(\"AddCoin\", 1), 2 objects")]
    public void NamedMessage() => receiver.BroadcastMessage("AddCoin", 1);

    [Benchmark(Description = "FindFirst<T>() among 200 objects")]
    public SearchTarget? SceneSearch() => world.FindFirst<SearchTarget>();

    /// <summary>
    /// The world holds one object, Idle. Subtract this figure from the routine frame to see what
    /// resuming one routine costs.
    /// </summary>
    [Benchmark(Description = "frame, empty world (baseline)")]
    public void EmptyFrame() => emptyHost.World.Step(1f / 60f);

    [Benchmark(Description = "frame, one routine on a cached WaitForSeconds")]
    public void RoutineWaitFrame() => routineHost.World.Step(1f / 60f);

    /// <summary>
    /// The object goes back within the same call, so the pool holds as many objects after it as
    /// before and the next call can reuse one.
    /// </summary>
    [Benchmark(Description = "ObjectPool GetOrCreate + PoolObject")]
    public void PoolHandOutAndReturn()
    {
        var o = pool.GetOrCreate(coin, "Coin", new Vector3(1f, 2f, 0f))!;
        pool.PoolObject(o);
    }

    [Benchmark(Description = "StoredSettings.SetString (durable write)")]
    public void StoredSettingsWrite() =>
        host.Settings.SetString("bench", (flip ^= 1) == 0 ? "{\"bestScore\":250,\"totalCoins\":87,\"cohort\":3}" : "{\"bestScore\":251,\"totalCoins\":88,\"cohort\":3}");
}

public sealed class CoinReceiver : Component
{
    public int coins;
    /// <summary>
    /// Reached through the string "AddCoin" in NamedMessage, so renaming it here breaks the
    /// benchmark without a compile error.
    /// </summary>
    public void AddCoin(int value) => coins += value;
}

public sealed class Filler : Component { }

public sealed class SearchTarget : Component { }

public sealed class BenchPoolable : PoolableObject { }

/// <summary>A routine that waits on one cached wait shorter than a frame, so it resumes every frame.</summary>
public sealed class RoutineWaiter : Component
{
    /// <summary>
    /// 0.001 s is well below the 1/60 s step (about 0.0167 s). Being static, it spares an
    /// allocation for each yield.
    /// </summary>
    private static readonly WaitForSeconds Tick = new(0.001f);
    public int resumes;

    protected internal override void OnStart() => StartRoutine(Loop());

    private IEnumerator Loop()
    {
        while (true)
        {
            resumes++;
            yield return Tick;
        }
    }
}
