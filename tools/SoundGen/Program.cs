// Synthesises the game's sound effects and music loops as 16-bit PCM mono WAV files.
// Every random source has a fixed seed, so the output is identical on every run.
using Tidehop.Tools.SoundGen;
using static Tidehop.Tools.SoundGen.Instruments;

string root = args.Length > 0 ? args[0] : FindRepoRoot();
string sfxDir = Path.Combine(root, "src", "Tidehop.Game", "Assets", "Sounds", "sfx");
string musicDir = Path.Combine(root, "src", "Tidehop.Game", "Assets", "Sounds", "music");

const int SfxRate = 44100;
const int MusicRate = 22050;

Save(sfxDir, "coin", Coin());
Save(sfxDir, "hit", Hit());
Save(sfxDir, "splash", Splash());
Save(sfxDir, "button", Button());
Save(sfxDir, "jump", Jump());
Save(sfxDir, "reward", Reward());
Save(sfxDir, "buy", Buy());
Save(sfxDir, "hurt", Hurt());
Save(sfxDir, "best", NewBest());
Save(sfxDir, "tick", Tick());
Save(sfxDir, "mission", Mission());
Save(sfxDir, "buoy", Buoy());
Save(musicDir, "menu", Music.Menu(MusicRate));
Save(musicDir, "race", Music.Race(MusicRate));
return 0;

static void Save(string dir, string name, Track t)
{
    string path = Path.Combine(dir, name + ".wav");
    Wav.Write(path, t);
    Console.WriteLine($"{path}  {t.Data.Length / (double)t.Rate:0.00}s @ {t.Rate} Hz");
}

static string FindRepoRoot()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tidehop.slnx"))) dir = dir.Parent;
    return dir?.FullName ?? Directory.GetCurrentDirectory();
}

// Two quick rising bell notes (B5 then E6).
static Track Coin()
{
    var t = new Track(0.62, SfxRate, false);
    Bell(t, 0.0, 987.77, 0.22, 0.6f, 0.8f);
    Bell(t, 0.075, 1318.51, 0.5, 0.75f, 0.9f);
    t.Master(0.85f);
    t.FadeEdges(0.001, 0.02);
    return t;
}

// Low thud with a falling pitch plus a short distorted crunch.
static Track Hit()
{
    var t = new Track(0.45, SfxRate, false);
    var noise = new Noise(1234);
    double phase = 0;
    var svf = new Svf();
    var lp = new OnePole();
    for (int i = 0; i < t.Data.Length; i++)
    {
        double time = i / (double)SfxRate;
        double f = 38 + 120 * Math.Exp(-time * 18);
        phase += f / SfxRate;
        float thud = Osc.Sine(phase) * MathF.Exp((float)(-time * 9));
        float n = noise.Next();
        svf.Process(n, 1400f, 0.9f, SfxRate);
        float crunch = MathF.Tanh(svf.Band * 4f) * MathF.Exp((float)(-time * 28)) * 0.55f;
        float body = lp.Process(n, 300f, SfxRate) * MathF.Exp((float)(-time * 14)) * 1.6f;
        t.Data[i] = thud * 1.1f + crunch + body;
    }
    t.Master(0.89f);
    t.FadeEdges(0.0005, 0.03);
    return t;
}

// Noise burst whose low-pass closes, with a few bubble blips: a splash into water.
static Track Splash()
{
    var t = new Track(0.8, SfxRate, false);
    var noise = new Noise(777);
    var svf = new Svf();
    for (int i = 0; i < t.Data.Length; i++)
    {
        double time = i / (double)SfxRate;
        float cutoff = (float)(600 + 5200 * Math.Exp(-time * 6));
        svf.Process(noise.Next(), cutoff, 1.1f, SfxRate);
        float env = (float)(Math.Min(1.0, time / 0.008) * Math.Exp(-time * 6.5));
        t.Data[i] = (svf.Low * 0.9f + svf.Band * 0.5f) * env;
    }
    var rnd = new Noise(4242);
    for (int b = 0; b < 7; b++)
    {
        double start = 0.08 + (rnd.Next() * 0.5 + 0.5) * 0.45;
        double f0 = 500 + (rnd.Next() * 0.5 + 0.5) * 700;
        double len = 0.035 + (rnd.Next() * 0.5 + 0.5) * 0.03;
        int s0 = (int)(start * SfxRate);
        double phase = 0;
        for (int i = 0; i < (int)(len * SfxRate); i++)
        {
            double time = i / (double)SfxRate;
            double f = f0 * (1 + time / len * 0.9); // bubbles rise in pitch
            phase += f / SfxRate;
            float env = (float)Math.Sin(Math.PI * time / len);
            t.Add(s0 + i, Osc.Sine(phase) * env * 0.12f * (1f - b / 10f));
        }
    }
    t.Master(0.8f);
    t.FadeEdges(0.001, 0.05);
    return t;
}

// Soft round pop for buttons.
static Track Button()
{
    var t = new Track(0.12, SfxRate, false);
    var noise = new Noise(99);
    double phase = 0;
    for (int i = 0; i < t.Data.Length; i++)
    {
        double time = i / (double)SfxRate;
        double f = 420 + 900 * Math.Exp(-time * 70);
        phase += f / SfxRate;
        float env = (float)(Math.Min(1.0, time / 0.0015) * Math.Exp(-time * 45));
        float click = time < 0.003 ? noise.Next() * (float)(1 - time / 0.003) * 0.25f : 0f;
        t.Data[i] = Osc.Sine(phase) * env + click;
    }
    t.Master(0.7f);
    t.FadeEdges(0.0005, 0.01);
    return t;
}

// Rising whoosh: band-passed noise sweeping up with a soft rising tone.
static Track Jump()
{
    var t = new Track(0.42, SfxRate, false);
    var noise = new Noise(2024);
    var svf = new Svf();
    double phase = 0;
    for (int i = 0; i < t.Data.Length; i++)
    {
        double time = i / (double)SfxRate;
        double u = time / 0.42;
        float cutoff = (float)(350 * Math.Pow(10, u * 1.05));
        svf.Process(noise.Next(), cutoff, 2.2f, SfxRate);
        float env = (float)Math.Pow(Math.Sin(Math.PI * Math.Min(1, u * 1.15)), 1.5);
        double f = 320 + 560 * u * u;
        phase += f / SfxRate;
        float tone = Osc.Sine(phase) * 0.22f * (float)Math.Sin(Math.PI * u);
        t.Data[i] = svf.Band * env + tone;
    }
    t.Master(0.75f);
    t.FadeEdges(0.002, 0.03);
    return t;
}

// Happy major arpeggio (C5 E5 G5 C6 E6) with a shimmering top chord.
static Track Reward()
{
    var t = new Track(1.3, SfxRate, false);
    int[] notes = { 72, 76, 79, 84, 88 };
    for (int k = 0; k < notes.Length; k++)
    {
        double start = k * 0.085;
        Pluck(t, start, Osc.NoteHz(notes[k]), 0.5, 0.45f);
        Bell(t, start, Osc.NoteHz(notes[k]) * 2, 0.35, 0.12f, 0.5f);
    }
    foreach (int m in new[] { 84, 88, 91 })
    {
        Bell(t, 0.45, Osc.NoteHz(m), 0.8, 0.25f, 0.7f);
    }
    t.Echo(0.11, 0.3f, 0.25f);
    t.Master(0.85f);
    t.FadeEdges(0.001, 0.08);
    return t;
}

// Drawer clack followed by a bright double ding and a coin jingle.
static Track Buy()
{
    var t = new Track(0.9, SfxRate, false);
    var noise = new Noise(31337);
    var svf = new Svf();
    for (int i = 0; i < (int)(0.05 * SfxRate); i++)
    {
        double time = i / (double)SfxRate;
        svf.Process(noise.Next(), 2500f, 1.5f, SfxRate);
        t.Data[i] += (svf.Band + svf.High * 0.3f) * MathF.Exp((float)(-time * 80)) * 0.9f;
    }
    Bell(t, 0.06, 2093.0, 0.6, 0.55f, 1.1f);
    Bell(t, 0.17, 2637.0, 0.7, 0.6f, 1.1f);
    var rnd = new Noise(8080);
    for (int k = 0; k < 6; k++)
    {
        double start = 0.12 + k * 0.045 + rnd.Next() * 0.01;
        double f = 3000 + (rnd.Next() * 0.5 + 0.5) * 1800;
        Bell(t, start, f, 0.12, 0.12f, 0.4f);
    }
    t.Master(0.85f);
    t.FadeEdges(0.0005, 0.06);
    return t;
}

// The dolphin's cry when hit: a squeaky chirp that bends down twice, over a soft bump.
static Track Hurt()
{
    var t = new Track(0.5, SfxRate, false);
    double phase = 0;
    for (int i = 0; i < t.Data.Length; i++)
    {
        double time = i / (double)SfxRate;
        // Two falling chirps, the second lower: "ee-oo".
        double local = time < 0.19 ? time : time - 0.19;
        double top = time < 0.19 ? 1900 : 1500;
        double f = top * Math.Exp(-local * 4.5) + 500;
        f *= 1 + 0.03 * Math.Sin(2 * Math.PI * 38 * time); // a quick warble
        phase += f / SfxRate;
        double env = Math.Min(1.0, local / 0.012) * Math.Exp(-local * 9) * (time < 0.19 ? 1.0 : 0.8);
        float tone = (Osc.Sine(phase) * 0.8f + Osc.Tri(phase * 2) * 0.15f) * (float)env;
        float bump = Osc.Sine(time * 90) * MathF.Exp((float)(-time * 22)) * 0.5f;
        t.Data[i] = tone * 0.7f + bump;
    }
    t.Master(0.8f);
    t.FadeEdges(0.001, 0.04);
    return t;
}

// A little fanfare for a new best score: G5 C6 E6 then a held G6 with a sparkle on top.
static Track NewBest()
{
    var t = new Track(1.6, SfxRate, false);
    int[] notes = { 79, 84, 88 };
    for (int k = 0; k < notes.Length; k++)
    {
        Pluck(t, k * 0.11, Osc.NoteHz(notes[k]), 0.35, 0.5f);
        Bell(t, k * 0.11, Osc.NoteHz(notes[k] + 12), 0.3, 0.12f, 0.6f);
    }
    foreach (int m in new[] { 79, 84, 88, 91 })
        Bell(t, 0.36, Osc.NoteHz(m), 1.1, 0.22f, 0.8f);
    var rnd = new Noise(5150);
    for (int k = 0; k < 8; k++)
        Bell(t, 0.42 + k * 0.06, 3200 + (rnd.Next() * 0.5 + 0.5) * 2400, 0.15, 0.08f, 0.4f);
    t.Echo(0.13, 0.28f, 0.25f);
    t.Master(0.85f);
    t.FadeEdges(0.001, 0.1);
    return t;
}

// A tiny bright tick for a counter running up.
static Track Tick()
{
    var t = new Track(0.07, SfxRate, false);
    Bell(t, 0.0, 2349.3, 0.06, 0.5f, 0.6f);
    t.Master(0.6f);
    t.FadeEdges(0.0005, 0.02);
    return t;
}

// A mission done: a quick four-note climb (G5 B5 D6 G6) of plucks with bell overtones and a held bright chord.
static Track Mission()
{
    var t = new Track(1.2, SfxRate, false);
    int[] notes = { 79, 83, 86, 91 };
    for (int k = 0; k < notes.Length; k++)
    {
        Pluck(t, k * 0.07, Osc.NoteHz(notes[k]), 0.25, 0.45f);
        Bell(t, k * 0.07, Osc.NoteHz(notes[k] + 12), 0.25, 0.1f, 0.7f);
    }
    foreach (int m in new[] { 86, 91, 95 })
        Bell(t, 0.3, Osc.NoteHz(m), 0.8, 0.2f, 0.7f);
    t.Echo(0.11, 0.22f, 0.2f);
    t.Master(0.8f);
    t.FadeEdges(0.001, 0.08);
    return t;
}

// A buoy passed: two soft bell strokes a fourth apart (E5 then A5), like a buoy's bell in a swell.
static Track Buoy()
{
    var t = new Track(1.3, SfxRate, false);
    Bell(t, 0.0, Osc.NoteHz(76), 0.9, 0.45f, 0.5f);
    Bell(t, 0.0, Osc.NoteHz(76) * 2.76, 0.5, 0.08f, 0.4f);
    Bell(t, 0.22, Osc.NoteHz(81), 1.0, 0.5f, 0.55f);
    Bell(t, 0.22, Osc.NoteHz(81) * 2.76, 0.5, 0.08f, 0.4f);
    t.Echo(0.16, 0.25f, 0.2f);
    t.Master(0.8f);
    t.FadeEdges(0.001, 0.1);
    return t;
}
