/*
 * Runs one clip-loading scenario twice, with and without WAV files read ahead, and holds both runs
 * to the same assertions. xUnit builds a new instance for each case, so each run starts from its
 * own folder holding one good and one broken file. The test adds a third file after the preload
 * has started, or before registering when there is none, then loads both folders through the
 * resource loader.
 */
using Tidehop.Desktop.Audio;
using Tidehop.Engine.Audio;
using Tidehop.Engine.Services;

namespace Tidehop.App.Tests;

/// <summary>Clips read beside the window opening load as the same clips, with the same lines, as clips read when asked for.</summary>
public sealed class ClipPreloadTests : IDisposable
{
    private readonly TempFolder temp = new();
    private string Assets => Path.Combine(temp.Path, "Assets");

    public ClipPreloadTests()
    {
        Directory.CreateDirectory(Path.Combine(Assets, "Sounds", "sfx"));
        Directory.CreateDirectory(Path.Combine(Assets, "Sounds", "music"));
        File.WriteAllBytes(Path.Combine(Assets, "Sounds", "sfx", "coin.wav"), WavWriter.Write(new[] { 0f, 0.5f, -0.25f, 1f }, 1, 8000));
        // Only the four-letter tag and three more bytes, far short of a WAV header, so reading it
        // has to fail and produce the error line asserted below.
        File.WriteAllBytes(Path.Combine(Assets, "Sounds", "sfx", "broken.wav"), new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 1, 2, 3 });
    }

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Preloaded_clips_load_as_clips_read_when_asked_for(bool preload)
    {
        var log = new Log();
        var captured = new CapturedLog();
        log.AddSink(captured);
        var resources = new ResourceLoader(Assets, log);
        if (preload)
        {
            var reading = AudioClipFiles.WavPreload.Start(Path.Combine(Assets, "Sounds"));
            // Written after the preload started: not in it, so read when asked for.
            File.WriteAllBytes(Path.Combine(Assets, "Sounds", "music", "late.wav"), WavWriter.Write(new[] { 0.25f, 0.25f }, 2, 8000));
            AudioClipFiles.Register(resources, log, reading);
        }
        else
        {
            File.WriteAllBytes(Path.Combine(Assets, "Sounds", "music", "late.wav"), WavWriter.Write(new[] { 0.25f, 0.25f }, 2, 8000));
            AudioClipFiles.Register(resources, log);
        }

        var sfx = resources.LoadAll<AudioClip>("Sounds/sfx");
        var music = resources.LoadAll<AudioClip>("Sounds/music");

        // Single also shows that the broken file yields no entry at all, not an empty clip, and
        // does not stop its neighbour from loading.
        var coin = Assert.Single(sfx).Value;
        Assert.Equal(("coin", 1, 8000), (coin.Name, coin.Channels, coin.SampleRate));
        Assert.Equal(new[] { 0f, 0.5f, -0.25f, 1f }, coin.Samples.ToArray(), (a, b) => Math.Abs(a - b) < 1e-4f);
        Assert.Equal(2, Assert.Single(music).Value.Channels);
        // Exactly one error in both cases: a failure met while reading ahead is neither swallowed
        // nor reported a second time on loading.
        var error = Assert.Single(captured.Lines, line => line.Level == LogLevel.Error);
        Assert.StartsWith("Resource 'Sounds/sfx/broken.wav' could not be read", error.Text);
        // Asking again comes from the resource cache.
        Assert.Same(coin, resources.LoadAll<AudioClip>("Sounds/sfx")[0].Value);
    }
}
