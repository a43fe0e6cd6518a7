/*
 * Drives menu, settings, race and results with key taps alone and follows where the focus lands,
 * which screens are visible and which scene is loaded. Each test starts its own host at the menu,
 * where Play has the focus, so a first Enter starts a race. Tap advances only a few frames; the
 * tests add StepSeconds where a screen or scene needs time to change. Races are ended through
 * FinalizeLevel rather than swum to the end.
 */
using Tidehop.Engine.Input;
using Tidehop.Engine.UI;
using Tidehop.Game.Menus;
using Tidehop.Game.Race;
using Tidehop.Game.Scenes;
using Tidehop.Game.Screens;
using Tidehop.Game.Tests.Screens;

namespace Tidehop.Game.Tests.Menus;

/// <summary>The game's real screens driven with the keyboard alone, as a player without a mouse would.</summary>
public sealed class KeyboardFlowTests
{
    /// <summary>
    /// Two frames pass after each tap, so repeated taps arrive as separate presses and not as one
    /// held key. That is too short for a screen to open or close, which is why callers wait longer
    /// after such keys.
    /// </summary>
    private static void Tap(GameTestHost host, Key key, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            host.Host.Input.TapKey(key);
            host.Host.Step(2);
        }
    }

    /// <summary>
    /// Null when nothing has the focus, so a NotEqual check on this value also passes with no
    /// selection at all.
    /// </summary>
    private static string? Selected(GameTestHost host) => host.World.RequireService<EventSystem>().CurrentSelected?.Name;

    [Fact]
    public void Escape_on_the_menu_asks_before_leaving_and_Escape_or_Stay_keeps_playing()
    {
        using var host = GameTestHost.AtMenu();
        var confirm = host.Screen(MenuQuit.ConfirmScreenName);
        Tap(host, Key.Escape);
        host.Host.StepSeconds(0.5f);
        Assert.True(confirm.isVisible);
        // The harmless answer has the focus first, so a hasty Enter does not quit.
        Assert.Equal("StayButton", Selected(host));
        Tap(host, Key.Escape); // back closes the question
        host.Host.StepSeconds(0.5f);
        Assert.False(confirm.isVisible);
        Assert.Equal("PlayButton", Selected(host));

        Tap(host, Key.Escape);
        host.Host.StepSeconds(0.5f);
        // Enter presses Stay only because reopening the question puts the focus on that button
        // again.
        Tap(host, Key.Enter); // Stay
        host.Host.StepSeconds(0.5f);
        Assert.False(confirm.isVisible);
        Assert.False(host.World.App.IsQuitRequested);

        Tap(host, Key.Escape);
        host.Host.StepSeconds(0.5f);
        // Leaving takes a deliberate move to the other button before Enter.
        Tap(host, Key.LeftArrow);
        Assert.Equal("ConfirmQuitButton", Selected(host));
        Tap(host, Key.Enter);
        Assert.True(host.World.App.IsQuitRequested);
    }

    [Fact]
    public void Settings_keep_the_keyboard_inside_and_Escape_closes_them_back_onto_the_Settings_button()
    {
        using var host = GameTestHost.AtMenu();
        Assert.Equal("PlayButton", Selected(host));
        Tap(host, Key.DownArrow);
        Assert.Equal("ShopButton", Selected(host)); // the middle row, not Quit
        Tap(host, Key.RightArrow);
        Assert.Equal("SettingsButton", Selected(host));
        Tap(host, Key.Enter);
        host.Host.StepSeconds(0.5f);
        var settings = host.Screen(SettingsScreen.ScreenName);
        Assert.True(settings.isVisible);

        // Six presses are meant to run past the last row, where a focus that could escape would
        // land on the menu behind.
        Tap(host, Key.DownArrow, 6); // to the bottom of the dialog: nothing behind it is reached
        var selected = host.World.RequireService<EventSystem>().CurrentSelected!;
        Assert.True(selected.Transform.IsChildOf(settings.Transform), selected.Name + " lies outside the settings");
        // Whatever control the walk ended on is activated, and it must neither quit the game nor
        // leave the menu scene.
        Tap(host, Key.Enter);
        host.Host.StepSeconds(0.5f);
        Assert.False(host.World.App.IsQuitRequested);
        Assert.Equal(MenuScene.Name, host.World.Scenes.GetSceneAt(0).Name);

        // The bottom control may be the dialog's own Done; otherwise Escape closes it (a page it opened first, then
        // the dialog). Either way focus comes back.
        for (int i = 0; i < 2 && settings.isVisible; i++)
        {
            // Runs at most twice and not at all if Enter already closed the dialog; a further
            // Escape on the bare menu would open the quit question.
            Tap(host, Key.Escape);
            host.Host.StepSeconds(0.5f);
        }
        Assert.False(settings.isVisible);
        Assert.Equal("SettingsButton", Selected(host));
        Tap(host, Key.Enter); // open again from the button focus came back to, and leave with Escape once more
        host.Host.StepSeconds(0.5f);
        Assert.True(settings.isVisible);
        Tap(host, Key.Escape);
        host.Host.StepSeconds(0.5f);
        Assert.False(settings.isVisible);
        Assert.Equal("SettingsButton", Selected(host));
        Assert.False(host.World.App.IsQuitRequested);
    }

    [Fact]
    public void In_the_race_Escape_pauses_and_resumes_and_on_the_results_it_goes_to_the_menu_without_reaching_the_HUD()
    {
        using var host = GameTestHost.AtMenu();
        Tap(host, Key.Enter); // Play
        host.Host.StepSeconds(1.5f);
        Assert.Equal(RaceScene.Name, host.World.Scenes.GetSceneAt(0).Name);
        // Lets the race run on for a moment before Escape is tried.
        host.Host.StepSeconds(1f);

        var pause = host.World.FindObject(RaceHud.PauseScreenName)!.GetComponent<UIScreenDisplay>()!;
        Tap(host, Key.Escape);
        host.Host.StepSeconds(0.3f);
        Assert.True(pause.isVisible);
        // Pausing stops the game clock, and resuming must bring it back to 1, or the race would
        // stay frozen without its pause screen.
        Assert.Equal(0f, host.World.Clock.TimeScale);
        Tap(host, Key.Escape);
        host.Host.StepSeconds(0.3f);
        Assert.False(pause.isVisible);
        Assert.Equal(1f, host.World.Clock.TimeScale);

        // Ends the race at once, which brings up the results.
        host.Host.Find<FinalizeLevel>()!.ExitLevel();
        host.Host.StepSeconds(0.5f);
        Assert.True(host.Screen(ResultsScreen.ScreenName).isVisible);
        // More presses than needed to reach the edge, aimed up and left to tempt the focus off the
        // results and onto the HUD.
        Tap(host, Key.UpArrow, 4);
        Tap(host, Key.LeftArrow, 2);
        Assert.NotEqual("PauseButton", Selected(host));
        // Needed beside the check above, which would also pass with no focus; this one demands
        // that a button of that name pattern is really selected.
        Assert.StartsWith("Button ", Selected(host));
        Assert.False(pause.isVisible);

        // On the results Escape leaves for the menu, where in the running race it paused.
        Tap(host, Key.Escape);
        host.Host.StepSeconds(1.5f);
        Assert.Equal(MenuScene.Name, host.World.Scenes.GetSceneAt(0).Name);
        Assert.False(host.Screen(ResultsScreen.ScreenName).isVisible);
    }

    [Fact]
    public void Steering_with_the_arrows_in_the_race_does_not_move_the_focus_onto_the_pause_button()
    {
        using var host = GameTestHost.AtMenu();
        Tap(host, Key.Enter); // Play
        host.Host.StepSeconds(2.5f);
        Assert.Equal(RaceScene.Name, host.World.Scenes.GetSceneAt(0).Name);

        // The arrows steer here, so they must not walk the focus as they do in the menus.
        Tap(host, Key.UpArrow, 3);
        Tap(host, Key.DownArrow, 3);
        Tap(host, Key.RightArrow);
        Assert.NotEqual("PauseButton", Selected(host));
        Tap(host, Key.Enter); // no button of the race under the keyboard: Enter does not pause
        host.Host.StepSeconds(0.3f);
        Assert.False(host.World.FindObject(RaceHud.PauseScreenName)!.GetComponent<UIScreenDisplay>()!.isVisible);
        Assert.Equal(1f, host.World.Clock.TimeScale);
    }

    [Fact]
    public void Leaving_the_race_before_the_tutorial_ends_does_not_leave_its_hint_over_the_menu()
    {
        using var host = GameTestHost.AtMenu();
        Tap(host, Key.Enter); // Play
        host.Host.StepSeconds(2f);
        Assert.Equal(RaceScene.Name, host.World.Scenes.GetSceneAt(0).Name);
        // The same screen object is checked across both races and the menu, so it has to outlive
        // the scene changes.
        var tutorial = host.Screen("Tutorial");
        Assert.True(tutorial.isVisible);

        host.Host.Find<FinalizeLevel>()!.ExitLevel(); // within the tutorial's five seconds
        host.Host.StepSeconds(0.5f);
        Tap(host, Key.Enter); // Race again: the new race's tutorial shows, the old race's does not hide it
        // Three seconds keep the new race's hint within its own five, so it must still be showing
        // here.
        host.Host.StepSeconds(3f);
        Assert.Equal(RaceScene.Name, host.World.Scenes.GetSceneAt(0).Name);
        Assert.True(tutorial.isVisible);

        host.Host.Find<FinalizeLevel>()!.ExitLevel();
        host.Host.StepSeconds(0.5f);
        Tap(host, Key.Escape); // from the results to the menu
        // Eight seconds outlast the hint's five, so the check covers the time after its normal end
        // as well as the change of scene.
        host.Host.StepSeconds(8f);
        Assert.Equal(MenuScene.Name, host.World.Scenes.GetSceneAt(0).Name);
        Assert.False(tutorial.isVisible);
    }
}
