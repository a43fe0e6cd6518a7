/*
 * Combines colours as immutable values, channel by channel with alpha treated like the rest;
 * channels are not clamped, so values beyond 0 to 1 carry through.
 */
namespace Tidehop.Engine.UI;

/// <summary>A colour as four floats from 0 to 1 (red, green, blue, alpha).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    /// <summary>
    /// Its hidden channels are black, so blending halfway to White gives grey at half alpha (0.5 in
    /// all four).
    /// </summary>
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);

    /// <summary>The same colour with another alpha.</summary>
    public Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>A colour from 0..255 channel values.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// White leaves the other operand unchanged, which makes it the neutral tint; Gray times Red
    /// gives (0.5, 0, 0, 1).
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Overshooting t stops at a or b instead of extrapolating.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}
