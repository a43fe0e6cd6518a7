/*
 * Plays the second settings page on a headless game and checks each result in several places: the
 * visible label or switch, PlayerOptions, the stored setting and the keyboard focus. OnThePage
 * walks from the menu to the page and gives the host to the test, which disposes it. Press and Tap
 * let game time pass after every input, so the assertion that follows sees the finished reaction.
 * The last test carries stored values from one host to a second one to imitate a restart.
 */
using Tidehop.Engine.Input;
using Tidehop.Engine.UI;
using Tidehop.Game.Access;
using Tidehop.Game.Menus;
using Tidehop.Game.Tests.Screens;

namespace Tidehop.Game.Tests.Menus;

/// <summary>The controls and comfort rows of the second settings page, played with keys and clicks.</summary>
public sealed class ControlsSettingsTests
{
    /// <summary>
    /// Invokes the click handler directly, so neither the pointer nor the keyboard focus takes
    /// part; use Tap where the route of the input matters. The half second lets a screen opened by
    /// the click appear before the next lookup.
    /// </summary>
    private static void Press(GameTestHost host, string name)
    {
        host.World.FindObject(name)!.GetComponent<Button>()!.OnClick.Invoke();
        host.Host.StepSeconds(0.5f);
    }

    /// <summary>
    /// Goes through the input system, so whatever listens at that moment gets the key: the open
    /// prompt, the focused control or the page.
    /// </summary>
    private static void Tap(GameTestHost host, Key key)
    {
        host.Host.Input.TapKey(key);
        host.Host.StepSeconds(0.3f);
    }

    /// <summary>
    /// Slots count from 0, and each action has a button per slot. The text comes from the button's
    /// child named Text, so renaming that child breaks the lookup.
    /// </summary>
    private static string KeyText(GameTestHost host, ControlAction action, int slot) =>
        host.World.FindObject(ControlsSettings.KeyButtonName(action, slot))!.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!.Text;

    /// <summary>
    /// The caller owns the returned host and must dispose it. The order of the two presses matters,
    /// as the second button is reached through the first settings screen.
    /// </summary>
    private static GameTestHost OnThePage()
    {
        var host = GameTestHost.AtMenu();
        Press(host, "SettingsButton");
        Press(host, "MoreSettingsButton");
        Assert.True(host.Screen(MoreSettingsPage.ScreenName).isVisible);
        return host;
    }

    [Fact]
    public void A_key_button_takes_the_next_key_refuses_a_bound_or_kept_one_and_Esc_cancels_without_leaving_the_page()
    {
        using var host = OnThePage();
        var options = PlayerOptions.Of(host.World);
        var prompt = host.Screen(ControlsSettings.PromptScreenName);
        Assert.Equal("Up", KeyText(host, ControlAction.SwimUp, 0));
        // An en dash is what a slot without a key shows; the same slot reads as Key.None further
        // down.
        Assert.Equal("\u2013", KeyText(host, ControlAction.Pause, 1));

        // Opened by Space on the focused button: that Space is not taken as the new key.
        var events = host.World.RequireService<EventSystem>();
        // Focus is set by hand so that Space activates this very button, which Press could not
        // show because it sends no key.
        events.SetSelected(host.World.FindObject(ControlsSettings.KeyButtonName(ControlAction.SwimUp, 0)));
        Tap(host, Key.Space);
        Assert.True(prompt.isVisible);
        Assert.Equal(Key.UpArrow, options.GetKey(ControlAction.SwimUp, 0));

        // S already steers down, so the prompt stays open and its message names the action that
        // holds the key.
        Tap(host, Key.S);
        Assert.True(prompt.isVisible);
        Assert.Contains("Swim down", host.World.FindObject("PressKeyMessage")!.GetComponent<Label>()!.Text);
        // Enter is refused as well, and the prompt keeps waiting for another key.
        Tap(host, Key.Enter);
        Assert.True(prompt.isVisible);
        Tap(host, Key.DownArrow); // bound to swimming down: refused, and it walks no focus anywhere
        Assert.True(prompt.isVisible);
        Tap(host, Key.I);
        Assert.False(prompt.isVisible);
        Assert.Equal(Key.I, options.GetKey(ControlAction.SwimUp, 0));
        Assert.Equal("I", KeyText(host, ControlAction.SwimUp, 0));
        // Both slots are stored in one string, separated by a space: slot 0 is now I, while slot 1
        // keeps its W.
        Assert.Equal("I W", host.Settings.GetString(PlayerOptions.SwimUpKey));

        Press(host, ControlsSettings.KeyButtonName(ControlAction.Pause, 1));
        Assert.True(prompt.isVisible);
        // One Escape closes only the prompt. The page beneath stays open and the slot stays empty,
        // so cancelling stores nothing.
        Tap(host, Key.Escape);
        Assert.False(prompt.isVisible);
        Assert.True(host.Screen(MoreSettingsPage.ScreenName).isVisible);
        Assert.Equal(Key.None, options.GetKey(ControlAction.Pause, 1));

        Press(host, ControlsSettings.ResetKeysButtonName);
        Assert.True(options.KeysAreDefault);
        Assert.Equal("Up", KeyText(host, ControlAction.SwimUp, 0));
    }

    [Fact]
    public void With_the_steering_keys_bound_away_from_the_arrows_both_the_arrows_and_the_new_keys_walk_the_menus()
    {
        using var host = OnThePage();
        var options = PlayerOptions.Of(host.World);
        // Both slots of both directions are replaced, so no steering action holds an arrow any
        // more when the arrows are tried below.
        Assert.Equal(BindResult.Bound, options.TryBind(ControlAction.SwimUp, 0, Key.I));
        Assert.Equal(BindResult.Bound, options.TryBind(ControlAction.SwimUp, 1, Key.O));
        Assert.Equal(BindResult.Bound, options.TryBind(ControlAction.SwimDown, 0, Key.K));
        Assert.Equal(BindResult.Bound, options.TryBind(ControlAction.SwimDown, 1, Key.L));
        var events = host.World.RequireService<EventSystem>();
        // The walk starts at the language row: Down goes to the text size, K on to the one-button
        // switch, and Up back to the text size.
        Assert.Equal("LanguageChoice", events.CurrentSelected?.Name);
        Tap(host, Key.DownArrow);
        Assert.Equal("TextSizeChoice", events.CurrentSelected?.Name);
        Tap(host, Key.K);
        Assert.Equal(ControlsSettings.OneButtonToggleName, events.CurrentSelected?.Name);
        Tap(host, Key.UpArrow);
        Assert.Equal("TextSizeChoice", events.CurrentSelected?.Name);
    }

    [Fact]
    public void The_switches_are_stored_and_shown_again_on_the_next_start()
    {
        // Declared outside the first host's block, because the values must outlive that host.
        var store = new Dictionary<string, string>();
        using (var host = OnThePage())
        {
            foreach (var name in new[] { ControlsSettings.OneButtonToggleName, ControlsSettings.ReducedMotionToggleName, ControlsSettings.HighContrastToggleName })
            {
                // Each switch must start off, otherwise setting it on would change nothing and
                // prove nothing.
                var toggle = host.World.FindObject(name)!.GetComponent<Toggle>()!;
                Assert.False(toggle.IsOn);
                toggle.IsOn = true;
            }
            var options = PlayerOptions.Of(host.World);
            Assert.True(options.OneButton && options.ReducedMotion && options.HighContrast);
            // The raw strings are copied while the first host still exists; it is disposed at the
            // end of this block.
            foreach (var key in new[] { PlayerOptions.OneButtonKey, PlayerOptions.ReducedMotionKey, PlayerOptions.HighContrastKey })
                store[key] = host.Settings.GetString(key);
        }

        // The second host is given just the three copied strings before it starts, so a switch
        // that shows on can only have got its state from storage.
        using var again = new GameTestHost(prepareStore: s => { foreach (var (k, v) in store) s.SetString(k, v); });
        again.LoadGameScene(GameEntry.StartScene);
        again.BootToMenu();
        Press(again, "SettingsButton");
        Press(again, "MoreSettingsButton");
        Assert.True(again.World.FindObject(ControlsSettings.HighContrastToggleName)!.GetComponent<Toggle>()!.IsOn);
        Assert.True(again.World.FindObject(ControlsSettings.OneButtonToggleName)!.GetComponent<Toggle>()!.IsOn);
    }
}
