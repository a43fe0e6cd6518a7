namespace Tidehop.Engine.Services;

/// <summary>An <see cref="IAppPlatform"/> with no window: it records every call and keeps the screen state it
/// was told, for the headless host and tests.</summary>
public sealed class HeadlessAppPlatform : IAppPlatform
{
    private readonly List<Uri> openedUrls = new();
    private readonly List<(int Width, int Height, bool FullScreen)> resolutionChanges = new();

    public HeadlessAppPlatform(int screenWidth = 1280, int screenHeight = 720, int displayWidth = 1920, int displayHeight = 1080)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        DisplayWidth = displayWidth;
        DisplayHeight = displayHeight;
    }

    public int QuitCount { get; private set; }
    /// <summary>
    /// A live view, not a snapshot: later OpenUrl calls show up in a reference taken earlier.
    /// </summary>
    public IReadOnlyList<Uri> OpenedUrls => openedUrls;
    public IReadOnlyList<(int Width, int Height, bool FullScreen)> ResolutionChanges => resolutionChanges;

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public int DisplayWidth { get; set; }
    public int DisplayHeight { get; set; }
    public bool IsFullScreen { get; set; }
    /// <summary>
    /// No method here changes it; a loss of focus is simulated by setting it.
    /// </summary>
    public bool HasFocus { get; set; } = true;

    public void Quit() => QuitCount++;

    public void OpenUrl(Uri address)
    {
        openedUrls.Add(address);
        if (!HasBrowser) FailedOpens++;
    }

    /// <summary>False plays a system without a browser: every opened address counts as failed.</summary>
    public bool HasBrowser { get; set; } = true;

    public int FailedOpens { get; private set; }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        // Logged even when the values equal the current ones.
        resolutionChanges.Add((width, height, fullScreen));
        ScreenWidth = width;
        ScreenHeight = height;
        IsFullScreen = fullScreen;
    }

    /// <summary>
    /// Flips the flag alone: the screen size stays and ResolutionChanges gains no entry.
    /// </summary>
    public void ToggleFullScreen() => IsFullScreen = !IsFullScreen;
}
