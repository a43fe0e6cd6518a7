using System.Globalization;

namespace Tidehop.Sdk.Analytics;

/// <summary>
/// One event property value: a 32-bit signed int or a string. Converts implicitly from both, so a map can be
/// filled with <c>map["coins"] = 12</c> or <c>map["mode"] = "exit"</c>. A null string is stored as "".
/// </summary>
public readonly struct PropertyValue : IEquatable<PropertyValue>
{
    private readonly string? text;

    private PropertyValue(int number, string? text)
    {
        IntValue = number;
        this.text = text;
    }

    /// <summary>True when the value is a string; false when it is an int.</summary>
    public bool IsString => text != null;

    /// <summary>The int value; 0 for a string value.</summary>
    public int IntValue { get; }

    /// <summary>The string value; null for an int value.</summary>
    public string? StringValue => text;

    public static PropertyValue From(int value) => new(value, null);
    public static PropertyValue From(string? value) => new(0, value ?? "");

    public static implicit operator PropertyValue(int value) => From(value);
    public static implicit operator PropertyValue(string? value) => From(value);

    public bool Equals(PropertyValue other) => IntValue == other.IntValue && string.Equals(text, other.text, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is PropertyValue other && Equals(other);
    public override int GetHashCode() => text != null ? text.GetHashCode(StringComparison.Ordinal) : IntValue;
    public static bool operator ==(PropertyValue left, PropertyValue right) => left.Equals(right);
    public static bool operator !=(PropertyValue left, PropertyValue right) => !left.Equals(right);

    public override string ToString() => text ?? IntValue.ToString(CultureInfo.InvariantCulture);
}
