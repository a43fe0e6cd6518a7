namespace Tidehop.Engine.Audio;

/// <summary>
/// A sound: its name (the asset name without folder or extension), channel count, sample rate and either the
/// decoded samples (interleaved floats in −1..1) or, for long music, a factory that opens the encoded data as a
/// stream for the device to decode while it plays.
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? samples;
    private readonly Func<Stream>? openStream;

    /// <summary>A clip of decoded samples (interleaved by channel).</summary>
    public AudioClip(string name, int channels, int sampleRate, float[] samples)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs at least one channel.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate.");
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        this.samples = samples;
        SampleFrames = samples.Length / channels;
    }

    /// <summary>A streamed clip: <paramref name="openStream"/> opens the encoded data anew for every play.</summary>
    public AudioClip(string name, int channels, int sampleRate, long sampleFrames, Func<Stream> openStream, string? format = null)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs at least one channel.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate.");
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        SampleFrames = Math.Max(0, sampleFrames);
        this.openStream = openStream;
        StreamFormat = format;
    }

    /// <summary>A silent clip of a given length; tests and placeholders use it.</summary>
    public static AudioClip Silent(string name, float seconds, int sampleRate = 8000) =>
        new(name, 1, sampleRate, new float[Math.Max(0, (int)MathF.Round(seconds * sampleRate))]);

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public long SampleFrames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)((double)SampleFrames / SampleRate);

    /// <summary>True when the clip is played from a stream rather than from decoded samples.</summary>
    public bool IsStream => openStream != null;

    /// <summary>The decoded interleaved samples; empty for a streamed clip.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>The decoded sample array itself (null for a streamed clip), for devices that upload it as is.</summary>
    public float[]? SampleArray => samples;

    /// <summary>For a streamed clip: the encoding of the stream (for example "wav" or "ogg"), when known.</summary>
    public string? StreamFormat { get; }

    /// <summary>Where the clip was loaded from, when it came from a file.</summary>
    public string? SourcePath { get; init; }

    /// <summary>Opens the clip's stream; only for a streamed clip.</summary>
    public Stream OpenStream() =>
        openStream != null ? openStream() : throw new InvalidOperationException($"Audio clip '{Name}' is not streamed.");

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz{(IsStream ? ", stream" : "")})";
}
