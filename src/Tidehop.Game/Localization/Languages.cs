using System.Collections.Immutable;
using System.Globalization;
namespace Tidehop.Game.Localization;

/// <summary>
/// The languages the game is shown in: their codes (the names of the string tables, Assets/strings/CODE.json),
/// their names in their own language for the Settings choice, and how a locale name or a typed code maps to one.
/// </summary>
public static class Languages
{
    public const string English = "en";

    /// <summary>Codes in the order the Settings choice offers them; English first.</summary>
    public static readonly ImmutableArray<string> Codes = ["en", "de", "fr", "es", "pt-BR", "ru"];

    /// <summary>Each language's own name (never translated: a player looks for the name they can read).</summary>
    public static readonly ImmutableArray<string> Names = ["English", "Deutsch", "Français", "Español", "Português (Brasil)", "Русский"];

    public static int IndexOf(string code) => Codes.IndexOf(code);

    public static string NameOf(string code) { int i = IndexOf(code); return i >= 0 ? Names[i] : code; }

    /// <summary>
    /// The language for a code or locale name such as "de", "de_DE.UTF-8", "pt-BR", "pt_PT" or "RU"; false when the
    /// game has no table for it. Any Portuguese goes to the Brazilian table, the only Portuguese one.
    /// </summary>
    public static bool TryNormalize(string? text, out string code)
    {
        code = English;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var name = text.Trim();
        int cut = name.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) name = name[..cut];
        name = name.Replace('_', '-');
        foreach (var known in Codes)
            if (string.Equals(known, name, StringComparison.OrdinalIgnoreCase)) { code = known; return true; }
        int dash = name.IndexOf('-');
        var language = (dash >= 0 ? name[..dash] : name).ToLowerInvariant();
        if (language == "pt") { code = "pt-BR"; return true; }
        foreach (var known in Codes)
            if (known == language) { code = known; return true; }
        return false;
    }

    /// <summary>
    /// The system's language: the POSIX locale variables in their order of precedence (LC_ALL, LC_MESSAGES, LANG),
    /// then the process's UI culture; English when none of them names a language the game has.
    /// </summary>
    public static string FromSystem(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = environment(variable);
            if (string.IsNullOrEmpty(value)) continue;
            // The first variable that is set decides, as the C library does; "C" and "POSIX" mean English.
            return TryNormalize(value, out var fromVariable) ? fromVariable : English;
        }
        return TryNormalize(CultureInfo.CurrentUICulture.Name, out var code) ? code : English;
    }
}
