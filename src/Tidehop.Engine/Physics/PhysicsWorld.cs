using Tidehop.Engine.Objects;

namespace Tidehop.Engine.Physics;

/// <summary>
/// What the 2D and 3D physics worlds share: the registration of bodies and colliders (lists compacted at the start
/// of a step, bodies looked up again when they change), the layer table, and contact bookkeeping: the pairs
/// touching in this step against the last one, so each contact is reported once, when it begins, inside the step
/// that found it. The derived world integrates, finds and resolves the pairs and calls <see cref="NoteContact"/>
/// for each. Steady-state steps allocate nothing.
/// </summary>
public abstract class PhysicsWorld<TBody, TCollider> : IWorldSystem
    where TBody : PhysicsBody
    where TCollider : PhysicsCollider<TBody>
{
    private protected readonly List<TBody> bodies = new();
    private protected readonly List<TCollider> colliders = new();
    // Sized up front, so a step with more contacts than any before does not grow them in the middle of play.
    private HashSet<long> touching = new(256);
    private HashSet<long> touchingNext = new(256);
    private readonly List<BeginPair> begins = new(64);
    private readonly World.ContactKind contactKind;
    private uint nextId = 1;
    private int bodyVersion;
    private bool bodyHoles, colliderHoles;

    private protected PhysicsWorld(World.ContactKind contactKind) { this.contactKind = contactKind; }

    /// <summary>Number of colliders currently registered.</summary>
    public int ColliderCount { get; private set; }

    /// <summary>Number of bodies currently registered.</summary>
    public int BodyCount { get; private set; }

    /// <summary>Number of pairs found touching in the last step.</summary>
    public int TouchingPairCount => touching.Count;

    // ---- layer table ---------------------------------------------------------------------------------------

    /// <summary>Which layers interact.</summary>
    public LayerCollisionMatrix LayerCollisions { get; } = new();

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> ignore each other.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => LayerCollisions.IgnoreLayerCollision(a, b, ignore);

    /// <summary>True when colliders on the two layers do not interact.</summary>
    public bool GetIgnoreLayerCollision(int a, int b) => LayerCollisions.GetIgnoreLayerCollision(a, b);

    /// <summary>True when the layer table lets the two colliders' layers interact.</summary>
    private protected bool LayersInteract(TCollider a, TCollider b) =>
        (LayerCollisions.IgnoredBy(a.SceneObject.Layer) & (1u << b.SceneObject.Layer)) == 0;

    // ---- registration --------------------------------------------------------------------------------------

    internal void Register(TBody body)
    {
        if (body.Registered) return;
        body.Registered = true;
        if (!body.InList) { body.InList = true; bodies.Add(body); }
        BodyCount++;
        bodyVersion++;
    }

    internal void Unregister(TBody body)
    {
        if (!body.Registered) return;
        body.Registered = false;
        bodyHoles = true;
        BodyCount--;
        bodyVersion++;
    }

    internal void Register(TCollider collider)
    {
        if (collider.Registered || collider.Parked) return;
        collider.Registered = true;
        collider.Id = nextId++;
        if (nextId == 0) nextId = 1;
        collider.BodyVersion = -1;
        if (!collider.InList)
        {
            collider.InList = true;
            colliders.Add(collider);
            OnColliderListed(collider);
        }
        ColliderCount++;
        OnColliderRegistered(collider);
    }

    internal void Unregister(TCollider collider)
    {
        if (!collider.Registered) return;
        collider.Registered = false;
        OnColliderUnregistered(collider);
        colliderHoles = true;
        ColliderCount--;
    }

    /// <summary>
    /// Keeps the colliders of <paramref name="root"/> and its descendants out of the physics while the object stays
    /// active: no pair search, no contacts, not counted, as if disabled, but without telling any component so. For
    /// copies parked out of play (a pool's pre-fill, all on one point): a pile of them would otherwise be walked pair
    /// by pair. Each collider comes back by itself the next time it is disabled and enabled again (its object
    /// deactivated and handed out), or with <see cref="Unpark"/>.
    /// </summary>
    public void Park(SceneObject root)
    {
        var found = root.GetComponentsInChildren<TCollider>(includeInactive: true);
        for (int i = 0; i < found.Count; i++)
        {
            found[i].Parked = true;
            Unregister(found[i]);
        }
    }

    /// <summary>Brings the parked colliders of <paramref name="root"/> and its descendants back (those enabled on
    /// active objects join the next step).</summary>
    public void Unpark(SceneObject root)
    {
        var found = root.GetComponentsInChildren<TCollider>(includeInactive: true);
        for (int i = 0; i < found.Count; i++)
        {
            if (!found[i].Parked) continue;
            found[i].Parked = false;
            if (found[i].IsActiveAndEnabled) Register(found[i]);
        }
    }

    /// <summary>Runs when a collider joins the list (the 2D broad phase files it and re-sorts then).</summary>
    private protected virtual void OnColliderListed(TCollider collider) { }

    /// <summary>Runs when a collider joins the physics (listed already, or again before it left the list).</summary>
    private protected virtual void OnColliderRegistered(TCollider collider) { }

    /// <summary>Runs when a collider leaves the physics.</summary>
    private protected virtual void OnColliderUnregistered(TCollider collider) { }

    /// <summary>Drops unregistered bodies and colliders from the lists; run first in a step.</summary>
    private protected void Compact()
    {
        if (bodyHoles)
        {
            for (int i = 0; i < bodies.Count; i++) if (!bodies[i].Registered) bodies[i].InList = false;
            bodies.RemoveAll(static b => !b.Registered);
            bodyHoles = false;
        }
        if (colliderHoles)
        {
            for (int i = 0; i < colliders.Count; i++) if (!colliders[i].Registered) colliders[i].InList = false;
            colliders.RemoveAll(static c => !c.Registered);
            colliderHoles = false;
        }
    }

    /// <summary>Counts the registrations and removals of bodies (each collider looks its body up again after one).</summary>
    private protected int BodyVersion => bodyVersion;

    /// <summary>Looks up the collider's body again when bodies were added or removed since it last looked.</summary>
    private protected void RefreshBody(TCollider collider)
    {
        if (collider.BodyVersion == bodyVersion) return;
        var body = collider.SceneObject.GetComponentInParent<TBody>();
        collider.Body = body != null && body.Registered ? body : null;
        collider.BodyVersion = bodyVersion;
    }

    // ---- the step ------------------------------------------------------------------------------------------

    void IWorldSystem.OnFixedStep(World world, float stepSeconds) => Step(world, stepSeconds);

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds, contact reports included.</summary>
    public abstract void Step(World world, float dt);

    // ---- contacts ------------------------------------------------------------------------------------------

    /// <summary>Records that <paramref name="a"/> and <paramref name="b"/> touch in this step; a pair that did not touch in the last step is reported once the step ends.</summary>
    private protected void NoteContact(TCollider a, TCollider b)
    {
        long key = PairKey(a.Id, b.Id);
        if (touchingNext.Add(key) && !touching.Contains(key)) begins.Add(new BeginPair(a, b, a.Id, b.Id));
    }

    /// <summary>Ends the step's contacts: this step's pairs become the last step's, and begun contacts are reported to both sides.</summary>
    private protected void DeliverContacts(World world)
    {
        (touching, touchingNext) = (touchingNext, touching);
        touchingNext.Clear();
        try
        {
            for (int i = 0; i < begins.Count; i++)
            {
                var p = begins[i];
                // An earlier report in this step may have disabled or destroyed either collider.
                if (!p.A.Registered || p.A.Id != p.IdA || !p.B.Registered || p.B.Id != p.IdB) continue;
                world.DeliverContact(p.A.SceneObject, p.B, contactKind);
                world.DeliverContact(p.B.SceneObject, p.A, contactKind);
            }
        }
        finally { begins.Clear(); }
    }

    internal static long PairKey(uint a, uint b) => a < b ? ((long)a << 32) | b : ((long)b << 32) | a;

    private readonly record struct BeginPair(TCollider A, TCollider B, uint IdA, uint IdB);
}
