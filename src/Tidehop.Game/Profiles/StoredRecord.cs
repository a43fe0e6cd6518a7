using Tidehop.Engine;
using Tidehop.Engine.Services;

namespace Tidehop.Game.Profiles;

/// <summary>Reads and writes one JSON record under one stored-settings key, the same way for every profile.</summary>
internal static class StoredRecord
{
    /// <summary>Where a stored text that could not be read is kept, so a damaged record is never lost.</summary>
    internal static string DamagedKey(string key) => key + ".damaged";

    /// <summary>
    /// The record stored under <paramref name="key"/>; null when nothing (or the empty string) is stored. A text
    /// that is not a readable record is copied to <see cref="DamagedKey"/> with an error line and also reads as null,
    /// so the caller starts a fresh record instead of failing.
    /// </summary>
    internal static TRecord? Read<TRecord>(World world, string key) where TRecord : class
    {
        string text = world.Settings.GetString(key);
        if (string.IsNullOrEmpty(text)) return null;
        if (ProfileRecords.Codec.TryRead<TRecord>(text, out var record, out var error) && record != null) return record;

        string backup = DamagedKey(key);
        world.Settings.SetString(backup, text);
        world.Log.Error("Stored record \"" + key + "\" is not readable (" + error + "); kept it under \"" + backup + "\" and started a new one");
        return null;
    }

    /// <summary>Writes <paramref name="record"/> whole under <paramref name="key"/>.</summary>
    internal static void Write(World world, string key, object record) =>
        world.Settings.SetString(key, ProfileRecords.Codec.Write(record));
}
