namespace Tidehop.Game.Profiles;

/// <summary>
/// The game's profile service: coin total, best score and analytics cohort, kept as one JSON record under
/// "playerData" and written whole on every change.
/// </summary>
public class PlayerProfile : ProfileService<PlayerProfile, PlayerProfileData>
{
    public const string Key = "playerData";

    /// <summary>Not stored: coins added since this component was created, less shop purchases made since then.</summary>
    public int levelCoins;

    protected override string StoredKey => Key;

    protected override void OnCoinsAdded(int value) => levelCoins = ProfileRecord.SaturatingAdd(levelCoins, value);

    protected override void OnChanged()
    {
        if (data != null) World?.GetService<OwnedOutfits>()?.PublishBest(data.bestScore);
    }
}
