using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics;

namespace Tidehop.Engine.Physics2D;

/// <summary>
/// The 2D physics of a world. In every fixed step it integrates the bodies (semi-implicit Euler with linear
/// drag), writes their transforms, finds overlapping circles, pushes solid circles apart and reports each trigger
/// contact once, when it begins, inside the same step.
/// </summary>
/// <remarks>
/// A pair takes part only when at least one side has a simulated body and the layer table lets the two layers
/// interact, so thousands of static colliders (coins, obstacles) cost no pair tests among themselves.
/// <para>
/// Order: the colliders are kept sorted along whichever axis they are spread wider on (the order is kept from
/// step to step, so re-sorting is nearly linear), and pairs are taken in that order: each collider, in turn, with
/// the later ones whose extent along the axis starts before its own ends – a sort-and-sweep. That order decides
/// which pairs report first and to which side, and in which order solid circles are pushed apart.
/// </para>
/// <para>
/// Search: the sweep alone would test every collider against the whole band across the field, so instead each
/// step files the colliders in a hashed uniform grid (cells four radii wide, so a circle's neighbours lie in about
/// four cells) and each collider asks only the cells around it, then takes what it found in sweep order: the
/// same pairs in the same order for a cost per collider that stays flat as the field grows at the same density.
/// Circles much larger than the typical one are kept in a short list every collider checks; a push that moves a
/// circle widens the later searches by that distance. All collider data the search reads lives in one array of
/// proxies in sweep order. Steady-state steps allocate nothing.
/// </para>
/// </remarks>
public sealed class Physics2DWorld : PhysicsWorld<Rigidbody2D, CircleCollider2D>
{
    // A circle this many times the mean radius or more goes to the list of large circles instead of the grid.
    private const float LargeRadiusFactor = 4f;

    /// <summary>What the pair search reads of a collider, kept in sweep order.</summary>
    private struct Proxy
    {
        public CircleCollider2D Collider;
        public Rigidbody2D? Body;
        public float X, Y, Radius;
        public float Min, Max;       // extent along the sweep axis
        public float GridX, GridY;   // where the grid filed it this step
        public uint Ignored, Bit;    // layers this one ignores, and its own layer's bit
        public bool Participates, Trigger, InGrid;
    }

    private Proxy[] proxies = new Proxy[64];
    private Proxy[] spare = new Proxy[64];
    private int[] order = new int[64];
    private int count;
    private readonly Comparison<int> byMin;
    private int sweepAxis; // 0 = x, 1 = y
    private bool resortNeeded = true;
    private bool keysUnordered; // a NaN extent: the sorted order is not monotone, so only the plain sweep is exact

    // The grid: bucket b holds items[bucketStart[b] .. bucketStart[b + 1]), ranks ascending.
    private int[] bucketStart = new int[65];
    private int[] bucketSeen = new int[64];
    private int[] items = new int[64];
    private int bucketMask = 63;
    private int query;
    private int[] large = new int[16];
    private int largeCount, gridCount;
    private double cellsPerUnit;
    private float smallReach;   // the largest radius filed in the grid
    private float slack;        // how far pushes have moved any filed circle from where it was filed
    private int[] found = new int[64];
    private int foundCount;

    public Physics2DWorld() : base(World.ContactKind.TriggerBegin2D) { byMin = CompareMin; }

    /// <summary>Gravity acceleration applied to dynamic bodies (scaled by their gravity scale).</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Takes the pairs with the plain sweep instead of the grid (the reference the grid is checked against).</summary>
    internal bool UseSweep { get; set; }

    private protected override void OnColliderListed(CircleCollider2D collider)
    {
        if (count == proxies.Length) Grow();
        proxies[count] = new Proxy
        {
            Collider = collider, X = collider.Center.X, Y = collider.Center.Y, Radius = collider.ScaledRadius,
        };
        collider.Rank = count++;
        resortNeeded = true;
    }

    private protected override void OnColliderUnregistered(CircleCollider2D collider) => collider.Participates = false;

    private void Grow()
    {
        Array.Resize(ref proxies, proxies.Length * 2);
        spare = new Proxy[proxies.Length];
        order = new int[proxies.Length];
    }

    /// <summary>Drops the proxies of colliders the shared compaction took out of the list, keeping the order of the rest.</summary>
    private void CompactProxies()
    {
        if (count == colliders.Count) return;
        int w = 0;
        for (int k = 0; k < count; k++)
        {
            var c = proxies[k].Collider;
            if (!c.InList) { c.Rank = -1; continue; }
            if (w != k) proxies[w] = proxies[k];
            c.Rank = w++;
        }
        Array.Clear(proxies, w, count - w);
        count = w;
    }

    // ---- the step ------------------------------------------------------------------------------------------

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds: integration, contacts, trigger reports.</summary>
    public override void Step(World world, float dt)
    {
        Compact();
        CompactProxies();
        Integrate(dt);
        UpdateColliders();
        SortProxies();
        if (UseSweep || keysUnordered) SweepPairs();
        else GridPairs();
        DeliverContacts(world);
    }

    private void Integrate(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.Registered) continue;
            if (!b.Simulated || b.BodyType == RigidbodyType2D.Static)
            {
                b.AccumulatedForce = Vector2.Zero;
                continue;
            }
            var v = b.Velocity;
            float av = b.AngularVelocity;
            if (b.BodyType == RigidbodyType2D.Dynamic)
            {
                v += (Gravity * b.GravityScale + b.AccumulatedForce / b.Mass) * dt;
                v *= 1f / (1f + b.Drag * dt);
                av *= 1f / (1f + b.AngularDrag * dt);
                b.Velocity = v;
                b.AngularVelocity = av;
            }
            b.AccumulatedForce = Vector2.Zero;
            if (v != Vector2.Zero)
            {
                var t = b.Transform;
                var p = t.Position;
                t.Position = new Vector3(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);
            }
            if (av != 0f) b.Rotation += av * dt;
        }
    }


    private void UpdateColliders()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            ref var p = ref proxies[c.Rank];
            if (!c.Registered) { c.Participates = false; p.Participates = false; continue; }
            RefreshBody(c);
            c.Participates = c.Body == null || c.Body.Simulated;
            var t = c.Transform;
            var off = c.Offset;
            var center = off == Vector2.Zero ? t.Position : t.TransformPoint(new Vector3(off.X, off.Y, 0f));
            var scale = t.LossyScale;
            c.Center = new Vector2(center.X, center.Y);
            c.ScaledRadius = MathF.Abs(c.Radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            int layer = c.SceneObject.Layer;
            p.Body = c.Body;
            p.X = center.X;
            p.Y = center.Y;
            p.Radius = c.ScaledRadius;
            p.Participates = c.Participates;
            p.Trigger = c.IsTrigger;
            p.Ignored = LayerCollisions.IgnoredBy(layer);
            p.Bit = 1u << layer;
        }
    }

    private void SortProxies()
    {
        // Sweep along the axis the colliders are spread wider on.
        int n = count;
        if (n == 0) return;
        double sx = 0, sxx = 0, sy = 0, syy = 0;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref proxies[i];
            sx += p.X; sxx += (double)p.X * p.X;
            sy += p.Y; syy += (double)p.Y * p.Y;
        }
        double varX = sxx / n - (sx / n) * (sx / n);
        double varY = syy / n - (sy / n) * (sy / n);
        int axis = sweepAxis;
        if (axis == 0 && varY > varX * 1.5) axis = 1;
        else if (axis == 1 && varX > varY * 1.5) axis = 0;
        if (axis != sweepAxis) { sweepAxis = axis; resortNeeded = true; }

        bool unordered = false;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref proxies[i];
            float mid = axis == 0 ? p.X : p.Y;
            p.Min = mid - p.Radius;
            p.Max = mid + p.Radius;
            unordered |= float.IsNaN(p.Min);
        }
        keysUnordered = unordered;

        if (resortNeeded)
        {
            // Sorting the ranks by the same comparison gives the same order as sorting the colliders themselves.
            for (int i = 0; i < n; i++) order[i] = i;
            order.AsSpan(0, n).Sort(byMin);
            for (int i = 0; i < n; i++)
            {
                spare[i] = proxies[order[i]];
                spare[i].Collider.Rank = i;
            }
            (proxies, spare) = (spare, proxies);
            Array.Clear(spare, 0, n);
            resortNeeded = false;
            return;
        }
        // Insertion sort: the order changes little from step to step.
        for (int i = 1; i < n; i++)
        {
            float key = proxies[i].Min;
            int j = i - 1;
            if (proxies[j].Min <= key) continue;
            var moving = proxies[i];
            while (j >= 0 && proxies[j].Min > key)
            {
                proxies[j + 1] = proxies[j];
                proxies[j + 1].Collider.Rank = j + 1;
                j--;
            }
            proxies[j + 1] = moving;
            moving.Collider.Rank = j + 1;
        }
    }

    private int CompareMin(int a, int b) => proxies[a].Min.CompareTo(proxies[b].Min);

    /// <summary>The plain sweep: each collider against every later one whose extent starts before its own ends.</summary>
    private void SweepPairs()
    {
        int n = count;
        for (int i = 0; i < n; i++)
        {
            if (!proxies[i].Participates) continue;
            float aMax = proxies[i].Max;
            for (int j = i + 1; j < n; j++)
            {
                if (proxies[j].Min > aMax) break;
                TestPair(i, j);
            }
        }
    }

    /// <summary>
    /// The same pairs as <see cref="SweepPairs"/>, in the same order: each collider takes the later colliders the
    /// grid finds near it, in sweep order. When a push moves the collider itself, it searches again from where
    /// it got to, since its neighbours changed.
    /// </summary>
    private void GridPairs()
    {
        BuildGrid();
        int n = count;
        for (int i = 0; i < n; i++)
        {
            if (!proxies[i].Participates) continue;
            float aMax = proxies[i].Max;
            int after = i;
            bool again = true;
            while (again)
            {
                again = false;
                Gather(i, after);
                for (int t = 0; t < foundCount; t++)
                {
                    int j = found[t];
                    if (proxies[j].Min > aMax) break;
                    if (TestPair(i, j)) { after = j; again = true; break; }
                }
            }
        }
    }

    /// <summary>Files each taking-part circle of typical size in its grid cell, and the large ones in their own list.</summary>
    private void BuildGrid()
    {
        int n = count;
        slack = 0f;
        double sum = 0;
        int taking = 0;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref proxies[i];
            p.InGrid = false;
            if (!p.Participates || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Radius)) continue;
            sum += p.Radius;
            taking++;
        }
        float limit = taking > 0 ? (float)(sum / taking) * LargeRadiusFactor : 0f;
        float reach = 0f;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref proxies[i];
            if (!p.Participates || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Radius)) continue;
            if (p.Radius <= limit) { p.InGrid = true; reach = MathF.Max(reach, p.Radius); }
        }
        smallReach = reach;
        cellsPerUnit = 1.0 / Math.Max(4.0 * reach, 1e-3);

        int buckets = 64;
        while (buckets < taking * 2) buckets *= 2;
        if (bucketSeen.Length < buckets)
        {
            bucketSeen = new int[buckets];
            bucketStart = new int[buckets + 1];
            query = 0;
        }
        bucketMask = buckets - 1;
        if (items.Length < n) items = new int[Math.Max(n, items.Length * 2)];
        if (large.Length < n) large = new int[Math.Max(n, large.Length * 2)];
        Array.Clear(bucketStart, 0, buckets + 1);

        // Count per bucket, turn the counts into ends, then fill backwards so each bucket lists ranks ascending.
        largeCount = 0;
        gridCount = 0;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref proxies[i];
            if (p.InGrid)
            {
                bucketStart[Bucket(Cell(p.X), Cell(p.Y))]++;
                p.GridX = p.X;
                p.GridY = p.Y;
                gridCount++;
            }
            else if (p.Participates) large[largeCount++] = i;
        }
        for (int b = 1; b <= buckets; b++) bucketStart[b] += bucketStart[b - 1];
        for (int i = n - 1; i >= 0; i--)
        {
            ref var p = ref proxies[i];
            if (p.InGrid) items[--bucketStart[Bucket(Cell(p.X), Cell(p.Y))]] = i;
        }
    }

    private int Cell(float v) => (int)Math.Clamp(Math.Floor(v * cellsPerUnit), -1e9, 1e9);

    private int Bucket(int x, int y)
    {
        uint h = unchecked((uint)x * 0x9E3779B1u ^ (uint)y * 0x85EBCA77u);
        return (int)((h ^ (h >> 15)) & (uint)bucketMask);
    }

    /// <summary>Lists, in sweep order, the colliders after <paramref name="after"/> that may touch collider <paramref name="i"/>.</summary>
    private void Gather(int i, int after)
    {
        foundCount = 0;
        ref var a = ref proxies[i];
        // Wide enough for any filed circle (moved by pushes at most by the slack), with room for rounding.
        float reach = a.Radius + smallReach + slack;
        reach += 1e-5f * (reach + MathF.Abs(a.X) + MathF.Abs(a.Y));
        double x0 = Math.Floor((a.X - reach) * cellsPerUnit), x1 = Math.Floor((a.X + reach) * cellsPerUnit);
        double y0 = Math.Floor((a.Y - reach) * cellsPerUnit), y1 = Math.Floor((a.Y + reach) * cellsPerUnit);
        double cells = (x1 - x0 + 1) * (y1 - y0 + 1);
        if (!(cells <= gridCount) || !float.IsFinite(reach))
        {
            // Cheaper (or only possible) to look at every filed circle.
            for (int j = after + 1; j < count; j++) if (proxies[j].InGrid) Add(j);
        }
        else
        {
            if (++query == int.MaxValue) { Array.Clear(bucketSeen); query = 1; }
            int cx0 = Cell(a.X - reach), cx1 = Cell(a.X + reach), cy0 = Cell(a.Y - reach), cy1 = Cell(a.Y + reach);
            for (int cy = cy0; cy <= cy1; cy++)
                for (int cx = cx0; cx <= cx1; cx++)
                {
                    int b = Bucket(cx, cy);
                    if (bucketSeen[b] == query) continue; // two cells sharing a bucket
                    bucketSeen[b] = query;
                    for (int t = bucketStart[b], end = bucketStart[b + 1]; t < end; t++)
                        if (items[t] > after) Add(items[t]);
                }
        }
        for (int t = 0; t < largeCount; t++) if (large[t] > after) Add(large[t]);
        if (foundCount > 1) found.AsSpan(0, foundCount).Sort();
    }

    private void Add(int j)
    {
        if (foundCount == found.Length) Array.Resize(ref found, found.Length * 2);
        found[foundCount++] = j;
    }

    /// <summary>Tests one pair in sweep order and reports or separates it; true when that moved collider <paramref name="i"/>.</summary>
    private bool TestPair(int i, int j)
    {
        ref var a = ref proxies[i];
        ref var b = ref proxies[j];
        if (!b.Participates) return false;
        if (a.Body == null && b.Body == null) return false;
        if (a.Body != null && a.Body == b.Body) return false;
        float ra = a.Radius, rb = b.Radius;
        float other = sweepAxis == 0 ? a.Y - b.Y : a.X - b.X;
        if (MathF.Abs(other) > ra + rb) return false;
        if ((a.Ignored & b.Bit) != 0) return false;
        var d = new Vector2(a.X, a.Y) - new Vector2(b.X, b.Y);
        float sum = ra + rb;
        float distSq = d.LengthSquared();
        if (distSq > sum * sum) return false;
        if (a.Trigger || b.Trigger) { NoteContact(a.Collider, b.Collider); return false; }
        return Separate(ref a, ref b, d, distSq, sum);
    }

    /// <summary>Pushes two solid circles apart along the line between their centres and stops their approach; true when the first moved.</summary>
    private bool Separate(ref Proxy a, ref Proxy b, Vector2 d, float distSq, float sum)
    {
        var ba = a.Body != null && a.Body.BodyType == RigidbodyType2D.Dynamic ? a.Body : null;
        var bb = b.Body != null && b.Body.BodyType == RigidbodyType2D.Dynamic ? b.Body : null;
        if (ba == null && bb == null) return false;
        float dist = MathF.Sqrt(distSq);
        var normal = dist > 1e-6f ? d / dist : Vector2.UnitY;
        float depth = sum - dist;
        float wa = ba != null ? 1f / ba.Mass : 0f, wb = bb != null ? 1f / bb.Mass : 0f;
        float total = wa + wb;
        var relative = (ba?.Velocity ?? Vector2.Zero) - (bb?.Velocity ?? Vector2.Zero);
        float approach = Vector2.Dot(relative, normal);
        if (ba != null)
        {
            var move = normal * (depth * wa / total);
            ba.Position += move;
            Move(ref a, a.Collider.Center + move);
            if (approach < 0f) ba.Velocity -= normal * (approach * wa / total);
        }
        if (bb != null)
        {
            var move = normal * (depth * wb / total);
            bb.Position -= move;
            Move(ref b, b.Collider.Center - move);
            if (approach < 0f) bb.Velocity += normal * (approach * wb / total);
        }
        return ba != null;
    }

    private void Move(ref Proxy p, Vector2 to)
    {
        p.Collider.Center = to;
        p.X = to.X;
        p.Y = to.Y;
        if (p.InGrid) slack = MathF.Max(slack, Vector2.Distance(to, new Vector2(p.GridX, p.GridY)));
    }
}
