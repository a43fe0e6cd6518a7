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
/// reads one array of plain values kept in sweep order. A step reads again only the colliders whose transform,
/// layer, radius, offset or trigger flag changed (each watches its transform), and all of them, in the order they
/// joined, when bodies, their simulation or the layer table changed: an entry left alone holds what reading its
/// collider again would give. Steady-state steps allocate nothing.
/// </para>
/// </remarks>
public sealed partial class Physics2DWorld : PhysicsWorld<Rigidbody2D, CircleCollider2D>
{
    // A circle more than this many times the mean radius goes to the list of large circles instead of a band.
    private const float LargeRadiusFactor = 4f;

    /// <summary>What the pair search reads of a collider, in sweep order: 32 bytes, two to a cache line.</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct Entry
    {
        public float X, Y, Radius;   // Y right after X: the sweep reads either by the axis number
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

    // The walk's own copy of the start along the sweep axis and the centre across it, in sweep order (padded for
    // whole vectors), and the largest radius of a taking-part circle (NaN when one is not a number).
    private const int Pad = 64;
    private float[] walkMin = new float[64 + Pad];
    private float[] walkAcross = new float[64 + Pad];
    private float widest;
    private int foundCount;

    // Colliders to read again in the next step: those whose transform, layer, radius, offset or trigger flag
    // changed, those that joined or left, and those that share their transform with another collider (only one
    // collider watches a transform). The rest keep their entries. Everything is read again when bodies came or
    // went or changed their simulation, when the layer table changed, and with RefreshAll.
    private readonly List<CircleCollider2D> changed = new(256);
    // The number of the queue now filling, unique in the process: a collider put in it carries the number, so a
    // new number empties the queue without touching the colliders in it.
    private static long queueNumbers;
    internal long QueueNumber { get; private set; } = Interlocked.Increment(ref queueNumbers);
    private int seenBodyVersion = -1, seenLayerTable = -1, simulationVersion, seenSimulation = -1;
    private bool radiiChanged = true; // the sum of the taking-part radii (the bands' typical size) is to be made again
    // The places whose entries were read again in this step: when nothing else changed, only their extents
    // along the sweep axis are made again (see SortProxies).
    private int[] touched = new int[64];
    private int touchedCount;
    private bool extentsStale = true;

    public Physics2DWorld() : base(World.ContactKind.TriggerBegin2D) { byMin = CompareMin; }

    /// <summary>Gravity acceleration applied to dynamic bodies (scaled by their gravity scale).</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>
    /// Places the sweep walks itself before a collider asks the bands for the rest (0: the bands from the start;
    /// <see cref="int.MaxValue"/>: the plain sweep, which the bands are checked against).
    /// </summary>
    internal int SweepWalk { get; set; } = 64;

    /// <summary>Reads every collider in every step, changed or not (the way the step always did; tests hold the two together).</summary>
    internal bool RefreshAll { get; set; }

    /// <summary>A collider's transform, layer or settings changed: it is read again in the next step.</summary>
    internal void Requeue(CircleCollider2D collider) => changed.Add(collider);

    /// <summary>A body's simulation was switched: its colliders join or leave the pair search in the next step.</summary>
    internal void BodySimulationChanged() => simulationVersion++;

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
            touched = new int[size];
        }
        // Joins at the end of both orders, as it joins the end of the list; the next step sorts it in.
        entries[count] = new Entry { X = collider.Center.X, Y = collider.Center.Y, Radius = collider.ScaledRadius };
        slotCollider[count] = collider;
        collider.Slot = count;
        sortSlot[count] = count;
        placeOfSlot[count] = count;
        count++;
        extentsStale = true;
        resortNeeded = true;
    }

    private protected override void OnColliderRegistered(CircleCollider2D collider)
    {
        var t = collider.Transform;
        t.Watcher ??= collider;
        collider.MarkChanged();
    }

    private protected override void OnColliderUnregistered(CircleCollider2D collider)
    {
        collider.Participates = false;
        if (collider.Transform.Watcher == collider) collider.Transform.Watcher = null;
        collider.MarkChanged();
    }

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
            slotCollider[w].Slot = w;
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
        radiiChanged = true;
        extentsStale = true; // the walk's copies are by place, and places moved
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

    /// <summary>
    /// Brings the entries up to date with their colliders: every collider when bodies, their simulation or the
    /// layer table changed (or with <see cref="RefreshAll"/>), else only the ones queued as changed. An entry left
    /// alone holds what reading its collider again would give.
    /// </summary>
    private void UpdateColliders()
    {
        touchedCount = 0;
        int bodies = BodyVersion, table = LayerCollisions.Version;
        bool all = RefreshAll || bodies != seenBodyVersion || table != seenLayerTable || simulationVersion != seenSimulation;
        if (all || changed.Count > count / 2)
        {
            // (With most of them changed, one pass over all in list order is the cheaper way.)
            seenBodyVersion = bodies;
            seenLayerTable = table;
            seenSimulation = simulationVersion;
            changed.Clear();
            QueueNumber = Interlocked.Increment(ref queueNumbers);
            for (int i = 0; i < count; i++) Refresh(slotCollider[i]);
            radiiChanged = true;
            extentsStale = true;
        }
        else
        {
            int queued = changed.Count;
            QueueNumber = Interlocked.Increment(ref queueNumbers); // what changes from here on goes to the next step
            for (int k = 0; k < queued; k++)
            {
                var c = changed[k];
                if (!c.InList || c.Slot >= count || slotCollider[c.Slot] != c) continue;
                touched[touchedCount++] = placeOfSlot[c.Slot];
                if (Refresh(c)) { radiiChanged = true; extentsStale = true; }
            }
            changed.RemoveRange(0, queued);
        }
        if (radiiChanged)
        {
            // In list order, as the sum was always made.
            double sum = 0;
            int taking = 0;
            for (int i = 0; i < count; i++)
            {
                ref var p = ref entries[placeOfSlot[i]];
                if (p.Participates && float.IsFinite(p.Radius)) { sum += p.Radius; taking++; }
            }
            radiusSum = sum;
            radiusCount = taking;
            radiiChanged = false;
        }
    }

    /// <summary>Reads one collider into its entry; true when its part in the sum of radii (taking part, radius) changed.</summary>
    private bool Refresh(CircleCollider2D c)
    {
        ref var p = ref entries[placeOfSlot[c.Slot]];
        bool was = p.Participates;
        float wasRadius = p.Radius;
        if (!c.Registered) { c.Participates = false; p.Participates = false; return was; }
        RefreshBody(c);
        c.Participates = c.Body == null || c.Body.Simulated;
        var t = c.Transform;
        // Only one collider watches a transform; another on the same object is read again every step.
        if (t.Watcher == null) t.Watcher = c;
        else if (t.Watcher != c) c.MarkChanged();
        var off = c.Offset;
        float radius = c.Radius;
        // A circle whose placement, radius and offset stand as they were keeps its centre and scaled radius:
        // the same values the chain would give again.
        if (!t.PlacementUnchangedSince(c.SeenPlacement) || radius != c.SeenRadius || off != c.SeenOffset)
        {
            var center = off == Vector2.Zero ? t.Position : t.TransformPoint(new Vector3(off.X, off.Y, 0f));
            var scale = t.LossyScale;
            c.Center = new Vector2(center.X, center.Y);
            c.ScaledRadius = MathF.Abs(radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            c.SeenPlacement = t.PlacementVersion;
            c.SeenRadius = radius;
            c.SeenOffset = off;
        }
        int layer = c.SceneObject.Layer;
        p.BodyId = c.Body == null ? 0 : PairIdOf(c.Body);
        p.X = c.Center.X;
        p.Y = c.Center.Y;
        p.Radius = c.ScaledRadius;
        p.Participates = c.Participates;
        p.Trigger = c.IsTrigger;
        p.Ignored = LayerCollisions.IgnoredBy(layer);
        p.Layer = (byte)(layer & 31); // a shift by the layer uses these bits only
        return was != p.Participates || BitConverter.SingleToInt32Bits(wasRadius) != BitConverter.SingleToInt32Bits(p.Radius);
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
