using System.Numerics;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.Navigation;

/// <summary>
/// Walks its object along a <see cref="NavMesh"/> in the world's XY plane towards <see cref="Destination"/>. It
/// speeds up and slows down at most <see cref="Acceleration"/>, turns its heading at most
/// <see cref="TurningSpeed"/> degrees a second (slowing down while it faces away from its way), and stops
/// <see cref="StoppingDistance"/> short of the destination. Every step is kept on the walkable area. A walk
/// allocates nothing per frame; a path search allocates only when a path has more corners than ever before.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private readonly List<Vector2> corners = new(32);
    private float[] remainingAfter = new float[32];   // path length from corner i to the end
    private int cornerIndex;
    private int polygon = -1;
    private float heading;            // degrees about z, 0 facing +x
    private bool headingKnown;
    private int blockedFrames;
    private bool warnedNoMesh;

    /// <summary>The mesh to walk on; null takes the first active <see cref="NavMeshSurface"/> when first needed.</summary>
    public NavMesh? Mesh { get; set; }

    /// <summary>Top speed in world units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Largest change of velocity in world units per second per second.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Largest change of heading in degrees per second.</summary>
    public float TurningSpeed { get; set; } = 240f;

    /// <summary>How far short of the destination the agent stops.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Turn the object (about z; its +x faces the heading) as the agent turns.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>While set the agent brakes and stands; the path is kept.</summary>
    public bool IsStopped { get; set; }

    public Vector2 Velocity { get; private set; }

    /// <summary>The heading in degrees about z (0 faces +x, 90 faces +y).</summary>
    public float Heading => heading;

    public Vector2 Destination { get; private set; }

    public NavPathStatus PathStatus { get; private set; }

    public bool HasPath => PathStatus == NavPathStatus.Complete;

    /// <summary>The path's corners, start and destination included, as last searched.</summary>
    public IReadOnlyList<Vector2> Corners => corners;

    /// <summary>Distance left along the path; 0 without a path (none asked for, or the last destination unreachable).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath || corners.Count == 0) return 0f;
            var p = Position2D;
            return Vector2.Distance(p, corners[cornerIndex]) + remainingAfter[cornerIndex];
        }
    }

    /// <summary>True once the agent has a complete path and is within <see cref="StoppingDistance"/> (or a hair) of its end.</summary>
    public bool HasArrived => HasPath && RemainingDistance <= MathF.Max(StoppingDistance, 0.01f);

    private Vector2 Position2D => new(Transform.Position.X, Transform.Position.Y);

    /// <summary>
    /// Searches a path to <paramref name="target"/> (its x and y) at once. False when it cannot be reached: off
    /// the mesh, or not connected to where the agent stands; the agent then has no path and brakes to a stop.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        Destination = new Vector2(target.X, target.Y);
        return Replan();
    }

    /// <summary>Drops the path; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        corners.Clear();
        PathStatus = NavPathStatus.None;
    }

    /// <summary>Moves the agent to <paramref name="position"/> (the nearest point of the mesh) at once, without a path search.</summary>
    public void Warp(Vector3 position)
    {
        var mesh = EnsureMesh();
        var p = new Vector2(position.X, position.Y);
        if (mesh != null)
        {
            polygon = -1;
            p = mesh.Constrain(p, ref polygon);
        }
        Transform.Position = new Vector3(p, position.Z);
        Velocity = Vector2.Zero;
        ResetPath();
    }

    /// <summary>
    /// Moves the agent by <paramref name="offset"/> (its x and y) at once, kept on the walkable area, without
    /// touching its path: for nudges such as keeping neighbours apart.
    /// </summary>
    public void Move(Vector3 offset)
    {
        var mesh = EnsureMesh();
        var p = Position2D + new Vector2(offset.X, offset.Y);
        if (mesh != null) p = mesh.Constrain(p, ref polygon);
        Transform.Position = new Vector3(p, Transform.Position.Z);
    }

    protected internal override void OnStart()
    {
        var mesh = EnsureMesh();
        if (mesh == null) return;
        var p = Position2D;
        var onMesh = mesh.Constrain(p, ref polygon);
        if (onMesh != p) Transform.Position = new Vector3(onMesh, Transform.Position.Z);
        TakeHeadingFromTransform();
    }

    protected internal override void OnUpdate() => Step(Clock.DeltaTime);

    /// <summary>Moves the agent by one step of <paramref name="seconds"/>. The frame hook calls it; benchmarks and tools may too.</summary>
    public void Step(float seconds)
    {
        var mesh = Mesh;
        if (mesh == null || !(seconds > 0f)) return;
        if (!headingKnown) TakeHeadingFromTransform();

        var position = Position2D;
        var desired = Vector2.Zero;
        if (HasPath && !IsStopped)
        {
            AdvanceCorners(position, seconds);
            float remaining = Vector2.Distance(position, corners[cornerIndex]) + remainingAfter[cornerIndex];
            float left = remaining - StoppingDistance;
            if (left > 0.01f)
            {
                var toCorner = corners[cornerIndex] - position;
                float distance = toCorner.Length();
                if (distance > 1e-6f)
                {
                    var direction = toCorner / distance;
                    float wanted = MathF.Atan2(direction.Y, direction.X) * EulerMath.Rad2Deg;
                    float off = EulerMath.DeltaAngle(heading, wanted);
                    heading += Math.Clamp(off, -TurningSpeed * seconds, TurningSpeed * seconds);
                    off = EulerMath.DeltaAngle(heading, wanted);
                    // Brake enough to stop at the end, and hold back while facing away from the way on.
                    float speed = MathF.Min(Speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 1e-3f) * left));
                    speed *= MathF.Max(0f, MathF.Cos(off * EulerMath.Deg2Rad));
                    desired = direction * speed;
                }
            }
        }

        var velocity = MoveTowards(Velocity, desired, MathF.Max(Acceleration, 0f) * seconds);
        var wantedPosition = position + velocity * seconds;
        var reached = mesh.Constrain(wantedPosition, ref polygon);
        if (Vector2.DistanceSquared(reached, wantedPosition) > 1e-8f)
        {
            // Slid along a wall: keep only the part of the velocity that moved the agent.
            velocity = (reached - position) / seconds;
            if (HasPath && ++blockedFrames > 20) { blockedFrames = 0; Replan(); }
        }
        else blockedFrames = 0;
        Velocity = velocity;
        if (reached != position) Transform.Position = new Vector3(reached, Transform.Position.Z);

        if (!HasPath || IsStopped || desired == Vector2.Zero)
        {
            // Standing or drifting to a halt: the heading follows the remaining motion.
            if (velocity.LengthSquared() > 1e-4f)
            {
                float wanted = MathF.Atan2(velocity.Y, velocity.X) * EulerMath.Rad2Deg;
                heading += Math.Clamp(EulerMath.DeltaAngle(heading, wanted), -TurningSpeed * seconds, TurningSpeed * seconds);
            }
        }
        heading = EulerMath.Wrap(heading);
        if (UpdateRotation) Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, heading * EulerMath.Deg2Rad);
    }

    private bool Replan()
    {
        var mesh = EnsureMesh();
        cornerIndex = 0;
        if (mesh == null)
        {
            corners.Clear();
            PathStatus = NavPathStatus.Unreachable;
            return false;
        }
        var start = Position2D;
        PathStatus = mesh.FindPath(ref start, polygon, Destination, corners);
        if (PathStatus != NavPathStatus.Complete) return false;
        if (remainingAfter.Length < corners.Count) remainingAfter = new float[Math.Max(corners.Count, remainingAfter.Length * 2)];
        float sum = 0f;
        remainingAfter[corners.Count - 1] = 0f;
        for (int i = corners.Count - 2; i >= 0; i--)
        {
            sum += Vector2.Distance(corners[i], corners[i + 1]);
            remainingAfter[i] = sum;
        }
        // The first corner is where the agent stands.
        if (corners.Count > 1) cornerIndex = 1;
        return true;
    }

    private void AdvanceCorners(Vector2 position, float seconds)
    {
        // Turn at a corner a little before reaching it, so a fast agent does not orbit it.
        float reach = MathF.Max(0.05f, MathF.Max(Velocity.Length(), Speed * 0.25f) * seconds * 2f);
        while (cornerIndex < corners.Count - 1 && Vector2.Distance(position, corners[cornerIndex]) <= reach) cornerIndex++;
    }

    private NavMesh? EnsureMesh()
    {
        if (Mesh != null) return Mesh;
        Mesh = World?.FindFirst<NavMeshSurface>()?.Mesh;
        if (Mesh == null && !warnedNoMesh && World != null)
        {
            warnedNoMesh = true;
            World.Log.Warning("NavMeshAgent: no navigation mesh for " + SceneObject.Name + "; it stays where it is");
        }
        return Mesh;
    }

    private void TakeHeadingFromTransform()
    {
        var right = Vector3.Transform(Vector3.UnitX, Transform.Rotation);
        heading = right.X * right.X + right.Y * right.Y > 1e-8f ? MathF.Atan2(right.Y, right.X) * EulerMath.Rad2Deg : 0f;
        headingKnown = true;
    }

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var delta = target - current;
        float length = delta.Length();
        return length <= maxDelta || length == 0f ? target : current + delta / length * maxDelta;
    }
}
