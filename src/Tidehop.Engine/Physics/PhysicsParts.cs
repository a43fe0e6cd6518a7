using Tidehop.Engine.Objects;

namespace Tidehop.Engine.Physics;

/// <summary>Base of the 2D and 3D rigid bodies: what the physics world keeps on each body it steps.</summary>
public abstract class PhysicsBody : Component
{
    private protected PhysicsBody() { }

    // Set while the body is registered (enabled on an active object).
    [NotCloned] internal bool Registered;
    // Set while the body sits in the world's list; an unregistered body leaves the list at the next step.
    [NotCloned] internal bool InList;
}

/// <summary>Base of the 2D and 3D colliders: what the physics world keeps on each collider, and its body.</summary>
public abstract class PhysicsCollider<TBody> : Component where TBody : PhysicsBody
{
    private protected PhysicsCollider() { }

    // A collider gets a new id each time it is registered, so contacts it had before it was disabled never match again.
    [NotCloned] internal uint Id;
    [NotCloned] internal bool Registered;
    [NotCloned] internal bool InList;
    // Set by PhysicsWorld.Park: kept out of the physics until the collider is next disabled (its object deactivated).
    [NotCloned] internal bool Parked;
    // The nearest body on the object or a parent, looked up again whenever the world's bodies change.
    [NotCloned] internal TBody? Body;
    [NotCloned] internal int BodyVersion = -1;
}
