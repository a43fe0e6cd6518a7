/*
 * Synthesises notes and drum hits one sample at a time and mixes them into the caller's track.
 * Each voice turns its start and length into sample counts, then computes waveform times envelope
 * for each sample and passes it to Track.Add. Oscillator phase is counted in cycles, which is why
 * frequency times time goes straight into Osc. Filters are created inside each call, so notes
 * don't affect each other; the noise source comes from the caller and moves on with each
 * noise-based hit, so the order of those calls changes the samples. Music builds its loops from
 * these voices before applying echo and mastering.
 */
namespace Tidehop.Tools.SoundGen;

/// <summary>Voices shared by the effects and the music. Every voice adds into a <see cref="Track"/>
/// starting at a time in seconds.</summary>
public static class Instruments
{
    /// <summary>Bright bell: a few partials with their own decays and a short attack.</summary>
    public static void Bell(Track t, double start, double freq, double dur, float amp, float brightness = 1f)
    {
        int s0 = (int)(start * t.Rate);
        // Both counts are cut to whole samples. A duration of zero or less gives no loop passes,
        // so the note is silent.
        int n = (int)(dur * t.Rate);
        // The last two ratios aren't whole multiples of the note, which gives the metallic colour.
        // Brightness scales all partials but the first, so the pitch keeps its strength. At
        // brightness 1 the gains add up to 1.85, the ceiling before amp if the sine stays within
        // ±1.
        double[] ratios = { 1.0, 2.0, 3.0, 4.16, 5.43 };
        float[] gains = { 1f, 0.45f * brightness, 0.22f * brightness, 0.12f * brightness, 0.06f * brightness };
        float[] decays = { 1f, 1.6f, 2.4f, 3.5f, 5f };
        for (int i = 0; i < n; i++)
        {
            double time = i / (double)t.Rate;
            float attack = (float)Math.Min(1.0, time / 0.003);
            float v = 0;
            for (int k = 0; k < ratios.Length; k++)
            {
                // Decay is relative to the note length: the first partial ends at e^-6, about
                // 0.0025, and the top one at e^-30, so the tone gets duller as it rings.
                float env = MathF.Exp((float)(-time * decays[k] * 6.0 / dur));
                v += gains[k] * env * Osc.Sine(freq * ratios[k] * time);
            }
            t.Add(s0 + i, v * attack * amp);
        }
    }

    /// <summary>Soft marimba-like pluck for melodies and arpeggios.</summary>
    public static void Pluck(Track t, double start, double freq, double dur, float amp)
    {
        int s0 = (int)(start * t.Rate);
        int n = (int)(dur * t.Rate);
        for (int i = 0; i < n; i++)
        {
            double time = i / (double)t.Rate;
            float attack = (float)Math.Min(1.0, time / 0.004);
            float env = MathF.Exp((float)(-time * 5.0 / dur));
            float fund = Osc.Sine(freq * time);
            // This overtone fades on a fixed 25 ms time constant whatever the note length, giving
            // a short knock at the start. The shared envelope below is applied on top of it.
            float over = Osc.Sine(freq * 4.0 * time) * MathF.Exp((float)(-time * 40.0)) * 0.35f;
            float third = Osc.Sine(freq * 2.0 * time) * 0.25f * env;
            t.Add(s0 + i, (fund + over + third) * env * attack * amp);
        }
    }

    /// <summary>Warm pad chord: detuned soft saws through a low-pass, slow attack and release.</summary>
    public static void Pad(Track t, double start, int[] midiNotes, double dur, float amp, float cutoff = 1400f)
    {
        int s0 = (int)(start * t.Rate);
        int n = (int)(dur * t.Rate);
        // The filters carry state from sample to sample, so they are created outside the loop, and
        // each stage needs its own.
        var lp = new OnePole();
        var lp2 = new OnePole();
        // The ramps take at most 30% and 35% of the note, so they never overlap. A 0.2 s stab gets
        // 0.06 s in and 0.07 s out; a note of 1 s or more gets the full 0.25 and 0.35.
        double attackT = Math.Min(0.25, dur * 0.3), releaseT = Math.Min(0.35, dur * 0.35);
        for (int i = 0; i < n; i++)
        {
            double time = i / (double)t.Rate;
            float env = (float)Math.Min(1.0, Math.Min(time / attackT, (dur - time) / releaseT));
            float v = 0;
            foreach (int m in midiNotes)
            {
                double f = Osc.NoteHz(m);
                // The second saw runs 0.4% sharp, so at 440 Hz the pair beats about 1.8 times a
                // second. The 0.3 cycle offset keeps them from starting in step.
                v += Osc.SoftSaw(f * time, 6) + Osc.SoftSaw(f * 1.004 * time + 0.3, 6) * 0.8f;
            }
            // Dividing by the note count keeps big chords from being louder than small ones. The
            // array needs at least one note, since zero divided by zero would put NaN into the
            // track.
            v /= midiNotes.Length;
            v = lp2.Process(lp.Process(v, cutoff, t.Rate), cutoff * 1.5f, t.Rate);
            t.Add(s0 + i, v * env * amp);
        }
    }

    /// <summary>Round bass note: sine plus a little saturated triangle.</summary>
    public static void Bass(Track t, double start, int midi, double dur, float amp)
    {
        int s0 = (int)(start * t.Rate);
        int n = (int)(dur * t.Rate);
        double f = Osc.NoteHz(midi);
        var lp = new OnePole();
        for (int i = 0; i < n; i++)
        {
            double time = i / (double)t.Rate;
            float attack = (float)Math.Min(1.0, time / 0.006);
            // The decay alone only falls to e^-1.8, about 0.17, so this 30 ms fade is what brings
            // the note to silence without a click.
            float release = (float)Math.Min(1.0, (dur - time) / 0.03);
            float env = MathF.Exp((float)(-time * 1.8 / dur)) * attack * release;
            float v = Osc.Sine(f * time) + 0.45f * MathF.Tanh(2f * Osc.Tri(f * time));
            v = lp.Process(v, 900f, t.Rate);
            t.Add(s0 + i, v * env * amp);
        }
    }

    public static void Kick(Track t, double start, float amp)
    {
        int s0 = (int)(start * t.Rate);
        int n = (int)(0.32 * t.Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double time = i / (double)t.Rate;
            double f = 48 + 110 * Math.Exp(-time * 30);
            // The pitch falls from 158 Hz towards 48 Hz, so phase is summed step by step.
            // Multiplying the current frequency by time would bend the glide.
            phase += f / t.Rate;
            float env = MathF.Exp((float)(-time * 11));
            float click = time < 0.004 ? (float)Math.Sin(Math.PI * time / 0.004) * 0.3f : 0f;
            t.Add(s0 + i, (Osc.Sine(phase) * env + click) * amp);
        }
    }

    public static void Snare(Track t, double start, float amp, Noise noise)
    {
        int s0 = (int)(start * t.Rate);
        int n = (int)(0.22 * t.Rate);
        var svf = new Svf();
        for (int i = 0; i < n; i++)
        {
            double time = i / (double)t.Rate;
            // Process is called to advance the filter; the band-passed output is then read from
            // Band, so this must come first.
            svf.Process(noise.Next(), 3200f, 0.8f, t.Rate);
            float nz = svf.Band * MathF.Exp((float)(-time * 18));
            float tone = Osc.Sine(190 * time) * MathF.Exp((float)(-time * 30)) * 0.6f;
            t.Add(s0 + i, (nz + tone) * amp);
        }
    }

    public static void Hat(Track t, double start, float amp, Noise noise, double length = 0.05)
    {
        int s0 = (int)(start * t.Rate);
        int n = (int)(length * t.Rate);
        float prev = 0;
        for (int i = 0; i < n; i++)
        {
            double time = i / (double)t.Rate;
            float x = noise.Next();
            // A difference of two samples can be twice as large as one, which the factor 0.5 below
            // evens out.
            float hp = x - prev; // crude high-pass: first difference
            prev = x;
            float env = MathF.Exp((float)(-time * 4.0 / length));
            t.Add(s0 + i, hp * env * amp * 0.5f);
        }
    }

    /// <summary>Soft shaker: band-passed noise with a swelling envelope.</summary>
    public static void Shaker(Track t, double start, float amp, Noise noise)
    {
        int s0 = (int)(start * t.Rate);
        int n = (int)(0.07 * t.Rate);
        var svf = new Svf();
        for (int i = 0; i < n; i++)
        {
            double time = i / (double)t.Rate;
            svf.Process(noise.Next(), 6500f, 1.2f, t.Rate);
            // Squaring the half sine softens both ends: the level is 0 at the start, 0.5 at 17.5
            // ms and 1 at 35 ms, then falls the same way.
            float env = (float)(Math.Sin(Math.PI * time / 0.07));
            env *= env;
            t.Add(s0 + i, svf.Band * env * amp);
        }
    }
}
