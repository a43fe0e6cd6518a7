namespace Tidehop.Engine.UI;

/// <summary>
/// Fits a text into a rectangle: the largest font size, up to the one asked for, at which the text, broken into
/// lines as the front end breaks it (at newlines and, when wrapping, at spaces; a word never splits), is no wider
/// and no taller than the rectangle. Lines are <see cref="LineHeight"/> times the size apart. Sizes shrink in small
/// steps down to <see cref="MinimumShare"/> of the label's own size (before any text scale); a text that does not
/// fit even then overflows.
/// </summary>
public static class TextFit
{
    /// <summary>Distance between the tops of two lines, as a share of the font size (times the label's line spacing).</summary>
    public const float LineHeight = 1.15f;

    /// <summary>The smallest share of its size a text is shrunk to.</summary>
    public const float MinimumShare = 0.5f;

    /// <summary>Share of a rectangle's width a text may fill: a margin for the pixel rounding of the drawn size.</summary>
    private const float WidthMargin = 0.98f;

    /// <summary>
    /// The size <paramref name="text"/> is drawn at in a <paramref name="width"/> x <paramref name="height"/> box, asked
    /// for at <paramref name="size"/> by a label whose own size is <paramref name="baseSize"/>.
    /// </summary>
    public static float Fit(FontMetrics metrics, ReadOnlySpan<char> text, float size, float baseSize, float width, float height, bool wrap,
        float lineSpacing, float outline, out bool fits)
    {
        float smallest = MathF.Min(size, baseSize) * MinimumShare;
        for (float s = size; ; s = MathF.Max(smallest, s * 0.95f))
        {
            if (Fits(metrics, text, s, width, height, wrap, lineSpacing, outline))
            {
                fits = true;
                return s;
            }
            if (s <= smallest)
            {
                fits = false;
                return s;
            }
        }
    }

    /// <summary>True when <paramref name="text"/> at <paramref name="size"/> lies inside the box.</summary>
    public static bool Fits(FontMetrics metrics, ReadOnlySpan<char> text, float size, float width, float height, bool wrap, float lineSpacing,
        float outline)
    {
        float room = width * WidthMargin - 2f * outline;
        int lines = 0;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text[start..].IndexOf('\n');
            end = end < 0 ? text.Length : start + end;
            var paragraph = text[start..end].TrimEnd('\r');
            if (!wrap)
            {
                if (metrics.Measure(paragraph, size) > room) return false;
                lines++;
            }
            else
            {
                int count = WrappedLines(metrics, paragraph, size, room, out bool wordTooWide);
                if (wordTooWide) return false;
                lines += count;
            }
            start = end + 1;
        }
        float block = size * LineHeight * lineSpacing * (lines - 1) + size;
        return block <= height + 1f;
    }

    /// <summary>
    /// The width of the widest line and the height of <paramref name="text"/> drawn at <paramref name="size"/> in a box
    /// <paramref name="width"/> wide, broken into lines as the front end breaks them.
    /// </summary>
    public static (float Width, float Height) Extent(FontMetrics metrics, ReadOnlySpan<char> text, float size, float width, bool wrap, float lineSpacing)
    {
        float widest = 0f;
        int lines = 0;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text[start..].IndexOf('\n');
            end = end < 0 ? text.Length : start + end;
            var paragraph = text[start..end].TrimEnd('\r');
            if (!wrap)
            {
                widest = MathF.Max(widest, metrics.Measure(paragraph, size));
                lines++;
            }
            else lines += WrappedLines(metrics, paragraph, size, width, out _, ref widest);
            start = end + 1;
        }
        return (widest, size * LineHeight * lineSpacing * (lines - 1) + size);
    }

    /// <summary>Lines of <paramref name="paragraph"/> broken at spaces to <paramref name="room"/>, as the front end breaks them.</summary>
    private static int WrappedLines(FontMetrics metrics, ReadOnlySpan<char> paragraph, float size, float room, out bool wordTooWide)
    {
        float widest = 0f;
        return WrappedLines(metrics, paragraph, size, room, out wordTooWide, ref widest);
    }

    private static int WrappedLines(FontMetrics metrics, ReadOnlySpan<char> paragraph, float size, float room, out bool wordTooWide, ref float widest)
    {
        wordTooWide = false;
        float space = metrics.Advance(' ') * size;
        float line = -1f; // width of the line so far; negative while it is empty
        int lines = 1;
        int i = 0;
        while (i < paragraph.Length)
        {
            int wordEnd = paragraph[i..].IndexOf(' ');
            wordEnd = wordEnd < 0 ? paragraph.Length : i + wordEnd;
            float word = metrics.Measure(paragraph[i..wordEnd], size);
            if (word > room) wordTooWide = true;
            if (line < 0f) line = word;
            else if (line + space + word > room)
            {
                lines++;
                widest = MathF.Max(widest, line);
                line = word;
            }
            else line += space + word;
            i = wordEnd + 1;
        }
        widest = MathF.Max(widest, MathF.Max(line, 0f));
        return lines;
    }
}
