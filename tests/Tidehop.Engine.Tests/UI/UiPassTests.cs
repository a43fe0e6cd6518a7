using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;

namespace Tidehop.Engine.Tests.UI;

/// <summary>The per-frame UI pass: its rectangles match the rectangles' own, and a pass reused at frame start sees changes.</summary>
public class UiPassTests
{
    /// <summary>
    /// The first two sizes share the 16:9 shape and differ by a factor of 1.5, while 1000 x 900
    /// also changes the aspect ratio.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 900)]
    public void The_pass_places_every_graphic_exactly_where_its_rectangle_says(int width, int height)
    {
        using var f = new UiFixture();
        var graphics = new List<Graphic>();
        f.Host.LoadScene("ui", scene =>
        {
            var canvas = f.Ui.Canvas(scene.CreateObject("Canvas"));
            var panel = f.Ui.Panel(canvas, Anchor.BottomLeft, new Vector2(500f, 300f), new Vector2(40f, 30f));
            // An off-centre pivot with an uneven, mirrored scale keeps errors in the pivot or in
            // the sign of the scale from cancelling out by symmetry.
            panel.RectTransform.Pivot = new Vector2(0.2f, 0.7f);
            panel.Transform.LocalScale = new Vector3(1.5f, -0.75f, 1f);
            graphics.Add(panel);
            // A plain object without a rectangle between two rectangles: the inner one is placed in the panel.
            var plain = new SceneObject("Plain", panel.SceneObject);
            var inner = f.Ui.Image(plain, null, Anchor.TopRight, new Vector2(80f, 60f), new Vector2(-10f, -5f));
            // The two anchors now differ, so the parent's size enters the result too: in the 500 x
            // 300 panel they span 0.65 x 500 = 325 by 0.5 x 300 = 150.
            inner.RectTransform.SetAnchors(new Vector2(0.25f, 0.5f), new Vector2(0.9f, 1f));
            graphics.Add(inner);
            graphics.Add(f.Ui.Label(inner, "deep", anchor: Anchor.Stretch));
            // A canvas nested in another is laid out as a plain rectangle of its parent.
            var nested = f.Ui.Canvas(new SceneObject("Nested", panel.SceneObject));
            graphics.Add(f.Ui.Image(nested, null, Anchor.Center, new Vector2(30f, 30f), new Vector2(7f, 3f)));

            // A canvas under a plain rectangle is placed inside that rectangle.
            var holder = scene.CreateObject("Holder").AddComponent<RectTransform>();
            holder.SizeDelta = new Vector2(400f, 200f);
            holder.AnchoredPosition = new Vector2(300f, 250f);
            var held = f.Ui.Canvas(new SceneObject("Held", holder.SceneObject));
            graphics.Add(f.Ui.Image(held, null, Anchor.BottomLeft, new Vector2(50f, 20f), new Vector2(5f, 5f)));
        });
        f.SetWindow(width, height);
        f.Host.Step();

        foreach (var g in graphics)
        {
            // Requires exactly one draw item for the graphic, so one that is missing or listed
            // twice fails here.
            var item = Assert.Single(f.System.DrawList, d => d.Graphic == g);
            g.RectTransform.GetScreenTransform(out _, out var scale);
            Assert.Equal(g.RectTransform.ScreenRect, item.ScreenRect);
            // The draw item keeps the size of the vertical scale without its sign; under the
            // mirrored panel scale.Y can be negative.
            Assert.Equal(MathF.Abs(scale.Y), item.Scale);
        }
    }

    public static TheoryData<string> Changes => new() { "move", "parent scale", "activate", "new button", "window", "group lets through", "canvas order" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_between_frames_reaches_the_next_pointer_test(string change)
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        Canvas? canvas = null, over = null;
        Button? button = null;
        UiGroup? cover = null;
        f.Host.LoadScene("ui", scene =>
        {
            canvas = f.Ui.Canvas(scene.CreateObject("Canvas"));
            var holder = f.Ui.Rect(canvas, "Holder");
            button = f.Ui.Button(holder, "B", () => clicks.Add("B"), Anchor.BottomLeft, new Vector2(100f, 50f), new Vector2(100f, 100f));
            // Starts inactive, so the passes before the change know no such button.
            if (change == "activate") button.SceneObject.SetActive(false);
            // The cover is created after the holder and stretched across the canvas, so its button
            // would take the click until the group stops blocking.
            if (change == "group lets through")
            {
                cover = f.Ui.Screen(canvas, "Cover");
                f.Ui.Button(cover, "C", () => clicks.Add("C"), Anchor.Stretch);
            }
            if (change == "canvas order")
            {
                over = f.Ui.Canvas(scene.CreateObject("Over"), sortingOrder: 1);
                f.Ui.Button(over, "O", () => clicks.Add("O"), Anchor.Stretch);
            }
        });
        // Lets passes run on the old state, which gives the next frame something stale to reuse
        // wrongly.
        f.Host.Step(2);

        // Each change alters what lies under the button's new centre (moves and scales take it off the old one).
        var old = button!.RectTransform.ScreenRect;
        switch (change)
        {
            case "move": button.RectTransform.AnchoredPosition = new Vector2(600f, 400f); break;
            case "parent scale": button.Transform.Parent!.LocalScale = new Vector3(0.5f, 0.5f, 1f); break;
            case "activate": button.SceneObject.SetActive(true); break;
            // The new button takes the old one's anchor and numbers and also records "B", so the
            // shared position and final assertion fit this case too.
            case "new button": button.SceneObject.SetActive(false); f.Ui.Button(canvas!, "N", () => clicks.Add("B"), Anchor.BottomLeft, new Vector2(100f, 50f), new Vector2(100f, 100f)); break;
            case "window": f.SetWindow(2560, 1440); break;
            case "group lets through": cover!.BlocksRaycasts = false; break;
            case "canvas order": over!.SortingOrder = -1; break;
        }
        // Read from the rectangle after the change; no frame is stepped before the click.
        var at = button.RectTransform.ScreenRect.Center;
        // If the new centre still lay in the old rectangle, a stale pass would also hit the button
        // and prove nothing.
        if (change is "move" or "parent scale" or "window") Assert.False(old.Contains(at));
        f.Click(at);

        Assert.Equal(new[] { "B" }, clicks);
    }

    [Fact]
    public void A_canvas_built_apart_and_then_placed_takes_the_next_click()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var canvas = f.Build(c => f.Ui.Button(c, "Old", () => clicks.Add("Old"), Anchor.Stretch));
        f.Host.Step();

        // Built with no world, so none of its settings counted; placing it in the scene must count.
        var apart = new SceneObject("Apart");
        f.Ui.Canvas(apart, sortingOrder: 1);
        f.Ui.Button(apart, "New", () => clicks.Add("New"), Anchor.Stretch);
        canvas.SceneObject.Scene!.Add(apart);
        f.Click(new Vector2(640f, 360f));

        Assert.Equal(new[] { "New" }, clicks);
    }

    [Fact]
    public void A_change_in_one_world_leaves_another_worlds_pass_standing()
    {
        using var a = new UiFixture();
        using var b = new UiFixture();
        var buttonA = a.Ui.Button(a.Build(_ => { }), "A");
        b.Ui.Button(b.Build(_ => { }), "B");
        a.Host.Step();
        b.Host.Step();
        long before = b.Host.World.UiVersion, beforeA = a.Host.World.UiVersion;

        buttonA.RectTransform.AnchoredPosition = new Vector2(300f, 200f);
        buttonA.SceneObject.SetActive(false);
        a.Host.Step();

        Assert.Equal(before, b.Host.World.UiVersion);
        Assert.NotEqual(beforeA, a.Host.World.UiVersion);
    }
}
