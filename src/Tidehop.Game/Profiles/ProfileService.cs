using Tidehop.Engine.Objects;
using Tidehop.Game.Core;
namespace Tidehop.Game.Profiles;

/// <summary>
/// A one-per-app profile service: one <typeparamref name="TData"/> record under one stored-settings key, loaded
/// when the component is created and written whole on every change. Both profiles work this way; they differ in
/// their key and in what else they count.
/// </summary>
public abstract class ProfileService<TSelf, TData> : Singleton<TSelf>
    where TSelf : Component, new()
    where TData : ProfileRecord, new()
{
    /// <summary>The loaded record; present once <see cref="Load"/> has run.</summary>
    public TData? data;

    /// <summary>The stored-settings key of the record.</summary>
    protected abstract string StoredKey { get; }

    protected override void OnCreated() => Load();

    /// <summary>Reads the record; a missing, empty or unreadable one is replaced by a new record with a fresh cohort, stored at once.</summary>
    public virtual void Load()
    {
        var world = RequireWorld;
        using var load = world.Settings.BeginBatch();
        data = StoredRecord.Read<TData>(world, StoredKey);
        if (data == null)
        {
            data = new TData { bestScore = 0, totalCoins = 0, cohort = world.Random.Range(1, 5) };
            Save();
        }
        load.Commit();
        OnChanged();
    }

    public void Save()
    {
        if (data != null) StoredRecord.Write(RequireWorld, StoredKey, data);
        OnChanged();
    }

    /// <summary>After the record was loaded or saved: for a subclass that tells others of the new values.</summary>
    protected virtual void OnChanged() { }

    /// <summary>Adds <paramref name="value"/> (which may be negative) to the coin total and saves; the total saturates at the int limits.</summary>
    public void AddCoins(int value)
    {
        if (data == null) return;
        OnCoinsAdded(value);
        data.totalCoins = ProfileRecord.SaturatingAdd(data.totalCoins, value);
        Save();
    }

    /// <summary>Raises the best score when <paramref name="value"/> is strictly higher; otherwise nothing is written.</summary>
    public void SetScore(int value)
    {
        if (data == null || value <= data.bestScore) return;
        data.bestScore = value;
        Save();
    }

    /// <summary>Runs in <see cref="AddCoins"/> before the total changes, for a service that counts more.</summary>
    protected virtual void OnCoinsAdded(int value) { }
}
