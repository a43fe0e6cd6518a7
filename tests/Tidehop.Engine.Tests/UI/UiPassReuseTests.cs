using System.Numerics;
using Tidehop.Engine.Rendering;
using Tidehop.Engine.UI;

namespace Tidehop.Engine.Tests.UI;

/// <summary>
/// The end-of-frame pass is reused while nothing it reads changed, and hidden screens (transparent, letting the
/// pointer through) are left out of it: every change still reaches the next draw list, also one made while a
/// screen was hidden and seen only once it shows again.
/// </summary>
public class UiPassReuseTests
{
    public static TheoryData<string> Looks => new() { "colour", "group alpha", "hover", "press", "interactable", "group interactable", "selection", "control colours" };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_look_change_after_quiet_frames_reaches_the_next_draw_list(string change)
    {
        using var f = new UiFixture();
        UiGroup? group = null;
        Image? panel = null;
        Button? button = null, other = null;
        f.Build(c =>
        {
            group = f.Ui.Screen(c, "Screen");
            panel = f.Ui.Panel(group, Anchor.BottomLeft, new Vector2(100f, 100f), new Vector2(20f, 20f), color: new Color(0.2f, 0.4f, 0.6f));
            button = f.Ui.Button(group, "B", null, Anchor.BottomLeft, new Vector2(200f, 80f), new Vector2(400f, 300f));
            other = f.Ui.Button(group, "O", null, Anchor.BottomLeft, new Vector2(200f, 80f), new Vector2(800f, 300f));
        });
        f.MoveTo(new Vector2(5f, 700f)); // the mouse over nothing
        f.Host.Step(3);
        var buttonGraphic = button!.TargetGraphic ?? button.SceneObject.GetComponent<Graphic>()!;
        Color Drawn(Graphic g) => Assert.Single(f.System.DrawList, d => d.Graphic == g).Color;
        Color panelBefore = Drawn(panel!), buttonBefore = Drawn(buttonGraphic);

        switch (change)
        {
            case "colour": panel!.Color = new Color(1f, 0f, 0f); f.Host.Step(); break;
            case "group alpha": group!.Alpha = 0.5f; f.Host.Step(); break;
            case "hover": f.MoveTo(button.RectTransform.ScreenRect.Center); break;
            case "press": f.Press(button.RectTransform.ScreenRect.Center); break;
            case "interactable": button.Interactable = false; f.Host.Step(); break;
            case "group interactable": group!.Interactable = false; f.Host.Step(); break;
            case "selection": f.System.EventSystem.SetSelected(other!.SceneObject); f.Host.Step(); f.System.EventSystem.SetSelected(button.SceneObject); f.Host.Step(); break;
            case "control colours":
                var colours = button.Colors;
                button.Colors = colours with { Normal = new Color(0f, 1f, 0f), Selected = new Color(0f, 1f, 0f) };
                f.Host.Step();
                break;
        }

        bool panelChanges = change is "colour" or "group alpha";
        if (panelChanges) Assert.NotEqual(panelBefore, Drawn(panel!));
        else Assert.NotEqual(buttonBefore, Drawn(buttonGraphic));
        // What the reused pass shows is what a fresh pass builds.
        var reused = f.System.DrawList.Select(d => (d.Graphic, d.Color, d.ScreenRect)).ToList();
        var focus = f.System.Focus;
        f.System.Refresh(f.Host.World);
        Assert.Equal(f.System.DrawList.Select(d => (d.Graphic, d.Color, d.ScreenRect)).ToList(), reused);
        Assert.Equal(f.System.Focus, focus);
    }

    [Fact]
    public void A_hidden_screen_is_left_out_and_shows_its_changes_when_it_shows_again()
    {
        using var f = new UiFixture();
        UiGroup? hidden = null;
        Image? card = null;
        var clicks = new List<string>();
        f.Build(c =>
        {
            f.Ui.Button(c, "Under", () => clicks.Add("Under"), Anchor.Stretch);
            hidden = f.Ui.Screen(c, "Hidden", alpha: 0f);
            hidden.BlocksRaycasts = false;
            card = f.Ui.Panel(hidden, Anchor.BottomLeft, new Vector2(100f, 100f), new Vector2(10f, 10f));
            f.Ui.Button(hidden, "Inside", () => clicks.Add("Inside"), Anchor.Stretch);
        });
        f.Host.Step(2);
        Assert.DoesNotContain(f.System.DrawList, d => d.Graphic == card);
        f.Click(new Vector2(640f, 360f));
        Assert.Equal(new[] { "Under" }, clicks);

        // Changes behind the hidden screen (an animation running there) are not drawn, and not lost.
        card!.RectTransform.AnchoredPosition = new Vector2(300f, 200f);
        card.Color = new Color(1f, 0f, 0f);
        f.Host.Step(2);
        Assert.DoesNotContain(f.System.DrawList, d => d.Graphic == card);

        hidden!.Alpha = 1f;
        hidden.BlocksRaycasts = true;
        f.Host.Step();
        var item = Assert.Single(f.System.DrawList, d => d.Graphic == card);
        Assert.Equal(card.RectTransform.ScreenRect, item.ScreenRect);
        Assert.Equal(new Color(1f, 0f, 0f), item.Color);
        f.Click(new Vector2(640f, 360f));
        Assert.Equal(new[] { "Under", "Inside" }, clicks);
    }

    [Fact]
    public void A_group_that_ignores_the_groups_above_still_shows_inside_a_transparent_screen()
    {
        using var f = new UiFixture();
        Image? shown = null;
        f.Build(c =>
        {
            var hidden = f.Ui.Screen(c, "Hidden", alpha: 0f);
            hidden.BlocksRaycasts = false;
            var own = f.Ui.Screen(hidden, "Own");
            own.IgnoreParentGroups = true;
            shown = f.Ui.Panel(own, Anchor.Center, new Vector2(50f, 50f));
        });
        f.Host.Step(2);
        var item = Assert.Single(f.System.DrawList, d => d.Graphic == shown);
        Assert.True(item.Color.A > 0f);
    }
}
