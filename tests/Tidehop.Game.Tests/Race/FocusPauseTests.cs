/*
 * Runs a seeded race, takes the window focus away through the headless platform, and checks that
 * the race clock and a playing sound both stop. Focus alone does not restart them; only the
 * explicit resume brings the time scale back to 1 and the sound back to playing.
 */
using Tidehop.Engine.Audio;
using Tidehop.Game.Race;
using Tidehop.Game.Scenes;
namespace Tidehop.Game.Tests.Race;

public sealed class FocusPauseTests
{
    [Fact]
    public void LosingFocusPausesTheRaceAndHoldsEverySoundUntilResumed()
    {
        using var host = GameTestHost.InScene(RaceScene.Name, seed: 7);
        host.Host.StepSeconds(1f);
        var pause = host.Host.Find<RacePause>()!;
        var platform = host.Host.HeadlessPlatform!;
        var music = host.Host.Create("Music", new AudioSource());
        var source = music.GetComponent<AudioSource>()!;
        source.Clip = new AudioClip("loop", 1, 44100, new float[44100]);
        // The clip lasts just one second (44100 samples at 44100 Hz), so looping rules out its end
        // as the reason for silence.
        source.Loop = true;
        source.Play();
        Assert.True(source.IsPlaying);

        platform.HasFocus = false;
        host.Host.StepSeconds(0.5f);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, host.World.Clock.TimeScale);
        Assert.False(source.IsPlaying);
        Assert.Equal(1, host.LogCount("Race paused: the window lost focus"));

        platform.HasFocus = true; // coming back keeps the pause until the player resumes
        host.Host.StepSeconds(0.5f);
        Assert.True(pause.IsPaused);

        pause.Resume();
        host.Host.StepSeconds(0.5f);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, host.World.Clock.TimeScale);
        Assert.True(source.IsPlaying);
    }
}
