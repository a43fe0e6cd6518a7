/*
 * Counts calls to the card-opening callback, which returns null here, to pin down which device
 * calls trigger it and that sounds still run on time without a card.
 */
using Tidehop.Desktop.Audio;
using Tidehop.Engine.Audio;

namespace Tidehop.App.Tests;

/// <summary>The sound card opened late: nothing before a play (or the call after the first frame) opens it, and it opens once.</summary>
public sealed class LateAudioDeviceTests
{
    [Fact]
    public void Only_a_play_or_the_call_opens_the_card_once_and_without_one_voices_play_silently()
    {
        int opened = 0;
        var device = new LateAudioDevice(() => { opened++; return null; });
        var stale = new AudioVoice(1);
        device.Update(1f / 60f);
        device.Stop(stale);
        device.SetVolume(stale, 0.5f);
        Assert.False(device.IsPlaying(stale));
        Assert.False(device.HasEnded(AudioVoice.None));
        Assert.Equal(0f, device.GetTime(stale));
        Assert.Equal(0, opened);
        Assert.False(device.IsOpen);

        var clip = AudioClip.Silent("coin", 0.5f);
        var voice = device.Play(clip, 1f, 1f, loop: false, oneShot: true);
        Assert.Equal(1, opened);
        Assert.True(device.IsPlaying(voice));
        device.Open();
        Assert.Equal(1, opened);
        Assert.Null(device.Card);

        // Forty steps of 1/60 s advance about 0.67 s, past the clip's 0.5 s, so the unlooped voice
        // has to end with no card behind it.
        for (int i = 0; i < 40; i++) device.Update(1f / 60f);
        Assert.True(device.HasEnded(voice));

        // The counter is shared with the first device, so two Open calls here may only take it
        // from 1 to 2.
        var asked = new LateAudioDevice(() => { opened++; return null; });
        asked.Open();
        asked.Open();
        Assert.Equal(2, opened);
        Assert.True(asked.IsOpen);
    }
}
