using System.Globalization;
using System.Text.Json;

namespace Tidehop.Engine.Services;

/// <summary>
/// One member of a JSON settings file (read member by member with <see cref="JsonDocument"/>, no serializer), with
/// the checks every settings file shares: a value of the wrong type or out of range gets one warning that names the
/// file, the member and the default used instead, and the caller keeps that default. Never throws on the value.
/// </summary>
/// <remarks>A loader walks the file's object and hands each member to the check for its kind:
/// <code>
/// foreach (var property in root.EnumerateObject())
/// {
///     var member = new SettingsMember(log, "Analytics: ", path, property);
///     switch (property.Name)
///     {
///         case "batchSize": if (member.TryWhole(1, 10_000, "50", out long size)) batch = (int)size; break;
///         default: member.WarnUnknown(); break;
///     }
/// }
/// </code></remarks>
public readonly struct SettingsMember
{
    private readonly Log log;
    private readonly string prefix;
    private readonly string file;

    /// <summary>The member named <paramref name="property"/> of <paramref name="file"/>; warnings start with
    /// <paramref name="prefix"/> (for example "Analytics: ").</summary>
    public SettingsMember(Log log, string prefix, string file, JsonProperty property)
    {
        this.log = log;
        this.prefix = prefix;
        this.file = file;
        Name = property.Name;
        Value = property.Value;
    }

    /// <summary>The member's name.</summary>
    public string Name { get; }

    /// <summary>The member's value as it stands in the file.</summary>
    public JsonElement Value { get; }

    /// <summary>The value when it is a string (empty allowed only when <paramref name="allowEmpty"/>); else a warning.</summary>
    public bool TryString(string defaultText, out string text, bool allowEmpty = false)
    {
        text = "";
        if (Value.ValueKind == JsonValueKind.String)
        {
            text = Value.GetString() ?? "";
            if (allowEmpty || !string.IsNullOrWhiteSpace(text)) return true;
        }
        Warn(allowEmpty ? "must be a string" : "must be a non-empty string", defaultText);
        return false;
    }

    /// <summary>The value when it is a whole number from <paramref name="min"/> to <paramref name="max"/>; else a warning.</summary>
    public bool TryWhole(long min, long max, string defaultText, out long value)
    {
        value = 0;
        if (Value.ValueKind == JsonValueKind.Number && Value.TryGetInt64(out value) && value >= min && value <= max) return true;
        Warn(string.Create(CultureInfo.InvariantCulture, $"must be a whole number from {min} to {max}"), defaultText);
        return false;
    }

    /// <summary>The value when it is a number from <paramref name="min"/> to <paramref name="max"/> (inclusive, or above
    /// <paramref name="min"/> when <paramref name="aboveMin"/>); else a warning.</summary>
    public bool TryNumber(double min, double max, string defaultText, out double value, bool aboveMin = false)
    {
        value = 0;
        if (Value.ValueKind == JsonValueKind.Number && Value.TryGetDouble(out value) && double.IsFinite(value)
            && (aboveMin ? value > min : value >= min) && value <= max) return true;
        Warn(string.Create(CultureInfo.InvariantCulture, $"must be a number {(aboveMin ? "above" : "from")} {min}{(aboveMin ? " and at most" : " to")} {max}"), defaultText);
        return false;
    }

    /// <summary>The value when it is true or false; else a warning.</summary>
    public bool TryBool(string defaultText, out bool value)
    {
        value = Value.ValueKind == JsonValueKind.True;
        if (Value.ValueKind is JsonValueKind.True or JsonValueKind.False) return true;
        Warn("must be true or false", defaultText);
        return false;
    }

    /// <summary>Warns that the file has a member of this name that nothing reads.</summary>
    public void WarnUnknown() =>
        log.Warning($"{prefix}{file}: unknown member \"{Cut(Name)}\"; ignored");

    /// <summary>
    /// The one warning for this member: "{prefix}{file}: {member} {problem}, not {value}; using the default
    /// {default}". The value is cut to a few dozen characters.
    /// </summary>
    public void Warn(string problem, string defaultText) => WarnUsing(problem, "the default " + defaultText);

    /// <summary>A warning for this member that says what is used instead: "…, not {value}; using {instead}".</summary>
    public void WarnUsing(string problem, string instead) =>
        log.Warning($"{prefix}{file}: {Name} {problem}, not {Cut(Value.ValueKind == JsonValueKind.Undefined ? "" : Value.GetRawText())}; using {instead}");

    /// <summary>A text fit for a log line: at most <paramref name="most"/> characters, with "…" where it was cut.</summary>
    public static string Cut(string text, int most = 40) => text.Length <= most ? text : text[..most] + "… (" + text.Length.ToString(CultureInfo.InvariantCulture) + " characters)";
}
