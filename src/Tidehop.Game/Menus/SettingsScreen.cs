using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Flow;
using Tidehop.Game.Screens;
using Tidehop.Game.Widgets;
namespace Tidehop.Game.Menus;

/// <summary>
/// The "Settings" screen's controls: music and effects volume sliders (0 to 1), the display choices (resolution
/// list and "Windowed" toggle), a link to the game's website and the close button.
/// </summary>
public sealed class SettingsScreen : Component
{
    public const string ScreenName = "Settings";

    /// <summary>The game's page, opened by the website button.</summary>
    public const string WebsiteUrl = "https://tidehop.example.org/";

    public Slider? musicSlider;
    public Slider? sfxSlider;
    public Button? closeButton;

    /// <summary>Applies resolutions and keeps the windowed toggle.</summary>
    public ScreenResolutionMangaer? display;

    /// <summary>One button per resolution, in <see cref="ValidScreensResolution"/> order.</summary>
    public Button[] resolutionButtons = Array.Empty<Button>();

    /// <summary>The resolution last applied from this screen, or the one that matches the screen when it opened.</summary>
    public int currentResolution = (int)ValidScreensResolution.W1280H720;

    /// <summary>Applies resolution <paramref name="value"/> and marks it as the current one.</summary>
    public void ChooseResolution(int value)
    {
        if (display == null || !ValidScreensResolutions.TryGetSize(value, 0, 0, out _, out _)) return;
        currentResolution = value;
        display.SetResolution(value);
        MarkCurrent();
    }

    /// <summary>The windowed toggle changed: remember the mode and apply it with the current resolution.</summary>
    public void OnWindowedChanged()
    {
        if (display == null) return;
        display.SetWindowed();
        ChooseResolution(currentResolution);
    }

    /// <summary>When the screen opens: the toggle follows the screen's mode and the list marks the screen's size.</summary>
    public void SyncDisplay()
    {
        if (display == null) return;
        display.SyncFromScreen();
        var app = RequireWorld.App;
        currentResolution = app.IsFullScreen ? (int)ValidScreensResolution.NATIVE : (int)ValidScreensResolution.W1280H720;
        for (int i = 0; i < ValidScreensResolutions.Count; i++)
        {
            if (i == (int)ValidScreensResolution.NATIVE) continue;
            if (ValidScreensResolutions.TryGetSize(i, 0, 0, out int w, out int h) && w == app.ScreenWidth && h == app.ScreenHeight && !app.IsFullScreen)
                currentResolution = i;
        }
        MarkCurrent();
        if (currentResolution >= resolutionButtons.Length) return;
        // The list opens on the current entry: at once the first time (its start), by a glide after that.
        var entry = resolutionButtons[currentResolution].SceneObject.GetComponent<ScrollFocusItem>();
        var centre = entry?.scroll?.GetComponent<CenterScroll>();
        if (centre != null) centre.startFocus = entry!.SceneObject;
        entry?.Focus();
    }

    private void MarkCurrent()
    {
        for (int i = 0; i < resolutionButtons.Length; i++)
        {
            var image = resolutionButtons[i].SceneObject.GetComponent<Image>();
            if (image != null) image.Color = i == currentResolution ? UiTheme.Gold : UiTheme.Navy;
        }
    }

    public void Close() => FindFirst<GameUIManager>()?.Hide(ScreenName);
}
