/*
 * Registers one loader for WAV and OGG paths that turns each file into either a fully decoded clip
 * or a streamed one. Load picks the decoder by extension, and both branches apply the same length
 * limit. A streamed clip carries only its format, its path and a function that reopens the file.
 */
using Raylib_cs;
using Tidehop.Engine.Audio;
using Tidehop.Engine.Services;

namespace Tidehop.Desktop.Audio;

/// <summary>
/// Loads audio resources for the desktop: WAV through the engine's reader, OGG Vorbis through Raylib's decoder.
/// Files longer than <see cref="StreamAboveSeconds"/> become streamed clips (decoded while they play).
/// </summary>
public static class AudioClipFiles
{
    public const float StreamAboveSeconds = 20f;

    private static readonly string[] Extensions = { ".wav", ".ogg" };

    /// <summary>Registers the loader on <paramref name="resources"/>, replacing the WAV-only one.</summary>
    public static void Register(ResourceLoader resources, Log log) =>
        resources.AddLoader<AudioClip>(Extensions, path => Load(path, log));

    private static AudioClip? Load(string path, Log log)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            var clip = WavReader.ReadFile(path);
            if (clip.Length <= StreamAboveSeconds) return clip;
            // The samples just read are not passed on: the streamed clip takes only their format
            // and length. A file of exactly 20 seconds stays decoded.
            return new AudioClip(name, clip.Channels, clip.SampleRate, clip.SampleFrames, () => File.OpenRead(path), "wav") { SourcePath = path };
        }
        return LoadOgg(path, name, log);
    }

    private static unsafe AudioClip? LoadOgg(string path, string name, Log log)
    {
        var wave = Raylib.LoadWave(path);
        if (!Raylib.IsWaveValid(wave))
        {
            log.Warning("Audio file could not be decoded: " + path);
            return null;
        }
        try
        {
            int channels = (int)wave.Channels, rate = (int)wave.SampleRate;
            long frames = wave.SampleCount;
            // Frames count once per channel set, so 1,323,000 frames at 44,100 Hz last 30 seconds
            // and stream, whether mono or stereo.
            if ((float)frames / rate > StreamAboveSeconds)
                return new AudioClip(name, channels, rate, frames, () => File.OpenRead(path), "ogg") { SourcePath = path };
            float* samples = Raylib.LoadWaveSamples(wave);
            // The clip needs a managed array of its own, because Raylib's sample buffer is freed
            // two steps later.
            var copy = new float[frames * channels];
            new ReadOnlySpan<float>(samples, copy.Length).CopyTo(copy);
            Raylib.UnloadWaveSamples(samples);
            return new AudioClip(name, channels, rate, copy) { SourcePath = path };
        }
        finally
        {
            // Runs on both returns; neither clip refers to the native wave.
            Raylib.UnloadWave(wave);
        }
    }
}
