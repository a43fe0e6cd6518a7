using System.Text.Json.Serialization;
using Tidehop.Engine.Services;

namespace Tidehop.Game.Records;

/// <summary>The stored records' JSON members, generated at build time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(RecordsData))]
internal sealed partial class RecordsJsonContext : JsonSerializerContext
{
}

/// <summary>The codec the records read and write with (a class apart from the context, so the context is made before it is used).</summary>
internal static class RecordRecords
{
    public static readonly JsonCodec Codec = new(RecordsJsonContext.Default);
}
