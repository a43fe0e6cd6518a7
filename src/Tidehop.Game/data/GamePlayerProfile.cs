using Tidehop.Game.Core;

namespace Tidehop.Game.Data;

/// <summary>
/// The second profile service, under "playerDataGame". Only the race analytics read it; races do not change it.
/// Its cohort is drawn independently of the one in "playerData".
/// </summary>
public sealed class GamePlayerProfile : Singleton<GamePlayerProfile>
{
    public const string Key = "playerDataGame";

    /// <summary>The loaded record; present once <see cref="Load"/> has run.</summary>
    public GamePlayerProfileData? data;

    protected override void OnCreated() => Load();

    public void Load()
    {
        var world = RequireWorld;
        data = StoredRecord.Read<GamePlayerProfileData>(world, Key);
        if (data != null) return;
        data = new GamePlayerProfileData { bestScore = 0, totalCoins = 0, cohort = world.Random.Range(1, 5) };
        Save();
    }

    public void Save()
    {
        if (data != null) StoredRecord.Write(RequireWorld, Key, data);
    }

    public void AddCoins(int value)
    {
        if (data == null) return;
        data.totalCoins += value;
        Save();
    }

    public void SetScore(int value)
    {
        if (data == null || value <= data.bestScore) return;
        data.bestScore = value;
        Save();
    }
}
