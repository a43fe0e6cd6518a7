namespace Tidehop.Game.Data;

/// <summary>The game's lasting numbers, stored under "playerData".</summary>
[Serializable]
public sealed class PlayerProfileData
{
    /// <summary>Best race distance in whole metres; only ever raised.</summary>
    public int bestScore;

    /// <summary>Coins the player owns; no floor is enforced here (the shop checks prices first).</summary>
    public int totalCoins;

    /// <summary>Analytics cohort 1 to 4, drawn once when the record is created.</summary>
    public int cohort;
}
