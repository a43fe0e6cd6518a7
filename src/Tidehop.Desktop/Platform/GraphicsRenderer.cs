using System.Runtime.InteropServices;

namespace Tidehop.Desktop.Platform;

/// <summary>When the desktop window multisamples its picture (4x): always, never, or unless the renderer is a software one.</summary>
public enum Multisampling { Auto, On, Off }

/// <summary>
/// What draws the window: the OpenGL renderer's name, read from the driver once the window is open, and a guess
/// before it opens (multisampling must be chosen then). A software renderer (Mesa's llvmpipe, for one) draws on
/// the processor, where 4x multisampling more than doubles the cost of a frame.
/// </summary>
public static class GraphicsRenderer
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "swiftshader", "software", "gdi generic", "basic render" };

    /// <summary>True when a renderer name is that of a software renderer.</summary>
    public static bool IsSoftware(string? rendererName)
    {
        if (string.IsNullOrEmpty(rendererName)) return false;
        foreach (var name in SoftwareNames)
            if (rendererName.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// Before the window opens: true when Mesa is told to draw in software (<c>LIBGL_ALWAYS_SOFTWARE</c>, or a
    /// software <c>GALLIUM_DRIVER</c>), when a Linux machine has no graphics device for a driver to use, or when an
    /// X server offers no direct rendering (Xvfb, Xvnc: Mesa can only draw in software there, GPU or not). The
    /// Windows build run under Wine draws through the Linux host's Mesa, so there the host's graphics devices are
    /// looked at too (through Wine's Z: drive); the X server cannot be asked from a Windows program.
    /// </summary>
    /// <param name="onLinux">Defaults to the running system; <paramref name="underWine"/> likewise (for tests).</param>
    public static bool LooksSoftware(Func<string, string?> environment, Func<bool>? hasGraphicsDevice = null, Func<bool?>? x11DirectRendering = null,
        bool? onLinux = null, bool? underWine = null)
    {
        var always = environment("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(always) && always != "0" && !always.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        var gallium = environment("GALLIUM_DRIVER");
        if (gallium is "llvmpipe" or "softpipe" or "swr") return true;
        bool linux = onLinux ?? OperatingSystem.IsLinux();
        bool wine = !linux && (underWine ?? Wine.IsRunning);
        if (!linux && !wine) return false;
        hasGraphicsDevice ??= wine ? static () => HasEntries(@"Z:\dev\dri") : static () => HasEntries("/dev/dri");
        if (!hasGraphicsDevice()) return true;
        if (wine) return false;
        x11DirectRendering ??= () => X11DirectRendering(environment);
        return x11DirectRendering() == false;
    }

    private static bool HasEntries(string folder)
    {
        try { return Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Whether the window multisamples, for a setting and the guess before it opens.</summary>
    public static bool WantsMultisampling(Multisampling setting, Func<string, string?> environment) => setting switch
    {
        Multisampling.On => true,
        Multisampling.Off => false,
        _ => !LooksSoftware(environment),
    };

    /// <summary>
    /// After the window opened: whether to open it again with multisampling, which the window library can only be
    /// asked for before a window opens. That is the automatic setting's answer when the guess said software but the
    /// renderer turned out to be a hardware one. The other way round cannot be mended in the same process (the
    /// library keeps a multisampling request once made), so there the caller warns instead.
    /// </summary>
    public static bool ShouldReopenWithMultisampling(Multisampling setting, bool multisampled, string? rendererName) =>
        setting == Multisampling.Auto && !multisampled && rendererName != null && !IsSoftware(rendererName);

    /// <summary>
    /// For an X11 session on Linux (DISPLAY set, no WAYLAND_DISPLAY, which the window library would take first):
    /// whether the X server offers direct rendering, the DRI2 or DRI3 extension. Null where this cannot be told.
    /// </summary>
    public static unsafe bool? X11DirectRendering(Func<string, string?> environment)
    {
        var display = environment("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrWhiteSpace(display) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library)) return null;
        var texts = new List<IntPtr>();
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close) ||
                !NativeLibrary.TryGetExport(library, "XQueryExtension", out var query))
                return null;
            IntPtr Text(string value)
            {
                var text = Marshal.StringToCoTaskMemUTF8(value);
                texts.Add(text);
                return text;
            }
            var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(Text(display));
            if (connection == IntPtr.Zero) return null;
            var queryExtension = (delegate* unmanaged<IntPtr, IntPtr, int*, int*, int*, int>)query;
            int opcode, firstEvent, firstError;
            bool direct = queryExtension(connection, Text("DRI3"), &opcode, &firstEvent, &firstError) != 0 ||
                          queryExtension(connection, Text("DRI2"), &opcode, &firstEvent, &firstError) != 0;
            ((delegate* unmanaged<IntPtr, int>)close)(connection);
            return direct;
        }
        finally
        {
            foreach (var text in texts) Marshal.FreeCoTaskMem(text);
            NativeLibrary.Free(library);
        }
    }

    /// <summary>The renderer's name from the open window's driver; null when it cannot be read.</summary>
    public static unsafe string? Name()
    {
        var getString = (delegate* unmanaged<uint, byte*>)GlFunction("glGetString");
        if (getString == null) return null;
        var text = getString(GlRenderer);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>An OpenGL 1.1 entry point from the system's OpenGL library, else from Raylib's own loader.</summary>
    private static nint GlFunction(string name)
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(library, out var gl) && NativeLibrary.TryGetExport(gl, name, out var function)) return function;
        // Raylib loads its functions through glad, which keeps each one in an exported pointer.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib) &&
            NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot))
            return Marshal.ReadIntPtr(slot);
        return 0;
    }
}
