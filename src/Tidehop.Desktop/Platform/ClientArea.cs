using System.Runtime.InteropServices;
using Raylib_cs;
using Tidehop.Engine.Services;

namespace Tidehop.Desktop.Platform;

/// <summary>
/// Keeps the picture the size of the space the window really got. A window can be given less than it asked for
/// (title bar and borders that do not fit on a small screen, a window manager's limits); where the window library
/// is not told, it would go on drawing the full asked size and the game would sit shifted under a black band. The
/// window's true drawing area is read from the system (on Windows, and so under Wine, the client rectangle) and,
/// when it is smaller, the library is told the real size, so the game lays itself out in the space it has.
/// Elsewhere the window library hears of every size change itself and nothing needs mending.
/// </summary>
public static partial class ClientArea
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int Left, Top, Right, Bottom;
    }

    [LibraryImport("user32.dll", EntryPoint = "GetClientRect")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetClientRect(nint window, out Rect rect);

    /// <summary>The window's drawing area in pixels, where the system can tell it; null elsewhere.</summary>
    public static unsafe (int Width, int Height)? Measure()
    {
        if (!OperatingSystem.IsWindows()) return null;
        try
        {
            nint handle = (nint)Raylib.GetWindowHandle();
            if (handle == 0 || !GetClientRect(handle, out var rect)) return null;
            return (rect.Right - rect.Left, rect.Bottom - rect.Top);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The size to tell the window library, when the real area is smaller than what it draws; null when they agree
    /// (or the real area is unknown, or empty as a minimised window's is).
    /// </summary>
    public static (int Width, int Height)? Mismatch((int Width, int Height)? real, int drawnWidth, int drawnHeight)
    {
        if (real is not { } area || area.Width <= 0 || area.Height <= 0) return null;
        if (area.Width >= drawnWidth && area.Height >= drawnHeight) return null;
        return (Math.Min(area.Width, drawnWidth), Math.Min(area.Height, drawnHeight));
    }

    /// <summary>Mends a mismatch now; true when it did. The first mend of a run is logged.</summary>
    public static bool Fit(Log log, ref bool reported)
    {
        if (Raylib.IsWindowFullscreen() || Raylib.IsWindowMinimized()) return false;
        int drawnWidth = Raylib.GetScreenWidth(), drawnHeight = Raylib.GetScreenHeight();
        if (Mismatch(Measure(), drawnWidth, drawnHeight) is not { } size) return false;
        if (!reported)
        {
            reported = true;
            log.Info($"Window: got {size.Width} x {size.Height} of the {drawnWidth} x {drawnHeight} it asked for; the game is drawn in the space it got");
        }
        // Telling the library the size it already has changes nothing it notices, so go one pixel off and back:
        // each step goes through its resize path, which sets the viewport and the sizes the game reads.
        Raylib.SetWindowSize(size.Width, Math.Max(1, size.Height - 1));
        Raylib.SetWindowSize(size.Width, size.Height);
        return true;
    }
}
