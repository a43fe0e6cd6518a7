/*
 * Checks that whatever covers a race, be it a dialog or a full-screen ad, stops it at once and
 * hands it over to the pause screen when it goes. The tests tell two states of RacePause apart:
 * IsHeldUnderCover while something lies on top, and IsPaused while the pause screen itself is up.
 * Each test notes the distance swum under the cover and compares it after more host time, since
 * the host goes on stepping while game time stands still.
 */
using Tidehop.Game.Race;
using Tidehop.Game.Screens;
namespace Tidehop.Game.Tests.Race;

public sealed class CoverHoldTests
{
    /// <summary>
    /// A dialog that comes up over a running race (a late forced update, the leave dialog) stops the race at once:
    /// no metre, no life and no input pass under it, and when it goes the race waits on the pause screen.
    /// </summary>
    [Theory]
    [InlineData("ForceUpdateScreen")]
    [InlineData("QuitConfirm")]
    public void ADialogOverTheRaceHoldsItUntilItGoesAndThePlayerResumes(string dialog)
    {
        using var host = GameTestHost.StartRace();
        host.Host.StepSeconds(1f);
        var player = host.Host.Find<PlayerController>()!;
        var pause = host.Host.Find<RacePause>()!;
        var manager = host.Host.Find<GameUIManager>()!;

        manager.Show(dialog);
        host.Host.Step();
        // Taken after the frame in which the dialog took hold, so any movement in that frame is
        // not counted against the hold.
        float distance = player.distance;
        int lives = player.lives;
        var screen = manager.GetScreen(dialog)!;
        Assert.True(pause.IsHeldUnderCover);
        Assert.True(screen.IsActivated); // shown whole although no game time passes for its fade
        host.Host.StepSeconds(8f);
        Assert.Equal(0f, host.World.Clock.TimeScale);
        Assert.Equal(distance, player.distance);
        Assert.Equal(lives, player.lives);
        // Held is not paused: the pause screen must not show up beneath the dialog.
        Assert.False(pause.IsPaused);

        manager.Hide(dialog);
        host.Host.StepSeconds(1f);
        Assert.False(pause.IsHeldUnderCover);
        Assert.True(screen.IsDisabled);
        Assert.True(pause.IsPaused);
        Assert.Equal(distance, player.distance);

        // Removing the dialog leaves the race paused, so only this explicit call lets distance and
        // time run again.
        pause.Resume();
        host.Host.StepSeconds(1f);
        Assert.True(player.distance > distance);
        Assert.Equal(1f, host.World.Clock.TimeScale);
    }

    [Fact]
    public void ADialogOverThePausedRaceTakesThePauseCardAwayAndBringsItBack()
    {
        using var host = GameTestHost.StartRace();
        host.Host.StepSeconds(1f);
        var pause = host.Host.Find<RacePause>()!;
        var manager = host.Host.Find<GameUIManager>()!;
        pause.Pause();
        host.Host.StepSeconds(0.5f);
        Assert.True(pause.IsPaused);

        manager.Show("ForceUpdateScreen");
        host.Host.Step();
        // The pause card gives way to the dialog, yet the time scale stays at 0, so the race
        // doesn't move in the change from one state to the other.
        Assert.False(pause.IsPaused);
        Assert.Equal(0f, host.World.Clock.TimeScale);
        manager.Hide("ForceUpdateScreen");
        host.Host.Step();
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, host.World.Clock.TimeScale);
    }
    [Fact]
    public void A_dialog_shown_while_the_race_loads_holds_it_only_once_the_loading_screen_has_gone()
    {
        using var host = GameTestHost.AtMenu();
        var manager = host.Host.Find<GameUIManager>()!;
        // Only starts the change of scene; the dialog is then shown while the menu is still there,
        // and the race comes up beneath it during the four seconds below.
        host.Host.Find<Tidehop.Game.Flow.LoadScene>()!.LoadThisScene(Tidehop.Game.Scenes.RaceScene.Name);
        manager.Show("QuitConfirm"); // Escape on the menu while it fades out
        host.Host.StepSeconds(4f);
        Assert.Equal(Tidehop.Game.Scenes.RaceScene.Name, host.World.Scenes.GetSceneAt(0).Name);
        var loading = manager.GetScreen(Tidehop.Game.Flow.LoadScene.LoadingScreenName)!;
        Assert.Equal(0f, loading.cGroup!.Alpha); // the loading screen did not stall
        // Looked up only now, because the race's objects don't exist until its scene has been
        // loaded.
        var pause = host.Host.Find<RacePause>()!;
        Assert.True(pause.IsHeldUnderCover);
        float distance = host.Host.Find<PlayerController>()!.distance;
        host.Host.StepSeconds(2f);
        // Two more seconds without progress show that the hold lasts and wasn't just seen in
        // passing.
        Assert.Equal(distance, host.Host.Find<PlayerController>()!.distance);
        manager.Hide("QuitConfirm");
        host.Host.Step(2);
        Assert.True(pause.IsPaused);
    }
}

/// <summary>
/// Repeats the hold with an interstitial in place of a dialog, through the ads rig, which is given
/// the race as its scene. The ad is filled before it is asked for, and the rig settles after
/// showing and after closing it, before the state is read.
/// </summary>
public sealed class AdOverRaceTests
{
    [Fact]
    public void A_full_screen_ad_over_a_running_race_holds_it_and_leaves_it_on_the_pause_screen()
    {
        using var rig = new Tidehop.Game.Tests.Ads.AdsRig(scene => Tidehop.Game.Scenes.RaceScene.Build(scene));
        rig.FillAll(Tidehop.Sdk.Ads.AdKind.Interstitial);
        rig.Host.StepSeconds(1f);
        var player = rig.Host.Find<PlayerController>()!;
        var pause = rig.Host.Find<RacePause>()!;
        rig.Adapter.ShowInterstitialAd();
        rig.Settle(3);
        Assert.True(rig.Sdk.IsShowingFullScreen);
        Assert.True(pause.IsHeldUnderCover);
        // Noted once the hold is confirmed, and compared both under the ad and after it has
        // closed.
        float distance = player.distance;
        rig.Host.StepSeconds(2f);
        Assert.Equal(distance, player.distance);

        rig.Host.Input.TapKey(Tidehop.Engine.Input.Key.Escape); // closes the ad
        rig.Settle(3);
        Assert.False(rig.Sdk.IsShowingFullScreen);
        Assert.True(pause.IsPaused);
        Assert.Equal(distance, player.distance);
        // Closing the ad must not set time going again; the race waits at 0 for the player.
        Assert.Equal(0f, rig.World.Clock.TimeScale);
    }
}
