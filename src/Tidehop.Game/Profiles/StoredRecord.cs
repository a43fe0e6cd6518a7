using Tidehop.Engine;
using Tidehop.Engine.Services;

namespace Tidehop.Game.Profiles;

/// <summary>Reads and writes one JSON record under one stored-settings key, the same way for every profile.</summary>
internal static class StoredRecord
{
    /// <summary>Where the first stored text of <paramref name="key"/> that could not be read is kept.</summary>
    internal static string DamagedKey(string key) => key + ".damaged";

    /// <summary>
    /// The first free key for a damaged copy: <see cref="DamagedKey"/>, then "-2", "-3" and on after it, so a
    /// damaged record never replaces the copy kept from an earlier one.
    /// </summary>
    internal static string FreeDamagedKey(StoredSettings settings, string key)
    {
        string first = DamagedKey(key);
        if (!settings.HasKey(first)) return first;
        for (int n = 2; ; n++)
        {
            string numbered = first + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!settings.HasKey(numbered)) return numbered;
        }
    }

    /// <summary>
    /// The record stored under <paramref name="key"/>; null when nothing (or the empty string) is stored. A text
    /// that is not a readable record is copied to a free damaged key (<see cref="FreeDamagedKey"/>) with an error
    /// line and also reads as null, so the caller starts a fresh record instead of failing; call it inside a batch
    /// with the fresh record's write, so the copy and the new record reach the store together.
    /// </summary>
    internal static TRecord? Read<TRecord>(World world, string key, JsonCodec? codec = null) where TRecord : class
    {
        string text = world.Settings.GetString(key);
        if (string.IsNullOrEmpty(text)) return null;
        if ((codec ?? ProfileRecords.Codec).TryRead<TRecord>(text, out var record, out var error) && record != null) return record;

        string backup = FreeDamagedKey(world.Settings, key);
        world.Settings.SetString(backup, text);
        world.Log.Error("Stored record \"" + key + "\" is not readable (" + error + "); kept it under \"" + backup + "\" and started a new one");
        return null;
    }

    /// <summary>Writes <paramref name="record"/> whole under <paramref name="key"/>, through <paramref name="codec"/>
    /// (the profiles' own by default; other records bring the codec of their context).</summary>
    internal static void Write(World world, string key, object record, JsonCodec? codec = null) =>
        world.Settings.SetString(key, (codec ?? ProfileRecords.Codec).Write(record));
}
