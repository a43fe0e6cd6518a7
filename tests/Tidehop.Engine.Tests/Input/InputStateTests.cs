/*
 * Checks how raw input turns into the per-frame state that game code reads: down, held and up for
 * keys and buttons, axis values, touches and screen size. Most tests set a scripted source, step a
 * headless host once, and then read the InputState, which changes only when a frame is applied.
 * The order matters: whatever is scripted before a step shows in that step. One touch test leaves
 * out the host and applies hand-made frames directly.
 */
using System.Numerics;
using Tidehop.Engine.Hosting;
using Tidehop.Engine.Input;

namespace Tidehop.Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// Installing without a source registers a ScriptedInput as a service, which is fetched here to
    /// play the user. The caller owns the host and has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, InputState Input, ScriptedInput Script) Make()
    {
        var host = new HeadlessHost();
        var input = InputInstaller.Install(host.World);
        return (host, input, host.World.GetService<ScriptedInput>()!);
    }

    [Fact]
    public void Key_reads_down_only_in_its_first_frame_and_up_only_in_the_release_frame()
    {
        var (host, input, script) = Make();
        using var _ = host;
        var seen = new List<(bool Down, bool Held, bool Up)>();
        // The queue plays one action per frame, so the empty ones stand for frames in which
        // nothing changes: press, hold, release, rest.
        script.Queue(s => s.PressKey(Key.Space), _ => { }, s => s.ReleaseKey(Key.Space), _ => { });
        for (int i = 0; i < 4; i++)
        {
            host.Step();
            seen.Add((input.GetKeyDown(Key.Space), input.GetKey(Key.Space), input.GetKeyUp(Key.Space)));
        }
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, false, true), (false, false, false) }, seen);
    }

    [Fact]
    public void Named_buttons_and_mouse_buttons_have_the_same_edges_and_any_key_down_sees_both()
    {
        var (host, input, script) = Make();
        using var _ = host;
        script.PressKey(Key.Enter);
        host.Step();
        Assert.True(input.GetButtonDown("Submit"));
        Assert.True(input.AnyKeyDown);
        // Nothing new is scripted, so Enter stays held: Submit still reads as held, but the edge
        // is gone and AnyKeyDown goes false with it.
        host.Step();
        Assert.True(input.GetButton("Submit"));
        Assert.False(input.GetButtonDown("Submit"));
        Assert.False(input.AnyKeyDown);
        // A release and a press fall in the same frame. AnyKeyDown can only come from the mouse
        // here, as Enter is going up.
        script.ReleaseKey(Key.Enter).MouseDown(0, new Vector2(10, 20));
        host.Step();
        Assert.True(input.GetButtonUp("Submit"));
        Assert.True(input.GetMouseButtonDown(0));
        Assert.True(input.AnyKeyDown);
        Assert.Equal(new Vector2(10, 20), input.MousePosition);
        script.MouseUp(0);
        host.Step();
        Assert.True(input.GetMouseButtonUp(0));
        Assert.False(input.GetMouseButton(0));
        // A button number that was never pressed reads false instead of throwing.
        Assert.False(input.GetMouseButton(7));
    }

    [Fact]
    public void A_tap_between_two_frames_is_down_in_one_frame_and_up_in_the_next()
    {
        var (host, input, script) = Make();
        using var _ = host;
        // Press and release both happen before the step. Reading only the final state would lose
        // the tap, so the release is reported one frame later than the press.
        script.TapKey(Key.Escape).Click(0);
        host.Step();
        Assert.True(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetButtonDown("Cancel"));
        Assert.True(input.GetMouseButtonDown(0));
        host.Step();
        Assert.True(input.GetKeyUp(Key.Escape));
        Assert.True(input.GetMouseButtonUp(0));
        host.Step();
        Assert.False(input.GetKeyUp(Key.Escape));
    }

    /// <summary>
    /// Frames of raw input as a source reports them: "h" held, "t" one press counted (with "h": still held after
    /// it), "tt" two presses, "-" nothing. A real source counts the press that starts a hold, so "t h" is a tap and
    /// "ht" after "h" a release and new press between two frames.
    /// Expected per frame: "D" down, "U" up, "H" held without an edge, "-" nothing.
    /// </summary>
    [Theory]
    [InlineData("t - -", "D U -")]
    [InlineData("tt - - -", "D U D U")]
    [InlineData("h ht h -", "D U D U")]
    [InlineData("t ht h -", "D U D U")]
    [InlineData("tth h h h -", "D U D H U")]
    [InlineData("h t -", "D U D")]
    [InlineData("t t - -", "D U D U")]
    public void Every_press_between_two_frames_is_kept(string raw, string expected)
    {
        var (host, input, script) = Make();
        using var _ = host;
        var frames = raw.Split(' ');
        var keys = new List<string>();
        var mouse = new List<string>();
        var submit = new List<string>();
        foreach (var f in frames)
        {
            bool held = f.Contains('h');
            int taps = f.Count(c => c == 't');
            // The held state is set before the taps are added, so "ht" is a key that ends the
            // frame held with one extra press counted. In "h ht h -" the second frame must
            // therefore show the release, the third the new press and the fourth the last release.
            if (held) script.PressKey(Key.Enter).MouseDown(0); else script.ReleaseKey(Key.Enter).MouseUp(0);
            for (int i = 0; i < taps; i++) script.TapKey(Key.Enter).Click(0);
            host.Step();
            // The same script drives a key, a mouse button and the named button bound to Enter,
            // and the three must give the same sequence.
            keys.Add(Read(input.GetKeyDown(Key.Enter), input.GetKeyUp(Key.Enter), input.GetKey(Key.Enter)));
            mouse.Add(Read(input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), input.GetMouseButton(0)));
            submit.Add(Read(input.GetButtonDown("Submit"), input.GetButtonUp("Submit"), input.GetButton("Submit")));
        }
        Assert.Equal(expected, string.Join(' ', keys));
        Assert.Equal(expected, string.Join(' ', mouse));
        Assert.Equal(expected, string.Join(' ', submit));

        // Edges are tested before held because a key is also held in its down frame; "H" is left
        // for frames without an edge.
        static string Read(bool down, bool up, bool held) => down ? "D" : up ? "U" : held ? "H" : "-";
    }

    /// <summary>
    /// Keys count as 1 or -1 and are added to the measured value, then the sum is clamped to -1..1:
    /// UpArrow with 0.5 makes 1.5 and reads 1. Two keys for the same direction do not exceed 1,
    /// opposite keys cancel out, and NaN reads as 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.UpArrow }, 0f, 1f)]
    [InlineData(new[] { Key.DownArrow }, 0f, -1f)]
    [InlineData(new[] { Key.UpArrow, Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.UpArrow, Key.DownArrow }, 0f, 0f)]
    [InlineData(new Key[0], 0.4f, 0.4f)]
    [InlineData(new[] { Key.UpArrow }, 0.5f, 1f)]
    [InlineData(new Key[0], -3f, -1f)]
    [InlineData(new Key[0], float.NaN, 0f)]
    public void Vertical_axis_combines_keys_and_measured_value_clamped(Key[] held, float measured, float expected)
    {
        var (host, input, script) = Make();
        using var _ = host;
        foreach (var k in held) script.PressKey(k);
        script.SetAxis("Vertical", measured);
        host.Step();
        Assert.Equal(expected, input.GetAxis("Vertical"), 5);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Random_key_play_with_quiet_stretches_reads_as_each_key_played_on_its_own()
    {
        // The frame skips the key arrays while no key is marked; each key must still read as this per-key
        // playback of what was held and tapped gives it, frame by frame.
        var (host, input, script) = Make();
        using var _ = host;
        var played = new[] { Key.A, Key.Space, Key.UpArrow, Key.Enter, Key.KeypadPeriod };
        // These are never touched and must stay silent throughout. DownArrow shares an axis with
        // UpArrow, which is played.
        var idle = new[] { Key.B, Key.DownArrow, Key.Escape };
        var held = new bool[played.Length];
        // Whether the key read as held in the previous frame; edges are worked out against it.
        var was = new bool[played.Length];
        // Presses not yet shown, carried over because a frame can show only one edge per key.
        var pending = new int[played.Length];
        var rng = new Random(11);
        for (int frame = 0; frame < 4_000; frame++)
        {
            // With three stretches of 50 this makes frames 100 to 149 quiet, then 250 to 299, and
            // so on.
            bool quiet = (frame / 50) % 3 == 2; // every third stretch of 50 frames touches no key
            var taps = new int[played.Length];
            for (int k = 0; !quiet && k < played.Length; k++)
            {
                // Out of twelve rolls, 0 flips the hold, 1 taps the key one to three times, and
                // the other ten leave it alone. The fixed seed makes a failing frame repeatable.
                int roll = rng.Next(12);
                if (roll == 0) { held[k] = !held[k]; if (held[k]) script.PressKey(played[k]); else script.ReleaseKey(played[k]); }
                else if (roll == 1) { int n = 1 + rng.Next(3); taps[k] = n; for (int t = 0; t < n; t++) script.TapKey(played[k]); }
            }
            // Keys still held would keep the stretch from being quiet, so script and model let go
            // together. Pending presses stay in the model and still play out during the first
            // quiet frames.
            if (quiet && frame % 50 == 0) { script.ReleaseAll(); Array.Clear(held); }
            host.Step();

            bool anyHeld = false, anyDown = false;
            for (int k = 0; k < played.Length; k++)
            {
                int presses = taps[k] + pending[k];
                pending[k] = 0;
                bool h, d, u;
                // A key that is already down must go up before a new press can show, so no press
                // is used up here. Two taps on a held key give up (2 pending), down (1), up (1),
                // down (0). At most eight presses are carried over.
                if (presses > 0 && was[k]) { h = false; d = false; u = true; pending[k] = Math.Min(presses, 8); }
                else if (presses > 0) { h = true; d = true; u = false; pending[k] = Math.Min(presses - 1, 8); }
                else { h = held[k]; d = h && !was[k]; u = !h && was[k]; }
                was[k] = h;
                anyHeld |= h;
                anyDown |= d;
                Assert.True((h, d, u) == (input.GetKey(played[k]), input.GetKeyDown(played[k]), input.GetKeyUp(played[k])),
                    $"frame {frame}, {played[k]}: expected held {h}, down {d}, up {u}");
            }
            foreach (var key in idle) Assert.False(input.GetKey(key) || input.GetKeyDown(key) || input.GetKeyUp(key), $"frame {frame}, {key}");
            // The totals over the played keys are enough, since no other key and no mouse button
            // is used in this test.
            Assert.Equal((anyHeld, anyDown), (input.AnyKey, input.AnyKeyDown));
        }
    }

    [Fact]
    public void A_measured_value_counts_in_its_own_frame_only_and_on_its_own_axis()
    {
        var (host, input, script) = Make();
        using var _ = host;
        input.DefineAxis("Throttle");
        var frames = new List<string>();
        void Frame(Action set)
        {
            set();
            host.Step();
            // Invariant formatting keeps the decimal point whatever the culture of the machine, as
            // the expected strings need.
            frames.Add(FormattableString.Invariant($"{input.GetAxis("Vertical")} {input.GetAxis("Horizontal")} {input.GetAxis("Throttle")}"));
        }
        // The script keeps an axis value until it is set again, which is why Throttle still reads
        // 0.5 in the second frame. The undefined axis must not disturb the defined ones.
        Frame(() => script.SetAxis("Vertical", 0.25f).SetAxis("Throttle", 0.5f).SetAxis("Not defined", 1f));
        Frame(() => script.SetAxis("Vertical", 0f).PressKey(Key.DownArrow));
        Frame(() => script.SetAxis("Throttle", 0f).SetAxis("Horizontal", -0.75f).ReleaseKey(Key.DownArrow));
        Frame(() => script.SetAxis("Horizontal", 0f));
        input.DefineAxis("Throttle", Key.Q, Key.E); // redefined: its keys and a measured value count as before
        // E is the positive key, so 1 plus the measured -0.5 gives 0.5.
        Frame(() => script.PressKey(Key.E).SetAxis("Throttle", -0.5f));
        Assert.Equal(new[] { "0.25 0 0.5", "-1 0 0.5", "0 -0.75 0", "0 0 0", "0 0 0.5" }, frames);
    }

    [Fact]
    public void Unknown_axis_or_button_reads_zero_and_logs_once()
    {
        var (host, input, _) = Make();
        using var __ = host;
        host.Step();
        Assert.Equal(0f, input.GetAxis("Nope"));
        // Read a second time to show that the message is not repeated.
        Assert.Equal(0f, input.GetAxis("Nope"));
        Assert.False(input.GetButtonDown("Missing"));
        Assert.Single(host.Logs.Lines, l => l.Text == "Input axis not defined: Nope");
        Assert.True(host.Logs.Contains("Input button not defined: Missing"));
    }

    [Fact]
    public void Scripted_touch_goes_through_began_moved_stationary_ended_with_deltas()
    {
        var (host, input, script) = Make();
        using var _ = host;
        script.Queue(
            s => s.TouchBegin(3, new Vector2(100, 100)),
            s => s.TouchMove(3, new Vector2(100, 150)),
            _ => { },
            s => s.TouchEnd(3),
            _ => { });
        var phases = new List<TouchPhase?>();
        var deltas = new List<Vector2>();
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            // GetTouch throws for an index without a touch, so the count is checked first and null
            // marks a frame without touches.
            phases.Add(input.TouchCount > 0 ? input.GetTouch(0).Phase : null);
            deltas.Add(input.TouchCount > 0 ? input.GetTouch(0).DeltaPosition : Vector2.Zero);
        }
        Assert.Equal(new TouchPhase?[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended, null }, phases);
        // The move from y 100 to y 150 gives a delta of 50; in the following still frame the delta
        // must fall back to zero.
        Assert.Equal(new Vector2(0, 50), deltas[1]);
        Assert.Equal(Vector2.Zero, deltas[2]);
    }

    [Fact]
    public void Touch_begun_and_ended_before_a_frame_still_reports_began_then_ended()
    {
        var (host, input, script) = Make();
        using var _ = host;
        // The finger is gone before any frame has seen it, yet the touch must last two frames, so
        // that code waiting for Began and Ended gets both.
        script.TouchBegin(0, new Vector2(5, 5)).TouchEnd(0);
        host.Step();
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(5, 5), input.GetTouch(0).Position);
        host.Step();
        Assert.Equal(0, input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
    }

    [Fact]
    public void Phases_are_derived_when_the_platform_gives_none_and_a_vanished_finger_ends_once()
    {
        var input = new InputState();
        var frame = new InputFrame();
        // One frame object is cleared and refilled each time, so a finger left out of the call
        // counts as vanished.
        void Frame(params RawTouch[] touches)
        {
            frame.Clear();
            foreach (var t in touches) frame.AddTouch(t);
            input.Apply(frame);
        }

        Frame(new RawTouch(1, new Vector2(0, 0)), new RawTouch(2, new Vector2(9, 9)));
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        Assert.Equal(TouchPhase.Began, input.GetTouch(1).Phase);
        // Finger 1 brings no phase and gets Moved from its change of position; finger 2 brings
        // Canceled, which is kept as given.
        Frame(new RawTouch(1, new Vector2(4, 0)), new RawTouch(2, new Vector2(9, 9), TouchPhase.Canceled));
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(4, 0), input.GetTouch(0).DeltaPosition);
        Assert.Equal(TouchPhase.Canceled, input.GetTouch(1).Phase);
        // Both fingers are missing now. Finger 1 is reported once more as Ended at its last
        // position, while finger 2 was already finished by Canceled and must not end again, hence
        // a count of 1.
        Frame();
        Assert.Equal(1, input.TouchCount);
        Assert.Equal((1, TouchPhase.Ended, new Vector2(4, 0)), (input.GetTouch(0).FingerId, input.GetTouch(0).Phase, input.GetTouch(0).Position));
        Frame();
        Assert.Equal(0, input.TouchCount);
        // A finger id that has finished may come back, and then starts a new touch.
        Frame(new RawTouch(2, new Vector2(1, 1)));
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
    }

    [Fact]
    public void Screen_size_comes_from_the_application_unless_the_source_reports_one()
    {
        var (host, input, script) = Make();
        using var _ = host;
        // The script has set no size yet, so the application's size is used.
        host.Step();
        Assert.Equal((host.World.App.ScreenWidth, host.World.App.ScreenHeight), (input.ScreenWidth, input.ScreenHeight));
        script.ScreenWidth = 800;
        script.ScreenHeight = 600;
        host.Step();
        Assert.Equal((800, 600), (input.ScreenWidth, input.ScreenHeight));
    }

    [Fact]
    public void Installing_twice_keeps_one_state_and_one_system()
    {
        using var host = new HeadlessHost();
        var a = InputInstaller.Install(host.World);
        var other = new ScriptedInput();
        // The second call returns the existing state but takes over the new source, as the key
        // pressed on it below shows.
        var b = InputInstaller.Install(host.World, other);
        Assert.Same(a, b);
        other.PressKey(Key.A);
        host.Step();
        // Also shows that the state is applied once per frame: a second pass over the same held
        // key would already have turned down into held.
        Assert.True(a.GetKeyDown(Key.A));
    }
}
