using Tidehop.Engine.Services;
using Tidehop.Game.Localization;
using Tidehop.TestSupport;

namespace Tidehop.Game.Tests.Localization;

public sealed class StringTableTests
{
    private static (StringTable Table, CapturedLog Log) Table(params (string English, string Shown)[] entries)
    {
        var log = new Log();
        var captured = new CapturedLog();
        log.AddSink(captured);
        var table = new StringTable("de", log);
        foreach (var (english, shown) in entries) table.Add(english, shown);
        return (table, captured);
    }

    private static readonly (string, string)[] Entries =
    {
        ("Coins", "Münzen"), ("Sunglasses", "Sonnenbrille"), ("Up", "Hoch"), ("Down", "Runter"), ("Swim up", "Nach oben"),
        ("You need {0} more coins.", "Dir fehlen {0} Münzen."), ("{0} m", "{0} m"), ("New in the shop: {0}", "Neu im Shop: {0}"),
        ("Opens at {0} m, then {1} coins.", "Ab {0} m frei, dann {1} Münzen."), ("{0} or {1}", "{0} oder {1}"), ("{0}, {1}", "{0}, {1}"),
        ("Press a key for {0}", "Taste für: {0}"), ("Day {0} in a row: +{1} coins", "Tag {0} in Folge: +{1} Münzen"),
        ("Visit:\n{0}", "Besuche:\n{0}"), ("Drag to steer", "Zum Steuern ziehen"), ("Swim up • Esc or {0} to pause", "Hoch • Esc oder {0}: Pause"),
        ("{0} • {1}", "{0} • {1}"),
    };

    [Theory]
    [InlineData("Coins", "Münzen")]
    [InlineData("You need 30 more coins.", "Dir fehlen 30 Münzen.")]
    [InlineData("0 m", "0 m")]
    [InlineData("New in the shop: Sunglasses", "Neu im Shop: Sonnenbrille")]        // a name in a place is translated too
    [InlineData("Opens at 800 m, then 250 coins.", "Ab 800 m frei, dann 250 Münzen.")]
    [InlineData("Up or W, Down or S", "Hoch oder W, Runter oder S")]                  // places filled by patterns and key caps
    [InlineData("Press a key for Swim up", "Taste für: Nach oben")]
    [InlineData("Day 3 in a row: +15 coins", "Tag 3 in Folge: +15 Münzen")]
    [InlineData("Visit:\nhttps://tidehop.example.org/", "Besuche:\nhttps://tidehop.example.org/")]            // an address as it is
    [InlineData("Drag to steer • Swim up • Esc or P to pause", "Zum Steuern ziehen • Hoch • Esc oder P: Pause")] // the longer pattern inside
    [InlineData("1280 \u00d7 720", "1280 \u00d7 720")]                                // no letter: as it is, no warning
    [InlineData("W", "W")]                                                            // a key cap: as it is, no warning
    public void Texts_are_found_exactly_or_by_their_shape(string english, string shown)
    {
        var (table, log) = Table(Entries);
        Assert.Equal(shown, table.Translate(english));
        Assert.True(table.Has(english));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData("Race again")]                   // not in the table
    [InlineData("Best: 12 m")]                   // free text in a place is no match for "{0} m"
    [InlineData("New in the shop: Flippers")]    // a name the table lacks
    public void A_missing_text_is_shown_in_English_with_one_warning(string english)
    {
        var (table, log) = Table(Entries);
        Assert.Equal(english, table.Translate(english));
        Assert.Equal(english, table.Translate(english));
        Assert.False(table.Has(english));
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("\"" + english + "\"", warning.Text);
    }

    [Theory]
    [InlineData(null, "No de texts")]                                       // no file
    [InlineData("[\"Coins\"]", "not a JSON object")]
    [InlineData("{\"Coins\": ", "cannot be read")]
    [InlineData("{\"Coins\": 3, \"Menu\": \"Menü\"}", "\"Coins\" is not a text")] // one bad entry: the rest is kept
    [InlineData("{\"Coins\": \"LONG\", \"Menu\": \"Menü\"}", "\"Coins\" is longer than 500 characters")] // a text no label can lay out
    public void A_broken_table_is_reported_once_and_shows_English(string? json, string warning)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "de.json");
        if (json != null) File.WriteAllText(path, json.Replace("LONG", new string('M', 1_000_000), StringComparison.Ordinal));
        var log = new Log();
        var captured = new CapturedLog();
        log.AddSink(captured);
        var table = StringTable.Load("de", path, log);
        Assert.Contains(captured.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(warning));
        Assert.Equal(json != null && json.Contains("Menü") ? "Menü" : "Menu", table.Translate("Menu"));
        Assert.Equal("Coins", table.Translate("Coins"));
    }

    /// <summary>A table of far more patterns than any language needs loads (it was sorted at every entry, which froze
    /// the start for minutes), keeps the first <see cref="StringTable.MaxEntries"/> with one warning, and still
    /// tries the pattern with the most fixed text first.</summary>
    [Fact]
    public void A_table_of_too_many_entries_keeps_the_first_ones_with_one_warning()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "de.json");
        var entries = new List<string> { "\"{0} coins\": \"{0} Münzen\"", "\"You need {0} more coins.\": \"Dir fehlen {0} Münzen.\"" };
        for (int i = 0; i < 100_000; i++) entries.Add($"\"Text {{0}} number {i}\": \"Text {{0}} Nummer {i}\"");
        File.WriteAllText(path, "{" + string.Join(",", entries) + "}");
        var log = new Log();
        var captured = new CapturedLog();
        log.AddSink(captured);
        var table = StringTable.Load("de", path, log);
        Assert.Equal(StringTable.MaxEntries, table.Count);
        Assert.Single(captured.Lines, l => l.Text.Contains("more than " + StringTable.MaxEntries + " entries"));
        Assert.Equal("Dir fehlen 12 Münzen.", table.Translate("You need 12 more coins."));
        Assert.Equal("Text 7 Nummer 3", table.Translate("Text 7 number 3"));
        Assert.Equal("English only", table.Translate("English only"));
    }

    /// <summary>Every table has the same entries as the others, and their places agree with the English text's.</summary>
    [Fact]
    public void The_shipped_tables_hold_the_same_texts_with_the_same_places()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Assets", GameText.TablesFolder);
        var log = new Log();
        var tables = Languages.Codes.Where(c => c != Languages.English)
            .ToDictionary(c => c, c => System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(root, c + ".json")))!);
        var all = tables.Values.SelectMany(t => t.Keys).ToHashSet();
        foreach (var (code, table) in tables)
        {
            Assert.Empty(all.Except(table.Keys).Select(k => code + " lacks \"" + k + "\""));
            foreach (var (english, shown) in table)
                for (int place = 0; place < 4; place++)
                    Assert.True(english.Contains("{" + place + "}") == shown.Contains("{" + place + "}"), $"{code}: \"{shown}\" and \"{english}\" differ in {{{place}}}");
        }
        Assert.True(StringTable.Load("de", Path.Combine(root, "de.json"), log).Count > 100);
    }
}
