/*
 * Pins how language codes and locale names are reduced to a language code of the game. The first
 * two theories call TryNormalize directly; the last hands FromSystem a lookup delegate, so the
 * locale of the machine running the tests plays no part.
 */
using Tidehop.Game.Localization;

namespace Tidehop.Game.Tests.Localization;

public sealed class LanguagesTests
{
    /// <summary>
    /// Letter case, an encoding after the dot and a modifier after @ make no difference. A region
    /// is dropped too, but Portuguese comes out as pt-BR whichever region was given, so pt_PT is
    /// not rejected.
    /// </summary>
    [Theory]
    [InlineData("de", "de")]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("fr_CA", "fr")]
    [InlineData("es-MX", "es")]
    [InlineData("pt_BR.utf8", "pt-BR")]
    [InlineData("pt_PT", "pt-BR")]
    [InlineData("PT-br", "pt-BR")]
    [InlineData("RU", "ru")]
    [InlineData("ru_RU@euro", "ru")]
    [InlineData("en_GB", "en")]
    public void Codes_and_locale_names_map_to_a_language(string text, string code)
    {
        Assert.True(Languages.TryNormalize(text, out var found));
        Assert.Equal(code, found);
    }

    [Theory]
    [InlineData("")]
    [InlineData("C")]
    [InlineData("POSIX")]
    [InlineData("ja_JP")]
    [InlineData("deutsch")]
    public void Other_names_are_no_language(string text) => Assert.False(Languages.TryNormalize(text, out _));

    [Theory]
    [InlineData(null, null, "de_AT.UTF-8", "de")]
    [InlineData("ru_RU.UTF-8", null, "de_DE", "ru")]     // LC_ALL wins
    [InlineData(null, "fr_FR", "de_DE", "fr")]           // then LC_MESSAGES
    [InlineData("C.UTF-8", null, "de_DE", "en")]         // the first one set decides, even when it is no language of ours
    public void The_system_language_follows_the_locale_variables(string? all, string? messages, string? lang, string code)
    {
        // A null entry plays an unset variable, and GetValueOrDefault also answers null for a name
        // outside these three instead of throwing.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(code, Languages.FromSystem(name => env.GetValueOrDefault(name)));
    }
}
