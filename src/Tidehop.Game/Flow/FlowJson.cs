using System.Text.Json.Serialization;
using Tidehop.Engine.Services;

namespace Tidehop.Game.Flow;

/// <summary>The version document's JSON members, generated at build time (no reflection when the answer is read).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(JsonData))]
internal sealed partial class FlowJsonContext : JsonSerializerContext
{
}

/// <summary>The codec the version document is read with (a class apart from the context, so the context is made before it is used).</summary>
internal static class FlowRecords
{
    public static readonly JsonCodec Codec = new(FlowJsonContext.Default);
}
