/*
 * Checks the in-game display options on a headless platform, which records each requested
 * resolution change as width, height and full screen. The first tests drive
 * ScreenResolutionMangaer alone through Rig, which wires it to one bare toggle; the later ones
 * open the real settings screen from the menu and press its buttons and keys. In both, the toggle
 * is on for a window and off for full screen, so it holds the opposite of the platform's
 * IsFullScreen. Rig has already stepped once when it returns, so the manager has met the platform
 * before a test acts.
 */
using Tidehop.Engine.Input;
using Tidehop.Engine.UI;
using Tidehop.Game.Flow;
using Tidehop.Game.Menus;
using Tidehop.Game.Screens;
namespace Tidehop.Game.Tests.Flow;

public sealed class DisplaySettingsTests
{
    /// <summary>
    /// Returns the three parts after one step. The caller owns the host and disposes it, which is
    /// why each test adds its own using line.
    /// </summary>
    private static (GameTestHost host, ScreenResolutionMangaer manager, Toggle toggle) Rig(bool fullScreen)
    {
        var host = new GameTestHost();
        // Set before the manager exists, so that its first step finds the mode it has to copy to
        // the toggle.
        host.Host.HeadlessPlatform!.IsFullScreen = fullScreen;
        var toggle = new Toggle();
        var manager = new ScreenResolutionMangaer { winToggle = toggle };
        toggle.OnValueChanged.Add(_ => manager.SetWindowed());
        host.Create("Windowed", new Tidehop.Engine.UI.RectTransform(), toggle);
        host.Create("Display", manager);
        host.Host.Step();
        return (host, manager, toggle);
    }

    [Theory]
    [InlineData(0, 800, 600)]
    [InlineData(1, 1366, 768)]
    [InlineData(2, 1440, 900)]
    [InlineData(3, 1280, 720)]
    [InlineData(4, 1920, 1080)]
    [InlineData(5, 1600, 900)]
    [InlineData(6, 2560, 1440)] // the display's native size, not the window's
    public void EachEntrySetsItsSize(int value, int width, int height)
    {
        var (host, manager, _) = Rig(fullScreen: true);
        using var _h = host;
        // The display size is given after the manager has started, so entry 6 must take it at the
        // call and not from a value kept since the start.
        host.Host.HeadlessPlatform!.DisplayWidth = 2560;
        host.Host.HeadlessPlatform.DisplayHeight = 1440;
        manager.SetResolution(value);
        Assert.Equal((width, height, true), Assert.Single(host.Host.HeadlessPlatform.ResolutionChanges));
    }

    /// <summary>
    /// Values just outside 0 to 6, and the lowest int, are ignored without an exception or a
    /// recorded change.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void OtherNumbersChangeNothing(int value)
    {
        var (host, manager, _) = Rig(fullScreen: false);
        using var _h = host;
        manager.SetResolution(value);
        Assert.Empty(host.Host.HeadlessPlatform!.ResolutionChanges);
    }

    [Fact]
    public void TheToggleMirrorsFullScreenAndDecidesTheNextChange()
    {
        var (host, manager, toggle) = Rig(fullScreen: true);
        using var _h = host;
        Assert.False(toggle.IsOn);
        // With full screen on, windowed reads true while the toggle is off; the two are opposites
        // here, whatever the name suggests.
        Assert.True(manager.windowed);

        toggle.IsOn = true; // windowed from now on, applied with the next change
        Assert.Empty(host.Host.HeadlessPlatform!.ResolutionChanges);
        manager.SetResolution((int)ValidScreensResolution.W1280H720);
        Assert.Equal((1280, 720, false), Assert.Single(host.Host.HeadlessPlatform.ResolutionChanges));

        // Writing the platform's flag does not reach the toggle by itself in this rig;
        // SyncFromScreen carries it over.
        host.Host.HeadlessPlatform.IsFullScreen = true; // F11 elsewhere
        manager.SyncFromScreen();
        Assert.False(toggle.IsOn);
        Assert.True(manager.windowed);
    }

    [Fact]
    public void TheSettingsScreenListsTheSevenSizesAndAppliesThemWithTheToggle()
    {
        using var host = GameTestHost.AtMenu();
        var manager = host.Host.Find<GameUIManager>()!;
        manager.Show(SettingsScreen.ScreenName);
        host.Host.StepSeconds(0.5f);

        // The number in the name is the value SetResolution takes, not the place on screen: 1280 ×
        // 720 is number 3 here but stands second in the sorted list below.
        var labels = Enumerable.Range(0, 7).Select(i => host.World.FindObject("Resolution " + i)!.GetComponentInChildren<Label>()!.Text).ToArray();
        Assert.Equal(new[] { "800 \u00d7 600", "1366 \u00d7 768", "1440 \u00d7 900", "1280 \u00d7 720", "1920 \u00d7 1080", "1600 \u00d7 900", "Native" }, labels);
        // Top to bottom the player reads them from small to large, the display's own size last.
        var shown = Enumerable.Range(0, 7).Select(i => host.World.FindObject("Resolution " + i)!)
            .OrderByDescending(o => o.GetComponent<RectTransform>()!.ScreenRect.Center.Y)
            .Select(o => o.GetComponentInChildren<Label>()!.Text).ToArray();
        Assert.Equal(new[] { "800 \u00d7 600", "1280 \u00d7 720", "1366 \u00d7 768", "1440 \u00d7 900", "1600 \u00d7 900", "1920 \u00d7 1080", "Native" }, shown);
        var toggle = host.World.FindObject("WindowedToggle")!.GetComponent<Toggle>()!;
        Assert.True(toggle.IsOn);

        host.World.FindObject("Resolution 0")!.GetComponent<Button>()!.Press();
        var platform = host.Host.HeadlessPlatform!;
        Assert.Equal((800, 600, false), platform.ResolutionChanges[^1]);
        // On the real screen the toggle applies its change at once, while in the rig it waits for
        // the next SetResolution.
        toggle.IsOn = false; // full screen, at the size chosen last
        Assert.Equal((800, 600, true), platform.ResolutionChanges[^1]);

        platform.IsFullScreen = false; // F11 while the screen is open: the toggle follows
        host.Host.Step(2);
        Assert.True(toggle.IsOn);
        // One change came from the button and one from the toggle. A third would mean that
        // following the platform had itself asked for a new resolution.
        Assert.Equal(2, platform.ResolutionChanges.Count);
    }
    [Fact]
    public void The_resolution_list_never_scrolls_past_its_first_or_last_entry()
    {
        using var host = GameTestHost.AtMenu();
        host.Host.Find<GameUIManager>()!.Show(SettingsScreen.ScreenName);
        host.Host.StepSeconds(0.5f);
        var view = host.World.FindObject("Resolutions")!.GetComponent<ScrollRect>()!.ViewRect;
        var entries = Enumerable.Range(0, 7).Select(i => host.World.FindObject("Resolution " + i)!.GetComponent<RectTransform>()!).ToArray();

        // Selecting each entry from the top of the list to its foot and back: the list glides, and stops at its ends.
        foreach (var key in new[] { "Down", "Down", "Right", "Up", "Up", "Up", "Up", "Up", "Down", "Down", "Down", "Down", "Down", "Down", "Down", "Down" })
        {
            host.Host.Input.TapKey(key == "Down" ? Key.DownArrow : key == "Up" ? Key.UpArrow : Key.RightArrow);
            host.Host.StepSeconds(0.6f);
            // Y grows upwards, and the entries are indexed by value rather than by place, so the
            // outer edges are found by comparing them all. With a view top of 500, a highest edge
            // of 488 still passes and 480 fails with a 20 px band.
            float top = entries.Max(e => e.ScreenRect.YMax), bottom = entries.Min(e => e.ScreenRect.Y);
            var v = view.ScreenRect;
            Assert.True(top >= v.YMax - 12f, $"after {key}: an empty band of {v.YMax - top:0} px above the first entry");
            Assert.True(bottom <= v.Y + 12f, $"after {key}: an empty band of {bottom - v.Y:0} px below the last entry");
        }
    }
}
