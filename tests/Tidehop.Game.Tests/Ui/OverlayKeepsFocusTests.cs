using Tidehop.Engine.UI;
using Tidehop.Game.Flow;
using Tidehop.Game.Scenes;
using Tidehop.Game.Ui;

namespace Tidehop.Game.Tests.Ui;

/// <summary>An overlay shown while the next scene loads keeps the keyboard when that scene starts.</summary>
public sealed class OverlayKeepsFocusTests
{
    [Fact]
    public void The_update_screen_shown_during_the_menu_load_keeps_the_selection_over_the_menus_Play()
    {
        using var host = new GameTestHost();
        GameEntry.Register(host.World);
        host.Host.LoadScene(GameEntry.StartScene);
        host.Host.Step(3); // the start scene is up and the menu is on its way
        // The version check answers "update needed" before the menu has started.
        host.Host.Find<GameUIManager>()!.Show(ShowIfRightVersion.ScreenName);
        host.Host.StepSeconds(2f);
        Assert.Equal(MenuScene.Name, host.World.Scenes.GetSceneAt(0).Name);
        Assert.True(host.Screen(ShowIfRightVersion.ScreenName).isVisible);
        Assert.Equal("UpdateButton", host.World.RequireService<EventSystem>().CurrentSelected?.Name);
    }
}
