using System.Text.Json.Serialization;
using Tidehop.Engine.Services;

namespace Tidehop.Game.Profiles;

/// <summary>The stored profile records' JSON members, generated at build time (no reflection at start-up).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(PlayerProfileData))]
[JsonSerializable(typeof(GamePlayerProfileData))]
[JsonSerializable(typeof(Equiped))]
internal sealed partial class ProfileJsonContext : JsonSerializerContext
{
}

/// <summary>The codec the profiles read and write their records with (a class apart from the context, so the context is made before it is used).</summary>
internal static class ProfileRecords
{
    public static readonly JsonCodec Codec = new(ProfileJsonContext.Default);

    /// <summary>
    /// Reads the two profile records that the start scene reads (the equipment and the player's profile) once
    /// through <see cref="Codec"/>, on the calling thread: the JSON library's first use and their metadata (some
    /// 6 ms) are made here, not at the first stored read. Touches no store and no world.
    /// </summary>
    public static void WarmUp()
    {
        Codec.Read<Equiped>("{}");
        Codec.Read<PlayerProfileData>("{}");
    }
}
