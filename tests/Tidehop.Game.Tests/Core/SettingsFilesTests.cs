/*
 * Feeds bad values, one at a time, to the loaders of three JSON settings files and of the item
 * table. Members lists the values by source and member, EveryMember turns them into theory rows,
 * and the main test writes a one-member file or alters one item, then passes the single warning to
 * AssertNamesMemberAndFallback. The values are raw JSON text, so their quotes count: "\"10\"" is a
 * string where a number belongs. A last test limits the length of a warning.
 */
using Tidehop.Engine.Objects;
using Tidehop.Engine.Services;
using Tidehop.Game.Flow;
using Tidehop.Game.Items;
using Tidehop.Sdk.Ads;
using Tidehop.Sdk.Analytics;
namespace Tidehop.Game.Tests.Core;

/// <summary>
/// Every member of every settings file, given a value of the wrong type, out of range or under an unknown name:
/// the file still loads, and that member gets exactly one warning that names the file and the member and says
/// what is used instead. Nothing throws.
/// </summary>
public sealed class SettingsFilesTests
{
    private static readonly string[] NotANumber = { "\"10\"", "true", "null", "[]", "{}" };
    /// <summary>
    /// Does not include null, unlike the list for numbers. Rows where null must also give a
    /// warning, such as downloadUrl and mode, add it themselves.
    /// </summary>
    private static readonly string[] NotAString = { "5", "true", "[]", "{}" };

    /// <summary>
    /// Rows named "items" stand for a member of one entry in the item table, not for a file. The
    /// member "colour" is known to none of the sources and covers the unknown-name case.
    /// </summary>
    private static readonly (string file, string member, string[] bad)[] Members =
    {
        ("game.json", "versionUrl", [.. NotAString, "\"ftp://files.test/v.json\""]),
        ("game.json", "downloadUrl", [.. NotAString, "null", "\"not an address\""]),
        ("game.json", "versionTimeoutSeconds", [.. NotANumber, "0", "-1", "500"]),
        ("game.json", "colour", ["\"blue\""]),
        ("ads.json", "mode", [.. NotAString, "null", "\"sideways\""]),
        ("ads.json", "fill", [.. NotANumber, "2", "-0.5"]),
        ("ads.json", "latency", [.. NotANumber, "-1", "1000"]),
        ("ads.json", "failure", [.. NotAString, "\"boom\""]),
        ("ads.json", "video", [.. NotANumber, "0", "1000"]),
        ("ads.json", "seed", [.. NotANumber, "1.5"]),
        ("ads.json", "rewardType", [.. NotAString, "\"\""]),
        ("ads.json", "rewardAmount", [.. NotANumber, "-1"]),
        ("ads.json", "colour", ["1"]),
        ("analytics.json", "apiKey", [.. NotAString, "\"\""]),
        ("analytics.json", "uploadUrl", [.. NotAString, "\"ftp://files.test/up\""]),
        ("analytics.json", "batchSize", [.. NotANumber, "0", "-3", "100000", "2.5"]),
        ("analytics.json", "uploadIntervalMs", [.. NotANumber, "-1"]),
        ("analytics.json", "requestTimeoutMs", [.. NotANumber, "0"]),
        ("analytics.json", "initialBackoffMs", [.. NotANumber, "0"]),
        ("analytics.json", "maxBackoffMs", [.. NotANumber, "-5"]),
        ("analytics.json", "maxJournalBytes", [.. NotANumber, "0"]),
        ("analytics.json", "uploadFormat", [.. NotAString, "\"protobuf\""]),
        ("analytics.json", "shutdownTimeoutMs", [.. NotANumber, "-1"]),
        ("analytics.json", "colour", ["\"blue\""]),
        ("items", "ID", [.. NotANumber, "-1", "1.5"]),
        ("items", "theme", NotAString),
        ("items", "name", NotAString),
        ("items", "displayName", NotAString),
        ("items", "prefabName", NotAString),
        ("items", "probPoints", [.. NotANumber, "-4"]),
        ("items", "isGatcha", ["\"yes\"", "1", "null"]),
        ("items", "unlockDistance", [.. NotANumber, "-1"]),
        ("items", "priceFM", [.. NotANumber, "-50"]),
        ("items", "pricePM", [.. NotANumber]),
        ("items", "distanceToUnlock", [.. NotANumber, "-1"]),
        ("items", "colour", ["\"blue\""]),
    };

    public static TheoryData<string, string, string> EveryMember()
    {
        var data = new TheoryData<string, string, string>();
        // Each bad value becomes a test case of its own: "fill" has the five non-numbers plus 2
        // and -0.5, which makes seven.
        foreach (var (file, member, bad) in Members)
            foreach (var value in bad) data.Add(file, member, value);
        return data;
    }

    /// <summary>
    /// No value in here contains a comma or a brace, which the text replacement in the test relies
    /// on.
    /// </summary>
    private const string GoodItem = """{"ID":2,"theme":"hat","name":"Cap","displayName":"Cap","probPoints":100,"isGatcha":true,"prefabName":"cap","unlockDistance":0,"priceFM":60,"pricePM":1,"distanceToUnlock":0.0}""";

    [Theory]
    [MemberData(nameof(EveryMember))]
    public void A_bad_member_gets_one_warning_naming_the_file_and_the_member_and_the_rest_loads(string file, string member, string value)
    {
        if (file == "items")
        {
            // The altered entry gets ID 1 so that it does not clash with the untouched entry, ID
            // 2, and the bad member is the only cause for a warning.
            string item = GoodItem.Replace("\"ID\":2,", "\"ID\":1,");
            // Quotes and colon are part of the search, so "name" does not match inside
            // "displayName". A known member has its value replaced up to the next comma or brace;
            // an unknown one is added before the closing brace.
            item = item.Contains("\"" + member + "\":")
                ? System.Text.RegularExpressions.Regex.Replace(item, "\"" + member + "\":[^,}]+", "\"" + member + "\":" + value)
                : item.Replace("}", ",\"" + member + "\":" + value + "}");
            using var game = new GameTestHost();
            game.World.Resources.Add(ItemsDatabase.TablePath, "{\"items\":[" + item + "," + GoodItem + "]}");
            game.LoadScene(("Items", new Component[] { new ItemsDatabase() }));
            var warnings = game.Logs.Lines.Where(l => l.Text.Contains("Item table", StringComparison.Ordinal)).ToList();
            var line = Assert.Single(warnings);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains("Item table \"" + ItemsDatabase.TablePath + "\" items[0]: ", line.Text);
            AssertNamesMemberAndFallback(line.Text, member);
            var items = ItemsDatabase.Instance!.data.items;
            Assert.Contains(items, i => i.ID == 2 && i.priceFM == 60);
            // An item without a usable ID or priceFM is left out, leaving one. Any other bad
            // member falls back to a default and both items stay.
            Assert.Equal(member is "ID" or "priceFM" ? 1 : 2, items.Count);
            return;
        }

        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, file);
        // The file holds only the bad member. Members that are absent must therefore load
        // silently, or the single-warning check below would fail.
        File.WriteAllText(path, "{ \"" + member + "\": " + value + " }");
        var log = new Log();
        var captured = new CapturedLog();
        log.AddSink(captured);
        switch (file)
        {
            case "game.json": VersionCheckSettings.Load(folder.Path, log, _ => null, folder.Path); break;
            case "ads.json": AdsSettings.Load(folder.Path, log, null, _ => null, folder.Path); break;
            default: AnalyticsSettings.Load(folder.Path, log, _ => null, folder.Path); break;
        }
        var warning = Assert.Single(captured.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(path + ": ", warning.Text);
        AssertNamesMemberAndFallback(warning.Text, member);
    }

    private static void AssertNamesMemberAndFallback(string text, string member)
    {
        // An unknown member has no default to fall back on, so its warning says "ignored" and the
        // checks below do not apply.
        if (member == "colour")
        {
            Assert.Contains("unknown member \"colour\"; ignored", text);
            return;
        }
        // The colon before and the space after keep a short member name from matching inside a
        // longer one.
        Assert.Contains(": " + member + " ", text);
        Assert.Matches("; using (the default .+|none: the item is left out)$", text);
    }

    /// <summary>A huge value in a settings file is cut in its warning, so the log line stays a line.</summary>
    [Fact]
    public void A_long_value_is_cut_in_its_warning()
    {
        using var folder = new TempFolder();
        // The value has the right type but is no usable address, so it draws a warning that would
        // quote all 100,000 characters if it were not cut.
        File.WriteAllText(Path.Combine(folder.Path, "game.json"), "{ \"versionUrl\": \"" + new string('v', 100_000) + "\" }");
        var log = new Log();
        var captured = new CapturedLog();
        log.AddSink(captured);
        VersionCheckSettings.Load(folder.Path, log, _ => null, folder.Path);
        var warning = Assert.Single(captured.Lines);
        // The limit of 400 covers the whole line, including the path of the temporary folder.
        Assert.InRange(warning.Text.Length, 1, 400);
    }
}
