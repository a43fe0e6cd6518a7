using Tidehop.Engine.Objects;
using Tidehop.Game.Access;

namespace Tidehop.Game.Effects;

/// <summary>
/// A danger's high-contrast outline: its object (rings round the danger's touch circle) is shown while the
/// player's high-contrast dangers are on, hidden otherwise. It looks each time the danger is handed out of the
/// pool (enabled), so a race started after the option changed follows it; nothing runs per frame.
/// </summary>
public sealed class DangerOutline : Component
{
    /// <summary>The outline's object, a child of the danger.</summary>
    public SceneObject? outline;
    public PlayerOptions? options;

    protected override void OnEnabled() => Refresh();

    public void Refresh()
    {
        if (outline == null || World == null) return;
        options ??= PlayerOptions.Of(World);
        bool shown = options.HighContrast;
        if (outline.ActiveSelf != shown) outline.SetActive(shown);
    }
}
