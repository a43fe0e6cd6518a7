/*
 * Compares the cost of GridPairs and SweepPairs by filling a fresh headless scene with scattered
 * trigger circles for each collider count, stepping it ten times and timing both calls on the same
 * colliders.
 */
using System.Diagnostics;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Physics2D;
namespace Tidehop.Bench;
public static class PgTmp
{
    public static void Run()
    {
        foreach (int n in new[] { 100, 1000, 10000, 100 })
        {
            using var host = new HeadlessHost(1, rethrow: false);
            // The area grows with n, which keeps 10 square units per collider: 1000 circles share
            // a 100 by 100 square.
            float side = MathF.Sqrt(n * 10f);
            var random = new Random(7);
            host.LoadScene("c", scene =>
            {
                for (int i = 0; i < n; i++)
                {
                    var o = scene.CreateObject("c" + i);
                    o.Transform.Position = new System.Numerics.Vector3((float)random.NextDouble() * side, (float)random.NextDouble() * side, 0f);
                    var body = o.AddComponent<Rigidbody2D>(); body.GravityScale = 0; body.BodyType = RigidbodyType2D.Kinematic;
                    var c = o.AddComponent<CircleCollider2D>(); c.IsTrigger = true; c.Radius = 0.5f;
                }
            });
            for (int i = 0; i < 10; i++) host.World.Step(host.FrameSeconds);
            var ph = host.World.RequireService<Physics2DWorld>();
            for (int rep = 0; rep < 3; rep++)
            {
                // Calls times n stays at 2,000,000, so 100 colliders get 20,000 calls and 10,000
                // get 200.
                int iters = 2_000_000 / n;
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < iters; i++) ph.GridPairs();
                long t1 = Stopwatch.GetTimestamp();
                for (int i = 0; i < iters; i++) ph.SweepPairs();
                long t2 = Stopwatch.GetTimestamp();
                // Turns ticks into nanoseconds per call and collider; starting from a double keeps
                // the divisions from truncating.
                double f = 1e9 / Stopwatch.Frequency / iters / n;
                Console.WriteLine($"n={n} grid {(t1 - t0) * f:F1} ns/collider  sweep {(t2 - t1) * f:F1}");
            }
        }
    }
}
