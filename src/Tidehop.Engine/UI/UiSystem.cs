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
        // The last pass (end of the previous frame) still holds unless something moved since.
        if (!PassStillHolds()) Refresh(world, forDrawing: false);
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
        if (AnyLayout(world))
            for (int i = 0; i < canvases.Count; i++) ApplyLayouts(canvases[i].SceneObject);
        targets.Clear();
        drawList.Clear();
        for (int i = 0; i < canvases.Count; i++) CollectCanvas(canvases[i]);
        passWorld = world;
        passVersion = UiChanges.Version;
    }

    private World? passWorld;
    private long passVersion = -1;

    /// <summary>
    /// True when nothing the pass depends on changed since it ran: no counted change (see <see cref="UiChanges"/>),
    /// every canvas it drew still active, and each canvas's window size the same.
    /// </summary>
    private bool PassStillHolds()
    {
        if (passWorld != world || passVersion != UiChanges.Version) return false;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || c.ScreenSize != c.PassScreen) return false;
        }
        return true;
    }

    // ---- canvases and layout ----------------------------------------------------------------------------------

    private void CollectCanvases(World world)
    {
        canvases.Clear();
        var all = world.AllOfType<Canvas>();
        for (int i = 0; i < all.Count; i++)
        {
            var c = (Canvas)all[i];
            UiNode.Of(c.SceneObject); // an inactive canvas counts as UI too, so its activation is noticed
            if (!c.IsActiveAndEnabled) continue;
            if (HasCanvasAbove(c)) continue; // nested: drawn with its root
            // Insertion by sorting order, then scene order (a later canvas draws on top).
            int at = canvases.Count;
            while (at > 0 && Before(world, c, canvases[at - 1])) at--;
            canvases.Insert(at, c);
        }
    }

    private static bool HasCanvasAbove(Canvas c)
    {
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
        {
            var above = UiNode.Of(t.SceneObject).Canvas;
            if (above != null && !above.IsDestroyed) return true;
        }
        return false;
    }

    private static bool Before(World world, Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder < b.SortingOrder : world.CompareOrder(a, b) < 0;

    private static bool AnyLayout(World world)
    {
        var layouts = world.AllOfType<LayoutGroup>();
        for (int i = 0; i < layouts.Count; i++)
            if (layouts[i].Enabled && !layouts[i].IsDestroyed) return true;
        return false;
    }

    private static void ApplyLayouts(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) ApplyLayouts(children[i].SceneObject);
        var node = UiNode.Of(obj);
        if ((node.All & UiNode.Kind.Layout) == 0) return;
        var parts = node.Parts;
        for (int i = 0; i < parts.Length; i++)
            if (node.Kinds[i] == UiNode.Kind.Layout && parts[i].Enabled && !parts[i].IsDestroyed) ((LayoutGroup)parts[i]).Apply();
    }

    /// <summary>
    /// Where the nearest rectangle above an object lies: window pixel = <see cref="Origin"/> + <see cref="Scale"/>
    /// times a point in its units, and its own rectangle in those units. The pass hands it down the tree, so each
    /// rectangle is placed from its parent's in a few multiplications instead of walking up to the canvas.
    /// </summary>
    private readonly struct Placement(Vector2 origin, Vector2 scale, Rect rect)
    {
        public readonly Vector2 Origin = origin;
        public readonly Vector2 Scale = scale;
        public readonly Rect Rect = rect;
        public readonly bool Exists = true;
    }

    private void CollectCanvas(Canvas canvas)
    {
        var obj = canvas.SceneObject;
        canvas.PreparePass(canvas.ScreenSize);
        // A canvas under a plain rectangle (rare) is placed in it; groups above the canvas still switch controls off.
        RectTransform? parentRect = null;
        for (var t = obj.Transform.Parent; t != null && parentRect == null; t = t.Parent)
            if (UiNode.Of(t.SceneObject).Rect is { IsDestroyed: false } r) parentRect = r;
        Placement above = default;
        if (parentRect != null)
        {
            parentRect.GetScreenTransform(out var origin, out var scale);
            above = new Placement(origin, scale, parentRect.Rect);
        }
        var parentObj = obj.Transform.Parent?.SceneObject;
        bool interactable = parentObj == null || UiGroup.AllowsInteraction(parentObj);
        Collect(canvas, obj, 1f, true, interactable, false, default, in above);
    }

    /// <summary>Places the rectangle of <paramref name="rect"/> from the placement of the nearest rectangle above.</summary>
    private static Placement Place(RectTransform rect, Canvas? ownCanvas, Canvas passCanvas, in Placement parent)
    {
        if (ownCanvas != null && !parent.Exists)
        {
            // The root of a canvas covers the window and ignores its anchors and its own scale.
            if (ownCanvas != passCanvas) ownCanvas.PreparePass(ownCanvas.ScreenSize);
            float f = ownCanvas.PassScale;
            var size = ownCanvas.PassSize;
            var pivot = Vector2.Zero;
            return new Placement(Vector2.Zero, new Vector2(f, f), new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y));
        }
        var parentSize = parent.Exists ? parent.Rect.Size : Vector2.Zero;
        var own = (rect.AnchorMax - rect.AnchorMin) * parentSize + rect.SizeDelta;
        var p = rect.Pivot;
        var local = rect.AnchoredPosition;
        Vector2 origin = Vector2.Zero, scale = Vector2.One;
        if (parent.Exists)
        {
            var pr = parent.Rect;
            var aMin = pr.Min + rect.AnchorMin * pr.Size;
            var aMax = pr.Min + rect.AnchorMax * pr.Size;
            local = aMin + (aMax - aMin) * p + rect.AnchoredPosition;
            origin = parent.Origin;
            scale = parent.Scale;
        }
        origin += scale * local;
        var ls = rect.Transform.LocalScale;
        scale *= new Vector2(ls.X, ls.Y);
        return new Placement(origin, scale, new Rect(-p.X * own.X, -p.Y * own.Y, own.X, own.Y));
    }

    private void Collect(Canvas canvas, SceneObject obj, float alpha, bool blocks, bool interactable, bool clipped, Rect clip, in Placement parent)
    {
        var node = UiNode.Of(obj); // before the activity test: an inactive object's activation must be noticed
        if (!obj.ActiveInHierarchy) return;
        var parts = node.Parts;
        var kinds = node.Kinds;
        if ((node.All & UiNode.Kind.Group) != 0)
        {
            bool levelAllows = true, levelStops = false;
            for (int i = 0; i < parts.Length; i++)
            {
                if (kinds[i] != UiNode.Kind.Group) continue;
                var g = (UiGroup)parts[i];
                if (!g.Enabled || g.IsDestroyed) continue;
                if (g.IgnoreParentGroups) { alpha = 1f; blocks = true; }
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
                levelAllows &= g.Interactable;
                levelStops |= g.IgnoreParentGroups;
            }
            interactable = levelAllows && (levelStops || interactable);
        }

        var placement = parent;
        var rect = node.Rect;
        if (rect != null && !rect.IsDestroyed)
        {
            placement = Place(rect, node.Canvas is { IsDestroyed: false } cv ? cv : null, canvas, in parent);
            var r = placement.Rect;
            var a = placement.Origin + placement.Scale * r.Min;
            var b = placement.Origin + placement.Scale * r.Max;
            var screen = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            bool caught = false, control = false;
            if ((node.All & (UiNode.Kind.Selectable | UiNode.Kind.Scroll)) != 0)
            {
                for (int i = 0; i < parts.Length; i++)
                {
                    var kind = kinds[i];
                    if (kind != UiNode.Kind.Selectable && kind != UiNode.Kind.Scroll) continue;
                    var c = parts[i];
                    if (c.IsDestroyed || !c.Enabled) continue;
                    control = true;
                    if (kind != UiNode.Kind.Selectable) continue;
                    var s = (Selectable)c;
                    var target = Component.Exists(s.TargetGraphic) ? s.TargetGraphic : node.FirstGraphic;
                    if (target != null && !target.IsDestroyed) target.Tint = s.StateColorWith(interactable);
                }
            }
            if ((node.All & UiNode.Kind.Graphic) != 0)
            {
                float drawScale = MathF.Abs(placement.Scale.Y);
                for (int i = 0; i < parts.Length; i++)
                {
                    if (kinds[i] != UiNode.Kind.Graphic) continue;
                    var gr = (Graphic)parts[i];
                    if (gr.IsDestroyed || !gr.Enabled) continue;
                    var color = gr.Color * gr.Tint;
                    drawList.Add(new UiDrawItem(gr, screen, color.WithAlpha(color.A * alpha), drawScale, clipped, clip, canvas));
                    caught |= gr.RaycastTarget;
                }
            }
            if (blocks && (caught || control)) targets.Add(new Target(obj, screen, clipped, clip));
            if (node.Mask is { Enabled: true, IsDestroyed: false })
            {
                clip = clipped ? clip.Intersect(screen) : screen;
                clipped = true;
            }
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Collect(canvas, children[i].SceneObject, alpha, blocks, interactable, clipped, clip, in placement);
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
