/*
 * Follows LoadScene through its timeline: request, loading screen fading in, scene switch,
 * "Loaded" line, loading screen fading out. Rig gives each test a small UI root and two trivial
 * scenes, so the waits come from the loader and the fade rather than from scene content. Tests
 * step game time in small amounts and read the log, the open scenes and the loading screen's alpha
 * between the steps. The rest covers repeated requests, odd fade speeds, paused time, additive
 * loads and the two components that ask the loader for a scene.
 */
using Tidehop.Engine.Scenes;
using Tidehop.Game.Flow;
using Tidehop.Game.Screens;
using Tidehop.Game.Tests.Screens;
namespace Tidehop.Game.Tests.Flow;

public sealed class LoadSceneTests
{
    /// <summary>A UI root with a hidden loading screen (speed 4: a 0.25 s fade) and two plain scenes "A" and "B".</summary>
    private static (GameTestHost host, LoadScene loader, UIScreenDisplay loading) Rig()
    {
        var host = new GameTestHost();
        host.World.Scenes.Register("A", scene => scene.CreateObject("In A"));
        host.World.Scenes.Register("B", scene => scene.CreateObject("In B"));
        host.Host.LoadScene("start", scene => ScreenRig.BuildRoot(scene, ("LoadingScreen", 0f, false)));
        // The loader and the screen are looked up after one step, once the root's objects have had
        // a frame to start.
        host.Host.Step();
        return (host, host.Host.Find<LoadScene>()!, host.Screen("LoadingScreen"));
    }

    /// <summary>
    /// Names are joined in scene order, so "start,A" means that A was added and "A" alone that it
    /// replaced the start scene.
    /// </summary>
    private static string Loaded(GameTestHost host)
    {
        var names = new List<string>();
        for (int i = 0; i < host.World.Scenes.SceneCount; i++) names.Add(host.World.Scenes.GetSceneAt(i).Name);
        return string.Join(",", names);
    }

    /// <summary>
    /// No step follows StartRoutine, so the three log lines prove that the routine runs straight to
    /// the load without yielding a frame first.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ImmediateLoadShowsTheLoadingScreenInTheSameFrame(float delay)
    {
        var (host, loader, loading) = Rig();
        using var _ = host;
        loader.StartRoutine(loader.LoadScreenDelayed("A", delay));
        Assert.True(host.Logs.Contains("Fading Out to : A"));
        Assert.True(host.Logs.Contains("Showing Screen: LoadingScreen"));
        Assert.True(host.Logs.Contains("Loading : A"));
        Assert.Equal(1f, loading.TargetAlpha);
    }

    [Fact]
    public void ReplacingLoadWaitsForTheFadeThenHidesHalfASecondLater()
    {
        var (host, loader, loading) = Rig();
        using var _ = host;
        loader.LoadThisScene("A");
        Assert.True(host.Logs.Contains("Fading Out to : A"));

        // The load begins between 0.28 s and 0.33 s, after the 0.25 s fade is complete; beginning
        // earlier would let the player see the switch.
        host.Host.StepSeconds(0.28f);
        Assert.False(host.Logs.Contains("Loading : A"));
        host.Host.StepSeconds(0.05f);
        Assert.True(host.Logs.Contains("Loading : A"));
        Assert.Equal("start", Loaded(host));

        host.Host.StepSeconds(0.3f); // the 0.25 s fade-in is over and the switch has happened
        Assert.Equal("A", Loaded(host));
        // The switch alone does not end the load: the screen still covers A, and "Loaded : A" is
        // logged only with the hiding, within the next half second.
        Assert.True(loading.isVisible);
        Assert.False(host.Logs.Contains("Loaded : A"));

        host.Host.StepSeconds(0.5f);
        Assert.True(host.Logs.Contains("Loaded : A"));
        Assert.Equal(0f, loading.TargetAlpha);
        host.Host.StepSeconds(0.3f);
        Assert.False(loading.isVisible);
        Assert.NotNull(host.Host.Find<GameUIManager>()); // the root with the loader survived the switch
    }

    [Fact]
    public void ARepeatedRequestForALoadUnderWayDoesNothing()
    {
        var (host, loader, _) = Rig();
        using var _ = host;
        int loads = 0;
        // Registering "A" again replaces its builder with one that counts, so loads shows how
        // often the scene was really built.
        host.World.Scenes.Register("A", scene => { loads++; scene.CreateObject("In A"); });
        loader.LoadThisScene("A");
        host.Host.StepSeconds(0.1f);
        loader.LoadThisScene("A");      // a second press within the delay
        host.Host.StepSeconds(0.35f);
        loader.LoadThisScene1s("A");    // and one during the fade
        // Requests are told apart by scene name. The first for B is accepted although A is still
        // loading; only the second is refused.
        loader.LoadThisSceneAditive("B");
        loader.LoadThisSceneAditive("B");
        host.Host.StepSeconds(2f);

        Assert.Equal(1, loads);
        Assert.Equal(1, host.LogCount("Fading Out to : A"));
        Assert.Equal(1, host.LogCount("Loaded : A"));
        Assert.Equal(2, host.LogCount("Already loading : A"));
        Assert.Equal(1, host.LogCount("Already loading : B"));
        Assert.Equal("A,B", Loaded(host));

        // Once the load has ended the same scene can be loaded again.
        loader.LoadThisScene("A");
        host.Host.StepSeconds(1.5f);
        Assert.Equal(2, loads);
    }

    /// <summary>
    /// The fade lasts 1 / speed, so -4 would give -0.25 s and -0.001 would give -1000 s. Both must
    /// count as zero, which puts A in place by 0.35 s, when a load at speed 4 has barely begun.
    /// </summary>
    [Theory]
    [InlineData(-4f)]
    [InlineData(-0.001f)]
    public void ANegativeFadeSpeedIsNoWait(float speed)
    {
        var (host, loader, loading) = Rig();
        using var _ = host;
        loading.changeSpeed = speed;
        loader.LoadThisScene("A");
        host.Host.StepSeconds(0.35f);
        Assert.Equal("A", Loaded(host));
    }

    /// <summary>
    /// Waits run on scaled game time. Five seconds at scale 0 do not advance the load, and the
    /// request is kept and completes once time runs again.
    /// </summary>
    [Fact]
    public void LoadsStandStillWhileTimeIsPaused()
    {
        var (host, loader, _) = Rig();
        using var __ = host;
        host.World.Clock.TimeScale = 0f;
        loader.LoadThisScene("A");
        host.Host.StepSeconds(5f);
        Assert.False(host.Logs.Contains("Loading : A"));
        host.World.Clock.TimeScale = 1f;
        host.Host.StepSeconds(1.5f);
        Assert.Equal("A", Loaded(host));
    }

    [Fact]
    public void AdditiveLoadAddsOrReloadsAFreshCopy()
    {
        var (host, loader, loading) = Rig();
        using var _ = host;
        loader.LoadThisSceneAditive("A");
        host.Host.StepSeconds(0.5f);
        Assert.Equal("start,A", Loaded(host));
        var first = host.World.FindObject("In A");
        Assert.Equal(0f, loading.TargetAlpha);

        loader.LoadThisSceneAditive("A");
        host.Host.StepSeconds(0.5f);
        Assert.Equal("start,A", Loaded(host));
        // The scene list reads "start,A" before and after the reload, so only the object's
        // identity and the destroyed first one show that a new copy was built.
        var second = host.World.FindObject("In A");
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(first!.IsDestroyed);
    }

    [Fact]
    public void LoadFromManagerAndLoadingMainUseTheFirstLoader()
    {
        var (host, _, _) = Rig();
        using var __ = host;
        // The component's name field is the scene to load, here B.
        var button = host.Create("Play", new LoadFromManager { name = "B" });
        button.GetComponent<LoadFromManager>()!.OnLoadScene();
        host.Host.StepSeconds(1.2f);
        Assert.Equal("B", Loaded(host));

        // LoadingMain needs no call: it asks for its scene by itself once its own scene is open,
        // and must do so only once.
        host.World.Scenes.Register("Hop", scene => scene.CreateObject("Next").AddComponent<LoadingMain>().sceneName = "A");
        host.Host.LoadScene("Hop");
        host.Host.StepSeconds(1.2f);
        Assert.Equal("A", Loaded(host));
        Assert.Equal(1, host.LogCount("Loaded : A"));
    }
}
