using System.Numerics;
using Raylib_cs;
using Tidehop.Engine.Input;

namespace Tidehop.Desktop.Input;

/// <summary>
/// Reads the window's keyboard, mouse, touches and first gamepad into the engine's input frame. Positions are
/// turned to a lower-left origin. The keyboard's axes and buttons come from the input state's own bindings
/// (arrows/WASD, Enter/Space, Escape, P); the gamepad adds its left stick and d-pad to "Horizontal" and
/// "Vertical" and holds "Submit" (A), "Cancel" (B or Back) and "Pause" (Start).
/// Raylib's desktop window reports the mouse as touch point 0 as well; that copy is left out, so a mouse press
/// stays a mouse press.
/// Every press between two frames counts, also one released before the frame reads it: keys from Raylib's press
/// queue, mouse buttons from <see cref="MouseButtonHook"/>. The window's own keys are taken out here so the game
/// never sees them: F11 and Alt+Enter (full screen; Enter then presses no button) and F12 (screenshot); the
/// front end reads <see cref="FullScreenRequested"/> and <see cref="ScreenshotRequested"/> after the frame.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private const float StickDeadZone = 0.2f;
    private const int MaxTouches = 10;

    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<int, Key> KeyByRaylib = BuildReverseMap();

    private bool altHeld;
    private bool enterClaimed;

    /// <summary>F11 or Alt+Enter was pressed in the last frame filled.</summary>
    public bool FullScreenRequested { get; private set; }

    /// <summary>F12 was pressed in the last frame filled.</summary>
    public bool ScreenshotRequested { get; private set; }

    public void Fill(InputFrame frame)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        frame.ScreenWidth = width;
        frame.ScreenHeight = height;
        FullScreenRequested = false;
        ScreenshotRequested = false;

        bool altNow = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // Every press since the last frame, in order, also the ones already released again. An Enter pressed
        // while Alt was held (or with an Alt press before it in the same frame) belongs to the window, and stays
        // the window's until it is released, whichever of the two keys is let go first.
        bool alt = altHeld || altNow;
        bool enterHeld = Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter);
        if (!enterHeld) enterClaimed = false;
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var pressed = (KeyboardKey)code;
            if (pressed is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) alt = true;
            if (alt && IsEnter(pressed))
            {
                FullScreenRequested = true;
                enterClaimed = enterHeld;
                continue;
            }
            if (pressed == KeyboardKey.F11) { FullScreenRequested = true; continue; }
            if (pressed == KeyboardKey.F12) { ScreenshotRequested = true; continue; }
            if (KeyByRaylib.TryGetValue(code, out var quick)) frame.MarkKeyPressed(quick);
        }
        altHeld = altNow;

        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (key, raylibKey) = KeyMap[i];
            if (!Raylib.IsKeyDown(raylibKey)) continue;
            if (IsEnter(raylibKey) && (enterClaimed || altNow)) continue; // part of Alt+Enter: the window's, not the game's
            frame.SetKey(key);
        }

        var mouse = Raylib.GetMousePosition();
        frame.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        FillMouseButton(frame, 0, MouseButton.Left);
        FillMouseButton(frame, 1, MouseButton.Right);
        FillMouseButton(frame, 2, MouseButton.Middle);
        var wheel = Raylib.GetMouseWheelMoveV();
        frame.ScrollDelta = new Vector2(wheel.X, wheel.Y);

        FillTouches(frame, mouse, height);
        FillGamepad(frame);
    }

    private static void FillMouseButton(InputFrame frame, int index, MouseButton button)
    {
        if (Raylib.IsMouseButtonDown(button)) frame.SetMouseButton(index);
        if (MouseButtonHook.IsInstalled)
        {
            for (int n = MouseButtonHook.TakePresses(index); n > 0; n--) frame.MarkMouseButtonPressed(index);
        }
        else if (Raylib.IsMouseButtonPressed(button)) frame.MarkMouseButtonPressed(index);
    }

    private static bool IsEnter(KeyboardKey key) => key is KeyboardKey.Enter or KeyboardKey.KpEnter;

    private static void FillTouches(InputFrame frame, Vector2 mouse, int height)
    {
        int count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        bool mouseHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        for (int i = 0; i < count; i++)
        {
            var position = Raylib.GetTouchPosition(i);
            if (count == 1 && mouseHeld && Vector2.DistanceSquared(position, mouse) < 1f) continue; // the mouse's copy
            int id = Raylib.GetTouchPointId(i);
            frame.AddTouch(new RawTouch(id, new Vector2(position.X, height - position.Y)));
        }
    }

    private static void FillGamepad(InputFrame frame)
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad)) return;
        float x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
        float y = -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY); // the stick's y points down
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft)) x -= 1f;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight)) x += 1f;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp)) y += 1f;
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown)) y -= 1f;
        if (MathF.Abs(x) >= StickDeadZone) frame.SetAxis("Horizontal", Math.Clamp(x, -1f, 1f));
        if (MathF.Abs(y) >= StickDeadZone) frame.SetAxis("Vertical", Math.Clamp(y, -1f, 1f));
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown)) frame.SetButton("Submit");
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight) || Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleLeft))
            frame.SetButton("Cancel");
        if (Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight)) frame.SetButton("Pause");
    }

    private static Dictionary<int, Key> BuildReverseMap()
    {
        var map = new Dictionary<int, Key>();
        foreach (var (key, raylibKey) in KeyMap) map[(int)raylibKey] = key;
        return map;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        // Added one by one: AddRange over an array goes through the array's collection interface, whose code over
        // these pairs is compiled just in time.
        ReadOnlySpan<(Key, KeyboardKey)> named =
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down), (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.LeftSuper, KeyboardKey.LeftSuper), (Key.RightSuper, KeyboardKey.RightSuper),
            (Key.CapsLock, KeyboardKey.CapsLock), (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal),
            (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
            (Key.Backslash, KeyboardKey.Backslash), (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backquote, KeyboardKey.Grave),
            (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract),
            (Key.KeypadMultiply, KeyboardKey.KpMultiply), (Key.KeypadDivide, KeyboardKey.KpDivide), (Key.KeypadPeriod, KeyboardKey.KpDecimal),
        ];
        foreach (var pair in named) map.Add(pair);
        return map.ToArray();
    }
}
