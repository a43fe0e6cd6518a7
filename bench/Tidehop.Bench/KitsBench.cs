/*
 * Measures whole frames of a headless world filled with agents or motion components, and the cost
 * of single path searches. Run passes a scene builder (Empty, Agents or Movers) to Measure, which
 * creates a fresh host, lets the builder fill it, steps it to a settled state and records frame
 * statistics. The builders share nothing, so a scenario can be changed without touching the
 * others. PathSearches needs no host and calls the navigation mesh directly.
 */
using System.Diagnostics;
using System.Numerics;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Navigation;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics3D;
using Tidehop.Engine.Rendering;
using Tidehop.Game.Effects;
using Tidehop.Game.Flow;
using Tidehop.Game.Kits;
using Tidehop.Game.Scenes;
namespace Tidehop.Bench;

/// <summary>
/// The kits at scale on the headless host: 1,000 wandering navigation agents (each a <see cref="NavMeshAgent"/>
/// with a <see cref="CharacterMovement"/> choosing waypoints on the "Kits" lagoon), 1,000 motion components of
/// every kind, and the cost of one path search. Frame figures are whole world frames, an empty world's frame
/// shown for comparison.
/// </summary>
public static class KitsBench
{
    public static void Run(int frames = 6_000)
    {
        // A quiet pass first, so every figure below comes from compiled (tiered-up) code.
        Measure("warm-up", Empty, 300, print: false);
        Measure("warm-up", Agents, 300, print: false);
        Measure("warm-up", Movers, 300, print: false);
        // The heading comes after the quiet passes, which print nothing. Its 10 s are the 600
        // unrecorded steps in Measure, at 60 frames a second.
        Report.Heading("Kits: frame cost on the headless host (after 10 s of warm-up frames)");
        Measure("empty world", Empty, frames);
        Measure("1,000 wandering agents on the lagoon", Agents, frames);
        Measure("1,000 motion components (7 kinds)", Movers, frames);
        PathSearches();
    }

    private static void Empty(HeadlessHost host) => host.LoadScene("empty", _ => { });

    private static void Agents(HeadlessHost host)
    {
        var mesh = KitsScene.BuildMesh();
        // The fixed seed gives the same agents on each run. Three numbers are drawn per agent, in
        // the order x, y, speed, so an extra draw would shift the values that follow and make
        // older figures hard to compare.
        var random = new Random(3);
        host.LoadScene("agents", scene =>
        {
            scene.CreateObject("Lagoon").AddComponent(new NavMeshSurface { Mesh = mesh });
            // The name comes from CharacterMovement's own constant, so a rename there carries over
            // to this scene. Each waypoint becomes one child object.
            var targets = scene.CreateObject(CharacterMovement.TargetsName);
            foreach (var w in KitsScene.Waypoints) new SceneObject("Buoy", targets).Transform.Position = w;
            for (int i = 0; i < 1_000; i++)
            {
                var o = scene.CreateObject("Agent " + i);
                var at = new Vector2(
                    KitsScene.ArenaMin.X + (float)random.NextDouble() * (KitsScene.ArenaMax.X - KitsScene.ArenaMin.X),
                    KitsScene.ArenaMin.Y + (float)random.NextDouble() * (KitsScene.ArenaMax.Y - KitsScene.ArenaMin.Y));
                o.Transform.Position = new Vector3(at, 0f);
                // Speeds spread from 1.5 to 3.5; a draw of 0.5 gives 2.5.
                o.AddComponent(new NavMeshAgent { Speed = 1.5f + (float)random.NextDouble() * 2f, Acceleration = 6f, TurningSpeed = 200f, StoppingDistance = 0.2f });
                o.AddComponent<CharacterMovement>();
            }
        });
    }

    private static void Movers(HeadlessHost host)
    {
        host.LoadScene("movers", scene =>
        {
            for (int i = 0; i < 1_000; i++)
            {
                var o = scene.CreateObject("Mover " + i);
                // Lays the objects out in rows of 40, which makes 25 rows. Object 85 lands at (5,
                // 2).
                o.Transform.Position = new Vector3(i % 40, i / 40, 0f);
                // Deals the kinds out in turn. 1,000 is 142 times 7 plus 6, so cases 0 to 5 get
                // 143 objects each and the default case gets 142.
                switch (i % 7)
                {
                    case 0: o.AddComponent(new MoveOverTime { velocity = new Vector3(0.5f, 0.2f, 0f), totalTime = 3f, pingPong = true }); break;
                    case 1: o.AddComponent(new RotateAngleOverTime { startAngle = new Vector3(0f, 0f, -20f), endAngle = new Vector3(0f, 0f, 20f), speed = 2f, local = true }); break;
                    case 2: o.AddComponent(new RotateOverTime { rotation = new Vector3(0f, 3f, 1f) }); break;
                    // The center is read from the position assigned before the switch, so that
                    // assignment has to stay ahead of this.
                    case 3: o.AddComponent(new SinusOverTime { direction = new Vector3(0f, 0.2f, 0f), center = o.Transform.Position, frequency = 2f, randomOffset = true }); break;
                    case 4: o.AddComponent(new WoogleEffect { woogleAmount = 0.1f, woogleDirection = Vector3.UnitX, woogleDirChange = 40f, woogleFrequency = 4f }); break;
                    case 5:
                        o.AddComponent(new SpriteRenderer { Sprite = new Sprite("Sprites/Kits/water") });
                        o.AddComponent(new OffsetTextureOnTime { offset = new Vector2(0.1f, 0.05f) });
                        break;
                    default:
                        // Weightless, so the hops never land: landing writes a log line, which is not what this measures.
                        o.AddComponent(new Rigidbody { UseGravity = false, Drag = 2f });
                        o.AddComponent(new BombShakeController { minJumpTime = 0.5f, maxJumpTime = 1.5f, jumpForce = 20f });
                        break;
                }
            }
        });
    }

    /// <summary>
    /// Each call builds and disposes its own host, so no scenario inherits objects from another.
    /// With print false the frames still run and only the report is skipped.
    /// </summary>
    private static void Measure(string label, Action<HeadlessHost> build, int frames, bool print = true)
    {
        using var host = new HeadlessHost(1, rethrow: false);
        build(host);
        var world = host.World;
        // These steps are left out of the statistics, which keeps scene start-up out of the median
        // and p99.
        for (int i = 0; i < 600; i++) world.Step(host.FrameSeconds);
        var stats = FrameStats.Record(world, host.FrameSeconds, frames);
        if (!print) return;
        Report.Line(label,
            $"median {stats.PercentileMicroseconds(50),7:F1} us/frame  p99 {stats.PercentileMicroseconds(99),7:F1}  " +
            $"{stats.BytesPerFrame():F2} B/frame, {stats.FramesThatAllocated()} of {frames} frames allocated");
    }

    private static void PathSearches()
    {
        var mesh = KitsScene.BuildMesh();
        var random = new Random(9);
        var points = new List<Vector2>();
        // Draws points in the arena rectangle and keeps those on the mesh until there are 2,000.
        // It ends only if the mesh covers some of that rectangle.
        while (points.Count < 2_000)
        {
            var p = new Vector2(
                KitsScene.ArenaMin.X + (float)random.NextDouble() * (KitsScene.ArenaMax.X - KitsScene.ArenaMin.X),
                KitsScene.ArenaMin.Y + (float)random.NextDouble() * (KitsScene.ArenaMax.Y - KitsScene.ArenaMin.Y));
            if (mesh.Contains(p)) points.Add(p);
        }
        // One list serves all searches, so its growth falls in the untimed pass below rather than
        // in the byte count.
        var corners = new List<Vector2>(64);
        for (int i = 0; i < 2_000; i++) mesh.FindPath(points[i], points[(i * 7 + 3) % points.Count], corners);
        const int searches = 200_000;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        int totalCorners = 0;
        // Walks the same 2,000 pairs 100 times, since adding 2,000 to i changes neither index.
        // Start and goal are never the same entry: that would need 12 * i + 5 to be a multiple of
        // 2,000, and it is odd.
        for (int i = 0; i < searches; i++)
        {
            mesh.FindPath(points[i % points.Count], points[(i * 13 + 5) % points.Count], corners);
            // Counts the corners of this path alone, which relies on FindPath replacing the list's
            // contents.
            totalCorners += corners.Count;
        }
        // The clock is read before the byte counter, as it was started after it, so neither
        // counter read is timed.
        long t1 = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        // Microseconds times 1,000 over the search count gives nanoseconds: 400,000 us in total
        // would be 2,000 ns a search.
        Report.Line($"path search on the lagoon ({mesh.PolygonCount} polygons)",
            $"{FrameStats.TicksToMicroseconds(t1 - t0) * 1000.0 / searches,7:F0} ns a search, {totalCorners / (double)searches:F1} corners a path, {bytes / (double)searches:F2} B a search");
    }
}
