using Tidehop.Game.Core;

namespace Tidehop.Game.Data;

/// <summary>
/// The game's profile service: coin total, best score and analytics cohort, kept as one JSON record under
/// "playerData" and written whole on every change.
/// </summary>
public class PlayerProfile : Singleton<PlayerProfile>
{
    public const string Key = "playerData";

    /// <summary>The loaded record; present once <see cref="Load"/> has run.</summary>
    public PlayerProfileData? data;

    /// <summary>Not stored: coins added since this component was created, less shop purchases made since then.</summary>
    public int levelCoins;

    protected override void OnCreated() => Load();

    /// <summary>Reads the record; a missing, empty or unreadable one is replaced by a new record with a fresh cohort, stored at once.</summary>
    public virtual void Load()
    {
        var world = RequireWorld;
        data = StoredRecord.Read<PlayerProfileData>(world, Key);
        if (data != null) return;
        data = new PlayerProfileData { bestScore = 0, totalCoins = 0, cohort = world.Random.Range(1, 5) };
        Save();
    }

    public void Save()
    {
        if (data != null) StoredRecord.Write(RequireWorld, Key, data);
    }

    public void AddCoins(int value)
    {
        if (data == null) return;
        levelCoins += value;
        data.totalCoins += value;
        Save();
    }

    /// <summary>Raises the best score when <paramref name="value"/> is strictly higher; otherwise nothing is written.</summary>
    public void SetScore(int value)
    {
        if (data == null || value <= data.bestScore) return;
        data.bestScore = value;
        Save();
    }
}
