namespace Tidehop.Game.Profiles;

/// <summary>
/// The second profile service, under "playerDataGame". Only the race analytics read it; races do not change it.
/// Its cohort is drawn independently of the one in "playerData".
/// </summary>
public sealed class GamePlayerProfile : ProfileService<GamePlayerProfile, GamePlayerProfileData>
{
    public const string Key = "playerDataGame";

    protected override string StoredKey => Key;
}
