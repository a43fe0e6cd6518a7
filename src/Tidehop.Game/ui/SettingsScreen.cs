using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Ui;

/// <summary>The "Settings" screen's controls: music and effects volume sliders (0 to 1) and the close button.</summary>
public sealed class SettingsScreen : Component
{
    public const string ScreenName = "Settings";

    public Slider? musicSlider;
    public Slider? sfxSlider;
    public Button? closeButton;

    public void Close() => FindFirst<GameUIManager>()?.Hide(ScreenName);
}
