using System.Globalization;
using Tidehop.Engine.Objects;
namespace Tidehop.Game.Flow;

/// <summary>
/// Keeps the window's size and its windowed or full-screen mode across runs, as the volumes are kept: at the
/// first frame it brings back the size and mode stored under "windowWidth", "windowHeight" and "fullScreen" (a
/// size the display can no longer show is fitted inside it by the platform), and it stores them again once a
/// change (the settings, F11, a drag of the window's edge) has settled. In full screen the last windowed size is
/// kept. A size given on the command line, or a scripted run, is left as it is for that run.
/// </summary>
public sealed class StoredWindow : Component
{
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const string FullScreenKey = "fullScreen";
    public const int MinWidth = 320, MaxWidth = 7680, MinHeight = 240, MaxHeight = 4320;

    /// <summary>Seconds of unscaled time a changed window must stay put before it is stored.</summary>
    public float settleSeconds = 0.5f;

    private int storedWidth, storedHeight;
    private bool storedFullScreen;
    private int lastWidth, lastHeight;
    private bool lastFullScreen;
    private float changedAt = -1f;

    protected override void OnStart()
    {
        var app = RequireWorld.App;
        storedWidth = app.ScreenWidth;
        storedHeight = app.ScreenHeight;
        storedFullScreen = app.IsFullScreen;
        if (!TryRead(out int width, out int height, out bool fullScreen)) return;
        storedWidth = width;
        storedHeight = height;
        storedFullScreen = fullScreen;
        if (World!.GetService<WindowStartOptions>()?.keepGivenSize == true) return;
        Log.Info($"Window from the last run: {width}x{height}, " + (fullScreen ? "full screen" : "windowed"));
        if (app.ScreenWidth != width || app.ScreenHeight != height || app.IsFullScreen) app.SetResolution(width, height, false);
        // Full screen comes back the way F11 brings it, over the windowed size it returns to.
        if (fullScreen && !app.IsFullScreen) app.ToggleFullScreen();
    }

    private bool TryRead(out int width, out int height, out bool fullScreen)
    {
        width = height = 0;
        fullScreen = false;
        var settings = RequireWorld.Settings;
        if (!settings.HasKey(WidthKey) || !settings.HasKey(HeightKey)) return false;
        string w = settings.GetString(WidthKey), h = settings.GetString(HeightKey), f = settings.GetString(FullScreenKey, "0");
        if (!int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out width) || width < MinWidth || width > MaxWidth
            || !int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out height) || height < MinHeight || height > MaxHeight)
        {
            Log.Warning($"Stored window size is not usable ({Tidehop.Engine.Services.SettingsMember.Cut(w)} x {Tidehop.Engine.Services.SettingsMember.Cut(h)}); the window keeps its size");
            return false;
        }
        fullScreen = f == "1";
        return true;
    }

    protected override void OnUpdate()
    {
        var app = RequireWorld.App;
        bool fullScreen = app.IsFullScreen;
        // In full screen the screen is the display; the size to keep is the window's from before.
        int width = fullScreen ? storedWidth : app.ScreenWidth, height = fullScreen ? storedHeight : app.ScreenHeight;
        if (width == storedWidth && height == storedHeight && fullScreen == storedFullScreen) { changedAt = -1f; return; }
        if (width < MinWidth || height < MinHeight) return; // a minimised window reports no useful size
        float now = (float)Clock.UnscaledTimeSeconds;
        if (changedAt < 0f || width != lastWidth || height != lastHeight || fullScreen != lastFullScreen) changedAt = now;
        lastWidth = width;
        lastHeight = height;
        lastFullScreen = fullScreen;
        if (now - changedAt < settleSeconds) return;
        storedWidth = width;
        storedHeight = height;
        storedFullScreen = fullScreen;
        var settings = RequireWorld.Settings;
        using var batch = settings.BeginBatch();
        settings.SetInt(WidthKey, width);
        settings.SetInt(HeightKey, height);
        settings.SetString(FullScreenKey, fullScreen ? "1" : "0");
        batch.Commit();
        changedAt = -1f;
    }
}

