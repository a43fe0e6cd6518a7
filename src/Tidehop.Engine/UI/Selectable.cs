using Tidehop.Engine.Rendering;
using System.Numerics;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.UI;

/// <summary>What a control currently looks like, for the front end and the tint of its target graphic.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>The tints of a control per state.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    // Written out for the same reason as Color's: the compiler's form asks for the default comparer of Color.
    public bool Equals(ColorBlock other) =>
        Normal.Equals(other.Normal) && Highlighted.Equals(other.Highlighted) && Pressed.Equals(other.Pressed) &&
        Selected.Equals(other.Selected) && Disabled.Equals(other.Disabled);

    public override int GetHashCode() =>
        (((Normal.GetHashCode() * -1521134295 + Highlighted.GetHashCode()) * -1521134295 + Pressed.GetHashCode()) * -1521134295 +
         Selected.GetHashCode()) * -1521134295 + Disabled.GetHashCode();

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>Receives the event system's notice that its object became the selected one.</summary>
public interface ISelectHandler { void OnSelect(); }

/// <summary>Receives the event system's notice that its object stopped being the selected one.</summary>
public interface IDeselectHandler { void OnDeselect(); }

/// <summary>
/// Base of the controls the pointer and the keyboard/gamepad can operate (<see cref="Button"/>, <see cref="Toggle"/>,
/// <see cref="Slider"/>). The UI system keeps <see cref="IsHovered"/>, <see cref="IsPressed"/> and
/// <see cref="IsSelected"/> current, and tints <see cref="TargetGraphic"/> with the colour of the state.
/// </summary>
public abstract class Selectable : Component
{
    /// <summary>Whether the control reacts at all. A group above can still switch it off (see <see cref="IsInteractable"/>).</summary>
    public bool Interactable { get => interactable; set { if (interactable != value) UiChanges.BumpLook(SceneObject); interactable = value; } }

    public ColorBlock Colors { get => colors; set { if (!colors.Equals(value)) UiChanges.BumpLook(SceneObject); colors = value; } }

    /// <summary>The graphic tinted by the state; by default the first graphic on the control's own object.</summary>
    public Graphic? TargetGraphic { get => targetGraphic; set { if (targetGraphic != value) UiChanges.BumpLook(SceneObject); targetGraphic = value; } }

    private bool interactable = true, hoveredState, pressedState, showsFocus, drawsFocusRing = true;
    private ColorBlock colors = ColorBlock.Default;
    private Graphic? targetGraphic;

    /// <summary>False keeps keyboard/gamepad navigation from landing on this control.</summary>
    public bool Navigable { get; set; } = true;

    public bool IsHovered { get => hoveredState; internal set { if (hoveredState != value) UiChanges.BumpLook(SceneObject); hoveredState = value; } }
    public bool IsPressed { get => pressedState; internal set { if (pressedState != value) UiChanges.BumpLook(SceneObject); pressedState = value; } }
    public bool IsSelected { get; internal set; }

    /// <summary>
    /// True while the control is selected and the keyboard or gamepad was used last, so its focus ring shows.
    /// After the mouse or a touch was used, the selection stays but only the hovered control lights up: the two
    /// never light two controls at once.
    /// </summary>
    public bool ShowsFocus { get => showsFocus; internal set { if (showsFocus != value) UiChanges.BumpLook(SceneObject); showsFocus = value; } }

    /// <summary>False when the control draws its own focus and hover look (from <see cref="ShowsFocus"/> and <see cref="IsHovered"/>); the front end then draws no ring round it.</summary>
    public bool DrawsFocusRing { get => drawsFocusRing; set { if (drawsFocusRing != value) UiChanges.BumpLook(SceneObject); drawsFocusRing = value; } }

    /// <summary>The control's rectangle; added on demand if the object has none.</summary>
    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Enabled, active, <see cref="Interactable"/> and not switched off by a group above.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && UiGroup.AllowsInteraction(SceneObject);

    public SelectionState CurrentState => StateWith(UiGroup.AllowsInteraction(SceneObject));

    /// <summary>The tint for the current state.</summary>
    public Color StateColor => Colors.For(CurrentState);

    /// <summary>The tint for the current state when the groups above allow interaction as given (the UI pass knows).</summary>
    internal Color StateColorWith(bool groupsAllow) => Colors.For(StateWith(groupsAllow));

    private SelectionState StateWith(bool groupsAllow)
    {
        if (!(Interactable && IsActiveAndEnabled && groupsAllow)) return SelectionState.Disabled;
        if (IsPressed) return SelectionState.Pressed;
        if (IsHovered) return SelectionState.Highlighted;
        if (ShowsFocus) return SelectionState.Selected;
        return SelectionState.Normal;
    }

    /// <summary>A pointer went down on the control (it is interactable).</summary>
    internal virtual void PointerDown(Vector2 screen) { }

    /// <summary>The pointer that went down on the control moved while held.</summary>
    internal virtual void PointerDrag(Vector2 screen) { }

    /// <summary>A pointer went down and up on the control (it is interactable).</summary>
    internal virtual void PointerClick() { }

    /// <summary>The submit input while the control is selected and interactable.</summary>
    internal virtual void Submit() { }

    /// <summary>A navigation step while selected; true when the control used it (a slider moving its value).</summary>
    internal virtual bool Move(Vector2 direction) => false;

    protected internal override void OnDisabled()
    {
        IsHovered = false;
        IsPressed = false;
        ShowsFocus = false;
    }
}
