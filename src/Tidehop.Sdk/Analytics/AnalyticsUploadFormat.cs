namespace Tidehop.Sdk.Analytics;

/// <summary>The shape of the upload requests; the journal, retries and delivery are the same for both.</summary>
public enum AnalyticsUploadFormat
{
    /// <summary>The client's own JSON: <c>{"sent_at": …, "events": [ … ]}</c>, each event as in the journal.</summary>
    Batch,

    /// <summary>OpenTelemetry logs over HTTP, JSON encoding (POST …/v1/logs), one log record per event.</summary>
    Otlp,
}
