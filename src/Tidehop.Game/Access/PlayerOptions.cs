using Tidehop.Engine;
using Tidehop.Engine.Input;
using Tidehop.Engine.Services;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Access;

/// <summary>The player's actions that keys can be bound to.</summary>
public enum ControlAction { SwimUp = 0, SwimDown = 1, Pause = 2 }

/// <summary>What became of a request to bind a key.</summary>
public enum BindResult
{
    /// <summary>The key is bound to the slot now.</summary>
    Bound,
    /// <summary>The slot held that key already; nothing changed.</summary>
    Unchanged,
    /// <summary>The key belongs to another action (or the action's other slot); nothing changed.</summary>
    Conflict,
    /// <summary>The key is kept for the game itself (Esc goes back, Enter presses, F11 and F12); nothing changed.</summary>
    Reserved,
}

/// <summary>
/// The player's controls and comfort choices, kept across runs in the stored settings the way the volumes are
/// (one plain value per key): two keys each for swimming up, swimming down and pausing, the one-button mode,
/// reduced motion and high-contrast dangers. One per world, made on first use; it loads what is stored and
/// binds the keys into the input state: the "Vertical" axis (swim down negative, swim up positive) and the
/// "Pause" button, so everything that reads those names follows the bindings (the menus too, and the arrow keys
/// always walk them through the menu axis). With the defaults both are as the input state defines them. A stored value that cannot be read is reported once and its default is used.
/// </summary>
public sealed class PlayerOptions
{
    public const string SwimUpKey = "keysSwimUp";
    public const string SwimDownKey = "keysSwimDown";
    public const string PauseKey = "keysPause";
    public const string OneButtonKey = "oneButton";
    public const string ReducedMotionKey = "reducedMotion";
    public const string HighContrastKey = "highContrast";

    public const int ActionCount = 3;
    public const int SlotsPerAction = 2;

    private static readonly Key[] DefaultKeys = { Key.UpArrow, Key.W, Key.DownArrow, Key.S, Key.P, Key.None };
    private static readonly string[] StoreKeys = { SwimUpKey, SwimDownKey, PauseKey };

    /// <summary>Keys the game keeps for itself: back, press, full screen, screenshot.</summary>
    private static readonly Key[] ReservedKeys = { Key.Escape, Key.Enter, Key.KeypadEnter, Key.F11, Key.F12 };

    private readonly Key[] keys = (Key[])DefaultKeys.Clone();
    private readonly StoredSettings? settings;
    private readonly InputState? input;
    private readonly Log? log;

    public PlayerOptions(StoredSettings? settings, InputState? input, Log? log)
    {
        this.settings = settings;
        this.input = input;
        this.log = log;
        Load();
        ApplyBindings();
    }

    /// <summary>The world's options, made (loaded and bound) at the first call.</summary>
    public static PlayerOptions Of(World world)
    {
        var options = world.GetService<PlayerOptions>();
        if (options != null) return options;
        options = new PlayerOptions(world.GetService<StoredSettings>(), world.GetService<InputState>(), world.Log);
        world.SetService(options);
        return options;
    }

    /// <summary>Hold any steering key, the mouse button or a touch to swim up; let go to sink.</summary>
    public bool OneButton { get; private set; }

    /// <summary>No screen shake, no zoom on leaps, no camera tilt, calmer backdrops, a hit shown without flashing.</summary>
    public bool ReducedMotion { get; private set; }

    /// <summary>Dangers outlined in a colour apart from the sea and the coins; lost hearts marked by a shape.</summary>
    public bool HighContrast { get; private set; }

    /// <summary>Counts every change, so a screen can tell cheaply that it must show the options again.</summary>
    public int Version { get; private set; }

    public void SetOneButton(bool on) => SetFlag(OneButtonKey, on, OneButton, v => OneButton = v);
    public void SetReducedMotion(bool on) => SetFlag(ReducedMotionKey, on, ReducedMotion, v => ReducedMotion = v);
    public void SetHighContrast(bool on) => SetFlag(HighContrastKey, on, HighContrast, v => HighContrast = v);

    private void SetFlag(string key, bool on, bool current, Action<bool> assign)
    {
        if (on == current) return;
        assign(on);
        settings?.SetInt(key, on ? 1 : 0);
        Version++;
    }

    /// <summary>The key in <paramref name="slot"/> (0 or 1) of <paramref name="action"/>; <see cref="Key.None"/> for an empty slot.</summary>
    public Key GetKey(ControlAction action, int slot) => keys[Index(action, slot)];

    /// <summary>The default key of a slot.</summary>
    public static Key DefaultKey(ControlAction action, int slot) => DefaultKeys[Index(action, slot)];

    /// <summary>True when every binding is the default one.</summary>
    public bool KeysAreDefault => keys.AsSpan().SequenceEqual(DefaultKeys);

    /// <summary>True for keys the game keeps for itself (Esc, Enter, F11, F12).</summary>
    public static bool IsReserved(Key key) => Array.IndexOf(ReservedKeys, key) >= 0;

    /// <summary>The action and slot that hold <paramref name="key"/>, if any.</summary>
    public bool TryFindKey(Key key, out ControlAction action, out int slot)
    {
        int i = key == Key.None ? -1 : Array.IndexOf(keys, key);
        action = i >= 0 ? (ControlAction)(i / SlotsPerAction) : default;
        slot = i >= 0 ? i % SlotsPerAction : -1;
        return i >= 0;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to a slot, refusing a key kept by the game or one already bound elsewhere
    /// (including the action's other slot). A bound key is stored and takes effect at once.
    /// </summary>
    public BindResult TryBind(ControlAction action, int slot, Key key)
    {
        int index = Index(action, slot);
        if (key == Key.None || IsReserved(key)) return BindResult.Reserved;
        if (keys[index] == key) return BindResult.Unchanged;
        if (TryFindKey(key, out _, out _)) return BindResult.Conflict;
        keys[index] = key;
        StoreAction(action);
        ApplyBindings();
        Version++;
        return BindResult.Bound;
    }

    /// <summary>Puts every key back to its default and stores them.</summary>
    public void ResetKeys()
    {
        if (KeysAreDefault) return;
        DefaultKeys.CopyTo(keys, 0);
        for (int a = 0; a < ActionCount; a++) StoreAction((ControlAction)a);
        ApplyBindings();
        Version++;
    }

    private static int Index(ControlAction action, int slot)
    {
        if ((uint)action >= ActionCount) throw new ArgumentOutOfRangeException(nameof(action));
        if ((uint)slot >= SlotsPerAction) throw new ArgumentOutOfRangeException(nameof(slot));
        return (int)action * SlotsPerAction + slot;
    }

    private void StoreAction(ControlAction action)
    {
        if (settings == null) return;
        int i = (int)action * SlotsPerAction;
        settings.SetString(StoreKeys[(int)action], keys[i] + " " + keys[i + 1]);
    }

    private void Load()
    {
        if (settings == null) return;
        OneButton = ReadFlag(OneButtonKey);
        ReducedMotion = ReadFlag(ReducedMotionKey);
        HighContrast = ReadFlag(HighContrastKey);
        for (int a = 0; a < ActionCount; a++) LoadAction(a);
        // A later action's default can be a key an earlier action was stored with: the stored choice wins.
        for (int i = SlotsPerAction; i < keys.Length; i++)
        {
            if (keys[i] == Key.None || Array.IndexOf(keys, keys[i]) == i) continue;
            log?.Warning($"Key {keys[i]} is bound to {(ControlAction)(Array.IndexOf(keys, keys[i]) / SlotsPerAction)}; {(ControlAction)(i / SlotsPerAction)} goes without it");
            keys[i] = Key.None;
        }
    }

    private bool ReadFlag(string key)
    {
        if (!settings!.HasKey(key)) return false;
        var text = settings.GetString(key);
        if (text == "1") return true;
        if (text == "0") return false;
        log?.Warning($"Stored option {key} is not 0 or 1 ({SettingsMember.Cut(text)}); it stays off");
        return false;
    }

    /// <summary>
    /// Reads one action's two keys ("UpArrow W"; "None" for an empty slot). A value that names no key, a kept key,
    /// a key bound twice or an action left without a key falls back to the action's defaults.
    /// </summary>
    private void LoadAction(int action)
    {
        string storeKey = StoreKeys[action];
        if (!settings!.HasKey(storeKey)) return;
        var text = settings.GetString(storeKey);
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int first = action * SlotsPerAction;
        bool ok = parts.Length == SlotsPerAction;
        var read = new Key[SlotsPerAction];
        for (int s = 0; ok && s < SlotsPerAction; s++)
        {
            ok = Enum.TryParse(parts[s], ignoreCase: false, out read[s]) && Enum.IsDefined(read[s]) && !IsReserved(read[s]) && !char.IsDigit(parts[s][0]);
            // Earlier actions are loaded already: a key they hold cannot be this action's too.
            for (int i = 0; ok && i < first; i++) ok = read[s] == Key.None || keys[i] != read[s];
        }
        ok = ok && (read[0] != Key.None || read[1] != Key.None) && (read[0] != read[1]);
        if (ok)
        {
            read.CopyTo(keys, first);
            return;
        }
        log?.Warning($"Stored keys {storeKey} cannot be used ({SettingsMember.Cut(text)}); the default keys stay");
        for (int s = 0; s < SlotsPerAction; s++)
        {
            var fallback = DefaultKeys[first + s];
            // A default taken by an earlier action's stored keys leaves its slot empty rather than bound twice.
            bool taken = false;
            for (int i = 0; i < first; i++) taken |= fallback != Key.None && keys[i] == fallback;
            keys[first + s] = taken ? Key.None : fallback;
        }
    }

    /// <summary>Binds the keys into the input state: "Vertical" (down negative, up positive) and "Pause".</summary>
    private void ApplyBindings()
    {
        if (input == null) return;
        input.DefineAxis("Vertical", keys[2], keys[0], keys[3], keys[1]);
        // The arrows keep walking the menus whatever steers the dolphin.
        input.DefineAxis(UiSystem.MenuVerticalAxis, Key.DownArrow, Key.UpArrow);
        int count = (keys[4] != Key.None ? 1 : 0) + (keys[5] != Key.None ? 1 : 0);
        var pause = new Key[count];
        int n = 0;
        if (keys[4] != Key.None) pause[n++] = keys[4];
        if (keys[5] != Key.None) pause[n] = keys[5];
        input.DefineButton("Pause", pause);
    }
}
