/*
 * Covers keyboard selection, group alpha, grid layout, label and number texts, toggles and
 * animation triggers. The tests that need a running UI build it with UiFixture, send keys, clicks
 * or time through the host, and read the state from the event system or the controls. The label
 * and number text tests use their classes directly, because caching needs neither canvas nor
 * frames. Selection tests set FirstSelected while building, so that the first key press has a
 * known control to start from.
 */
using Tidehop.Engine.Rendering;
using System.Numerics;
using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Engine.Tests.UI;

public class SelectionAndModelTests
{
    /// <summary>
    /// Sits on a single button and keeps the calls in order, so a missing or doubled notification
    /// shows up in the list.
    /// </summary>
    private sealed class SelectRecorder : Component, ISelectHandler, IDeselectHandler
    {
        public readonly List<string> Events = new();
        public void OnSelect() => Events.Add("select");
        public void OnDeselect() => Events.Add("deselect");
    }

    [Fact]
    public void Arrows_move_the_selection_to_the_nearest_control_in_that_direction_and_submit_presses_it()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        Button? left = null, middle = null, right = null, above = null, off = null;
        SelectRecorder? recorder = null;
        f.Build(canvas =>
        {
            Button Make(string name, float x, float y) =>
                f.Ui.Button(canvas, name, () => clicks.Add(name), Anchor.Center, new Vector2(100f, 50f), new Vector2(x, y));
            left = Make("left", -300f, 0f);
            middle = Make("middle", 0f, 0f);
            right = Make("right", 300f, 0f);
            above = Make("above", 0f, 200f);
            off = Make("off", 150f, 0f); // between middle and right, but switched off
            off.Interactable = false;
            recorder = right.AddComponent<SelectRecorder>();
            f.System.EventSystem.FirstSelected = middle.SceneObject;
        });
        var events = f.System.EventSystem;
        Assert.Same(middle!.SceneObject, events.CurrentSelected);

        // The switched-off button at x 150 is nearer than the one at x 300, yet must be passed
        // over.
        f.Tap(Key.RightArrow);
        Assert.Same(right!.SceneObject, events.CurrentSelected);
        Assert.True(right.IsSelected);
        Assert.Equal(new[] { "select" }, recorder!.Events);

        // Two presses are needed: the first returns to the middle, again skipping the switched-off
        // button, and the second reaches the left one.
        f.Tap(Key.LeftArrow);
        f.Tap(Key.LeftArrow);
        Assert.Same(left!.SceneObject, events.CurrentSelected);
        Assert.Equal(new[] { "select", "deselect" }, recorder.Events);
        Assert.False(right.IsSelected);

        f.Tap(Key.LeftArrow); // nothing further left: stays
        Assert.Same(left.SceneObject, events.CurrentSelected);
        // From (-300, 0) the control at (0, 200) is the only one higher up, so it is chosen
        // although it is not straight above.
        f.Tap(Key.UpArrow);
        Assert.Same(above!.SceneObject, events.CurrentSelected);

        f.Tap(Key.Enter);
        // The named button must work like the Enter key. It is released in a later frame, so press
        // and release are seen apart and together add one click.
        f.Input.PressButton("Submit"); f.Host.Step(); f.Input.ReleaseButton("Submit"); f.Host.Step();
        Assert.Equal(new[] { "above", "above" }, clicks);

        above.Interactable = false; // a switched-off selection is not pressed
        f.Tap(Key.Enter);
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void Navigation_follows_axes_and_buttons_defined_or_redefined_while_the_ui_runs()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var buttons = new List<Button>();
        f.Build(canvas =>
        {
            for (int i = 0; i < 4; i++)
            {
                string name = "B" + i;
                // Places the buttons at y 300, 150, 0 and -150, so B0 is on top and each later
                // index is one step down.
                buttons.Add(f.Ui.Button(canvas, name, () => clicks.Add(name), Anchor.Center, new Vector2(100f, 50f), new Vector2(0f, 300f - 150f * i)));
            }
            f.System.EventSystem.FirstSelected = buttons[0].SceneObject;
        });
        var input = f.Host.World.RequireService<InputState>();
        var events = f.System.EventSystem;
        f.Tap(Key.DownArrow);
        Assert.Same(buttons[1].SceneObject, events.CurrentSelected);

        // The first key drives the axis downwards and the second upwards. Defining the axis again
        // replaces its keys, so the down arrow leaves the selection on B1.
        input.DefineAxis("Vertical", Key.S, Key.W); // the arrows no longer drive it
        f.Tap(Key.DownArrow);
        Assert.Same(buttons[1].SceneObject, events.CurrentSelected);
        f.Tap(Key.S);
        Assert.Same(buttons[2].SceneObject, events.CurrentSelected);

        // A separate axis for menus gives the arrows back without touching "Vertical"; the
        // selection goes from B2 up to B1.
        input.DefineAxis(UiSystem.MenuVerticalAxis, Key.DownArrow, Key.UpArrow); // the arrows walk the menus again
        f.Tap(Key.UpArrow);
        Assert.Same(buttons[1].SceneObject, events.CurrentSelected);

        // Replaces the keys of "Submit" while the UI runs: Enter must stop pressing the selected
        // button at once and Tab take over.
        input.DefineButton("Submit", Key.Tab);
        f.Tap(Key.Enter);
        Assert.Empty(clicks);
        f.Tap(Key.Tab);
        Assert.Equal(new[] { "B1" }, clicks);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay()
    {
        using var f = new UiFixture();
        var buttons = new List<Button>();
        f.Build(canvas =>
        {
            // Six in a row leave free places to the right, so a repeat that comes too early or too
            // often would move on and be noticed.
            for (int i = 0; i < 6; i++) buttons.Add(f.Ui.Button(canvas, "B" + i, null, Anchor.Left, new Vector2(100f, 50f), new Vector2(20f + 150f * i, 0f)));
            f.System.EventSystem.FirstSelected = buttons[0].SceneObject;
        });
        f.Input.PressKey(Key.RightArrow);
        f.Host.Step();                    // moves at once
        Assert.Same(buttons[1].SceneObject, f.System.EventSystem.CurrentSelected);
        f.Host.StepSeconds(0.4f);         // inside the delay
        Assert.Same(buttons[1].SceneObject, f.System.EventSystem.CurrentSelected);
        // About 0.55 seconds have now passed since the first move: long enough for one repeat,
        // which ends on B2, and too short for a second.
        f.Host.StepSeconds(0.15f);        // the first repeat
        Assert.Same(buttons[2].SceneObject, f.System.EventSystem.CurrentSelected);
    }

    [Fact]
    public void Group_alphas_multiply_down_the_hierarchy_unless_a_group_ignores_its_parents()
    {
        using var f = new UiFixture();
        Image? inner = null, isolated = null;
        f.Build(canvas =>
        {
            var outer = f.Ui.Screen(canvas, "Outer", alpha: 0.5f);
            var middle = f.Ui.Screen(outer, "Middle", alpha: 0.5f);
            inner = f.Ui.Panel(middle, color: new Color(1f, 1f, 1f, 0.8f));
            var own = f.Ui.Screen(middle, "Own", alpha: 0.5f);
            own.IgnoreParentGroups = true;
            isolated = f.Ui.Panel(own, color: Color.White);
        });
        // The alphas multiply along the way: 0.5 * 0.5 * 0.8 = 0.2. The second panel's group
        // ignores the two above it, so only its own 0.5 counts.
        Assert.Equal(0.2f, inner!.DrawColor.A, 4);
        Assert.Equal(0.5f, isolated!.DrawColor.A, 4);

        var drawn = f.System.DrawList;
        // Starts at a value no alpha has, so the check also fails when the panel is missing from
        // the draw list.
        float innerAlpha = -1f;
        for (int i = 0; i < drawn.Count; i++) if (drawn[i].Graphic == inner) innerAlpha = drawn[i].Color.A;
        Assert.Equal(0.2f, innerAlpha, 4);
    }

    [Fact]
    public void A_grid_places_active_children_in_rows_and_grows_to_fit()
    {
        using var f = new UiFixture();
        RectTransform? content = null;
        var cells = new List<RectTransform>();
        f.Build(canvas =>
        {
            content = f.Ui.Rect(canvas, "Grid", Anchor.TopLeft, new Vector2(600f, 10f));
            var grid = f.Ui.Grid(content, new Vector2(100f, 50f), new Vector2(10f, 5f), columns: 3, resizeToFit: true);
            grid.Padding = new Padding(20f, 0f, 10f, 10f);
            // The cells start at 1 x 1 in the centre; the grid must override both size and place.
            for (int i = 0; i < 6; i++) cells.Add(f.Ui.Rect(content, "Cell" + i, Anchor.Center, new Vector2(1f, 1f)));
            // An inactive cell takes no slot, so the later cells move up by one.
            cells[1].SceneObject.SetActive(false);
        });
        // Canvas top is y 720; the grid's top-left is (0, 720). Active cells 0, 2, 3, 4, 5 fill slots 0..4.
        Assert.Equal(new Rect(20f, 660f, 100f, 50f), cells[0].ScreenRect);
        // Slot 1 starts at 20 + 100 + 10 = 130. The first row's lower edge is 720 - 10 - 50 = 660,
        // and the second row lies 50 + 5 lower, at 605.
        Assert.Equal(new Rect(130f, 660f, 100f, 50f), cells[2].ScreenRect);
        Assert.Equal(new Rect(20f, 605f, 100f, 50f), cells[4].ScreenRect);  // slot 3: second row
        Assert.Equal(new Rect(130f, 605f, 100f, 50f), cells[5].ScreenRect);
        // Five active cells in three columns need two rows: top padding, row, spacing, row and
        // bottom padding make 125, in place of the height of 10 set at first.
        Assert.Equal(10f + 50f + 5f + 50f + 10f, content!.Size.Y, 3);
    }

    [Fact]
    public void A_label_caches_its_text()
    {
        var label = new Label();
        label.Text = "Coins";
        int version = label.Version;
        // Built at run time, so it is a different string object with equal content; the label must
        // compare the content, not the reference.
        label.Text = "Coi" + "ns".ToString(); // an equal string: nothing changes
        Assert.Equal(version, label.Version);

        label.SetNumber(42, " m");
        var text = label.Text;
        label.SetNumber(42, " m");
        Assert.Same(text, label.Text);        // no new string for an unchanged number
        Assert.Equal("42 m", text);
        // Two calls with the same number count as one change.
        Assert.Equal(version + 1, label.Version);

        label.SetNumber(-7);
        Assert.Equal("-7", label.Text);
        label.Text = "-7";
        // SetNumber(-7) made the second change. Setting the text "-7" by hand matches what is
        // already there and adds none.
        Assert.Equal(version + 2, label.Version);
    }

    /// <summary>
    /// The rows sit on the edges of the cache: 255 and 256 on either side of a block boundary,
    /// CachedValues - 1 and CachedValues on either side of its end. Attribute arguments must be
    /// constants, so CachedValues has to remain a const.
    /// </summary>
    [Theory]
    [InlineData(0L, "", "0")]
    [InlineData(1234L, " m", "1234 m")]
    [InlineData(255L, "x", "255x")]
    [InlineData(256L, "x", "256x")]                               // first number of the second cached block
    [InlineData(NumberText.CachedValues - 1L, " m", "131071 m")] // last cached number
    [InlineData(NumberText.CachedValues, " m", "131072 m")]       // built each time
    [InlineData(-12L, " m", "-12 m")]
    [InlineData(long.MaxValue, "", "9223372036854775807")]
    public void Shared_number_texts_read_like_plain_formatting_and_cached_ones_are_handed_out_again(long value, string suffix, string expected)
    {
        var first = NumberText.Get(value, suffix);
        Assert.Equal(expected, first);
        var again = NumberText.Get(value, suffix);
        Assert.Equal(expected, again);
        // The same string object is promised only from 0 up to CachedValues - 1; for negative and
        // larger numbers just the text is compared.
        if (value >= 0 && value < NumberText.CachedValues) Assert.Same(first, again);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        using var f = new UiFixture();
        Toggle? a = null, b = null;
        var changes = new List<string>();
        f.Build(canvas =>
        {
            var group = canvas.AddComponent<ToggleGroup>();
            a = f.Ui.Toggle(canvas, "A", isOn: true, on => changes.Add("A" + on), Anchor.Center, position: new Vector2(0f, 100f));
            b = f.Ui.Toggle(canvas, "B", isOn: false, on => changes.Add("B" + on), Anchor.Center, position: new Vector2(0f, -100f));
            a.Group = group;
            b.Group = group;
        });
        // Canvas y 360 - 100 = 260 is the centre of B.
        f.Click(new Vector2(640f, 260f)); // B
        Assert.True(b!.IsOn);
        Assert.False(a!.IsOn);
        Assert.False(a.Checkmark!.Enabled);
        f.Click(new Vector2(640f, 260f)); // B again: the last one on stays on
        Assert.True(b.IsOn);
        // The second click on B adds no entry, because its state did not change.
        Assert.Equal(new[] { "AFalse", "BTrue" }, changes); // the group switches the others off first
    }

    [Fact]
    public void A_trigger_is_recorded_and_plays_its_tween()
    {
        using var f = new UiFixture();
        AnimationTrigger? anim = null;
        f.Build(canvas =>
        {
            anim = f.Ui.Panel(canvas).AddComponent<AnimationTrigger>();
            anim.AddTween("play", UiTween.Pop(1.5f, duration: 0.2f));
        });
        anim!.SetTrigger("play");
        // No tween was added under this name, yet it must be recorded as the last trigger and
        // leave the running "play" tween alone.
        anim.SetTrigger("other");
        f.Host.StepSeconds(0.1f);
        // Halfway through the 0.2 seconds the scale is close to its peak of 1.5; after 0.3 seconds
        // in all it must be back at 1.
        Assert.True(anim.Transform.LocalScale.X > 1.4f);
        f.Host.StepSeconds(0.2f);
        Assert.Equal(1f, anim.Transform.LocalScale.X, 4);
        Assert.Equal(1, anim.TriggerCount("play"));
        Assert.Equal("other", anim.LastTrigger);
    }
}
