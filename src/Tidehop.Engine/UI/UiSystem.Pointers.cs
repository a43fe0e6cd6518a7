/*
 * Turns one frame of mouse and touch input into presses, drags, clicks, hover and wheel scrolling.
 * OnFrameStart calls ProcessPointers after the layout pass and TrackOverlays, because HitTest
 * reads the targets of that pass and the overlay that owns input. Each mouse or finger has a
 * Pointer record that carries its press across frames: PointerDown fills it, PointerHeld moves a
 * slider or scroll view, and PointerUp clears it and may click. GlideScrolls runs last in the
 * frame start, even when there is no input service.
 */
using Tidehop.Engine.Rendering;
using System.Numerics;
using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.UI;

/// <summary>Mouse and touch routing: presses, drags, clicks, hover and the scroll views' glide.</summary>
public sealed partial class UiSystem
{
    /// <summary>
    /// Climbs from the hit object to the nearest enabled control, so a hit on a button's label
    /// finds the button. A control that is enabled but not interactable is still returned, so
    /// callers test IsInteractable themselves and the search does not go on to a control further
    /// up.
    /// </summary>
    private static Selectable? SelectableOf(SceneObject? obj)
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.UiNode != null)
            {
                // A UI object's controls are kept in component order: no type test of every component.
                var node = UiNode.Of(o);
                // All combines the kinds on the node, so one test skips an object without a
                // control; Parts and Kinds share their indices.
                if ((node.All & UiNode.Kind.Selectable) == 0) continue;
                for (int i = 0; i < node.Parts.Length; i++)
                    if (node.Kinds[i] == UiNode.Kind.Selectable && node.Parts[i].IsActiveAndEnabled) return (Selectable)node.Parts[i];
                continue;
            }
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable s && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    private static ScrollRect? ScrollOf(SceneObject? obj)
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ScrollRect s && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    /// <summary>
    /// Records stay in the list after release and are reused when the same id returns, so state
    /// left from an earlier press must be reset by PointerDown.
    /// </summary>
    private Pointer GetPointer(int id)
    {
        for (int i = 0; i < pointers.Count; i++) if (pointers[i].Id == id) return pointers[i];
        var p = new Pointer { Id = id };
        pointers.Add(p);
        return p;
    }

    /// <summary>
    /// Shares the id space of the touch FingerIds, so it has to differ from them or the mouse and a
    /// finger would share one record.
    /// </summary>
    private const int MouseId = -1;

    private void ProcessPointers(InputState input, float dt)
    {
        // Cleared first so that the sweep at the end can tell which held fingers were missing from
        // this frame's input.
        for (int i = 0; i < pointers.Count; i++) pointers[i].Seen = false;
        bool over = false;

        var mouse = GetPointer(MouseId);
        mouse.Seen = true;
        var mousePos = input.MousePosition;
        var mouseHit = HitTest(mousePos);
        over |= mouseHit != null;
        // The pointer takes the highlight back when it presses, or moves over a control other than the selected
        // one; until then the keyboard's focus ring is the only lit control. (Moving over empty space, or the
        // window learning where the pointer rests, leaves the ring alone.)
        var underMouse = SelectableOf(mouseHit);
        bool movedOntoOther = input.MouseDelta != Vector2.Zero && underMouse != null && underMouse.SceneObject != EventSystem.CurrentSelected
            && underMouse.IsInteractable();
        if (movedOntoOther || input.GetMouseButtonDown(0) || input.TouchCount > 0) FocusVisible = false;
        UpdateHover(FocusVisible ? null : underMouse);
        if (input.GetMouseButtonDown(0))
        {
            // A new press while one was held: the button went up and down again between two frames.
            if (mouse.Held) PointerUp(mouse, mousePos, mouseHit, cancelled: false);
            PointerDown(mouse, mousePos, mouseHit);
        }
        else if (mouse.Held && input.GetMouseButton(0)) PointerHeld(mouse, mousePos, mouseHit, dt);
        // Not an else branch: a button that went down and up within one frame gets its PointerDown
        // above and its PointerUp here, and so still clicks.
        if (mouse.Held && !input.GetMouseButton(0)) PointerUp(mouse, mousePos, mouseHit, cancelled: false);
        if (input.ScrollDelta.Y != 0f || input.ScrollDelta.X != 0f)
        {
            var scroll = ScrollOf(mouseHit);
            // The horizontal wheel counts only when the vertical one is zero, with its sign
            // turned: a delta of (3, 0) scrolls by -3.
            if (scroll != null && !scroll.IsDragging) scroll.Scroll(input.ScrollDelta.Y != 0f ? input.ScrollDelta.Y : -input.ScrollDelta.X);
        }
        // Held is tested too because PointerUp leaves PressedOverUi as it was.
        over |= mouse.Held && mouse.PressedOverUi;

        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var p = GetPointer(touch.FingerId);
            p.Seen = true;
            var hit = HitTest(touch.Position);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    // A finger that begins again while held lost its end, so the old press is
                    // dropped without a click before the new one starts.
                    if (p.Held) PointerUp(p, touch.Position, hit, cancelled: true);
                    PointerDown(p, touch.Position, hit);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (p.Held) PointerHeld(p, touch.Position, hit, dt);
                    break;
                case TouchPhase.Ended:
                    if (p.Held) PointerUp(p, touch.Position, hit, cancelled: false);
                    break;
                case TouchPhase.Canceled:
                    if (p.Held) PointerUp(p, touch.Position, hit, cancelled: true);
                    break;
            }
            over |= hit != null || (p.Held && p.PressedOverUi);
        }

        // A finger that vanished from the input without an end is released without a click.
        for (int i = 0; i < pointers.Count; i++)
            if (!pointers[i].Seen && pointers[i].Held) PointerUp(pointers[i], pointers[i].Position, null, cancelled: true);

        // Set once, after every pointer is handled; a click handler run during this method still
        // reads the previous frame's value.
        IsPointerOverUi = over;
    }

    private void UpdateHover(Selectable? now)
    {
        if (now == hovered) return;
        if (Component.Exists(hovered)) hovered!.IsHovered = false;
        hovered = now;
        if (now != null) now.IsHovered = true;
    }

    private void PointerDown(Pointer p, Vector2 pos, SceneObject? hit)
    {
        p.Held = true;
        p.Position = p.PressPosition = p.LastPosition = pos;
        p.PressedOverUi = hit != null;
        p.Dragging = false;
        p.DragSlider = null;
        // The scroll view is remembered even when a control inside it is pressed, since only later
        // movement decides between click and scroll.
        p.Scroll = ScrollOf(hit);
        var control = SelectableOf(hit);
        p.Pressed = control;
        if (control != null)
        {
            if (control.IsInteractable())
            {
                control.IsPressed = true;
                EventSystem.SetSelected(control.SceneObject);
                control.PointerDown(pos);
                if (control is Slider slider) p.DragSlider = slider;
            }
        }
        // A press beside every control keeps the selection: the keyboard goes on from the control used last.
        if (p.Scroll != null) p.Scroll.Velocity = Vector2.Zero;
    }

    private void PointerHeld(Pointer p, Vector2 pos, SceneObject? hit, float dt)
    {
        p.Position = pos;
        // A slider takes the drag before the scroll view around it, so moving its handle never
        // scrolls.
        if (p.DragSlider != null)
        {
            if (p.DragSlider.IsInteractable() && pos != p.LastPosition) p.DragSlider.PointerDrag(pos);
        }
        else if (p.Scroll != null && Component.Exists(p.Scroll))
        {
            if (!p.Dragging && Vector2.Distance(pos, p.PressPosition) > DragThreshold)
            {
                // The press turns into a scroll: the control under it no longer gets the click.
                p.Dragging = true;
                p.Scroll.IsDragging = true;
                if (p.Pressed != null) p.Pressed.IsPressed = false;
                p.Pressed = null;
                // The first drag step covers the whole way from the press, so the content catches
                // up with the pointer. With a threshold of 10, a press at y 100 that reaches 112
                // drags by 12, and a move on to 115 then drags by 3.
                p.Scroll.Drag(pos - p.PressPosition, dt);
            }
            else if (p.Dragging) p.Scroll.Drag(pos - p.LastPosition, dt);
        }
        // The pressed look goes when the pointer slides off the control and returns when it comes
        // back; a dragged slider keeps it anywhere.
        if (p.Pressed != null && Component.Exists(p.Pressed))
            p.Pressed.IsPressed = p.Pressed.IsInteractable() && (p.DragSlider != null || SelectableOf(hit) == p.Pressed);
        p.LastPosition = pos;
    }

    /// <summary>
    /// Ends the press, and clicks only if the release is over the control that was pressed. The
    /// record is cleared before PointerClick runs, so code called by the click finds the pointer
    /// already released.
    /// </summary>
    private void PointerUp(Pointer p, Vector2 pos, SceneObject? hit, bool cancelled)
    {
        p.Held = false;
        p.Position = pos;
        var pressed = p.Pressed;
        p.Pressed = null;
        if (p.Scroll != null) p.Scroll.IsDragging = false;
        p.Dragging = false;
        p.Scroll = null;
        p.DragSlider = null;
        // Pressed is also null when the press had turned into a scroll, which is why a scroll
        // never ends in a click.
        if (pressed == null || !Component.Exists(pressed)) return;
        pressed.IsPressed = false;
        if (!cancelled && SelectableOf(hit) == pressed && pressed.IsInteractable())
        {
            trace?.Invoke("UI press: " + pressed.SceneObject.Name + " (pointer)");
            pressed.PointerClick();
        }
    }

    private void GlideScrolls(World world, float dt)
    {
        var scrolls = world.Registered<ScrollRect>();
        for (int i = 0; i < scrolls.Count; i++)
            if (scrolls[i].IsActiveAndEnabled) ((ScrollRect)scrolls[i]).Glide(dt);
    }
}
