using System.Text.Json.Serialization;
using Tidehop.Engine.Services;

namespace Tidehop.Game.Missions;

/// <summary>The mission table's and the stored mission record's JSON members, generated at build time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(MissionsData))]
[JsonSerializable(typeof(MissionsTableData))]
internal sealed partial class MissionsJsonContext : JsonSerializerContext
{
}

/// <summary>The codec the missions read and write with (a class apart from the context, so the context is made before it is used).</summary>
internal static class MissionRecords
{
    public static readonly JsonCodec Codec = new(MissionsJsonContext.Default);
}
