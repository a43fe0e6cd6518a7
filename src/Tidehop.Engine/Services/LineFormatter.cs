using System.Numerics;

namespace Tidehop.Engine.Services;

/// <summary>
/// Lays out log lines ("[stamp] [level] text" and a line break) in one reused buffer and hands them to a
/// <see cref="BackgroundTextWriter"/>: no string is built, so a line costs the logging thread no allocation (the
/// buffer grows only for a line longer than any before). Callers hold their own lock around <see cref="Write"/>.
/// </summary>
internal sealed class LineFormatter
{
    private const int StampLength = UtcStamp.Length;

    private readonly bool stamped;
    private char[] buffer = new char[1024];

    public LineFormatter(bool stamped) { this.stamped = stamped; }

    public void Write(BackgroundTextWriter writer, ReadOnlySpan<char> prefix, string text)
    {
        var newLine = Environment.NewLine;
        int needed = (stamped ? StampLength + 1 : 0) + prefix.Length + text.Length + newLine.Length;
        if (buffer.Length < needed) buffer = new char[(int)BitOperations.RoundUpToPowerOf2((uint)needed)];
        var line = buffer.AsSpan();
        int length = 0;
        if (stamped)
        {
            UtcStamp.Write(line, DateTime.UtcNow, ' ');
            length = StampLength;
            line[length++] = ' ';
        }
        prefix.CopyTo(line[length..]);
        length += prefix.Length;
        text.AsSpan().CopyTo(line[length..]);
        length += text.Length;
        newLine.AsSpan().CopyTo(line[length..]);
        length += newLine.Length;
        writer.Write(line[..length]);
    }

    /// <summary>The level's tag as the log file and the console show it.</summary>
    public static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        LogLevel.Debug => "[debug] ",
        _ => "[info] ",
    };
}
