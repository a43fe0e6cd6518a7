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
/// every frame it lays out again and rebuilds <see cref="DrawList"/> for the front end, unless nothing the pass
/// reads changed since the last one (see <see cref="UiChanges"/>). A subtree that is fully transparent and catches
/// no pointer (a hidden screen) is left out of the pass: nothing in it is drawn or hit, and its changes are not
/// counted until it can be seen again.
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
public sealed partial class UiSystem : IWorldSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Target> targets = new();
    private readonly List<UiDrawItem> drawList = new();
    private readonly List<Pointer> pointers = new();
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
        // The pointer mostly rests between frames: the same targets at the same place give the same answer.
        if (hitPass != passCount || screen != hitScreen || (o != null) != hitOwned)
        {
            int from = o != null ? ownerStart : 0, to = o != null ? Math.Min(ownerEnd, targets.Count) : targets.Count;
            hitIndex = -1;
            for (int i = to - 1; i >= from; i--)
                if (targets[i].Contains(screen)) { hitIndex = i; break; }
            hitPass = passCount;
            hitScreen = screen;
            hitOwned = o != null;
        }
        return hitIndex >= 0 ? targets[hitIndex].Object : o;
    }

    // The last hit test: the pass it read (counted by Refresh), the point, whether an overlay owned input, the
    // target found (-1: none).
    private int passCount, hitPass = -1, hitIndex;
    private Vector2 hitScreen;
    private bool hitOwned;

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
        var scrolls = world.Registered<ScrollRect>();
        for (int i = 0; i < scrolls.Count; i++)
            if (scrolls[i].IsActiveAndEnabled) ((ScrollRect)scrolls[i]).NotifyIfMoved();
        if (EndPassStillHolds(world)) return;
        Refresh(world, forDrawing: true);
    }

    /// <summary>Lays out every canvas and rebuilds the pointer targets and the draw list now.</summary>
    public void Refresh(World world, bool forDrawing = true)
    {
        // Taken before the pass: a tint or focus state the pass itself changes makes the next frame's pass run
        // again, so a graphic collected before its control was tinted is drawn with the new tint then.
        long lookVersion = world.UiLookVersion;
        CollectCanvases(world);
        hideSubtrees = !AnyGroupIgnoringParents(world);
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
        passVersion = world.UiVersion;
        passLookVersion = lookVersion;
        passSelected = EventSystem.CurrentSelected;
        passFocusVisible = FocusVisible;
        passHovered = Hovered;
        passCount++; // after the targets are complete: a hit test kept from before reads as stale
    }

    private long passLookVersion = -1;
    private SceneObject? passSelected;
    private bool passFocusVisible;
    private Selectable? passHovered;

    /// <summary>
    /// True when the end-of-frame pass would build what the last pass built: nothing moved (<see cref="PassStillHolds"/>),
    /// no colour, tint, group alpha or control state changed, and the selection, the focus ring's visibility and
    /// the hovered control are the ones it saw.
    /// </summary>
    private bool EndPassStillHolds(World world) =>
        PassStillHolds() && passLookVersion == world.UiLookVersion && passSelected == EventSystem.CurrentSelected
        && passFocusVisible == FocusVisible && passHovered == Hovered;

    private World? passWorld;
    private long passVersion = -1;

    /// <summary>
    /// True when nothing the pass depends on changed since it ran: no counted change (see <see cref="UiChanges"/>),
    /// every canvas it drew still active, and each canvas's window size the same.
    /// </summary>
    private bool PassStillHolds()
    {
        if (world == null || passWorld != world || passVersion != world.UiVersion) return false;
        // Every canvas of the world sees the same window (what Canvas.ScreenSize gives), looked up once here.
        Vector2? window = world.GetService<UiSystem>()?.ScreenSizeOverride;
        if (window == null && world.GetService<Services.AppService>() is { ScreenWidth: > 0, ScreenHeight: > 0 } app)
            window = new Vector2(app.ScreenWidth, app.ScreenHeight);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || (window ?? c.ReferenceResolution) != c.PassScreen) return false;
        }
        return true;
    }
}

/// <summary>
/// Where the front end draws the keyboard focus ring: around <see cref="ScreenRect"/> (window pixels, lower-left
/// origin), scaled by <see cref="Scale"/> window pixels per unit, faded by <see cref="Alpha"/> (the groups above),
/// drawn just before the draw-list item at <see cref="DrawIndex"/> so later UI covers it. <see cref="IsHover"/> marks
/// the softer light of the control under the mouse, shown instead of the focus ring after the mouse was used.
/// </summary>
public readonly record struct FocusRing(Rect ScreenRect, float Scale, float Alpha, int DrawIndex, Canvas Canvas, bool IsHover = false);
