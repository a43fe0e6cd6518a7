using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Flow;

/// <summary>
/// The settings screen's display choices: mirrors full-screen mode into the "Windowed" toggle (on means
/// windowed) and applies one of the <see cref="ValidScreensResolution"/> sizes, full screen or windowed as the
/// toggle says. The toggle alone changes nothing until the next resolution change; the settings screen applies
/// its current resolution again when the toggle changes, so the switch is seen at once.
/// </summary>
public sealed class ScreenResolutionMangaer : Component
{
    /// <summary>The full-screen flag passed with the next resolution change: always the negation of the toggle.</summary>
    public bool windowed;

    /// <summary>On means windowed mode.</summary>
    public Toggle? winToggle;

    protected override void OnStart()
    {
        if (winToggle != null) winToggle.SetIsOnWithoutNotify(!RequireWorld.App.IsFullScreen);
        windowed = !(winToggle?.IsOn ?? false);
    }

    /// <summary>Bound to the toggle's change: remembers the mode for the next resolution change.</summary>
    public void SetWindowed() => windowed = !(winToggle?.IsOn ?? false);

    /// <summary>
    /// Sets the screen to resolution <paramref name="value"/> (a <see cref="ValidScreensResolution"/> number),
    /// full screen when <see cref="windowed"/> is true. Any other number does nothing.
    /// </summary>
    public void SetResolution(int value)
    {
        var app = RequireWorld.App;
        if (!ValidScreensResolutions.TryGetSize(value, app.DisplayWidth, app.DisplayHeight, out int width, out int height)) return;
        app.SetResolution(width, height, windowed);
    }

    /// <summary>Follows the screen's mode when it changes from elsewhere (F11, Alt+Enter) without re-applying it.</summary>
    public void SyncFromScreen()
    {
        if (winToggle == null) return;
        bool windowedNow = !RequireWorld.App.IsFullScreen;
        if (winToggle.IsOn != windowedNow) winToggle.SetIsOnWithoutNotify(windowedNow);
        windowed = !windowedNow;
    }
}
