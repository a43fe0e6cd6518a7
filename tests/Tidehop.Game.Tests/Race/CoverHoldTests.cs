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
        float distance = player.distance;
        int lives = player.lives;
        var screen = manager.GetScreen(dialog)!;
        Assert.True(pause.IsHeldUnderCover);
        Assert.True(screen.IsActivated); // shown whole although no game time passes for its fade
        host.Host.StepSeconds(8f);
        Assert.Equal(0f, host.World.Clock.TimeScale);
        Assert.Equal(distance, player.distance);
        Assert.Equal(lives, player.lives);
        Assert.False(pause.IsPaused);

        manager.Hide(dialog);
        host.Host.StepSeconds(1f);
        Assert.False(pause.IsHeldUnderCover);
        Assert.True(screen.IsDisabled);
        Assert.True(pause.IsPaused);
        Assert.Equal(distance, player.distance);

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
        Assert.False(pause.IsPaused);
        Assert.Equal(0f, host.World.Clock.TimeScale);
        manager.Hide("ForceUpdateScreen");
        host.Host.Step();
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, host.World.Clock.TimeScale);
    }
}
