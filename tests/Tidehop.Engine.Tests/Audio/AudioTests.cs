/*
 * Tests sound without a sound card: AudioInstaller sets up a world whose SilentAudioDevice records
 * each voice, and the tests step a HeadlessHost and read that record. The second class checks
 * WavReader against WavWriter's output and against bytes built by hand, then loads clips through
 * the world's resources. Times are counted in host steps, and the expected numbers fit a step of
 * 1/60 second.
 */
using Tidehop.Engine.Audio;
using Tidehop.Engine.Hosting;

namespace Tidehop.Engine.Tests.Audio;

/// <summary>
/// Two kinds of sound are told apart here: the main clip, started by Play and reported by
/// IsPlaying, and one-shots, which overlap and are counted by PlayingOneShots.
/// </summary>
public class AudioSourceTests
{
    /// <summary>
    /// Installs audio before the source is created, so the source finds the system when it goes
    /// live. The caller must dispose the host, which the tests do through a using variable named
    /// lease.
    /// </summary>
    private static (HeadlessHost Host, AudioSource Source, SilentAudioDevice Device) Make()
    {
        var host = new HeadlessHost();
        AudioInstaller.Install(host.World);
        var source = new AudioSource();
        host.Create("speaker", source);
        return (host, source, host.World.GetService<SilentAudioDevice>()!);
    }

    [Fact]
    public void One_shots_overlap_and_are_recorded_with_volume_pitch_and_frame()
    {
        var (host, source, device) = Make();
        using var lease = host;
        var coin = AudioClip.Silent("coin", 0.5f);
        source.Volume = 0.8f;
        source.Pitch = 1.03f;
        host.Step();
        source.PlayOneShot(coin, 0.5f);
        host.Step();
        source.Pitch = 1.06f;
        source.PlayOneShot(coin);

        Assert.Equal(2, source.PlayingOneShots);
        Assert.Equal(2, device.ActiveVoiceCount);
        var first = device.Played[0];
        var second = device.Played[1];
        // The recorded volume is the source's times the one-shot's: 0.8 * 0.5 = 0.4. The second
        // call gives no volume and is recorded at the source's 0.8.
        Assert.Equal(("coin", 0.4f, 1.03f, false, true), (first.ClipName, first.Volume, first.Pitch, first.Loop, first.OneShot));
        Assert.Equal((0.8f, 1.06f, true), (second.Volume, second.Pitch, second.OneShot));
        // One step lies between the two calls, so their frames differ by one.
        Assert.Equal(1, second.Frame - first.Frame);
        // Changing the source's pitch reaches the one-shot that already sounds.
        Assert.True(device.TryGetVoice(first.Voice, out _, out var pitchNow, out _));
        Assert.Equal(1.06f, pitchNow);
        // Two one-shots are sounding, yet the main clip was never started.
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Main_clip_stops_after_its_length_unless_it_loops()
    {
        var (host, source, _) = Make();
        using var lease = host;
        source.Clip = AudioClip.Silent("jingle", 0.5f);
        source.Play();
        Assert.True(source.IsPlaying);
        // Half a second is 30 steps: after 29 the clip still plays, after 31 it has ended. Testing
        // on either side avoids depending on rounding at the exact step.
        host.Step(29);
        Assert.True(source.IsPlaying);
        host.Step(2);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // 200 steps are about 3.3 seconds, more than six rounds of the clip, and Time must still
        // lie within one round.
        host.Step(200);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, 0.5f);
    }

    [Fact]
    public void One_shots_end_after_length_divided_by_pitch_and_are_forgotten()
    {
        var (host, source, device) = Make();
        using var lease = host;
        source.Pitch = 2f;
        source.PlayOneShot(AudioClip.Silent("blip", 1f));
        // At pitch 2 the one-second clip lasts 1 / 2 = 0.5 second, again 30 steps.
        host.Step(29);
        Assert.Equal(1, source.PlayingOneShots);
        host.Step(2);
        Assert.Equal(0, source.PlayingOneShots);
        Assert.Equal(0, device.ActiveVoiceCount);
    }

    [Fact]
    public void Sound_goes_on_while_the_time_scale_is_zero()
    {
        var (host, source, _) = Make();
        using var lease = host;
        host.World.Clock.TimeScale = 0f;
        source.Clip = AudioClip.Silent("music", 0.25f);
        source.Play();
        // 20 steps are about 0.33 second, longer than the clip. It ends although the time scale is
        // zero, so sound does not run on scaled time.
        host.Step(20);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Volume_is_clamped_and_applied_to_playing_voices_and_stop_ends_everything()
    {
        var (host, source, device) = Make();
        using var lease = host;
        source.Clip = AudioClip.Silent("music", 10f);
        source.Play();
        source.PlayOneShot(AudioClip.Silent("fx", 10f), 0.5f);
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
        Assert.True(device.TryGetVoice(device.Played[1].Voice, out var v, out _, out _));
        // The volume is clamped before it is multiplied: 1 * 0.5 = 0.5, where the raw 3 would have
        // given 1.5.
        Assert.Equal(0.5f, v);
        source.Mute = true;
        // Played keeps the order of starting, so entry 0 is the music and entry 1 the one-shot.
        // Muting brings the voice to zero but does not end it.
        Assert.True(device.TryGetVoice(device.Played[0].Voice, out v, out _, out _));
        Assert.Equal(0f, v);
        source.Stop();
        Assert.Equal(0, device.ActiveVoiceCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_sound_and_a_disabled_source_does_not_play()
    {
        var (host, source, device) = Make();
        using var lease = host;
        source.Clip = AudioClip.Silent("music", 10f);
        source.Play();
        source.SceneObject!.SetActive(false);
        Assert.Equal(0, device.ActiveVoiceCount);
        source.Play();
        // Played still holds voices that have stopped, so a single entry means the second Play
        // started nothing.
        Assert.Single(device.Played);
        Assert.True(host.Logs.Contains("is disabled"));
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_source_goes_live()
    {
        using var host = new HeadlessHost();
        AudioInstaller.Install(host.World);
        // The properties are set before Create, because PlayOnAwake acts as the source goes live.
        var source = new AudioSource { Clip = AudioClip.Silent("intro", 1f), PlayOnAwake = true, Loop = true };
        host.Create("speaker", source);
        Assert.True(source.IsPlaying);
        Assert.True(host.World.GetService<SilentAudioDevice>()!.Played[0].Loop);
    }

    [Fact]
    public void Without_an_audio_system_play_logs_once_and_goes_on()
    {
        var capture = new Tidehop.Engine.Services.CapturedLog();
        var log = new Tidehop.Engine.Services.Log();
        log.AddSink(capture);
        var world = new World(log); // a bare world: no host, so no audio system
        var source = new AudioSource { Clip = AudioClip.Silent("x", 1f) };
        world.CreateObject("speaker").AddComponent(source);
        source.Play();
        source.PlayOneShot(source.Clip);
        Assert.False(source.IsPlaying);
        // Play and PlayOneShot both find no audio system, but one line is logged for the two.
        Assert.Single(capture.Lines, l => l.Text.Contains("No audio system"));
    }
}

/// <summary>
/// Covers decoding of 8, 16 and 24-bit and float samples, and input that is damaged or cut short.
/// </summary>
public class WavReaderTests
{
    /// <summary>
    /// The tolerance is one step of 16-bit sound, 1/32768; float samples should come back unchanged
    /// apart from the small margin added below.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 1f / 32768f)]
    [InlineData(false, 2, 1f / 32768f)]
    [InlineData(true, 1, 0f)]
    public void Generated_wave_decodes_to_its_samples(bool asFloat, int channels, float tolerance)
    {
        var samples = new float[200 * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.1f) * 0.9f;
        var clip = WavReader.Read(WavWriter.Write(samples, channels, 22050, asFloat), "tone");

        // A frame holds one sample for each channel, so stereo has 400 samples but still 200
        // frames, and the length is the same.
        Assert.Equal(("tone", channels, 22050, 200L, false), (clip.Name, clip.Channels, clip.SampleRate, clip.SampleFrames, clip.IsStream));
        Assert.Equal(200f / 22050f, clip.Length, 6);
        for (int i = 0; i < samples.Length; i++) Assert.InRange(clip.Samples[i], samples[i] - tolerance - 1e-5f, samples[i] + tolerance + 1e-5f);
    }

    [Fact]
    public void Chunks_before_the_data_are_skipped_and_eight_and_twenty_four_bit_pcm_decode()
    {
        byte[] Build(ushort bits, byte[] pcm)
        {
            var ms = new MemoryStream();
            var w = new BinaryWriter(ms);
            // The RIFF size is left at zero, so the reader must not depend on it.
            w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
            w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); // odd size, padded
            w.Write("fmt "u8); w.Write(16); w.Write((ushort)1); w.Write((ushort)1); w.Write(8000); w.Write(8000 * bits / 8); w.Write((ushort)(bits / 8)); w.Write(bits);
            w.Write("data"u8); w.Write(pcm.Length); w.Write(pcm);
            return ms.ToArray();
        }
        var eight = WavReader.Read(Build(8, new byte[] { 128, 255, 0 }), "a");
        // 8-bit samples are unsigned around 128: 255 gives (255 - 128) / 128 = 127/128, and 0
        // gives -1.
        Assert.Equal(new[] { 0f, 127f / 128f, -1f }, eight.Samples.ToArray());
        var twentyFour = WavReader.Read(Build(24, new byte[] { 0, 0, 0x40, 0, 0, 0xC0 }), "b");
        // 24-bit samples are signed, low byte first: 0x400000 / 0x800000 = 0.5, and 0xC00000 is
        // negative, giving -0.5.
        Assert.Equal(new[] { 0.5f, -0.5f }, twentyFour.Samples.ToArray());
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("not riff")]
    [InlineData("no data")]
    [InlineData("adpcm")]
    public void Damaged_or_unsupported_files_raise_a_clear_error(string kind)
    {
        var good = WavWriter.Write(new float[] { 0.1f, 0.2f }, 1, 8000);
        // The first 36 bytes are the RIFF header (12) and the fmt chunk (8 + 16), so that cut
        // drops the data chunk. Offset 20 is the format tag, where 2 means ADPCM.
        byte[] data = kind switch
        {
            "empty" => Array.Empty<byte>(),
            "not riff" => "hello world, not a wave"u8.ToArray(),
            "no data" => good[..36],
            _ => Patch(good, 20, 2),
        };
        Assert.Throws<InvalidDataException>(() => WavReader.Read(data, "bad"));
    }

    [Fact]
    public void A_truncated_data_chunk_keeps_the_whole_samples_that_are_there()
    {
        var good = WavWriter.Write(new float[] { 0.5f, -0.5f, 0.25f }, 1, 8000);
        // Three 16-bit samples take 6 bytes; 3 remain after the cut, which is one whole sample and
        // half of another.
        var clip = WavReader.Read(good[..^3], "cut");
        Assert.Equal(1, clip.SampleFrames);
    }

    [Fact]
    public void Installer_registers_a_wav_loader_so_folders_of_clips_load_by_name()
    {
        var root = Path.Combine(Path.GetTempPath(), "tidehop-wav-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Sounds", "sfx"));
        try
        {
            File.WriteAllBytes(Path.Combine(root, "Sounds", "sfx", "coin.wav"), WavWriter.Write(new float[800], 1, 8000));
            File.WriteAllBytes(Path.Combine(root, "Sounds", "sfx", "broken.wav"), "junk"u8.ToArray());
            using var host = new HeadlessHost(assetsRoot: root);
            AudioInstaller.Install(host.World);
            var clips = host.World.Resources.LoadAll<AudioClip>("Sounds/sfx");
            // The broken file is logged and left out, and does not stop the folder from loading.
            var only = Assert.Single(clips);
            // 800 samples at 8000 per second last 0.1 second.
            Assert.Equal(("coin", 0.1f), (only.Value.Name, only.Value.Length));
            Assert.True(host.Logs.Contains("broken"));
            // Loading by name must give the very object LoadAll returned, not a second decoded
            // copy.
            Assert.Same(only.Value, host.World.Resources.Load<AudioClip>("Sounds/sfx/coin"));
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Writes the value low byte first, as WAV does, into a copy, so the caller's array stays as it
    /// was.
    /// </summary>
    private static byte[] Patch(byte[] data, int at, ushort value)
    {
        var copy = (byte[])data.Clone();
        copy[at] = (byte)value;
        copy[at + 1] = (byte)(value >> 8);
        return copy;
    }
}
