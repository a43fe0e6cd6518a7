namespace Tidehop.Game.Daily;

/// <summary>
/// The number the daily sea's track is drawn from, made from the calendar date alone, so every copy of the game
/// draws the same blocks and items on the same day. The date's digits (yyyymmdd) are mixed by a fixed integer
/// hash (SplitMix64's finaliser): neighbouring days get unrelated seeds, and no runtime's string hash, which
/// differs between processes, is involved.
/// </summary>
public static class DailySeed
{
    public static int For(DateOnly date)
    {
        ulong z = (ulong)(date.Year * 10000 + date.Month * 100 + date.Day) + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z & 0x7FFFFFFF);
    }
}
