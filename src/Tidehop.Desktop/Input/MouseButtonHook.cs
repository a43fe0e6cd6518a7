using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tidehop.Engine.Services;

namespace Tidehop.Desktop.Input;

/// <summary>
/// Counts every mouse button press the window system delivers. Raylib keeps only the button state of the last
/// event it read, so a press and release that arrive between two frames (a touchpad's tap-to-click does this)
/// never shows as pressed. This hook sits in front of Raylib's own mouse button callback inside the window
/// library, counts the presses and hands every event on unchanged.
/// The window library is linked into Raylib without exported names; on Linux its functions are found through
/// the library file's symbol table. Where that fails (another platform, a stripped library) the hook stays off
/// and presses are read from Raylib's state as before.
/// The window library calls back into a static function, so the counts live in statics: there is one window.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private const int ButtonCount = 3;
    private const int GlfwPress = 1;

    private static readonly int[] presses = new int[ButtonCount];
    private static delegate* unmanaged<IntPtr, int, int, int, void> previous;

    /// <summary>True once the hook is in place: <see cref="TakePresses"/> then counts every press.</summary>
    public static bool IsInstalled { get; private set; }

    /// <summary>Starts finding the window library's functions on a pool thread; <see cref="Install"/> takes what was found.</summary>
    public static void StartReading() => NativeSymbols.StartReading();

    /// <summary>Installs the hook on the current window once; logs one line when it cannot and goes on without it.</summary>
    public static void Install(Log log)
    {
        if (IsInstalled) return;
        try
        {
            if (!OperatingSystem.IsLinux()) return;
            var getContext = NativeSymbols.Find("glfwGetCurrentContext");
            var setCallback = NativeSymbols.Find("glfwSetMouseButtonCallback");
            if (getContext == IntPtr.Zero || setCallback == IntPtr.Zero)
            {
                log.Info("Quick clicks are read from the window's button state (the window library's hook is not reachable)");
                return;
            }
            if (!TryHook(getContext, setCallback)) return;
            IsInstalled = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            log.Info("Quick clicks are read from the window's button state: " + e.Message);
        }
    }

    /// <summary>
    /// Puts <see cref="OnMouseButton"/> in front of the current window's mouse button callback; false when there is
    /// no current window. The native calls sit in a method of their own, outside any exception handler: a call
    /// through a function pointer inside one cannot be compiled ahead of time, which left all of
    /// <see cref="Install"/> to the just-in-time compiler at start-up.
    /// </summary>
    private static bool TryHook(IntPtr getContext, IntPtr setCallback)
    {
        var window = ((delegate* unmanaged<IntPtr>)getContext)();
        if (window == IntPtr.Zero) return false;
        previous = ((delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)setCallback)(window, &OnMouseButton);
        return true;
    }

    /// <summary>Presses of <paramref name="button"/> (0 left, 1 right, 2 middle) since the last call.</summary>
    public static int TakePresses(int button)
    {
        if ((uint)button >= ButtonCount) return 0;
        int n = presses[button];
        presses[button] = 0;
        return n;
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (action == GlfwPress && (uint)button < ButtonCount) presses[button]++;
        if (previous != null) previous(window, button, action, mods);
    }
}

/// <summary>
/// Finds functions of the Raylib library that its export table leaves out, from the ELF symbol table of the
/// loaded file: the symbol's address in the file plus where the file was loaded (the known export InitWindow
/// gives that offset).
/// </summary>
internal static class NativeSymbols
{
    private const string Anchor = "InitWindow";
    private static Dictionary<string, ulong>? symbols;
    private static IntPtr loadBase;
    private static Task<bool>? reading;

    /// <summary>
    /// Starts reading the library's symbol table on a pool thread (a few milliseconds: the whole file is read), so
    /// that it is ready when the window is open. Call once Raylib is loaded (after the first Raylib call).
    /// </summary>
    public static void StartReading()
    {
        if (reading == null && OperatingSystem.IsLinux()) reading = Task.Run(Load);
    }

    /// <summary>The address of <paramref name="name"/> in the loaded Raylib library, or zero.</summary>
    public static IntPtr Find(string name)
    {
        // A reading that failed throws its fault here, as reading now would.
        reading ??= Task.FromResult(Load());
        if (!reading.GetAwaiter().GetResult()) return IntPtr.Zero;
        return symbols!.TryGetValue(name, out var value) && value != 0 ? (IntPtr)((ulong)loadBase + value) : IntPtr.Zero;
    }

    private static bool Load()
    {
        symbols = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var handle)) return false;
        if (!NativeLibrary.TryGetExport(handle, Anchor, out var anchorAddress)) return false;
        var path = LoadedPath();
        if (path == null) return false;
        ReadSymbols(File.ReadAllBytes(path), symbols);
        if (!symbols.TryGetValue(Anchor, out var anchorValue)) { symbols.Clear(); return false; }
        loadBase = (IntPtr)((ulong)anchorAddress - anchorValue);
        return true;
    }

    private static string? LoadedPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith("libraylib.so", StringComparison.Ordinal)) return path;
        }
        return null;
    }

    /// <summary>Reads the function symbols of a 64-bit little-endian ELF file's symbol table.</summary>
    private static void ReadSymbols(byte[] elf, Dictionary<string, ulong> into)
    {
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException("Raylib is not a 64-bit little-endian ELF library");
        var span = elf.AsSpan();
        long sectionTable = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (int i = 0; i < count; i++)
        {
            var section = Slice(span, sectionTable + (long)i * entrySize, 64);
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(section[4..]);
            if (type != 2) continue; // SHT_SYMTAB
            long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            var strings = Slice(span, sectionTable + (long)link * entrySize, 64);
            long stringsOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            long stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            var names = Slice(span, stringsOffset, stringsSize);
            var table = Slice(span, offset, size);
            for (int s = 0; s + 24 <= table.Length; s += 24)
            {
                var sym = table.Slice(s, 24);
                if ((sym[4] & 0xf) != 2) continue; // STT_FUNC
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (nameAt <= 0 || nameAt >= names.Length || value == 0) continue;
                var rest = names[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                into.TryAdd(System.Text.Encoding.ASCII.GetString(rest[..end]), value);
            }
        }
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> span, long start, long length)
    {
        if (start < 0 || length < 0 || start + length > span.Length) throw new InvalidDataException("Raylib's symbol table lies outside the file");
        return span.Slice((int)start, (int)length);
    }
}
