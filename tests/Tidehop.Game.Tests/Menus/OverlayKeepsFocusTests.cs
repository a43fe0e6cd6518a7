using Tidehop.Engine.Input;
using Tidehop.Engine.UI;
using Tidehop.Game.Flow;
using Tidehop.Game.Menus;
using Tidehop.Game.Race;
using Tidehop.Game.Scenes;
using Tidehop.Game.Screens;
using Tidehop.Game.Tests.Screens;

namespace Tidehop.Game.Tests.Menus;

/// <summary>An overlay shown while the next scene loads keeps the keyboard when that scene starts.</summary>
public sealed class OverlayKeepsFocusTests
{
    [Fact]
    public void The_update_screen_shown_during_the_menu_load_keeps_the_selection_over_the_menus_Play()
    {
        using var host = GameTestHost.InScene(GameEntry.StartScene);
        host.Host.Step(3); // the start scene is up and the menu is on its way
        // The version check answers "update needed" before the menu has started.
        host.Host.Find<GameUIManager>()!.Show(ShowIfRightVersion.ScreenName);
        host.Host.StepSeconds(2f);
        Assert.Equal(MenuScene.Name, host.World.Scenes.GetSceneAt(0).Name);
        Assert.True(host.Screen(ShowIfRightVersion.ScreenName).isVisible);
        Assert.Equal("UpdateButton", host.World.RequireService<EventSystem>().CurrentSelected?.Name);
    }

    [Fact]
    public void Back_from_the_results_the_menu_starts_on_Play_once_the_results_have_faded()
    {
        using var host = GameTestHost.InScene(RaceScene.Name);
        host.Host.StepSeconds(2f);
        host.Host.Find<FinalizeLevel>()!.ExitLevel();
        host.Host.StepSeconds(1f);
        Assert.True(host.Screen(ResultsScreen.ScreenName).isVisible);

        host.Host.Input.TapKey(Key.Escape); // the results go back to the menu while they fade out
        host.Host.StepSeconds(2f);
        Assert.Equal(MenuScene.Name, host.World.Scenes.GetSceneAt(0).Name);
        Assert.Equal("PlayButton", host.World.RequireService<EventSystem>().CurrentSelected?.Name);
    }
}
