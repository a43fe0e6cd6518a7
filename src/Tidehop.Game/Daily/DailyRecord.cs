using System.Text.Json.Serialization;
using Tidehop.Engine.Services;

namespace Tidehop.Game.Daily;

/// <summary>
/// The daily sea's stored record, apart from the profile's best score: the last day a daily race was played
/// (UTC, "yyyy-MM-dd"), the best distance of that day, and how many days in a row ended on it. The streak's
/// reward for a day is paid with the first daily race of that day, in the same transaction that moves
/// <see cref="day"/> to it, so a day that is stored here has been paid for.
/// </summary>
public sealed class DailyRecord
{
    public string day = "";
    public int best;
    public int streak;
}

[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(DailyRecord))]
internal sealed partial class DailyJsonContext : JsonSerializerContext
{
}

/// <summary>The codec of the daily record (a class apart from the context, so the context is made before it is used).</summary>
internal static class DailyRecords
{
    public static readonly JsonCodec Codec = new(DailyJsonContext.Default);
}
