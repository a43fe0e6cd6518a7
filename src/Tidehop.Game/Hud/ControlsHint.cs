using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Access;
namespace Tidehop.Game.Hud;

/// <summary>
/// The tutorial hint's lines, written from the player's key bindings and one-button mode each time the hint
/// opens (and when the bindings changed since), so the hint always names the keys that work.
/// </summary>
public sealed class ControlsHint : Component
{
    public Label? heading;
    public Label? keys;
    public Label? leapAndPause;
    public PlayerOptions? options;

    private int shownVersion = -1;

    protected override void OnStart() => Refresh();

    /// <summary>Writes the lines anew when the options changed since they were last written.</summary>
    public void Refresh()
    {
        if (World == null) return;
        options ??= PlayerOptions.Of(World);
        if (shownVersion == options.Version) return;
        shownVersion = options.Version;
        var hint = ControlTexts.TutorialHint(options);
        if (heading != null) heading.Text = hint.Heading;
        if (keys != null) keys.Text = hint.Keys;
        if (leapAndPause != null) leapAndPause.Text = hint.LeapAndPause;
    }
}
