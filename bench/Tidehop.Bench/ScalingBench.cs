using System.Diagnostics;
using System.Numerics;
using Tidehop.Engine;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics2D;

namespace Tidehop.Bench;

/// <summary>
/// Frame cost as the object count grows: N active objects each with a frame hook, and N circle colliders on moving
/// bodies passing through each other (constant density, so the contacts per object stay alike). Prints the cost
/// per object, so growth beyond linear shows.
/// </summary>
public static class ScalingBench
{
    private static readonly int[] Counts = { 100, 1_000, 10_000 };
    private static readonly Dictionary<int, double> colliderNsPerObject = new();

    public static void Run()
    {
        // Quiet passes first, with pauses (the runtime compiles hot code fully only after a spell without new
        // code), so every figure below comes from compiled (tiered-up) code.
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (int n in Counts)
            {
                Measure(n, FrameHooks, 300, print: false);
                Measure(n, Colliders, 100, print: false);
                Measure(n, Colliders, 100, print: false, sweep: true);
            }
            Thread.Sleep(300);
        }
        Report.Heading("Scaling: N objects, each with a frame hook (OnUpdate), against a bare loop of the same virtual calls");
        MeasureEmptyFrame(20_000);
        foreach (int n in Counts) MeasureHooks(n, n >= 10_000 ? 600 : 3_000);
        Report.Heading("Scaling: N circle colliders (trigger) on moving bodies, with a fixed-step mover each");
        colliderNsPerObject.Clear();
        foreach (int n in Counts) Measure(n, Colliders, n >= 10_000 ? 300 : 1_500);
        double lo = colliderNsPerObject.Values.Min(), hi = colliderNsPerObject.Values.Max();
        Report.Line("cost per collider, largest against smallest", $"{hi / lo:F2} (flat within 30 % reads 1.30 or less)");
        Report.Heading("The same colliders with the pairs taken by the plain sort-and-sweep (same order, same run)");
        foreach (int n in Counts) Measure(n, Colliders, n >= 10_000 ? 300 : 1_500, sweep: true, record: false);
    }

    private static void FrameHooks(HeadlessHost host, int n)
    {
        host.LoadScene("hooks", scene =>
        {
            for (int i = 0; i < n; i++) scene.CreateObject("o" + i).AddComponent<Drifter>();
        });
    }

    private static void Colliders(HeadlessHost host, int n)
    {
        float side = MathF.Sqrt(n * 10f);
        var random = new Random(7);
        host.LoadScene("colliders", scene =>
        {
            for (int i = 0; i < n; i++)
            {
                var o = scene.CreateObject("c" + i);
                o.Transform.Position = new Vector3((float)random.NextDouble() * side, (float)random.NextDouble() * side, 0f);
                var body = o.AddComponent<Rigidbody2D>();
                body.GravityScale = 0f;
                body.BodyType = RigidbodyType2D.Kinematic;
                float angle = (float)(random.NextDouble() * Math.PI * 2);
                body.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 3f;
                var collider = o.AddComponent<CircleCollider2D>();
                collider.IsTrigger = true;
                collider.Radius = 0.5f;
                o.AddComponent<BoxWrap>().side = side;
                o.AddComponent<ContactCounter>();
            }
        });
    }

    /// <summary>
    /// The world's frames with N hooked objects, then (same world, same run) a bare loop that makes the same
    /// virtual call on the same components, frame by frame: their ratio is what the engine's frame costs on top.
    /// </summary>
    private static void MeasureHooks(int n, int frames)
    {
        using var host = new HeadlessHost(1, rethrow: false);
        FrameHooks(host, n);
        var world = host.World;
        for (int i = 0; i < 120; i++) world.Step(host.FrameSeconds);
        var hooked = new List<Component>(n);
        var all = world.AllOfType<Drifter>();
        for (int i = 0; i < all.Count; i++) hooked.Add(all[i]);
        var engine = new FrameStats(frames);
        var bare = new FrameStats(frames);
        for (int round = 0; round < 2; round++) // the first round warms the bare loop up
        {
            engine.Clear();
            bare.Clear();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                world.Step(host.FrameSeconds);
                long t1 = Stopwatch.GetTimestamp();
                for (int k = 0; k < hooked.Count; k++) hooked[k].OnUpdate();
                long t2 = Stopwatch.GetTimestamp();
                engine.Add(t1 - t0, 0);
                bare.Add(t2 - t1, 0);
            }
        }
        double e = engine.PercentileMicroseconds(50), b = bare.PercentileMicroseconds(50);
        Report.Line($"N = {n,6:N0}",
            $"median {e,9:F2} us/frame  p99 {engine.PercentileMicroseconds(99),9:F1}  {e * 1000.0 / n,7:F1} ns/object  " +
            $"bare loop {b,8:F2} us  engine/bare {e / b:F2}");
    }

    /// <summary>The frame of a world with no objects: what every frame costs before any hook runs.</summary>
    private static void MeasureEmptyFrame(int frames)
    {
        using var host = new HeadlessHost(1, rethrow: false);
        host.LoadScene("empty", _ => { });
        var world = host.World;
        for (int i = 0; i < 2_000; i++) world.Step(host.FrameSeconds);
        var stats = FrameStats.Record(world, host.FrameSeconds, frames);
        Report.Line("no objects (the frame's fixed cost)",
            $"median {stats.PercentileMicroseconds(50) * 1000.0,7:F0} ns/frame  p99 {stats.PercentileMicroseconds(99) * 1000.0,7:F0} ns  {stats.BytesPerFrame():F1} B/frame");
    }

    private static void Measure(int n, Action<HeadlessHost, int> build, int frames, bool print = true, bool sweep = false, bool record = true)
    {
        using var host = new HeadlessHost(1, rethrow: false);
        build(host, n);
        var world = host.World;
        var physics = world.GetService<Physics2DWorld>();
        if (physics != null && sweep) physics.SweepWalk = int.MaxValue;
        for (int i = 0; i < 120; i++) world.Step(host.FrameSeconds);
        ContactCounter.Total = 0;
        var stats = FrameStats.Record(world, host.FrameSeconds, frames);
        if (!print) return;
        double median = stats.PercentileMicroseconds(50);
        string contacts = ContactCounter.Total > 0 ? $", {ContactCounter.Total / (double)frames:F1} contact begins/frame" : "";
        Report.Line($"N = {n,6:N0}",
            $"median {median,9:F1} us/frame  p99 {stats.PercentileMicroseconds(99),9:F1}  " +
            $"{median * 1000.0 / n,7:F1} ns/object  {stats.BytesPerFrame():F1} B/frame{contacts}");
        if (record) colliderNsPerObject[n] = median * 1000.0 / n;
    }

    /// <summary>A frame hook with a little work: moves its object along a circle.</summary>
    private sealed class Drifter : Component
    {
        private float phase;

        protected internal override void OnUpdate()
        {
            phase += Clock.DeltaTime;
            Transform.LocalPosition = new Vector3(MathF.Cos(phase), MathF.Sin(phase), 0f);
        }
    }

    /// <summary>Keeps a body inside the box by wrapping it to the other side.</summary>
    private sealed class BoxWrap : Component
    {
        public float side;

        protected internal override void OnFixedUpdate()
        {
            var p = Transform.Position;
            if (p.X >= 0f && p.X <= side && p.Y >= 0f && p.Y <= side) return;
            p.X = p.X < 0f ? p.X + side : p.X > side ? p.X - side : p.X;
            p.Y = p.Y < 0f ? p.Y + side : p.Y > side ? p.Y - side : p.Y;
            Transform.Position = p;
        }
    }

    private sealed class ContactCounter : Component
    {
        public static long Total;
        protected internal override void OnTriggerBegin2D(Component other) => Total++;
    }
}
