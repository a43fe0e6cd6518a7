using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics;

namespace Tidehop.Engine.Physics2D;

/// <summary>How a 2D body moves: by forces and gravity, only by its own velocity, or not at all.</summary>
public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>How <see cref="Rigidbody2D.AddForce"/> applies its vector.</summary>
public enum ForceMode2D
{
    /// <summary>A continuous force: summed until the next fixed step, applied as force / mass × step, then cleared.</summary>
    Force,
    /// <summary>A change of momentum applied at once: velocity += impulse / mass.</summary>
    Impulse,
}

/// <summary>
/// A 2D rigid body. The physics world integrates it every fixed step and writes the result to the object's
/// transform (x and y of the world position, rotation about z). Colliders on the object or its children move
/// with it. The body reads its position back from the transform each step, so moving the transform teleports it.
/// </summary>
public sealed class Rigidbody2D : PhysicsBody
{
    private float mass = 1f;
    private float rotation;
    private Physics2DWorld? physics;
    private bool warnedMissing;

    internal Vector2 AccumulatedForce;

    // Tells bodies apart in the pair search without touching the body (0 there means no body). The body's
    // physics world numbers it when the pair search first meets it, so worlds number their bodies apart.
    [NotCloned] internal int PairId;

    /// <summary>World velocity in units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Spin in degrees per second (counter-clockwise positive).</summary>
    public float AngularVelocity { get; set; }

    /// <summary>Multiplier of the world's gravity for this body; 0 lets it float.</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>Linear drag: each step the velocity is multiplied by 1 / (1 + drag × step).</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag, applied to <see cref="AngularVelocity"/> like <see cref="Drag"/>.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Mass; values at or below zero are raised to a tiny positive mass.</summary>
    public float Mass
    {
        get => mass;
        set => mass = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f;
    }

    public RigidbodyType2D BodyType { get; set; } = RigidbodyType2D.Dynamic;

    /// <summary>Shorthand for <see cref="BodyType"/> being kinematic.</summary>
    public bool IsKinematic
    {
        get => BodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    private bool simulated = true;

    /// <summary>An unsimulated body neither moves nor takes part in contacts, and neither do its colliders.</summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (value == simulated) return;
            simulated = value;
            physics?.BodySimulationChanged(); // its colliders join or leave the pair search
        }
    }

    /// <summary>World position (x, y) of the body's object; setting it moves the transform and keeps its z.</summary>
    public Vector2 Position
    {
        get { var p = Transform.Position; return new Vector2(p.X, p.Y); }
        set { var p = Transform.Position; Transform.Position = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Rotation about z in degrees. Setting it turns the transform; it is not wrapped into a range.</summary>
    public float Rotation
    {
        get => rotation;
        set
        {
            rotation = value;
            WriteRotation();
        }
    }

    /// <summary>Adds a force (continuous, applied in the next fixed step) or an impulse (at once).</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Impulse) Velocity += force / mass;
        else AccumulatedForce += force;
    }

    /// <summary>The force summed so far for the next fixed step.</summary>
    public Vector2 PendingForce => AccumulatedForce;

    internal void WriteRotation() =>
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotation * EulerMath.Deg2Rad);

    protected internal override void OnEnabled()
    {
        float z = Transform.EulerAngles.Z;
        rotation = z > 180f ? z - 360f : z;
        physics = World?.GetService<Physics2DWorld>();
        if (physics != null) physics.Register(this);
        else if (!warnedMissing)
        {
            warnedMissing = true;
            World?.Log.Warning($"Rigidbody2D on '{SceneObject.Name}' found no Physics2DWorld; it will not move.");
        }
    }

    protected internal override void OnDisabled()
    {
        physics?.Unregister(this);
        AccumulatedForce = Vector2.Zero;
    }

    protected internal override void OnDestroyed() => physics?.Unregister(this);
}
