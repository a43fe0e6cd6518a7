/*
 * Checks what the player sees and hears in a running race and on the results screen. Nearly every
 * test starts a real race, drives it by axis, key, message or direct call, and samples the state
 * frame by frame, since a limit must hold throughout and not just at the end. The camera tests
 * turn world heights into screen limits, the pause test reads the UI draw order, and the seabed
 * test puts a single danger in the dolphin's way.
 */
using Tidehop.Engine.Input;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.UI;
using Tidehop.Game.Cameras;
using Tidehop.Game.Effects;
using Tidehop.Game.Menus;
using Tidehop.Game.Race;
using Tidehop.Game.Scenes;
using Tidehop.Game.Tests.Screens;
namespace Tidehop.Game.Tests.Race;

/// <summary>What the race shows: the leap under the HUD bar, the dolphin off the sand, hits felt, the pause on top.</summary>
public sealed class RaceViewTests
{
    /// <summary>Pixels across a coin (0.6 units) in a 720-pixel-high window at the camera's current size.</summary>
    private static float CoinPixels(Camera camera) => 0.6f * 720f / (2f * camera.OrthographicSize);

    [Fact]
    public void A_held_up_key_leaps_over_the_coin_arcs_while_the_dolphin_stays_under_the_hud_bar_and_coins_stay_readable()
    {
        using var host = GameTestHost.StartRace();
        var player = host.Host.Find<PlayerController>()!;
        var follow = host.Host.Find<RaceFollowCamera>()!;
        var camera = follow.SceneObject.GetComponent<Camera>()!;
        Assert.InRange(follow.CoveredShare, 0.1f, 0.2f);

        host.Host.Input.SetAxis("Vertical", 1f);
        float peak = float.MinValue, smallestCoin = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            host.Host.Step();
            player.lives = 3; // obstacles on the way do not end this race
            float y = player.Transform.Position.Y;
            peak = MathF.Max(peak, y);
            smallestCoin = MathF.Min(smallestCoin, CoinPixels(camera));
            // The shake is taken out, so a hit on the way cannot shift the measured edge.
            float cameraY = follow.Transform.Position.Y - follow.ShakeOffset.Y;
            // The bar covers its share of the full height, which is twice the orthographic size.
            // At size 6 and a share of 0.15 the visible top lies 6 × 0.7 = 4.2 above the camera.
            float visibleTop = cameraY + camera.OrthographicSize * (1f - 2f * follow.CoveredShare);
            Assert.True(y + 0.8f <= visibleTop, $"frame {i}: the dolphin at {y:0.00} reaches the HUD bar at {visibleTop:0.00}");
        }
        Assert.InRange(peak, 5f, 8f);
        // 24 pixels for a 0.6-unit coin means the camera may zoom out to a size of 9 at most: 432
        // / 18 = 24.
        Assert.True(smallestCoin >= 24f, "coins shrank to " + smallestCoin + " pixels");
    }

    [Fact]
    public void A_held_down_key_keeps_the_dolphin_off_the_sand()
    {
        using var host = GameTestHost.StartRace();
        var player = host.Host.Find<PlayerController>()!;
        host.Host.Input.SetAxis("Vertical", -1f);
        float lowest = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            host.Host.Step();
            // Lives are refilled every frame, so that hits near the bottom cannot end the
            // ten-second dive early.
            player.lives = 3;
            lowest = MathF.Min(lowest, player.Transform.Position.Y);
        }
        // The sand's surface lies at about -7.8; the dolphin's belly is some 0.6 under its centre.
        Assert.True(lowest - 0.6f > RaceTrack.SeabedY + 0.1f, "the dolphin sank to " + lowest);
        // The second bound keeps the first one honest: a dolphin that never dived would stay off
        // the sand too.
        Assert.True(lowest < RaceScene.MinMapLimit + 0.1f, "the dolphin never reached the seabed's hazards");
    }

    [Fact]
    public void A_hit_flashes_the_dolphin_shakes_the_camera_and_cries_out_and_costs_exactly_one_life()
    {
        using var host = GameTestHost.StartRace();
        var player = host.Host.Find<PlayerController>()!;
        var feedback = player.SceneObject.GetComponent<HitFeedback>()!;
        var picture = player.SceneObject.GetComponent<SpriteRenderer>()!;
        var follow = host.Host.Find<RaceFollowCamera>()!;
        // Clearing the records means that a "hurt" sound found later can only come from this hit.
        host.Host.Audio.ClearRecords();

        // Sending the message directly triggers the hit without needing an obstacle in contact.
        player.SceneObject.BroadcastMessage("OnImpact");
        host.Host.Step();
        Assert.Equal(2, player.lives);
        Assert.True(feedback.IsFlashing);
        Assert.NotEqual(Color.White, picture.Color);
        Assert.NotEqual(0f, follow.ShakeOffset.Length());
        Assert.Contains(host.Host.Audio.Played, p => p.ClipName == "hurt");

        // One second is enough for flash and shake to end completely, and the life count must not
        // drop again meanwhile.
        host.Host.StepSeconds(1f);
        Assert.False(feedback.IsFlashing);
        Assert.Equal(Color.White, picture.Color);
        Assert.Equal(0f, follow.ShakeOffset.Length());
        Assert.Equal(2, player.lives);
    }

    [Fact]
    public void The_pause_screen_is_drawn_over_the_tutorial_hint()
    {
        using var host = GameTestHost.StartRace();
        host.Host.Input.TapKey(Key.Escape);
        host.Host.StepSeconds(0.5f);
        var list = host.World.RequireService<UiSystem>().DrawList;
        // The start values mean "not seen". Both must be replaced before the order is compared,
        // because an empty list would otherwise pass: the largest integer is greater than -1.
        int lastTutorial = -1, firstPause = int.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i].Graphic.Transform;
            if (t.FindAncestorNamed("Tutorial")) lastTutorial = i;
            // Later entries are drawn on top, so the first pause piece has to come after the last
            // tutorial piece.
            if (t.FindAncestorNamed(RaceHud.PauseScreenName)) firstPause = Math.Min(firstPause, i);
        }
        Assert.True(lastTutorial >= 0 && firstPause < int.MaxValue, "both screens are drawn");
        Assert.True(firstPause > lastTutorial, "the pause screen starts under the tutorial's last piece");
    }
}

internal static class TransformLookup
{
    /// <summary>
    /// Walks up the parents, starting with the transform itself, so an object that bears the name
    /// counts as its own match. Returns false once the root has been passed.
    /// </summary>
    public static bool FindAncestorNamed(this Tidehop.Engine.Objects.Transform t, string name)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.SceneObject.Name == name) return true;
        return false;
    }
}

/// <summary>The results' presentation: coins counting up, the "New best!" moment only for a new best.</summary>
public sealed class ResultsPresentationTests
{
    /// <summary>
    /// Three seconds of racing beat a stored best of 0 but come nowhere near 100000.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(100000, false)]
    public void Leaving_a_race_counts_the_coins_up_and_celebrates_only_a_new_best(int storedBest, bool newBest)
    {
        using var host = GameTestHost.StartRace(GameTestHost.WithProfile(storedBest, coins: 0));
        var player = host.Host.Find<PlayerController>()!;
        host.Host.StepSeconds(3f);
        // Twelve extra coins give the count enough steps to be seen; the test wants at least six
        // different readings.
        for (int i = 0; i < 12; i++) player.AddCoin(1);
        host.Host.Audio.ClearRecords();
        host.Host.Find<FinalizeLevel>()!.ExitLevel();

        var results = host.Host.Find<ResultsScreen>()!;
        var seen = new List<string>();
        Assert.True(host.Host.StepUntil(() =>
        {
            var text = results.coinsLabel!.Text;
            // Runs once per frame and keeps a text only when it differs from the last one, so the
            // list holds the steps of the count.
            if (seen.Count == 0 || seen[^1] != text) seen.Add(text);
            // Visibility is checked as well, because a screen that has not opened yet may not be
            // counting either.
            return host.Screen("Results").isVisible && !results.IsCounting;
        }, maxFrames: 300));

        Assert.Equal(player.coins.ToString(), results.coinsLabel!.Text);
        Assert.Contains("0", seen);
        Assert.True(seen.Count >= 6, "the coins jumped: " + string.Join(", ", seen));
        Assert.Contains(host.Host.Audio.Played, p => p.ClipName == "tick");
        Assert.Equal(newBest, results.ShowsNewBest);
        Assert.Equal(newBest, host.Host.Audio.Played.Any(p => p.ClipName == "best"));
    }
}

/// <summary>The lowest dangers stay within reach of a dolphin hugging the seabed.</summary>
public sealed class SeabedReachTests
{
    [Theory]
    [InlineData("Crab")]
    [InlineData("Urchin")]
    [InlineData("Rock")]
    public void A_danger_on_the_sand_is_touched_by_the_dolphin_at_its_lowest(string danger)
    {
        using var host = GameTestHost.StartRace();
        var player = host.Host.Find<PlayerController>()!;
        var track = new RaceTrack(null, null);
        // Rock is the default arm here and in the height switch below, so a new danger needs its
        // own arm in both or it is tested as a rock.
        var template = danger switch { "Crab" => track.Crab, "Urchin" => track.Urchin, _ => track.Rock };
        var obj = template.CreateDetachedCopy();
        host.World.Scenes.GetSceneAt(0).Add(obj);
        float y = danger switch { "Crab" => RaceTrack.SeabedY + 0.1f, "Urchin" => RaceTrack.SeabedY + 0.2f, _ => RaceTrack.SeabedY - 0.2f };
        obj.Transform.Position = new System.Numerics.Vector3(player.Transform.Position.X + 3f, y, 0f);
        obj.GetComponent<ObstacleBehavior>()!.ResetToDefault();
        // The dolphin starts at its lowest allowed height, and the held down axis keeps it there
        // while it swims the three units to the danger.
        player.Transform.Position = new System.Numerics.Vector3(player.Transform.Position.X, RaceScene.MinMapLimit, 0f);

        host.Host.Input.SetAxis("Vertical", -1f);
        // A lost life is the proof of contact; the dolphin has two seconds for it.
        Assert.True(host.Host.StepUntil(() => player.lives < 3, maxFrames: 120), danger + " on the sand was never touched");
    }
}
