namespace Tidehop.Game.Profiles;

/// <summary>The shape both profile records share: best score, coin total and analytics cohort, in this order.</summary>
[Serializable]
public abstract class ProfileRecord
{
    /// <summary>Best race distance in whole metres; only ever raised.</summary>
    public int bestScore;

    /// <summary>Coins the player owns; no floor is enforced here (the shop checks prices first). Saturates at the
    /// int limits rather than wrapping, so a huge total never turns into a debt.</summary>
    public int totalCoins;

    /// <summary>Analytics cohort 1 to 4, drawn once when the record is created.</summary>
    public int cohort;

    /// <summary><paramref name="total"/> + <paramref name="value"/>, held at <see cref="int.MaxValue"/> or
    /// <see cref="int.MinValue"/> instead of wrapping past them.</summary>
    public static int SaturatingAdd(int total, int value) =>
        (int)Math.Clamp((long)total + value, int.MinValue, int.MaxValue);
}
