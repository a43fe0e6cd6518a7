using Tidehop.Engine.Rendering;
using System.Numerics;
using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;

namespace Tidehop.Engine.UI;

/// <summary>
/// Runs the UI: at the start of every frame (after input) it lays out the canvases, routes pointer presses
/// (mouse and touches) to the topmost control under the pointer, tracks hover and press states, turns a press
/// and release on the same control into a click, drives slider and scroll drags and the mouse wheel, and moves
/// the selection with the navigation axes ("Horizontal", "Vertical") and presses it with "Submit". At the end of
/// every frame it lays out again and rebuilds <see cref="DrawList"/> for the front end.
/// Topmost means drawn last: canvases by <see cref="Canvas.SortingOrder"/> then scene order, and inside a canvas
/// the hierarchy in pre-order. A graphic with <see cref="Graphic.RaycastTarget"/> (or a control) catches the
/// pointer and hides what lies beneath; a <see cref="UiGroup"/> with <see cref="UiGroup.BlocksRaycasts"/> false
/// lets it pass through its whole subtree.
/// </summary>
public sealed class UiSystem : IWorldSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Target> targets = new();
    private readonly List<UiDrawItem> drawList = new();
    private readonly List<Pointer> pointers = new();
    private readonly List<Selectable> navCandidates = new();
    private Selectable? hovered;
    private Vector2 heldMove;
    private double nextMoveTime;
    private World? world;

    private readonly struct Target(SceneObject obj, Rect rect, bool clipped, Rect clip)
    {
        public readonly SceneObject Object = obj;
        public readonly Rect Rect = rect;
        public readonly bool Clipped = clipped;
        public readonly Rect Clip = clip;
        public bool Contains(Vector2 p) => Rect.Contains(p) && (!Clipped || Clip.Contains(p));
    }

    private sealed class Pointer
    {
        public int Id;
        public bool Held;
        public bool Seen;
        public Vector2 Position, PressPosition, LastPosition;
        public bool PressedOverUi;
        public Selectable? Pressed;
        public Slider? DragSlider;
        public ScrollRect? Scroll;
        public bool Dragging;
    }

    public UiSystem(EventSystem eventSystem) { EventSystem = eventSystem; }

    public EventSystem EventSystem { get; }

    /// <summary>The window size in pixels for every canvas, when the front end sets it; otherwise the application's.</summary>
    public Vector2? ScreenSizeOverride { get; set; }

    /// <summary>Window pixels a press must travel before it becomes a scroll drag (and stops being a click).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds a held navigation direction waits before repeating, then between repeats.</summary>
    public float NavigationRepeatDelay { get; set; } = 0.5f;
    public float NavigationRepeatInterval { get; set; } = 0.1f;

    /// <summary>Set false to stop keyboard/gamepad navigation and submit.</summary>
    public bool NavigationEnabled { get; set; } = true;

    /// <summary>
    /// True while the mouse or a touch is over a UI element that catches the pointer, or holds a press that began
    /// on one: game code skips its own pointer handling then (a drag that starts on a button does not steer).
    /// </summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The graphics to draw this frame, bottom first (rebuilt at the end of every frame).</summary>
    public IReadOnlyList<UiDrawItem> DrawList => drawList;

    /// <summary>The control the mouse is over, if any.</summary>
    public Selectable? Hovered => Component.Exists(hovered) ? hovered : null;

    /// <summary>True when the window pixel position lies on a UI element that catches the pointer.</summary>
    public bool IsPointerOverUiAt(Vector2 screen) => HitTest(screen) != null;

    /// <summary>The object of the topmost element that catches the pointer at a window pixel position.</summary>
    public SceneObject? HitTest(Vector2 screen)
    {
        for (int i = targets.Count - 1; i >= 0; i--)
            if (targets[i].Contains(screen)) return targets[i].Object;
        return null;
    }

    public void OnFrameStart(World world)
    {
        this.world = world;
        Refresh(world, forDrawing: false);
        var input = world.GetService<InputState>();
        float dt = world.Clock.UnscaledDeltaTime;
        if (EventSystem.FirstSelectedPending && EventSystem.CurrentSelected == null)
        {
            var first = EventSystem.FirstSelected;
            if (first != null && first.ActiveInHierarchy)
            {
                EventSystem.FirstSelectedPending = false;
                EventSystem.SetSelected(first);
            }
        }
        if (input != null)
        {
            ProcessPointers(input, dt);
            if (NavigationEnabled) ProcessNavigation(input, world.Clock.UnscaledTimeSeconds);
        }
        GlideScrolls(world, dt);
    }

    public void OnFrameEnd(World world)
    {
        this.world = world;
        var scrolls = world.AllOfType<ScrollRect>();
        for (int i = 0; i < scrolls.Count; i++)
            if (scrolls[i].IsActiveAndEnabled) ((ScrollRect)scrolls[i]).NotifyIfMoved();
        Refresh(world, forDrawing: true);
    }

    /// <summary>Lays out every canvas and rebuilds the pointer targets and the draw list now.</summary>
    public void Refresh(World world, bool forDrawing = true)
    {
        CollectCanvases(world);
        for (int i = 0; i < canvases.Count; i++) ApplyLayouts(canvases[i].SceneObject);
        targets.Clear();
        drawList.Clear();
        for (int i = 0; i < canvases.Count; i++)
            Collect(canvases[i], canvases[i].SceneObject, 1f, true, false, default);
    }

    // ---- canvases and layout ----------------------------------------------------------------------------------

    private void CollectCanvases(World world)
    {
        canvases.Clear();
        var all = world.AllOfType<Canvas>();
        for (int i = 0; i < all.Count; i++)
        {
            var c = (Canvas)all[i];
            if (!c.IsActiveAndEnabled) continue;
            var parent = c.Transform.Parent;
            if (parent != null && parent.SceneObject.GetComponentInParent<Canvas>() != null) continue; // nested: drawn with its root
            // Insertion by sorting order, then scene order (a later canvas draws on top).
            int at = canvases.Count;
            while (at > 0 && Before(world, c, canvases[at - 1])) at--;
            canvases.Insert(at, c);
        }
    }

    private static bool Before(World world, Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder < b.SortingOrder : world.CompareOrder(a, b) < 0;

    private static void ApplyLayouts(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) ApplyLayouts(children[i].SceneObject);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup layout && layout.Enabled && !layout.IsDestroyed) layout.Apply();
    }

    private void Collect(Canvas canvas, SceneObject obj, float alpha, bool blocks, bool clipped, Rect clip)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiGroup g || !g.Enabled || g.IsDestroyed) continue;
            if (g.IgnoreParentGroups) { alpha = 1f; blocks = true; }
            alpha *= g.Alpha;
            blocks &= g.BlocksRaycasts;
        }

        var rect = obj.GetComponent<RectTransform>();
        if (rect != null)
        {
            rect.GetScreenTransform(out _, out var scale);
            var screen = rect.ScreenRect;
            bool caught = false, control = false;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed || !c.Enabled) continue;
                if (c is Selectable s)
                {
                    control = true;
                    var target = s.ResolveTargetGraphic();
                    if (target != null) target.Tint = s.StateColor;
                }
                else if (c is ScrollRect) control = true;
            }
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic gr || gr.IsDestroyed || !gr.Enabled) continue;
                var color = gr.Color * gr.Tint;
                drawList.Add(new UiDrawItem(gr, screen, color.WithAlpha(color.A * alpha), MathF.Abs(scale.Y), clipped, clip, canvas));
                caught |= gr.RaycastTarget;
            }
            if (blocks && (caught || control)) targets.Add(new Target(obj, screen, clipped, clip));
            if (obj.GetComponent<RectMask>() is { Enabled: true })
            {
                clip = clipped ? clip.Intersect(screen) : screen;
                clipped = true;
            }
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(canvas, children[i].SceneObject, alpha, blocks, clipped, clip);
    }

    // ---- pointers ------------------------------------------------------------------------------------------

    private static Selectable? SelectableOf(SceneObject? obj)
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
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

    private Pointer GetPointer(int id)
    {
        for (int i = 0; i < pointers.Count; i++) if (pointers[i].Id == id) return pointers[i];
        var p = new Pointer { Id = id };
        pointers.Add(p);
        return p;
    }

    private const int MouseId = -1;

    private void ProcessPointers(InputState input, float dt)
    {
        for (int i = 0; i < pointers.Count; i++) pointers[i].Seen = false;
        bool over = false;

        var mouse = GetPointer(MouseId);
        mouse.Seen = true;
        var mousePos = input.MousePosition;
        var mouseHit = HitTest(mousePos);
        over |= mouseHit != null;
        UpdateHover(SelectableOf(mouseHit));
        if (input.GetMouseButtonDown(0))
        {
            // A new press while one was held: the button went up and down again between two frames.
            if (mouse.Held) PointerUp(mouse, mousePos, mouseHit, cancelled: false);
            PointerDown(mouse, mousePos, mouseHit);
        }
        else if (mouse.Held && input.GetMouseButton(0)) PointerHeld(mouse, mousePos, mouseHit, dt);
        if (mouse.Held && !input.GetMouseButton(0)) PointerUp(mouse, mousePos, mouseHit, cancelled: false);
        if (input.ScrollDelta.Y != 0f || input.ScrollDelta.X != 0f)
        {
            var scroll = ScrollOf(mouseHit);
            if (scroll != null && !scroll.IsDragging) scroll.Scroll(input.ScrollDelta.Y != 0f ? input.ScrollDelta.Y : -input.ScrollDelta.X);
        }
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
        else if (hit != null || p.Id == MouseId) EventSystem.SetSelected(null);
        if (p.Scroll != null) p.Scroll.Velocity = Vector2.Zero;
    }

    private void PointerHeld(Pointer p, Vector2 pos, SceneObject? hit, float dt)
    {
        p.Position = pos;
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
                p.Scroll.Drag(pos - p.PressPosition, dt);
            }
            else if (p.Dragging) p.Scroll.Drag(pos - p.LastPosition, dt);
        }
        if (p.Pressed != null && Component.Exists(p.Pressed))
            p.Pressed.IsPressed = p.Pressed.IsInteractable() && (p.DragSlider != null || SelectableOf(hit) == p.Pressed);
        p.LastPosition = pos;
    }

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
        if (pressed == null || !Component.Exists(pressed)) return;
        pressed.IsPressed = false;
        if (!cancelled && SelectableOf(hit) == pressed && pressed.IsInteractable()) pressed.PointerClick();
    }

    private void GlideScrolls(World world, float dt)
    {
        var scrolls = world.AllOfType<ScrollRect>();
        for (int i = 0; i < scrolls.Count; i++)
            if (scrolls[i].IsActiveAndEnabled) ((ScrollRect)scrolls[i]).Glide(dt);
    }

    // ---- navigation ----------------------------------------------------------------------------------------

    private void ProcessNavigation(InputState input, double now)
    {
        float x = input.HasAxis("Horizontal") ? input.GetAxisRaw("Horizontal") : 0f;
        float y = input.HasAxis("Vertical") ? input.GetAxisRaw("Vertical") : 0f;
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
        if (move) Navigate(dir);

        if (input.HasButton("Submit") && input.GetButtonDown("Submit"))
        {
            var selected = SelectableOf(EventSystem.CurrentSelected);
            if (selected != null && selected.SceneObject == EventSystem.CurrentSelected && selected.IsInteractable()) selected.Submit();
        }
    }

    /// <summary>Moves the selection one step in <paramref name="direction"/> (screen axes, y up), as an arrow key would.</summary>
    public void Navigate(Vector2 direction)
    {
        var current = EventSystem.CurrentSelected;
        var selectable = current?.GetComponent<Selectable>();
        if (current == null || !current.ActiveInHierarchy || selectable == null)
        {
            var first = EventSystem.FirstSelected;
            if (first != null && first.ActiveInHierarchy) { EventSystem.SetSelected(first); return; }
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
        for (int i = 0; i < targets.Count; i++)
        {
            var s = targets[i].Object.GetComponent<Selectable>();
            if (s != null && s.Navigable && s.IsInteractable()) return s;
        }
        return null;
    }

    /// <summary>The nearest interactable control whose centre lies in <paramref name="direction"/> from <paramref name="from"/>'s edge.</summary>
    public Selectable? FindInDirection(Selectable from, Vector2 direction)
    {
        if (world == null || direction == Vector2.Zero) return null;
        var dir = Vector2.Normalize(direction);
        var r = from.RectTransform.ScreenRect;
        var origin = r.Center + dir * new Vector2(r.Width, r.Height) * 0.5f;
        var all = world.AllOfType<Selectable>();
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < all.Count; i++)
        {
            var s = (Selectable)all[i];
            if (s == from || !s.Navigable || !s.IsInteractable()) continue;
            var v = s.RectTransform.ScreenRect.Center - origin;
            float dot = Vector2.Dot(dir, v);
            if (dot <= 0f) continue;
            float score = dot / MathF.Max(v.LengthSquared(), 0.0001f);
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }
}
