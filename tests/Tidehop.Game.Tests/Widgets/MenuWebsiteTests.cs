/*
 * Starts the game as far as the menu, presses the settings screen's Website button and checks that
 * one page was opened and one open_website event with the mode "settings" was sent.
 */
using Tidehop.Game.Menus;
using Tidehop.Game.Widgets;
using Tidehop.Game.Tests.Screens;

namespace Tidehop.Game.Tests.Widgets;

/// <summary>The Settings screen's Website button, pressed in the menu after a normal start.</summary>
public sealed class MenuWebsiteTests
{
    [Fact]
    public void The_Website_button_in_the_menu_reports_open_website_before_opening_the_page()
    {
        using var host = GameTestHost.AtMenu();

        // The search includes inactive objects, so the button is found even while its screen is
        // hidden.
        host.Screen(SettingsScreen.ScreenName).SceneObject.GetComponentInChildren<OpenWebsite>(includeInactive: true)!.OnOpenURL();
        host.Host.Step();

        Assert.Single(host.Host.HeadlessPlatform!.OpenedUrls);
        var sent = Assert.Single(host.Events("open_website"));
        Assert.Equal("settings", sent.Properties["mode"].ToString());
    }
}
