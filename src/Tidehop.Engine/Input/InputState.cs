using System.Numerics;
using Tidehop.Engine.Services;

namespace Tidehop.Engine.Input;

/// <summary>
/// The input of the current frame as game code reads it: keys, mouse buttons and pointer, named axes and
/// buttons, and touches, each with its went-down and went-up edges. A service on the world; the
/// <see cref="InputSystem"/> updates it at the start of every frame from an <see cref="IInputSource"/>, so every
/// hook of one frame sees the same values. Reading allocates nothing.
/// </summary>
public sealed class InputState
{
    /// <summary>Mouse buttons 0 (primary), 1 (secondary) and 2 (middle).</summary>
    public const int MouseButtonCount = 3;

    private const int MaxTrackedTouches = 16;

    /// <summary>Taps of one key kept for the following frames; more between two frames than this are dropped.</summary>
    private const int MaxPendingTaps = 8;

    private bool[] keys = new bool[KeyCount.Value];
    private bool[] previousKeys = new bool[KeyCount.Value];
    private readonly bool[] keysDown = new bool[KeyCount.Value];
    private readonly bool[] keysUp = new bool[KeyCount.Value];
    private bool[] mouse = new bool[MouseButtonCount];
    private bool[] previousMouse = new bool[MouseButtonCount];
    private readonly bool[] mouseDown = new bool[MouseButtonCount];
    private readonly bool[] mouseUp = new bool[MouseButtonCount];
    private readonly int[] pendingKeyTaps = new int[KeyCount.Value];
    private readonly int[] pendingMouseTaps = new int[MouseButtonCount];

    private readonly Dictionary<string, AxisBinding> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonBinding> buttons = new(StringComparer.Ordinal);
    // The same bindings in definition order, walked every frame without a dictionary's enumerator.
    private readonly List<AxisBinding> axisList = new();
    private readonly List<ButtonBinding> buttonList = new();
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);

    private readonly List<Touch> touches = new();
    private readonly List<Touch> previousTouches = new();
    private readonly Log? log;
    private bool anyKey, anyKeyDown, hasFrame;
    /// <summary>True when the last frame read every key up with no tap waiting.</summary>
    private bool lastFrameQuiet;

    public InputState(Log? log = null)
    {
        this.log = log;
        DefineAxis("Horizontal", Key.LeftArrow, Key.RightArrow, Key.A, Key.D);
        DefineAxis("Vertical", Key.DownArrow, Key.UpArrow, Key.S, Key.W);
        DefineAxis("Mouse X");
        DefineAxis("Mouse Y");
        DefineAxis("Mouse ScrollWheel");
        DefineButton("Submit", Key.Enter, Key.KeypadEnter, Key.Space);
        DefineButton("Cancel", Key.Escape);
        // Escape is "Cancel" (back) only: the UI gives it to one back handler, so it never also pauses.
        DefineButton("Pause", Key.P);
        DefineButton("Jump", Key.Space);
        DefineButton("Fire1", new[] { Key.LeftControl }, mouseButton: 0);
        DefineButton("Fire2", new[] { Key.LeftAlt }, mouseButton: 1);
        DefineButton("Fire3", new[] { Key.LeftShift }, mouseButton: 2);
    }

    // ---- screen ----------------------------------------------------------------------------------------------

    /// <summary>Screen size in pixels, as the source or the application reports it.</summary>
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>Frames applied so far.</summary>
    public int FrameCount { get; private set; }

    // ---- keys ------------------------------------------------------------------------------------------------

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public bool GetKey(Key key) => KeyCount.IsValid(key) && keys[(int)key];

    /// <summary>True only in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => KeyCount.IsValid(key) && keysDown[(int)key];

    /// <summary>True only in the frame the key was released.</summary>
    public bool GetKeyUp(Key key) => KeyCount.IsValid(key) && keysUp[(int)key];

    /// <summary>
    /// The lowest-numbered key that went down in this frame, or <see cref="Key.None"/>: what a "press a key"
    /// prompt takes. Allocates nothing.
    /// </summary>
    public Key FirstKeyDown()
    {
        for (int i = 1; i < keysDown.Length; i++)
            if (keysDown[i]) return (Key)i;
        return Key.None;
    }

    /// <summary>True while any key or mouse button is held.</summary>
    public bool AnyKey => anyKey;

    /// <summary>True in a frame where any key or mouse button went down.</summary>
    public bool AnyKeyDown => anyKeyDown;

    // ---- mouse -----------------------------------------------------------------------------------------------

    public bool GetMouseButton(int button) => (uint)button < MouseButtonCount && mouse[button];
    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtonCount && mouseDown[button];
    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtonCount && mouseUp[button];

    /// <summary>Pointer position in pixels from the lower-left corner of the screen.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Pointer movement in pixels since the last frame.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement in this frame.</summary>
    public Vector2 ScrollDelta { get; private set; }

    // ---- touches ---------------------------------------------------------------------------------------------

    public int TouchCount => touches.Count;

    /// <summary>The touch at <paramref name="index"/> (0 .. <see cref="TouchCount"/> − 1), in the order the platform reported them.</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Touch index {index} is outside 0..{touches.Count - 1}.");
        return touches[index];
    }

    // ---- axes and buttons ------------------------------------------------------------------------------------

    /// <summary>
    /// Defines (or redefines) a named axis driven by a negative and a positive key, with optional alternates.
    /// The platform may add its own value for the axis (a stick); the sum is clamped to −1..1.
    /// </summary>
    public void DefineAxis(string name, Key negative = Key.None, Key positive = Key.None, Key altNegative = Key.None, Key altPositive = Key.None)
    {
        var pointer = name switch
        {
            "Mouse X" => PointerAxis.X,
            "Mouse Y" => PointerAxis.Y,
            "Mouse ScrollWheel" => PointerAxis.Wheel,
            _ => PointerAxis.None,
        };
        var axis = new AxisBinding(negative, positive, altNegative, altPositive) { Pointer = pointer };
        if (axes.TryGetValue(name, out var old)) axisList[axisList.IndexOf(old)] = axis;
        else axisList.Add(axis);
        axes[name] = axis;
        BindingsVersion++;
    }

    /// <summary>Defines (or redefines) a named button held while any of its keys (or its mouse button) is held.</summary>
    public void DefineButton(string name, params Key[] keys) => DefineButton(name, keys, mouseButton: -1);

    public void DefineButton(string name, Key[] keys, int mouseButton)
    {
        if (buttons.TryGetValue(name, out var existing))
        {
            existing.Keys = (Key[])keys.Clone();
            existing.MouseButton = mouseButton;
        }
        else
        {
            var button = new ButtonBinding(name, (Key[])keys.Clone(), mouseButton);
            buttons[name] = button;
            buttonList.Add(button);
        }
        BindingsVersion++;
    }

    /// <summary>Counts axis and button definitions: a reader that keeps bindings (<see cref="FindAxisBinding"/>) looks them up again when it moves.</summary>
    internal int BindingsVersion { get; private set; }

    /// <summary>The named axis' binding, read every frame without a lookup by name; null when none is defined.</summary>
    internal AxisBinding? FindAxisBinding(string name) => axes.GetValueOrDefault(name);

    /// <summary>The named button's binding; null when none is defined.</summary>
    internal ButtonBinding? FindButtonBinding(string name) => buttons.GetValueOrDefault(name);

    public bool HasAxis(string name) => axes.ContainsKey(name);
    public bool HasButton(string name) => buttons.ContainsKey(name);

    /// <summary>The value of a named axis in −1..1 (mouse axes: pixels this frame). An unknown name logs once and reads 0.</summary>
    public float GetAxis(string name) => GetAxisRaw(name);

    /// <summary>The unsmoothed value of a named axis; the same as <see cref="GetAxis"/>, which applies no smoothing.</summary>
    public float GetAxisRaw(string name)
    {
        if (axes.TryGetValue(name, out var axis)) return axis.Value;
        ReportUnknown("axis", name);
        return 0f;
    }

    /// <summary>True while the named button is held. An unknown name logs once and reads false.</summary>
    public bool GetButton(string name) => FindButton(name)?.Held ?? false;

    /// <summary>True only in the frame the named button went down.</summary>
    public bool GetButtonDown(string name)
    {
        var b = FindButton(name);
        return b != null && b.Down;
    }

    /// <summary>True only in the frame the named button was released.</summary>
    public bool GetButtonUp(string name)
    {
        var b = FindButton(name);
        return b != null && !b.Held && b.WasHeld;
    }

    private ButtonBinding? FindButton(string name)
    {
        if (buttons.TryGetValue(name, out var b)) return b;
        ReportUnknown("button", name);
        return null;
    }

    private void ReportUnknown(string kind, string name)
    {
        if (reportedUnknown.Add(kind + ":" + name)) log?.Warning($"Input {kind} not defined: {name}");
    }

    // ---- frame update ----------------------------------------------------------------------------------------

    /// <summary>
    /// Takes the raw state of a new frame and derives the edges against the previous one. The input system calls
    /// this once per frame; tests may call it directly.
    /// </summary>
    public void Apply(InputFrame frame, float deltaTime = 0f)
    {
        FrameCount++;
        if (frame.ScreenWidth > 0 && frame.ScreenHeight > 0)
        {
            ScreenWidth = frame.ScreenWidth;
            ScreenHeight = frame.ScreenHeight;
        }

        (previousKeys, keys) = (keys, previousKeys);
        anyKey = false;
        anyKeyDown = false;
        // After a frame that read every key up with no tap waiting, a frame whose source marked no key is known
        // to be one too, without a look at the arrays.
        bool noKeys = (lastFrameQuiet && !frame.keysWritten)
            || (!frame.keys.AsSpan().Contains(true) && !previousKeys.AsSpan().Contains(true)
                && frame.keyPresses.AsSpan().IndexOfAnyExcept(0) < 0 && pendingKeyTaps.AsSpan().IndexOfAnyExcept(0) < 0);
        if (noKeys)
        {
            // No key held, pressed, held last frame or waiting with a tap: every key reads up, without an edge,
            // as the loop below gives it, in a few vector compares instead of a call per key. After a quiet frame
            // the arrays are clear already: its edges were cleared, and the states it swapped in are those of a
            // frame that held no key (else it could not have been quiet).
            if (!lastFrameQuiet)
            {
                Array.Clear(keys);
                Array.Clear(keysDown);
                Array.Clear(keysUp);
            }
            lastFrameQuiet = true;
        }
        else
        {
            lastFrameQuiet = false;
            for (int i = 1; i < keys.Length; i++)
            {
                Edge(frame.keys[i], frame.keyPresses[i], previousKeys[i], ref pendingKeyTaps[i], out keys[i], out keysDown[i], out keysUp[i]);
                anyKey |= keys[i];
                anyKeyDown |= keysDown[i];
            }
        }

        (previousMouse, mouse) = (mouse, previousMouse);
        for (int i = 0; i < MouseButtonCount; i++)
        {
            Edge(frame.mouse[i], frame.mousePresses[i], previousMouse[i], ref pendingMouseTaps[i], out mouse[i], out mouseDown[i], out mouseUp[i]);
            anyKey |= mouse[i];
            anyKeyDown |= mouseDown[i];
        }

        MouseDelta = hasFrame ? frame.MousePosition - MousePosition : Vector2.Zero;
        MousePosition = frame.MousePosition;
        ScrollDelta = frame.ScrollDelta;
        hasFrame = true;

        // The platform measures few axes, often none: each measured value is handed to its axis once, instead of
        // a lookup by name for every defined axis.
        foreach (var pair in frame.axes)
        {
            if (float.IsFinite(pair.Value) && axes.TryGetValue(pair.Key, out var measuredAxis))
            {
                measuredAxis.Measured = pair.Value;
                measuredAxis.HasMeasured = true;
            }
        }
        for (int i = 0; i < axisList.Count; i++)
        {
            var axis = axisList[i];
            // With every key up their sum is 0.
            float value = noKeys ? 0f : KeyValue(axis.Positive) - KeyValue(axis.Negative) + KeyValue(axis.AltPositive) - KeyValue(axis.AltNegative);
            if (axis.HasMeasured)
            {
                value += axis.Measured;
                axis.HasMeasured = false;
            }
            switch (axis.Pointer)
            {
                case PointerAxis.X: axis.Value = value + MouseDelta.X; break;
                case PointerAxis.Y: axis.Value = value + MouseDelta.Y; break;
                case PointerAxis.Wheel: axis.Value = value + ScrollDelta.Y; break;
                default: axis.Value = Math.Clamp(value, -1f, 1f); break;
            }
        }

        for (int i = 0; i < buttonList.Count; i++)
        {
            var b = buttonList[i];
            b.WasHeld = b.Held;
            bool held = (frame.buttons.Count > 0 && frame.buttons.Contains(b.Name)) || (b.MouseButton >= 0 && GetMouseButton(b.MouseButton));
            bool down = b.MouseButton >= 0 && GetMouseButtonDown(b.MouseButton);
            for (int k = 0; !noKeys && k < b.Keys.Length; k++)
            {
                held |= GetKey(b.Keys[k]);
                down |= GetKeyDown(b.Keys[k]);
            }
            b.Held = held;
            // A new press of one of its keys counts even while another of them (or the same one, released and
            // pressed again between two frames) kept the button held.
            b.Down = held && (!b.WasHeld || down);
        }

        UpdateTouches(frame, deltaTime);
    }

    private float KeyValue(Key key) => GetKey(key) ? 1f : 0f;

    /// <summary>
    /// One key's or button's state for a new frame from what is held now, the presses counted since the last frame
    /// and what was reported last frame. Every counted press is played back as its own down and up, one edge a
    /// frame: a press that came and went between two frames (a touchpad tap, a quick key tap) reads as down now
    /// and up in the next frame; a second tap of the same frame follows as the next down; a press while the key
    /// was held already (released and pressed again in between) first reads as the release, then as a new down.
    /// With no press left to play back, the edges follow what is held.
    /// </summary>
    private static void Edge(bool rawHeld, int presses, bool wasHeld, ref int pendingTaps, out bool held, out bool down, out bool up)
    {
        presses += pendingTaps;
        pendingTaps = 0;
        if (presses > 0)
        {
            if (wasHeld)
            {
                held = false;
                down = false;
                up = true;
                pendingTaps = Math.Min(presses, MaxPendingTaps);
            }
            else
            {
                held = true;
                down = true;
                up = false;
                pendingTaps = Math.Min(presses - 1, MaxPendingTaps);
            }
            return;
        }
        held = rawHeld;
        down = rawHeld && !wasHeld;
        up = !rawHeld && wasHeld;
    }

    private void UpdateTouches(InputFrame frame, float deltaTime)
    {
        previousTouches.Clear();
        if (touches.Count == 0 && frame.touches.Count == 0) return; // no finger then or now
        previousTouches.AddRange(touches);
        touches.Clear();

        var raw = frame.touches;
        for (int i = 0; i < raw.Count && touches.Count < MaxTrackedTouches; i++)
        {
            var r = raw[i];
            int prev = IndexOfFinger(previousTouches, r.FingerId);
            bool continues = prev >= 0 && previousTouches[prev].Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            var delta = continues ? r.Position - previousTouches[prev].Position : Vector2.Zero;
            var phase = r.Phase ?? (!continues ? TouchPhase.Began : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary);
            touches.Add(new Touch(r.FingerId, r.Position, delta, phase) { DeltaTime = deltaTime });
        }

        // A finger that vanished without an end phase is reported as ended once, where it was last seen.
        for (int i = 0; i < previousTouches.Count && touches.Count < MaxTrackedTouches; i++)
        {
            var p = previousTouches[i];
            if (p.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (IndexOfFinger(touches, p.FingerId) >= 0) continue;
            touches.Add(new Touch(p.FingerId, p.Position, Vector2.Zero, TouchPhase.Ended) { DeltaTime = deltaTime });
        }
    }

    private static int IndexOfFinger(List<Touch> list, int fingerId)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].FingerId == fingerId) return i;
        return -1;
    }

    internal sealed class AxisBinding(Key negative, Key positive, Key altNegative, Key altPositive)
    {
        public readonly Key Negative = negative, Positive = positive, AltNegative = altNegative, AltPositive = altPositive;
        public PointerAxis Pointer;
        public float Value;
        /// <summary>The platform's own value for this frame, while the frame is applied.</summary>
        public float Measured;
        public bool HasMeasured;
    }

    internal enum PointerAxis { None, X, Y, Wheel }

    internal sealed class ButtonBinding(string name, Key[] keys, int mouseButton)
    {
        public readonly string Name = name;
        public Key[] Keys = keys;
        public int MouseButton = mouseButton;
        public bool Held, WasHeld, Down;
    }
}
