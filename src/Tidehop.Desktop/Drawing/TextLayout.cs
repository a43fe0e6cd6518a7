using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Tidehop.Desktop.Drawing;

/// <summary>
/// A text broken into lines for one font size and wrap width, with each line's UTF-8 bytes (null-terminated, as
/// Raylib reads them) and measured width. Built when the text, size or width changes and reused every frame; the
/// lines and their byte buffers are kept and refilled, so a label whose number changes every frame is laid out
/// again without allocating once its buffers are big enough. Each line also keeps its glyphs as Raylib places
/// them (atlas rectangle and offsets, found once when the line is laid out), so drawing it, and drawing it again
/// for a label's shadow and outline copies, neither decodes the text nor searches the font for each glyph.
/// </summary>
public sealed class TextLayout
{
    private readonly List<Line> lines = new();
    private int lineCount;
    private char[] scratch = new char[64];
    private byte[] measureBytes = new byte[128];
    private char[] spaced = new char[64];

    /// <summary>One line: <see cref="Utf8"/> holds <see cref="Length"/> bytes and a terminating zero.</summary>
    public sealed class Line
    {
        public byte[] Utf8 = new byte[16];
        public int Length;
        public float Width;

        // The drawn glyphs, placed as Raylib's DrawTextEx places them for FontTexture at FontSize and GlyphSpacing;
        // GlyphsReady false (a text Raylib would decode otherwise, a font without an atlas) draws through Raylib.
        internal Glyph[] Glyphs = new Glyph[16];
        internal int GlyphCount;
        internal bool GlyphsReady;
        internal uint FontTexture;
        internal float FontSize, GlyphSpacing;
    }

    /// <summary>One drawn glyph: its atlas rectangle (padding included) and the terms of its screen rectangle.</summary>
    internal struct Glyph
    {
        public Rectangle Source;
        public int Index;
        public float PenX, OffsetX, OffsetY, Padding, Width, Height;
    }

    /// <summary>The string last laid out when the caller has one (3D texts); labels go by their version.</summary>
    public string? Text { get; private set; }
    public int Version { get; private set; } = -1;
    public int PixelSize { get; private set; }
    public bool Bold { get; private set; }
    public float WrapWidth { get; private set; } = -1f;
    public float Spacing { get; private set; }

    /// <summary>The font texture the layout was made for (a font given baked outlines gets a new one).</summary>
    public uint FontTexture { get; private set; }

    /// <summary>Frame the layout was last used in; stale layouts are dropped.</summary>
    public int LastUsedFrame { get; set; }

    public int LineCount => lineCount;

    public Line GetLine(int index) => lines[index];

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>True when the layout already matches the given text (by reference, when given) and metrics.</summary>
    public bool Matches(string? text, int version, int pixelSize, bool bold, float wrapWidth, uint fontTexture) =>
        version == Version && pixelSize == PixelSize && bold == Bold && fontTexture == FontTexture && ReferenceEquals(text, Text) &&
        (wrapWidth < 0f ? WrapWidth < 0f : MathF.Abs(wrapWidth - WrapWidth) < 0.5f);

    /// <summary>Breaks <paramref name="text"/> at newlines and, when <paramref name="wrapWidth"/> is not negative,
    /// at spaces so no line is wider than it (a single word wider than the width stays whole).</summary>
    public void Build(Font font, ReadOnlySpan<char> text, string? textReference, int version, int pixelSize, bool bold, float wrapWidth, float spacing)
    {
        Text = textReference;
        Version = version;
        PixelSize = pixelSize;
        Bold = bold;
        WrapWidth = wrapWidth;
        Spacing = spacing;
        FontTexture = font.Texture.Id;
        lineCount = 0;
        Width = 0f;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text[start..].IndexOf('\n');
            end = end < 0 ? text.Length : start + end;
            var paragraph = text[start..end].TrimEnd('\r');
            if (wrapWidth < 0f) AddLine(font, paragraph);
            else Wrap(font, paragraph, wrapWidth);
            start = end + 1;
        }
    }

    private void Wrap(Font font, ReadOnlySpan<char> paragraph, float wrapWidth)
    {
        int length = 0;
        int i = 0;
        while (i < paragraph.Length)
        {
            int wordEnd = paragraph[i..].IndexOf(' ');
            wordEnd = wordEnd < 0 ? paragraph.Length : i + wordEnd;
            var word = paragraph[i..wordEnd];
            int before = length;
            if (before > 0) Append(ref length, " ");
            Append(ref length, word);
            if (before > 0 && Measure(font, scratch.AsSpan(0, length)) > wrapWidth)
            {
                AddLine(font, scratch.AsSpan(0, before));
                length = 0;
                Append(ref length, word);
            }
            i = wordEnd + 1;
        }
        AddLine(font, scratch.AsSpan(0, length));
    }

    private void Append(ref int length, ReadOnlySpan<char> part)
    {
        if (length + part.Length > scratch.Length) Array.Resize(ref scratch, Math.Max(scratch.Length * 2, length + part.Length));
        part.CopyTo(scratch.AsSpan(length));
        length += part.Length;
    }

    private void AddLine(Font font, ReadOnlySpan<char> text)
    {
        if (lineCount == lines.Count) lines.Add(new Line());
        var line = lines[lineCount++];
        // A no-break space (French puts one before ! ? : ;) has kept its words on one line; Raylib draws it with no
        // width, so it is drawn as a plain space.
        if (text.Contains('\u00A0'))
        {
            if (spaced.Length < text.Length) spaced = new char[Math.Max(text.Length, spaced.Length * 2)];
            text.CopyTo(spaced);
            spaced.AsSpan(0, text.Length).Replace('\u00A0', ' ');
            text = spaced.AsSpan(0, text.Length);
        }
        int count = Encoding.UTF8.GetByteCount(text);
        if (line.Utf8.Length < count + 1) line.Utf8 = new byte[Math.Max(count + 1, line.Utf8.Length * 2)];
        Encoding.UTF8.GetBytes(text, line.Utf8);
        line.Utf8[count] = 0;
        line.Length = count;
        line.Width = Measure(font, line.Utf8, count);
        if (line.Width > Width) Width = line.Width;
        PlaceGlyphs(font, line, PixelSize, Spacing);
    }

    /// <summary>
    /// Finds the line's glyphs in the font and places them the way Raylib's DrawTextEx does, in the same float
    /// operations in the same order, so drawing them one by one puts every quad exactly where DrawTextEx would.
    /// </summary>
    private static unsafe void PlaceGlyphs(Font font, Line line, float fontSize, float spacing)
    {
        line.GlyphCount = 0;
        line.GlyphsReady = false;
        if (font.Texture.Id == 0 || font.Glyphs == null || font.Recs == null || font.BaseSize <= 0) return;
        float scaleFactor = fontSize / font.BaseSize;
        float pad = font.GlyphPadding;
        float textOffsetX = 0f;
        var bytes = line.Utf8.AsSpan(0, line.Length);
        while (!bytes.IsEmpty)
        {
            if (Rune.DecodeFromUtf8(bytes, out var rune, out int used) != System.Buffers.OperationStatus.Done) return;
            bytes = bytes[used..];
            int codepoint = rune.Value;
            if (codepoint == '\n') return;
            int index = Raylib.GetGlyphIndex(font, codepoint);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (codepoint != ' ' && codepoint != '\t')
            {
                if (line.GlyphCount == line.Glyphs.Length) Array.Resize(ref line.Glyphs, line.Glyphs.Length * 2);
                line.Glyphs[line.GlyphCount++] = new Glyph
                {
                    Source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2.0f * pad, rec.Height + 2.0f * pad),
                    Index = index,
                    PenX = textOffsetX,
                    OffsetX = glyph.OffsetX * scaleFactor,
                    OffsetY = glyph.OffsetY * scaleFactor,
                    Padding = pad * scaleFactor,
                    Width = (rec.Width + 2.0f * pad) * scaleFactor,
                    Height = (rec.Height + 2.0f * pad) * scaleFactor,
                };
            }
            if (glyph.AdvanceX == 0) textOffsetX += rec.Width * scaleFactor + spacing;
            else textOffsetX += glyph.AdvanceX * scaleFactor + spacing;
        }
        line.FontTexture = font.Texture.Id;
        line.FontSize = fontSize;
        line.GlyphSpacing = spacing;
        line.GlyphsReady = true;
    }

    private float Measure(Font font, ReadOnlySpan<char> text)
    {
        int count = Encoding.UTF8.GetByteCount(text);
        if (measureBytes.Length < count + 1) measureBytes = new byte[Math.Max(count + 1, measureBytes.Length * 2)];
        Encoding.UTF8.GetBytes(text, measureBytes);
        measureBytes[count] = 0;
        return Measure(font, measureBytes, count);
    }

    private unsafe float Measure(Font font, byte[] nullTerminated, int length)
    {
        if (length == 0) return 0f;
        fixed (byte* p = nullTerminated)
            return Raylib.MeasureTextEx(font, (sbyte*)p, PixelSize, Spacing).X;
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/> (window pixels, y down).</summary>
    public static unsafe void DrawLine(Font font, Line line, Vector2 position, float pixelSize, float spacing, Raylib_cs.Color color)
    {
        if (line.Length == 0) return;
        if (line.GlyphsReady && line.FontTexture == font.Texture.Id && line.FontSize == pixelSize && line.GlyphSpacing == spacing)
        {
            // Each glyph's quad as DrawTextEx computes it: pen at position.x + offset, then the glyph's own offset
            // less its padding, on a line of its own (no vertical offset).
            var texture = font.Texture;
            var glyphs = line.Glyphs;
            for (int i = 0; i < line.GlyphCount; i++)
            {
                ref readonly var g = ref glyphs[i];
                float penX = position.X + g.PenX;
                float penY = position.Y + 0f;
                var destination = new Rectangle(penX + g.OffsetX - g.Padding, penY + g.OffsetY - g.Padding, g.Width, g.Height);
                Raylib.DrawTexturePro(texture, g.Source, destination, Vector2.Zero, 0f, color);
            }
            return;
        }
        fixed (byte* p = line.Utf8)
            Raylib.DrawTextEx(font, (sbyte*)p, position, pixelSize, spacing, color);
    }

    /// <summary>
    /// Draws one line's outline <paramref name="radius"/> pixels wide: each glyph once from its baked outline cell
    /// in <paramref name="bakedColor"/>, or, where there is no cell (no outlines for the font, a line drawn through
    /// Raylib, a glyph that found no room), as eight copies offset round it in <paramref name="copyColor"/>.
    /// </summary>
    public static void DrawOutline(Font font, Line line, Vector2 position, float pixelSize, float spacing, float radius,
        GlyphOutlines? outlines, Raylib_cs.Color bakedColor, Raylib_cs.Color copyColor)
    {
        if (line.Length == 0) return;
        if (outlines == null || !line.GlyphsReady || line.FontTexture != font.Texture.Id || line.FontSize != pixelSize ||
            line.GlyphSpacing != spacing || font.BaseSize != (int)pixelSize || pixelSize != MathF.Floor(pixelSize))
        {
            for (int k = 0; k < 8; k++) DrawLine(font, line, position + CopyOffset(k, radius), pixelSize, spacing, copyColor);
            return;
        }
        int key = GlyphOutlines.RadiusKey(radius);
        float margin = GlyphOutlines.Margin(key);
        var texture = font.Texture;
        var glyphs = line.Glyphs;
        for (int i = 0; i < line.GlyphCount; i++)
        {
            ref readonly var g = ref glyphs[i];
            float x = position.X + g.PenX + g.OffsetX - g.Padding, y = position.Y + g.OffsetY - g.Padding;
            if (outlines.TryGetCell(g.Index, g.Source, key, out var cell))
            {
                var destination = new Rectangle(x - margin, y - margin, g.Width + 2f * margin, g.Height + 2f * margin);
                Raylib.DrawTexturePro(texture, cell, destination, Vector2.Zero, 0f, bakedColor);
                continue;
            }
            for (int k = 0; k < 8; k++)
            {
                var at = new Vector2(position.X, position.Y) + CopyOffset(k, radius);
                var destination = new Rectangle(at.X + g.PenX + g.OffsetX - g.Padding, at.Y + g.OffsetY - g.Padding, g.Width, g.Height);
                Raylib.DrawTexturePro(texture, g.Source, destination, Vector2.Zero, 0f, copyColor);
            }
        }
    }

    /// <summary>Where outline copy <paramref name="k"/> of eight is drawn: <paramref name="radius"/> away at k × 45°.</summary>
    public static Vector2 CopyOffset(int k, float radius)
    {
        float angle = k * MathF.PI / 4f;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }
}
