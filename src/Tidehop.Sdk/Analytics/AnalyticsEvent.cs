using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tidehop.Engine.Services;

namespace Tidehop.Sdk.Analytics;

/// <summary>
/// One recorded event. Its properties are a private copy taken when the event was logged, so later changes to the
/// caller's map cannot alter it.
/// </summary>
/// <remarks>
/// Stored and sent as one JSON object (one line of the journal):
/// <code>
/// {"event_id":"9f0c4e2a1b7d4c6e8a3f5b2d1c0e9a87","name":"race_start","time":"2025-03-01T18:04:05.123Z",
///  "session_id":1740852245000,"properties":{"cohort":2,"coins":140,"best_score":512,"mode":"exit"}}
/// </code>
/// <c>event_id</c> is unique per event so the server can drop duplicates of a batch that was re-sent;
/// <c>time</c> is UTC ISO-8601 with milliseconds; <c>session_id</c> is the session's start in Unix milliseconds,
/// -1 for an event logged before initialisation; property values are JSON numbers (ints) or strings.
/// </remarks>
public sealed class AnalyticsEvent
{
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
    private readonly Dictionary<string, PropertyValue> properties;

    internal AnalyticsEvent(string eventId, string name, DateTimeOffset timestampUtc, long sessionId,
        Dictionary<string, PropertyValue> properties)
    {
        EventId = eventId;
        Name = name;
        TimestampUtc = timestampUtc.ToUniversalTime();
        SessionId = sessionId;
        this.properties = properties;
    }

    /// <summary>Unique id of this event (32 hex digits).</summary>
    public string EventId { get; }

    /// <summary>The event name, such as "race_start".</summary>
    public string Name { get; }

    /// <summary>When the event was logged, in UTC.</summary>
    public DateTimeOffset TimestampUtc { get; }

    /// <summary>The session the event belongs to (start time in Unix milliseconds), or -1 for none.</summary>
    public long SessionId { get; }

    /// <summary>The properties, in the order the caller's map listed them.</summary>
    public IReadOnlyDictionary<string, PropertyValue> Properties => properties;

    internal static string NewEventId() => Guid.NewGuid().ToString("N");

    /// <summary>The event as one line of JSON (no line breaks).</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("event_id", EventId);
            writer.WriteString("name", Name);
            writer.WriteString("time", UtcStamp.Format(TimestampUtc.UtcDateTime, 'T'));
            writer.WriteNumber("session_id", SessionId);
            writer.WriteStartObject("properties");
            foreach (var pair in properties)
            {
                if (pair.Value.IsString) writer.WriteString(pair.Key, pair.Value.StringValue);
                else writer.WriteNumber(pair.Key, pair.Value.IntValue);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads an event written by <see cref="ToJson"/>; null (and the reason) when the text is not a complete,
    /// well-formed event, such as a line cut short by a crash.
    /// </summary>
    public static AnalyticsEvent? TryParse(string json, out string? error)
    {
        error = null;
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("not an object", out error);
            if (!TryGetString(root, "event_id", out var eventId)) return Fail("no event_id", out error);
            if (!TryGetString(root, "name", out var name)) return Fail("no name", out error);
            if (!TryGetString(root, "time", out var timeText)
                || !DateTimeOffset.TryParseExact(timeText, TimeFormat, CultureInfo.InvariantCulture,
                    DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var time))
                return Fail("no valid time", out error);
            if (!root.TryGetProperty("session_id", out var sessionElement) || !sessionElement.TryGetInt64(out long sessionId))
                return Fail("no session_id", out error);
            if (!root.TryGetProperty("properties", out var propertiesElement) || propertiesElement.ValueKind != JsonValueKind.Object)
                return Fail("no properties", out error);

            var map = new Dictionary<string, PropertyValue>(StringComparer.Ordinal);
            foreach (var property in propertiesElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.String) map[property.Name] = property.Value.GetString();
                else if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out int number)) map[property.Name] = number;
                else return Fail("property \"" + property.Name + "\" is neither an int nor a string", out error);
            }
            return new AnalyticsEvent(eventId, name, time, sessionId, map);
        }
        catch (JsonException e)
        {
            return Fail(e.Message, out error);
        }
    }

    private static bool TryGetString(JsonElement root, string name, out string value)
    {
        value = "";
        if (!root.TryGetProperty(name, out var element) || element.ValueKind != JsonValueKind.String) return false;
        value = element.GetString() ?? "";
        return value.Length > 0;
    }

    private static AnalyticsEvent? Fail(string reason, out string? error)
    {
        error = reason;
        return null;
    }
}
