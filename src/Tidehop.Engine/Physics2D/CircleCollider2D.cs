using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics;

namespace Tidehop.Engine.Physics2D;

/// <summary>
/// A circle in the x-y plane for 2D contacts. It belongs to the nearest <see cref="Rigidbody2D"/> on its object or
/// a parent; without one it is a static collider that follows its transform. A trigger only reports contacts; two
/// solid circles are pushed apart. Disabling the component takes it out of the physics.
/// </summary>
public sealed class CircleCollider2D : PhysicsCollider<Rigidbody2D>, ITransformWatcher
{
    [NotCloned] private Physics2DWorld? physics;
    private bool warnedMissing;
    private float radius = 0.5f;
    private Vector2 offset;
    private bool isTrigger;

    /// <summary>Radius in local units (scaled by the larger of the object's x and y world scale).</summary>
    public float Radius
    {
        get => radius;
        set { radius = value; MarkChanged(); }
    }

    /// <summary>Centre relative to the object, in local units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { offset = value; MarkChanged(); }
    }

    /// <summary>A trigger reports contacts and is never pushed.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; MarkChanged(); }
    }

    /// <summary>The body this collider moves with, or null for a static collider (as of the last fixed step).</summary>
    public Rigidbody2D? AttachedRigidbody => Body;

    /// <summary>World centre as of the last fixed step.</summary>
    public Vector2 WorldCenter => Center;

    /// <summary>World radius as of the last fixed step.</summary>
    public float WorldRadius => ScaledRadius;

    // Data kept by the 2D physics world beside the shared registration data.
    [NotCloned] internal bool Participates;
    [NotCloned] internal Vector2 Center;
    [NotCloned] internal float ScaledRadius;
    // What Center and ScaledRadius were worked out from: the transform's placement count, the radius and the
    // offset. While all three stand, a step keeps them instead of reading the transform chain again.
    [NotCloned] internal uint SeenPlacement;
    [NotCloned] internal float SeenRadius = float.NaN;
    [NotCloned] internal Vector2 SeenOffset;
    // Its place in the physics world's collider list, and the world's queue it was last put in: while that queue
    // stands, the world is to read it again in the next step.
    [NotCloned] internal int Slot;
    [NotCloned] internal long QueuedIn;

    void ITransformWatcher.TransformChanged() => MarkChanged();

    /// <summary>Its transform, object layer, radius, offset or trigger flag changed: the next step reads it again.</summary>
    internal void MarkChanged()
    {
        var world = physics;
        if (world == null || QueuedIn == world.QueueNumber) return;
        QueuedIn = world.QueueNumber;
        world.Requeue(this);
    }

    protected internal override void OnEnabled()
    {
        physics = World?.GetService<Physics2DWorld>();
        if (physics != null) physics.Register(this);
        else if (!warnedMissing)
        {
            warnedMissing = true;
            World?.Log.Warning($"CircleCollider2D on '{SceneObject.Name}' found no Physics2DWorld; it gives no contacts.");
        }
    }

    protected internal override void OnDisabled()
    {
        Parked = false; // a parked collider is back in play once its object is handed out again
        physics?.Unregister(this);
    }

    protected internal override void OnDestroyed() => physics?.Unregister(this);
}
