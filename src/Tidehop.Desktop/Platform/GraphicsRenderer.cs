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
    private const uint GlMultisample = 0x809D;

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
    /// software <c>GALLIUM_DRIVER</c>), or when a Linux machine has no graphics device for a driver to use.
    /// </summary>
    public static bool LooksSoftware(Func<string, string?> environment, Func<bool>? hasGraphicsDevice = null)
    {
        var always = environment("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(always) && always != "0" && !always.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        var gallium = environment("GALLIUM_DRIVER");
        if (gallium is "llvmpipe" or "softpipe" or "swr") return true;
        if (!OperatingSystem.IsLinux()) return false;
        hasGraphicsDevice ??= static () => Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri").Any();
        return !hasGraphicsDevice();
    }

    /// <summary>Whether the window multisamples, for a setting and the guess before it opens.</summary>
    public static bool WantsMultisampling(Multisampling setting, Func<string, string?> environment) => setting switch
    {
        Multisampling.On => true,
        Multisampling.Off => false,
        _ => !LooksSoftware(environment),
    };

    /// <summary>The renderer's name from the open window's driver; null when it cannot be read.</summary>
    public static unsafe string? Name()
    {
        var getString = (delegate* unmanaged<uint, byte*>)GlFunction("glGetString");
        if (getString == null) return null;
        var text = getString(GlRenderer);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>Stops multisampled drawing in the open window (its picture is then drawn once per pixel).</summary>
    public static unsafe bool DisableMultisampling()
    {
        var disable = (delegate* unmanaged<uint, void>)GlFunction("glDisable");
        if (disable == null) return false;
        disable(GlMultisample);
        return true;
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
