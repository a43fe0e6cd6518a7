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

    [Theory]
    [InlineData(1280, 697, 1280, 720, 1280, 697)]    // a title bar that did not fit took 23 rows: draw in what is left
    [InlineData(1100, 720, 1280, 720, 1100, 720)]
    [InlineData(1280, 720, 1280, 720, -1, -1)]       // as asked: nothing to mend
    [InlineData(1600, 900, 1280, 720, -1, -1)]       // bigger than drawn: the library hears of growth itself
    [InlineData(0, 0, 1280, 720, -1, -1)]            // minimised
    public void A_window_given_less_room_than_it_asked_for_is_drawn_in_the_room_it_got(int rw, int rh, int dw, int dh, int ew, int eh)
    {
        var mended = ClientArea.Mismatch((rw, rh), dw, dh);
        Assert.Equal(ew < 0 ? null : (ew, eh), mended);
        Assert.Null(ClientArea.Mismatch(null, dw, dh));
    }
}
