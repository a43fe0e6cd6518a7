using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Tidehop.Engine.Services;

namespace Tidehop.Sdk.Analytics;

/// <summary>
/// The client's background side: writes logged events to the journal, sends them in batches and removes them
/// once the server has accepted them. Runs as one task on the thread pool; only that task touches the journal
/// and the pending list, so the game's thread never waits on the disk or the network. Requests run as separate
/// tasks that wake the loop when they finish, so events logged during a slow request still reach the disk at once.
/// </summary>
/// <remarks>
/// Each request is a POST of UTF-8 JSON with the header "Authorization: Bearer &lt;API key&gt;":
/// <code>
/// {"sent_at":"2025-03-01T18:04:10.002Z","events":[ &lt;event&gt;, &lt;event&gt;, … ]}
/// </code>
/// where each event has the shape documented on <see cref="AnalyticsEvent"/>; with the "otlp" upload format the
/// body is an OpenTelemetry logs request instead (<see cref="OtlpLogs"/>), posted to the endpoint's "/v1/logs",
/// and its partial-success answer is reported. Everything below holds for both formats. Any 2xx answer accepts the whole
/// batch; anything else (another status, no answer within the timeout, a refused connection) keeps the events
/// and retries after an exponentially growing wait, or after the server's "Retry-After" on 429 and 503 when that
/// is longer. Redirects are not followed: a 3xx is a failure like any other, since following one would send the
/// key and the events to another address (and a 302 turns the POST into a GET whose 200 means nothing). A batch
/// whose answer was lost may arrive twice; the server drops the copy by "event_id" (the "event.id" attribute in OTLP).
/// </remarks>
internal sealed class AnalyticsWorker
{
    private const int RetryBrokenDiskMs = 5000;
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private readonly AnalyticsSettings settings;
    private readonly Log log;
    private readonly string dataDirectory;
    private readonly EventJournal journal;
    private readonly ConcurrentQueue<JournalEntry> incoming = new();
    private readonly ConcurrentQueue<TaskCompletionSource> flushWaiters = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly CancellationTokenSource stopToken = new();
    // Made by the loop at its first upload: without an upload address no client is ever needed, and building one
    // (the HTTP stack's types and handler) cost the game's start some milliseconds on the main thread.
    private HttpClient? http;

    // Owned by the loop task.
    private readonly List<JournalEntry> pending = new();
    private long pendingBytes;
    private Task<SendOutcome>? inFlight;
    private HashSet<string>? inFlightIds;
    private int failures;
    private long nextAttemptMs;
    private bool journalDirty;
    private bool diskBroken;
    private bool serverAskedToWait;
    private int plainHttpWarned;
    private OtlpResource? resource;
    private readonly Uri? uploadAddress;

    private volatile bool stopRequested;
    private volatile string? apiKey;
    private volatile int pendingCount;
    private Task? loop;

    public AnalyticsWorker(string dataDirectory, string journalPath, AnalyticsSettings settings, Log log)
    {
        this.dataDirectory = dataDirectory;
        this.settings = settings;
        this.log = log;
        journal = new EventJournal(journalPath, log);
        uploadAddress = settings.UploadUrl == null ? null
            : settings.UploadFormat == AnalyticsUploadFormat.Otlp ? OtlpLogs.LogsAddress(settings.UploadUrl) : settings.UploadUrl;
    }

    private HttpClient Http => http ??= CreateHttp();

    private HttpClient CreateHttp() => new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        ConnectTimeout = settings.RequestTimeout,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>When true, accepted batches are logged too.</summary>
    public volatile bool Verbose;

    /// <summary>Events logged but not yet accepted by the server (or, without an address, kept locally).</summary>
    public int PendingCount => pendingCount + incoming.Count;

    private static long NowMs => Environment.TickCount64;

    /// <summary>Starts the loop; later calls do nothing. Events enqueued and flushes asked for before it wait for it.</summary>
    public void Start()
    {
        lock (flushWaiters)
        {
            loop ??= Task.Run(RunAsync);
        }
    }

    /// <summary>Allows uploads, with this key. Safe from any thread.</summary>
    public void SetApiKey(string key)
    {
        apiKey = key;
        WarnIfKeyTravelsInTheClear();
        Wake();
    }

    // Over plain http anyone on the way can read the key; to this machine itself (a local collector) nobody can.
    private void WarnIfKeyTravelsInTheClear()
    {
        var address = settings.UploadUrl;
        if (address == null || address.Scheme != Uri.UriSchemeHttp || address.IsLoopback) return;
        if (Interlocked.Exchange(ref plainHttpWarned, 1) != 0) return;
        log.Warning($"Analytics: the upload address {AnalyticsSettings.SafeAddress(address)} is plain http to another host; " +
                    "the API key and the events can be read on the way (use https)");
    }

    /// <summary>Hands an event to the loop. Never blocks.</summary>
    public void Enqueue(AnalyticsEvent record)
    {
        string line = record.ToJson();
        incoming.Enqueue(new JournalEntry(record.EventId, line, EventJournal.SizeOf(line), NowMs));
        Wake();
    }

    /// <summary>
    /// Completes once every event enqueued before the call has been written to the journal. Before <see cref="Start"/>
    /// it waits for the loop to start and take them in; after the loop has ended nothing is left to wait for, and it
    /// completes at once.
    /// </summary>
    public Task FlushAsync()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        flushWaiters.Enqueue(done);
        Wake();
        bool over;
        lock (flushWaiters) over = loop is { IsCompleted: true };
        if (over) CompleteFlushWaiters(int.MaxValue);
        return done.Task;
    }

    /// <summary>
    /// Stops the loop: what is queued is written, one last upload is tried, and the call returns within about
    /// <paramref name="timeout"/>; a request still running then is cancelled (its events stay in the journal).
    /// </summary>
    public void Stop(TimeSpan timeout)
    {
        lock (flushWaiters)
        {
            stopRequested = true;
            // A loop not started yet still runs its one last pass, so events logged before it reach the journal.
            loop ??= Task.Run(RunAsync);
        }
        Wake();
        try
        {
            if (loop != null && !loop.Wait(timeout))
            {
                stopToken.Cancel();
                if (!loop.Wait(TimeSpan.FromSeconds(1)))
                    log.Warning("Analytics: the background worker did not stop in time; unsent events stay in the journal");
            }
        }
        catch (Exception e)
        {
            log.Error($"Analytics: stopping the background worker failed ({e.GetType().Name}: {e.Message})");
        }
        finally
        {
            stopToken.Cancel();
            http?.Dispose();
        }
    }

    private void Wake()
    {
        try { wake.Release(); }
        catch (SemaphoreFullException) { }
    }

    private async Task RunAsync()
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var loaded = journal.Load(NowMs);
            pending.AddRange(loaded);
            for (int i = 0; i < loaded.Count; i++) pendingBytes += loaded[i].Bytes;
            if (loaded.Count > 0 && Verbose) log.Info($"Analytics: {loaded.Count} event(s) from an earlier run are waiting to be sent");
        }
        catch (Exception e)
        {
            log.Error($"Analytics: could not read the event journal {journal.Path} ({e.GetType().Name}: {e.Message}); it is left as it is");
        }

        while (true)
        {
            try
            {
                bool stopping = stopRequested;
                Step();
                if (stopping) break;
                int waitMs = ScheduleUpload();
                await wake.WaitAsync(waitMs, stopToken.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stopToken.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e)
            {
                log.Error($"Analytics: background worker fault ({e.GetType().Name}: {e.Message}); continuing");
                try { await Task.Delay(1000, stopToken.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { break; }
            }
        }

        try
        {
            if (inFlight != null)
            {
                await inFlight.ConfigureAwait(false);
                Step();
            }
            // One last try at quit, unless the server asked for time and that time has not passed.
            bool mayTry = !serverAskedToWait || NowMs >= nextAttemptMs;
            if (CanUpload && pending.Count > 0 && mayTry && !stopToken.IsCancellationRequested)
            {
                StartSend();
                await inFlight!.ConfigureAwait(false);
                Step();
            }
        }
        catch (Exception e)
        {
            log.Error($"Analytics: last upload at shutdown failed ({e.GetType().Name}: {e.Message}); events stay in the journal");
        }
        finally
        {
            journal.Dispose();
            CompleteFlushWaiters(int.MaxValue);
        }
    }

    private bool CanUpload => settings.UploadUrl != null && apiKey != null;

    /// <summary>Takes in a finished request's answer and the queued events, then releases waiting flushes.</summary>
    private void Step()
    {
        // Flushes asked for before the events are taken in are the ones that events taken in now complete.
        int waiters = flushWaiters.Count;
        if (inFlight != null && inFlight.IsCompleted) FinishSend();
        TakeIncoming();
        CompleteFlushWaiters(waiters);
    }

    private void CompleteFlushWaiters(int count)
    {
        for (int i = 0; i < count && flushWaiters.TryDequeue(out var waiter); i++) waiter.TrySetResult();
    }

    private void TakeIncoming()
    {
        int firstNew = pending.Count;
        while (incoming.TryDequeue(out var entry))
        {
            pending.Add(entry);
            pendingBytes += entry.Bytes;
        }
        bool dropped = DropOldestOverCap();
        if (dropped || journalDirty) Persist(rewrite: true, firstNew);
        else if (pending.Count > firstNew) Persist(rewrite: false, firstNew);
        pendingCount = pending.Count;
    }

    /// <summary>
    /// Past the cap, drops the oldest events down to half of it at once: the journal is then rewritten once per
    /// half a cap of new events rather than at every event, so an event costs the same at the cap as below it.
    /// </summary>
    private bool DropOldestOverCap()
    {
        if (pendingBytes <= settings.MaxJournalBytes) return false;
        int drop = 0;
        long bytes = pendingBytes;
        long keep = settings.MaxJournalBytes / 2;
        while (drop < pending.Count && bytes > keep)
        {
            bytes -= pending[drop].Bytes;
            drop++;
        }
        if (drop == 0) return false;
        pending.RemoveRange(0, drop);
        pendingBytes = bytes;
        log.Warning($"Analytics: stored events exceed {settings.MaxJournalBytes} bytes; dropped the {drop} oldest");
        return true;
    }

    private void Persist(bool rewrite, int firstNew)
    {
        try
        {
            if (rewrite) journal.Rewrite(pending);
            else journal.Append(pending, firstNew);
            journalDirty = false;
            if (diskBroken)
            {
                diskBroken = false;
                log.Info("Analytics: the event journal is writable again");
            }
        }
        catch (Exception e)
        {
            journalDirty = true;
            if (!diskBroken)
            {
                diskBroken = true;
                log.Error($"Analytics: could not write the event journal {journal.Path} ({e.GetType().Name}: {e.Message}); events are kept in memory");
            }
        }
    }

    private bool RecordAccepted(HashSet<string> ids)
    {
        try
        {
            journal.RecordAccepted(new List<string>(ids));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Analytics: could not record the accepted events ({e.Message}); a kill before the journal is rewritten would send them again");
            return false;
        }
    }

    /// <summary>Starts a request when one is due; returns how long the loop may sleep (-1: until woken).</summary>
    private int ScheduleUpload()
    {
        int retryDisk = journalDirty ? RetryBrokenDiskMs : Timeout.Infinite;
        if (inFlight != null || !CanUpload || pending.Count == 0) return retryDisk;

        long now = NowMs;
        long due = pending.Count >= settings.BatchSize ? now : pending[0].ArrivedMs + (long)settings.UploadInterval.TotalMilliseconds;
        due = Math.Max(due, nextAttemptMs);
        if (due > now)
        {
            long wait = due - now;
            if (retryDisk != Timeout.Infinite) wait = Math.Min(wait, retryDisk);
            return (int)Math.Min(wait, int.MaxValue);
        }
        StartSend();
        return retryDisk;
    }

    private void StartSend()
    {
        int count = Math.Min(settings.BatchSize, pending.Count);
        var ids = new HashSet<string>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++) ids.Add(pending[i].EventId);
        string body = settings.UploadFormat == AnalyticsUploadFormat.Otlp ? OtlpBody(count) : BatchBody(count);

        inFlightIds = ids;
        inFlight = SendAsync(body, count, apiKey!, stopToken.Token);
        inFlight.ContinueWith(static (_, state) => ((AnalyticsWorker)state!).Wake(), this,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>The client's own batch: the journal lines as they are, under the time of sending.</summary>
    private string BatchBody(int count)
    {
        var body = new StringBuilder(256 * count + 64);
        body.Append("{\"sent_at\":\"")
            .Append(DateTime.UtcNow.ToString(TimeFormat, CultureInfo.InvariantCulture))
            .Append("\",\"events\":[");
        for (int i = 0; i < count; i++)
        {
            if (i > 0) body.Append(',');
            body.Append(pending[i].Line);
        }
        body.Append("]}");
        return body.ToString();
    }

    /// <summary>
    /// An OTLP logs request for the first <paramref name="count"/> events. The journal lines were checked when they
    /// were read, so every one parses; one that does not is left out of the request (and goes with the batch).
    /// </summary>
    private string OtlpBody(int count)
    {
        resource ??= new OtlpResource(settings.ServiceName, settings.ServiceVersion, DeviceId.LoadOrCreate(dataDirectory, log));
        var events = new List<AnalyticsEvent>(count);
        for (int i = 0; i < count; i++)
        {
            var parsed = AnalyticsEvent.TryParse(pending[i].Line, out var error);
            if (parsed != null) events.Add(parsed);
            else log.Warning($"Analytics: event {pending[i].EventId} could not be read back ({error}); left out of the upload");
        }
        return OtlpLogs.Encode(events, resource, DateTimeOffset.UtcNow);
    }

    private void FinishSend()
    {
        var outcome = inFlight!.Result;
        var ids = inFlightIds!;
        inFlight = null;
        inFlightIds = null;

        if (outcome.Accepted)
        {
            failures = 0;
            nextAttemptMs = 0;
            serverAskedToWait = false;
            // The acceptance reaches the disk first: a kill before the rewrite then leaves these out at the next start.
            bool recorded = RecordAccepted(ids);
            int removed = pending.RemoveAll(entry => ids.Contains(entry.EventId));
            pendingBytes = 0;
            for (int i = 0; i < pending.Count; i++) pendingBytes += pending[i].Bytes;
            if (removed > 0) Persist(rewrite: true, pending.Count);
            if (recorded && !journalDirty) journal.ClearAccepted();
            pendingCount = pending.Count;
            if (Verbose) log.Info($"Analytics: server accepted {ids.Count} event(s)");
            return;
        }
        if (outcome.Cancelled) return;

        failures++;
        double backoffMs = settings.InitialBackoff.TotalMilliseconds * Math.Pow(2, Math.Min(failures - 1, 30));
        backoffMs = Math.Min(backoffMs, settings.MaxBackoff.TotalMilliseconds);
        backoffMs *= 1 + Random.Shared.NextDouble() * 0.1; // spread retries of many players a little
        serverAskedToWait = outcome.RetryAfter is { } asked && asked.TotalMilliseconds > backoffMs;
        if (serverAskedToWait) backoffMs = outcome.RetryAfter!.Value.TotalMilliseconds;
        nextAttemptMs = NowMs + (long)backoffMs;
        log.Warning($"Analytics: sending {ids.Count} event(s) failed ({outcome.Reason}); retrying in {backoffMs / 1000:0.###} s");
    }

    private async Task<SendOutcome> SendAsync(string body, int count, string key, CancellationToken stop)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop);
        timeout.CancelAfter(settings.RequestTimeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, uploadAddress);
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
            using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status >= 200 && status < 300)
            {
                if (settings.UploadFormat == AnalyticsUploadFormat.Otlp) await ReportPartialSuccessAsync(response, count, timeout.Token).ConfigureAwait(false);
                return SendOutcome.Ok;
            }
            if (status >= 300 && status < 400) return SendOutcome.Failed($"HTTP {status}, a redirect (not followed)");
            if (status is 429 or 503) return SendOutcome.Failed("HTTP " + status, RetryAfterOf(response));
            return SendOutcome.Failed("HTTP " + status);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            return SendOutcome.Stopped;
        }
        catch (OperationCanceledException)
        {
            return SendOutcome.Failed($"no answer within {settings.RequestTimeout.TotalSeconds:0.###} s");
        }
        catch (Exception e)
        {
            // Messages name the host and port at most; the key is scrubbed anyway in case a handler echoes it.
            return SendOutcome.Failed((e.GetType().Name + ": " + e.Message).Replace(key, "***", StringComparison.Ordinal));
        }
    }

    /// <summary>Largest OTLP answer read for its partial-success report; the rest is not needed.</summary>
    private const int MaxAnswerBytes = 64 * 1024;

    /// <summary>
    /// An OTLP server that took the request but rejected some records says so in the answer; those records are not
    /// sent again (the server has judged them), so the client only reports it.
    /// </summary>
    private async Task ReportPartialSuccessAsync(HttpResponseMessage response, int sent, CancellationToken token)
    {
        try
        {
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var buffer = new byte[MaxAnswerBytes];
            int filled = 0, read;
            while (filled < buffer.Length && (read = await stream.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false)) > 0) filled += read;
            if (filled == buffer.Length) return;
            string body = Encoding.UTF8.GetString(buffer, 0, filled);
            if (!OtlpLogs.TryReadPartialSuccess(body, out long rejected, out string message)) return;
            // The server's figures and words are its own: a count is held to what was sent (a negative one says
            // nothing), and the message keeps to one line of at most 200 characters, so it cannot forge log lines.
            rejected = Math.Clamp(rejected, 0, sent);
            message = OneLine(message);
            if (rejected == 0 && message.Length == 0) return;
            log.Warning($"Analytics: the server rejected {rejected} of the sent event(s){(message.Length > 0 ? " (" + message + ")" : "")}");
        }
        catch (Exception e) when (e is IOException or HttpRequestException or OperationCanceledException)
        {
            // The status already said the request was taken; an unreadable answer changes nothing.
        }
    }

    /// <summary>A server's text as one log line: control characters become spaces, cut at 200 characters.</summary>
    private static string OneLine(string text)
    {
        if (text.Length > 200) text = text[..200] + "…";
        var line = new StringBuilder(text.Length);
        foreach (char c in text) line.Append(char.IsControl(c) ? ' ' : c);
        return line.ToString().Trim();
    }

    /// <summary>The wait a "Retry-After" asks for (seconds or a date), held to <see cref="AnalyticsSettings.MaxWait"/>; null without one.</summary>
    private static TimeSpan? RetryAfterOf(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        if (header == null) return null;
        TimeSpan? wait = header.Delta ?? (header.Date - DateTimeOffset.UtcNow);
        if (wait == null) return null;
        if (wait < TimeSpan.Zero) return TimeSpan.Zero;
        return wait > AnalyticsSettings.MaxWait ? AnalyticsSettings.MaxWait : wait;
    }

    private readonly record struct SendOutcome(bool Accepted, bool Cancelled, string Reason, TimeSpan? RetryAfter)
    {
        public static readonly SendOutcome Ok = new(true, false, "", null);
        public static readonly SendOutcome Stopped = new(false, true, "stopped", null);
        public static SendOutcome Failed(string reason, TimeSpan? retryAfter = null) => new(false, false, reason, retryAfter);
    }
}
