/*
 * Checks the shipped fonts against the shipped string tables, so that a translation cannot bring
 * in a character that would not be drawn. It also pins how text widths add up and scale, and how
 * an unreadable font file is reported. The first two tests read the real assets beside the test
 * program; the last writes its own temporary file and deletes it.
 */
using Tidehop.Desktop.Drawing;
using Tidehop.Engine.UI;
using Tidehop.Game.Localization;

namespace Tidehop.App.Tests;

/// <summary>Every character of every string table is drawn: both shipped fonts have its glyph and every atlas holds it.</summary>
public sealed class FontCoverageTests
{
    [Fact]
    public void The_fonts_and_their_atlases_hold_every_character_of_every_language()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        var fonts = new[] { UiText.RegularFontFile, UiText.BoldFontFile }.Select(f => FontMetrics.Load(Path.Combine(assets, f))!).ToArray();
        var atlas = FontCache.BuildCodepoints().ToHashSet();
        // Gaps are collected instead of asserted one by one, so a failure lists them all; the set
        // drops repeats of a character used in many texts.
        var lacking = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var code in Languages.Codes.Where(c => c != Languages.English))
        {
            var table = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(
                File.ReadAllText(Path.Combine(assets, GameText.TablesFolder, code + ".json")))!;
            // Keys are checked as well as values, and the language names with each table. Going by
            // runes keeps a surrogate pair together as one code point.
            foreach (var text in table.Values.Concat(table.Keys).Concat(Languages.Names))
                foreach (var rune in text.EnumerateRunes())
                {
                    // A line break is layout and needs no glyph.
                    if (rune.Value == '\n') continue;
                    if (!atlas.Contains(rune.Value)) lacking.Add($"{code}: U+{rune.Value:X4} '{rune}' is in no atlas");
                    // One font lacking the glyph is enough to fail, since a text may be drawn in
                    // either weight.
                    if (fonts.Any(f => !f.HasGlyph(rune.Value))) lacking.Add($"{code}: U+{rune.Value:X4} '{rune}' is missing from a font");
                }
        }
        Assert.Empty(lacking);
        Assert.Contains('ё', atlas.Select(c => (char)c));
        Assert.Contains('œ', atlas.Select(c => (char)c));
    }

    [Fact]
    public void Text_measures_as_wide_as_the_font_says()
    {
        var bold = FontMetrics.Load(Path.Combine(AppContext.BaseDirectory, "Assets", UiText.BoldFontFile))!;
        // Wider letters measure wider, a text is the sum of its letters, and the size scales it.
        Assert.True(bold.Measure("W", 20f) > bold.Measure("i", 20f));
        // The sum holds to three decimals only while no kerning is applied between letters.
        Assert.Equal(bold.Measure("Wi", 20f), bold.Measure("W", 20f) + bold.Measure("i", 20f), 3);
        Assert.Equal(2f * bold.Measure("Настройки", 20f), bold.Measure("Настройки", 40f), 3);
        Assert.InRange(bold.Measure("M", 100f), 40f, 100f);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0 })]   // claims nine tables and holds none
    public void A_font_that_cannot_be_read_is_reported_and_texts_go_unfitted(byte[] bytes)
    {
        var path = Path.Combine(Path.GetTempPath(), "tidehop-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        File.WriteAllBytes(path, bytes);
        try
        {
            var log = new Tidehop.Engine.Services.Log();
            var captured = new Tidehop.Engine.Services.CapturedLog();
            log.AddSink(captured);
            Assert.Null(FontMetrics.Load(path, log));
            Assert.Contains(captured.Lines, l => l.Text.Contains("cannot be measured"));
        }
        finally { File.Delete(path); }
    }
}
