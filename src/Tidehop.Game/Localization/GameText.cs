using System.Collections.Immutable;
using Tidehop.Engine;
using Tidehop.Engine.Services;
using Tidehop.Engine.UI;
namespace Tidehop.Game.Localization;

/// <summary>
/// The world's shown-text settings: the language and the text size (100, 125 or 150 %), stored under "language"
/// and "textSize" like the volumes. At the first start the language follows the system's locale and is stored;
/// after that the player's choice in Settings decides, and a language given for one run (the command line's
/// <c>--language</c>) wins for that run without being stored. Every label in the world shows its text through
/// the language's <see cref="StringTable"/> (English shows the texts as the code sets them) at the chosen size.
/// One per world: <see cref="Of"/>.
/// </summary>
public sealed class GameText
{
    public const string LanguageKey = "language";
    public const string TextSizeKey = "textSize";

    /// <summary>The text sizes on offer, in per cent.</summary>
    public static readonly ImmutableArray<int> TextSizes = [100, 125, 150];

    private readonly World world;
    private string chosen = Languages.English;
    private string? runLanguage;

    private GameText(World world) { this.world = world; }

    /// <summary>The world's text settings, read from its store on first use.</summary>
    public static GameText Of(World world)
    {
        var text = world.GetService<GameText>();
        if (text != null) return text;
        text = new GameText(world);
        world.SetService(text);
        text.Load();
        text.Apply();
        return text;
    }

    /// <summary>The language texts are shown in now.</summary>
    public string Language => runLanguage ?? chosen;

    /// <summary>The text size in per cent (one of <see cref="TextSizes"/>).</summary>
    public int TextSize { get; private set; } = 100;

    /// <summary>Folder of the string tables, under the assets.</summary>
    public const string TablesFolder = "strings";

    private readonly Dictionary<string, StringTable> tables = new(StringComparer.Ordinal);

    /// <summary>The table of <paramref name="code"/>, loaded on first use (English has none: null).</summary>
    public StringTable? Table(string code)
    {
        if (code == Languages.English) return null;
        if (tables.TryGetValue(code, out var table)) return table;
        var root = world.GetService<ResourceLoader>()?.RootDirectory ?? "";
        table = StringTable.Load(code, Path.Combine(root, TablesFolder, code + ".json"), Log);
        tables[code] = table;
        return table;
    }

    /// <summary>The shown text of <paramref name="english"/> in the current language.</summary>
    public string Translate(string english) => Table(Language)?.Translate(english) ?? english;

    private void Apply()
    {
        var ui = UiText.Of(world);
        var table = Table(Language);
        ui.Translate = table == null ? null : table.Translate;
        ui.TextScale = TextSize / 100f;
    }

    private StoredSettings? Store => world.GetService<StoredSettings>();
    private Log Log => world.Log;

    private void Load()
    {
        var store = Store;
        if (store != null && store.HasKey(LanguageKey))
        {
            var stored = store.GetString(LanguageKey);
            if (Languages.TryNormalize(stored, out var code)) chosen = code;
            else Log.Warning($"Stored language {SettingsMember.Cut(stored)} is not one the game has; using English");
        }
        else
        {
            chosen = Languages.FromSystem();
            store?.SetString(LanguageKey, chosen);
            Log.Info("Language from the system: " + chosen);
        }
        if (store != null && store.HasKey(TextSizeKey))
        {
            var stored = store.GetString(TextSizeKey);
            if (int.TryParse(stored, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var size) &&
                TextSizes.Contains(size))
                TextSize = size;
            else Log.Warning($"Stored text size {SettingsMember.Cut(stored)} is not 100, 125 or 150; using 100");
        }
    }

    /// <summary>Shows this run in <paramref name="code"/> without storing it (the command line's choice).</summary>
    public void UseForThisRun(string code)
    {
        runLanguage = code;
        Log.Info("Language for this run: " + code);
        Apply();
    }

    /// <summary>The player's choice: shown from now on and stored for the next start.</summary>
    public void ChooseLanguage(string code)
    {
        if (Languages.IndexOf(code) < 0) return;
        runLanguage = null;
        chosen = code;
        Store?.SetString(LanguageKey, code);
        Apply();
    }

    /// <summary>The player's text size in per cent, shown from now on and stored.</summary>
    public void ChooseTextSize(int percent)
    {
        if (!TextSizes.Contains(percent)) return;
        TextSize = percent;
        Store?.SetInt(TextSizeKey, percent);
        Apply();
    }
}
