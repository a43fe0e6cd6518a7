using Raylib_cs;

namespace Tidehop.Desktop.Drawing;

/// <summary>
/// The outlines of one font atlas's glyphs, baked so a label's outline is one quad per glyph instead of eight
/// offset copies of the glyph. The font's texture is replaced by one twice as high: the atlas unchanged on top (same
/// texel rectangles, and with both heights powers of two the same sampling, so fills and shadows draw as before and
/// everything of the font still batches in one texture), the outline cells below it.
///
/// A cell holds a glyph's coverage dilated by an outline radius: at each texel, the union of the eight copies the
/// outline used to be drawn with (offset by the radius at every 45 degrees, each sampled bilinearly as the GPU samples
/// a copy at a fractional offset), composed as eight blends compose, 1 - (1 - a1)...(1 - a8). A cell is made the
/// first time a glyph is drawn with a radius, from the atlas's coverage kept on the CPU when the font was made, and
/// uploaded into its place; radii go by 1/32 pixel, so a label growing in an animation makes a few radii, not one a
/// frame. When the area below the atlas is full, further glyphs are drawn with the eight copies.
/// </summary>
public sealed unsafe class GlyphOutlines
{
    /// <summary>Steps per pixel the outline radius is rounded to.</summary>
    public const int RadiusSteps = 32;

    /// <summary>The tallest texture made; a font atlas taller than half of it keeps the eight copies.</summary>
    private const int MaximumHeight = 8192;

    // Empty texels between the atlas and the cells, and above the texture's bottom edge (the texture repeats, so
    // a glyph on the atlas's top row samples the bottom row where it is drawn at a fractional position).
    private const int Gap = 2;

    private readonly byte[] coverage;
    private readonly int width, atlasHeight, height;
    private readonly int glyphCount;
    private readonly Dictionary<int, Rectangle[]> cellsByRadius = new();
    private byte[] cellPixels = new byte[4096];
    private float[] cellAlpha = new float[2048];
    private int shelfX, shelfY, shelfHeight;

    private GlyphOutlines(byte[] coverage, int width, int atlasHeight, int glyphCount)
    {
        this.coverage = coverage;
        this.width = width;
        this.atlasHeight = atlasHeight;
        height = atlasHeight * 2;
        this.glyphCount = glyphCount;
        shelfY = atlasHeight + Gap;
    }

    /// <summary>The texture the font draws from now (the atlas with room for the outline cells).</summary>
    public Texture2D Texture { get; private set; }

    /// <summary>Cells that could not be placed because the area below the atlas was full.</summary>
    public int Refused { get; private set; }

    /// <summary>
    /// Makes the taller texture from <paramref name="coverage"/>, the alpha of <paramref name="font"/>'s atlas
    /// (one byte a texel; the atlas is white) kept from when the font was made, and gives it to the font (unloading
    /// the old one); the outlines keep the array. Null, with the font untouched, where the coverage does not match
    /// the texture or the texture would become too tall. The texture is never read back from the GPU.
    /// </summary>
    public static GlyphOutlines? Create(ref Font font, byte[] coverage)
    {
        if (font.Texture.Id == 0 || font.GlyphCount <= 0 || font.Recs == null) return null;
        int w = font.Texture.Width, h = font.Texture.Height;
        if (w <= 0 || h <= 0 || h * 2 > MaximumHeight || (h & (h - 1)) != 0) return null;
        if (font.Texture.Format != PixelFormat.UncompressedGrayAlpha || coverage.Length != w * h) return null;
        // Grey and alpha, two bytes a texel: the atlas as it was made on top, then nothing (white, transparent)
        // where the cells go.
        var outlines = new GlyphOutlines(coverage, w, h, font.GlyphCount);
        var pixels = new byte[w * h * 2 * 2];
        for (int i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
        for (int i = 0; i < coverage.Length; i++) pixels[i * 2 + 1] = coverage[i];
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var taller = new Image { Data = data, Width = w, Height = h * 2, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = Raylib.LoadTextureFromImage(taller);
        }
        if (texture.Id == 0) return null;
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.UnloadTexture(font.Texture);
        font.Texture = texture;
        outlines.Texture = texture;
        return outlines;
    }

    /// <summary>The key of an outline radius in pixels (the radius rounded to 1/<see cref="RadiusSteps"/> pixel).</summary>
    public static int RadiusKey(float radius) => Math.Max(1, (int)MathF.Round(radius * RadiusSteps));

    /// <summary>Texels a cell reaches beyond its glyph's padded rectangle on every side, for a radius key.</summary>
    public static int Margin(int radiusKey) => (int)MathF.Ceiling(radiusKey / (float)RadiusSteps) + 1;

    /// <summary>
    /// The cell of glyph <paramref name="index"/> (padded atlas rectangle <paramref name="source"/>) for a radius
    /// key, made on first use; false when it does not fit. The cell covers the source rectangle grown by
    /// <see cref="Margin"/> on every side.
    /// </summary>
    public bool TryGetCell(int index, Rectangle source, int radiusKey, out Rectangle cell)
    {
        if (!cellsByRadius.TryGetValue(radiusKey, out var cells))
        {
            cells = new Rectangle[glyphCount];
            cellsByRadius[radiusKey] = cells;
        }
        cell = default;
        if ((uint)index >= (uint)cells.Length) return false;
        cell = cells[index];
        if (cell.Width > 0f) return true;
        if (cell.Width < 0f) return false;
        if (!Bake(source, radiusKey, out cell))
        {
            cells[index] = new Rectangle(0, 0, -1, -1);
            Refused++;
            return false;
        }
        cells[index] = cell;
        return true;
    }

    private bool Bake(Rectangle source, int radiusKey, out Rectangle cell)
    {
        cell = default;
        int sx = (int)source.X, sy = (int)source.Y, sw = (int)source.Width, sh = (int)source.Height;
        if (sw <= 0 || sh <= 0 || sx < 0 || sy < 0 || sx + sw > width || sy + sh > atlasHeight) return false;
        int margin = Margin(radiusKey);
        int cw = sw + 2 * margin, ch = sh + 2 * margin;
        if (!Place(cw, ch, out int cx, out int cy)) return false;

        int n = cw * ch;
        if (cellAlpha.Length < n) cellAlpha = new float[Math.Max(n, cellAlpha.Length * 2)];
        if (cellPixels.Length < n * 2) cellPixels = new byte[Math.Max(n * 2, cellPixels.Length * 2)];
        Compose(coverage, width, sx, sy, sw, sh, radiusKey, cellAlpha.AsSpan(0, n));
        for (int i = 0; i < n; i++)
        {
            cellPixels[i * 2] = 255;
            cellPixels[i * 2 + 1] = (byte)Math.Clamp((int)MathF.Round(cellAlpha[i] * 255f), 0, 255);
        }
        cell = new Rectangle(cx, cy, cw, ch);
        fixed (byte* data = cellPixels)
            Raylib.UpdateTextureRec(Texture, cell, data);
        return true;
    }

    /// <summary>
    /// The outline cell of the glyph at (<paramref name="sx"/>, <paramref name="sy"/>), <paramref name="sw"/> x
    /// <paramref name="sh"/> texels of <paramref name="coverage"/> (0-255, <paramref name="stride"/> texels a row),
    /// into <paramref name="cell"/> (the rectangle grown by <see cref="Margin"/> on every side, row by row, 0-1):
    /// what the eight copies drawn at the radius's offsets leave covered, 1 - (1 - a1)...(1 - a8), each copy sampled
    /// bilinearly at the fraction of a texel its offset falls on, and nothing outside the glyph's rectangle (the
    /// copies' quads end there).
    /// </summary>
    public static void Compose(ReadOnlySpan<byte> coverage, int stride, int sx, int sy, int sw, int sh, int radiusKey, Span<float> cell)
    {
        int margin = Margin(radiusKey);
        int cw = sw + 2 * margin, ch = sh + 2 * margin;
        var transparent = cell[..(cw * ch)];
        transparent.Fill(1f);
        float radius = radiusKey / (float)RadiusSteps;
        for (int k = 0; k < 8; k++)
        {
            // The same offsets the eight copies are drawn at.
            float angle = k * MathF.PI / 4f;
            float ox = MathF.Cos(angle) * radius, oy = MathF.Sin(angle) * radius;
            for (int j = 0; j < ch; j++)
            {
                // Texel j's centre in the glyph's rectangle, less the offset, as a bilinear sample position.
                float v = j - margin - oy;
                int y0 = (int)MathF.Floor(v);
                float fy = v - y0;
                for (int i = 0; i < cw; i++)
                {
                    float u = i - margin - ox;
                    int x0 = (int)MathF.Floor(u);
                    float fx = u - x0;
                    float top = Texel(coverage, stride, sx, sy, sw, sh, x0, y0) * (1f - fx) + Texel(coverage, stride, sx, sy, sw, sh, x0 + 1, y0) * fx;
                    float bottom = Texel(coverage, stride, sx, sy, sw, sh, x0, y0 + 1) * (1f - fx) + Texel(coverage, stride, sx, sy, sw, sh, x0 + 1, y0 + 1) * fx;
                    float a = (top * (1f - fy) + bottom * fy) * (1f / 255f);
                    transparent[j * cw + i] *= 1f - a;
                }
            }
        }
        for (int i = 0; i < transparent.Length; i++) transparent[i] = 1f - transparent[i];
    }

    /// <summary>The coverage at texel (x, y) of the glyph rectangle, 0 outside it.</summary>
    private static float Texel(ReadOnlySpan<byte> coverage, int stride, int sx, int sy, int sw, int sh, int x, int y) =>
        (uint)x < (uint)sw && (uint)y < (uint)sh ? coverage[(sy + y) * stride + sx + x] : 0f;

    /// <summary>Shelf packing below the atlas: cells left to right, a new shelf when a row is full.</summary>
    private bool Place(int cw, int ch, out int x, out int y)
    {
        x = y = 0;
        if (cw > width) return false;
        if (shelfX + cw > width)
        {
            shelfY += shelfHeight + 1;
            shelfX = 0;
            shelfHeight = 0;
        }
        if (shelfY + ch > height - Gap)
        {
            // A shorter cell may still fit on the current shelf later; a taller one never will.
            return false;
        }
        x = shelfX;
        y = shelfY;
        shelfX += cw + 1;
        shelfHeight = Math.Max(shelfHeight, ch);
        return true;
    }
}
