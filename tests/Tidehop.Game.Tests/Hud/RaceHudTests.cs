/*
 * Checks the race HUD on a small hand-built scene instead of the game's real race scene. Rig
 * creates the HUD object, fills the proxy's label and life-image fields and runs one frame. The
 * tests that use it call the setters or ShowTutorial and read the outcome back from labels,
 * images, the tutorial's target alpha or the log. The coin-total test builds its own scene,
 * because UpdateCoins follows the player profile instead of being handed a number.
 */
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Flow;
using Tidehop.Game.Hud;
using Tidehop.Game.Profiles;
using Tidehop.Game.Tests.Screens;

namespace Tidehop.Game.Tests.Hud;

public sealed class RaceHudTests
{
    /// <summary>
    /// The proxy comes into being inside the scene callback, so it is captured in a local and
    /// returned with its host. The caller owns the host and must dispose it.
    /// </summary>
    private static (GameTestHost host, UIManagerProxy proxy) Rig(bool withDistance = true)
    {
        var host = new GameTestHost();
        UIManagerProxy? proxy = null;
        host.Host.LoadScene("race", scene =>
        {
            ScreenRig.BuildRoot(scene, ("Tutorial", 0f, false));
            var hud = scene.CreateObject("HUD");
            proxy = hud.AddComponent<UIManagerProxy>();
            Label L(string name) => new SceneObject(name, hud).AddComponent<Label>();
            // Left unset on request, so that the proxy meets a null label in its first frames.
            if (withDistance) proxy.distanceLabel = L("Distance");
            proxy.raceScore = L("RaceScore");
            proxy.bestScore = L("Best");
            proxy.coinsLabel = L("Coins");
            proxy.resultCoinsLabel = L("ResultCoins");
            for (int i = 0; i < 3; i++) proxy.lives.Add(new SceneObject("Heart " + i, hud).AddComponent<Image>());
        });
        host.Host.Step();
        return (host, proxy!);
    }

    /// <summary>
    /// Counts outside 0 to 3 act like the nearest end: -1 hides all three hearts and 7 shows all
    /// three without an index error.
    /// </summary>
    [Theory]
    [InlineData(3, "111")]
    [InlineData(2, "110")]
    [InlineData(0, "000")]
    [InlineData(-1, "000")]
    [InlineData(7, "111")]
    public void SetLivesShowsTheFirstImages(int lives, string expected)
    {
        var (host, proxy) = Rig();
        using var _ = host;
        // Starting from three lit hearts makes the second call hide some: for 2 the string goes
        // from 111 to 110.
        proxy.SetLives(3);
        proxy.SetLives(lives);
        var shown = string.Concat(proxy.lives.ConvertAll(i => i.SceneObject.ActiveSelf ? "1" : "0"));
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void SettersWriteNumbersWithAndWithoutUnits()
    {
        var (host, proxy) = Rig();
        using var _ = host;
        proxy.SetDistance(0);
        Assert.Equal("0 m", proxy.distanceLabel!.Text);
        Assert.Equal("0 m", proxy.raceScore!.Text);
        proxy.SetDistance(-12);
        Assert.Equal("-12 m", proxy.raceScore.Text);
        proxy.SetBestScore(1234);
        Assert.Equal("1234 m", proxy.bestScore!.Text);
        proxy.SetCoins(56);
        Assert.Equal("56", proxy.coinsLabel!.Text);
        proxy.SetRaceCoins(78);
        Assert.Equal("78", proxy.resultCoinsLabel!.Text);
        Assert.Equal(78, proxy.raceCoins);
    }

    [Fact]
    public void MissingDistanceLabelIsReportedOnce()
    {
        var (host, _) = Rig(withDistance: false);
        using var __ = host;
        // With the frame already run in Rig this makes four frames, so a report repeated per frame
        // would raise the count above one.
        host.Host.Step(3);
        Assert.Equal(1, host.LogCount("No Distance label"));
    }

    [Fact]
    public void TutorialShowsAndAsksToHideFiveSecondsLater()
    {
        var (host, proxy) = Rig();
        using var _ = host;
        var tutorial = host.Screen("Tutorial");
        proxy.ShowTutorial();
        Assert.Equal(1, host.LogCount("Showing tutorial"));
        Assert.Equal(1, host.LogCount("Showing Screen: Tutorial"));
        Assert.Equal(1f, tutorial.TargetAlpha);

        // The two steps bracket the five seconds: at 4.9 s the target alpha is still 1, at 5.1 s
        // it is 0. The screen stays visible until its fade ends, hence the further half second
        // before isVisible is checked.
        host.Host.StepSeconds(4.9f);
        Assert.True(tutorial.isVisible);
        Assert.Equal(1f, tutorial.TargetAlpha);
        host.Host.StepSeconds(0.2f);
        Assert.Equal(0f, tutorial.TargetAlpha);
        host.Host.StepSeconds(0.5f);
        Assert.False(tutorial.isVisible);
    }

    [Fact]
    public void TutorialStandsStillWhileTimeIsPaused()
    {
        var (host, proxy) = Rig();
        using var _ = host;
        var tutorial = host.Screen("Tutorial");
        proxy.ShowTutorial();
        host.World.Clock.TimeScale = 0f;
        // Ten seconds of frames at time scale 0 use up none of the delay, so the full five seconds
        // are still due afterwards.
        host.Host.StepSeconds(10f);
        Assert.Equal(1f, tutorial.TargetAlpha);
        host.World.Clock.TimeScale = 1f;
        host.Host.StepSeconds(5.1f);
        Assert.Equal(0f, tutorial.TargetAlpha);
    }

    [Fact]
    public void UpdateCoinsFollowsTheStoredTotal()
    {
        using var host = new GameTestHost();
        Label? label = null;
        host.Host.LoadScene("menu", scene =>
        {
            var obj = scene.CreateObject("Coins");
            label = obj.AddComponent<Label>();
            label.Text = "?";
            obj.AddComponent<UpdateCoins>();
        });
        var profile = PlayerProfile.Instance!;
        profile.AddCoins(40);
        host.Host.Step();
        Assert.Equal("?", label!.Text); // the first refresh comes in the second frame
        host.Host.Step();
        Assert.Equal("40", label.Text);

        profile.AddCoins(2);
        // The label is refreshed at intervals, not per frame: 0.05 s after the change it still
        // reads 40, and by 0.15 s it reads 42.
        host.Host.StepSeconds(0.05f);
        Assert.Equal("40", label.Text);
        host.Host.StepSeconds(0.1f);
        Assert.Equal("42", label.Text);
    }
}
