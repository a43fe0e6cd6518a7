using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics;

namespace Tidehop.Engine.Physics3D;

/// <summary>How <see cref="Rigidbody.AddForce"/> applies its vector.</summary>
public enum ForceMode
{
    /// <summary>Continuous force: summed until the next fixed step, applied as force / mass × step, then cleared.</summary>
    Force,
    /// <summary>Continuous acceleration, ignoring mass: applied as acceleration × step in the next fixed step.</summary>
    Acceleration,
    /// <summary>Momentum change at once: velocity += impulse / mass.</summary>
    Impulse,
    /// <summary>Velocity change at once, ignoring mass.</summary>
    VelocityChange,
}

/// <summary>
/// A 3D rigid body. The physics world integrates it every fixed step (gravity, forces, drag), resolves its
/// contacts with other colliders and writes the object's world position. Rotation is not simulated.
/// </summary>
public sealed class Rigidbody : PhysicsBody
{
    private float mass = 1f;
    private Physics3DWorld? physics;
    private bool warnedMissing;

    internal Vector3 AccumulatedAcceleration;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Whether the world's gravity pulls this body.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>Linear drag: each step the velocity is multiplied by 1 / (1 + drag × step).</summary>
    public float Drag { get; set; }

    /// <summary>Mass; values at or below zero are raised to a tiny positive mass.</summary>
    public float Mass
    {
        get => mass;
        set => mass = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f;
    }

    /// <summary>A kinematic body moves only by its own velocity: no gravity, no forces, never pushed by contacts.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>World position of the body's object.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Adds a force or acceleration for the next fixed step, or an impulse or velocity change at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: AccumulatedAcceleration += force / mass; break;
            case ForceMode.Acceleration: AccumulatedAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    internal bool IsDynamic => !IsKinematic;

    protected internal override void OnEnabled()
    {
        physics = World?.GetService<Physics3DWorld>();
        if (physics != null) physics.Register(this);
        else if (!warnedMissing)
        {
            warnedMissing = true;
            World?.Log.Warning($"Rigidbody on '{SceneObject.Name}' found no Physics3DWorld; it will not move.");
        }
    }

    protected internal override void OnDisabled()
    {
        physics?.Unregister(this);
        AccumulatedAcceleration = Vector3.Zero;
    }

    protected internal override void OnDestroyed() => physics?.Unregister(this);
}
