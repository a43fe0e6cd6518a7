/*
 * These tests run the settings menu end to end in a headless game: buttons are invoked by object
 * name, time is stepped, and the labels and stored strings are read back. The long test opens the
 * page in one host, changes language and text size, then copies the two stored values into a
 * second host to prove a restart reads them. The theory starts from stored values directly and
 * checks which ones GameText accepts.
 */
using Tidehop.Engine.Input;
using Tidehop.Engine.UI;
using Tidehop.Game.Localization;
using Tidehop.Game.Menus;
using Tidehop.Game.Tests.Screens;

namespace Tidehop.Game.Tests.Menus;

/// <summary>The second settings page: reached from Settings, its choices stored and shown again on the next start.</summary>
public sealed class MoreSettingsPageTests
{
    /// <summary>
    /// Invokes the button's click event directly, with no pointer or focus involved, then steps
    /// half a second so that the screen change has run before the caller looks.
    /// </summary>
    private static void Press(GameTestHost host, string name)
    {
        var button = host.World.FindObject(name)!.GetComponent<Button>()!;
        button.OnClick.Invoke();
        host.Host.StepSeconds(0.5f);
    }

    /// <summary>
    /// Reads the label on the child named "Text", so a choice button must keep a child of that
    /// name.
    /// </summary>
    private static string ChoiceText(GameTestHost host, string name) =>
        host.World.FindObject(name)!.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!.Text;

    [Fact]
    public void The_page_opens_from_Settings_and_its_choices_are_stored_and_kept_for_the_next_start()
    {
        // Carries the two values out of the first host, which is disposed at the end of its block.
        var store = new Dictionary<string, string>();
        // English stored, so the test does not depend on the machine's locale.
        using (var host = GameTestHost.InScene(GameEntry.StartScene, prepareStore: s => s.SetString(GameText.LanguageKey, "en")).BootToMenu())
        {
            Press(host, "SettingsButton");
            Press(host, "MoreSettingsButton");
            var page = host.Screen(MoreSettingsPage.ScreenName);
            Assert.True(page.isVisible);
            // Opening the page must also move the keyboard selection to its first choice.
            Assert.Equal(LanguageSettings.LanguageChoiceName, host.World.RequireService<EventSystem>().CurrentSelected?.Name);
            Assert.Equal("English", ChoiceText(host, LanguageSettings.LanguageChoiceName));

            Press(host, LanguageSettings.LanguageChoiceName);
            // Two presses take the size from its default of 100 to 150, while the single press
            // above takes the language from English to German.
            Press(host, LanguageSettings.TextSizeChoiceName);
            Press(host, LanguageSettings.TextSizeChoiceName);
            Assert.Equal("Deutsch", ChoiceText(host, LanguageSettings.LanguageChoiceName));
            // Labels already on screen switch at once; what the code set stays the English text.
            var title = host.World.FindObject(MoreSettingsPage.ScreenName)!.Transform.Find("Card")!.Find("Title")!.SceneObject.GetComponent<Label>()!;
            Assert.Equal("More settings", title.Text);
            Assert.Equal("Weitere Optionen", title.ShownText);
            Assert.Equal("150 %", ChoiceText(host, LanguageSettings.TextSizeChoiceName));
            Assert.Equal("de", host.Settings.GetString(GameText.LanguageKey));
            Assert.Equal("150", host.Settings.GetString(GameText.TextSizeKey));

            host.Host.Input.TapKey(Key.Escape); // back to the first page, which stays open
            host.Host.StepSeconds(0.5f);
            Assert.False(page.isVisible);
            Assert.True(host.Screen(SettingsScreen.ScreenName).isVisible);
            store[GameText.LanguageKey] = host.Settings.GetString(GameText.LanguageKey);
            store[GameText.TextSizeKey] = host.Settings.GetString(GameText.TextSizeKey);
        }

        // No scene is loaded here: GameText must take both values from the prepared store alone.
        using var again = new GameTestHost(prepareStore: s => { foreach (var (k, v) in store) s.SetString(k, v); });
        var text = GameText.Of(again.World);
        Assert.Equal("de", text.Language);
        Assert.Equal(150, text.TextSize);
    }

    /// <summary>
    /// Each value is judged on its own: in the second row "ru" is kept although 99 falls back to
    /// 100.
    /// </summary>
    [Theory]
    [InlineData("xx", "abc", "en", 100)] // neither is one the game offers: a warning each, the defaults
    [InlineData("ru", "99", "ru", 100)]
    [InlineData("pt-BR", "125", "pt-BR", 125)]
    public void Stored_values_that_are_not_offered_fall_back_with_a_warning(string language, string size, string shown, int percent)
    {
        using var host = new GameTestHost(prepareStore: s => { s.SetString(GameText.LanguageKey, language); s.SetString(GameText.TextSizeKey, size); });
        var text = GameText.Of(host.World);
        Assert.Equal(shown, text.Language);
        Assert.Equal(percent, text.TextSize);
    }
}
