using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.Physics2D;
using Tidehop.Game.Race;
using Tidehop.Game.Scenes;
namespace Tidehop.Game.Tests.Race;

/// <summary>
/// One bump costs one heart: in every block line no two dangers lie so close that the dolphin's collider can
/// touch both at once (with a margin of a couple of frames of swimming), at their spawn places and for as long as
/// moving ones drift before the dolphin has passed the block. A block that follows another is checked across the
/// seam as well.
/// </summary>
public sealed class BlockSpacingTests
{
    /// <summary>Room beyond the dolphin's width between two dangers: about two frames of swimming at race speed.</summary>
    private const float Margin = 0.25f;

    /// <summary>A block is placed about 60 units ahead; even at the slowest speed the dolphin is past it within 12 s.</summary>
    private const float DriftSeconds = 12f;

    private sealed record Danger(string Name, Vector2 Centre, float Radius, Vector2 Velocity);

    private static readonly RaceTrack Track = new(null, null);

    public static TheoryData<string> Lines()
    {
        var data = new TheoryData<string>();
        foreach (var line in Track.Table) data.Add(line.block!.SourceName);
        return data;
    }

    private static List<Danger> DangersOf(string blockName)
    {
        var line = Track.Table.Find(l => l.block!.SourceName == blockName)!;
        var block = line.block!.CreateDetachedCopy();
        var dangers = new List<Danger>();
        foreach (var spawner in block.GetComponentsInChildren<ItemSpawner>(includeInactive: true))
        {
            var item = spawner.item!.CreateDetachedCopy();
            var obstacle = item.GetComponent<ObstacleBehavior>();
            if (obstacle == null) continue;
            var circle = item.GetComponent<CircleCollider2D>()!;
            var p = spawner.Transform.LocalPosition;
            dangers.Add(new Danger(item.Name, new Vector2(p.X, p.Y) + circle.Offset, circle.Radius, new Vector2(obstacle.velocity.X, obstacle.velocity.Y)));
        }
        return dangers;
    }

    /// <summary>The first pair too close together, or null; with <paramref name="split"/> only pairs across it.</summary>
    private static string? TooClose(List<Danger> dangers, float seconds, int split = 0)
    {
        float reach = 2f * RaceScene.DolphinColliderRadius + Margin;
        for (float t = 0f; t <= seconds; t += 0.02f)
            for (int i = 0; i < (split > 0 ? split : dangers.Count); i++)
                for (int j = Math.Max(i + 1, split); j < dangers.Count; j++)
                {
                    var a = dangers[i];
                    var b = dangers[j];
                    float gap = Vector2.Distance(a.Centre + a.Velocity * t, b.Centre + b.Velocity * t) - a.Radius - b.Radius;
                    if (gap < reach)
                        return $"{a.Name} at {a.Centre} and {b.Name} at {b.Centre} are {gap:0.00} apart at {t:0.00} s (the dolphin needs {reach:0.00})";
                }
        return null;
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void No_two_dangers_of_a_block_line_can_be_touched_in_one_pass(string line)
    {
        var dangers = DangersOf(line);
        string? close = TooClose(dangers, DriftSeconds);
        Assert.True(close == null, close);
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void No_two_dangers_meet_the_dolphin_together_across_the_seam_to_the_next_block(string line)
    {
        // Only the dangers that stay put: they are the ones still at the seam when the dolphin gets there.
        var first = DangersOf(line).FindAll(d => d.Velocity == Vector2.Zero);
        foreach (var next in Track.Table)
        {
            var both = new List<Danger>(first);
            foreach (var d in DangersOf(next.block!.SourceName))
                if (d.Velocity == Vector2.Zero) both.Add(d with { Name = next.block.SourceName + "/" + d.Name, Centre = d.Centre + new Vector2(RaceTrack.BlockLength, 0f) });
            string? close = TooClose(both, 0f, first.Count);
            Assert.True(close == null, close);
        }
    }
}
