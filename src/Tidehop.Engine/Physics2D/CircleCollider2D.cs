using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics;

namespace Tidehop.Engine.Physics2D;

/// <summary>
/// A circle in the x-y plane for 2D contacts. It belongs to the nearest <see cref="Rigidbody2D"/> on its object or
/// a parent; without one it is a static collider that follows its transform. A trigger only reports contacts; two
/// solid circles are pushed apart. Disabling the component takes it out of the physics.
/// </summary>
public sealed class CircleCollider2D : PhysicsCollider<Rigidbody2D>
{
    private Physics2DWorld? physics;
    private bool warnedMissing;

    /// <summary>Radius in local units (scaled by the larger of the object's x and y world scale).</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Centre relative to the object, in local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>A trigger reports contacts and is never pushed.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The body this collider moves with, or null for a static collider (as of the last fixed step).</summary>
    public Rigidbody2D? AttachedRigidbody => Body;

    /// <summary>World centre as of the last fixed step.</summary>
    public Vector2 WorldCenter => Center;

    /// <summary>World radius as of the last fixed step.</summary>
    public float WorldRadius => ScaledRadius;

    // Data kept by the 2D physics world beside the shared registration data.
    internal bool Participates;
    internal Vector2 Center;
    internal float ScaledRadius;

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
