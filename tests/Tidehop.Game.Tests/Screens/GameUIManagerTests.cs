/*
 * Checks how the screen manager registers screens, shows and hides them by name, and lives on
 * between scenes. Each test builds a small UI root with ScreenRig and steps one or more frames,
 * because registration happens in the manager's start and not when the root is built. Results are
 * read from the manager's screens, from a screen's target alpha and from the log. Two helper
 * components that show a screen for a time or after a delay are tested on the same root.
 */
using Tidehop.Engine.Scenes;
using Tidehop.Game.Flow;
using Tidehop.Game.Screens;
namespace Tidehop.Game.Tests.Screens;

public sealed class GameUIManagerTests
{
    [Fact]
    public void RegistersEveryScreenOnceAndSurvivesSceneChanges()
    {
        using var host = new GameTestHost();
        host.Host.LoadScene("ui", scene => ScreenRig.BuildRoot(scene, ("Results", 0f, false), ("LoadingScreen", 1f, false)));
        host.Host.Step();
        var manager = host.Host.Find<GameUIManager>()!;
        Assert.True(manager.started);
        Assert.Equal(new[] { "Results", "LoadingScreen" }, manager.screens.Keys);
        Assert.True(host.Logs.Contains("Adding screen: Results"));
        Assert.Equal(60, host.World.Clock.TargetFrameRate);

        // This load replaces the scene that held the root, so finding the same manager with its
        // screens shows that the root outlives its scene.
        host.Host.LoadScene("next", scene => scene.CreateObject("Marker"));
        host.Host.Step();
        Assert.Same(manager, host.Host.Find<GameUIManager>());
        Assert.NotNull(manager.GetScreen("Results"));
    }

    [Fact]
    public void ShowLogsTheNameAndReportsUnknownScreens()
    {
        using var host = new GameTestHost();
        host.Host.LoadScene("ui", scene => ScreenRig.BuildRoot(scene, ("Results", 0f, false)));
        host.Host.Step();
        var manager = host.Host.Find<GameUIManager>()!;

        manager.Show("Results");
        manager.Show("Nowhere");
        manager.Hide("Nowhere");

        Assert.Equal(1f, manager.GetScreen("Results")!.TargetAlpha);
        Assert.Equal(1, host.LogCount("Showing Screen: Results"));
        // Show logs the name before it looks the screen up, so an unknown name appears here too.
        // Of the two calls with that name, one reports it as missing.
        Assert.Equal(1, host.LogCount("Showing Screen: Nowhere"));
        Assert.Equal(1, host.LogCount("Screen doesn't exists: Nowhere"));
        Assert.Equal(0, host.LogCount("Screen doesn't exists: Results"));
        Assert.Null(manager.GetScreen("Nowhere"));
        // Names are matched with their case.
        Assert.Null(manager.GetScreen("results"));
    }

    [Fact]
    public void ALaterManagerRemovesItselfAtOnce()
    {
        using var host = new GameTestHost();
        host.Host.LoadScene("ui", scene => ScreenRig.BuildRoot(scene, ("Results", 0f, false)));
        host.Host.Step();
        var first = host.Host.Find<GameUIManager>()!;

        host.World.Scenes.Register("again", scene => ScreenRig.BuildRoot(scene, ("Copy", 0f, false)));
        host.Host.LoadScene("again", LoadSceneMode.Additive);
        // Counted before any further frame runs, so the second manager must be gone as soon as its
        // scene has loaded. Its screen "Copy" must not end up in the first manager either.
        Assert.Equal(1, host.World.CountActive<GameUIManager>());
        host.Host.Step();
        Assert.Same(first, host.Host.Find<GameUIManager>());
        Assert.Equal(new[] { "Results" }, first.screens.Keys);
    }

    [Fact]
    public void DuplicateScreenNamesStopRegistration()
    {
        using var host = new GameTestHost();
        host.Host.LoadScene("ui", scene => ScreenRig.BuildRoot(scene, ("A", 0f, false), ("A", 0f, false), ("B", 0f, false)));
        host.Host.Step();
        var manager = host.Host.Find<GameUIManager>()!;
        // The second "A" ends the registration: "B", which comes after it, is not added, and
        // started stays false.
        Assert.False(manager.started);
        Assert.Equal(new[] { "A" }, manager.screens.Keys);
    }

    [Fact]
    public void ShowForTimeHidesAfterEachCallsOwnTime()
    {
        using var host = new GameTestHost();
        host.Host.LoadScene("ui", scene =>
        {
            var root = ScreenRig.BuildRoot(scene, ("Toast", 0f, false));
            root.AddComponent<ShowScreen>().screenName = "Toast";
        });
        host.Host.Step();
        var show = host.Host.Find<ShowScreen>()!;
        var toast = host.Screen("Toast");

        // Both routines start at the same moment and run side by side, one ending after 1 second
        // and the other after 3. The checks at 0.9 and 1.1 seconds lie on either side of the first
        // end. They read the target alpha, so the length of the fade does not matter.
        show.ShowForTime(1f);
        show.ShowForTime(3f);
        host.Host.StepSeconds(0.9f);
        Assert.Equal(1f, toast.TargetAlpha);
        host.Host.StepSeconds(0.2f);
        Assert.Equal(0f, toast.TargetAlpha); // the first routine hides it, although the second asked for longer
    }

    [Fact]
    public void StartScreenDisplayShowsOnceAfterItsDelay()
    {
        using var host = new GameTestHost();
        host.Host.LoadScene("ui", scene =>
        {
            var root = ScreenRig.BuildRoot(scene, ("Intro", 0f, false));
            var start = root.AddComponent<StartScreenDisplay>();
            start.showOnStart = true;
            start.screen = "Intro";
            start.timeToShow = 0.5f;
        });
        // 0.45 seconds is just short of the 0.5 second delay. The further second leaves ample time
        // for a repeated showing, which the count of one would catch.
        host.Host.StepSeconds(0.45f);
        Assert.Equal(0, host.LogCount("Showing Screen: Intro"));
        host.Host.StepSeconds(1f);
        Assert.Equal(1, host.LogCount("Showing Screen: Intro"));
    }
}
