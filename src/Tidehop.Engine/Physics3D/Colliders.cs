using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics;

namespace Tidehop.Engine.Physics3D;

/// <summary>
/// Base of the 3D collider shapes. A collider belongs to the nearest <see cref="Rigidbody"/> on its object or a
/// parent; without one it is static and follows its transform. Disabling the component takes it out of the physics.
/// </summary>
public abstract class Collider : PhysicsCollider<Rigidbody>
{
    private Physics3DWorld? physics;
    private bool warnedMissing;

    /// <summary>Centre relative to the object, in local units (scaled by the object's world scale).</summary>
    public Vector3 Center { get; set; }

    /// <summary>Share of the approach speed kept after a hit: 0 stops along the contact normal, 1 bounces fully. The larger value of the pair is used.</summary>
    public float Bounciness { get; set; }

    /// <summary>The body this collider moves with, or null for a static collider (as of the last fixed step).</summary>
    public Rigidbody? AttachedRigidbody => Body;

    internal int MovingIndex;
    internal Vector3 WorldCenter;
    internal Vector3 BoundsMin, BoundsMax;

    internal abstract ShapeKind Kind { get; }

    /// <summary>Computes <see cref="WorldCenter"/> and the world bounds from the transform.</summary>
    internal abstract void UpdateWorldShape();

    protected internal override void OnEnabled()
    {
        physics = World?.GetService<Physics3DWorld>();
        if (physics != null) physics.Register(this);
        else if (!warnedMissing)
        {
            warnedMissing = true;
            World?.Log.Warning($"{GetType().Name} on '{SceneObject.Name}' found no Physics3DWorld; it gives no contacts.");
        }
    }

    protected internal override void OnDisabled()
    {
        Parked = false; // a parked collider is back in play once its object is handed out again
        physics?.Unregister(this);
    }

    protected internal override void OnDestroyed() => physics?.Unregister(this);

    internal Vector3 ComputeWorldCenter()
    {
        var t = Transform;
        return Center == Vector3.Zero ? t.Position : t.TransformPoint(Center);
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

internal enum ShapeKind { Sphere, Box, Plane }

/// <summary>A sphere; its radius is scaled by the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal float WorldRadius;

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override void UpdateWorldShape()
    {
        WorldCenter = ComputeWorldCenter();
        WorldRadius = MathF.Abs(Radius) * MaxAbs(Transform.LossyScale);
        var r = new Vector3(WorldRadius);
        BoundsMin = WorldCenter - r;
        BoundsMax = WorldCenter + r;
    }
}

/// <summary>A box aligned with the world axes (the object's rotation is ignored); its size is scaled by the object's world scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal Vector3 HalfExtents;

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override void UpdateWorldShape()
    {
        WorldCenter = ComputeWorldCenter();
        HalfExtents = Vector3.Abs(Size * Transform.LossyScale) * 0.5f;
        BoundsMin = WorldCenter - HalfExtents;
        BoundsMax = WorldCenter + HalfExtents;
    }
}

/// <summary>
/// Endless ground: the half-space below a plane through the object's position (plus <see cref="Collider.Center"/>)
/// with the world normal <see cref="Normal"/>. Anything that sinks below it is pushed back out along the normal.
/// </summary>
public sealed class PlaneCollider : Collider
{
    private Vector3 normal = Vector3.UnitY;

    /// <summary>World normal of the surface (normalised on set; a zero vector keeps the previous normal).</summary>
    public Vector3 Normal
    {
        get => normal;
        set { if (value.LengthSquared() > 1e-12f) normal = Vector3.Normalize(value); }
    }

    internal override ShapeKind Kind => ShapeKind.Plane;

    internal override void UpdateWorldShape()
    {
        WorldCenter = ComputeWorldCenter();
        BoundsMin = new Vector3(float.NegativeInfinity);
        BoundsMax = new Vector3(float.PositiveInfinity);
    }
}
