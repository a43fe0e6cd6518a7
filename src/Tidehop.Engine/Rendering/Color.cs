using System.Globalization;

namespace Tidehop.Engine.Rendering;

/// <summary>A colour of four float channels, normally 0..1 (red, green, blue, alpha).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 0.92156863f, 0.015686275f);
    public static Color Cyan => new(0f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    // Equality and hash written out, channel by channel with the same results and hash as the compiler's own: its
    // form asks for the default comparer of float, which the runtime makes by reflection and compiles just in time
    // at the first colour compared.
    public bool Equals(Color other) => R.Equals(other.R) && G.Equals(other.G) && B.Equals(other.B) && A.Equals(other.A);

    public override int GetHashCode() =>
        ((R.GetHashCode() * -1521134295 + G.GetHashCode()) * -1521134295 + B.GetHashCode()) * -1521134295 + A.GetHashCode();

    /// <summary>Straight blend from <paramref name="a"/> to <paramref name="b"/>; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>From 8-bit channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA", "RGB" or "RGBA" (the '#' optional); false for anything else.</summary>
    public static bool TryFromHex(string? hex, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(hex)) return false;
        var s = hex.Trim().TrimStart('#');
        if (s.Length is 3 or 4)
        {
            Span<char> wide = stackalloc char[s.Length * 2];
            for (int i = 0; i < s.Length; i++) wide[2 * i] = wide[2 * i + 1] = s[i];
            s = new string(wide);
        }
        if (s.Length is not (6 or 8)) return false;
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>Parses a hex colour (see <see cref="TryFromHex"/>); throws <see cref="FormatException"/> when it is not one.</summary>
    public static Color FromHex(string hex) =>
        TryFromHex(hex, out var c) ? c : throw new FormatException($"Not a hex colour: '{hex}'");

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    /// <summary>8-bit channels, clamped, for a front end.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f);
}
