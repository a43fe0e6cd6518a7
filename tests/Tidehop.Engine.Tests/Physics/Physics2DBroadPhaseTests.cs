using System.Numerics;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics2D;

namespace Tidehop.Engine.Tests.Physics;

/// <summary>
/// The pair search must give exactly the same contacts as a plain sort-and-sweep along the wider axis: the same
/// pairs, reported in the same order and to the same side first, and solid circles pushed apart in the same order
/// (so the same final positions). Random fields with moving, added, removed, disabled, rescaled and re-layered
/// colliders, solid and trigger circles, bodies with child colliders, tied positions, a few huge circles and
/// far-parked copies; handlers that disable or destroy other colliders mid-delivery make the order matter.
/// </summary>
public class Physics2DBroadPhaseTests
{
    private const float Dt = 0.02f;

    /// <summary>What a run delivered: every report as (step, receiver, other), and a digest of it and the final positions.</summary>
    private sealed record RunResult(List<(int step, int receiver, int other)> Reports, ulong Digest);

    private sealed class Recorder : Component
    {
        public int Id;
        public Scenario? Run;

        protected internal override void OnTriggerBegin2D(Component other)
        {
            var from = other.SceneObject.GetComponent<Recorder>();
            Run!.Reports.Add((Run.Step, Id, from?.Id ?? -1));
            Run.React();
        }
    }

    private sealed class Scenario
    {
        public readonly List<(int step, int receiver, int other)> Reports = new();
        public int Step;
        private readonly HeadlessHost host;
        private readonly Random random;
        private readonly Random reactions;
        private readonly List<SceneObject> objects = new();
        private readonly float width, height;
        private readonly bool parks, rich;
        private readonly List<SceneObject> holders = new();
        private int nextId;

        /// <param name="rich">Also static holders with colliders under them (moved, turned, rescaled as a whole), two
        /// colliders on one object, and changes of offsets, trigger flags, simulation, parents and the layer table.</param>
        public Scenario(HeadlessHost host, int seed, float width, float height, bool parks, bool rich = false)
        {
            this.parks = parks;
            this.rich = rich;
            this.host = host;
            this.width = width;
            this.height = height;
            random = new Random(seed);
            reactions = new Random(seed * 31 + 7);
        }

        private float Next(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);

        public void Add()
        {
            var obj = host.Create("o" + nextId);
            obj.Layer = 8 + random.Next(3);
            int kind = random.Next(10);
            var at = new Vector2(Next(0f, width), Next(0f, height));
            bool parked = random.Next(40) == 0;
            if (parked && parks) at = new Vector2(100_000f + random.Next(20) * 100f, -50_000f); // a parked copy
            float radius = random.Next(60) == 0 ? Next(8f, 30f) : Next(0.1f, 1.6f);
            if (random.Next(12) == 0) { at = new Vector2(MathF.Round(at.X / 10f) * 10f, 5f); radius = 0.5f; } // exact ties
            obj.Transform.Position = new Vector3(at, 0f);
            bool trigger = kind < 6;
            if (kind is >= 1 and <= 3 or >= 6 and <= 8)
            {
                var body = (Rigidbody2D)obj.AddComponent(new Rigidbody2D
                {
                    GravityScale = 0f,
                    BodyType = kind is 1 or 2 ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic,
                    Mass = Next(0.5f, 3f),
                });
                body.Velocity = new Vector2(Next(-15f, 15f), Next(-15f, 15f));
                if (random.Next(12) == 0) body.Simulated = false;
            }
            obj.AddComponent(new CircleCollider2D { Radius = radius, IsTrigger = trigger, Offset = random.Next(6) == 0 ? new Vector2(Next(-1f, 1f), Next(-1f, 1f)) : Vector2.Zero });
            obj.AddComponent(new Recorder { Id = nextId++, Run = this });
            if (rich && random.Next(10) == 0)
                obj.AddComponent(new CircleCollider2D { Radius = Next(0.1f, 1.2f), IsTrigger = random.Next(2) == 0, Offset = new Vector2(Next(-1f, 1f), 0f) });
            if (rich && random.Next(4) == 0)
            {
                // Under a static holder, as the track's items sit under their block.
                if (holders.Count == 0 || random.Next(4) == 0)
                {
                    var holder = host.Create("holder" + holders.Count);
                    holder.Transform.Position = new Vector3(Next(0f, width), Next(0f, height), 0f);
                    holders.Add(holder);
                }
                obj.Transform.SetParent(holders[random.Next(holders.Count)].Transform, keepWorldPlacement: random.Next(2) == 0);
            }
            if (random.Next(8) == 0)
            {
                // A second collider on a child: moves with the parent's body, never touches its sibling.
                var child = new SceneObject("child", obj);
                child.Transform.LocalPosition = new Vector3(Next(-1f, 1f), Next(-1f, 1f), 0f);
                child.Transform.LocalScale = new Vector3(Next(0.5f, 2f), Next(0.5f, 2f), 1f);
                child.AddComponent(new CircleCollider2D { Radius = Next(0.1f, 1f), IsTrigger = random.Next(2) == 0 });
                child.AddComponent(new Recorder { Id = nextId++, Run = this });
            }
            objects.Add(obj);
        }

        /// <summary>Changes between steps: teleports, disables, re-enables, destroys, adds, rescales, re-layers.</summary>
        public void Shake()
        {
            int changes = random.Next(12);
            for (int k = 0; k < changes && objects.Count > 0; k++)
            {
                var obj = objects[random.Next(objects.Count)];
                if (obj.IsDestroyed) continue;
                var col = obj.GetComponent<CircleCollider2D>()!;
                int change = random.Next(rich ? 16 : 8);
                // Bodies coming and going and table changes make the step read every
                // collider; in the rich runs most steps go without them, so the changed ones alone are read.
                if (rich && Step % 10 != 0 && change is 2 or 3 or 4 or 13) change = 15 - change % 3;
                switch (change)
                {
                    case 8: col.Offset = new Vector2(Next(-1f, 1f), Next(-1f, 1f)); break;
                    case 9: col.IsTrigger = !col.IsTrigger; break;
                    case 10: if (obj.GetComponent<Rigidbody2D>() is { } body) body.Simulated = !body.Simulated; break;
                    case 11:
                        if (holders.Count > 0)
                        {
                            var holder = holders[random.Next(holders.Count)].Transform;
                            switch (random.Next(3))
                            {
                                case 0: holder.Position += new Vector3(Next(-2f, 2f), Next(-2f, 2f), 0f); break;
                                case 1: holder.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Next(0f, 6f)); break;
                                default: holder.LocalScale = new Vector3(Next(0.5f, 2f), Next(0.5f, 2f), 1f); break;
                            }
                        }
                        break;
                    case 12:
                        obj.Transform.SetParent(holders.Count > 0 && random.Next(2) == 0 ? holders[random.Next(holders.Count)].Transform : null, random.Next(2) == 0);
                        break;
                    case 13: host.Physics2D().IgnoreLayerCollision(8 + random.Next(3), 8 + random.Next(3), random.Next(2) == 0); break;
                    case 14: col.Radius = col.Radius; obj.Layer = obj.Layer; break; // set to what they were
                    case 15: obj.Transform.LocalPosition = obj.Transform.LocalPosition; break;
                    case 0: obj.Transform.Position = new Vector3(Next(0f, width), Next(0f, height), 0f); break;
                    case 1: col.Enabled = !col.Enabled; break;
                    case 2: obj.SetActive(!obj.ActiveSelf); break;
                    case 3: host.World.Destroy(obj); break;
                    case 4: Add(); break;
                    case 5: col.Radius = Next(0.1f, 2f); break;
                    case 6: obj.Layer = 8 + random.Next(3); break;
                    case 7: obj.Transform.LocalScale = new Vector3(Next(0.5f, 2.5f), Next(0.5f, 2.5f), 1f); break;
                }
            }
        }

        /// <summary>Now and then a report disables or destroys some other collider, so later reports of the step depend on order.</summary>
        public void React()
        {
            int roll = reactions.Next(rich ? 300 : 30);
            if (roll > 1 || objects.Count == 0) return;
            var victim = objects[reactions.Next(objects.Count)];
            if (victim.IsDestroyed) return;
            if (roll == 0) { var c = victim.GetComponent<CircleCollider2D>(); if (c != null) c.Enabled = false; }
            else host.World.Destroy(victim);
        }

        public ulong Digest()
        {
            ulong h = 14695981039346656037UL;
            void Mix(int v) { unchecked { h = (h ^ (uint)v) * 1099511628211UL; } }
            foreach (var (step, receiver, other) in Reports) { Mix(step); Mix(receiver); Mix(other); }
            foreach (var obj in objects)
            {
                if (obj.IsDestroyed) continue;
                var p = obj.Transform.Position;
                Mix(BitConverter.SingleToInt32Bits(p.X));
                Mix(BitConverter.SingleToInt32Bits(p.Y));
            }
            return h;
        }
    }

    private static RunResult Run(int seed, float width, float height, int count, int steps, int? walk = null, bool parks = true,
        bool rich = false, bool refreshAll = false)
    {
        using var host = PhysicsTestKit.NewHost();
        host.FrameSeconds = Dt;
        var physics = host.Physics2D();
        if (walk is int w) physics.SweepWalk = w;
        physics.RefreshAll = refreshAll;
        physics.IgnoreLayerCollision(8, 9);
        var run = new Scenario(host, seed, width, height, parks, rich);
        for (int i = 0; i < count; i++) run.Add();
        for (int step = 0; step < steps; step++)
        {
            run.Step = step;
            run.Shake();
            host.Step(1);
        }
        return new RunResult(run.Reports, run.Digest());
    }

    // Recorded from the sort-and-sweep the engine used before the bands (same runtime, same machine class): the
    // digest covers every report in order and every final position. A deliberate change of physics behaviour
    // re-records them.
    [Theory]
    [InlineData(1, 120f, 120f, 700, 5552842961481880487UL, 1888)]
    [InlineData(2, 2000f, 40f, 700, 12013932723686269194UL, 312)]
    [InlineData(3, 40f, 2000f, 700, 3359581449217370971UL, 752)]
    [InlineData(4, 30f, 30f, 400, 1362002215432051857UL, 2966)]
    public void Reports_and_pushes_match_the_recorded_sweep(int seed, float width, float height, int count, ulong digest, int reports)
    {
        var result = Run(seed, width, height, count, 60);
        Assert.Equal(reports, result.Reports.Count);
        Assert.Equal(digest, result.Digest);
    }

    [Theory]
    [InlineData(11, 300f, 300f, 1500, true)]
    [InlineData(12, 5000f, 60f, 1200, true)]
    [InlineData(13, 20f, 20f, 500, false)]  // crowded: many pushes, the search starts again after them
    [InlineData(14, 80f, 80f, 900, false)]
    [InlineData(16, 80f, 80f, 900, true)]
    [InlineData(15, 1f, 1f, 120, false)]    // everything in a band or two
    [InlineData(17, 60f, 3000f, 900, false)]
    public void The_bands_give_the_same_reports_in_the_same_order_as_the_plain_sweep(int seed, float width, float height, int count, bool parks)
    {
        var sweep = Run(seed, width, height, count, 80, walk: int.MaxValue, parks: parks);
        Assert.True(sweep.Reports.Count > 20, "the field should produce plenty of reports");
        foreach (int walk in new[] { 0, 2, 6 }) // bands from the start, and after a short walk
        {
            var bands = Run(seed, width, height, count, 80, walk: walk, parks: parks);
            Assert.Equal(sweep.Reports, bands.Reports);
            Assert.Equal(sweep.Digest, bands.Digest);
        }
    }

    // A step reads again only the colliders whose transform, layer or settings changed; reading every collider
    // in every step, as the step always did, must give the same reports in the same order and the same pushes.
    [Theory]
    [InlineData(21, 120f, 120f, 700)]
    [InlineData(22, 30f, 30f, 400)]    // crowded: pushes every step
    [InlineData(23, 2000f, 40f, 700)]
    [InlineData(24, 60f, 60f, 300)]
    public void Reading_only_changed_colliders_gives_what_reading_all_gives(int seed, float width, float height, int count)
    {
        var all = Run(seed, width, height, count, 80, rich: true, refreshAll: true);
        Assert.True(all.Reports.Count > 20, "the field should produce plenty of reports");
        var changed = Run(seed, width, height, count, 80, rich: true);
        Assert.Equal(all.Reports, changed.Reports);
        Assert.Equal(all.Digest, changed.Digest);
    }

    // The sweep axis comes from variances whose sums the step makes four at a time; the answer must be the one the
    // sums in sweep order give, also where the two variances stand exactly or nearly at the 1.5 ratio, far from
    // the origin, or not finite.
    [Theory]
    [InlineData(31, 0f)]
    [InlineData(32, 1000.5f)]
    [InlineData(33, 123456.7f)]
    [InlineData(34, -3e7f)]
    public void The_sweep_axis_is_the_one_the_sums_in_order_give(int seed, float origin)
    {
        var random = new Random(seed);
        int close = 0;
        for (int round = 0; round < 4000; round++)
        {
            int n = 1 + random.Next(round % 3 == 0 ? 12 : 200);
            var list = new Physics2DWorld.Entry[n];
            int kind = random.Next(6);
            for (int k = 0; k < n; k++)
            {
                float x, y;
                if (kind == 0)
                {
                    // Exactly at the ratio: x at plus or minus 2 (variance 4), y at plus or minus 3 or 0 (variance 6).
                    x = (k & 1) == 0 ? -2f : 2f;
                    y = (k % 3) switch { 0 => -3f, 1 => 3f, _ => 0f };
                    if (random.Next(2) == 0) (x, y) = (y * 2f / 3f * 1.5f, x * 1.5f);
                }
                else
                {
                    float spreadX = (float)Math.Pow(10, random.NextDouble() * 4 - 1);
                    float spreadY = kind == 1 ? spreadX * MathF.Sqrt(1.5f) * (1f + (float)(random.NextDouble() - 0.5) * 1e-5f) : (float)Math.Pow(10, random.NextDouble() * 4 - 1);
                    x = (float)(random.NextDouble() - 0.5) * spreadX;
                    y = (float)(random.NextDouble() - 0.5) * spreadY;
                }
                list[k].X = x + origin;
                list[k].Y = y + origin * 0.25f;
            }
            if (kind == 5) list[random.Next(n)].Y = random.Next(3) switch { 0 => float.NaN, 1 => float.PositiveInfinity, _ => float.MaxValue };
            for (int axis = 0; axis < 2; axis++)
            {
                int inOrder = Physics2DWorld.WiderAxisInOrder(list, axis);
                Assert.Equal(inOrder, Physics2DWorld.WiderAxis(list, axis));
                if (kind <= 1) close++;
            }
        }
        Assert.True(close > 1000);
    }
}
