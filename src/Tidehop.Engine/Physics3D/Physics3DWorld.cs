using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics;

namespace Tidehop.Engine.Physics3D;

/// <summary>
/// The 3D physics of a world: a small solver for spheres, world-aligned boxes and ground planes. In every fixed
/// step it integrates the bodies (semi-implicit Euler with linear drag), pushes bodies out of what they overlap,
/// stops or bounces their motion along the contact normal, and reports each collision once when it begins.
/// </summary>
/// <remarks>
/// Only pairs with at least one moving body are tested (moving colliders against all colliders), which suits the
/// few bodies a scene has; static colliders never test each other. Rotation is not simulated.
/// </remarks>
public sealed class Physics3DWorld : PhysicsWorld<Rigidbody, Collider>
{
    private readonly List<Collider> moving = new();

    public Physics3DWorld() : base(World.ContactKind.CollisionBegin3D) { }

    /// <summary>Gravity acceleration for bodies that use gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Approach speeds below this do not bounce, so resting bodies settle instead of jittering.</summary>
    public float BounceThreshold { get; set; } = 1f;

    /// <summary>Contact passes per step; more passes settle stacks (a body resting on a body on the ground) better.</summary>
    public int SolverIterations { get; set; } = 4;

    // ---- the step ------------------------------------------------------------------------------------------

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds: integration, contacts, collision reports.</summary>
    public override void Step(World world, float dt)
    {
        Compact();
        // Nothing to move and nothing touching since the last step: the step would change nothing.
        if (bodies.Count == 0 && colliders.Count == 0 && TouchingPairCount == 0) return;
        Integrate(dt);
        PrepareColliders();
        Collide();
        DeliverContacts(world);
    }

    private void Integrate(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var v = b.Velocity;
            if (b.IsDynamic)
            {
                var a = b.AccumulatedAcceleration;
                if (b.UseGravity) a += Gravity;
                v += a * dt;
                v *= 1f / (1f + b.Drag * dt);
                b.Velocity = v;
            }
            b.AccumulatedAcceleration = Vector3.Zero;
            if (v != Vector3.Zero) b.Transform.Position += v * dt;
        }
    }

    private void PrepareColliders()
    {
        moving.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            RefreshBody(c);
            c.UpdateWorldShape();
            if (c.Body != null) { c.MovingIndex = moving.Count; moving.Add(c); }
            else c.MovingIndex = -1;
        }
    }

    private void Collide()
    {
        int passes = Math.Max(1, SolverIterations);
        for (int pass = 0; pass < passes; pass++) CollidePass();
    }

    private void CollidePass()
    {
        for (int i = 0; i < moving.Count; i++)
        {
            var a = moving[i];
            for (int j = 0; j < colliders.Count; j++)
            {
                var b = colliders[j];
                if (b.MovingIndex >= 0 && b.MovingIndex <= i) continue; // moving pairs once, and never itself
                if (a.Body == b.Body) continue;
                bool aDynamic = a.Body!.IsDynamic, bDynamic = b.Body != null && b.Body.IsDynamic;
                if (!aDynamic && !bDynamic) continue;
                if (!BoundsOverlap(a, b)) continue;
                if (!LayersInteract(a, b)) continue;
                if (!Contact(a, b, out var normal, out float depth)) continue;
                Respond(a, b, normal, depth);
                NoteContact(a, b);
            }
        }
    }

    private static bool BoundsOverlap(Collider a, Collider b) =>
        a.BoundsMin.X <= b.BoundsMax.X && b.BoundsMin.X <= a.BoundsMax.X &&
        a.BoundsMin.Y <= b.BoundsMax.Y && b.BoundsMin.Y <= a.BoundsMax.Y &&
        a.BoundsMin.Z <= b.BoundsMax.Z && b.BoundsMin.Z <= a.BoundsMax.Z;

    /// <summary>Pushes the dynamic side(s) out along the normal and removes (or reflects) their approach speed.</summary>
    private void Respond(Collider a, Collider b, Vector3 normal, float depth)
    {
        var ba = a.Body != null && a.Body.IsDynamic ? a.Body : null;
        var bb = b.Body != null && b.Body.IsDynamic ? b.Body : null;
        float wa = ba != null ? 1f / ba.Mass : 0f, wb = bb != null ? 1f / bb.Mass : 0f;
        float total = wa + wb;
        if (total <= 0f) return;
        if (depth > 0f)
        {
            if (ba != null) { var m = normal * (depth * wa / total); ba.Transform.Position += m; a.WorldCenter += m; a.BoundsMin += m; a.BoundsMax += m; }
            if (bb != null) { var m = normal * (depth * wb / total); bb.Transform.Position -= m; b.WorldCenter -= m; b.BoundsMin -= m; b.BoundsMax -= m; }
        }
        var relative = (a.Body?.Velocity ?? Vector3.Zero) - (b.Body?.Velocity ?? Vector3.Zero);
        float approach = Vector3.Dot(relative, normal);
        if (approach >= 0f) return;
        float e = MathF.Max(a.Bounciness, b.Bounciness);
        if (-approach < BounceThreshold) e = 0f;
        float impulse = -(1f + e) * approach / total;
        if (ba != null) ba.Velocity += normal * (impulse * wa);
        if (bb != null) bb.Velocity -= normal * (impulse * wb);
    }

    // ---- narrow phase: normal points from b towards a (the way a must move out), depth ≥ 0 when touching ----

    internal static bool Contact(Collider a, Collider b, out Vector3 normal, out float depth)
    {
        if (a.Kind > b.Kind || (a.Kind == b.Kind && a.Kind == ShapeKind.Plane))
        {
            // Handle each shape pair in one order only.
            if (a.Kind == ShapeKind.Plane && b.Kind == ShapeKind.Plane) { normal = default; depth = 0; return false; }
            bool hit = Contact(b, a, out normal, out depth);
            normal = -normal;
            return hit;
        }
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere): return SphereSphere((SphereCollider)a, (SphereCollider)b, out normal, out depth);
            case (ShapeKind.Sphere, ShapeKind.Box): return SphereBox((SphereCollider)a, (BoxCollider)b, out normal, out depth);
            case (ShapeKind.Sphere, ShapeKind.Plane): return SpherePlane((SphereCollider)a, (PlaneCollider)b, out normal, out depth);
            case (ShapeKind.Box, ShapeKind.Box): return BoxBox((BoxCollider)a, (BoxCollider)b, out normal, out depth);
            case (ShapeKind.Box, ShapeKind.Plane): return BoxPlane((BoxCollider)a, (PlaneCollider)b, out normal, out depth);
        }
        normal = default; depth = 0; return false;
    }

    private static bool SphereSphere(SphereCollider a, SphereCollider b, out Vector3 normal, out float depth)
    {
        var d = a.WorldCenter - b.WorldCenter;
        float dist = d.Length();
        depth = a.WorldRadius + b.WorldRadius - dist;
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        return depth >= 0f;
    }

    private static bool SphereBox(SphereCollider a, BoxCollider b, out Vector3 normal, out float depth)
    {
        var c = a.WorldCenter;
        var closest = Vector3.Clamp(c, b.BoundsMin, b.BoundsMax);
        var d = c - closest;
        float distSq = d.LengthSquared();
        if (distSq > 1e-12f)
        {
            float dist = MathF.Sqrt(distSq);
            depth = a.WorldRadius - dist;
            normal = d / dist;
            return depth >= 0f;
        }
        // Centre inside the box: leave through the nearest face.
        var local = c - b.WorldCenter;
        var h = b.HalfExtents;
        float px = h.X - MathF.Abs(local.X), py = h.Y - MathF.Abs(local.Y), pz = h.Z - MathF.Abs(local.Z);
        if (py <= px && py <= pz) { normal = new Vector3(0, local.Y < 0 ? -1 : 1, 0); depth = py + a.WorldRadius; }
        else if (px <= pz) { normal = new Vector3(local.X < 0 ? -1 : 1, 0, 0); depth = px + a.WorldRadius; }
        else { normal = new Vector3(0, 0, local.Z < 0 ? -1 : 1); depth = pz + a.WorldRadius; }
        return true;
    }

    private static bool SpherePlane(SphereCollider a, PlaneCollider b, out Vector3 normal, out float depth)
    {
        normal = b.Normal;
        depth = a.WorldRadius - Vector3.Dot(a.WorldCenter - b.WorldCenter, normal);
        return depth >= 0f;
    }

    private static bool BoxBox(BoxCollider a, BoxCollider b, out Vector3 normal, out float depth)
    {
        var d = a.WorldCenter - b.WorldCenter;
        var h = a.HalfExtents + b.HalfExtents;
        float ox = h.X - MathF.Abs(d.X), oy = h.Y - MathF.Abs(d.Y), oz = h.Z - MathF.Abs(d.Z);
        if (ox < 0f || oy < 0f || oz < 0f) { normal = default; depth = 0; return false; }
        if (oy <= ox && oy <= oz) { normal = new Vector3(0, d.Y < 0 ? -1 : 1, 0); depth = oy; }
        else if (ox <= oz) { normal = new Vector3(d.X < 0 ? -1 : 1, 0, 0); depth = ox; }
        else { normal = new Vector3(0, 0, d.Z < 0 ? -1 : 1); depth = oz; }
        return true;
    }

    private static bool BoxPlane(BoxCollider a, PlaneCollider b, out Vector3 normal, out float depth)
    {
        normal = b.Normal;
        float reach = Vector3.Dot(a.HalfExtents, Vector3.Abs(normal));
        depth = reach - Vector3.Dot(a.WorldCenter - b.WorldCenter, normal);
        return depth >= 0f;
    }
}
