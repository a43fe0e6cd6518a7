namespace Tidehop.Game.Profiles;

/// <summary>The second profile record, stored under "playerDataGame"; same shape as <see cref="PlayerProfileData"/>.</summary>
[Serializable]
public sealed class GamePlayerProfileData : ProfileRecord
{
}
