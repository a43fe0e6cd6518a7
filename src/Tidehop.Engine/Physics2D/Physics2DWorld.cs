using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics;

namespace Tidehop.Engine.Physics2D;

/// <summary>
/// The 2D physics of a world. In every fixed step it integrates the bodies (semi-implicit Euler with linear
/// drag), writes their transforms, finds overlapping circles with a sort-and-sweep broad phase, pushes solid
/// circles apart and reports each trigger contact once, when it begins, inside the same step.
/// </summary>
/// <remarks>
/// A pair takes part only when at least one side has a simulated body and the layer table lets the two layers
/// interact, so thousands of static colliders (coins, obstacles) cost no pair tests among themselves beyond the
/// sweep. The sweep runs along whichever axis the colliders are spread wider on; the sorted order is kept from
/// step to step, so re-sorting is nearly linear. Steady-state steps allocate nothing.
/// </remarks>
public sealed class Physics2DWorld : PhysicsWorld<Rigidbody2D, CircleCollider2D>
{
    // A sort through an IComparer allocates a delegate on every call; a stored Comparison does not.
    private static readonly Comparison<CircleCollider2D> bySweepStart = new SweepComparer().Compare;
    private int sweepAxis; // 0 = x, 1 = y
    private bool resortNeeded = true;

    public Physics2DWorld() : base(World.ContactKind.TriggerBegin2D) { }

    /// <summary>Gravity acceleration applied to dynamic bodies (scaled by their gravity scale).</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    private protected override void OnColliderListed() => resortNeeded = true;

    private protected override void OnColliderUnregistered(CircleCollider2D collider) => collider.Participates = false;

    // ---- the step ------------------------------------------------------------------------------------------

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds: integration, contacts, trigger reports.</summary>
    public override void Step(World world, float dt)
    {
        Compact();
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

    private void UpdateColliders()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.Registered) { c.Participates = false; continue; }
            RefreshBody(c);
            c.Participates = c.Body == null || c.Body.Simulated;
            var t = c.Transform;
            var off = c.Offset;
            var center = off == Vector2.Zero ? t.Position : t.TransformPoint(new Vector3(off.X, off.Y, 0f));
            var scale = t.LossyScale;
            c.Center = new Vector2(center.X, center.Y);
            c.ScaledRadius = MathF.Abs(c.Radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
    }

    private void SortProxies()
    {
        // Sweep along the axis the colliders are spread wider on.
        int n = colliders.Count;
        if (n == 0) return;
        double sx = 0, sxx = 0, sy = 0, syy = 0;
        for (int i = 0; i < n; i++)
        {
            var p = colliders[i].Center;
            sx += p.X; sxx += (double)p.X * p.X;
            sy += p.Y; syy += (double)p.Y * p.Y;
        }
        double varX = sxx / n - (sx / n) * (sx / n);
        double varY = syy / n - (sy / n) * (sy / n);
        int axis = sweepAxis;
        if (axis == 0 && varY > varX * 1.5) axis = 1;
        else if (axis == 1 && varX > varY * 1.5) axis = 0;
        if (axis != sweepAxis) { sweepAxis = axis; resortNeeded = true; }

        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            float mid = axis == 0 ? c.Center.X : c.Center.Y;
            c.SortMin = mid - c.ScaledRadius;
            c.SortMax = mid + c.ScaledRadius;
        }

        if (resortNeeded)
        {
            colliders.Sort(bySweepStart);
            resortNeeded = false;
            return;
        }
        // Insertion sort: the order changes little from step to step.
        for (int i = 1; i < n; i++)
        {
            var c = colliders[i];
            float key = c.SortMin;
            int j = i - 1;
            if (colliders[j].SortMin <= key) continue;
            while (j >= 0 && colliders[j].SortMin > key) { colliders[j + 1] = colliders[j]; j--; }
            colliders[j + 1] = c;
        }
    }

    private void FindPairs()
    {
        int n = colliders.Count;
        bool alongX = sweepAxis == 0;
        for (int i = 0; i < n; i++)
        {
            var a = colliders[i];
            if (!a.Participates) continue;
            float aMax = a.SortMax;
            uint aMask = LayerCollisions.IgnoredBy(a.SceneObject.Layer);
            for (int j = i + 1; j < n; j++)
            {
                var b = colliders[j];
                if (b.SortMin > aMax) break;
                if (!b.Participates) continue;
                if (a.Body == null && b.Body == null) continue;
                if (a.Body != null && a.Body == b.Body) continue;
                float ra = a.ScaledRadius, rb = b.ScaledRadius;
                float other = alongX ? a.Center.Y - b.Center.Y : a.Center.X - b.Center.X;
                if (MathF.Abs(other) > ra + rb) continue;
                if ((aMask & (1u << b.SceneObject.Layer)) != 0) continue;
                var d = a.Center - b.Center;
                float sum = ra + rb;
                float distSq = d.LengthSquared();
                if (distSq > sum * sum) continue;
                if (a.IsTrigger || b.IsTrigger) NoteContact(a, b);
                else Separate(a, b, d, distSq, sum);
            }
        }
    }

    /// <summary>Pushes two solid circles apart along the line between their centres and stops their approach.</summary>
    private static void Separate(CircleCollider2D a, CircleCollider2D b, Vector2 d, float distSq, float sum)
    {
        var ba = a.Body != null && a.Body.BodyType == RigidbodyType2D.Dynamic ? a.Body : null;
        var bb = b.Body != null && b.Body.BodyType == RigidbodyType2D.Dynamic ? b.Body : null;
        if (ba == null && bb == null) return;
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
            a.Center += move;
            if (approach < 0f) ba.Velocity -= normal * (approach * wa / total);
        }
        if (bb != null)
        {
            var move = normal * (depth * wb / total);
            bb.Position -= move;
            b.Center -= move;
            if (approach < 0f) bb.Velocity += normal * (approach * wb / total);
        }
    }

    private sealed class SweepComparer : IComparer<CircleCollider2D>
    {
        public int Compare(CircleCollider2D? x, CircleCollider2D? y) => x!.SortMin.CompareTo(y!.SortMin);
    }
}
