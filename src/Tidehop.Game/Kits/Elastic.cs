namespace Tidehop.Game.Kits;

/// <summary>
/// Elastic easing curves: progress k (0 at the start of a motion, 1 at its end) to an eased value that overshoots
/// and settles on the target. Values of k outside 0..1 are not clamped.
/// </summary>
public class Elastic
{
    // 2π as a float.
    private const float P = 6.2831855f;

    /// <summary>Winds up with growing swings below 0, then snaps to 1. Exactly 0 at k = 0 and 1 at k = 1.</summary>
    public static float In(float k)
    {
        if (k == 0f) return 0f;
        if (k == 1f) return 1f;
        float j = k - 1f;
        return -(MathF.Pow(2f, 10f * j) * MathF.Sin((j - 0.1f) * P / 0.4f));
    }

    /// <summary>
    /// Shoots past 1 and settles with fading swings of period 0.2. Exactly 0 at k = 0 and 1 at k = 1. Not the
    /// mirror image of <see cref="In"/>: it fades faster and swings twice as often.
    /// </summary>
    public static float Out(float k)
    {
        if (k == 0f) return 0f;
        if (k == 1f) return 1f;
        return MathF.Pow(2f, -15f * k) * MathF.Cos((k - 0.1f) * P / 0.2f) + 1f;
    }

    /// <summary>
    /// <see cref="In"/> squeezed into the first half, its point mirror in the second. No special cases: it gives
    /// about −0.000488 at k = 0 and 1.000488 at k = 1.
    /// </summary>
    public static float InOut(float k)
    {
        float j = 2f * k - 1f;
        if (2f * k < 1f) return -0.5f * MathF.Pow(2f, 10f * j) * MathF.Sin((j - 0.1f) * P / 0.4f);
        return MathF.Pow(2f, -10f * j) * MathF.Sin((j - 0.1f) * P / 0.4f) * 0.5f + 1f;
    }
}
