using Tidehop.Engine.Rendering;
using System.Numerics;
using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.UI;

/// <summary>Keyboard and gamepad navigation: arrow steps to the nearest control, repeats, submit and the focus ring.</summary>
public sealed partial class UiSystem
{
    /// <summary>An optional axis that, when defined and pushed, walks the menus in place of "Vertical".</summary>
    public const string MenuVerticalAxis = "Menu Vertical";

    // The navigation's axes and buttons, looked up by name again only when the input's definitions change.
    private InputState? navInput;
    private int navBindingsVersion;
    private InputState.AxisBinding? horizontalAxis, verticalAxis, menuVerticalAxis;
    private InputState.ButtonBinding? submitButton, cancelButton;

    private void FindNavigationBindings(InputState input)
    {
        if (input == navInput && input.BindingsVersion == navBindingsVersion) return;
        navInput = input;
        navBindingsVersion = input.BindingsVersion;
        horizontalAxis = input.FindAxisBinding("Horizontal");
        verticalAxis = input.FindAxisBinding("Vertical");
        menuVerticalAxis = input.FindAxisBinding(MenuVerticalAxis);
        submitButton = input.FindButtonBinding("Submit");
        cancelButton = input.FindButtonBinding("Cancel");
    }

    private void ProcessNavigation(InputState input, double now)
    {
        FindNavigationBindings(input);
        float x = horizontalAxis?.Value ?? 0f;
        float y = verticalAxis?.Value ?? 0f;
        // Where the game binds "Vertical" to keys of the player's choice, the arrows still walk the menus.
        if (menuVerticalAxis != null)
        {
            float arrows = menuVerticalAxis.Value;
            if (arrows != 0f) y = arrows;
        }
        Vector2 dir = Vector2.Zero;
        if (MathF.Abs(x) >= 0.5f || MathF.Abs(y) >= 0.5f)
            dir = MathF.Abs(x) >= MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0f) : new Vector2(0f, MathF.Sign(y));

        bool move = false;
        if (dir != Vector2.Zero)
        {
            if (dir != heldMove) { move = true; nextMoveTime = now + NavigationRepeatDelay; }
            else if (now >= nextMoveTime) { move = true; nextMoveTime = now + NavigationRepeatInterval; }
        }
        heldMove = dir;
        if (move)
        {
            // After the mouse, the first arrow only shows where the keyboard is; the next ones move.
            bool reveal = !FocusVisible && IsUsable(EventSystem.CurrentSelected);
            ShowFocus();
            if (!reveal) Navigate(dir);
        }

        if (submitButton != null && submitButton.Down)
        {
            var current = EventSystem.CurrentSelected;
            var selected = SelectableOf(current);
            if (selected != null && selected.SceneObject == current && IsInInputScope(current) && selected.IsInteractable())
            {
                ShowFocus();
                trace?.Invoke("UI press: " + current!.Name + " (submit)");
                selected.Submit();
            }
        }

        FindNavigationBindings(input); // the submit's handler may have defined input
        if (cancelButton != null && cancelButton.Down)
        {
            var back = CurrentBackHandler();
            if (back != null)
            {
                trace?.Invoke("UI back: " + back.SceneObject.Name);
                back.OnBack.Invoke();
            }
        }
    }

    private void ShowFocus()
    {
        FocusVisible = true;
        UpdateHover(null);
    }

    /// <summary>Moves the selection one step in <paramref name="direction"/> (screen axes, y up), as an arrow key would.</summary>
    public void Navigate(Vector2 direction)
    {
        var current = EventSystem.CurrentSelected;
        var selectable = current?.GetComponent<Selectable>();
        if (current == null || !current.ActiveInHierarchy || selectable == null || !IsInInputScope(current))
        {
            var first = EventSystem.FirstSelected;
            if (first != null && first.ActiveInHierarchy && IsInInputScope(first)) { EventSystem.SetSelected(first); return; }
            var any = FirstNavigable();
            if (any != null) EventSystem.SetSelected(any.SceneObject);
            return;
        }
        if (selectable.IsInteractable() && selectable.Move(direction)) return;
        var next = FindInDirection(selectable, direction);
        if (next != null) EventSystem.SetSelected(next.SceneObject);
    }

    private Selectable? FirstNavigable()
    {
        var o = InputOwner;
        int from = o != null ? ownerStart : 0, to = o != null ? Math.Min(ownerEnd, targets.Count) : targets.Count;
        for (int i = from; i < to; i++)
        {
            var s = targets[i].Object.GetComponent<Selectable>();
            if (s != null && s.Navigable && s.IsInteractable()) return s;
        }
        return null;
    }

    /// <summary>
    /// The nearest navigable, interactable control in <paramref name="direction"/> from <paramref name="from"/>
    /// (inside the overlay that owns input, if one shows). Nearest means the smallest gap along the direction plus
    /// twice the sideways gap between the two rectangles (0 when they overlap sideways), so a control in the next
    /// row beats one two rows away even when it sits off to one side; ties go to the one whose centre is closest.
    /// A candidate counts when its centre lies beyond <paramref name="from"/>'s centre in that direction.
    /// </summary>
    public Selectable? FindInDirection(Selectable from, Vector2 direction)
    {
        if (world == null || direction == Vector2.Zero) return null;
        bool horizontal = MathF.Abs(direction.X) >= MathF.Abs(direction.Y);
        float sign = horizontal ? MathF.Sign(direction.X) : MathF.Sign(direction.Y);
        var r = from.RectTransform.ScreenRect;
        var all = world.Registered<Selectable>();
        Selectable? best = null;
        float bestScore = float.PositiveInfinity, bestCentre = float.PositiveInfinity;
        for (int i = 0; i < all.Count; i++)
        {
            var s = (Selectable)all[i];
            if (s == from || !s.Navigable || !s.IsInteractable() || !IsInInputScope(s.SceneObject)) continue;
            var c = s.RectTransform.ScreenRect;
            float along = horizontal ? (c.Center.X - r.Center.X) * sign : (c.Center.Y - r.Center.Y) * sign;
            if (along <= 0.5f) continue;
            float gap = horizontal
                ? (sign > 0 ? c.X - (r.X + r.Width) : r.X - (c.X + c.Width))
                : (sign > 0 ? c.Y - (r.Y + r.Height) : r.Y - (c.Y + c.Height));
            float side = horizontal
                ? MathF.Max(0f, MathF.Max(c.Y - (r.Y + r.Height), r.Y - (c.Y + c.Height)))
                : MathF.Max(0f, MathF.Max(c.X - (r.X + r.Width), r.X - (c.X + c.Width)));
            float score = MathF.Max(gap, 0f) + 2f * side;
            float centre = Vector2.DistanceSquared(c.Center, r.Center);
            if (score < bestScore - 0.5f || (score <= bestScore + 0.5f && centre < bestCentre))
            {
                bestScore = score;
                bestCentre = centre;
                best = s;
            }
        }
        return best;
    }
}
