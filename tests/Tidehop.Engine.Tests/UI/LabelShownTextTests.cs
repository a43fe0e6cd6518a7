/*
 * Follows one canvas of labels through a translation being set, a number changing under it and the
 * translation being removed. Text keeps what the caller set, while ShownText is what the
 * translation makes of it, and ShownVersion rises when that result changes.
 */
using Tidehop.Engine.UI;

namespace Tidehop.Engine.Tests.UI;

/// <summary>What a label draws: its text through the world's translation, numbers with a translated suffix.</summary>
public sealed class LabelShownTextTests
{
    /// <summary>
    /// Number labels are looked up with 0 in the number's place: 12 with " m" asks for "0 m", gets
    /// "0 м" and shows "12 м". Unknown texts must come back unchanged.
    /// </summary>
    private static string Translate(string text) => text switch
    {
        "Coins" => "Münzen",
        "0 m" => "0 м",
        "0 coins" => "Монеты: 0",
        _ => text,
    };

    [Fact]
    public void Labels_show_the_translation_and_follow_a_change_of_language_while_their_text_stays_as_set()
    {
        using var ui = new UiFixture();
        Label word = null!, distance = null!, coins = null!, fixedName = null!;
        ui.Build(canvas =>
        {
            word = ui.Ui.Label(canvas, "Coins");
            distance = ui.Ui.Label(canvas, "");
            coins = ui.Ui.Label(canvas, "");
            fixedName = ui.Ui.Label(canvas, "Coins");
            fixedName.Localize = false;
        });
        distance.SetNumber(12, " m");
        coins.SetNumber(7, " coins");
        var text = UiText.Of(ui.Host.World);
        Assert.Equal("Coins", word.ShownText);
        Assert.Equal("12 m", distance.ShownText);

        // Taken before the translation is set, because no label is touched afterwards: the
        // versions must rise from the language change alone.
        int before = word.ShownVersion, distanceBefore = distance.ShownVersion;
        text.Translate = Translate;
        Assert.Equal("Münzen", word.ShownText);
        Assert.Equal("Coins", word.Text);
        Assert.Equal("Coins", fixedName.ShownText);
        Assert.Equal("12 м", distance.ShownText);
        Assert.Equal("Монеты: 7", coins.ShownText);   // the number's place comes from the translation
        Assert.True(word.ShownVersion > before && distance.ShownVersion > distanceBefore);

        distance.SetNumber(13, " m");
        Assert.Equal("13 м", distance.ShownText);
        text.Translate = null;
        Assert.Equal("Coins", word.ShownText);
        Assert.Equal("13 m", distance.ShownText);
    }
}
