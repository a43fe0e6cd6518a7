/*
 * Runs a turtle with CharacterMovement on a small navigation mesh and checks how it picks
 * waypoints, walks between them and reports what is missing. Lagoon builds the world, with
 * switches to leave out the agent, the waypoint parent or the waypoints. The tests then step the
 * host and read the agent's destination, the turtle's position or the log. A walker's choices
 * depend on the host's seed, so a run can be repeated exactly.
 */
using System.Numerics;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Navigation;
using Tidehop.Engine.Objects;
using Tidehop.Game.Flow;
using Tidehop.Game.Kits;
namespace Tidehop.Game.Tests.Kits;

public class CharacterMovementTests
{
    /// <summary>
    /// Corners go round the rectangle from (x0, y0), in the order that makes them a closed outline
    /// without crossing edges.
    /// </summary>
    private static Vector2[] Box(float x0, float y0, float x1, float y1) => new[] { new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1) };

    /// <summary>
    /// The water is 30 by 20 with an island from (10, 5) to (20, 15) cut out, and the turtle starts
    /// to the left of it. At most four waypoints can be asked for, since spots has four entries.
    /// </summary>
    private static HeadlessHost Lagoon(int seed, int waypoints, bool withAgent = true, bool withTargets = true)
    {
        var host = new HeadlessHost(seed);
        var mesh = NavMeshBuilder.Build(Box(0, 0, 30, 20), new[] { Box(10, 5, 20, 15) });
        host.LoadScene("lagoon", scene =>
        {
            scene.CreateObject("Lagoon").AddComponent(new NavMeshSurface { Mesh = mesh });
            if (withTargets)
            {
                var targets = scene.CreateObject(CharacterMovement.TargetsName);
                var spots = new[] { new Vector3(3, 3, 0), new Vector3(27, 17, 0), new Vector3(27, 3, 0), new Vector3(3, 17, 0) };
                // Waypoints are children of the targets object, and their order gives their child
                // index, which the unreachable-waypoint test relies on.
                for (int i = 0; i < waypoints; i++) new SceneObject("Point " + i, targets).Transform.Position = spots[i];
            }
            var turtle = scene.CreateObject("Turtle");
            turtle.Transform.Position = new Vector3(5, 10, 0);
            if (withAgent) turtle.AddComponent(new NavMeshAgent { Speed = 6f, Acceleration = 20f });
            turtle.AddComponent<CharacterMovement>();
        });
        return host;
    }

    private static Vector3 TurtleAt(HeadlessHost host) => host.World.FindObject("Turtle")!.Transform.Position;

    [Fact]
    public void The_walker_wanders_from_waypoint_to_waypoint_and_a_seeded_run_repeats()
    {
        List<Vector2> Destinations(int seed)
        {
            using var host = Lagoon(seed, 4);
            var agent = host.Find<NavMeshAgent>()!;
            var list = new List<Vector2>();
            for (int frame = 0; frame < 60 * 40; frame++)
            {
                host.Step();
                // Only changes are recorded, so picking the same waypoint twice running adds
                // nothing to the list.
                if (list.Count == 0 || list[^1] != agent.Destination) list.Add(agent.Destination);
                var p = agent.Transform.Position;
                // The comparisons are strict because a path round the island may touch its edge,
                // where X is exactly 10, for example.
                Assert.False(p.X > 10 && p.X < 20 && p.Y > 5 && p.Y < 15, $"walked onto the island at {p}");
            }
            return list;
        }
        var a = Destinations(11);
        // Choosing again may repeat the waypoint just reached; over 40 seconds several different ones come up.
        Assert.True(a.Count >= 4, a.Count.ToString());
        Assert.True(a.Distinct().Count() >= 3);
        // A second host with the same seed must give the same destinations in the same order.
        Assert.Equal(a, Destinations(11));
    }

    [Fact]
    public void Near_its_destination_the_walker_chooses_again_every_frame_until_it_moves_away()
    {
        using var host = Lagoon(3, 1);
        var agent = host.Find<NavMeshAgent>()!;
        host.StepUntil(() => agent.RemainingDistance <= CharacterMovement.ChooseDistance);
        // With one waypoint it keeps being chosen; the walker settles on it.
        host.StepSeconds(3f);
        Assert.True(Vector2.Distance(new Vector2(3, 3), new Vector2(TurtleAt(host).X, TurtleAt(host).Y)) < 0.1f);
        Assert.Equal(new Vector2(3, 3), agent.Destination);
    }

    /// <summary>
    /// Each row takes away one thing: the agent, the targets object, or the waypoints under it.
    /// </summary>
    [Theory]
    [InlineData(false, true, 4, "CharacterMovement: no NavMeshAgent on Turtle; it stays still")]
    [InlineData(true, false, 4, "CharacterMovement: no active object named \"TargetPoints\" for Turtle; it stays still")]
    [InlineData(true, true, 0, "CharacterMovement: \"TargetPoints\" has no waypoints for Turtle; it stays still")]
    public void Without_an_agent_or_waypoints_it_logs_one_line_and_stays_still(bool agent, bool targets, int waypoints, string line)
    {
        using var host = Lagoon(1, waypoints, agent, targets);
        host.StepSeconds(2f);
        // Two seconds of frames may leave only one line from the component; the next check fixes
        // its exact text.
        Assert.Single(host.Logs.Lines, l => l.Text.StartsWith("CharacterMovement", StringComparison.Ordinal));
        Assert.Contains(host.Logs.Lines, l => l.Text == line);
        Assert.Equal(new Vector3(5, 10, 0), TurtleAt(host));
    }

    [Fact]
    public void Waypoints_added_later_are_used_at_the_next_choice()
    {
        // The targets object exists but is empty, so the walker begins with nowhere to go.
        using var host = Lagoon(1, 0);
        host.Step(5);
        var point = new SceneObject("Late point", host.World.FindObject(CharacterMovement.TargetsName)!);
        point.Transform.Position = new Vector3(25, 10, 0);
        // The straight way to (25, 10) crosses the island. Round a corner pair it is about 7 + 10
        // + 7 = 24 units, some four seconds at speed 6, so six seconds leave room for speeding up
        // and slowing down.
        host.StepSeconds(6f);
        Assert.True(Vector3.Distance(new Vector3(25, 10, 0), TurtleAt(host)) < 0.2f, TurtleAt(host).ToString());
    }

    [Fact]
    public void An_unreachable_waypoint_is_reported_once_and_another_is_chosen()
    {
        using var host = Lagoon(2, 2);
        var targets = host.World.FindObject(CharacterMovement.TargetsName)!.Transform;
        // Moved before the first frame, so the walker never sees this point in its reachable
        // place. Point 1 at (27, 17) is then the only one it can reach.
        targets.GetChild(0).Position = new Vector3(15, 10, 0);   // on the island
        host.StepSeconds(10f);
        Assert.Single(host.Logs.Lines, l => l.Text == "CharacterMovement: waypoint Point 0 cannot be reached by Turtle; choosing another");
        Assert.True(Vector3.Distance(new Vector3(27, 17, 0), TurtleAt(host)) < 2.1f, TurtleAt(host).ToString());
    }
}
