using System.Numerics;
using Tidehop.Engine.Objects;
using Tidehop.Engine.UI;
using Tidehop.Game.Flow;
using Tidehop.Game.Localization;
using Tidehop.Game.Profiles;
using Tidehop.Game.Shop;
using Tidehop.Game.Race;
using Tidehop.Game.Scenes;
using Tidehop.Game.Screens;
using Xunit.Abstractions;

namespace Tidehop.Game.Tests.Localization;

/// <summary>
/// Every screen laid out in every language, at the window sizes and text sizes players use, measured with the
/// shipped fonts exactly as the drawer fits them: no text may overflow its rectangle, and no two texts of one screen
/// may cover each other.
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
            problems.AddRange(Overlaps(texts));
            foreach (var (where, label, item) in texts.Labels)
            {
                if (!label.FitsBox) problems.Add($"{texts.Scene}: {where} \"{label.ShownText}\" overflows {item.ScreenRect} at {label.FittedFontSize(item.ScreenRect.Width / item.Scale, item.ScreenRect.Height / item.Scale):0.#}");
                // English at 100 % looks as it always did: no text the tables know is shrunk to fit.
                if (language == Languages.English && textSize == 100 && GameText.Of(label.World!).Table("de")!.Has(label.Text) &&
                    label.FittedFontSize(item.ScreenRect.Width / item.Scale, item.ScreenRect.Height / item.Scale) < label.FontSize - 0.01f)
                    problems.Add($"{texts.Scene}: {where} \"{label.Text}\" is shrunk in English");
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
    /// root open, the shop, the race with its HUD, pause screen and results, and the daily race with its results.
    /// </summary>
    public static IEnumerable<ScreenTexts> ShownScreens(string language, Vector2 window, int textSize)
    {
        using var host = new GameTestHost(prepareStore: s =>
        {
            // A player with coins, a best score and a cap: the shop shows prices, "Equip" and "Blocked" cards.
            GameTestHost.WithProfile(best: 300, coins: 120)(s);
            s.SetString(ShopEquipProfile.Key, "{\"eyes\":-1,\"suit\":-1,\"hat\":-1,\"purchasedIDs\":[1]}");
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
            // The money dialog as a purchase opens it: with the number of coins missing.
            if (name == "Money") { host.Host.Find<MoneyScreen>()!.ShowMissing(1250); host.Host.Step(); }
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

        host.Host.LoadScene(DailyRaceScene.Name);
        host.Host.StepSeconds(2f);
        yield return Collect(host, "Daily race");
        host.Host.Find<FinalizeLevel>()!.ExitLevel();
        host.Host.StepSeconds(1.5f);
        yield return Collect(host, "Daily race + Results");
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

    /// <summary>Pairs of texts of one screen whose drawn extents (inside their clip) cover each other.</summary>
    private static IEnumerable<string> Overlaps(ScreenTexts texts)
    {
        var boxes = new List<(string Where, string Screen, Rect Box, string Text)>();
        foreach (var (where, label, item) in texts.Labels)
            if (TextBox(label, item) is { } box) boxes.Add((where, ScreenOf(label.SceneObject), box, label.ShownText));
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                if (a.Screen != b.Screen) continue;
                float w = MathF.Min(a.Box.XMax, b.Box.XMax) - MathF.Max(a.Box.X, b.Box.X);
                float h = MathF.Min(a.Box.YMax, b.Box.YMax) - MathF.Max(a.Box.Y, b.Box.Y);
                if (w > 1f && h > 1f) yield return $"{texts.Scene}: \"{a.Text}\" ({a.Where}) covers \"{b.Text}\" ({b.Where})";
            }
    }

    /// <summary>Where a label's text is drawn in window pixels (lower-left origin), cut to its clip; null when nothing shows.</summary>
    private static Rect? TextBox(Label label, UiDrawItem item)
    {
        var ui = UiText.Of(label.World!);
        var metrics = label.Bold ? ui.Bold : ui.Regular;
        if (metrics == null) return null;
        float scale = item.Scale > 0f ? item.Scale : 1f;
        var r = item.ScreenRect;
        float size = label.FittedFontSize(r.Width / scale, r.Height / scale) * scale;
        var (w, h) = TextFit.Extent(metrics, label.ShownSpan, size, r.Width, label.WordWrap, label.LineSpacing);
        int a = (int)label.Alignment;
        float x = r.X + (r.Width - w) * (a % 3) * 0.5f;
        float top = r.YMax - (r.Height - h) * (a / 3) * 0.5f;
        var box = new Rect(x, top - h, w, h);
        if (item.IsClipped)
        {
            var c = item.ClipRect;
            float x0 = MathF.Max(box.X, c.X), y0 = MathF.Max(box.Y, c.Y), x1 = MathF.Min(box.XMax, c.XMax), y1 = MathF.Min(box.YMax, c.YMax);
            if (x1 - x0 <= 1f || y1 - y0 <= 1f) return null;
            box = new Rect(x0, y0, x1 - x0, y1 - y0);
        }
        return box;
    }

    /// <summary>The screen a label belongs to: its nearest screen (dialog) above it, else its canvas's root.</summary>
    private static string ScreenOf(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<UIScreenDisplay>() != null || t.Parent == null) return PathOf(t.SceneObject);
        return "";
    }

    private static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
