using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Game.Widgets;

/// <summary>
/// Gives keyboard and gamepad a starting point: before its first frame the control on <see cref="target"/> (or on
/// its own object) becomes the selection and the fallback the arrows return to when the selection is lost.
/// </summary>
/// <remarks>
/// An overlay that still owns input when the scene starts keeps its selection: the update screen shown while the
/// scene loaded, or the results fading out on the way back to the menu. The control takes the selection as soon
/// as the overlay lets go, unless the player has picked another control of this scene by then.
/// </remarks>
public sealed class SelectOnStart : Component
{
    public SceneObject? target;

    private bool pending;

    protected override void OnStart()
    {
        var events = World?.GetService<EventSystem>();
        if (events == null) return;
        var obj = Target;
        events.FirstSelected = obj;
        var ui = World?.GetService<UiSystem>();
        if (ui != null && !ui.IsInInputScope(obj)) { pending = true; return; }
        events.SetSelected(obj);
    }

    protected override void OnUpdate()
    {
        if (!pending) return;
        var events = World?.GetService<EventSystem>();
        var ui = World?.GetService<UiSystem>();
        var obj = Target;
        if (events == null || ui == null) { pending = false; return; }
        if (!ui.IsInInputScope(obj)) return;
        pending = false;
        var current = events.CurrentSelected;
        if (current == null || !current.ActiveInHierarchy || !ui.IsInInputScope(current)) events.SetSelected(obj);
    }

    private SceneObject Target => SceneObject.Exists(target) ? target! : SceneObject;
}
