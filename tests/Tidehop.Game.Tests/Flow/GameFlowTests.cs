/*
 * Plays through the real scenes from the start scene: boot to menu, menu to race or shop and back,
 * and the settings and results screens on top. Input goes through the buttons' Press or the
 * screens' own methods, then game time is stepped past the fades before the scene list, the log
 * and the events are read. Scene loads leave "Loaded : name" lines, which the tests count to tell
 * one load from two. The last test compares the registered scene names without running any scene.
 */
using Tidehop.Engine.UI;
using Tidehop.Game.Flow;
using Tidehop.Game.Menus;
using Tidehop.Game.Race;
using Tidehop.Game.Screens;
using Tidehop.Game.Tests.Screens;
namespace Tidehop.Game.Tests.Flow;

public sealed class GameFlowTests
{
    [Fact]
    public void BootMovesOnToTheMenuBehindTheLoadingScreen()
    {
        using var host = GameTestHost.InScene(GameEntry.StartScene);
        host.Host.Step();
        var manager = host.Host.Find<GameUIManager>()!;
        // The keys are sorted before comparing, so the order in which screens register does not
        // matter; a screen added or removed does.
        Assert.Equal(new[] { "ForceUpdateScreen", "LoadingScreen", "Money", "MoreSettings", "PressKey", "QuitConfirm", "Records", "Results", "Settings", "Tutorial" }, manager.screens.Keys.Order());
        Assert.True(host.Screen("LoadingScreen").isVisible);
        Assert.Single(host.Events("open_app"));

        host.Host.StepSeconds(1.5f);
        Assert.Equal(1, host.World.Scenes.SceneCount);
        Assert.Equal("Menu", host.World.Scenes.GetSceneAt(0).Name);
        Assert.True(host.Logs.Contains("Loaded : Menu"));
        var loading = host.Screen("LoadingScreen");
        Assert.False(loading.isVisible);
        Assert.Equal(0f, loading.cGroup!.Alpha);
        // The manager was found while booting and is still used after the menu replaced that
        // scene, so the UI root has to outlive the switch.
        foreach (var screen in manager.screens.Values) Assert.False(screen.isVisible);
        // Something must be selected once the loading screen is gone, or keys would have no button
        // to act on.
        Assert.Equal("PlayButton", host.World.RequireService<EventSystem>().CurrentSelected?.Name);
    }

    [Theory]
    [InlineData("PlayButton", "Race")]
    [InlineData("ShopButton", "Shop")]
    public void MenuButtonsLoadTheirScenes(string button, string scene)
    {
        using var host = GameTestHost.InScene(GameEntry.StartScene);
        host.Host.StepSeconds(1.5f);
        host.World.FindObject(button)!.GetComponent<Button>()!.Press();
        host.Host.StepSeconds(1.5f);
        Assert.Equal(scene, host.World.Scenes.GetSceneAt(0).Name);
        Assert.True(host.Logs.Contains("Loaded : " + scene));

        if (scene == "Race")
        {
            // The race is left through its exit control; the results screen leads back to the menu.
            host.Host.Find<FinalizeLevel>()!.ExitLevel();
            host.Host.StepSeconds(0.5f);
            host.Host.Find<ResultsScreen>()!.BackToMenu();
        }
        else host.World.FindObject("BackButton")!.GetComponent<Button>()!.Press();
        host.Host.StepSeconds(1.5f);
        Assert.Equal("Menu", host.World.Scenes.GetSceneAt(0).Name);
    }

    [Fact]
    public void SettingsOpensOverTheMenuAndCloses()
    {
        using var host = GameTestHost.InScene(GameEntry.StartScene);
        host.Host.StepSeconds(1.5f);
        host.World.FindObject("SettingsButton")!.GetComponent<Button>()!.Press();
        host.Host.StepSeconds(0.5f);
        var settings = host.Screen("Settings");
        Assert.True(settings.isVisible);
        // Opening the screen moves the selection off the menu behind it and onto the first
        // control.
        Assert.Equal("MusicSlider", host.World.RequireService<EventSystem>().CurrentSelected?.Name);
        settings.SceneObject.GetComponent<SettingsScreen>()!.closeButton!.Press();
        host.Host.StepSeconds(0.5f);
        Assert.False(settings.isVisible);
    }

    [Fact]
    public void ResultsButtonsHideTheScreenAndLoad()
    {
        using var host = GameTestHost.InScene(GameEntry.StartScene);
        host.Host.StepSeconds(1.5f);
        var manager = host.Host.Find<GameUIManager>()!;
        manager.Show("Results");
        host.Host.StepSeconds(0.5f);
        host.Host.Find<ResultsScreen>()!.BackToMenu();
        // Read before any further step: the results screen must start to hide in the call itself,
        // not when the menu arrives.
        Assert.Equal(0f, host.Screen("Results").TargetAlpha);
        host.Host.StepSeconds(1.5f);
        // Booting logged the first of the two loads. Reloading the menu must add a line but no
        // second LoadScene, which the next assertion counts.
        Assert.Equal(2, host.LogCount("Loaded : Menu"));
        Assert.Single(host.World.FindAll<LoadScene>());
    }

    [Fact]
    public void PlayPressedTwiceWithinTheFadeStartsOneRace()
    {
        using var host = GameTestHost.InScene(GameEntry.StartScene);
        host.Host.StepSeconds(1.5f);
        var play = host.World.FindObject("PlayButton")!.GetComponent<Button>()!;
        play.Press();
        // Short enough that the first request is still pending, so the second press meets a load
        // under way and must be dropped.
        host.Host.StepSeconds(0.2f);
        play.Press();
        host.Host.StepSeconds(2f);
        Assert.Equal("Race", host.World.Scenes.GetSceneAt(0).Name);
        Assert.Equal(1, host.LogCount("Loaded : Race"));
        Assert.Single(host.Events("race_start"));
    }

    [Fact]
    public void TheSceneNamesHostsOfferAreExactlyTheScenesRegistered()
    {
        using var host = new GameTestHost();
        GameEntry.Register(host.World);
        // Both sides are sorted, so a name missing from either list, or listed twice in one,
        // fails.
        Assert.Equal(GameEntry.SceneNames.Order(), host.World.Scenes.KnownScenes.Order());
        Assert.Contains(GameEntry.StartScene, GameEntry.SceneNames);
    }
}
