namespace Tidehop.Tools.SoundGen;

/// <summary>Small deterministic noise source (xorshift32) so every run writes the same bytes.</summary>
public sealed class Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform value in [-1, 1).</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) / 8388608f - 1f;
    }
}

/// <summary>One-pole low-pass filter.</summary>
public struct OnePole
{
    private float _y;

    public float Process(float x, float cutoffHz, int rate)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / rate);
        _y += a * (x - _y);
        return _y;
    }
}

/// <summary>State-variable filter (Chamberlin) giving low, band and high outputs.</summary>
public struct Svf
{
    private float _low, _band;
    public float Low, Band, High;

    public void Process(float x, float cutoffHz, float q, int rate)
    {
        float f = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoffHz, rate / 6f) / rate);
        float damp = 1f / q;
        _low += f * _band;
        float high = x - _low - damp * _band;
        _band += f * high;
        Low = _low;
        Band = _band;
        High = high;
    }
}

public static class Osc
{
    public static float Sine(double phase) => (float)Math.Sin(2 * Math.PI * phase);

    public static float Tri(double phase)
    {
        double p = phase - Math.Floor(phase);
        return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
    }

    /// <summary>Saw softened by summing a few harmonics (band-limited enough for pads and bass).</summary>
    public static float SoftSaw(double phase, int harmonics)
    {
        float s = 0;
        for (int k = 1; k <= harmonics; k++)
        {
            s += (float)Math.Sin(2 * Math.PI * phase * k) / k;
        }
        return s * 0.55f;
    }

    public static double NoteHz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}

/// <summary>Mono float buffer with helpers to add sounds, optionally wrapping around for seamless loops.</summary>
public sealed class Track
{
    public readonly float[] Data;
    public readonly int Rate;
    public readonly bool Wrap;

    public Track(double seconds, int rate, bool wrap)
    {
        Rate = rate;
        Wrap = wrap;
        Data = new float[(int)Math.Round(seconds * rate)];
    }

    public void Add(int index, float value)
    {
        if (Wrap)
        {
            index %= Data.Length;
            if (index < 0) index += Data.Length;
            Data[index] += value;
        }
        else if (index >= 0 && index < Data.Length)
        {
            Data[index] += value;
        }
    }

    /// <summary>Adds a mono feedback echo. For looping tracks the echo runs over the loop twice so its
    /// tail carries across the loop point.</summary>
    public void Echo(double delaySeconds, float feedback, float mix)
    {
        int d = (int)(delaySeconds * Rate);
        int n = Data.Length;
        var dry = (float[])Data.Clone();
        var line = new float[d];
        int passes = Wrap ? 2 : 1;
        int pos = 0;
        var lp = new OnePole();
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                float delayed = line[pos];
                line[pos] = dry[i] + lp.Process(delayed, 3500f, Rate) * feedback;
                pos = (pos + 1) % d;
                if (pass == passes - 1)
                {
                    Data[i] = dry[i] + delayed * mix;
                }
            }
        }
    }

    /// <summary>Soft-limits and scales so the peak sits at <paramref name="peak"/>.</summary>
    public void Master(float peak)
    {
        float max = 0;
        for (int i = 0; i < Data.Length; i++) max = MathF.Max(max, MathF.Abs(Data[i]));
        if (max <= 0) return;
        // Drive into a gentle tanh so transients are rounded rather than clipped.
        float drive = 1.2f / max;
        float norm = MathF.Tanh(drive * max);
        for (int i = 0; i < Data.Length; i++)
        {
            Data[i] = MathF.Tanh(Data[i] * drive) / norm * peak;
        }
    }

    /// <summary>Short fade-in/out so one-shot effects start and end at zero.</summary>
    public void FadeEdges(double inSeconds, double outSeconds)
    {
        int fi = (int)(inSeconds * Rate), fo = (int)(outSeconds * Rate);
        for (int i = 0; i < fi && i < Data.Length; i++) Data[i] *= i / (float)fi;
        for (int i = 0; i < fo && i < Data.Length; i++) Data[Data.Length - 1 - i] *= i / (float)fo;
    }
}

public static class Wav
{
    public static void Write(string path, Track track)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int n = track.Data.Length;
        w.Write("RIFF"u8);
        w.Write(36 + n * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(track.Rate);
        w.Write(track.Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(n * 2);
        foreach (float s in track.Data)
        {
            float c = Math.Clamp(s, -1f, 1f);
            w.Write((short)Math.Round(c * 32767f));
        }
    }
}
