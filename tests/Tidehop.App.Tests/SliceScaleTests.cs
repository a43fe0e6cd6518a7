using Tidehop.Desktop.Drawing;

namespace Tidehop.App.Tests;

/// <summary>Sliced pictures on rectangles smaller than their borders shrink the borders evenly.</summary>
public sealed class SliceScaleTests
{
    [Theory]
    [InlineData(400f, 200f, 1f, 1f)]       // room enough: the canvas scale
    [InlineData(400f, 200f, 1.5f, 1.5f)]
    [InlineData(176f, 44f, 1f, 0.6875f)]   // a 44-pixel price pill under 32-pixel borders: 44 / 64
    [InlineData(176f, 44f, 0.5f, 0.5f)]    // a small canvas scale already fits
    [InlineData(40f, 300f, 1f, 0.625f)]    // too narrow: 40 / 64
    [InlineData(0f, 0f, 1f, 1f)]           // nothing to draw: left alone
    public void Borders_shrink_evenly_only_when_they_do_not_fit(float width, float height, float scale, float expected)
    {
        float s = UiDrawer.SliceScale(width, height, (32f, 32f, 32f, 32f), scale);
        Assert.Equal(expected, s, 4);
    }
}
