namespace Tidehop.Game.Flow;

/// <summary>
/// Orders dotted version strings part by part: numeric parts as numbers (1.10 after 1.9), missing parts as 0
/// (1.2 equals 1.2.0), and a part that is not a number after every numeric one, ordered as text among its kind.
/// Comparing the strings as text would put 1.10 before 1.9 and tell an up-to-date player to update.
/// </summary>
public static class VersionOrder
{
    /// <summary>-1 when <paramref name="a"/> is the older version, 0 when they are the same, 1 when it is newer.
    /// A null or empty version is older than any other.</summary>
    public static int Compare(string? a, string? b)
    {
        a = a?.Trim() ?? "";
        b = b?.Trim() ?? "";
        if (a.Length == 0 || b.Length == 0) return Math.Sign(a.Length - b.Length);
        var partsA = a.Split('.');
        var partsB = b.Split('.');
        int count = Math.Max(partsA.Length, partsB.Length);
        for (int i = 0; i < count; i++)
        {
            int order = ComparePart(i < partsA.Length ? partsA[i] : "", i < partsB.Length ? partsB[i] : "");
            if (order != 0) return order;
        }
        return 0;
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
