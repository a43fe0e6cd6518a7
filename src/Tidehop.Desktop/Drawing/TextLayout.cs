using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Tidehop.Desktop.Drawing;

/// <summary>
/// A text broken into lines for one font size and wrap width, with each line's UTF-8 bytes (null-terminated, as
/// Raylib reads them) and measured width. Built when the text, size or width changes and reused every frame, so
/// unchanged labels cost no measuring and no allocation.
/// </summary>
public sealed class TextLayout
{
    private readonly List<Line> lines = new();
    private readonly StringBuilder builder = new();

    public readonly struct Line(byte[] utf8, float width)
    {
        public readonly byte[] Utf8 = utf8;
        public readonly float Width = width;
    }

    public string Text { get; private set; } = "";
    public int Version { get; private set; } = -1;
    public int PixelSize { get; private set; }
    public bool Bold { get; private set; }
    public float WrapWidth { get; private set; } = -1f;
    public float Spacing { get; private set; }

    /// <summary>Frame the layout was last used in; stale layouts are dropped.</summary>
    public int LastUsedFrame { get; set; }

    public IReadOnlyList<Line> Lines => lines;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>True when the layout already matches the given text and metrics.</summary>
    public bool Matches(string text, int version, int pixelSize, bool bold, float wrapWidth) =>
        version == Version && pixelSize == PixelSize && bold == Bold && ReferenceEquals(text, Text) &&
        (wrapWidth < 0f ? WrapWidth < 0f : MathF.Abs(wrapWidth - WrapWidth) < 0.5f);

    /// <summary>Breaks <paramref name="text"/> at newlines and, when <paramref name="wrapWidth"/> is not negative,
    /// at spaces so no line is wider than it (a single word wider than the width stays whole).</summary>
    public void Build(Font font, string text, int version, int pixelSize, bool bold, float wrapWidth, float spacing)
    {
        Text = text;
        Version = version;
        PixelSize = pixelSize;
        Bold = bold;
        WrapWidth = wrapWidth;
        Spacing = spacing;
        lines.Clear();
        Width = 0f;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            var paragraph = text.AsSpan(start, end - start).TrimEnd('\r');
            if (wrapWidth < 0f) AddLine(font, paragraph);
            else Wrap(font, paragraph, wrapWidth);
            start = end + 1;
        }
    }

    private void Wrap(Font font, ReadOnlySpan<char> paragraph, float wrapWidth)
    {
        builder.Clear();
        int i = 0;
        while (i < paragraph.Length)
        {
            int wordEnd = paragraph[i..].IndexOf(' ');
            wordEnd = wordEnd < 0 ? paragraph.Length : i + wordEnd;
            var word = paragraph[i..wordEnd];
            int before = builder.Length;
            if (before > 0) builder.Append(' ');
            builder.Append(word);
            if (before > 0 && Measure(font, builder.ToString()) > wrapWidth)
            {
                builder.Length = before;
                AddLine(font, builder.ToString());
                builder.Clear();
                builder.Append(word);
            }
            i = wordEnd + 1;
        }
        AddLine(font, builder.ToString());
    }

    private void AddLine(Font font, ReadOnlySpan<char> text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        float width = Measure(font, bytes);
        lines.Add(new Line(bytes, width));
        if (width > Width) Width = width;
    }

    private float Measure(Font font, string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return Measure(font, bytes);
    }

    private unsafe float Measure(Font font, byte[] nullTerminated)
    {
        if (nullTerminated.Length <= 1) return 0f;
        fixed (byte* p = nullTerminated)
            return Raylib.MeasureTextEx(font, (sbyte*)p, PixelSize, Spacing).X;
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/> (window pixels, y down).</summary>
    public static unsafe void DrawLine(Font font, in Line line, Vector2 position, float pixelSize, float spacing, Raylib_cs.Color color)
    {
        if (line.Utf8.Length <= 1) return;
        fixed (byte* p = line.Utf8)
            Raylib.DrawTextEx(font, (sbyte*)p, position, pixelSize, spacing, color);
    }
}
