using Tidehop.Engine.Input;
using Tidehop.Engine.UI;
using Tidehop.Game.Core;
using Tidehop.Game.Hud;
using Tidehop.Game.Menus;
using Tidehop.Game.Profiles;
using Tidehop.Game.Race;
using Tidehop.Game.Scenes;
using Tidehop.Game.Screens;
using Tidehop.Game.Tests.Screens;
namespace Tidehop.Game.Tests.Race;

/// <summary>Whole races in the real race scene, driven by scripted input on the headless host.</summary>
public sealed class RaceSceneTests
{
    private static string Text(GameTestHost host, string objectName) => host.World.FindObject(objectName)!.GetComponent<Label>()!.Text;

    [Fact]
    public void A_race_that_loses_three_lives_ends_once_stores_its_coins_and_reports_each_lost_life()
    {
        using var host = GameTestHost.StartRace(GameTestHost.MissionsOutOfReach(GameTestHost.WithProfile(best: 5, coins: 10, cohort: 2)));
        var player = host.Host.Find<PlayerController>()!;
        Assert.Equal(3, player.lives);
        Assert.Single(host.Events("race_start"));

        // The pool's pre-fill joins after half a second; from then on the race creates and destroys nothing.
        host.Host.StepSeconds(1f);
        int objects = host.World.CountObjects();
        int minObjects = objects, maxObjects = objects;
        Assert.True(host.Host.StepUntil(() =>
        {
            int n = host.World.CountObjects();
            minObjects = Math.Min(minObjects, n);
            maxObjects = Math.Max(maxObjects, n);
            return !player.SceneObject.ActiveSelf;
        }, maxFrames: 60 * 180), "the race did not end within three minutes");
        Assert.Equal(objects, minObjects);
        Assert.Equal(objects, maxObjects);

        Assert.True(player.isDead);
        Assert.Equal(0f, player.speed);
        int metres = (int)player.distance;
        Assert.True(metres > 40, "the race ended at " + metres + " m");
        // The race's coins are in the store file itself, not only in its write-ahead log, which SQLite drops
        // without a word when it is damaged.
        Assert.Equal(0L, new FileInfo(host.Settings.FilePath + "-wal").Length);
        host.Host.StepSeconds(1f);

        var end = Assert.Single(host.Events("end_race"));
        Assert.Equal("no_lives", end.Properties["mode"].StringValue);
        Assert.Equal(metres, end.Properties["distance"].IntValue);
        Assert.Equal(player.coins, end.Properties["race_coins"].IntValue);
        Assert.Equal(0, end.Properties["remain_lives"].IntValue);
        int l3 = end.Properties["life_3"].IntValue, l2 = end.Properties["life_2"].IntValue, l1 = end.Properties["life_1"].IntValue;
        Assert.True(0 <= l3 && l3 <= l2 && l2 <= l1 && l1 <= metres, $"lives lost at {l3}, {l2}, {l1}");
        Assert.Equal(3, host.LogCount("Obstacle Collision"));

        var stored = host.Settings.GetString(PlayerProfile.Key, "");
        Assert.Equal("{\"bestScore\":" + metres + ",\"totalCoins\":" + (10 + player.coins) + ",\"cohort\":2}", stored);

        // The HUD and the results show the distance the race stored, not the last full frame's.
        var shown = Text(host, "DistanceLabel");
        Assert.Equal(metres + " m", shown);
        Assert.Equal(player.coins.ToString(), Text(host, "CoinsLabel"));
        var results = host.Host.Find<ResultsScreen>()!;
        Assert.Equal(shown, results.distanceLabel!.Text);
        Assert.Equal(metres + " m", results.bestLabel!.Text);
        // The coins count up on the shown screen and end on the race's coins.
        Assert.True(host.Host.StepUntil(() => !results.IsCounting, maxFrames: 180));
        Assert.Equal(player.coins.ToString(), results.coinsLabel!.Text);
        Assert.True(host.Screen("Results").isVisible);
        var proxy = host.Host.Find<UIManagerProxy>()!;
        Assert.All(proxy.lives, heart => Assert.False(heart.SceneObject.ActiveSelf));

        // The track stopped with the dolphin: five blocks stay out, everything else is back in the pool.
        var track = host.Host.Find<RaceBlocksManager>()!;
        Assert.Equal(5, track.spawnedBlocks.Count);
        var pool = host.Host.Find<ObjectPool>()!;
        Assert.True(pool.pools["Coin"].Count > 0);
        Assert.All(pool.pools["Sparkle"], p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void Leaving_through_the_pause_screen_ends_the_race_with_mode_exit_and_keeps_the_lives()
    {
        using var host = GameTestHost.StartRace();
        var player = host.Host.Find<PlayerController>()!;
        host.Host.StepSeconds(3f);
        Assert.True(player.distance > 15f);

        host.Host.Input.TapKey(Key.Escape);
        host.Host.StepSeconds(0.5f);
        var pause = host.World.FindObject(RaceHud.PauseScreenName)!.GetComponent<UIScreenDisplay>()!;
        Assert.True(pause.isVisible);
        Assert.Equal(0f, host.World.Clock.TimeScale);
        // With the time scale at 0, the 30 frames stepped next must leave this distance unchanged,
        // and it is also what the end event has to report.
        float frozen = player.distance;
        host.Host.Step(30);
        Assert.Equal(frozen, player.distance);

        host.World.FindObject("LeaveButton")!.GetComponent<Button>()!.Press();
        host.Host.StepSeconds(1f);
        Assert.Equal(1f, host.World.Clock.TimeScale);
        Assert.False(player.SceneObject.ActiveSelf);
        Assert.False(player.isDead);
        var end = Assert.Single(host.Events("end_race"));
        Assert.Equal("exit", end.Properties["mode"].StringValue);
        Assert.Equal((int)frozen, end.Properties["distance"].IntValue);
        Assert.Equal(player.lives, end.Properties["remain_lives"].IntValue);
        // A life that was not lost is reported as -1, which keeps it apart from one lost at 0
        // metres.
        Assert.Equal(-1, end.Properties["life_3"].IntValue);
        Assert.True(host.Screen("Results").isVisible);
        Assert.False(pause.isVisible);

        // A second exit request after the end finds no running dolphin.
        host.Host.Find<FinalizeLevel>()!.ExitLevel();
        host.Host.Step();
        Assert.Single(host.Events("end_race"));
    }
}
