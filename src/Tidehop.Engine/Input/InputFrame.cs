using System.Numerics;

namespace Tidehop.Engine.Input;

/// <summary>
/// The raw input of one frame as an <see cref="IInputSource"/> fills it: what is held now, where the mouse is,
/// axis values the platform measures itself (a gamepad stick) and the active touches. The input state derives
/// the went-down and went-up edges from the previous frame and the presses counted since it (a key or button
/// pressed and released between two frames shows only as a count). One instance is reused every frame; the input
/// system clears it before the source fills it.
/// </summary>
public sealed class InputFrame
{
    internal readonly bool[] keys = new bool[KeyCount.Value];
    internal readonly int[] keyPresses = new int[KeyCount.Value];
    internal readonly bool[] mouse = new bool[InputState.MouseButtonCount];
    internal readonly int[] mousePresses = new int[InputState.MouseButtonCount];
    internal readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    internal readonly HashSet<string> buttons = new(StringComparer.Ordinal);
    internal readonly List<RawTouch> touches = new();

    /// <summary>Set when a key was marked held or pressed since the last clear: the key arrays are read and cleared only then.</summary>
    internal bool keysWritten;

    /// <summary>Pointer position in pixels from the lower-left corner of the screen.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel movement since the last frame (y: away from the user is positive).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Screen size in pixels; 0 leaves the size the input state already knows (or the application's).</summary>
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>Marks <paramref name="key"/> as held this frame.</summary>
    public void SetKey(Key key, bool held = true)
    {
        if (!KeyCount.IsValid(key)) return;
        keys[(int)key] = held;
        keysWritten = true;
    }

    /// <summary>
    /// Counts one press of <paramref name="key"/> since the last frame, whether or not it is still held. A press and
    /// release between two frames then reads as down in this frame and up in the next; several of them read as that
    /// many down-and-up pairs in the frames that follow; a press while the key was already held (released and
    /// pressed again in between) reads as a new down.
    /// </summary>
    public void MarkKeyPressed(Key key)
    {
        if (!KeyCount.IsValid(key)) return;
        keyPresses[(int)key]++;
        keysWritten = true;
    }

    public bool IsKeyHeld(Key key) => KeyCount.IsValid(key) && keys[(int)key];

    /// <summary>Marks mouse button 0 (primary), 1 (secondary) or 2 (middle) as held; other numbers are ignored.</summary>
    public void SetMouseButton(int button, bool held = true)
    {
        if ((uint)button < (uint)mouse.Length) mouse[button] = held;
    }

    /// <summary>Like <see cref="MarkKeyPressed"/>, for a press of a mouse button (a click between two frames is one).</summary>
    public void MarkMouseButtonPressed(int button)
    {
        if ((uint)button < (uint)mouse.Length) mousePresses[button]++;
    }

    /// <summary>An axis value measured by the platform (added to the axis' keys, then clamped to -1..1).</summary>
    public void SetAxis(string name, float value) => axes[name] = value;

    /// <summary>Marks a named button as held by the platform itself (a gamepad button), on top of its keys.</summary>
    public void SetButton(string name, bool held = true)
    {
        if (held) buttons.Add(name);
        else buttons.Remove(name);
    }

    /// <summary>Adds an active touch. A finger given twice keeps its first entry.</summary>
    public void AddTouch(RawTouch touch)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == touch.FingerId) return;
        touches.Add(touch);
    }

    public IReadOnlyList<RawTouch> Touches => touches;

    /// <summary>Empties the frame; sizes set by the source are kept.</summary>
    public void Clear()
    {
        if (keysWritten)
        {
            Array.Clear(keys);
            Array.Clear(keyPresses);
            keysWritten = false;
        }
        Array.Clear(mouse);
        Array.Clear(mousePresses);
        axes.Clear();
        buttons.Clear();
        touches.Clear();
        ScrollDelta = Vector2.Zero;
    }
}
