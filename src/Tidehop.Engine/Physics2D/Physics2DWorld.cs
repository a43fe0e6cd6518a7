using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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
/// the later ones whose extent along the axis starts before its own ends, as a sort-and-sweep takes them. That
/// order decides which contacts report first and to which side, and in which order solid circles are pushed apart.
/// </para>
/// <para>
/// Search: the sweep alone tests each collider against everything in the strip of its extent across the whole
/// field, some √N colliders at a constant density. The walk reads a compact copy of the starts along the axis and
/// the centres across it, 64 places at a time, so only circles near enough across reach the pair test; a
/// collider with more than that ahead asks the bands: strips along the sweep axis, four typical radii wide, each
/// listing its circles in sweep order, filed the first time one is needed in a step. The collider reads the two or three bands around
/// it from where it left them and takes what they hold in sweep order, after the last place it walked: the same
/// pairs in the same order, at a cost per collider that stays flat as the field grows at the same density.
/// Circles much larger than the mean go to a short list every collider reads the same way; a push that moves a
/// circle widens the later searches by that distance; a NaN position falls back to the plain sweep. The search
/// reads one array of plain values kept in sweep order, refilled every step from the colliders in the order they
/// joined. Steady-state steps allocate nothing.
/// </para>
/// </remarks>
public sealed class Physics2DWorld : PhysicsWorld<Rigidbody2D, CircleCollider2D>
{
    // A circle more than this many times the mean radius goes to the list of large circles instead of a band.
    private const float LargeRadiusFactor = 4f;

    /// <summary>What the pair search reads of a collider, in sweep order: 32 bytes, two to a cache line.</summary>
    private struct Entry
    {
        public float X, Y, Radius;
        public float Min, Max;       // extent along the sweep axis
        public uint Ignored;
        public int BodyId;
        public byte Layer;
        public bool Participates, Trigger, InBand; // InBand: filed in a band this step
    }

    /// <summary>What only a push or the filing reads, beside the entry at the same place.</summary>
    private struct Filing
    {
        public int Band;
        public float X, Y;           // where the bands filed it this step
    }

    private int lastPairId; // the last number given to a body (see PairIdOf)

    // Each listed collider has a slot (its index in the collider list) and a place in the sweep order; the
    // entries are kept in sweep order from step to step, refilled through the slots' places.
    private int count;
    private CircleCollider2D[] slotCollider = new CircleCollider2D[64];
    private int[] placeOfSlot = new int[64];
    private Entry[] entries = new Entry[64];
    private int[] sortSlot = new int[64];    // slot at each place
    private Filing[] filing = new Filing[64];
    private Entry[] spareEntries = new Entry[64];
    private int[] spareSlot = new int[64];
    private int[] order = new int[64];
    private readonly Comparison<int> byMin;
    private int sweepAxis; // 0 = x, 1 = y
    private bool resortNeeded = true;
    private enum FarWalkers { Few, Some, Most }
    private FarWalkers farWalkers; // how many colliders had more ahead than the walk, last step
    private bool keysUnordered; // a NaN extent: the order is not monotone, so only the plain sweep is exact
    private double radiusSum;
    private int radiusCount;

    // The bands: band slot b holds items[bucketStart[b] .. bucketStart[b + 1]), places in sweep order ascending.
    private int[] bucketStart = new int[65];
    private int[] bucketSeen = new int[64];
    private int[] items = new int[64];
    private int bucketMask = 63;
    private bool dense;
    private int band0, bucketCount, largeCursor;
    private int[] cursor = new int[65];
    private int query;
    private int[] large = new int[64];
    private int largeCount, bandedCount;
    private float bandsPerUnit;
    private float smallReach, largeLimit;   // the largest radius filed in a band, and the limit for filing
    private float slack;        // how far pushes have moved any filed circle from where it was filed
    private int[] found = new int[64];

    // The walk's own copy of the start along the sweep axis and the centre across it, in sweep order (padded for
    // whole vectors), and the largest radius of a taking-part circle (NaN when one is not a number).
    private const int Pad = 64;
    private float[] walkMin = new float[64 + Pad];
    private float[] walkAcross = new float[64 + Pad];
    private float widest;
    private int foundCount;

    public Physics2DWorld() : base(World.ContactKind.TriggerBegin2D) { byMin = CompareMin; }

    /// <summary>Gravity acceleration applied to dynamic bodies (scaled by their gravity scale).</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>
    /// Places the sweep walks itself before a collider asks the bands for the rest (0: the bands from the start;
    /// <see cref="int.MaxValue"/>: the plain sweep, which the bands are checked against).
    /// </summary>
    internal int SweepWalk { get; set; } = 64;

    private protected override void OnColliderListed(CircleCollider2D collider)
    {
        if (count == entries.Length)
        {
            int size = count * 2;
            Array.Resize(ref slotCollider, size);
            Array.Resize(ref placeOfSlot, size);
            Array.Resize(ref entries, size);
            Array.Resize(ref sortSlot, size);
            filing = new Filing[size];
            spareEntries = new Entry[size];
            spareSlot = new int[size];
            order = new int[size];
        }
        // Joins at the end of both orders, as it joins the end of the list; the next step sorts it in.
        entries[count] = new Entry { X = collider.Center.X, Y = collider.Center.Y, Radius = collider.ScaledRadius };
        slotCollider[count] = collider;
        sortSlot[count] = count;
        placeOfSlot[count] = count;
        count++;
        resortNeeded = true;
    }

    private protected override void OnColliderUnregistered(CircleCollider2D collider) => collider.Participates = false;

    /// <summary>Drops the proxies of colliders the shared compaction took out of the list, keeping both orders of the rest.</summary>
    private void CompactProxies()
    {
        if (count == colliders.Count) return;
        var remap = order; // free outside the sort
        int w = 0;
        for (int s = 0; s < count; s++)
        {
            if (!slotCollider[s].InList) { remap[s] = -1; continue; }
            remap[s] = w;
            if (w != s) slotCollider[w] = slotCollider[s];
            w++;
        }
        Array.Clear(slotCollider, w, count - w);
        int r = 0;
        for (int k = 0; k < count; k++)
        {
            int slot = remap[sortSlot[k]];
            if (slot < 0) continue;
            if (r != k) entries[r] = entries[k];
            sortSlot[r] = slot;
            placeOfSlot[slot] = r;
            r++;
        }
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
        FindPairs();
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


    /// <summary>The body's number in this world's pair search, given when the search first meets it.</summary>
    private int PairIdOf(Rigidbody2D body)
    {
        if (body.PairId == 0) body.PairId = ++lastPairId;
        return body.PairId;
    }

    private void UpdateColliders()
    {
        double sum = 0;
        int taking = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            ref var p = ref entries[placeOfSlot[i]];
            p.InBand = false;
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
            p.BodyId = c.Body == null ? 0 : PairIdOf(c.Body);
            p.X = center.X;
            p.Y = center.Y;
            p.Radius = c.ScaledRadius;
            p.Participates = c.Participates;
            p.Trigger = c.IsTrigger;
            p.Ignored = LayerCollisions.IgnoredBy(layer);
            p.Layer = (byte)(layer & 31); // a shift by the layer uses these bits only
            if (p.Participates && float.IsFinite(p.Radius)) { sum += p.Radius; taking++; }
        }
        radiusSum = sum;
        radiusCount = taking;
    }

    private void SortProxies()
    {
        // Sweep along the axis the colliders are spread wider on (summed in sweep order, as the sweep always did).
        int n = count;
        if (n == 0) return;
        double sx = 0, sxx = 0, sy = 0, syy = 0;
        for (int k = 0; k < n; k++)
        {
            ref var e = ref entries[k];
            sx += e.X; sxx += (double)e.X * e.X;
            sy += e.Y; syy += (double)e.Y * e.Y;
        }
        double varX = sxx / n - (sx / n) * (sx / n);
        double varY = syy / n - (sy / n) * (sy / n);
        int axis = sweepAxis;
        if (axis == 0 && varY > varX * 1.5) axis = 1;
        else if (axis == 1 && varX > varY * 1.5) axis = 0;
        if (axis != sweepAxis) { sweepAxis = axis; resortNeeded = true; }

        // Extents along the axis, the largest radius of typical size (what the bands are cut for) and the largest.
        float limit = radiusCount > 0 ? (float)(radiusSum / radiusCount) * LargeRadiusFactor : 0f;
        float reach = 0f, most = 0f;
        bool unordered = false, oddRadius = false;
        if (walkMin.Length < n + Pad)
        {
            walkMin = new float[entries.Length + Pad];
            walkAcross = new float[entries.Length + Pad];
        }
        for (int k = 0; k < n; k++)
        {
            ref var e = ref entries[k];
            float mid = axis == 0 ? e.X : e.Y;
            e.Min = mid - e.Radius;
            e.Max = mid + e.Radius;
            walkMin[k] = e.Min;
            walkAcross[k] = axis == 0 ? e.Y : e.X;
            unordered |= float.IsNaN(e.Min);
            if (!e.Participates) continue;
            if (e.Radius <= limit && e.Radius > reach) reach = e.Radius;
            if (e.Radius > most) most = e.Radius;
            oddRadius |= float.IsNaN(e.Radius);
        }
        keysUnordered = unordered;
        largeLimit = limit;
        smallReach = reach;
        widest = oddRadius ? float.NaN : most;

        if (resortNeeded)
        {
            // Sorting places by the same comparison gives the same order as sorting the colliders themselves.
            for (int k = 0; k < n; k++) order[k] = k;
            order.AsSpan(0, n).Sort(byMin);
            for (int k = 0; k < n; k++)
            {
                spareEntries[k] = entries[order[k]];
                spareSlot[k] = sortSlot[order[k]];
                placeOfSlot[spareSlot[k]] = k;
            }
            (entries, spareEntries) = (spareEntries, entries);
            (sortSlot, spareSlot) = (spareSlot, sortSlot);
            resortNeeded = false;
            for (int k = 0; k < n; k++)
            {
                ref var e = ref entries[k];
                walkMin[k] = e.Min;
                walkAcross[k] = axis == 0 ? e.Y : e.X;
            }
        }
        else InsertionSort(n);
    }

    private void InsertionSort(int n)
    {
        // Insertion sort: the order changes little from step to step. The keys are read from the walk's copy.
        float[] mins = walkMin, acrosses = walkAcross;
        for (int i = 1; i < n; i++)
        {
            float key = mins[i];
            int j = i - 1;
            if (mins[j] <= key) continue;
            var moving = entries[i];
            float across = acrosses[i];
            int slot = sortSlot[i];
            while (j >= 0 && mins[j] > key)
            {
                entries[j + 1] = entries[j];
                mins[j + 1] = mins[j];
                acrosses[j + 1] = acrosses[j];
                int s = sortSlot[j + 1] = sortSlot[j];
                placeOfSlot[s] = j + 1;
                j--;
            }
            entries[j + 1] = moving;
            mins[j + 1] = key;
            acrosses[j + 1] = across;
            sortSlot[j + 1] = slot;
            placeOfSlot[slot] = j + 1;
        }
    }

    private int CompareMin(int a, int b) => entries[a].Min.CompareTo(entries[b].Min);

    /// <summary>
    /// Each collider against every later one whose extent along the sweep axis starts before its own ends, in
    /// sweep order. The sweep walks the first places itself (most colliders reach the end of their extent
    /// there); a collider with more ahead takes the rest from the bands, filed the first time one is needed in
    /// the step: the later colliders they find near it, in sweep order after the last place the walk tested, so
    /// the pairs and their order stay those of the walk. When a push moves the collider itself, it asks the
    /// bands again from the pair it got to, since its surroundings changed.
    /// </summary>
    private void FindPairs()
    {
        int n = count;
        // Filing the bands costs a pass over all colliders: worth it only when enough of them have far to walk.
        // So each step goes by the last: when few had more ahead than the first places, the sweep walks to the
        // end; when some did, those ask the bands after the walk; when most did, all ask the bands at once.
        int first = Math.Max(0, SweepWalk);
        bool plain = keysUnordered || SweepWalk == int.MaxValue;
        bool useBands = !plain && farWalkers != FarWalkers.Few;
        int walk = !useBands ? n : farWalkers == FarWalkers.Most ? 0 : first;
        bool filed = false;
        int rows = 0, far = 0;
        for (int i = 0; i < n; i++)
        {
            if (!entries[i].Participates) continue;
            rows++;
            float aMax = entries[i].Max;
            // More ahead than the first places? (The order is sorted, so one look tells.)
            if (!plain && (long)i + first + 1 < n && walkMin[i + first] <= aMax) far++;
            int stop = (int)Math.Min(n, (long)i + 1 + walk);
            int j = Walk(i, stop, aMax);
            if (j < stop || j == n) continue;
            if (!filed) { FileBands(); filed = true; }
            int after = j - 1;
            bool again = true;
            while (again)
            {
                again = false;
                Gather(i, after);
                for (int t = 0; t < foundCount; t++)
                {
                    int b = found[t];
                    if (entries[b].Min > aMax) break;
                    if (TestPair(i, b)) { after = b; again = true; break; }
                }
            }
        }
        farWalkers = far * 2 > rows ? FarWalkers.Most : far * 8 > rows ? FarWalkers.Some : FarWalkers.Few;
    }

    /// <summary>
    /// The sweep's own walk of row <paramref name="i"/> up to <paramref name="stop"/>: tests, in sweep order, the
    /// later colliders whose start along the axis is not beyond <paramref name="aMax"/>, and returns the place it
    /// ended (the first start beyond, or the stop). Eight places at a time: one compare finds where the row ends,
    /// another skips the circles too far across for any radius, so only circles that may touch reach the test.
    /// </summary>
    private int Walk(int i, int stop, float aMax)
    {
        int j = i + 1;
        if (!Vector256.IsHardwareAccelerated)
        {
            for (; j < stop; j++)
            {
                if (entries[j].Min > aMax) break;
                TestPair(i, j);
            }
            return j;
        }
        // A circle further across than this radius plus the largest cannot touch (rounding keeps the sums in
        // order, so the pair test would reject it too); NaN skips nothing, as the test then rejects nothing.
        if (j >= stop || walkMin[j] > aMax) return j; // nothing ahead in the row: the common case of a sparse field
        float reach = entries[i].Radius + widest;
        ref float mins = ref MemoryMarshal.GetArrayDataReference(walkMin);
        ref float acrosses = ref MemoryMarshal.GetArrayDataReference(walkAcross);
    again:
        float here = walkAcross[i];
        while (j < stop)
        {
            ulong beyond = Marks(ref mins, ref acrosses, (nuint)j, aMax, here, reach, out ulong apart);
            int room = stop - j;
            ulong valid = room >= 64 ? ~0ul : (1ul << room) - 1;
            ulong inRow = (beyond & valid) == 0 ? valid : (beyond & (0ul - beyond)) - 1; // below the first start beyond
            ulong hits = inRow & ~apart & valid;
            while (hits != 0)
            {
                int k = j + System.Numerics.BitOperations.TrailingZeroCount(hits);
                hits &= hits - 1;
                if (TestPair(i, k))
                {
                    // The push moved this row's collider: look again from the next place with its new centre.
                    j = k + 1;
                    goto again;
                }
            }
            if ((beyond & valid) != 0) return j + System.Numerics.BitOperations.TrailingZeroCount(beyond);
            j += Math.Min(room, 64);
        }
        return j;
    }

    /// <summary>For 64 places from <paramref name="at"/>: which start beyond the row's end, and (in <paramref name="apart"/>) which lie too far across.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Marks(ref float mins, ref float acrosses, nuint at, float aMax, float here, float reach, out ulong apart)
    {
        ulong a = 0, b = 0;
        if (Vector512.IsHardwareAccelerated)
        {
            var end = Vector512.Create(aMax);
            var centre = Vector512.Create(here);
            var far = Vector512.Create(reach);
            for (int q = 0; q < 4; q++)
            {
                nuint o = at + (nuint)(q * 16);
                a |= Vector512.GreaterThan(Vector512.Abs(Vector512.LoadUnsafe(ref acrosses, o) - centre), far).ExtractMostSignificantBits() << (q * 16);
                b |= Vector512.GreaterThan(Vector512.LoadUnsafe(ref mins, o), end).ExtractMostSignificantBits() << (q * 16);
            }
        }
        else
        {
            var end = Vector256.Create(aMax);
            var centre = Vector256.Create(here);
            var far = Vector256.Create(reach);
            for (int q = 0; q < 8; q++)
            {
                nuint o = at + (nuint)(q * 8);
                a |= (ulong)Vector256.GreaterThan(Vector256.Abs(Vector256.LoadUnsafe(ref acrosses, o) - centre), far).ExtractMostSignificantBits() << (q * 8);
                b |= (ulong)Vector256.GreaterThan(Vector256.LoadUnsafe(ref mins, o), end).ExtractMostSignificantBits() << (q * 8);
            }
        }
        apart = a;
        return b;
    }

    /// <summary>
    /// Files each taking-part circle of typical size in a band across the sweep axis (bands four typical radii
    /// high), each band listing its circles in sweep order; the others go to the list of large ones. Bands are a
    /// dense table over the filed circles' span, unless that span is mostly empty (copies parked far apart):
    /// then band numbers are hashed into a table twice the count.
    /// </summary>
    private void FileBands()
    {
        int n = count;
        slack = 0f;
        float limit = largeLimit;
        bandsPerUnit = 1f / MathF.Max(4f * smallReach, 1e-3f);

        largeCount = 0;
        bandedCount = 0;
        if (large.Length < n) large = new int[Math.Max(n, large.Length * 2)];
        if (items.Length < n) items = new int[Math.Max(n, items.Length * 2)];
        bool alongX = sweepAxis == 0;
        int b0 = int.MaxValue, b1 = int.MinValue;
        for (int k = 0; k < n; k++)
        {
            ref var e = ref entries[k];
            e.InBand = false;
            if (!e.Participates) continue;
            float across = (alongX ? e.Y : e.X) * bandsPerUnit;
            if (e.Radius <= limit && across > -1e9f && across < 1e9f && float.IsFinite(e.Min) && float.IsFinite(e.Max))
            {
                e.InBand = true;
                ref var fi = ref filing[k];
                fi.X = e.X;
                fi.Y = e.Y;
                int band = (int)MathF.Floor(across);
                fi.Band = band;
                if (band < b0) b0 = band;
                if (band > b1) b1 = band;
                bandedCount++;
            }
            else large[largeCount++] = k; // large, or too far out (or not finite) to file
        }

        if (bandedCount == 0) b0 = b1 = 0;
        long span = (long)b1 - b0 + 1;
        dense = span <= 2L * n + 64;
        int buckets;
        if (dense) { buckets = (int)span; band0 = b0; }
        else
        {
            buckets = 64;
            while (buckets < n * 2) buckets *= 2;
            bucketMask = buckets - 1;
        }
        bucketCount = buckets;
        if (bucketStart.Length < buckets + 1)
        {
            bucketStart = new int[Math.Max(buckets + 1, bucketStart.Length * 2)];
            cursor = new int[bucketStart.Length];
            bucketSeen = new int[bucketStart.Length];
            query = 0;
        }
        Array.Clear(bucketStart, 0, buckets + 1);

        // Count per band, turn the counts into ends, then fill backwards so each band lists places ascending.
        for (int k = 0; k < n; k++)
        {
            if (!entries[k].InBand) continue;
            int b = filing[k].Band = BandSlot(filing[k].Band);
            bucketStart[b]++;
        }
        for (int b = 1; b <= buckets; b++) bucketStart[b] += bucketStart[b - 1];
        for (int k = n - 1; k >= 0; k--)
            if (entries[k].InBand) items[--bucketStart[filing[k].Band]] = k;
        Array.Copy(bucketStart, cursor, buckets);
        largeCursor = 0;
    }

    private int BandSlot(int band)
    {
        if (dense) return band - band0;
        uint h = unchecked((uint)band * 0x9E3779B1u);
        return (int)((h ^ (h >> 15)) & (uint)bucketMask);
    }

    /// <summary>Lists, in sweep order, the colliders placed after <paramref name="after"/> that may touch collider <paramref name="i"/>.</summary>
    private void Gather(int i, int after)
    {
        foundCount = 0;
        ref var a = ref entries[i];
        float aMax = a.Max;
        // Wide enough for any filed circle (moved by pushes at most by the slack), with room for rounding.
        float reach = a.Radius + smallReach + slack;
        float across = sweepAxis == 0 ? a.Y : a.X;
        reach += 1e-5f * (reach + MathF.Abs(a.X) + MathF.Abs(a.Y));
        float f0 = MathF.Floor((across - reach) * bandsPerUnit), f1 = MathF.Floor((across + reach) * bandsPerUnit);
        if (!(f0 > -1e9f && f1 < 1e9f) || f1 - f0 >= 64f || (dense && f1 - f0 >= bucketCount))
        {
            // Not a number, beyond the bands, or across many: the later filed circles along the sweep.
            for (int j = after + 1; j < count && !(entries[j].Min > aMax); j++) if (entries[j].InBand) Add(j);
        }
        else
        {
            int lo = (int)f0, hi = (int)f1;
            if (dense) { lo = Math.Max(lo, band0); hi = Math.Min(hi, band0 + bucketCount - 1); }
            bool check = !dense && hi > lo;
            if (check && ++query == int.MaxValue) { Array.Clear(bucketSeen); query = 1; }
            for (int band = lo; band <= hi; band++)
            {
                int b = BandSlot(band);
                if (check)
                {
                    if (bucketSeen[b] == query) continue; // two bands sharing a slot
                    bucketSeen[b] = query;
                }
                // The band's cursor only moves forward: rows come in sweep order.
                int t = cursor[b], end = bucketStart[b + 1];
                while (t < end && items[t] <= i) t++;
                cursor[b] = t;
                for (; t < end; t++)
                {
                    int j = items[t];
                    if (entries[j].Min > aMax) break;
                    if (j > after) Add(j);
                }
            }
        }
        // Large circles, in sweep order, the same way.
        int l = largeCursor;
        while (l < largeCount && large[l] <= i) l++;
        largeCursor = l;
        for (; l < largeCount; l++)
        {
            int j = large[l];
            if (entries[j].Min > aMax) break;
            if (j > after) Add(j);
        }
        if (foundCount <= 1) return;
        if (foundCount > 16) { found.AsSpan(0, foundCount).Sort(); return; }
        for (int t = 1; t < foundCount; t++)
        {
            int v = found[t], u = t - 1;
            while (u >= 0 && found[u] > v) { found[u + 1] = found[u]; u--; }
            found[u + 1] = v;
        }
    }

    private void Add(int j)
    {
        if (foundCount == found.Length) Array.Resize(ref found, found.Length * 2);
        found[foundCount++] = j;
    }

    /// <summary>Tests one pair in sweep order and reports or separates it; true when that moved collider <paramref name="i"/>.</summary>
    private bool TestPair(int i, int j)
    {
        ref var a = ref entries[i];
        ref var b = ref entries[j];
        if (!b.Participates) return false;
        if (a.BodyId == 0 && b.BodyId == 0) return false;
        if (a.BodyId != 0 && a.BodyId == b.BodyId) return false;
        float ra = a.Radius, rb = b.Radius;
        float other = sweepAxis == 0 ? a.Y - b.Y : a.X - b.X;
        if (MathF.Abs(other) > ra + rb) return false;
        if ((a.Ignored & (1u << b.Layer)) != 0) return false;
        var d = new Vector2(a.X, a.Y) - new Vector2(b.X, b.Y);
        float sum = ra + rb;
        float distSq = d.LengthSquared();
        if (distSq > sum * sum) return false;
        if (a.Trigger || b.Trigger) { NoteContact(slotCollider[sortSlot[i]], slotCollider[sortSlot[j]]); return false; }
        return Separate(i, j, d, distSq, sum);
    }

    /// <summary>Pushes two solid circles apart along the line between their centres and stops their approach; true when the first moved.</summary>
    private bool Separate(int i, int j, Vector2 d, float distSq, float sum)
    {
        var aBody = slotCollider[sortSlot[i]].Body;
        var bBody = slotCollider[sortSlot[j]].Body;
        var ba = aBody != null && aBody.BodyType == RigidbodyType2D.Dynamic ? aBody : null;
        var bb = bBody != null && bBody.BodyType == RigidbodyType2D.Dynamic ? bBody : null;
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
            Move(i, new Vector2(entries[i].X, entries[i].Y) + move);
            if (approach < 0f) ba.Velocity -= normal * (approach * wa / total);
        }
        if (bb != null)
        {
            var move = normal * (depth * wb / total);
            bb.Position -= move;
            Move(j, new Vector2(entries[j].X, entries[j].Y) - move);
            if (approach < 0f) bb.Velocity += normal * (approach * wb / total);
        }
        return ba != null;
    }

    private void Move(int k, Vector2 to)
    {
        ref var e = ref entries[k];
        ref var fi = ref filing[k];
        slotCollider[sortSlot[k]].Center = to;
        e.X = to.X;
        e.Y = to.Y;
        walkAcross[k] = sweepAxis == 0 ? to.Y : to.X;
        if (e.InBand) slack = MathF.Max(slack, Vector2.Distance(to, new Vector2(fi.X, fi.Y)));
    }
}
