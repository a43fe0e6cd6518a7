namespace Tidehop.Desktop.Drawing;

/// <summary>Engine colours (floats 0..1) to Raylib's bytes.</summary>
public static class ColorConvert
{
    public static Raylib_cs.Color ToRaylib(Tidehop.Engine.Rendering.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Raylib_cs.Color ToRaylib(float r, float g, float b, float a) => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>The same colour with its alpha multiplied by <paramref name="alpha"/>.</summary>
    public static Raylib_cs.Color Fade(Raylib_cs.Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp((int)(c.A * alpha + 0.5f), 0, 255));
}
