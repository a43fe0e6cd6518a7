namespace Tidehop.Game.Profiles;

/// <summary>The game's lasting numbers, stored under "playerData".</summary>
[Serializable]
public sealed class PlayerProfileData : ProfileRecord
{
}
