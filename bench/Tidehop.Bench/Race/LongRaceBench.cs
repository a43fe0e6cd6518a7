using System.Diagnostics;
using Tidehop.Engine.Hosting;

namespace Tidehop.Bench.Race;

/// <summary>
/// One long race (two hours of frames at 1/60 s by default) with the lives put back to three between frames, so
/// it never ends. Prints the frame cost in windows of ten minutes of race time, with the speed, the distance and
/// the live objects at each window's end. With <c>holdSpeed</c> the speed stays at the start speed (the race's
/// speed-up is switched off), so the windows compare the same speed at later times: any growth left is something
/// that grows with time, not with speed. <c>startSpeed</c> starts the race at a given speed, to set a later
/// moment's speed against the same speed reached early.
/// </summary>
public static class LongRaceBench
{
    public static void Run(int minutes, bool holdSpeed, float startSpeed = 0f, int seed = 12345)
    {
        using var host = new HeadlessHost(seed, rethrow: false);
        var race = new GameRace(host);
        int frames = minutes * 60 * 60;
        int window = Math.Min(frames, 10 * 60 * 60);
        Report.Heading($"Long race: {minutes} minutes of frames at 1/60 s, lives restored, " + (holdSpeed ? "speed held at the start speed" : "speed rising as in the game") + (startSpeed > 0f ? $", starting at speed {startSpeed}" : ""));
        var world = host.World;
        var bot = new SteeringBot(seed);
        race.WarmUp(bot);
        race.Start();
        var player = race.Player!;
        if (startSpeed > 0f) player.speed = startSpeed;
        if (holdSpeed) player.speedIncrementPerSecond = 0f;
        var stats = new FrameStats(window);
        Console.WriteLine($"  {"minutes",8} {"median us",10} {"p99 us",8} {"B/frame",8} {"speed",8} {"metres",10} {"objects",8} {"gen0/1/2",10}");
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        for (int frame = 0; frame < frames; frame++)
        {
            if (player.lives < 3) player.SetLives(3);
            bot.Drive(world, race.PlayerPosition);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(host.FrameSeconds);
            long t1 = Stopwatch.GetTimestamp();
            stats.Add(t1 - t0, GC.GetAllocatedBytesForCurrentThread() - a0);
            if (race.Ended) { Console.WriteLine("  (the race ended)"); break; }
            if (stats.Count == window || frame == frames - 1)
            {
                string collections = $"{GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2}";
                Console.WriteLine($"  {(frame + 1) / 3600.0,8:F0} {stats.PercentileMicroseconds(50),10:F1} {stats.PercentileMicroseconds(99),8:F1} {stats.BytesPerFrame(),8:F2} {player.speed,8:F2} {player.distance,10:N0} {world.CountObjects(),8} {collections,10}");
                stats.Clear();
                gen0 = GC.CollectionCount(0); gen1 = GC.CollectionCount(1); gen2 = GC.CollectionCount(2);
            }
        }
    }
}
