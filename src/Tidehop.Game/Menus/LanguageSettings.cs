using Tidehop.Game.Localization;
namespace Tidehop.Game.Menus;

/// <summary>The "Language" and "Text size" rows of the second settings page.</summary>
public static class LanguageSettings
{
    public const string LanguageChoiceName = "LanguageChoice";
    public const string TextSizeChoiceName = "TextSizeChoice";

    // Built in a loop: a LINQ projection over the ints is generic code the runtime compiles just in time at start.
    private static readonly string[] SizeLabels = MakeSizeLabels();

    private static string[] MakeSizeLabels()
    {
        var labels = new string[GameText.TextSizes.Length];
        for (int i = 0; i < labels.Length; i++) labels[i] = GameText.TextSizes[i] + " %";
        return labels;
    }

    public static void AddRows(MoreSettingsPage page)
    {
        var world = page.PageWorld;
        var text = GameText.Of(world);
        page.AddChoice(LanguageChoiceName, "Language", Languages.Names, () => Languages.IndexOf(text.Language),
            i => text.ChooseLanguage(Languages.Codes[i]), translateOptions: false);
        page.AddChoice(TextSizeChoiceName, "Text size", SizeLabels, () => GameText.TextSizes.IndexOf(text.TextSize),
            i => text.ChooseTextSize(GameText.TextSizes[i]));
    }
}
