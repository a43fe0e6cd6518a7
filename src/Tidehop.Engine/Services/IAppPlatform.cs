namespace Tidehop.Engine.Services;

/// <summary>
/// The platform side of the application service, implemented by the front end (the desktop window) and by
/// <see cref="HeadlessAppPlatform"/>. Sizes are in pixels.
/// </summary>
public interface IAppPlatform
{
    /// <summary>Ends the application (for a window: close it at the end of the frame).</summary>
    void Quit();

    /// <summary>Opens a web address that was already checked to be an absolute http or https address.</summary>
    void OpenUrl(Uri address);

    /// <summary>How many opened addresses failed so far, also those found out later (no browser to open them).</summary>
    int FailedOpens => 0;

    /// <summary>Sets the screen (window) size and full-screen mode.</summary>
    void SetResolution(int width, int height, bool fullScreen);

    /// <summary>Switches between full-screen and windowed mode.</summary>
    void ToggleFullScreen();

    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>The native size of the display the window is on.</summary>
    int DisplayWidth { get; }
    int DisplayHeight { get; }

    bool IsFullScreen { get; }

    /// <summary>False while the window has lost the keyboard focus or is minimised (games pause then).</summary>
    bool HasFocus => true;
}
