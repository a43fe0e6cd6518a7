/*
 * Plays the whole lagoon scene and checks rules that must hold throughout, then totals that show
 * the scene was truly busy. While stepping, the loop gathers creature moods, dolphin destinations
 * and the largest number alive; the checks after it need those sets to be complete.
 */
using System.Numerics;
using Tidehop.Engine.Navigation;
using Tidehop.Game.Kits;
using Tidehop.Game.Kits.Lagoon;
using Tidehop.Game.Scenes;
namespace Tidehop.Game.Tests.Kits;

/// <summary>The "Kits" lagoon scene run headless for a minute and a half.</summary>
public sealed class KitsSceneTests
{
    [Fact]
    public void Creatures_swim_chase_and_flee_on_the_water_while_the_dolphin_wanders_and_the_waves_go_on()
    {
        using var host = GameTestHost.InScene(KitsScene.Name, seed: 7);
        host.Host.Step();
        var mesh = host.Host.Find<NavMeshSurface>()!.Mesh!;
        var dolphin = host.World.FindObject("Dolphin")!.GetComponent<NavMeshAgent>()!;
        var waves = host.Host.Find<LagoonWaves>()!;
        var creatures = new List<SeaCreature>();
        var moods = new HashSet<string>();
        var destinations = new HashSet<Vector2>();
        int mostAlive = 0;
        // That is 90 seconds at 60 frames a second.
        for (int frame = 0; frame < 60 * 90; frame++)
        {
            host.Host.Step();
            destinations.Add(dolphin.Destination);
            // Destinations are gathered per frame, but the costlier creature checks run on one
            // frame in five, 1080 times in all.
            if (frame % 5 != 0) continue;
            creatures.Clear();
            host.World.FindAll(creatures);
            mostAlive = Math.Max(mostAlive, creatures.Count);
            // The wave manager's own count must agree with the objects found in the world, so a
            // creature removed without being counted out, or the reverse, fails here with the
            // names and states listed.
            Assert.True(creatures.Count == waves.Alive, $"frame {frame}: {creatures.Count} found, {waves.Alive} alive: {string.Join(", ", creatures.Select(c => c.Name + " " + c.Machine.CurrentState?.name))}");
            foreach (var c in creatures)
            {
                if (c.Machine.CurrentState != null) moods.Add(c.Machine.CurrentState.name);
                var p = c.Transform.Position;
                Assert.True(mesh.Contains(new Vector2(p.X, p.Y)), $"{c.Name} left the water at {p}");
            }
            var d = dolphin.Transform.Position;
            Assert.True(mesh.Contains(new Vector2(d.X, d.Y)), $"the dolphin left the water at {d}");
        }
        // The first set is the least that must occur; further moods are allowed.
        Assert.Superset(new HashSet<string> { SeaCreature.Swim, SeaCreature.Chase, SeaCreature.Flee }, moods);
        // Lower bounds instead of exact numbers leave room for tuning the scene.
        Assert.True(waves.currentWave >= 2, $"wave {waves.currentWave}");
        Assert.True(waves.ReachedGoal > 5, $"{waves.ReachedGoal} reached the pearl");
        Assert.True(mostAlive >= 5);
        Assert.True(destinations.Count >= 4, $"{destinations.Count} waypoints");
        // Info lines are let through; any higher or lower level naming CharacterMovement would
        // mean the dolphin had trouble with its agent or waypoints.
        Assert.DoesNotContain(host.Logs.Lines, l => l.Level != Tidehop.Engine.Services.LogLevel.Info && l.Text.Contains("CharacterMovement"));
    }
}
