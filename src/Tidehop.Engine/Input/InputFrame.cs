using System.Numerics;

namespace Tidehop.Engine.Input;

/// <summary>
/// The raw input of one frame as an <see cref="IInputSource"/> fills it: what is held now, where the mouse is,
/// axis values the platform measures itself (a gamepad stick) and the active touches. The input state derives
/// the went-down and went-up edges from the previous frame. One instance is reused every frame; the input system
/// clears it before the source fills it.
/// </summary>
public sealed class InputFrame
{
    internal readonly bool[] keys = new bool[KeyCount.Value];
    internal readonly bool[] keysPressed = new bool[KeyCount.Value];
    internal readonly bool[] mouse = new bool[InputState.MouseButtonCount];
    internal readonly bool[] mousePressed = new bool[InputState.MouseButtonCount];
    internal readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    internal readonly HashSet<string> buttons = new(StringComparer.Ordinal);
    internal readonly List<RawTouch> touches = new();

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
        if (KeyCount.IsValid(key)) keys[(int)key] = held;
    }

    /// <summary>
    /// Reports that <paramref name="key"/> went down since the last frame even if it is no longer held (a press and
    /// release between two frames); the key then reads as down, and as up in the next frame.
    /// </summary>
    public void MarkKeyPressed(Key key)
    {
        if (KeyCount.IsValid(key)) keysPressed[(int)key] = true;
    }

    public bool IsKeyHeld(Key key) => KeyCount.IsValid(key) && keys[(int)key];

    /// <summary>Marks mouse button 0 (primary), 1 (secondary) or 2 (middle) as held; other numbers are ignored.</summary>
    public void SetMouseButton(int button, bool held = true)
    {
        if ((uint)button < (uint)mouse.Length) mouse[button] = held;
    }

    /// <summary>Like <see cref="MarkKeyPressed"/>, for a mouse button clicked between two frames.</summary>
    public void MarkMouseButtonPressed(int button)
    {
        if ((uint)button < (uint)mouse.Length) mousePressed[button] = true;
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
        Array.Clear(keys);
        Array.Clear(keysPressed);
        Array.Clear(mouse);
        Array.Clear(mousePressed);
        axes.Clear();
        buttons.Clear();
        touches.Clear();
        ScrollDelta = Vector2.Zero;
    }
}
