/*
 * Drives mouse, touch and wheel input through a UiFixture and checks which control receives it.
 * Each test builds a small canvas, moves or presses at a window pixel, lets the host step so that
 * the UI system reads the input, and then compares recorded callbacks with the expected ones.
 * Positions are window pixels with y growing upwards. Input given straight to f.Input waits for a
 * host step, so the number and place of the steps are part of what is tested.
 */
using Tidehop.Engine.Rendering;
using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Half of the 1280 x 720 window; controls built without a position lie under this point.
    /// </summary>
    private static readonly Vector2 Centre = new(640f, 360f);

    [Fact]
    public void A_click_reaches_only_the_topmost_control_by_canvas_order_then_hierarchy()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        Canvas? front = null, back = null;
        f.Host.LoadScene("ui", scene =>
        {
            // Created first in the scene, but its sorting order puts it on top.
            front = f.Ui.Canvas(scene.CreateObject("Front"), sortingOrder: 1);
            f.Ui.Button(front, "X", () => clicks.Add("X"));
            back = f.Ui.Canvas(scene.CreateObject("Back"));
            f.Ui.Button(back, "A", () => clicks.Add("A"));
            f.Ui.Button(back, "B", () => clicks.Add("B")); // later sibling: drawn over A
        });
        // The scene was loaded by hand rather than through Build, so it gets a frame before the
        // first click.
        f.Host.Step();

        f.Click(Centre);
        Assert.Equal(new[] { "X" }, clicks);

        // Putting X's canvas behind the other one leaves A and B on top at the same point, and B
        // wins as the later sibling. The list keeps the first click, hence X, then B.
        front!.SortingOrder = -1;
        f.Click(Centre);
        Assert.Equal(new[] { "X", "B" }, clicks);
        Assert.True(f.System.IsPointerOverUi);
    }

    [Fact]
    public void A_resting_pointer_follows_controls_that_move_under_it_or_are_switched_off()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        Button? a = null, b = null;
        f.Build(canvas =>
        {
            a = f.Ui.Button(canvas, "A", () => clicks.Add("A"));
            b = f.Ui.Button(canvas, "B", () => clicks.Add("B"), position: new Vector2(400f, 0f));
        });
        // This only changes the input source; the steps below carry the position to the UI.
        f.Input.MoveMouse(Centre);
        f.Host.Step(2);
        Assert.Same(a, f.System.Hovered);

        // The two buttons trade places while the mouse stays put, so the hovered control can
        // change only if the hit test runs again without pointer movement.
        a!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-400f, 0f);
        b!.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
        f.Host.Step();
        Assert.Same(b, f.System.Hovered);
        f.Click(Centre);
        Assert.Equal(new[] { "B" }, clicks);

        b.Enabled = false; // still drawn and hit, but no longer a control
        f.Host.Step();
        Assert.Null(f.System.Hovered);
        f.Click(Centre);
        Assert.Equal(new[] { "B" }, clicks);
        // The hit test reports the object that is drawn there, whereas Hovered needs an enabled
        // control, so the two differ for a disabled button.
        Assert.Same(b.SceneObject, f.System.HitTest(Centre));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void Clicks_pressed_and_released_between_two_frames_each_press_the_button(int taps, int expectedClicks)
    {
        using var f = new UiFixture();
        int clicks = 0;
        f.Build(canvas => f.Ui.Button(canvas, "Tap", () => clicks++));
        f.Input.MoveMouse(Centre);
        // No step runs between these clicks, so they pile up in the input source and must be
        // played back one after the other.
        for (int i = 0; i < taps; i++) f.Input.Click();
        // Leaves a frame for each press and each release, plus one to spare: two taps get five
        // frames. Too few frames would leave a click unplayed.
        f.Host.Step(2 * taps + 1);
        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void A_release_and_new_press_between_two_frames_clicks_once_and_holds_the_new_press()
    {
        using var f = new UiFixture();
        int clicks = 0;
        f.Build(canvas => f.Ui.Button(canvas, "Tap", () => clicks++));
        // The button is held from here on, and the next line adds another press before a frame has
        // seen a release.
        f.Press(Centre);
        f.Input.Click(); // still held in the source, with a new press counted: up and down in between
        f.Host.Step();
        // The first press has been completed by the release in between; the second is still down,
        // so it adds nothing until Release brings the count to 2.
        Assert.Equal(1, clicks);
        f.Host.Step(); // the new press
        Assert.Equal(1, clicks);
        f.Release();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_click_handler_that_throws_is_logged_and_the_game_goes_on()
    {
        using var f = new UiFixture();
        f.Host.World.RethrowHookExceptions = false; // as in the game: report and go on
        int updates = 0;
        f.Host.LoadScene("ui", scene =>
        {
            var canvas = f.Ui.Canvas(scene.CreateObject("Canvas"));
            f.Ui.Button(canvas, "Broken", () => throw new InvalidOperationException("broken handler"));
            scene.CreateObject("counter").AddComponent(new FrameCounter(() => updates++));
        });
        f.Host.Step();

        f.Click(Centre);
        // Read after the failing click, so the three steps that follow must each add one update; a
        // host stopped by the exception would leave the count behind.
        int before = updates;
        f.Host.Step(3);
        Assert.Equal(before + 3, updates);
        Assert.Contains(f.Host.Logs.Lines, l => l.Level == Tidehop.Engine.Services.LogLevel.Error && l.Text.Contains("broken handler"));
    }

    /// <summary>
    /// Runs an action once per update, which lets a test count the frames the world really went
    /// through.
    /// </summary>
    private sealed class FrameCounter : Component
    {
        private readonly Action tick;
        /// <summary>
        /// Hands over an empty action, so OnUpdate can call tick without a null check.
        /// </summary>
        public FrameCounter() : this(() => { }) { }
        public FrameCounter(Action tick) { this.tick = tick; }
        protected internal override void OnUpdate() => tick();
    }

    /// <summary>
    /// What is placed at the button's position: a panel drawn over it in the first three cases, or
    /// no panel but a group on the button itself in the last.
    /// </summary>
    public enum Cover { BlockingImage, ImageWithoutRaycastTarget, GroupThatLetsThrough, ButtonInPassThroughGroup }

    /// <summary>
    /// The two results are separate. Where the panel lets the pointer through, the button below is
    /// hit, so the click arrives and the pointer still counts as over the UI. Where the button's
    /// own group lets it through, nothing is left to hit and both are false.
    /// </summary>
    [Theory]
    [InlineData(Cover.BlockingImage, false, true)]
    [InlineData(Cover.ImageWithoutRaycastTarget, true, true)]
    [InlineData(Cover.GroupThatLetsThrough, true, true)]
    [InlineData(Cover.ButtonInPassThroughGroup, false, false)]
    public void What_lies_above_a_button_decides_whether_it_is_reached(Cover cover, bool clicked, bool overUi)
    {
        using var f = new UiFixture();
        int clicks = 0;
        f.Build(canvas =>
        {
            var button = f.Ui.Button(canvas, "Play", () => clicks++);
            // Returns before the panel is made: a panel would catch the pointer and turn overUi
            // true.
            if (cover == Cover.ButtonInPassThroughGroup) { button.AddComponent<UiGroup>().BlocksRaycasts = false; return; }
            var panel = f.Ui.Panel(canvas); // full-screen, drawn after the button
            if (cover == Cover.ImageWithoutRaycastTarget) panel.RaycastTarget = false;
            if (cover == Cover.GroupThatLetsThrough) panel.AddComponent<UiGroup>().BlocksRaycasts = false;
        });

        f.Click(Centre);
        Assert.Equal(clicked ? 1 : 0, clicks);
        Assert.Equal(overUi, f.System.IsPointerOverUi);
    }

    [Fact]
    public void A_group_that_is_not_interactable_switches_off_its_buttons_but_still_covers_what_is_below()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        UiGroup? group = null;
        Button? top = null;
        f.Build(canvas =>
        {
            f.Ui.Button(canvas, "Below", () => clicks.Add("below"));
            group = f.Ui.Screen(canvas, "Screen");
            top = f.Ui.Button(group, "Top", () => clicks.Add("top"));
        });
        // Only the group is switched, never the button, so the disabled state and tint checked
        // below must come down from the parent.
        group!.Interactable = false;
        f.Host.Step();

        f.Click(Centre);
        // Empty covers two things: the top button did not fire, and the click did not fall through
        // to the one below.
        Assert.Empty(clicks);
        Assert.False(top!.IsInteractable());
        Assert.Equal(SelectionState.Disabled, top.CurrentState);
        Assert.Equal(top.Colors.Disabled, top.TargetGraphic!.Tint);

        group.Interactable = true;
        f.Click(Centre);
        Assert.Equal(new[] { "top" }, clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_needs_press_and_release_on_the_same_control(bool touch)
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        f.Build(canvas =>
        {
            f.Ui.Button(canvas, "A", () => clicks.Add("A"), Anchor.Center, new Vector2(100f, 100f), new Vector2(-200f, 0f));
            f.Ui.Button(canvas, "B", () => clicks.Add("B"), Anchor.Center, new Vector2(100f, 100f), new Vector2(200f, 0f));
        });
        // The canvas centre is (640, 360), so offsets of -200 and 200 put the button centres at x
        // 440 and 840. The third point is clear of both 100-pixel squares.
        var a = new Vector2(440f, 360f);
        var b = new Vector2(840f, 360f);
        var empty = new Vector2(640f, 600f);

        // These give mouse and touch the same three verbs. A touch must keep one finger id, here
        // 3, from begin to end, and each touch event gets its own step so that the UI sees it as a
        // separate frame.
        void Down(Vector2 p) { if (touch) { f.Input.TouchBegin(3, p); f.Host.Step(); } else f.Press(p); }
        void Move(Vector2 p) { if (touch) { f.Input.TouchMove(3, p); f.Host.Step(); } else f.MoveTo(p); }
        void Up() { if (touch) { f.Input.TouchEnd(3); f.Host.Step(); } else f.Release(); }

        Down(a); Move(b); Up();                 // pressed on A, released on B
        Down(empty); Move(a); Up();             // pressed on nothing, released on A
        Assert.Empty(clicks);

        Down(a); Move(empty); Move(a); Up();    // leaving and coming back still clicks
        Assert.Equal(new[] { "A" }, clicks);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_and_reports_each_change()
    {
        using var f = new UiFixture();
        Slider? slider = null;
        var values = new List<float>();
        f.Build(canvas =>
        {
            // A range of 10 over 1000 pixels makes 100 pixels one unit, starting at x 100: a press
            // at x 400 gives (400 - 100) / 100 = 3.
            slider = f.Ui.Slider(canvas, 0f, 10f, 0f, values.Add, Anchor.BottomLeft, new Vector2(1000f, 40f), new Vector2(100f, 100f), wholeNumbers: true);
        });
        // The slider spans x 100..1100 at y 100..140.
        f.Press(new Vector2(400f, 120f));           // 30 %
        f.MoveTo(new Vector2(900f, 300f));          // 80 %, far above the slider: the drag goes on
        f.MoveTo(new Vector2(1500f, 120f));         // past the end
        f.Release();
        f.MoveTo(new Vector2(300f, 120f));          // released: moving does nothing

        // The move to x 1500 is clamped to 10, and the move after the release adds no fourth
        // entry.
        Assert.Equal(new[] { 3f, 8f, 10f }, values);
        Assert.Equal(10f, slider!.Value);
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X);

        slider.Value = 10f;                         // unchanged: no report
        // Changes the value from 10 to 4 without calling the listener, so the count stays at 3.
        slider.SetValueWithoutNotify(4f);
        Assert.Equal(3, values.Count);
    }

    [Fact]
    public void A_drag_over_a_button_in_a_scroll_view_scrolls_instead_of_clicking()
    {
        using var f = new UiFixture();
        ScrollRect? scroll = null;
        int clicks = 0;
        var changes = new List<Vector2>();
        f.Build(canvas =>
        {
            scroll = f.Ui.ScrollView(canvas, anchor: Anchor.BottomLeft, size: new Vector2(400f, 400f));
            // With inertia the content could run on after the release, and the exact distance
            // checked below would not hold.
            scroll.Inertia = false;
            scroll.OnValueChanged.Add(changes.Add);
            // Ten items of 100 pixels without spacing make the content 1000 high in a 400-pixel
            // view, which leaves 600 to scroll.
            f.Ui.Stack(scroll.Content!, spacing: 0f, resizeToFit: true);
            for (int i = 0; i < 10; i++) f.Ui.Button(scroll.Content!, "Item " + i, () => clicks++, Anchor.Center, new Vector2(400f, 100f));
        });
        Assert.Equal(1000f, scroll!.Content!.Size.Y);
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3); // showing the top

        f.Press(new Vector2(200f, 50f));
        f.MoveTo(new Vector2(200f, 150f));
        f.MoveTo(new Vector2(200f, 350f));
        f.Release();
        Assert.Equal(0, clicks);
        // At the top the content's upper edge lies at 400, the top of the view. Moving the pointer
        // from y 50 to 350 carries that edge to 700, and 700 - 400 = 300.
        Assert.Equal(300f, scroll.Content.ScreenRect.YMax - 400f, 2); // dragged up by 300 pixels
        Assert.NotEmpty(changes);

        scroll.NormalizedPosition = new Vector2(0f, 0f); // the bottom: content's lower edge on the viewport's
        Assert.Equal(0f, scroll.Content.ScreenRect.Y, 2);
        f.Input.MoveMouse(200f, 200f).Scroll(new Vector2(0f, -100f)); // far down: clamped at the bottom
        f.Host.Step();
        Assert.Equal(0f, scroll.Content.ScreenRect.Y, 2);

        // A press and release without movement still reaches an item, so scrolling has not
        // switched the buttons off.
        f.Click(new Vector2(200f, 50f));
        Assert.Equal(1, clicks);
    }
}
