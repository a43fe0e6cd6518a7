namespace Tidehop.Game.Flow;

/// <summary>
/// Orders dotted version strings part by part: numeric parts as numbers (1.10 after 1.9), missing parts as 0
/// (1.2 equals 1.2.0), and a part that is not a number after every numeric one, ordered as text among its kind.
/// Comparing the strings as text would put 1.10 before 1.9 and tell an up-to-date player to update. Only the first
/// <see cref="MaxLength"/> characters of each (trimmed) version count, and the comparison walks them once, so a
/// document naming a million-character version costs no more than a short one.
/// </summary>
public static class VersionOrder
{
    /// <summary>How many characters of a version are compared; real versions are a dozen at most.</summary>
    public const int MaxLength = 64;

    /// <summary>How many characters of a version are shown or logged before it is cut with "…".</summary>
    public const int MaxShownLength = 32;

    /// <summary>-1 when <paramref name="a"/> is the older version, 0 when they are the same, 1 when it is newer.
    /// A null or empty version is older than any other.</summary>
    public static int Compare(string? a, string? b)
    {
        var spanA = Capped(a);
        var spanB = Capped(b);
        if (spanA.Length == 0 || spanB.Length == 0) return Math.Sign(spanA.Length - spanB.Length);
        while (true)
        {
            var partA = NextPart(ref spanA, out bool moreA);
            var partB = NextPart(ref spanB, out bool moreB);
            int order = ComparePart(partA, partB);
            if (order != 0) return order;
            if (!moreA && !moreB) return 0;
        }
    }

    /// <summary>The version as it may be shown or logged: at most <see cref="MaxShownLength"/> characters, then "…".</summary>
    public static string Shown(string? version)
    {
        if (version == null) return "";
        return version.Length <= MaxShownLength ? version : string.Concat(version.AsSpan(0, MaxShownLength), "…");
    }

    private static ReadOnlySpan<char> Capped(string? version)
    {
        var span = (version ?? "").AsSpan().Trim();
        return span.Length <= MaxLength ? span : span[..MaxLength].TrimEnd();
    }

    // The part before the next dot; the rest stays in rest. An ended version yields empty parts (counted as 0).
    private static ReadOnlySpan<char> NextPart(ref ReadOnlySpan<char> rest, out bool more)
    {
        int dot = rest.IndexOf('.');
        ReadOnlySpan<char> part;
        if (dot < 0)
        {
            part = rest;
            rest = default;
            more = false;
        }
        else
        {
            part = rest[..dot];
            rest = rest[(dot + 1)..];
            more = true;
        }
        return part;
    }

    private static int ComparePart(ReadOnlySpan<char> a, ReadOnlySpan<char> b)
    {
        bool numA = IsNumber(a), numB = IsNumber(b);
        if (numA && numB) return CompareDigits(a, b);
        if (numA != numB) return numA ? -1 : 1;
        return Math.Sign(a.CompareTo(b, StringComparison.Ordinal));
    }

    // Empty parts (a missing part, or "1..2") count as 0.
    private static bool IsNumber(ReadOnlySpan<char> part)
    {
        foreach (char c in part)
            if (c < '0' || c > '9') return false;
        return true;
    }

    // Compares digit runs of any length without parsing, so 20-digit parts neither overflow nor throw.
    private static int CompareDigits(ReadOnlySpan<char> a, ReadOnlySpan<char> b)
    {
        a = a.TrimStart('0');
        b = b.TrimStart('0');
        if (a.Length != b.Length) return a.Length < b.Length ? -1 : 1;
        return Math.Sign(a.CompareTo(b, StringComparison.Ordinal));
    }
}
