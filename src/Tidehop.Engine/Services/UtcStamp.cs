namespace Tidehop.Engine.Services;

/// <summary>
/// Writes a UTC time as "yyyy-MM-dd HH:mm:ss.fffZ" (or with 'T' between date and time) digit by digit: the same
/// characters as the custom format string, milliseconds cut rather than rounded, without the format parser (whose
/// generic code the runtime otherwise compiles just in time for the first log line of every start).
/// </summary>
public static class UtcStamp
{
    /// <summary>Characters a stamp takes.</summary>
    public const int Length = 24;

    /// <summary>Writes the stamp of <paramref name="time"/> into the first <see cref="Length"/> characters of <paramref name="into"/>.</summary>
    public static void Write(Span<char> into, DateTime time, char dateTimeSeparator)
    {
        into = into[..Length];
        Digits(into[..4], time.Year);
        into[4] = '-';
        Digits(into.Slice(5, 2), time.Month);
        into[7] = '-';
        Digits(into.Slice(8, 2), time.Day);
        into[10] = dateTimeSeparator;
        Digits(into.Slice(11, 2), time.Hour);
        into[13] = ':';
        Digits(into.Slice(14, 2), time.Minute);
        into[16] = ':';
        Digits(into.Slice(17, 2), time.Second);
        into[19] = '.';
        Digits(into.Slice(20, 3), time.Millisecond);
        into[23] = 'Z';
    }

    /// <summary>The stamp as a string.</summary>
    public static string Format(DateTime time, char dateTimeSeparator)
    {
        Span<char> text = stackalloc char[Length];
        Write(text, time, dateTimeSeparator);
        return new string(text);
    }

    private static void Digits(Span<char> into, int value)
    {
        for (int i = into.Length - 1; i >= 0; i--)
        {
            into[i] = (char)('0' + value % 10);
            value /= 10;
        }
    }
}
