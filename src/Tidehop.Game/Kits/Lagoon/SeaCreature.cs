using System.Numerics;
using Tidehop.Engine.Navigation;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Rendering;
using Tidehop.Game.Kits;
namespace Tidehop.Game.Kits.Lagoon;

/// <summary>
/// A creature of the lagoon's waves. Its behaviour is a <see cref="StateMachine"/>: it swims to the pearl, and
/// when the dolphin comes near a brave one chases it while a timid one flees; a chaser that bumps the dolphin
/// or tires of the chase swims on (fleeing first after a bump), and a creature that reaches the pearl leaves
/// the lagoon. Each state tints the ring under the creature.
/// </summary>
public sealed class SeaCreature : Component
{
    public const string Swim = "Swim", Chase = "Chase", Flee = "Flee", Home = "Home";
    public const string Spotted = "Spotted", Bumped = "Bumped", Tired = "Tired", Safe = "Safe", Arrived = "Arrived";

    public static readonly Color SwimColor = Color.FromHex("#FFF8E8").WithAlpha(0.22f);
    public static readonly Color ChaseColor = Color.FromHex("#FF6F5E").WithAlpha(0.6f);
    public static readonly Color FleeColor = Color.FromHex("#FFC53A").WithAlpha(0.6f);

    public bool brave;

    /// <summary>How close (world units, at scale 1) another creature may come before the two are nudged apart.</summary>
    public float radius = 0.4f;
    public float speed = 1.5f;
    public float spotRadius = 2.2f;
    public float safeRadius = 4f;
    public float bumpRadius = 0.8f;
    public float chaseSeconds = 3.5f;
    public Vector3 goal;
    public Transform? hunter;
    public ShapeRenderer? mood;
    public LagoonWaves? owner;

    private readonly StateMachine machine = new();
    private NavMeshAgent? agent;
    private float stateSeconds;
    private float replanSeconds;

    /// <summary>The creature's behaviour; its current state is the creature's mood.</summary>
    public StateMachine Machine => machine;

    /// <summary>The creature's navigation agent, once it has started.</summary>
    public NavMeshAgent? Agent => agent;

    protected override void OnStart()
    {
        agent = GetComponent<NavMeshAgent>();
        machine.CreateState(Swim, SwimUpdate);
        machine.CreateState(Chase, ChaseUpdate);
        machine.CreateState(Flee, FleeUpdate);
        machine.CreateState(Home, null);
        // The same trigger leads to a different state for brave and timid creatures.
        if (brave) machine.CreateTransition(Swim, Chase, Spotted, null, EnterChase);
        else machine.CreateTransition(Swim, Flee, Spotted, null, EnterFlee);
        machine.CreateTransition(Chase, Flee, Bumped, null, EnterFlee);
        machine.CreateTransition(Chase, Swim, Tired, null, EnterSwim);
        machine.CreateTransition(Flee, Swim, Safe, null, EnterSwim);
        machine.CreateTransition(Swim, Home, Arrived, null, EnterHome);
        machine.SetCurrentState(Swim);
        EnterSwim();
    }

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        stateSeconds += dt;
        replanSeconds -= dt;
        machine.Update();
    }

    private float HunterDistance => hunter == null ? float.MaxValue : Distance2D(Transform.Position, hunter.Position);

    private static float Distance2D(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    private void SwimUpdate()
    {
        if (HunterDistance < spotRadius) machine.ProcessTriggerEvent(Spotted);
        else if (Distance2D(Transform.Position, goal) < 0.7f) machine.ProcessTriggerEvent(Arrived);
    }

    private void ChaseUpdate()
    {
        float d = HunterDistance;
        if (d < bumpRadius) machine.ProcessTriggerEvent(Bumped);
        else if (stateSeconds > chaseSeconds) machine.ProcessTriggerEvent(Tired);
        else if (replanSeconds <= 0f && hunter != null)
        {
            replanSeconds = 0.3f;
            agent?.SetDestination(hunter.Position);
        }
    }

    private void FleeUpdate()
    {
        if (HunterDistance > safeRadius) machine.ProcessTriggerEvent(Safe);
        else if (replanSeconds <= 0f) { replanSeconds = 0.5f; RunAway(); }
    }

    private void EnterSwim() => Enter(speed, SwimColor, goal);

    private void EnterChase()
    {
        Enter(speed * 1.6f, ChaseColor, hunter?.Position ?? goal);
        replanSeconds = 0.3f;
    }

    private void EnterFlee()
    {
        Enter(speed * 1.8f, FleeColor, null);
        RunAway();
        replanSeconds = 0.5f;
    }

    private void EnterHome()
    {
        owner?.OnCreatureHome(this);
        RequireWorld.Destroy(SceneObject);
    }

    private void Enter(float agentSpeed, Color ring, Vector3? destination)
    {
        stateSeconds = 0f;
        if (mood != null)
        {
            mood.FillColor = ring;
            mood.OutlineColor = ring == SwimColor ? Color.White.WithAlpha(0.5f) : ring.WithAlpha(1f);
        }
        if (agent == null) return;
        agent.Speed = agentSpeed;
        if (destination is { } d) agent.SetDestination(d);
    }

    /// <summary>Heads for the walkable point a few units straight away from the dolphin.</summary>
    private void RunAway()
    {
        if (agent?.Mesh == null || hunter == null) return;
        var here = new Vector2(Transform.Position.X, Transform.Position.Y);
        var away = here - new Vector2(hunter.Position.X, hunter.Position.Y);
        away = away.LengthSquared() > 1e-6f ? Vector2.Normalize(away) : Vector2.UnitX;
        var target = agent.Mesh.ClosestPoint(here + away * 3.5f, out _);
        agent.SetDestination(new Vector3(target, 0f));
    }

    protected override void OnDestroyed() => owner?.OnCreatureGone(this);
}
