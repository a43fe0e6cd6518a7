namespace Tidehop.Engine.Services;

/// <summary>
/// What the game asks of the application: quit, open a web page, the app's version, the screen's size and mode.
/// The platform work is done by an <see cref="IAppPlatform"/>. Main thread only.
/// </summary>
public sealed class AppService
{
    private readonly IAppPlatform platform;
    private readonly Log log;

    public AppService(IAppPlatform platform, Log log, string version)
    {
        this.platform = platform;
        this.log = log;
        Version = version;
    }

    /// <summary>The app's version string, for example "1.2". The host sets it at start; tests may set another.</summary>
    public string Version { get; set; }

    /// <summary>True once <see cref="Quit"/> was called; the host ends its loop when it sees it.</summary>
    public bool IsQuitRequested { get; private set; }

    /// <summary>Raised once, by the first <see cref="Quit"/>.</summary>
    public event Action? QuitRequested;

    /// <summary>Asks the application to end. Later calls do nothing.</summary>
    public void Quit()
    {
        if (IsQuitRequested) return;
        IsQuitRequested = true;
        platform.Quit();
        QuitRequested?.Invoke();
    }

    /// <summary>
    /// Opens <paramref name="url"/> in the user's browser if it is an absolute http or https address; anything
    /// else is refused with a warning log line. Returns whether the address was handed on.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (!WebAddress.TryParse(url, out var address))
        {
            log.Warning("Refused to open address (only http and https are opened): " + url);
            return false;
        }
        platform.OpenUrl(address);
        return true;
    }

    /// <summary>
    /// How many opened addresses failed so far, also after <see cref="OpenUrl"/> returned (the system had no browser
    /// for them). A caller compares it with its value from before its own call.
    /// </summary>
    public int FailedOpens => platform.FailedOpens;

    public int ScreenWidth => platform.ScreenWidth;
    public int ScreenHeight => platform.ScreenHeight;
    public int DisplayWidth => platform.DisplayWidth;
    public int DisplayHeight => platform.DisplayHeight;
    public bool IsFullScreen => platform.IsFullScreen;

    /// <summary>False while the window is in the background or minimised.</summary>
    public bool HasFocus => platform.HasFocus;

    /// <summary>Sets the screen size and mode; sizes that are not positive are ignored with a warning.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            log.Warning($"Ignored screen resolution {width}x{height}");
            return;
        }
        platform.SetResolution(width, height, fullScreen);
    }

    public void ToggleFullScreen() => platform.ToggleFullScreen();
}
