namespace Tidehop.Tools.SoundGen;

using static Instruments;

/// <summary>The two music loops. Notes that ring past the loop end wrap to its start, and the echo runs
/// across the loop point, so the files loop without a click or a gap.</summary>
public static class Music
{
    /// <summary>Relaxed menu loop: Cmaj7 - Am7 - Fmaj7 - G6 at 90 BPM, four bars.</summary>
    public static Track Menu(int rate)
    {
        const double bpm = 90;
        double beat = 60 / bpm;
        double bar = beat * 4;
        var t = new Track(bar * 4, rate, true);
        var noise = new Noise(5150);

        int[][] chords =
        {
            new[] { 60, 64, 67, 71 },
            new[] { 57, 60, 64, 67 },
            new[] { 53, 57, 60, 64 },
            new[] { 55, 59, 62, 64 },
        };
        int[] roots = { 36, 33, 29, 31 };
        int[][] melody =
        {
            new[] { 79, -1, 76, -1, 72, -1, 74, 76 },
            new[] { 72, -1, -1, 69, 72, -1, 76, -1 },
            new[] { 77, -1, 76, -1, 72, -1, 69, 72 },
            new[] { 74, -1, -1, -1, 71, -1, 74, -1 },
        };

        for (int b = 0; b < 4; b++)
        {
            double b0 = b * bar;
            Pad(t, b0, chords[b], bar + 0.15, 0.16f, 1100f);

            // Bass: root on 1, fifth-ish pickup on the "and" of 2, root on 3, octave on 4.
            Bass(t, b0, roots[b], beat * 1.4, 0.42f);
            Bass(t, b0 + beat * 1.5, roots[b] + 7, beat * 0.45, 0.3f);
            Bass(t, b0 + beat * 2, roots[b], beat * 1.2, 0.38f);
            Bass(t, b0 + beat * 3.5, roots[b] + 12, beat * 0.45, 0.28f);

            // Gentle arpeggio of the chord tones an octave up, eighth notes.
            for (int e = 0; e < 8; e++)
            {
                int note = chords[b][e % 4] + 12;
                Pluck(t, b0 + e * beat / 2, Osc.NoteHz(note), 0.35, 0.07f);
            }

            for (int e = 0; e < 8; e++)
            {
                int m = melody[b][e];
                if (m < 0) continue;
                Bell(t, b0 + e * beat / 2, Osc.NoteHz(m), 0.9, 0.16f, 0.5f);
            }

            // Soft drums: kick on 1 and 3, rim-ish snare on 2 and 4, shaker on the off-beats.
            Kick(t, b0, 0.5f);
            Kick(t, b0 + beat * 2, 0.42f);
            Snare(t, b0 + beat, 0.16f, noise);
            Snare(t, b0 + beat * 3, 0.16f, noise);
            for (int e = 0; e < 8; e++)
            {
                Shaker(t, b0 + e * beat / 2 + beat / 4, e % 2 == 1 ? 0.1f : 0.06f, noise);
            }
        }

        t.Echo(beat * 0.75, 0.35f, 0.22f);
        t.Master(0.8f);
        return t;
    }

    /// <summary>Upbeat race loop: D - A - Bm - G twice at 128 BPM with a pluck lead, eight bars.</summary>
    public static Track Race(int rate)
    {
        const double bpm = 128;
        double beat = 60 / bpm;
        double bar = beat * 4;
        var t = new Track(bar * 8, rate, true);
        var noise = new Noise(6502);

        int[][] chords =
        {
            new[] { 62, 66, 69, 74 },
            new[] { 61, 64, 69, 73 },
            new[] { 59, 62, 66, 71 },
            new[] { 59, 62, 67, 71 },
        };
        int[] roots = { 38, 33, 35, 31 };
        int[][] melody =
        {
            new[] { 74, -1, 78, 81, 83, 81, 78, -1 },
            new[] { 76, -1, 73, 76, 81, -1, 76, 73 },
            new[] { 74, -1, 78, 83, 86, 83, 78, -1 },
            new[] { 79, 78, 76, 74, 76, -1, -1, -1 },
            new[] { 81, -1, 81, 83, 81, 78, 74, -1 },
            new[] { 76, -1, 76, 78, 81, -1, 85, -1 },
            new[] { 86, -1, 83, 81, 78, -1, 83, -1 },
            new[] { 81, 79, 78, 76, 74, -1, 73, -1 },
        };

        for (int b = 0; b < 8; b++)
        {
            int c = b % 4;
            double b0 = b * bar;

            // Off-beat pad stabs keep it bouncy.
            for (int q = 0; q < 4; q++)
            {
                Pad(t, b0 + q * beat + beat / 2, chords[c], beat * 0.45, 0.14f, 1800f);
            }

            // Driving octave bass in eighths.
            for (int e = 0; e < 8; e++)
            {
                int note = roots[c] + (e % 2 == 1 ? 12 : 0);
                Bass(t, b0 + e * beat / 2, note, beat * 0.45, e % 2 == 0 ? 0.42f : 0.3f);
            }

            for (int e = 0; e < 8; e++)
            {
                int m = melody[b][e];
                if (m < 0) continue;
                Pluck(t, b0 + e * beat / 2, Osc.NoteHz(m), 0.32, 0.2f);
                Bell(t, b0 + e * beat / 2, Osc.NoteHz(m + 12), 0.25, 0.04f, 0.3f);
            }

            // Four-on-the-floor kick, snare on 2 and 4, hats on the off-beats plus light sixteenths.
            for (int q = 0; q < 4; q++)
            {
                Kick(t, b0 + q * beat, 0.55f);
            }
            Snare(t, b0 + beat, 0.3f, noise);
            Snare(t, b0 + beat * 3, 0.3f, noise);
            if (b % 4 == 3)
            {
                Snare(t, b0 + beat * 3.5, 0.16f, noise);
                Snare(t, b0 + beat * 3.75, 0.2f, noise);
            }
            for (int s = 0; s < 16; s++)
            {
                float amp = s % 4 == 2 ? 0.35f : (s % 2 == 1 ? 0.12f : 0.08f);
                Hat(t, b0 + s * beat / 4, amp, noise, s % 4 == 2 ? 0.09 : 0.04);
            }
        }

        t.Echo(beat * 0.75, 0.28f, 0.16f);
        t.Master(0.8f);
        return t;
    }
}
