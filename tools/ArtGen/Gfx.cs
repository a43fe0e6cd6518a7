/*
 * Supplies the colours, paints, paths and seeded random numbers that the drawing classes build on.
 * Paints and paths are created anew on each call and belong to the caller, who disposes them. The
 * exception is a fill handed to Shape or SoftStar, which is disposed there. Shadow and Gloss
 * restore the canvas state they change, so drawing can go on afterwards.
 */
using SkiaSharp;

namespace Tidehop.Tools.ArtGen;

/// <summary>Paint and path helpers shared by every drawing, so all sprites get the same outline,
/// gradient and highlight treatment.</summary>
public static class Gfx
{
    public static SKColor Hex(string hex, byte alpha = 255)
    {
        // The alpha argument replaces whatever alpha the string carried, so an eight-digit colour
        // still comes out opaque by default.
        var c = SKColor.Parse(hex);
        return c.WithAlpha(alpha);
    }

    public static SKPath Svg(string data) => SKPath.ParseSvgPathData(data);

    public static SKPaint Solid(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    /// <summary>
    /// Without positions the colours are spread evenly; otherwise pos needs one entry per colour,
    /// rising from 0 to 1. Clamp continues the end colours beyond the two points.
    /// </summary>
    public static SKPaint Linear(float x0, float y0, float x1, float y1, SKColor[] colors, float[]? pos = null) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), colors, pos, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(float cx, float cy, float r, SKColor[] colors, float[]? pos = null) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, colors, pos, SKShaderTileMode.Clamp),
    };

    public static SKPaint Line(SKColor c, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = c,
        StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    public static SKPaint Blurred(SKColor c, float sigma) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
        Color = c,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
    };

    /// <summary>Fills a path and strokes its outline on top.</summary>
    public static void Shape(SKCanvas c, SKPath path, SKPaint fill, SKColor outline, float width)
    {
        c.DrawPath(path, fill);
        // The stroke is centred on the path, so half of the width extends outside the shape. A
        // width of zero or less leaves the outline out.
        if (width > 0)
        {
            using var s = Line(outline, width);
            c.DrawPath(path, s);
        }
        // Disposing the fill here lets callers create it inside the call, but the same paint must
        // not be used again afterwards.
        fill.Dispose();
    }

    /// <summary>Soft drop shadow under a path (drawn before the shape itself).</summary>
    public static void Shadow(SKCanvas c, SKPath path, float dx, float dy, float sigma, byte alpha)
    {
        using var p = Blurred(new SKColor(10, 30, 60, alpha), sigma);
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    /// <summary>White gloss clipped to a path: a soft blob near the top-left.</summary>
    public static void Gloss(SKCanvas c, SKPath clip, SKRect blob, byte alpha)
    {
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        // The blur grows with the blob, at 8% of its width but at least 1: a width of 50 gives 4,
        // a width of 10 gives 1.
        using var p = Blurred(new SKColor(255, 255, 255, alpha), Math.Max(1f, blob.Width * 0.08f));
        c.DrawOval(blob, p);
        c.Restore();
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    /// <summary>Star polygon with <paramref name="points"/> tips.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float rotationDeg = -90)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            // Tips and notches alternate every 180 / points degrees, 36 for a five-pointed star.
            // The default start of -90 points straight up, because Y grows downward.
            double a = (rotationDeg + i * 180.0 / points) * Math.PI / 180;
            float r = i % 2 == 0 ? outer : inner;
            float x = cx + (float)Math.Cos(a) * r, y = cy + (float)Math.Sin(a) * r;
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        return p;
    }

    /// <summary>Star with rounded joins, made by stroking the polygon in its own colour.</summary>
    public static void SoftStar(SKCanvas c, float cx, float cy, float outer, float inner, SKPaint fill, SKColor outline, float outlineWidth, float round)
    {
        using var star = Star(cx, cy, outer, inner, 5);
        using var rounding = Line(SKColors.White, round);
        using var fat = new SKPath();
        // Takes the stroke's outline as geometry, so the white is never seen. The union with the
        // star fills the middle, and the result is larger by half of round on every side.
        rounding.GetFillPath(star, fat);
        using var merged = fat.Op(star, SKPathOp.Union);
        Shape(c, merged, fill, outline, outlineWidth);
    }

    public static SKPath Heart(float cx, float cy, float size)
    {
        float s = size / 100f;
        var p = Svg("M 50 92 C 20 70 2 52 4 32 C 6 14 20 4 33 4 C 42 4 48 10 50 18 C 52 10 58 4 67 4 C 80 4 94 14 96 32 C 98 52 80 70 50 92 Z");
        // The heart is drawn in a box of about 100 units whose point (50, 48) is moved to (cx,
        // cy). At size 200 the lower tip, at y = 92, lands 88 pixels below cy.
        p.Transform(SKMatrix.CreateScaleTranslation(s, s, cx - 50 * s, cy - 48 * s));
        return p;
    }

    /// <summary>Deterministic random numbers for scatter placement.</summary>
    public sealed class Rng(uint seed)
    {
        /// <summary>
        /// The shifts and XORs in Next would turn a state of zero into zero forever, so seed 0 is
        /// replaced and gives the same sequence as seed 1.
        /// </summary>
        private uint _s = seed == 0 ? 1u : seed;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            // Keeps the upper 24 bits and divides by 2^24. A float holds such values exactly, so
            // the result is at least 0 and stays below 1.
            return (_s >> 8) / 16777216f;
        }

        public float Range(float a, float b) => a + (b - a) * Next();
    }
}
