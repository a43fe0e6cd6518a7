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

    /// <summary>
    /// Registers the loader with the clips <paramref name="preloaded"/> has read: a file it holds is taken from it
    /// (waiting if it is still being read, its fault raised as the loader's own), any other is read as usual.
    /// </summary>
    public static void Register(ResourceLoader resources, Log log, WavPreload preloaded) =>
        resources.AddLoader<AudioClip>(Extensions, path => preloaded.Take(path) ?? Load(path, log));

    private static AudioClip? Load(string path, Log log)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return LoadWav(path, name);
        return LoadOgg(path, name, log);
    }

    private static AudioClip LoadWav(string path, string name)
    {
        var clip = WavReader.ReadFile(path);
        if (clip.Length <= StreamAboveSeconds) return clip;
        return new AudioClip(name, clip.Channels, clip.SampleRate, clip.SampleFrames, () => File.OpenRead(path), "wav") { SourcePath = path };
    }

    /// <summary>
    /// WAV clips read and decoded on a pool thread (managed code only, no resource cache touched) while the main
    /// thread opens the window; the loader takes each from here on the main thread when the game asks for it.
    /// </summary>
    public sealed class WavPreload
    {
        private readonly Dictionary<string, Task<AudioClip>> reading = new(StringComparer.Ordinal);

        /// <summary>Starts reading every WAV file under <paramref name="folder"/> and its subfolders; none when it is missing.</summary>
        public static WavPreload Start(string folder)
        {
            var preload = new WavPreload();
            try
            {
                if (!Directory.Exists(folder)) return preload;
                foreach (var file in Directory.EnumerateFiles(folder, "*.wav", SearchOption.AllDirectories))
                {
                    var path = Path.GetFullPath(file);
                    preload.reading[path] = Task.Run(() => LoadWav(path, Path.GetFileNameWithoutExtension(path)));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The folder could not be listed: every clip is then read when asked for, and any fault said then.
            }
            return preload;
        }

        /// <summary>The clip read from <paramref name="path"/>, once (null when it was not preloaded).</summary>
        public AudioClip? Take(string path)
        {
            if (!reading.Remove(Path.GetFullPath(path), out var task)) return null;
            return task.GetAwaiter().GetResult();
        }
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
