using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Ui;

/// <summary>
/// Gives keyboard and gamepad a starting point: before its first frame the control on <see cref="target"/> (or on
/// its own object) becomes the selection and the fallback the arrows return to when the selection is lost.
/// </summary>
public sealed class SelectOnStart : Component
{
    public SceneObject? target;

    protected override void OnStart()
    {
        var events = World?.GetService<EventSystem>();
        if (events == null) return;
        var obj = SceneObject.Exists(target) ? target : SceneObject;
        events.FirstSelected = obj;
        // An overlay already showing (say the update screen, shown while this scene loaded) keeps its selection;
        // this control is the start point again once the overlay has gone.
        var ui = World?.GetService<UiSystem>();
        if (ui != null && !ui.IsInInputScope(obj)) return;
        events.SetSelected(obj);
    }
}
