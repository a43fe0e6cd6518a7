using Tidehop.Engine.Input;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.Services;
using Tidehop.Game.Access;
namespace Tidehop.Game.Tests.Access;

/// <summary>Key bindings and comfort switches: binding rules, what is stored and read back, the hint's words, the outline colour.</summary>
public sealed class PlayerOptionsTests
{
    private static (PlayerOptions Options, InputState Input, StoredSettings Store, CapturedLog Log) Fresh(Action<StoredSettings>? prepare = null)
    {
        var log = new Log();
        var captured = new CapturedLog();
        log.AddSink(captured);
        var store = StoredSettings.CreateTemporary(log);
        prepare?.Invoke(store);
        var input = new InputState(log);
        return (new PlayerOptions(store, input, log), input, store, captured);
    }

    private static List<string> Warnings(CapturedLog log) => log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();

    private static void Frame(InputState input, params Key[] held)
    {
        var frame = new InputFrame();
        foreach (var key in held) frame.SetKey(key, true);
        input.Apply(frame);
    }

    [Fact]
    public void Bound_keys_steer_and_pause_at_once_conflicts_and_kept_keys_are_refused_and_a_reset_brings_the_defaults_back()
    {
        var (options, input, store, _) = Fresh();
        Assert.True(options.KeysAreDefault);
        Frame(input, Key.W);
        Assert.Equal(1f, input.GetAxis("Vertical"));

        Assert.Equal(BindResult.Bound, options.TryBind(ControlAction.SwimUp, 0, Key.I));
        Assert.Equal(BindResult.Bound, options.TryBind(ControlAction.Pause, 1, Key.Space));
        Assert.Equal(BindResult.Conflict, options.TryBind(ControlAction.SwimDown, 1, Key.I));
        Assert.Equal(BindResult.Conflict, options.TryBind(ControlAction.SwimUp, 1, Key.I));
        Assert.Equal(BindResult.Conflict, options.TryBind(ControlAction.SwimUp, 1, Key.S));
        Assert.Equal(BindResult.Unchanged, options.TryBind(ControlAction.SwimUp, 0, Key.I));
        foreach (var kept in new[] { Key.Escape, Key.Enter, Key.KeypadEnter, Key.F11, Key.F12, Key.None })
            Assert.Equal(BindResult.Reserved, options.TryBind(ControlAction.SwimDown, 0, kept));

        Frame(input, Key.UpArrow);
        Assert.Equal(0f, input.GetAxis("Vertical"));
        Frame(input, Key.I);
        Assert.Equal(1f, input.GetAxis("Vertical"));
        Frame(input, Key.DownArrow);
        Assert.Equal(-1f, input.GetAxis("Vertical"));
        Frame(input, Key.Space);
        Assert.True(input.GetButtonDown("Pause"));
        Frame(input, Key.P);
        Assert.True(input.GetButtonDown("Pause"));
        Assert.Equal("I W", store.GetString(PlayerOptions.SwimUpKey));
        Assert.Equal("P Space", store.GetString(PlayerOptions.PauseKey));

        options.ResetKeys();
        Assert.True(options.KeysAreDefault);
        Assert.Equal("UpArrow W", store.GetString(PlayerOptions.SwimUpKey));
        Frame(input, Key.UpArrow);
        Assert.Equal(1f, input.GetAxis("Vertical"));
        Frame(input, Key.Space);
        Assert.False(input.GetButton("Pause"));
    }

    [Fact]
    public void Choices_are_kept_for_the_next_start()
    {
        var (options, _, store, log) = Fresh();
        options.TryBind(ControlAction.SwimDown, 0, Key.K);
        options.TryBind(ControlAction.SwimDown, 1, Key.J);
        options.SetOneButton(true);
        options.SetReducedMotion(true);
        options.SetHighContrast(true);

        var next = new PlayerOptions(store, new InputState(), null);
        Assert.Equal(Key.K, next.GetKey(ControlAction.SwimDown, 0));
        Assert.Equal(Key.J, next.GetKey(ControlAction.SwimDown, 1));
        Assert.Equal(Key.UpArrow, next.GetKey(ControlAction.SwimUp, 0));
        Assert.True(next.OneButton && next.ReducedMotion && next.HighContrast);
        Assert.Empty(Warnings(log));

        next.SetReducedMotion(false);
        Assert.False(new PlayerOptions(store, null, null).ReducedMotion);
    }

    [Theory]
    [InlineData(PlayerOptions.SwimUpKey, "UpArrow")]              // one key where two are kept
    [InlineData(PlayerOptions.SwimUpKey, "Jump W")]               // no such key
    [InlineData(PlayerOptions.SwimUpKey, "Escape W")]             // a key kept for going back
    [InlineData(PlayerOptions.SwimUpKey, "W W")]                  // one key twice
    [InlineData(PlayerOptions.SwimUpKey, "None None")]            // no key at all
    [InlineData(PlayerOptions.SwimUpKey, "12 W")]                 // a number, not a key's name
    [InlineData(PlayerOptions.SwimDownKey, "UpArrow X")]          // a key swimming up holds already
    [InlineData(PlayerOptions.OneButtonKey, "yes")]
    public void A_stored_value_that_cannot_be_used_is_reported_and_the_defaults_stand(string key, string value)
    {
        var (options, input, _, log) = Fresh(s => s.SetString(key, value));
        Assert.Single(Warnings(log));
        Assert.True(options.KeysAreDefault);
        Assert.False(options.OneButton);
        Frame(input, Key.UpArrow);
        Assert.Equal(1f, input.GetAxis("Vertical"));
    }

    [Fact]
    public void A_stored_choice_wins_over_a_later_actions_default()
    {
        var (options, input, _, log) = Fresh(s => s.SetString(PlayerOptions.SwimUpKey, "P W"));
        Assert.Equal(Key.P, options.GetKey(ControlAction.SwimUp, 0));
        Assert.Equal(Key.None, options.GetKey(ControlAction.Pause, 0));
        Assert.Single(Warnings(log));
        Frame(input, Key.P);
        Assert.Equal(1f, input.GetAxis("Vertical"));
        Assert.False(input.GetButton("Pause"));
    }

    [Fact]
    public void The_tutorial_hint_names_the_keys_as_bound_and_reads_as_before_with_the_defaults()
    {
        var (options, _, _, _) = Fresh();
        Assert.Equal(("Drag up or down to steer", "or hold the Up / Down keys (W / S)", "Swim up fast to leap \u2022 Esc or P to pause"),
            ControlTexts.TutorialHint(options));

        options.TryBind(ControlAction.SwimUp, 0, Key.I);
        options.TryBind(ControlAction.SwimDown, 0, Key.K);
        options.TryBind(ControlAction.SwimDown, 1, Key.Keypad2);
        options.TryBind(ControlAction.Pause, 1, Key.Space);
        var hint = ControlTexts.TutorialHint(options);
        Assert.Equal("or hold the I / K keys (W / Num 2)", hint.Keys);
        Assert.Equal("Swim up fast to leap \u2022 Esc or P or Space to pause", hint.LeapAndPause);

        options.SetOneButton(true);
        hint = ControlTexts.TutorialHint(options);
        Assert.Equal("Hold to swim up, let go to sink", hint.Heading);
        Assert.Equal("the mouse button, a finger or I or W, K or Num 2", hint.Keys);
    }

    // ---- colour blindness -------------------------------------------------------------------------------------

    // Simulated sight with a full loss of one cone kind (Machado, Oliveira and Fernandes 2009, severity 1), on
    // linear RGB; and no colour at all (luminance only).
    private static readonly float[][,] Sights =
    {
        new float[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        new float[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        new float[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        new float[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
        new float[,] { { 0.2126f, 0.7152f, 0.0722f }, { 0.2126f, 0.7152f, 0.0722f }, { 0.2126f, 0.7152f, 0.0722f } },
    };

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>CIELAB of a colour as seen with <paramref name="sight"/>.</summary>
    private static (float L, float A, float B) Lab(Color color, float[,] sight)
    {
        float r0 = Linear(color.R), g0 = Linear(color.G), b0 = Linear(color.B);
        float r = Math.Clamp(sight[0, 0] * r0 + sight[0, 1] * g0 + sight[0, 2] * b0, 0f, 1f);
        float g = Math.Clamp(sight[1, 0] * r0 + sight[1, 1] * g0 + sight[1, 2] * b0, 0f, 1f);
        float b = Math.Clamp(sight[2, 0] * r0 + sight[2, 1] * g0 + sight[2, 2] * b0, 0f, 1f);
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.9505f, y = 0.2126f * r + 0.7152f * g + 0.0722f * b, z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.089f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return (116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }

    [Fact]
    public void The_danger_outline_stands_apart_from_the_sea_the_sky_the_coins_and_the_sand_for_every_kind_of_colour_blindness()
    {
        // 25 CIELAB units is a difference no one overlooks; the nearest pair here is the outline and the deep sea
        // seen without colour. A coloured outline (red, orange, magenta) falls under 7 against some background.
        foreach (var sight in Sights)
        foreach (var background in ContrastPalette.Backgrounds)
        {
            var a = Lab(ContrastPalette.Outline, sight);
            var b = Lab(background, sight);
            float distance = MathF.Sqrt((a.L - b.L) * (a.L - b.L) + (a.A - b.A) * (a.A - b.A) + (a.B - b.B) * (a.B - b.B));
            Assert.True(distance >= 25f, $"outline against {background}: {distance:0.0}");
        }
    }
}
