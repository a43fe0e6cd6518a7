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
/// The topmost shown overlay (a <see cref="UiGroup"/> with <see cref="UiGroup.IsModal"/>) owns input: the pointer
/// reaches only what lies inside it, navigation and submit stay inside it, and the back input ("Cancel") goes to
/// a <see cref="BackHandler"/> inside it. When it closes, the selection returns to the control that had it before.
/// Arrows move to the nearest control in their direction. The focus ring (<see cref="Focus"/>) shows only while
/// the keyboard or gamepad was used last; after the mouse, only the hovered control lights up.
/// </summary>
public sealed class UiSystem : IWorldSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Target> targets = new();
    private readonly List<UiDrawItem> drawList = new();
    private readonly List<Pointer> pointers = new();
    private readonly List<Selectable> navCandidates = new();
    private Selectable? hovered;
    private SceneObject? owner, collectOwner, focusObject, ringObject;
    private int ownerStart, ownerEnd, collectStart, collectEnd;
    private readonly List<SceneObject> showingOverlays = new();
    private readonly List<SceneObject> collectOverlays = new();
    private readonly List<(SceneObject Overlay, SceneObject? Saved)> overlayStack = new();
    private FocusRing? focus, collectFocus;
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

    /// <summary>
    /// When set, told what the UI does, one line each, for window checks and bug reports: "UI select: NAME",
    /// "UI press: NAME (pointer|submit)", "UI back: NAME" (the back handler's object), "UI overlay: NAME" (or
    /// "none") when the overlay that owns input changes, and "UI control: NAME at X,Y" (the centre in window
    /// pixels from the top-left corner) for every control that can be used, whenever that set or a place changes.
    /// Nothing is built while it is null.
    /// </summary>
    public Action<string>? Trace
    {
        get => trace;
        set { trace = value; EventSystem.Trace = value; }
    }

    private Action<string>? trace;
    private SceneObject? tracedOwner;

    /// <summary>The topmost shown overlay's object, which owns the pointer, the selection and the back input; null when none shows.</summary>
    public SceneObject? InputOwner => SceneObject.Exists(owner) ? owner : null;

    /// <summary>
    /// True while the keyboard or gamepad was used last (and at start, before any pointer use): the selected
    /// control shows its focus ring. A mouse press, a touch, or moving the mouse onto another control turns it off.
    /// </summary>
    public bool FocusVisible { get; private set; } = true;

    /// <summary>
    /// Where to draw the ring that lights the one active control this frame: the keyboard focus, or (after the
    /// mouse was used) the control under the mouse, marked <see cref="FocusRing.IsHover"/>; null when neither.
    /// </summary>
    public FocusRing? Focus => focus;

    /// <summary>True when <paramref name="obj"/> may take the selection now: inside the overlay that owns input, if one shows.</summary>
    public bool IsInInputScope(SceneObject? obj)
    {
        if (obj == null) return false;
        var o = InputOwner;
        return o == null || obj.Transform.IsChildOf(o.Transform);
    }

    /// <summary>The control the mouse is over, if any.</summary>
    public Selectable? Hovered => Component.Exists(hovered) ? hovered : null;

    /// <summary>True when the window pixel position lies on a UI element that catches the pointer.</summary>
    public bool IsPointerOverUiAt(Vector2 screen) => HitTest(screen) != null;

    /// <summary>The object of the topmost element that catches the pointer at a window pixel position.</summary>
    public SceneObject? HitTest(Vector2 screen)
    {
        // With an overlay shown only what lies inside it is reachable, and the overlay catches the rest.
        var o = InputOwner;
        int from = o != null ? ownerStart : 0, to = o != null ? Math.Min(ownerEnd, targets.Count) : targets.Count;
        for (int i = to - 1; i >= from; i--)
            if (targets[i].Contains(screen)) return targets[i].Object;
        return o;
    }

    public void OnFrameStart(World world)
    {
        this.world = world;
        // The last pass (end of the previous frame) still holds unless something moved since.
        if (!PassStillHolds()) Refresh(world, forDrawing: false);
        TrackOverlays();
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
        collectOwner = null;
        collectOverlays.Clear();
        collectFocus = null;
        var selected = EventSystem.CurrentSelected;
        focusObject = FocusVisible && selected != null && IsInInputScope(selected) ? selected : null;
        // One control lights up at a time: the keyboard's focus, or else the one under the mouse.
        var hover = Hovered;
        ringObject = focusObject ?? (hover != null && hover.IsInteractable() && !hover.IsPressed ? hover.SceneObject : null);
        for (int i = 0; i < canvases.Count; i++) CollectCanvas(canvases[i]);
        owner = collectOwner;
        ownerStart = collectStart;
        ownerEnd = collectEnd;
        showingOverlays.Clear();
        showingOverlays.AddRange(collectOverlays);
        focus = collectFocus;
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
        bool overlay = false;
        if ((node.All & UiNode.Kind.Group) != 0)
        {
            bool levelAllows = true, levelStops = false, modal = false;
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
                modal |= g.IsModal;
            }
            interactable = levelAllows && (levelStops || interactable);
            // A shown overlay (fading in, shown or fading out) owns input; a later one is drawn on top and wins.
            overlay = modal && alpha > 0f;
            if (overlay)
            {
                collectOwner = obj;
                collectStart = targets.Count;
                collectEnd = int.MaxValue;
                collectOverlays.Add(obj);
            }
        }

        var placement = parent;
        int drawnBefore = drawList.Count;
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
                    s.ShowsFocus = obj == focusObject;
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
        if (overlay && collectOwner == obj) collectEnd = targets.Count;
        if (obj == ringObject && rect != null && !rect.IsDestroyed && obj.GetComponent<Selectable>() is not { DrawsFocusRing: false })
        {
            // Round everything the control draws (a slider's handle sticks out of its bar), drawn after the
            // control's own pictures and texts and under anything drawn later.
            var r = placement.Rect;
            var a = placement.Origin + placement.Scale * r.Min;
            var b = placement.Origin + placement.Scale * r.Max;
            Vector2 min = Vector2.Min(a, b), max = Vector2.Max(a, b);
            for (int i = drawnBefore; i < drawList.Count; i++)
            {
                var d = drawList[i];
                if (d.Graphic is Label || d.Color.A <= 0.001f) continue;
                min = Vector2.Min(min, d.ScreenRect.Min);
                max = Vector2.Max(max, d.ScreenRect.Max);
            }
            collectFocus = new FocusRing(Rect.FromMinMax(min, max), MathF.Abs(placement.Scale.Y), alpha, drawList.Count, canvas, IsHover: obj != focusObject);
        }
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
        // A press beside every control keeps the selection: the keyboard goes on from the control used last.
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
        if (!cancelled && SelectableOf(hit) == pressed && pressed.IsInteractable())
        {
            trace?.Invoke("UI press: " + pressed.SceneObject.Name + " (pointer)");
            pressed.PointerClick();
        }
    }

    private void GlideScrolls(World world, float dt)
    {
        var scrolls = world.AllOfType<ScrollRect>();
        for (int i = 0; i < scrolls.Count; i++)
            if (scrolls[i].IsActiveAndEnabled) ((ScrollRect)scrolls[i]).Glide(dt);
    }

    // ---- overlays ------------------------------------------------------------------------------------------

    /// <summary>
    /// Keeps the selection where the player left it across overlays: when an overlay opens, the control selected
    /// under it is remembered; when it closes, that control is selected again unless something in the screen now
    /// on top took the selection already.
    /// </summary>
    private void TrackOverlays()
    {
        if (trace != null) TraceControls(trace);
        SceneObject? restore = null;
        bool popped = false, leftInClosed = false;
        var current = EventSystem.CurrentSelected;
        for (int i = overlayStack.Count - 1; i >= 0; i--)
        {
            var closed = overlayStack[i].Overlay;
            if (SceneObject.Exists(closed) && showingOverlays.Contains(closed)) continue;
            restore = overlayStack[i].Saved;
            popped = true;
            leftInClosed |= current != null && SceneObject.Exists(closed) && current.Transform.IsChildOf(closed.Transform);
            overlayStack.RemoveAt(i);
        }
        if (popped && (leftInClosed || !IsUsable(current)) && IsUsable(restore)) EventSystem.SetSelected(restore);
        var top = InputOwner;
        if (top != null && !StackHolds(top))
        {
            current = EventSystem.CurrentSelected;
            overlayStack.Add((top, current != null && !current.Transform.IsChildOf(top.Transform) ? current : null));
        }
    }

    private long tracedControls;

    private void TraceControls(Action<string> log)
    {
        if (InputOwner != tracedOwner)
        {
            tracedOwner = InputOwner;
            log("UI overlay: " + (tracedOwner?.Name ?? "none"));
        }
        if (world == null) return;
        var all = world.AllOfType<Selectable>();
        long signature = 17;
        for (int i = 0; i < all.Count; i++)
        {
            var s = (Selectable)all[i];
            if (!Usable(s)) continue;
            var c = s.RectTransform.ScreenRect.Center;
            signature = signature * 31 + s.GetHashCode();
            signature = signature * 31 + (int)c.X * 7919 + (int)c.Y;
        }
        if (signature == tracedControls) return;
        tracedControls = signature;
        int height = Math.Max(1, world.GetService<Services.AppService>()?.ScreenHeight ?? 0);
        for (int i = 0; i < all.Count; i++)
        {
            var s = (Selectable)all[i];
            if (!Usable(s)) continue;
            var c = s.RectTransform.ScreenRect.Center;
            log($"UI control: {s.SceneObject.Name} at {(int)MathF.Round(c.X)},{(int)MathF.Round(height - c.Y)}");
        }

        bool Usable(Selectable s) => s.IsInteractable() && s.SceneObject.ActiveInHierarchy && IsInInputScope(s.SceneObject);
    }

    private bool StackHolds(SceneObject overlay)
    {
        for (int i = 0; i < overlayStack.Count; i++) if (overlayStack[i].Overlay == overlay) return true;
        return false;
    }

    /// <summary>An active, interactable control inside the current input scope.</summary>
    private bool IsUsable(SceneObject? obj)
    {
        if (!SceneObject.Exists(obj) || !obj!.ActiveInHierarchy || !IsInInputScope(obj)) return false;
        var s = obj.GetComponent<Selectable>();
        return s != null && s.IsInteractable();
    }

    /// <summary>
    /// The back handler in charge now: the last active one inside the overlay that owns input, or with no overlay
    /// the last active one outside every overlay. An overlay without one keeps the back input to itself.
    /// </summary>
    public BackHandler? CurrentBackHandler()
    {
        if (world == null) return null;
        var top = InputOwner;
        var all = world.AllOfType<BackHandler>();
        BackHandler? pick = null;
        for (int i = 0; i < all.Count; i++)
        {
            var h = (BackHandler)all[i];
            if (!h.IsActiveAndEnabled) continue;
            if (top != null ? !h.Transform.IsChildOf(top.Transform) : InsideOverlay(h.SceneObject)) continue;
            pick = h;
        }
        return pick;
    }

    private static bool InsideOverlay(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiGroup { Enabled: true, IsDestroyed: false, IsModal: true }) return true;
        }
        return false;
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
        if (move)
        {
            // After the mouse, the first arrow only shows where the keyboard is; the next ones move.
            bool reveal = !FocusVisible && IsUsable(EventSystem.CurrentSelected);
            ShowFocus();
            if (!reveal) Navigate(dir);
        }

        if (input.HasButton("Submit") && input.GetButtonDown("Submit"))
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

        if (input.HasButton("Cancel") && input.GetButtonDown("Cancel"))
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
        var all = world.AllOfType<Selectable>();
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

/// <summary>
/// Where the front end draws the keyboard focus ring: around <see cref="ScreenRect"/> (window pixels, lower-left
/// origin), scaled by <see cref="Scale"/> window pixels per unit, faded by <see cref="Alpha"/> (the groups above),
/// drawn just before the draw-list item at <see cref="DrawIndex"/> so later UI covers it. <see cref="IsHover"/> marks
/// the softer light of the control under the mouse, shown instead of the focus ring after the mouse was used.
/// </summary>
public readonly record struct FocusRing(Rect ScreenRect, float Scale, float Alpha, int DrawIndex, Canvas Canvas, bool IsHover = false);
