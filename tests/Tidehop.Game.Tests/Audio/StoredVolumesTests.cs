/*
 * Checks that volumes survive from one run of the game to the next. Start creates a host,
 * optionally with prepared settings, and builds the sound manager through SoundSetup. Changes are
 * written after they have stopped for a moment, so a test must let time pass before it reads the
 * store.
 */
using Tidehop.Engine.Services;
using Tidehop.Game.Audio;
using Tidehop.Game.Flow;
namespace Tidehop.Game.Tests.Audio;

public sealed class StoredVolumesTests
{
    private static (GameTestHost Host, GameSoundManager Manager) Start(Action<StoredSettings>? store = null)
    {
        var host = new GameTestHost(prepareStore: store);
        GameSoundManager? manager = null;
        host.Host.LoadScene("sound", scene => manager = SoundSetup.Create(scene));
        host.Host.Step();
        return (host, manager!);
    }

    [Fact]
    public void Volumes_chosen_in_one_run_are_stored_once_they_settle_and_restored_in_the_next()
    {
        string music, sfx;
        var (host, manager) = Start();
        using (host)
        {
            Assert.Equal(1f, manager.masterMusicVolume);
            // Ten steps lower the volume from 0.9 by 0.05 each, ending at 0.9 - 9 × 0.05 = 0.45,
            // the value expected after the restart.
            for (int i = 0; i < 10; i++) { manager.SetMusicVolume(0.9f - i * 0.05f); host.Host.Step(); } // a drag
            manager.SetSfxVolume(0.25f);
            Assert.False(host.Settings.HasKey(StoredVolumes.MusicKey)); // still moving: nothing written yet
            // Longer than the quiet time that the store waits for, so both volumes are written by
            // now.
            host.Host.StepSeconds(0.6f);
            music = host.Settings.GetString(StoredVolumes.MusicKey);
            sfx = host.Settings.GetString(StoredVolumes.SfxKey);
        }

        // The second host receives just the two stored strings, so the restored volumes can't come
        // from anything else left over from the first run.
        var (next, restored) = Start(s => { s.SetString(StoredVolumes.MusicKey, music); s.SetString(StoredVolumes.SfxKey, sfx); });
        using (next)
        {
            Assert.Equal(0.45f, restored.masterMusicVolume, 4);
            Assert.Equal(0.25f, restored.masterSFXVolume, 4);
            Assert.Equal(0.45f, restored.musicSource!.Volume, 4);
        }
    }

    /// <summary>
    /// The cases are text that is no number, a value that parses but is not a number, and one value
    /// on each side of the allowed range from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData("loud")]
    [InlineData("NaN")]
    [InlineData("1.5")]
    [InlineData("-0.2")]
    public void A_damaged_stored_volume_is_reported_and_full_volume_used(string stored)
    {
        // The sound volume is valid, which shows that a damaged entry falls back to full volume
        // alone and leaves its neighbour intact.
        var (host, manager) = Start(s => { s.SetString(StoredVolumes.MusicKey, stored); s.SetString(StoredVolumes.SfxKey, "0.5"); });
        using var _ = host;
        Assert.Equal(1f, manager.masterMusicVolume);
        Assert.Equal(0.5f, manager.masterSFXVolume);
        Assert.Contains(host.Logs.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(StoredVolumes.MusicKey));
    }
}
