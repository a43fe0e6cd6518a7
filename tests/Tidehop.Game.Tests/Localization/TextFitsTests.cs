using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Flow;
using Tidehop.Game.Localization;
using Tidehop.Game.Race;
using Tidehop.Game.Scenes;
using Tidehop.Game.Screens;
using Xunit.Abstractions;

namespace Tidehop.Game.Tests.Localization;

/// <summary>
/// Every screen laid out in every language, at the window sizes and text sizes players use, measured with the
/// shipped fonts exactly as the drawer fits them: no text may overflow its rectangle.
/// </summary>
public sealed class TextFitsTests(ITestOutputHelper output)
{
    public static TheoryData<string, int, int, int> Cases()
    {
        var cases = new TheoryData<string, int, int, int>();
        foreach (var code in Languages.Codes)
        {
            cases.Add(code, 800, 600, 100);
            cases.Add(code, 1920, 1080, 100);
            cases.Add(code, 800, 600, 150);
        }
        cases.Add("de", 800, 600, 125);
        cases.Add("ru", 800, 600, 125);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_text_overflows_its_rectangle(string language, int width, int height, int textSize)
    {
        var problems = new List<string>();
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        int measured = 0;
        foreach (var texts in ShownScreens(language, new Vector2(width, height), textSize))
        {
            measured += texts.Labels.Count;
            if (texts.Labels.Count > 0) Assert.NotNull(UiText.Of(texts.Labels[0].Label.World!).Bold); // the fonts are measured, not skipped
            foreach (var (where, label, item) in texts.Labels)
            {
                if (!label.FitsBox) problems.Add($"{texts.Scene}: {where} \"{label.ShownText}\" overflows {item.ScreenRect} at {label.FittedFontSize(item.ScreenRect.Width / item.Scale, item.ScreenRect.Height / item.Scale):0.#}");
                var table = GameText.Of(label.World!).Table(language);
                if (table != null && label.Localize && !table.Has(label.Text)) missing.Add(label.Text);
            }
        }
        foreach (var text in missing) output.WriteLine("missing in " + language + ": " + text);
        Assert.True(measured > 100, $"only {measured} texts were seen");
        Assert.True(problems.Count == 0, $"{language} at {width} x {height}, text {textSize} %:\n" + string.Join("\n", problems));
    }

    /// <summary>The labels drawn on one screen state, with the rectangle the drawer gives each (fitted as it draws).</summary>
    public sealed record ScreenTexts(string Scene, List<(string Where, Label Label, UiDrawItem Item)> Labels);

    /// <summary>
    /// The game's screens one after another in <paramref name="language"/>: the menu with every dialog of the UI
    /// root open, the shop, and the race with its HUD, pause screen and results.
    /// </summary>
    public static IEnumerable<ScreenTexts> ShownScreens(string language, Vector2 window, int textSize)
    {
        using var host = new GameTestHost(prepareStore: s =>
        {
            s.SetString(GameText.LanguageKey, language);
            s.SetString(GameText.TextSizeKey, textSize.ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
        host.World.RequireService<UiSystem>().ScreenSizeOverride = window;
        host.LoadGameScene(GameEntry.StartScene);
        host.BootToMenu();
        yield return Collect(host, "Menu");
        var manager = host.Host.Find<GameUIManager>()!;
        foreach (var name in manager.screens.Keys.ToList())
        {
            if (name == LoadScene.LoadingScreenName) continue;
            manager.Show(name);
            host.Host.StepSeconds(0.6f);
            yield return Collect(host, "Menu + " + name);
            manager.Hide(name);
            host.Host.StepSeconds(0.6f);
        }

        host.Host.LoadScene(ShopScene.Name);
        host.Host.StepSeconds(1f);
        yield return Collect(host, "Shop");

        host.Host.LoadScene(RaceScene.Name);
        host.Host.StepSeconds(2f);
        yield return Collect(host, "Race");
        var pause = host.World.FindObject(RaceHud.PauseScreenName)!.GetComponent<UIScreenDisplay>()!;
        pause.Show();
        host.Host.StepSeconds(0.5f);
        yield return Collect(host, "Race + Pause");
        pause.Hide();
        host.Host.StepSeconds(0.5f);
        host.Host.Find<FinalizeLevel>()!.ExitLevel();
        host.Host.StepSeconds(1.5f);
        yield return Collect(host, "Race + Results");
    }

    private static ScreenTexts Collect(GameTestHost host, string scene)
    {
        var list = new List<(string, Label, UiDrawItem)>();
        foreach (var item in host.World.RequireService<UiSystem>().DrawList)
        {
            if (item.Graphic is not Label label || label.ShownSpan.Length == 0 || item.Color.A <= 0.01f) continue;
            float scale = item.Scale > 0f ? item.Scale : 1f;
            label.FittedFontSize(item.ScreenRect.Width / scale, item.ScreenRect.Height / scale);
            list.Add((PathOf(label.SceneObject), label, item));
        }
        return new ScreenTexts(scene, list);
    }

    private static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
