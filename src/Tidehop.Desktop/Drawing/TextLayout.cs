using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Tidehop.Desktop.Drawing;

/// <summary>
/// A text broken into lines for one font size and wrap width, with each line's UTF-8 bytes (null-terminated, as
/// Raylib reads them) and measured width. Built when the text, size or width changes and reused every frame; the
/// lines and their byte buffers are kept and refilled, so a label whose number changes every frame is laid out
/// again without allocating once its buffers are big enough.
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
    }

    /// <summary>The string last laid out when the caller has one (3D texts); labels go by their version.</summary>
    public string? Text { get; private set; }
    public int Version { get; private set; } = -1;
    public int PixelSize { get; private set; }
    public bool Bold { get; private set; }
    public float WrapWidth { get; private set; } = -1f;
    public float Spacing { get; private set; }

    /// <summary>Frame the layout was last used in; stale layouts are dropped.</summary>
    public int LastUsedFrame { get; set; }

    public int LineCount => lineCount;

    public Line GetLine(int index) => lines[index];

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>True when the layout already matches the given text (by reference, when given) and metrics.</summary>
    public bool Matches(string? text, int version, int pixelSize, bool bold, float wrapWidth) =>
        version == Version && pixelSize == PixelSize && bold == Bold && ReferenceEquals(text, Text) &&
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
        fixed (byte* p = line.Utf8)
            Raylib.DrawTextEx(font, (sbyte*)p, position, pixelSize, spacing, color);
    }
}
