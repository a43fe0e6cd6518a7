using System.Text.Json;
using Tidehop.Engine.Services;
namespace Tidehop.Game.Localization;

/// <summary>
/// One language's shown texts: a JSON object in Assets/strings/CODE.json whose names are the English texts exactly
/// as the game sets them and whose values are their translations. A text with numbers or names in it is one entry
/// with numbered places (each filled by a number, a key's short name, or a text the table has), "You need {0} more coins." : "Dir fehlen {0} Münzen.", which matches any text of that
/// shape; what fills a place is translated too when the table has it (an outfit's name). English needs no table:
/// its texts are the names. A text the table lacks is shown in English, with one warning per text; texts without
/// a letter (numbers, sizes) and key caps ("W", "F5") are shown as they are.
/// <para>
/// Keyed by the English text rather than by made-up ids so that the game's code sets and tests its texts as it
/// always did: a developer who adds an English text changes nothing else, and the warning names the entry to add.
/// </para>
/// </summary>
public sealed class StringTable
{
    private const int MaxRemembered = 4096;

    /// <summary>Most entries a table may hold (the shipped ones hold a few hundred); the rest are left out.</summary>
    public const int MaxEntries = 5000;

    /// <summary>Longest translation or English name kept, in characters (the shipped ones are under 100): a longer
    /// one is no shown text, and laying it out would stall every frame.</summary>
    public const int MaxTextLength = 500;

    private bool sorted = true;

    private readonly Dictionary<string, string> exact = new(StringComparer.Ordinal);
    private readonly List<(string[] Parts, int[] Places, string Translation)> patterns = new();
    private readonly Dictionary<string, string> remembered = new(StringComparer.Ordinal);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private readonly Log log;

    public StringTable(string language, Log log)
    {
        Language = language;
        this.log = log;
    }

    public string Language { get; }

    /// <summary>Number of entries.</summary>
    public int Count => exact.Count + patterns.Count;

    /// <summary>
    /// The table in <paramref name="path"/>; an empty one (everything shown in English) with one warning when the file
    /// is missing or is not an object of texts. A single entry that is not a text is left out with a warning.
    /// </summary>
    public static StringTable Load(string language, string path, Log log)
    {
        var table = new StringTable(language, log);
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"No {language} texts ({path}: {e.Message}); showing English");
            return table;
        }
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"The {language} texts in {path} are not a JSON object; showing English");
                return table;
            }
            int skipped = 0;
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (table.Count >= MaxEntries) { skipped++; continue; }
                if (entry.Value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(entry.Value.GetString()))
                {
                    log.Warning($"The {language} text for \"{SettingsMember.Cut(entry.Name)}\" is not a text; showing English");
                    continue;
                }
                if (entry.Name.Length > MaxTextLength || entry.Value.GetString()!.Length > MaxTextLength)
                {
                    log.Warning($"The {language} text for \"{SettingsMember.Cut(entry.Name)}\" is longer than {MaxTextLength} characters; showing English");
                    continue;
                }
                table.Add(entry.Name, entry.Value.GetString()!);
            }
            if (skipped > 0) log.Warning($"The {language} texts in {path} hold more than {MaxEntries} entries; the {skipped} after them are left out");
        }
        catch (JsonException e)
        {
            log.Warning($"The {language} texts in {path} cannot be read ({e.Message}); showing English");
        }
        return table;
    }

    /// <summary>Adds one entry (a later one for the same text wins).</summary>
    public void Add(string english, string translation)
    {
        if (!english.Contains('{'))
        {
            exact[english] = translation;
            return;
        }
        var parts = new List<string>();
        var places = new List<int>();
        int at = 0;
        while (true)
        {
            int open = english.IndexOf('{', at);
            int close = open < 0 ? -1 : english.IndexOf('}', open);
            if (open < 0 || close < 0 || !int.TryParse(english.AsSpan(open + 1, close - open - 1), out int place))
            {
                parts.Add(english[at..]);
                break;
            }
            parts.Add(english[at..open]);
            places.Add(place);
            at = close + 1;
        }
        if (places.Count == 0) { exact[english] = translation; return; }
        patterns.Add((parts.ToArray(), places.ToArray(), translation));
        // Sorted once before the next look-up, not at every entry: a table of many patterns loads in linear time.
        sorted = false;
        remembered.Clear();
    }

    private void SortPatterns()
    {
        // The pattern with the most fixed text is tried first: "{0} coins" before "{0} s". The sort is stable, so
        // of two patterns with as much fixed text the one added first is tried first, as before.
        var ordered = patterns.OrderByDescending(static p => p.Parts.Sum(part => part.Length)).ToList();
        patterns.Clear();
        patterns.AddRange(ordered);
        sorted = true;
    }

    /// <summary>The text shown for <paramref name="english"/>: its translation, or the English text itself.</summary>
    public string Translate(string english) => Find(english, warn: true) ?? english;

    /// <summary>True when the table has <paramref name="english"/> (as it is or by a pattern).</summary>
    public bool Has(string english) => Find(english, warn: false) != null || !HasLetter(english) || IsKeyCap(english);

    /// <summary>A key's cap as printed, "W", "F5": up to three characters, no space, no small letter; the same in every language.</summary>
    private static bool IsKeyCap(string text)
    {
        if (text.Length > 3) return false;
        foreach (var c in text) if (c == ' ' || char.IsLower(c)) return false;
        return true;
    }

    private string? Find(string english, bool warn, int depth = 0)
    {
        if (!sorted) SortPatterns();
        if (exact.TryGetValue(english, out var found)) return found;
        if (remembered.TryGetValue(english, out found)) return found;
        if (!HasLetter(english) || IsKeyCap(english)) return null;
        if (depth < MaxDepth)
        {
            foreach (var (parts, places, translation) in patterns)
            {
                var filled = Match(english, parts, places, translation, depth);
                if (filled == null) continue;
                if (remembered.Count >= MaxRemembered) remembered.Clear();
                remembered[english] = filled;
                return filled;
            }
        }
        if (warn && warned.Add(english)) log.Warning($"No {Language} text for \"{english}\"; showing it in English");
        return null;
    }

    /// <summary>How deep a place's text is itself matched against the patterns ("Up or W, Down or S").</summary>
    private const int MaxDepth = 4;

    /// <summary>
    /// What fills a place: a number (or any text without a letter) as it is, a text the table has (by itself or by
    /// a pattern) translated, a key's short name (up to three characters: "W", "F5") or a web address as it is;
    /// anything else, null.
    /// </summary>
    private string? PlaceValue(string value, int depth)
    {
        if (!HasLetter(value)) return value;
        var translated = Find(value, warn: false, depth + 1);
        if (translated != null) return translated;
        if (value.Contains("://", StringComparison.Ordinal) && !value.Contains(' ')) return value; // a web address
        return value.Length <= 3 && !value.Contains(' ') ? value : null;
    }

    /// <summary>Fills <paramref name="translation"/> when <paramref name="text"/> has the pattern's shape, else null.</summary>
    private string? Match(string text, string[] parts, int[] places, string translation, int depth)
    {
        if (!text.StartsWith(parts[0], StringComparison.Ordinal) || !text.EndsWith(parts[^1], StringComparison.Ordinal)) return null;
        if (text.Length < parts[0].Length + parts[^1].Length + places.Length) return null;
        var values = new string[places.Length];
        int at = parts[0].Length;
        int limit = text.Length - parts[^1].Length;
        for (int i = 0; i < places.Length; i++)
        {
            int end;
            if (i == places.Length - 1) end = limit;
            else
            {
                var next = parts[i + 1];
                end = next.Length == 0 ? -1 : text.IndexOf(next, at + 1, StringComparison.Ordinal);
                if (end < 0 || end > limit) return null;
            }
            if (end <= at) return null;
            // A place holds a number, a key, or a text the table has, never free text: "Best: 12 m" is no "{0} m".
            var value = PlaceValue(text[at..end], depth);
            if (value == null) return null;
            values[i] = value;
            at = end + parts[i + 1].Length;
        }
        var result = translation;
        for (int i = 0; i < places.Length; i++) result = result.Replace("{" + places[i] + "}", values[i], StringComparison.Ordinal);
        return result;
    }

    private static bool HasLetter(string text)
    {
        foreach (var c in text) if (char.IsLetter(c)) return true;
        return false;
    }
}
