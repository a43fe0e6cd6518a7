/*
 * Checks how GameSoundManager finds clips, limits repeats and switches music. Rig builds a manager
 * with one music and one sound source and steps once, so the clips are indexed before a test plays
 * them by name. The tests read the host's list of played clips and step between calls, because the
 * repeat limit counts in frames.
 */
using Tidehop.Engine.Audio;
using Tidehop.Engine.Objects;
using Tidehop.Game.Audio;
using Tidehop.Game.Flow;
namespace Tidehop.Game.Tests.Audio;

public sealed class GameSoundManagerTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it; the tests do so through a using
    /// declaration.
    /// </summary>
    private static (GameTestHost host, GameSoundManager sm) Rig(int safeFrames = 0)
    {
        var host = new GameTestHost();
        var root = new SceneObject("Sound");
        var music = new SceneObject("Music", root).AddComponent<AudioSource>();
        var sfx = new SceneObject("Sfx", root).AddComponent<AudioSource>();
        var sm = root.AddComponent(new GameSoundManager { musicSource = music, sfxSource = sfx, safeFrames = safeFrames, loopMusic = true });
        host.Host.LoadScene("s", scene => scene.Add(root));
        host.Host.Step();
        return (host, sm);
    }

    [Fact]
    public void Clips_of_both_folders_are_indexed_by_name()
    {
        var (host, sm) = Rig();
        using var _ = host;
        // Keys are sorted first, since a dictionary promises no order.
        Assert.Equal(new[] { "best", "buoy", "button", "buy", "coin", "hit", "hurt", "jump", "mission", "reward", "splash", "tick" }, sm.hashedSfxClips.Keys.OrderBy(k => k));
        Assert.Equal(new[] { "menu", "race" }, sm.hashedMusicClips.Keys.OrderBy(k => k));
        Assert.True(sm.musicSource!.Loop);
    }

    [Fact]
    public void A_name_repeated_every_frame_climbs_in_pitch_to_the_cap_and_a_long_gap_resets_it()
    {
        var (host, sm) = Rig(safeFrames: 0);
        using var _ = host;
        var pitches = new List<float>();
        for (int i = 0; i < 9; i++)
        {
            sm.Play("coin");
            sm.Play("coin"); // same frame: dropped by the throttle (0 <= 0)
            pitches.Add(host.Host.Audio.Played[^1].Pitch);
            host.Host.Step();
        }
        Assert.Equal(9, host.Host.Audio.Played.Count(p => p.ClipName == "coin"));
        // Each repeat adds 0.03 to a start of 0.9. The eighth play would reach 0.9 + 7 × 0.03 =
        // 1.11 and is held at 1.1.
        var expected = new[] { 0.9f, 0.93f, 0.96f, 0.99f, 1.02f, 1.05f, 1.08f, 1.1f, 1.1f };
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], pitches[i], 4);

        // After 40 quiet frames the climb is forgotten, and the next play starts at 0.9 again.
        host.Host.Step(40);
        sm.Play("coin");
        Assert.Equal(0.9f, host.Host.Audio.Played[^1].Pitch, 4);
    }

    [Fact]
    public void Music_switches_by_name_once_and_volume_setters_reach_the_sources()
    {
        var (host, sm) = Rig(safeFrames: 0);
        using var _ = host;
        sm.Play("race", 0.5f);
        host.Host.Step();
        // The source is stopped and a frame has passed, so neither a running clip nor the repeat
        // limit explains why the second call plays nothing. What counts is that the name is
        // already the current music.
        sm.musicSource!.Stop();
        sm.Play("race");
        Assert.Single(host.Host.Audio.Played, p => p.ClipName == "race");
        Assert.Equal(0.5f, host.Host.Audio.Played.First(p => p.ClipName == "race").Volume, 4);

        sm.SetMusicVolume(0.3f);
        sm.SetSfxVolume(0.2f);
        Assert.Equal(0.3f, sm.musicSource.Volume, 4);
        Assert.Equal(0.2f, sm.sfxSource!.Volume, 4);
        host.Host.Step();
        sm.Play("unknown-name");
        // A name without a clip must not throw, and it is still entered in the record used for the
        // repeat limit.
        Assert.Contains("unknown-name", sm.lastPlayed.Keys);
    }
}
