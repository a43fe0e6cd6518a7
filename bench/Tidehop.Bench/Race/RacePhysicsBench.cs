using System.Diagnostics;
using System.Numerics;
using Tidehop.Engine;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics2D;

namespace Tidehop.Bench.Race;

/// <summary>
/// The 2D physics step over the race's circles against a bare sort-and-sweep of the same circles, same run.
/// The circles come from the real race on the headless host: at a few steady moments (more than a second into a
/// race) every collider taking part is copied into a world of its own with its chain of parents and its
/// children (local placements, no components), its body (kind, mass, drag, velocity), layer, radius, offset and trigger flag, and the race's
/// layer table. Each copy is then stepped through <see cref="Physics2DWorld.Step"/> alone: the dolphin and the
/// moving dangers move at the speeds they had, coins stand, begun contacts go to a counting component. Every 60
/// steps the moved bodies go back to where they were copied, so the dolphin keeps passing the same coins. After
/// every step the circles' centres and radii are copied out (untimed) and a bare sort-and-sweep over flat
/// arrays (an index order kept from step to step, insertion-sorted by the start along x, each circle against the
/// later ones that start before it ends, a distance test) is timed on them.
/// </summary>
public static class RacePhysicsBench
{
    private const int ResetEvery = 60;
    private static long Tested;

    public static void Run(int steps, int moments, int seed = 12345)
    {
        var copies = TakeMoments(moments, seed);
        Report.Heading($"2D physics step over the race's circles ({copies.Count} steady moments of the race), against a bare sort-and-sweep of them");
        foreach (var copy in copies) Report.Line($"moment at race frame {copy.Frame:N0}", copy.Mix);

        // Untimed first, with pauses, so the figures come from fully compiled code.
        var untimed = new FrameStats(3_000);
        for (int pass = 0; pass < 5; pass++)
        {
            foreach (var copy in copies) { untimed.Clear(); copy.Run(3_000, untimed, untimed); }
            Thread.Sleep(250);
        }

        int per = Math.Max(ResetEvery, steps / copies.Count);
        var step = new FrameStats(per * copies.Count);
        var bare = new FrameStats(per * copies.Count);
        long allocated = 0;
        long begins = 0;
        var oneStep = new FrameStats(per);
        var oneBare = new FrameStats(per);
        var each = new List<string>();
        foreach (var copy in copies)
        {
            Counter.Total = 0;
            oneStep.Clear();
            oneBare.Clear();
            Tested = 0;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            copy.Run(per, oneStep, oneBare);
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            step.AddAll(oneStep);
            bare.AddAll(oneBare);
            begins += Counter.Total;
            each.Add($"step {oneStep.PercentileMicroseconds(50),6:F3} us, bare {oneBare.PercentileMicroseconds(50),6:F3} us (medians), {oneStep.PercentileMicroseconds(50) / oneBare.PercentileMicroseconds(50):F2} x; {Tested / (double)per:F1} pairs tested a step");
        }
        double s = step.PercentileMicroseconds(50), b = bare.PercentileMicroseconds(50);
        double sm = step.MeanMicroseconds(), bm = bare.MeanMicroseconds();
        Report.Line("steps timed", $"{step.Count:N0} ({per:N0} a moment), {begins / (double)step.Count:F3} contact begins a step");
        Report.Line("physics step: median / p99 / mean us", $"{s:F3} / {step.PercentileMicroseconds(99):F3} / {sm:F3}");
        Report.Line("bare sort-and-sweep: median / p99 / mean us", $"{b:F3} / {bare.PercentileMicroseconds(99):F3} / {bm:F3}");
        Report.Line("p90 / p99.9 / max: step", $"{step.PercentileMicroseconds(90):F3} / {step.PercentileMicroseconds(99.9):F3} / {step.PercentileMicroseconds(100):F3}");
        Report.Line("p90 / p99.9 / max: bare", $"{bare.PercentileMicroseconds(90):F3} / {bare.PercentileMicroseconds(99.9):F3} / {bare.PercentileMicroseconds(100):F3}");
        Report.Line("step against bare: median / mean", $"{s / b:F2} / {sm / bm:F2}");
        Report.Line("bytes allocated over the timed steps", $"{allocated:N0}");
        for (int i = 0; i < copies.Count; i++) Report.Line($"  moment at race frame {copies[i].Frame:N0}", each[i]);
        foreach (var copy in copies) copy.Dispose();
    }

    /// <summary>Races with the bot and copies the circles at <paramref name="moments"/> steady moments, spread over the races.</summary>
    private static List<Copy> TakeMoments(int moments, int seed)
    {
        using var host = new HeadlessHost(seed, rethrow: false);
        var race = new GameRace(host);
        var bot = new SteeringBot(seed);
        race.WarmUp(bot, 2_000);
        race.Start();
        var copies = new List<Copy>();
        int inRace = 0;
        for (int frame = 0; copies.Count < moments && frame < 1_000_000; frame++)
        {
            if (race.Ended) { race.Start(); inRace = 0; }
            bot.Drive(host.World, race.PlayerPosition);
            host.World.Step(host.FrameSeconds);
            inRace++;
            // Every 977 frames, once the race has run a second (977: not in step with the track's blocks).
            if (frame % 977 == 976 && inRace > RaceBench.SteadyAfterFrames && !race.Ended) copies.Add(new Copy(host.World, frame + 1));
        }
        return copies;
    }

    /// <summary>The circles of one moment in a world of their own, and the flat copy the bare sweep reads.</summary>
    private sealed class Copy : IDisposable
    {
        private readonly HeadlessHost host = new(1, rethrow: false);
        private readonly Physics2DWorld physics;
        private readonly List<CircleCollider2D> circles = new();
        private readonly List<(Rigidbody2D Body, Vector3 At, Vector2 Velocity, float Rotation, float Spin)> moving = new();
        private readonly float dt;
        private float[] xs = Array.Empty<float>(), ys = Array.Empty<float>(), rs = Array.Empty<float>(), mins = Array.Empty<float>();
        private int[] order = Array.Empty<int>();
        private int stepsSinceReset;

        public int Frame { get; }
        public string Mix { get; }
        public static int Pairs; // overlaps the bare sweep found, so the work is not dropped

        public Copy(World race, int frame)
        {
            Frame = frame;
            dt = race.Clock.FixedDeltaTime;
            var source = race.RequireService<Physics2DWorld>();
            var all = race.AllOfType<CircleCollider2D>();
            var taking = new List<CircleCollider2D>();
            for (int i = 0; i < all.Count; i++)
                if (all[i] is CircleCollider2D c && c.Registered) taking.Add(c);
            taking.Sort((a, b) => a.Id.CompareTo(b.Id)); // the order they joined the physics

            host.LoadScene("physics copy", _ => { });
            physics = host.World.RequireService<Physics2DWorld>();
            physics.Gravity = source.Gravity;
            for (int a = 0; a < 32; a++)
                for (int b = a; b < 32; b++)
                    physics.IgnoreLayerCollision(a, b, source.GetIgnoreLayerCollision(a, b));

            var made = new Dictionary<Transform, SceneObject>();
            int dynamic = 0, kinematic = 0, still = 0, triggers = 0, solid = 0, depthSum = 0;
            foreach (var c in taking)
            {
                var obj = CopyChain(c.Transform, made);
                CopyChildren(c.Transform, made); // a moved body marks its children's placements stale
                var body = c.SceneObject.GetComponent<Rigidbody2D>();
                if (body != null && body.Registered && obj.GetComponent<Rigidbody2D>() == null)
                {
                    var b = (Rigidbody2D)obj.AddComponent(new Rigidbody2D
                    {
                        BodyType = body.BodyType, Mass = body.Mass, Drag = body.Drag, AngularDrag = body.AngularDrag,
                        GravityScale = body.GravityScale, Simulated = body.Simulated,
                    });
                    b.Velocity = body.Velocity;
                    b.AngularVelocity = body.AngularVelocity;
                    if (body.BodyType == RigidbodyType2D.Dynamic) dynamic++; else kinematic++;
                    if (body.Velocity != Vector2.Zero || body.AngularVelocity != 0f || body.BodyType == RigidbodyType2D.Dynamic)
                        moving.Add((b, obj.Transform.Position, body.Velocity, b.Rotation, body.AngularVelocity));
                }
                else if (c.AttachedRigidbody == null) still++;
                var copy = (CircleCollider2D)obj.AddComponent(new CircleCollider2D { Radius = c.Radius, Offset = c.Offset, IsTrigger = c.IsTrigger });
                if (obj.GetComponent<Counter>() == null) obj.AddComponent<Counter>();
                circles.Add(copy);
                if (c.IsTrigger) triggers++; else solid++;
                for (var t = c.Transform.Parent; t != null; t = t.Parent) depthSum++;
            }
            Mix = $"{circles.Count} circles: {solid} solid, {triggers} triggers; bodies {dynamic} dynamic, {kinematic} kinematic " +
                  $"({moving.Count} moving), {still} without a body; {depthSum / (double)Math.Max(1, circles.Count):F1} parents a circle";
            host.World.Step(0f); // first-frame hooks and registration
            physics.Step(host.World, dt);
        }

        private SceneObject CopyChain(Transform t, Dictionary<Transform, SceneObject> made)
        {
            if (made.TryGetValue(t, out var done)) return done;
            SceneObject obj;
            if (t.Parent == null) obj = host.Create(t.SceneObject.Name);
            else obj = new SceneObject(t.SceneObject.Name, CopyChain(t.Parent, made));
            obj.Layer = t.SceneObject.Layer;
            obj.Transform.LocalPosition = t.LocalPosition;
            obj.Transform.LocalRotation = t.LocalRotation;
            obj.Transform.LocalScale = t.LocalScale;
            made[t] = obj;
            return obj;
        }

        private void CopyChildren(Transform t, Dictionary<Transform, SceneObject> made)
        {
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                CopyChain(child, made);
                CopyChildren(child, made);
            }
        }

        /// <summary>Steps the copy; with stats, times each physics step and then the bare sweep over the same circles.</summary>
        public void Run(int steps, FrameStats? step, FrameStats? bare)
        {
            var world = host.World;
            for (int i = 0; i < steps; i++)
            {
                if (++stepsSinceReset > ResetEvery) Reset();
                long t0 = Stopwatch.GetTimestamp();
                physics.Step(world, dt);
                long t1 = Stopwatch.GetTimestamp();
                int n = Flatten();
                long t2 = Stopwatch.GetTimestamp();
                Pairs += BareSweep(n);
                long t3 = Stopwatch.GetTimestamp();
                step?.Add(t1 - t0, 0);
                bare?.Add(t3 - t2, 0);
            }
        }

        private void Reset()
        {
            stepsSinceReset = 1;
            foreach (var (body, at, velocity, rotation, spin) in moving)
            {
                body.Transform.Position = at;
                body.Velocity = velocity;
                body.AngularVelocity = spin;
                if (spin != 0f) body.Rotation = rotation;
            }
        }

        /// <summary>The circles as the step left them, into flat arrays (the first time, the order by start along x).</summary>
        private int Flatten()
        {
            int n = circles.Count;
            if (xs.Length < n)
            {
                xs = new float[n]; ys = new float[n]; rs = new float[n]; mins = new float[n];
                order = new int[n];
                for (int i = 0; i < n; i++) order[i] = i;
            }
            for (int i = 0; i < n; i++)
            {
                var c = circles[i];
                var p = c.WorldCenter;
                xs[i] = p.X;
                ys[i] = p.Y;
                rs[i] = c.WorldRadius;
            }
            return n;
        }

        /// <summary>A bare sort-and-sweep: keep the index order sorted by start along x, then sweep it.</summary>
        private int BareSweep(int n)
        {
            float[] x = xs, y = ys, r = rs, m = mins;
            int[] o = order;
            for (int i = 0; i < n; i++) m[i] = x[i] - r[i];
            for (int i = 1; i < n; i++)
            {
                int v = o[i];
                float key = m[v];
                int j = i - 1;
                while (j >= 0 && m[o[j]] > key) { o[j + 1] = o[j]; j--; }
                o[j + 1] = v;
            }
            int pairs = 0;
            for (int i = 0; i < n; i++)
            {
                int a = o[i];
                float ax = x[a], ay = y[a], ar = r[a], end = ax + ar;
                for (int k = i + 1; k < n; k++)
                {
                    int b = o[k];
                    if (m[b] > end) break;
                    Tested++;
                    float dx = ax - x[b], dy = ay - y[b], sum = ar + r[b];
                    if (dx * dx + dy * dy <= sum * sum) pairs++;
                }
            }
            return pairs;
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>Counts begun contacts in the copies.</summary>
    private sealed class Counter : Component
    {
        public static long Total;
        protected internal override void OnTriggerBegin2D(Component other) => Total++;
    }
}
