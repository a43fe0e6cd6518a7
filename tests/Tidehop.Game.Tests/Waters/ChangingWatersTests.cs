/*
 * Runs the race scene without a player at the controls and checks which waters the backdrop shows
 * at a given distance, and how one gives way to the next. RaceFrom builds a host whose race begins
 * part-way, the tests step it, and AssertShows checks the settled state once no fade is running.
 */
using Tidehop.Game.Race;
using Tidehop.Game.Scenes;
using Tidehop.Game.Waters;
namespace Tidehop.Game.Tests.Waters;

public sealed class ChangingWatersTests
{
    /// <summary>
    /// The start options go in before the scene loads, because the race takes its starting distance
    /// from them. The caller disposes the returned host.
    /// </summary>
    private static GameTestHost RaceFrom(float metres)
    {
        var game = new GameTestHost(seed: 7);
        game.World.SetService(new RaceStartOptions { distance = metres });
        game.LoadGameScene(RaceScene.Name);
        game.Host.Step();
        return game;
    }

    /// <summary>
    /// Holds only outside a fade: during one, two waters of a layer are visible together.
    /// </summary>
    private static void AssertShows(ChangingWaters waters, int water)
    {
        foreach (var layer in waters.layers)
            for (int w = 0; w < ChangingWaters.Count; w++)
            {
                var r = layer.byWater[w]!;
                Assert.Equal(w == water, r.SceneObject.ActiveSelf);
                if (w == water) Assert.Equal(1f, r.Color.A);
            }
    }

    [Theory]
    [InlineData(0f, ChangingWaters.Reef)]
    [InlineData(300f, ChangingWaters.Kelp)]
    [InlineData(700f, ChangingWaters.Night)]
    public void A_race_starts_in_the_waters_of_its_distance(float metres, int water)
    {
        using var game = RaceFrom(metres);
        var waters = game.World.FindFirst<ChangingWaters>()!;
        Assert.Equal(6, waters.layers.Count);
        AssertShows(waters, water);
        var player = game.World.FindFirst<PlayerController>()!;
        // The metre of slack allows for the movement of the step already run.
        Assert.InRange(player.distance, metres, metres + 1f);
        Assert.InRange(player.Transform.Position.X, metres - 1f, metres + 1f);
    }

    [Fact]
    public void Entering_the_kelp_forest_cross_fades_its_layers_in_over_three_seconds()
    {
        // 245 m is still reef and just short of the kelp, so the loop below ends soon.
        using var game = RaceFrom(245f);
        var waters = game.World.FindFirst<ChangingWaters>()!;
        var player = game.World.FindFirst<PlayerController>()!;
        while (player.distance < waters.kelpFrom) game.Host.Step();
        // Half of the three seconds, so both clouds should be near alpha 0.5.
        game.Host.StepSeconds(1.5f);
        Assert.Equal((ChangingWaters.Kelp, ChangingWaters.Reef), (waters.current, waters.previous));
        Assert.InRange(waters.progress, 0.4f, 0.6f);
        var clouds = waters.layers[1];
        Assert.InRange(clouds.byWater[ChangingWaters.Kelp]!.Color.A, 0.4f, 0.6f);
        Assert.InRange(clouds.byWater[ChangingWaters.Reef]!.Color.A, 0.4f, 0.6f);
        // The sky is opaque: the old one stays whole under the new one until the fade ends.
        Assert.Equal(1f, waters.layers[0].byWater[ChangingWaters.Reef]!.Color.A);
        // 1.5 s + 1.6 s = 3.1 s, just past the end of the fade.
        game.Host.StepSeconds(1.6f);
        AssertShows(waters, ChangingWaters.Kelp);
    }
}
