using System.Numerics;

namespace Tidehop.Engine.Input;

/// <summary>
/// An input source driven by code: tests and the headless host press keys, move the mouse and place fingers,
/// then step frames. What is held stays held until released. Per-frame scripts can be queued: each runs at the
/// start of one later frame, in order, before the state is read.
/// Touches report Began in the first frame after <see cref="TouchBegin"/>, Moved or Stationary while they stay,
/// and Ended (or Canceled) in the first frame after they end, even if they began and ended between two frames.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> keys = new();
    private readonly List<Key> taps = new();
    private readonly bool[] mouse = new bool[InputState.MouseButtonCount];
    private readonly int[] mouseTaps = new int[InputState.MouseButtonCount];
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly HashSet<string> buttons = new(StringComparer.Ordinal);
    private readonly List<ScriptedTouch> touches = new();
    private readonly Queue<Action<ScriptedInput>> scripts = new();
    private Vector2 scroll;

    public Vector2 MousePosition { get; set; }

    /// <summary>Screen size the source reports; 0 lets the application's size stand.</summary>
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>Frames filled so far.</summary>
    public int FrameCount { get; private set; }

    // ---- keys and buttons -------------------------------------------------------------------------------------

    public ScriptedInput PressKey(Key key) { keys.Add(key); return this; }
    public ScriptedInput ReleaseKey(Key key) { keys.Remove(key); return this; }

    /// <summary>
    /// A press and release of the key before the next frame, as a quick tap arrives: it reads as down in the next
    /// frame and as up in the frame after. Tapping again before that frame counts a second tap.
    /// </summary>
    public ScriptedInput TapKey(Key key) { taps.Add(key); return this; }

    /// <summary>Holds a named button directly (as a gamepad would), whatever its keys.</summary>
    public ScriptedInput PressButton(string name) { buttons.Add(name); return this; }
    public ScriptedInput ReleaseButton(string name) { buttons.Remove(name); return this; }

    /// <summary>Sets a measured axis value (a stick); 0 removes it. The input state adds the axis' keys and clamps.</summary>
    public ScriptedInput SetAxis(string name, float value)
    {
        if (value == 0f) axes.Remove(name);
        else axes[name] = value;
        return this;
    }

    public ScriptedInput ReleaseAll()
    {
        keys.Clear();
        taps.Clear();
        buttons.Clear();
        axes.Clear();
        Array.Clear(mouse);
        Array.Clear(mouseTaps);
        return this;
    }

    // ---- mouse ------------------------------------------------------------------------------------------------

    public ScriptedInput MoveMouse(Vector2 position) { MousePosition = position; return this; }
    public ScriptedInput MoveMouse(float x, float y) => MoveMouse(new Vector2(x, y));

    public ScriptedInput MouseDown(int button = 0)
    {
        if ((uint)button < (uint)mouse.Length) mouse[button] = true;
        return this;
    }

    public ScriptedInput MouseDown(int button, Vector2 position) { MousePosition = position; return MouseDown(button); }

    public ScriptedInput MouseUp(int button = 0)
    {
        if ((uint)button < (uint)mouse.Length) mouse[button] = false;
        return this;
    }

    /// <summary>
    /// A press and release of the button before the next frame (a touchpad tap): it reads as down in the next frame
    /// and as up in the frame after, which the UI takes as a click.
    /// </summary>
    public ScriptedInput Click(int button = 0)
    {
        if ((uint)button < (uint)mouseTaps.Length) mouseTaps[button]++;
        return this;
    }

    /// <summary>Wheel movement reported in the next frame only.</summary>
    public ScriptedInput Scroll(Vector2 delta) { scroll += delta; return this; }

    // ---- touches ----------------------------------------------------------------------------------------------

    public ScriptedInput TouchBegin(int fingerId, Vector2 position)
    {
        int i = Find(fingerId);
        if (i >= 0 && !touches[i].Ending) return TouchMove(fingerId, position);
        if (i >= 0) touches.RemoveAt(i);
        touches.Add(new ScriptedTouch { FingerId = fingerId, Position = position, Began = false });
        return this;
    }

    public ScriptedInput TouchMove(int fingerId, Vector2 position)
    {
        int i = Find(fingerId);
        if (i >= 0 && !touches[i].Ending) touches[i].Position = position;
        return this;
    }

    public ScriptedInput TouchEnd(int fingerId) => FinishTouch(fingerId, TouchPhase.Ended);
    public ScriptedInput TouchCancel(int fingerId) => FinishTouch(fingerId, TouchPhase.Canceled);

    private ScriptedInput FinishTouch(int fingerId, TouchPhase phase)
    {
        int i = Find(fingerId);
        if (i >= 0 && !touches[i].Ending)
        {
            touches[i].Ending = true;
            touches[i].EndPhase = phase;
        }
        return this;
    }

    public int ActiveTouchCount => touches.Count;

    private int Find(int fingerId)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == fingerId) return i;
        return -1;
    }

    // ---- scripts ----------------------------------------------------------------------------------------------

    /// <summary>Queues one script per coming frame: the first runs at the start of the next frame, and so on.</summary>
    public ScriptedInput Queue(params Action<ScriptedInput>[] frames)
    {
        foreach (var f in frames) scripts.Enqueue(f);
        return this;
    }

    /// <summary>Queues <paramref name="frames"/> frames in which nothing changes.</summary>
    public ScriptedInput Wait(int frames)
    {
        for (int i = 0; i < frames; i++) scripts.Enqueue(static _ => { });
        return this;
    }

    public int QueuedFrames => scripts.Count;

    // ---- source -----------------------------------------------------------------------------------------------

    public void Fill(InputFrame frame)
    {
        if (scripts.Count > 0) scripts.Dequeue()(this);
        FrameCount++;

        // Most scripted frames hold nothing: the sets are walked only when they hold something.
        if (keys.Count > 0) foreach (var k in keys) frame.SetKey(k);
        if (taps.Count > 0)
        {
            foreach (var k in taps) frame.MarkKeyPressed(k);
            taps.Clear();
        }
        for (int i = 0; i < mouse.Length; i++)
        {
            if (mouse[i]) frame.SetMouseButton(i);
            for (int n = 0; n < mouseTaps[i]; n++) frame.MarkMouseButtonPressed(i);
            mouseTaps[i] = 0;
        }
        frame.MousePosition = MousePosition;
        frame.ScrollDelta = scroll;
        scroll = Vector2.Zero;
        if (axes.Count > 0) foreach (var pair in axes) frame.SetAxis(pair.Key, pair.Value);
        if (buttons.Count > 0) foreach (var b in buttons) frame.SetButton(b);
        if (ScreenWidth > 0 && ScreenHeight > 0)
        {
            frame.ScreenWidth = ScreenWidth;
            frame.ScreenHeight = ScreenHeight;
        }

        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (!t.Began)
            {
                // Reported as begun first, even if it already ended: the end follows in the next frame.
                t.Began = true;
                frame.AddTouch(new RawTouch(t.FingerId, t.Position, TouchPhase.Began));
            }
            else if (t.Ending)
            {
                frame.AddTouch(new RawTouch(t.FingerId, t.Position, t.EndPhase));
                touches.RemoveAt(i--);
            }
            else frame.AddTouch(new RawTouch(t.FingerId, t.Position));
        }
    }

    private sealed class ScriptedTouch
    {
        public int FingerId;
        public Vector2 Position;
        public bool Began, Ending;
        public TouchPhase EndPhase;
    }
}
