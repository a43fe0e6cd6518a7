using Tidehop.Engine.Objects;
using Tidehop.Engine.Services;

namespace Tidehop.Engine.UI;

/// <summary>
/// The UI's current selection: the control that keyboard/gamepad navigation starts from and that the submit
/// input presses. One per world (a service installed by <see cref="UiInstaller"/>). Selecting an object tells its
/// <see cref="ISelectHandler"/> components; the object that loses the selection tells its
/// <see cref="IDeselectHandler"/> components.
/// </summary>
public sealed class EventSystem
{
    private readonly Log? log;
    private SceneObject? selected;
    private SceneObject? firstSelected;
    private bool selecting;

    public EventSystem(Log? log = null) { this.log = log; }

    /// <summary>The selected object, or null (also once it has been destroyed).</summary>
    public SceneObject? CurrentSelected => SceneObject.Exists(selected) ? selected : null;

    /// <summary>Selected by the UI system when nothing is selected yet, and by navigation when the selection is empty.</summary>
    public SceneObject? FirstSelected
    {
        get => SceneObject.Exists(firstSelected) ? firstSelected : null;
        set { firstSelected = value; FirstSelectedPending = value != null; }
    }

    internal bool FirstSelectedPending { get; set; }

    /// <summary>When set, told "UI select: " and the object's name (or "none") at every change of the selection.</summary>
    public Action<string>? Trace { get; set; }

    /// <summary>Makes <paramref name="obj"/> the selection (null clears it). Selecting the current one again does nothing.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (!SceneObject.Exists(obj)) obj = null;
        if (obj == CurrentSelected) return;
        if (selecting)
        {
            log?.Warning("Selection changed while a selection was being made: " + (obj?.Name ?? "none"));
            return;
        }
        selecting = true;
        try
        {
            var old = CurrentSelected;
            selected = obj;
            Trace?.Invoke("UI select: " + (obj?.Name ?? "none"));
            if (old != null) Notify(old, selected: false);
            if (obj != null) Notify(obj, selected: true);
        }
        finally { selecting = false; }
    }

    private static void Notify(SceneObject obj, bool selected)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is Selectable s) s.IsSelected = selected;
            if (selected && c is ISelectHandler sh) sh.OnSelect();
            else if (!selected && c is IDeselectHandler dh) dh.OnDeselect();
        }
    }
}
