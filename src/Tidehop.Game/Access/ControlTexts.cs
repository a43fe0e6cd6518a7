using Tidehop.Engine.Input;

namespace Tidehop.Game.Access;

/// <summary>
/// The words the game shows for keys and for the controls as bound: key names on the Settings rows and the
/// tutorial hint's lines. With the default keys and the one-button mode off the hint reads as it always did.
/// </summary>
public static class ControlTexts
{
    /// <summary>A key's short name as printed on a keyboard ("Up", "W", "Space", "Num 4"); empty for no key.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "",
        Key.UpArrow => "Up",
        Key.DownArrow => "Down",
        Key.LeftArrow => "Left",
        Key.RightArrow => "Right",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (char)('0' + (key - Key.Keypad0)),
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.LeftSuper => "Left Super",
        Key.RightSuper => "Right Super",
        Key.CapsLock => "Caps Lock",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backquote => "`",
        Key.KeypadEnter => "Num Enter",
        Key.KeypadPlus => "Num +",
        Key.KeypadMinus => "Num -",
        Key.KeypadMultiply => "Num *",
        Key.KeypadDivide => "Num /",
        Key.KeypadPeriod => "Num .",
        _ => key.ToString(),
    };

    /// <summary>The keys of one action joined: "Up or W", "P", "" for none.</summary>
    public static string KeysOf(PlayerOptions options, ControlAction action)
    {
        string a = KeyName(options.GetKey(action, 0)), b = KeyName(options.GetKey(action, 1));
        if (a.Length == 0) return b;
        return b.Length == 0 ? a : a + " or " + b;
    }

    /// <summary>The tutorial hint's three lines: how to steer (heading), the keys, leaping and pausing.</summary>
    public static (string Heading, string Keys, string LeapAndPause) TutorialHint(PlayerOptions options)
    {
        string pause = KeysOf(options, ControlAction.Pause);
        string leapAndPause = "Swim up fast to leap \u2022 Esc" + (pause.Length > 0 ? " or " + pause : "") + " to pause";
        if (options.OneButton)
        {
            // Composed of the shapes the string tables translate: "{0} or {1}", "{0}, {1}".
            string keys = KeysOf(options, ControlAction.SwimUp);
            string down = KeysOf(options, ControlAction.SwimDown);
            if (down.Length > 0) keys = keys.Length > 0 ? keys + ", " + down : down;
            return ("Hold to swim up, let go to sink", "the mouse button, a finger or " + keys, leapAndPause);
        }
        return ("Drag up or down to steer", SteeringKeys(options), leapAndPause);
    }

    /// <summary>"or hold the Up / Down keys (W / S)" with the default keys; the second pair only when one is bound.</summary>
    private static string SteeringKeys(PlayerOptions options)
    {
        Key up0 = options.GetKey(ControlAction.SwimUp, 0), up1 = options.GetKey(ControlAction.SwimUp, 1);
        Key down0 = options.GetKey(ControlAction.SwimDown, 0), down1 = options.GetKey(ControlAction.SwimDown, 1);
        // An empty first slot shows the second key in its place.
        if (up0 == Key.None) (up0, up1) = (up1, Key.None);
        if (down0 == Key.None) (down0, down1) = (down1, Key.None);
        string text = "or hold the " + KeyName(up0) + " / " + KeyName(down0) + " keys";
        if (up1 == Key.None && down1 == Key.None) return text;
        return text + " (" + (up1 == Key.None ? "\u2013" : KeyName(up1)) + " / " + (down1 == Key.None ? "\u2013" : KeyName(down1)) + ")";
    }
}
