using System.Text.Json.Serialization;
using Tidehop.Engine.Services;

namespace Tidehop.Game.Items;

/// <summary>The item table's JSON members, generated at build time (no reflection when the table is read).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(ItemsData))]
internal sealed partial class ItemsJsonContext : JsonSerializerContext
{
}

/// <summary>The codec the item table is read with (a class apart from the context, so the context is made before it is used).</summary>
internal static class ItemRecords
{
    public static readonly JsonCodec Codec = new(ItemsJsonContext.Default);
}
