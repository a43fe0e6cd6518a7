using Tidehop.Desktop.Platform;

namespace Tidehop.App.Tests;

/// <summary>A windowed resolution bigger than the display is brought inside it at the same shape.</summary>
public sealed class FitWindowTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]   // fits: as asked
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)] // exactly the display: the player's choice stands
    [InlineData(1920, 1080, 1280, 720, 1152, 648)]   // too big: nine tenths of the display, 16:9 kept
    [InlineData(1440, 900, 1366, 768, 1105, 691)]    // too tall: the height decides
    [InlineData(800, 600, 0, 0, 800, 600)]           // display size unknown: left alone
    public void The_window_stays_inside_the_display(int w, int h, int dw, int dh, int ew, int eh)
    {
        Assert.Equal((ew, eh), RaylibAppPlatform.FitWindow(w, h, dw, dh));
    }
}
