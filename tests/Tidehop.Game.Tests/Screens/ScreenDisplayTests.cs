/*
 * Checks the life of one screen: fading in, becoming active, pausing time, fading out and becoming
 * inactive. ScreenRig builds the screens with a speed of 4, so at the 60 frames per second used
 * here a full fade takes 15 frames, and the step counts are chosen around that number. The fade
 * runs on the world's scaled time, which ties a screen's own movement to the time scale that
 * pausing screens change.
 */
using Tidehop.Engine.UI;
using Tidehop.Game.Flow;
namespace Tidehop.Game.Tests.Screens;

public sealed class ScreenDisplayTests
{
    /// <summary>
    /// The single step lets the manager register the screens and lets them take their first state.
    /// The caller owns the returned host and has to dispose it.
    /// </summary>
    private static GameTestHost Rig(float alpha = 0f, bool pause = false)
    {
        var host = new GameTestHost();
        host.Host.LoadScene("ui", scene => ScreenRig.BuildRoot(scene, ("Panel", alpha, pause), ("Other", 0f, false)));
        host.Host.Step();
        return host;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShowFadesInThenActivatesAndHideFadesOutThenDeactivates(bool pause)
    {
        using var host = Rig(pause: pause);
        var screen = host.Screen("Panel");
        Assert.False(screen.Content().ActiveSelf);
        Assert.False(screen.cGroup!.Interactable);

        screen.Show();
        host.Host.Step(7); // 7 frames at speed 4: alpha 0.47, still fading in
        Assert.InRange(screen.cGroup.Alpha, 0.4f, 0.5f);
        Assert.False(screen.Content().ActiveSelf);
        Assert.False(screen.isVisible);

        // 17 frames in all, past the 15 a fade needs. Activation, and with it the pause, waits for
        // alpha 1; nothing is switched on halfway.
        host.Host.Step(10);
        Assert.Equal(1f, screen.cGroup.Alpha);
        Assert.True(screen.isVisible);
        Assert.True(screen.Content().ActiveSelf);
        Assert.True(screen.cGroup.Interactable && screen.cGroup.BlocksRaycasts);
        Assert.Equal(pause ? 0f : 1f, host.World.Clock.TimeScale);

        screen.Hide();
        Assert.Equal(1f, host.World.Clock.TimeScale); // a pausing screen lets time run as soon as it is hidden
        host.Host.Step(7);
        Assert.True(screen.Content().ActiveSelf); // still shown while fading out
        host.Host.Step(10);
        Assert.Equal(0f, screen.cGroup.Alpha);
        Assert.False(screen.isVisible);
        Assert.False(screen.Content().ActiveSelf);
        Assert.False(screen.cGroup.BlocksRaycasts);
    }

    [Fact]
    public void ActivationRunsItsStepsInOrder()
    {
        using var host = Rig(pause: true);
        var screen = host.Screen("Panel");
        var events = host.World.RequireService<EventSystem>();
        screen.selectOnActivation = screen.Content();
        var seen = new List<string>();
        // The state is turned into text inside the callback, since it has changed again by the
        // time the test compares it.
        screen.onActivation.Add(() => seen.Add(
            $"children {screen.Content().ActiveSelf}, interactable {screen.cGroup!.Interactable}, selected {events.CurrentSelected?.Name}, " +
            $"scale {host.World.Clock.TimeScale}, visible {screen.isVisible}"));
        screen.onDeactivation.Add(() => seen.Add(
            $"children {screen.Content().ActiveSelf}, interactable {screen.cGroup!.Interactable}, scale {host.World.Clock.TimeScale}, visible {screen.isVisible}"));

        screen.Show();
        host.Host.Step(20);
        screen.Hide();
        host.Host.Step(20);

        // The order this fixes: content, interaction, selection and time scale are settled before
        // the callbacks run, and isVisible changes after them. A callback therefore still sees the
        // old isVisible in both directions.
        Assert.Equal(new[]
        {
            "children True, interactable True, selected Content, scale 0, visible False",
            "children False, interactable False, scale 1, visible True",
        }, seen);
    }

    [Fact]
    public void PausedTimeFreezesEveryFade()
    {
        using var host = Rig(pause: true);
        var pausing = host.Screen("Panel");
        var other = host.Screen("Other");
        pausing.Show();
        host.Host.Step(20);
        Assert.Equal(0f, host.World.Clock.TimeScale);

        other.Show();
        // With the time scale at 0 no amount of frames moves the other fade. Hiding the pausing
        // screen restores the scale at once, otherwise its own fade-out could not run either.
        host.Host.Step(60);
        Assert.Equal(0f, other.cGroup!.Alpha);

        pausing.Hide();
        host.Host.Step(20);
        Assert.Equal(1f, other.cGroup.Alpha);
        Assert.True(other.isVisible);
    }

    [Theory]
    [InlineData(0f, false, 1)]
    [InlineData(1f, true, 0)]
    public void StartAlphaDecidesTheFirstState(float alpha, bool visibleAfterFirstFrame, int deactivations)
    {
        using var host = new GameTestHost();
        int off = 0, on = 0;
        host.Host.LoadScene("ui", scene =>
        {
            // The callbacks are added while the scene is being built, before the first frame, so
            // the activation or deactivation that sets the first state is counted.
            var root = ScreenRig.BuildRoot(scene);
            var screen = ScreenRig.AddScreen(root, "Panel", alpha, pause: true);
            screen.onDeactivation.Add(() => off++);
            screen.onActivation.Add(() => on++);
        });
        // 0.5 is neither of the two possible outcomes, so the final check shows that the screen
        // really set the scale: 0 when it starts visible, 1 when it starts hidden.
        host.World.Clock.TimeScale = 0.5f;
        host.Host.Step();
        var panel = host.Screen("Panel");
        Assert.Equal(visibleAfterFirstFrame, panel.isVisible);
        Assert.Equal(visibleAfterFirstFrame, panel.Content().ActiveSelf);
        Assert.Equal(deactivations, off);
        Assert.Equal(visibleAfterFirstFrame ? 1 : 0, on);
        Assert.Equal(visibleAfterFirstFrame ? 0f : 1f, host.World.Clock.TimeScale);
    }

    [Fact]
    public void ReversingAFadeRunsNoActivationOrDeactivation()
    {
        using var host = Rig(alpha: 1f);
        var screen = host.Screen("Panel");
        // The callbacks are added after Rig's first frame, so the activation at start is not
        // counted.
        int calls = 0;
        screen.onActivation.Add(() => calls++);
        screen.onDeactivation.Add(() => calls++);

        screen.Hide();
        // Five frames take alpha from 1 to about 0.67. The fade turns back before reaching 0, and
        // coming back to 1 from there does not count as a new activation.
        host.Host.Step(5);
        screen.Show();
        host.Host.Step(20);
        Assert.Equal(1f, screen.cGroup!.Alpha);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void ZeroSpeedNeverMoves()
    {
        using var host = Rig();
        var screen = host.Screen("Panel");
        // The speed scales the change per frame, so at 0 the screen stays at its alpha even though
        // its target is 1.
        screen.changeSpeed = 0f;
        screen.Show();
        host.Host.Step(120);
        Assert.Equal(0f, screen.cGroup!.Alpha);
        Assert.False(screen.isVisible);
    }
}
