using Tidehop.Engine.Services;

namespace Tidehop.Sdk.Analytics;

/// <summary>
/// The game's analytics client. The host makes one per world (its data folder, its log) and registers it as a
/// world service; the game switches on session events and logging, calls <see cref="Init"/> with its API key and then <see cref="LogEvent(string, IReadOnlyDictionary{string, PropertyValue}?)"/>;
/// the host calls <see cref="Shutdown"/> at quit.
/// </summary>
/// <remarks>
/// Every event is copied and serialised on the calling thread, then handed to a background worker that appends it
/// to "events.jsonl" in the data directory (flushed to the disk) and, when an upload address is set, sends it in
/// batches (shape on <see cref="AnalyticsWorker"/>) until the server accepts it. No call blocks on the disk or the
/// network (except <see cref="Shutdown"/>, bounded by <see cref="AnalyticsSettings.ShutdownTimeout"/>), and no call
/// throws: faults are logged and the game goes on. Safe to call from any thread.
/// </remarks>
public sealed class AnalyticsClient : IDisposable
{
    public const string SessionStartEvent = "session_start";
    public const string SessionEndEvent = "session_end";
    public const string JournalFileName = "events.jsonl";

    private readonly Log log;
    private readonly AnalyticsWorker worker;
    private readonly object gate = new();
    private volatile bool logging;
    private volatile bool trackSessions;
    private bool initialized;
    private bool shutDown;
    private long sessionId = -1;

    /// <summary>
    /// A client that keeps its journal in <paramref name="dataDirectory"/>. Without <paramref name="settings"/> they
    /// are read by <see cref="AnalyticsSettings.Load"/> from that directory and the environment.
    /// </summary>
    /// <param name="startWorker">
    /// False leaves the background worker (reading the journal, writing, sending) until <see cref="StartWorker"/>,
    /// so a host can start it after its first frame; events are taken and kept meanwhile, a flush waits for the
    /// worker, and <see cref="Shutdown"/> still writes them.
    /// </param>
    public AnalyticsClient(string dataDirectory, Log log, AnalyticsSettings? settings = null, bool startWorker = true)
    {
        this.log = log;
        DataDirectory = dataDirectory;
        Settings = settings ?? AnalyticsSettings.Load(dataDirectory, log);
        JournalPath = Path.Combine(dataDirectory, JournalFileName);
        worker = new AnalyticsWorker(dataDirectory, JournalPath, Settings, log);
        if (startWorker) worker.Start();
    }

    /// <summary>Starts the background worker when the constructor was told to wait; later calls do nothing.</summary>
    public void StartWorker()
    {
        try { worker.Start(); }
        catch (Exception e) { log.Error($"Analytics: could not start the background worker ({e.GetType().Name}: {e.Message})"); }
    }

    public AnalyticsSettings Settings { get; }
    public string DataDirectory { get; }

    /// <summary>The JSON-lines file of events not yet accepted by the server (all events, without an address).</summary>
    public string JournalPath { get; }

    /// <summary>
    /// Beside the journal: the ids of events the server has accepted, one a line, written to the disk before the
    /// journal is rewritten without them and removed after, so a kill in between does not send them again.
    /// </summary>
    public static string AcceptedPathOf(string journalPath) => Path.ChangeExtension(journalPath, ".accepted");

    public bool IsInitialized { get { lock (gate) return initialized; } }

    /// <summary>The current session's id (its start in Unix milliseconds), or -1 before <see cref="Init"/>.</summary>
    public long SessionId { get { lock (gate) return sessionId; } }

    public bool TrackingSessionEvents => trackSessions;

    /// <summary>Events logged and not yet accepted by the server; without an address, the events kept locally.</summary>
    public int PendingCount => worker.PendingCount;

    /// <summary>Raised on the logging thread for every event recorded, after it was copied. For hosts and tests.</summary>
    public event Action<AnalyticsEvent>? EventLogged;

    /// <summary>
    /// Records "session_start" when <see cref="Init"/> opens the session and "session_end" at <see cref="Shutdown"/>.
    /// Switch it on before Init.
    /// </summary>
    public void TrackSessionEvents(bool enabled) => trackSessions = enabled;

    /// <summary>When on, every recorded event is written to the log as an information line (the key never is).</summary>
    public void SetLogging(bool enabled)
    {
        logging = enabled;
        worker.Verbose = enabled;
    }

    /// <summary>
    /// Sets the API key and opens the session (the first call only; later calls replace the key and keep the
    /// session). A null or empty key means the key from <see cref="Settings"/>.
    /// </summary>
    public void Init(string? apiKey)
    {
        try
        {
            string key = string.IsNullOrWhiteSpace(apiKey) ? Settings.ApiKey : apiKey.Trim();
            if (!IsHeaderSafe(key))
            {
                log.Error("Analytics: the API key holds characters a request header cannot carry; events are kept locally");
                return;
            }
            bool opened = false;
            lock (gate)
            {
                if (shutDown)
                {
                    log.Warning("Analytics: Init after Shutdown ignored");
                    return;
                }
                if (!initialized)
                {
                    initialized = true;
                    sessionId = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
                    opened = true;
                }
            }
            worker.SetApiKey(key);
            if (logging)
                log.Info(Settings.UploadUrl != null
                    ? $"Analytics: initialised; sending to {AnalyticsSettings.SafeAddress(Settings.UploadUrl)}"
                    : $"Analytics: initialised; no upload address, events are kept in {JournalPath}");
            if (opened && trackSessions) Record(SessionStartEvent, new Dictionary<string, PropertyValue>());
        }
        catch (Exception e)
        {
            log.Error($"Analytics: Init failed ({e.GetType().Name}: {e.Message})");
        }
    }

    public void LogEvent(string eventType) => LogEvent(eventType, (IReadOnlyDictionary<string, PropertyValue>?)null);

    /// <summary>Records an event with a copy of <paramref name="properties"/>. Cheap; never waits on the disk or network.</summary>
    public void LogEvent(string eventType, IReadOnlyDictionary<string, PropertyValue>? properties)
    {
        try
        {
            var copy = new Dictionary<string, PropertyValue>(properties?.Count ?? 0, StringComparer.Ordinal);
            if (properties != null)
                foreach (var pair in properties)
                    if (pair.Key != null) copy[pair.Key] = pair.Value;
            Record(eventType, copy);
        }
        catch (Exception e)
        {
            log.Error($"Analytics: could not record \"{eventType}\" ({e.GetType().Name}: {e.Message})");
        }
    }

    /// <summary>
    /// Records an event from a map of boxed values. Ints and strings are kept; other values are left out with a
    /// warning, since the service takes only those two kinds.
    /// </summary>
    public void LogEvent(string eventType, IReadOnlyDictionary<string, object>? properties)
    {
        try
        {
            var copy = new Dictionary<string, PropertyValue>(properties?.Count ?? 0, StringComparer.Ordinal);
            if (properties != null)
            {
                foreach (var pair in properties)
                {
                    if (pair.Key == null) continue;
                    switch (pair.Value)
                    {
                        case int number: copy[pair.Key] = number; break;
                        case string text: copy[pair.Key] = text; break;
                        case PropertyValue value: copy[pair.Key] = value; break;
                        default:
                            log.Warning($"Analytics: property \"{pair.Key}\" of \"{eventType}\" is {(pair.Value == null ? "null" : pair.Value.GetType().Name)}, not an int or a string; left out");
                            break;
                    }
                }
            }
            Record(eventType, copy);
        }
        catch (Exception e)
        {
            log.Error($"Analytics: could not record \"{eventType}\" ({e.GetType().Name}: {e.Message})");
        }
    }

    /// <summary>Completes once every event logged before the call is in the journal on the disk.</summary>
    public Task FlushAsync()
    {
        try { return worker.FlushAsync(); }
        catch (Exception e)
        {
            log.Error($"Analytics: flush failed ({e.GetType().Name}: {e.Message})");
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// Ends the session at quit: records "session_end" (when session events are on), writes what is queued, tries
    /// one last upload and stops the worker, all within <see cref="AnalyticsSettings.ShutdownTimeout"/> plus a
    /// moment. Events not accepted stay in the journal for the next run. Later calls do nothing.
    /// </summary>
    public void Shutdown()
    {
        try
        {
            bool endSession;
            lock (gate)
            {
                if (shutDown) return;
                endSession = initialized && trackSessions;
            }
            if (endSession) Record(SessionEndEvent, new Dictionary<string, PropertyValue>());
            lock (gate) shutDown = true;
            worker.Stop(Settings.ShutdownTimeout);
        }
        catch (Exception e)
        {
            log.Error($"Analytics: shutdown failed ({e.GetType().Name}: {e.Message})");
        }
    }

    public void Dispose() => Shutdown();

    private void Record(string eventType, Dictionary<string, PropertyValue> properties)
    {
        if (string.IsNullOrEmpty(eventType))
        {
            log.Warning("Analytics: an event without a name was left out");
            return;
        }
        AnalyticsEvent record;
        // Handed to the worker under the same lock as the shutdown check: Shutdown sets the flag under it and
        // only then stops the worker, whose last pass takes in everything queued before that.
        lock (gate)
        {
            if (shutDown)
            {
                log.Warning($"Analytics: \"{eventType}\" logged after Shutdown; left out");
                return;
            }
            record = new AnalyticsEvent(AnalyticsEvent.NewEventId(), eventType, DateTimeOffset.UtcNow, sessionId, properties);
            worker.Enqueue(record);
        }
        if (logging) log.Info($"Analytics: logged \"{eventType}\" {FormatProperties(record)}");

        var handlers = EventLogged;
        if (handlers == null) return;
        try { handlers(record); }
        catch (Exception e) { log.Error($"Analytics: an EventLogged handler failed ({e.GetType().Name}: {e.Message})"); }
    }

    private static string FormatProperties(AnalyticsEvent record)
    {
        if (record.Properties.Count == 0) return "{}";
        var builder = new System.Text.StringBuilder("{");
        foreach (var pair in record.Properties)
        {
            if (builder.Length > 1) builder.Append(", ");
            builder.Append(pair.Key).Append('=');
            if (pair.Value.IsString) builder.Append('"').Append(pair.Value.StringValue).Append('"');
            else builder.Append(pair.Value.IntValue);
        }
        return builder.Append('}').ToString();
    }

    private static bool IsHeaderSafe(string key)
    {
        foreach (char c in key)
            if (c <= ' ' || c > '~') return false;
        return true;
    }
}
