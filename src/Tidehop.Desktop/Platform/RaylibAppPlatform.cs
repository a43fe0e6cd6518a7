using Raylib_cs;
using Tidehop.Engine.Services;

namespace Tidehop.Desktop.Platform;

/// <summary>
/// The application's platform side for the Raylib window: quit, open addresses, window size and full-screen
/// state. Full-screen from the toggle (F11, Alt+Enter, the engine's toggle) is a borderless window over the whole
/// display, which switches fast and keeps the desktop's mode; a resolution change asked for in full screen uses
/// the display's exclusive mode at that size.
/// </summary>
public sealed class RaylibAppPlatform : IAppPlatform
{
    private readonly SystemUrlOpener urlOpener;
    private readonly Log log;
    private int windowedWidth, windowedHeight;

    public RaylibAppPlatform(Log log, SystemUrlOpener? urlOpener = null)
    {
        this.log = log;
        this.urlOpener = urlOpener ?? new SystemUrlOpener(log);
        windowedWidth = Raylib.GetScreenWidth();
        windowedHeight = Raylib.GetScreenHeight();
    }

    /// <summary>True once <see cref="Quit"/> was called; the window closes at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public void OpenUrl(Uri address) => urlOpener.Open(address);

    public int FailedOpens => urlOpener.Failures;

    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();

    public int DisplayWidth => Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor());
    public int DisplayHeight => Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());

    public bool HasFocus => Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();

    public bool IsFullScreen => Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetResolution(int width, int height, bool fullScreen)
    {
        LeaveFullScreen();
        if (!fullScreen)
        {
            // A window bigger than the display would hide part of the game (and of this very settings screen)
            // off the edge: keep it inside, at the asked shape.
            var (fitWidth, fitHeight) = FitWindow(width, height, DisplayWidth, DisplayHeight);
            if (fitWidth != width || fitHeight != height)
                log.Warning($"A {width}x{height} window does not fit the {DisplayWidth}x{DisplayHeight} display; the window is {fitWidth}x{fitHeight}");
            (width, height) = (fitWidth, fitHeight);
        }
        Raylib.SetWindowSize(width, height);
        if (fullScreen)
        {
            Raylib.ToggleFullscreen();
            if (!DisplayShows(width, height))
            {
                // The display has no mode of that size, so it kept (or picked) another one: the window would cover
                // the display while the game still drew for the asked size, in one corner. Cover the display at its
                // own size instead, as the full-screen toggle does.
                int shownWidth = DisplayWidth, shownHeight = DisplayHeight;
                Raylib.ToggleFullscreen();
                Raylib.SetWindowSize(windowedWidth, windowedHeight);
                Raylib.ToggleBorderlessWindowed();
                log.Warning($"The display offers no {width}x{height} mode (it shows {shownWidth}x{shownHeight}); full screen at the display's size instead");
                return;
            }
        }
        else
        {
            windowedWidth = width;
            windowedHeight = height;
            CentreWindow(width, height);
        }
        log.Info($"Screen set to {width}x{height}" + (fullScreen ? " full screen" : " windowed"));
    }

    /// <summary>
    /// The window size for an asked <paramref name="width"/> x <paramref name="height"/>: as asked when it fits the
    /// display, else scaled down at the same shape to nine tenths of the display (room for the window's frame).
    /// An unknown display size (0) leaves the size alone.
    /// </summary>
    public static (int Width, int Height) FitWindow(int width, int height, int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0 || width <= 0 || height <= 0) return (width, height);
        if (width <= displayWidth && height <= displayHeight) return (width, height);
        double k = Math.Min(0.9 * displayWidth / width, 0.9 * displayHeight / height);
        return (Math.Max(1, (int)(width * k)), Math.Max(1, (int)(height * k)));
    }

    /// <summary>True when the current display mode has exactly this size (an exclusive full-screen switch took).</summary>
    private bool DisplayShows(int width, int height) => DisplayWidth == width && DisplayHeight == height;

    public void ToggleFullScreen()
    {
        if (IsFullScreen)
        {
            LeaveFullScreen();
            return;
        }
        windowedWidth = Raylib.GetScreenWidth();
        windowedHeight = Raylib.GetScreenHeight();
        Raylib.ToggleBorderlessWindowed();
    }

    private void LeaveFullScreen()
    {
        bool wasFullScreen = false;
        if (Raylib.IsWindowFullscreen()) { Raylib.ToggleFullscreen(); wasFullScreen = true; }
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) { Raylib.ToggleBorderlessWindowed(); wasFullScreen = true; }
        if (wasFullScreen && windowedWidth > 0 && windowedHeight > 0)
        {
            Raylib.SetWindowSize(windowedWidth, windowedHeight);
            CentreWindow(windowedWidth, windowedHeight);
        }
    }

    private static void CentreWindow(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        int x = (int)origin.X + Math.Max(0, (Raylib.GetMonitorWidth(monitor) - width) / 2);
        int y = (int)origin.Y + Math.Max(0, (Raylib.GetMonitorHeight(monitor) - height) / 2);
        Raylib.SetWindowPosition(x, y);
    }
}
