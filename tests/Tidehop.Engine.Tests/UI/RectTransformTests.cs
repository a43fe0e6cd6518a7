/*
 * Checks how anchors, pivot, position and size delta become a rectangle in window pixels, and how
 * the canvas scale behind that is worked out. The canvas divides the window by its scale to get
 * its own size, rectangles are laid out in those units from the lower-left corner, and the result
 * is multiplied by the scale again.
 */
using System.Numerics;
using Tidehop.Engine.UI;

namespace Tidehop.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The size is the span between the anchors plus sizeDelta: 1280 - 20 = 1260 for a stretched
    /// rectangle. Sixth row: 1920 / 1280 gives scale 1.5, so the canvas is 1280 x 720; the pivot at
    /// the top right lands on (1270, 710), the lower-left corner on (1170, 670), and times 1.5 that
    /// is (1755, 1005).
    /// </summary>
    [Theory]
    // window       anchorMin   anchorMax   pivot      position    sizeDelta     expected screen rect (x, y, w, h)
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 590f, 335f, 100f, 50f)]
    [InlineData(2560, 1440, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 1180f, 670f, 200f, 100f)]
    [InlineData(1280, 720, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 10f, 10f, 1260f, 700f)]
    [InlineData(640, 720, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 5f, 5f, 630f, 710f)]
    [InlineData(1280, 720, 1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 40f, 1170f, 670f, 100f, 40f)]
    [InlineData(1920, 1080, 1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 40f, 1755f, 1005f, 150f, 60f)]
    [InlineData(1920, 1080, 0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 20f, 0f, 80f, 0f, 30f, 1920f, 120f)]
    [InlineData(1280, 1440, 0f, 1f, 0f, 1f, 0f, 1f, 5f, -5f, 50f, 50f, 5f, 1385f, 50f, 50f)]
    public void Rectangles_follow_the_window_size(int width, int height, float aMinX, float aMinY, float aMaxX, float aMaxY,
        float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        using var f = new UiFixture();
        RectTransform? rect = null;
        f.Build(canvas =>
        {
            canvas.MatchWidthOrHeight = 0f; // scale with the width only: 1 canvas unit = width / 1280 pixels
            rect = f.Ui.Rect(canvas);
            rect.AnchorMin = new(aMinX, aMinY); rect.AnchorMax = new(aMaxX, aMaxY); rect.Pivot = new(pivotX, pivotY);
            rect.AnchoredPosition = new(posX, posY); rect.SizeDelta = new(sizeX, sizeY);
        });
        f.SetWindow(width, height);
        f.Host.Step();

        var r = rect!.ScreenRect;
        Assert.Equal(x, r.X, 3); Assert.Equal(y, r.Y, 3); Assert.Equal(w, r.Width, 3); Assert.Equal(h, r.Height, 3);
    }

    [Fact]
    public void The_scale_follows_every_setting_and_the_window_between_reads()
    {
        using var f = new UiFixture();
        var canvas = f.Build(_ => { });
        var seen = new List<float>();
        void Read(int width, int height)
        {
            f.SetWindow(width, height);
            seen.Add(canvas.ScaleFactor);
            seen.Add(canvas.ScaleFactor); // read twice: the kept scale must match a fresh one
        }
        Read(1280, 720);
        Read(2560, 720);
        // Each change below stays in force for the later reads, so their order matters. Only one
        // setting or the window changes between most reads, which shows whether a kept scale is
        // dropped in time.
        canvas.MatchWidthOrHeight = 0f;
        Read(2560, 720);
        canvas.ReferenceResolution = new Vector2(640f, 360f);
        Read(2560, 720);
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.ConstantScaleFactor = 3f;
        Read(2560, 720);
        canvas.ConstantScaleFactor = 1.5f;
        Read(2560, 720);
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        Read(1280, 1440);
        float root2 = MathF.Round(MathF.Sqrt(2f), 4);
        // Width and height ratios of 2 and 1 blend to sqrt(2); width alone gives 2, then 2560 /
        // 640 = 4. The constant scales ignore the window, and the last read is 1280 / 640 = 2 with
        // the reference size set earlier.
        Assert.Equal(new[] { 1f, 1f, root2, root2, 2f, 2f, 4f, 4f, 3f, 3f, 1.5f, 1.5f, 2f, 2f }, seen.Select(x => MathF.Round(x, 4)));
        Assert.Equal(new Vector2(640f, 720f), canvas.Size);
    }

    [Fact]
    public void Match_between_width_and_height_blends_the_scales_and_local_position_round_trips()
    {
        using var f = new UiFixture();
        RectTransform? parent = null, child = null;
        var canvas = f.Build(c =>
        {
            parent = f.Ui.Rect(c, "Parent", Anchor.BottomLeft, new Vector2(400f, 200f), new Vector2(100f, 100f));
            child = f.Ui.Rect(parent, "Child", Anchor.TopRight, new Vector2(50f, 50f));
        });
        f.SetWindow(2560, 720); // width says 2, height says 1: halfway in log space is sqrt(2)
        Assert.Equal(MathF.Sqrt(2f), canvas.ScaleFactor, 4);

        // The child's pivot (its top-right corner) sits on the parent's top-right corner, (400, 200) from the
        // parent's pivot (its lower-left corner).
        Assert.Equal(new Vector2(400f, 200f), child!.LocalPosition);
        child.LocalPosition = Vector2.Zero;
        // The anchored position counts from the anchor at the parent's top-right corner, so the
        // parent's pivot is (-400, -200) from there.
        Assert.Equal(new Vector2(-400f, -200f), child.AnchoredPosition);
        var r = child.ScreenRect; // top-right corner on the parent's pivot at (100, 100) canvas units
        // The child is 50 units wide and ends at 100, so it starts at 50 units, times the scale.
        Assert.Equal(50f * MathF.Sqrt(2f), r.X, 2);
        Assert.Equal(50f * MathF.Sqrt(2f), r.Y, 2);
        Assert.Equal(50f * MathF.Sqrt(2f), r.Width, 2);
    }
}
