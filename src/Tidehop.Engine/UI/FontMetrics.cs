using System.Buffers.Binary;
using System.Collections.Concurrent;
namespace Tidehop.Engine.UI;

/// <summary>
/// The horizontal metrics of a TrueType font, read from its file without rasterising anything: each character's
/// advance, so text can be measured and fitted headless exactly as a front end that draws the same font lays it
/// out. Sizes follow the common rasterisers' convention (stb_truetype, and so Raylib): a font drawn at size S is
/// scaled so that its ascender-to-descender height is S pixels. Only the tables needed are read (head, hhea, hmtx,
/// cmap formats 4 and 12). Parsed files are shared process-wide by path: they never change while the game runs.
/// </summary>
public sealed class FontMetrics
{
    private static readonly ConcurrentDictionary<string, FontMetrics?> loaded = new(StringComparer.Ordinal);

    private readonly Dictionary<int, int> glyphOf = new();
    private readonly ushort[] advances;
    private readonly float unitsPerSize;
    private readonly float fallbackAdvance;

    private FontMetrics(byte[] data)
    {
        var tables = ReadTables(data);
        if (!tables.TryGetValue("hhea", out var hhea) || !tables.TryGetValue("hmtx", out var hmtx) || !tables.TryGetValue("cmap", out var cmap))
            throw new InvalidDataException("a table is missing (hhea, hmtx or cmap)");
        short ascender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        short descender = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        int metricCount = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea + 34));
        unitsPerSize = ascender - descender;
        if (unitsPerSize <= 0f || metricCount == 0) throw new InvalidDataException("no usable line height or metrics");
        advances = new ushort[metricCount];
        for (int i = 0; i < metricCount; i++) advances[i] = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hmtx + i * 4));
        ReadCmap(data, cmap);
        fallbackAdvance = glyphOf.TryGetValue('?', out var q) ? GlyphAdvance(q) : unitsPerSize * 0.5f;
    }

    /// <summary>The metrics of the font file at <paramref name="path"/>; null (once reported to <paramref name="log"/>) when it cannot be read.</summary>
    public static FontMetrics? Load(string path, Services.Log? log = null) =>
        loaded.GetOrAdd(path, p =>
        {
            try { return new FontMetrics(File.ReadAllBytes(p)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException)
            {
                log?.Warning("Font " + p + " cannot be measured (" + e.Message + "); texts are not fitted to their boxes");
                return null;
            }
        });

    /// <summary>True when the font has a glyph for <paramref name="codepoint"/>.</summary>
    public bool HasGlyph(int codepoint) => glyphOf.TryGetValue(codepoint, out var g) && g != 0;

    /// <summary>The advance of <paramref name="codepoint"/> at size 1 (a missing glyph measures as '?', which is what is drawn).</summary>
    public float Advance(int codepoint) => glyphOf.TryGetValue(codepoint, out var g) && g != 0 ? GlyphAdvance(g) / unitsPerSize : fallbackAdvance / unitsPerSize;

    /// <summary>The width of <paramref name="text"/> at size <paramref name="size"/>, without kerning (as Raylib draws it).</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            width += Advance(cp);
        }
        return width * size;
    }

    private float GlyphAdvance(int glyph) => advances[Math.Min(glyph, advances.Length - 1)];

    private static Dictionary<string, int> ReadTables(byte[] data)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int record = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, record, 4);
            tables[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
        }
        return tables;
    }

    private void ReadCmap(byte[] data, int cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(cmap + 2));
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(record));
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 4));
            int format = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset));
            if ((platform == 0 || platform == 3) && (format == 12 || (format == 4 && bestFormat != 12))) { best = offset; bestFormat = format; }
        }
        if (best < 0) throw new InvalidDataException("no Unicode character map");
        if (bestFormat == 12)
        {
            long groups = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(best + 12));
            for (long g = 0; g < groups; g++)
            {
                int at = best + 16 + (int)g * 12;
                uint start = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at)), end = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 4));
                uint glyph = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 8));
                for (uint c = start; c <= end && c < 0x30000; c++) glyphOf[(int)c] = (int)(glyph + c - start);
            }
            return;
        }
        int segments = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(best + 6)) / 2;
        int ends = best + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(ends + s * 2));
            int start = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(starts + s * 2));
            short delta = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(deltas + s * 2));
            int rangeAt = ranges + s * 2;
            int range = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rangeAt));
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rangeAt + range + (c - start) * 2));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                glyphOf[c] = glyph;
            }
        }
    }
}
