/*
 * Runs the game race for 120 frames, then prints, per pool key, the bytes this thread allocates
 * while taking an object out, stepping the world, filing the object back and stepping again.
 */
using Tidehop.Bench.Race;
using Tidehop.Engine.Hosting;
using Tidehop.Game.Core;
namespace Tidehop.Bench;
public static class Probe
{
    public static void Run()
    {
        using var host = new HeadlessHost(12345, rethrow: false);
        var race = new GameRace(host);
        race.Start();
        host.Step(120);
        var pool = host.World.FindFirst<ObjectPool>()!;
        // A copy of the keys, so the loop does not enumerate the pool's own collection while
        // objects are taken and returned.
        var keys = new List<string>(pool.pools.Keys);
        for (int round = 0; round < 3; round++)
        foreach (var key in keys)
        {
            if (!pool.HasPooledObjects(key)) { Console.WriteLine($"{key}: empty"); continue; }
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            var o = pool.GetOrCreate(null, key, new System.Numerics.Vector3(3, -3, 0))!;
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            host.World.Step(host.FrameSeconds);
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            pool.PoolObject(o);
            long a3 = GC.GetAllocatedBytesForCurrentThread();
            host.World.Step(host.FrameSeconds);
            long a4 = GC.GetAllocatedBytesForCurrentThread();
            // Formatted only after the last reading, which keeps the string's own allocation out
            // of this key's figures.
            Console.WriteLine($"{round} {key}: get {a1-a0} step {a2-a1} pool {a3-a2} step {a4-a3}");
        }
    }
}
