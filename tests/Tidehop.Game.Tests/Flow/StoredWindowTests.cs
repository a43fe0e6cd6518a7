/*
 * Runs the game twice to see the window's size and mode carried from one run to the next through
 * the settings store, then starts it with unusable stored sizes. The second run is fed the keys
 * copied out of the first, before its first scene opens.
 */
using Tidehop.Game.Flow;
using Tidehop.Game.Scenes;
namespace Tidehop.Game.Tests.Flow;

/// <summary>The window's size and mode come back at the next start, as the volumes do.</summary>
public sealed class StoredWindowTests
{
    [Fact]
    public void A_chosen_size_and_full_screen_are_stored_once_settled_and_brought_back_at_the_next_start()
    {
        var store = new Dictionary<string, string>();
        using (var first = GameTestHost.AtMenu())
        {
            var platform = first.Host.HeadlessPlatform!;
            Assert.False(first.Settings.HasKey(StoredWindow.WidthKey)); // nothing changed, nothing stored
            first.World.App.SetResolution(1600, 900, false);
            first.Host.StepSeconds(1f);
            // Full screen reports 1920 x 1080, yet the stored size must stay 1600 x 900, so that
            // leaving full screen later returns to the window the player chose.
            platform.IsFullScreen = true; // F11
            platform.ScreenWidth = 1920;
            platform.ScreenHeight = 1080;
            first.Host.StepSeconds(1f);
            foreach (var key in new[] { StoredWindow.WidthKey, StoredWindow.HeightKey, StoredWindow.FullScreenKey })
                store[key] = first.Settings.GetString(key);
        }
        Assert.Equal(new[] { "1600", "900", "1" }, new[] { store[StoredWindow.WidthKey], store[StoredWindow.HeightKey], store[StoredWindow.FullScreenKey] });

        using var next = GameTestHost.InScene(BootScene.Name, prepareStore: s => { foreach (var (k, v) in store) s.SetString(k, v); });
        next.Host.StepSeconds(0.5f);
        var changes = next.Host.HeadlessPlatform!.ResolutionChanges;
        // The window size is applied first, as a windowed change, and the mode follows through the
        // platform's flag; hence one recorded change with false although full screen is on.
        Assert.Equal((1600, 900, false), Assert.Single(changes));
        Assert.True(next.Host.HeadlessPlatform.IsFullScreen);
        Assert.Equal(1, next.LogCount("Window from the last run: 1600x900, full screen"));
    }

    /// <summary>
    /// One bad half rejects the pair: 1600 with -5 leaves the width unused too.
    /// </summary>
    [Theory]
    [InlineData("99999", "900")]
    [InlineData("wide", "900")]
    [InlineData("1600", "-5")]
    [InlineData("HUGE", "900")] // a 1 MB value is cut in the line
    public void A_damaged_stored_size_is_reported_and_the_window_keeps_its_size(string width, string height)
    {
        // "HUGE" stands for a million nines. The log line shows 40 of them and the full length, so
        // damaged settings cannot flood the log.
        string shown = width == "HUGE" ? new string('9', 40) + "… (1000000 characters)" : width;
        if (width == "HUGE") width = new string('9', 1_000_000);
        using var host = GameTestHost.InScene(BootScene.Name, prepareStore: s =>
        {
            s.SetString(StoredWindow.WidthKey, width);
            s.SetString(StoredWindow.HeightKey, height);
        });
        host.Host.StepSeconds(0.5f);
        Assert.Empty(host.Host.HeadlessPlatform!.ResolutionChanges);
        Assert.Equal(1, host.LogCount($"Stored window size is not usable ({shown} x {height}); the window keeps its size"));
    }
}
