/*
 * Drives a NavMeshAgent over a small lagoon mesh with an island in it and checks its path finding,
 * steering, turning, braking and staying on the mesh. NewAgent builds the world, and each test
 * then sets a destination, steps the host and reads the agent's position, velocity and path state.
 * SetDestination answers at once whether there is a path; the walking happens in the steps that
 * follow.
 */
using System.Numerics;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Navigation;

namespace Tidehop.Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    /// <summary>
    /// The position is set before the first step, so the agent starts from there, or from the
    /// nearest mesh point if that spot is off the mesh. The caller disposes the host.
    /// </summary>
    private static (HeadlessHost Host, NavMeshAgent Agent, NavMesh Mesh) NewAgent(Vector2 at, float turningSpeed = 360f)
    {
        var host = new HeadlessHost();
        var mesh = NavMeshTests.Lagoon();
        host.LoadScene("lagoon", scene => scene.CreateObject("Lagoon").AddComponent(new NavMeshSurface { Mesh = mesh }));
        var agent = new NavMeshAgent { Speed = 5f, Acceleration = 12f, TurningSpeed = turningSpeed, StoppingDistance = 0.1f };
        var obj = host.Create("Turtle", agent);
        obj.Transform.Position = new Vector3(at, 0f);
        host.Step();
        return (host, agent, mesh);
    }

    /// <summary>
    /// A fast and a slow turn, as a slow turner is more likely to swing wide at corners.
    /// </summary>
    [Theory]
    [InlineData(720f)]
    [InlineData(120f)]
    public void The_agent_reaches_every_reachable_waypoint_and_never_leaves_the_walkable_area(float turningSpeed)
    {
        var (host, agent, mesh) = NewAgent(new Vector2(1, 1), turningSpeed);
        using var _ = host;
        int reached = 0;
        // The grid has 8 rows of 13 points, 104 in all; those off the mesh are skipped. Each walk
        // starts where the last one ended, so many different routes are covered.
        for (float y = 0.5f; y < 12f; y += 1.5f)
            for (float x = 0.5f; x < 20f; x += 1.5f)
            {
                var target = new Vector2(x, y);
                if (!mesh.Contains(target)) continue;
                Assert.True(agent.SetDestination(new Vector3(target, 0f)), $"no path to {target}");
                // The limit of 1,800 frames turns a stuck agent into a failure instead of an
                // endless loop.
                for (int frame = 0; frame < 60 * 30 && !agent.HasArrived; frame++)
                {
                    host.Step();
                    var p = agent.Transform.Position;
                    Assert.True(mesh.Contains(new Vector2(p.X, p.Y)), $"left the area at {p} on the way to {target}");
                }
                Assert.True(agent.HasArrived, $"did not reach {target}; stuck at {agent.Transform.Position}");
                // The stopping distance of 0.1 plus a little slack.
                Assert.True(Vector2.Distance(target, new Vector2(agent.Transform.Position.X, agent.Transform.Position.Y)) <= 0.1f + 0.02f);
                reached++;
            }
        // Keeps the test from passing with hardly any walks, should the mesh reject most of the
        // grid.
        Assert.True(reached > 60, reached.ToString());
    }

    [Fact]
    public void An_unreachable_destination_is_reported_and_the_agent_brakes_to_a_stop()
    {
        var (host, agent, _) = NewAgent(new Vector2(1, 6));
        using var _ = host;
        Assert.True(agent.SetDestination(new Vector3(19, 6, 0)));
        host.StepSeconds(0.5f);
        Assert.True(agent.Velocity.Length() > 1f);
        // This point lies on the island. The refusal also drops the path the agent was following,
        // while its speed is only checked a second later, since it brakes.
        Assert.False(agent.SetDestination(new Vector3(5.5f, 6, 0)));
        Assert.Equal(NavPathStatus.Unreachable, agent.PathStatus);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        host.StepSeconds(1f);
        Assert.Equal(Vector2.Zero, agent.Velocity);
        Assert.False(agent.SetDestination(new Vector3(40, 6, 0)));
    }

    [Fact]
    public void The_agent_turns_its_object_and_holds_back_while_it_faces_away()
    {
        var (host, agent, _) = NewAgent(new Vector2(2, 1), turningSpeed: 90f);
        using var _ = host;
        agent.SetDestination(new Vector3(2, 11, 0));
        host.Step();
        // Facing +x, the way is +y: a quarter turn at 90° a second takes about a second.
        Assert.True(agent.Velocity.Length() < 0.5f);
        // 1.2 s at 90° a second would allow 108°, so a heading near 90° also shows that the turn
        // stops at the target direction.
        host.StepSeconds(1.2f);
        Assert.InRange(agent.Heading, 85f, 95f);
        // The object's own x axis must now point along +y, which shows that the rotation follows
        // Heading.
        var right = Vector3.Transform(Vector3.UnitX, agent.Transform.Rotation);
        Assert.True(right.Y > 0.99f);
        host.StepSeconds(1f);
        Assert.True(agent.Velocity.Y > 4f);
    }

    [Fact]
    public void Walking_and_searching_paths_allocate_nothing_per_frame()
    {
        var (host, agent, _) = NewAgent(new Vector2(1, 1));
        using var _ = host;
        var targets = new[] { new Vector3(19, 11, 0), new Vector3(1, 11, 0), new Vector3(18, 1, 0), new Vector3(10, 6, 0) };
        // One lap first: the path list and its lengths reach their size.
        foreach (var t in targets) { agent.SetDestination(t); host.StepSeconds(2f); }
        // The thread's allocation count can move when a collection started by a test running beside this one lands
        // in the middle of the laps; an allocation in the walk or the search shows in every try, so the best of
        // three must be none.
        long fewest = long.MaxValue;
        // Ends at the first try without allocations, so the further tries run only when something
        // was counted.
        for (int attempt = 0; attempt < 3 && fewest != 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int lap = 0; lap < 5; lap++)
                foreach (var t in targets)
                {
                    agent.SetDestination(t);
                    for (int i = 0; i < 60; i++) host.Step();
                }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void An_agent_off_the_mesh_starts_on_its_nearest_point_nudges_stay_on_it_and_one_without_a_mesh_says_so_once()
    {
        // The start lies on the island, whose near shore is at x = 4.
        var (host, agent, mesh) = NewAgent(new Vector2(5.2f, 6f));
        using var _ = host;
        var p = agent.Transform.Position;
        Assert.True(mesh.Contains(new Vector2(p.X, p.Y)));
        Assert.Equal(4f, p.X, 3);
        // A nudge into the island stops at its shore; one along the shore goes through.
        agent.Move(new Vector3(1f, 0.5f, 0f));
        Assert.Equal(new Vector2(4f, 6.5f), new Vector2(agent.Transform.Position.X, agent.Transform.Position.Y));

        using var bare = new HeadlessHost();
        var lost = new NavMeshAgent();
        bare.Create("Lost", lost);
        // Ten frames and a refused destination must still leave a single message.
        bare.Step(10);
        Assert.False(lost.SetDestination(Vector3.One));
        Assert.Single(bare.Logs.Lines, l => l.Text == "NavMeshAgent: no navigation mesh for Lost; it stays where it is");
    }
}
