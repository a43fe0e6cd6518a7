using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tidehop.Sdk.Analytics;

/// <summary>Who sends the events, as an OpenTelemetry resource: the service and the device it runs on.</summary>
public sealed record OtlpResource(string ServiceName, string ServiceVersion, string DeviceId);

/// <summary>
/// Writes events as an OTLP/HTTP logs request in the protobuf JSON encoding, so any OpenTelemetry Collector (its
/// "otlp" receiver over HTTP) takes them unchanged: one resource (service.name, service.version, device.id), one
/// instrumentation scope, and one log record per event with the event's name as <c>eventName</c> and as the body,
/// its time as <c>timeUnixNano</c> (a decimal string, as the JSON mapping gives 64-bit numbers), and its
/// properties as attributes: ints as <c>intValue</c>, strings as <c>stringValue</c>. The event id and the session
/// id travel as the attributes "event.id" and "session.id", so a collector can drop a batch that was sent again.
/// </summary>
public static class OtlpLogs
{
    /// <summary>The path of the logs signal under an OTLP/HTTP endpoint.</summary>
    public const string LogsPath = "/v1/logs";

    /// <summary>The scope the records are filed under.</summary>
    public const string ScopeName = "tidehop.analytics";

    /// <summary>INFO in the OpenTelemetry severity numbers: an analytics event is a plain record, not a problem.</summary>
    private const int SeverityInfo = 9;

    /// <summary>
    /// Where the logs go: an address with no path (or just "/") is an endpoint base and gets "/v1/logs"; an address
    /// with a path is used as it is, as OpenTelemetry's exporters treat a signal-specific endpoint.
    /// </summary>
    public static Uri LogsAddress(Uri endpoint)
    {
        if (endpoint.AbsolutePath is "" or "/") return new Uri(endpoint, LogsPath);
        return endpoint;
    }

    /// <summary>The request body for <paramref name="events"/>.</summary>
    public static string Encode(IReadOnlyList<AnalyticsEvent> events, OtlpResource resource, DateTimeOffset observedUtc)
    {
        var buffer = new ArrayBufferWriter<byte>(512 + 320 * events.Count);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("resourceLogs");
            w.WriteStartObject();

            w.WriteStartObject("resource");
            w.WriteStartArray("attributes");
            StringAttribute(w, "service.name", resource.ServiceName);
            StringAttribute(w, "service.version", resource.ServiceVersion);
            StringAttribute(w, "device.id", resource.DeviceId);
            w.WriteEndArray();
            w.WriteEndObject();

            w.WriteStartArray("scopeLogs");
            w.WriteStartObject();
            w.WriteStartObject("scope");
            w.WriteString("name", ScopeName);
            w.WriteString("version", resource.ServiceVersion);
            w.WriteEndObject();
            w.WriteStartArray("logRecords");
            string observed = UnixNanos(observedUtc);
            for (int i = 0; i < events.Count; i++) Record(w, events[i], observed);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();

            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void Record(Utf8JsonWriter w, AnalyticsEvent e, string observed)
    {
        w.WriteStartObject();
        w.WriteString("timeUnixNano", UnixNanos(e.TimestampUtc));
        w.WriteString("observedTimeUnixNano", observed);
        w.WriteNumber("severityNumber", SeverityInfo);
        w.WriteString("severityText", "INFO");
        w.WriteString("eventName", e.Name);
        w.WriteStartObject("body");
        w.WriteString("stringValue", e.Name);
        w.WriteEndObject();
        w.WriteStartArray("attributes");
        StringAttribute(w, "event.id", e.EventId);
        IntAttribute(w, "session.id", e.SessionId);
        foreach (var pair in e.Properties)
        {
            if (pair.Value.IsString) StringAttribute(w, pair.Key, pair.Value.StringValue!);
            else IntAttribute(w, pair.Key, pair.Value.IntValue);
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void StringAttribute(Utf8JsonWriter w, string key, string value)
    {
        w.WriteStartObject();
        w.WriteString("key", key);
        w.WriteStartObject("value");
        w.WriteString("stringValue", value);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void IntAttribute(Utf8JsonWriter w, string key, long value)
    {
        w.WriteStartObject();
        w.WriteString("key", key);
        w.WriteStartObject("value");
        w.WriteString("intValue", value.ToString(CultureInfo.InvariantCulture));
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>Nanoseconds since the Unix epoch as a decimal string.</summary>
    public static string UnixNanos(DateTimeOffset time) =>
        ((time.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) * 100L).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads an OTLP answer's partial success: how many records the server rejected and why. False when the body
    /// says nothing of it (an empty body or "{}" means every record was taken). A body that is not JSON is no
    /// partial success either: the status code has already said the request was accepted.
    /// </summary>
    public static bool TryReadPartialSuccess(string body, out long rejected, out string message)
    {
        rejected = 0;
        message = "";
        if (string.IsNullOrWhiteSpace(body)) return false;
        try
        {
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("partialSuccess", out var partial)
                || partial.ValueKind != JsonValueKind.Object)
                return false;
            if (partial.TryGetProperty("rejectedLogRecords", out var count))
            {
                if (count.ValueKind == JsonValueKind.Number && count.TryGetInt64(out long n)) rejected = n;
                else if (count.ValueKind == JsonValueKind.String && long.TryParse(count.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out n)) rejected = n;
            }
            if (partial.TryGetProperty("errorMessage", out var text) && text.ValueKind == JsonValueKind.String)
                message = text.GetString() ?? "";
            return rejected > 0 || message.Length > 0;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
