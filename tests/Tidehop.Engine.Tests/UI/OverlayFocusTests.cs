using System.Numerics;
using Tidehop.Engine.Input;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Engine.Tests.UI;

/// <summary>
/// A menu in the game's layout (Play on top, Shop and Settings side by side, Quit below) with a dialog overlay
/// above it: a full-window dim holding OK and Cancel buttons, hidden until <see cref="Open"/>.
/// </summary>
internal sealed class MenuWithDialog : IDisposable
{
    public readonly UiFixture F = new();
    public readonly List<string> Clicks = new();
    public Button Play = null!, Shop = null!, Settings = null!, Quit = null!, Ok = null!, Cancel = null!;
    public UiGroup Dialog = null!;

    public MenuWithDialog(bool dialogHandlesBack = true)
    {
        F.Build(canvas =>
        {
            Button Make(UiParent parent, string name, float x, float y, float w, float h) =>
                F.Ui.Button(parent, name, () => Clicks.Add(name), Anchor.Center, new Vector2(w, h), new Vector2(x, y));
            Play = Make(canvas, "Play", 0f, -40f, 340f, 100f);
            Shop = Make(canvas, "Shop", -132f, -150f, 250f, 78f);
            Settings = Make(canvas, "Settings", 132f, -150f, 250f, 78f);
            Quit = Make(canvas, "Quit", 0f, -248f, 200f, 64f);
            F.System.EventSystem.FirstSelected = Play.SceneObject;
            var menuBack = canvas.SceneObject.AddComponent<BackHandler>();
            menuBack.OnBack.Add(() => Clicks.Add("menu back"));

            Dialog = F.Ui.Screen(canvas, "Dialog", alpha: 0f);
            Dialog.IsModal = true;
            Dialog.BlocksRaycasts = false; // as a hidden screen: it catches the pointer once fully shown
            Dialog.SceneObject.AddComponent<Image>(); // the dim: catches the pointer over the whole window
            Ok = Make(Dialog, "OK", -100f, 0f, 160f, 70f);
            Cancel = Make(Dialog, "Cancel", 100f, 0f, 160f, 70f);
            if (dialogHandlesBack)
            {
                var back = Dialog.SceneObject.AddComponent<BackHandler>();
                back.OnBack.Add(() => { Clicks.Add("dialog back"); Close(); });
            }
        });
    }

    public EventSystem Events => F.System.EventSystem;

    public void Open(float alpha = 1f)
    {
        Dialog.Alpha = alpha;
        Dialog.BlocksRaycasts = alpha >= 1f;
        F.Host.Step();
    }

    public void Close()
    {
        Dialog.Alpha = 0f;
        Dialog.BlocksRaycasts = false;
    }

    /// <summary>The window pixel at the centre of a control.</summary>
    public static Vector2 At(Button b) => b.RectTransform.ScreenRect.Center;

    public void Dispose() => F.Dispose();
}

public class OverlayFocusTests
{
    [Theory]
    [InlineData("Play", Key.DownArrow, "Shop")]     // the middle row, not Quit below it
    [InlineData("Shop", Key.RightArrow, "Settings")]
    [InlineData("Settings", Key.DownArrow, "Quit")]
    [InlineData("Quit", Key.UpArrow, "Shop")]
    [InlineData("Settings", Key.UpArrow, "Play")]
    [InlineData("Shop", Key.LeftArrow, "Shop")]       // nothing further left: stays
    public void Arrows_move_to_the_nearest_control_in_their_direction(string from, Key arrow, string expected)
    {
        using var m = new MenuWithDialog();
        var byName = new Dictionary<string, Button> { ["Play"] = m.Play, ["Shop"] = m.Shop, ["Settings"] = m.Settings, ["Quit"] = m.Quit };
        m.Events.SetSelected(byName[from].SceneObject);
        m.F.Tap(arrow);
        Assert.Equal("Button " + expected, m.Events.CurrentSelected?.Name);
    }

    [Fact]
    public void A_shown_overlay_keeps_arrows_submit_hover_and_clicks_away_from_what_lies_under_it()
    {
        using var m = new MenuWithDialog();
        m.Events.SetSelected(m.Quit.SceneObject);
        m.Open(alpha: 0.4f); // still fading in: it owns input already
        Assert.Same(m.Dialog.SceneObject, m.F.System.InputOwner);
        m.F.Tap(Key.Enter);  // the selection under the dialog is not pressed
        Assert.Empty(m.Clicks);

        m.Open();
        m.Events.SetSelected(m.Ok.SceneObject);
        for (int i = 0; i < 4; i++) m.F.Tap(Key.DownArrow);
        m.F.Tap(Key.RightArrow);
        Assert.Same(m.Cancel.SceneObject, m.Events.CurrentSelected);

        m.F.MoveTo(MenuWithDialog.At(m.Quit)); // Quit lies under the dim
        Assert.False(m.Quit.IsHovered);
        Assert.True(m.F.System.IsPointerOverUi);
        m.F.Click(MenuWithDialog.At(m.Quit));
        m.F.Tap(Key.Enter);
        Assert.Equal(new[] { "Cancel" }, m.Clicks);
    }

    [Fact]
    public void Back_goes_to_the_overlay_that_owns_input_and_the_selection_returns_to_the_control_used_before()
    {
        using var m = new MenuWithDialog();
        m.F.Click(MenuWithDialog.At(m.Settings)); // the mouse opened it
        m.Open();
        m.Events.SetSelected(m.Ok.SceneObject);
        m.F.Tap(Key.Escape);
        m.F.Host.Step();
        Assert.Equal(new[] { "Settings", "dialog back" }, m.Clicks);
        Assert.Null(m.F.System.InputOwner);
        Assert.Same(m.Settings.SceneObject, m.Events.CurrentSelected);

        m.F.Tap(Key.Escape); // no overlay: the screen's own handler
        Assert.Equal("menu back", m.Clicks[^1]);
    }

    [Fact]
    public void An_overlay_without_a_back_handler_swallows_back()
    {
        using var m = new MenuWithDialog(dialogHandlesBack: false);
        m.Open();
        m.F.Tap(Key.Escape);
        Assert.Empty(m.Clicks);
        Assert.Same(m.Dialog.SceneObject, m.F.System.InputOwner);
    }

    [Fact]
    public void Hover_and_keyboard_focus_never_light_two_controls()
    {
        using var m = new MenuWithDialog();
        Assert.True(m.Play.ShowsFocus); // keyboard focus is shown from the start
        Assert.NotNull(m.F.System.Focus);

        m.F.MoveTo(MenuWithDialog.At(m.Quit));
        Assert.True(m.Quit.IsHovered);
        Assert.False(m.Play.ShowsFocus);
        var light = m.F.System.Focus!.Value; // only the hovered control is lit now
        Assert.True(light.IsHover);
        Assert.Equal(m.Quit.RectTransform.ScreenRect, light.ScreenRect);
        Assert.Equal(SelectionState.Normal, m.Play.CurrentState);

        m.F.Tap(Key.DownArrow); // the first arrow after the mouse shows where the keyboard is
        Assert.Same(m.Play.SceneObject, m.Events.CurrentSelected);
        Assert.True(m.Play.ShowsFocus);
        Assert.False(m.Quit.IsHovered);
        m.F.Tap(Key.DownArrow);
        Assert.Same(m.Shop.SceneObject, m.Events.CurrentSelected);
        var ring = m.F.System.Focus!.Value;
        Assert.False(ring.IsHover);
        Assert.Equal(m.Shop.RectTransform.ScreenRect, ring.ScreenRect);

        m.F.Click(MenuWithDialog.At(m.Quit)); // after a click the keyboard goes on from the clicked control
        m.F.Tap(Key.UpArrow);
        m.F.Tap(Key.UpArrow);
        Assert.Same(m.Shop.SceneObject, m.Events.CurrentSelected);
    }

    [Fact]
    public void A_control_that_draws_its_own_focus_look_gets_no_ring_but_still_shows_focus()
    {
        using var m = new MenuWithDialog();
        m.Play.DrawsFocusRing = false;
        m.F.Host.Step();
        Assert.True(m.Play.ShowsFocus);
        Assert.Null(m.F.System.Focus);
        m.F.Tap(Key.DownArrow);
        Assert.NotNull(m.F.System.Focus); // the next control has its ring again
    }
}
