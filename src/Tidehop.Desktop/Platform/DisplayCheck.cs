using System.Runtime.InteropServices;

namespace Tidehop.Desktop.Platform;

/// <summary>
/// Looks for a display before the window is opened. Without one the window library does not fail cleanly (it
/// crashes the process), so the program asks first and can say what to do instead.
/// </summary>
public static class DisplayCheck
{
    /// <summary>How to run without a screen, for the message that goes with a missing display.</summary>
    public const string XvfbHint =
        "To run without a screen, start the game under Xvfb, for example: " +
        "LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/Tidehop " +
        "(packages xvfb, xauth and libgl1-mesa-dri)";

    /// <summary>
    /// Whether a display can be used. On Linux and the BSDs that means DISPLAY names an X server that accepts a
    /// connection, or WAYLAND_DISPLAY names a compositor socket that exists; other systems always have one.
    /// <paramref name="environment"/> defaults to the process environment.
    /// </summary>
    public static bool TryFind(out string? problem, Func<string, string?>? environment = null)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        environment ??= Environment.GetEnvironmentVariable;
        string? x11 = environment("DISPLAY");
        string? wayland = environment("WAYLAND_DISPLAY");
        if (string.IsNullOrWhiteSpace(x11) && string.IsNullOrWhiteSpace(wayland))
        {
            problem = "no display: neither DISPLAY nor WAYLAND_DISPLAY is set";
            return false;
        }
        if (!string.IsNullOrWhiteSpace(x11))
        {
            if (CanOpenX11(x11) != false) return true;
            if (string.IsNullOrWhiteSpace(wayland))
            {
                problem = $"the display '{x11}' (DISPLAY) cannot be opened";
                return false;
            }
        }
        var socket = Path.IsPathRooted(wayland!) ? wayland! : Path.Combine(environment("XDG_RUNTIME_DIR") ?? "", wayland!);
        if (File.Exists(socket)) return true;
        problem = string.IsNullOrWhiteSpace(x11)
            ? $"the display '{wayland}' (WAYLAND_DISPLAY) cannot be opened: no socket at {socket}"
            : $"neither the display '{x11}' (DISPLAY) nor '{wayland}' (WAYLAND_DISPLAY) can be opened";
        return false;
    }

    /// <summary>True or false when the X library answered; null when it is not installed (then the window library decides).</summary>
    private static unsafe bool? CanOpenX11(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
                return null;
            var name = Marshal.StringToCoTaskMemUTF8(display);
            try
            {
                var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
                if (connection == IntPtr.Zero) return false;
                ((delegate* unmanaged<IntPtr, int>)close)(connection);
                return true;
            }
            finally
            {
                Marshal.FreeCoTaskMem(name);
            }
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }
}
