/*
 * Exercises the analytics client from logging an event to its delivery, with a real journal file
 * and a local HTTP server. An event is logged, handed to a worker that writes it to the journal,
 * uploaded in a batch, and removed from the journal once the server has accepted it. Tests without
 * an address stop at the journal. Since the worker runs on its own, tests wait with FlushAsync for
 * the file or with WaitUntil for the server before they check. Clients in one test share a folder,
 * which is how a second client takes over the events of an earlier one.
 */
using Tidehop.Engine.Services;
using Tidehop.Sdk.Analytics;
namespace Tidehop.Game.Tests.Sdk;

public sealed class AnalyticsClientTests : IDisposable
{
    /// <summary>
    /// Several tests search the captured log for this text to show that the key is not written
    /// there.
    /// </summary>
    private const string TestKey = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so the folder, log and client
    /// list are not shared between cases.
    /// </summary>
    private readonly TempFolder directory = new();
    private readonly CapturedLog captured = new();
    private readonly Log log = new();
    private readonly List<AnalyticsClient> clients = new();

    public AnalyticsClientTests() => log.AddSink(captured);

    /// <summary>
    /// Clients are shut down before the folder is deleted, because their workers may still write to
    /// it. Some were already shut down by their test, so Shutdown has to bear a second call.
    /// </summary>
    public void Dispose()
    {
        foreach (var client in clients) client.Shutdown();
        directory.Dispose();
    }

    /// <summary>
    /// Short times keep failing and retrying within a fraction of a second. A null address means
    /// that nothing is uploaded and events stay in the journal. Callers change single values using
    /// a with expression.
    /// </summary>
    private static AnalyticsSettings FastSettings(Uri? address) => new()
    {
        UploadUrl = address,
        UploadInterval = TimeSpan.Zero,
        RequestTimeout = TimeSpan.FromMilliseconds(300),
        InitialBackoff = TimeSpan.FromMilliseconds(30),
        MaxBackoff = TimeSpan.FromMilliseconds(120),
        ShutdownTimeout = TimeSpan.FromSeconds(2),
    };

    /// <summary>
    /// Clients made here are shut down by Dispose, even when an assertion fails first.
    /// </summary>
    private AnalyticsClient NewClient(AnalyticsSettings settings)
    {
        var client = new AnalyticsClient(directory.Path, log, settings);
        clients.Add(client);
        return client;
    }

    /// <summary>
    /// Polls every 10 ms for up to 10 seconds, and names what it was waiting for when it gives up,
    /// so a hang shows up as a readable failure.
    /// </summary>
    private static void WaitUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("Timed out waiting for " + what);
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// A journal that does not exist yet counts as one without lines.
    /// </summary>
    private string[] JournalLines(AnalyticsClient client) =>
        File.Exists(client.JournalPath) ? File.ReadAllLines(client.JournalPath) : Array.Empty<string>();

    [Fact]
    public void Every_event_accepted_while_shutdown_races_with_logging_threads_reaches_the_journal()
    {
        // Threads log while another shuts down: an event the client accepted (its EventLogged fired) must be
        // in the journal afterwards, never lost between the shutdown check and the hand-over to the worker.
        for (int round = 0; round < 40; round++)
        {
            // A folder per round, so the lines counted at the end belong to this round alone.
            var folder = Path.Combine(directory.Path, "race" + round);
            var client = new AnalyticsClient(folder, log, FastSettings(null));
            client.Init(TestKey);
            int accepted = 0;
            // The handler runs on the logging threads, so the count needs an atomic increment.
            client.EventLogged += _ => Interlocked.Increment(ref accepted);
            var threads = new Thread[4];
            for (int t = 0; t < threads.Length; t++)
            {
                threads[t] = new Thread(() => { for (int i = 0; i < 400; i++) client.LogEvent("race"); });
                threads[t].Start();
            }
            // Shut down after a different share of the logging each round: none, some, most.
            int wanted = round % 3 * 300;
            SpinWait.SpinUntil(() => Volatile.Read(ref accepted) >= wanted, TimeSpan.FromSeconds(10));
            client.Shutdown();
            // Joined before counting, since threads may still be inside LogEvent when Shutdown
            // returns. After this the accepted count is final.
            foreach (var thread in threads) thread.Join();

            var lines = File.Exists(client.JournalPath) ? File.ReadAllLines(client.JournalPath) : Array.Empty<string>();
            // Equality works both ways: a lost event makes the journal too short, and an event
            // written though it was refused makes it too long.
            Assert.Equal(Volatile.Read(ref accepted), lines.Count(l => l.Contains("\"race\"")));
        }
    }

    [Fact]
    public void Batches_carry_the_events_their_properties_and_the_key_and_nothing_is_sent_twice()
    {
        using var server = new LocalCollector();
        var client = NewClient(FastSettings(server.Address));
        // Switched on before Init, so that the session_start event comes first in the order
        // checked below.
        client.TrackSessionEvents(true);
        client.SetLogging(true);
        client.Init(TestKey);

        client.LogEvent("race_start", new Dictionary<string, PropertyValue> { ["cohort"] = 2, ["coins"] = 140, ["best_score"] = 512 });
        client.LogEvent("end_race", new Dictionary<string, object> { ["cohort"] = 2, ["mode"] = "exit", ["life_3"] = -1 });
        // Three are session_start and the two logged events. Both conditions are needed: the
        // server may have counted an event before the client has dealt with the answer and taken
        // it off its queue.
        WaitUntil(() => client.PendingCount == 0 && server.AcceptedEvents().Count == 3, "three accepted events");

        // Shutdown adds session_end and still uploads it. The event logged afterwards is refused
        // with a warning and is missing from the list below.
        client.Shutdown();
        client.LogEvent("late_event");

        var events = server.AcceptedEvents();
        Assert.Equal(new[] { "session_start", "race_start", "end_race", "session_end" }, events.Select(e => e.Name));
        Assert.Equal(events.Count, events.Select(e => e.EventId).Distinct().Count());
        // Counts the events of every request, so a batch sent twice would push the sum above 4
        // even if its ids were recognised as repeats.
        Assert.Equal(4, server.Requests.Sum(r => r.Events.Count));
        Assert.All(events, e => Assert.Equal(client.SessionId, e.SessionId));
        Assert.All(events, e => Assert.InRange(e.TimestampUtc, DateTimeOffset.UtcNow.AddMinutes(-1), DateTimeOffset.UtcNow));
        Assert.Equal(new Dictionary<string, PropertyValue> { ["cohort"] = 2, ["coins"] = 140, ["best_score"] = 512 }, events[1].Properties);
        Assert.Equal(new Dictionary<string, PropertyValue> { ["cohort"] = 2, ["mode"] = "exit", ["life_3"] = -1 }, events[2].Properties);
        Assert.All(server.Requests, r =>
        {
            Assert.Equal("Bearer " + TestKey, r.Authorization);
            Assert.StartsWith("application/json", r.ContentType);
            Assert.True(r.HasSentAt);
        });

        Assert.Empty(JournalLines(client));
        Assert.True(captured.Contains("Analytics: logged \"race_start\" {cohort=2, coins=140, best_score=512}", LogLevel.Info));
        Assert.True(captured.Contains("\"late_event\" logged after Shutdown", LogLevel.Warning));
        Assert.DoesNotContain(captured.Lines, line => line.Text.Contains(TestKey, StringComparison.Ordinal));
    }

    /// <summary>
    /// Hostile or failing servers: the events stay queued and in the journal, nothing reaches the address a redirect
    /// points to, a "Retry-After" is waited out, and once the server accepts, each event arrives exactly once.
    /// </summary>
    [Theory]
    [InlineData(LocalCollector.Answer.Fail)]
    [InlineData(LocalCollector.Answer.Hang)]
    [InlineData(LocalCollector.Answer.Redirect)]
    [InlineData(LocalCollector.Answer.RedirectKeepingPost)]
    [InlineData(LocalCollector.Answer.TooManyRequests)]
    [InlineData(LocalCollector.Answer.Unavailable)]
    public void A_failing_or_hostile_server_leaves_the_events_queued_until_it_accepts_them(LocalCollector.Answer failure)
    {
        using var server = new LocalCollector { Mode = failure, RetryAfterSeconds = 1 };
        var client = NewClient(FastSettings(server.Address));
        client.Init(TestKey);
        client.LogEvent("race_start", new Dictionary<string, PropertyValue> { ["coins"] = 1 });
        client.LogEvent("end_race", new Dictionary<string, PropertyValue> { ["coins"] = 2 });

        // A second request proves that the first failure was followed by a retry. Neither attempt
        // may take events off the queue or out of the journal.
        WaitUntil(() => server.Requests.Count >= 2, "a retry");
        WaitUntil(() => captured.Contains("retrying in", LogLevel.Warning), "the failure warning");
        Assert.Equal(2, client.PendingCount);
        Assert.Equal(2, JournalLines(client).Length);
        Assert.Equal(0, server.ElsewhereHits);
        if (failure is LocalCollector.Answer.TooManyRequests or LocalCollector.Answer.Unavailable)
        {
            // The backoff alone would retry after 30 ms; the server asked for a second.
            var requests = server.Requests;
            // 950 ms instead of a full second leaves a little room for timer and clock precision.
            Assert.True(requests[1].ArrivedUtc - requests[0].ArrivedUtc >= TimeSpan.FromMilliseconds(950),
                $"retried after {(requests[1].ArrivedUtc - requests[0].ArrivedUtc).TotalMilliseconds} ms");
        }

        server.Mode = LocalCollector.Answer.Accept;
        WaitUntil(() => client.PendingCount == 0, "the queue to empty");
        // Taken once the queue is empty, so that the later comparison shows that a new request was
        // made for the extra event.
        int requestsWhenDone = server.Requests.Count;
        // One more event, and the upload that carries it, show the worker went round again without sending the
        // accepted events a second time.
        client.LogEvent("after");
        WaitUntil(() => client.PendingCount == 0 && server.AcceptedEvents().Any(e => e.Name == "after"), "the next upload");

        // Every event accepted exactly once: the retries after the failures did not deliver any a second time.
        Assert.Equal(new[] { "race_start", "end_race", "after" }, server.AcceptedEvents().Select(e => e.Name));
        Assert.True(server.Requests.Count > requestsWhenDone);
        Assert.Empty(JournalLines(client));
        Assert.Equal(0, server.ElsewhereHits);
    }

    /// <summary>
    /// Loopback hosts and https addresses stay quiet, while a host on a private network counts as
    /// another host and brings the warning.
    /// </summary>
    [Theory]
    [InlineData("http://collector.example/batch", true)]
    [InlineData("http://10.0.0.7:8080/batch", true)]
    [InlineData("https://collector.example/batch", false)]
    [InlineData("http://127.0.0.1:9/batch", false)]
    [InlineData("http://localhost:9/batch", false)]
    [InlineData("http://[::1]:9/batch", false)]
    public void The_key_over_plain_http_to_another_host_is_warned_about_once(string address, bool warned)
    {
        // Nothing answers at these addresses, so a first backoff of a minute keeps retries from
        // adding log lines during the test. Init is called twice to show that the warning is not
        // repeated.
        var client = NewClient(FastSettings(new Uri(address)) with { InitialBackoff = TimeSpan.FromMinutes(1) });
        client.Init(TestKey);
        client.Init(TestKey);
        int warnings = captured.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("plain http", StringComparison.Ordinal));
        Assert.Equal(warned ? 1 : 0, warnings);
        Assert.DoesNotContain(captured.Lines, line => line.Text.Contains(TestKey, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_logged_event_keeps_the_map_as_it_was_when_logged()
    {
        var client = NewClient(FastSettings(null));
        var seen = new List<AnalyticsEvent>();
        client.EventLogged += seen.Add;
        client.Init(null);

        var typed = new Dictionary<string, PropertyValue> { ["distance"] = 120, ["mode"] = "no_lives" };
        var boxed = new Dictionary<string, object> { ["distance"] = 80, ["speed"] = 1.5f };
        client.LogEvent("end_race", typed);
        client.LogEvent("end_race", boxed);
        // The maps are changed after logging but before the flush, so a client that kept a
        // reference instead of a copy could write the new values to the journal.
        typed["distance"] = 999;
        typed["extra"] = 1;
        boxed["distance"] = 999;
        await client.FlushAsync().WaitAsync(TimeSpan.FromSeconds(5));

        var stored = JournalLines(client).Select(line => AnalyticsEvent.TryParse(line, out _)!).ToList();
        // The same expectations hold for the events handed to the handler and for those read back
        // from disk.
        foreach (var events in new[] { seen, stored })
        {
            Assert.Equal(new Dictionary<string, PropertyValue> { ["distance"] = 120, ["mode"] = "no_lives" }, events[0].Properties);
            // The float value is not a supported property type. It is left out with a warning, and
            // the rest of the event is kept.
            Assert.Equal(new Dictionary<string, PropertyValue> { ["distance"] = 80 }, events[1].Properties);
        }
        Assert.True(captured.Contains("property \"speed\" of \"end_race\" is Single", LogLevel.Warning));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_flush_before_the_worker_starts_waits_for_the_events_to_be_written(bool quitBeforeStart)
    {
        // Without a worker the event stays in memory, which makes the time before the first write
        // long enough to observe.
        var client = new AnalyticsClient(directory.Path, log, FastSettings(null), startWorker: false);
        clients.Add(client);
        client.Init(null);
        client.LogEvent("open_app");
        var flushed = client.FlushAsync();
        // Gives a flush that completes too early the time to show itself.
        await Task.Delay(100);
        Assert.False(flushed.IsCompleted, "a flush was reported done before anything was written");
        Assert.False(File.Exists(client.JournalPath) && File.ReadAllText(client.JournalPath).Length > 0);

        // Either way must write the event and complete the waiting flush: a Shutdown cannot leave
        // it hanging just because the worker had not been started.
        if (quitBeforeStart) client.Shutdown();
        else client.StartWorker();
        await flushed.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Contains(File.ReadAllLines(client.JournalPath), line => AnalyticsEvent.TryParse(line, out _)?.Name == "open_app");
    }

    [Fact]
    public async Task Pending_events_survive_a_restart_and_damaged_lines_are_skipped()
    {
        // Made without an address, so its events reach the journal but are not sent. It is not
        // shut down before the second client opens the same folder, as after a crash.
        var first = new AnalyticsClient(directory.Path, log, FastSettings(null));
        first.Init(TestKey);
        for (int i = 0; i < 3; i++) first.LogEvent("race_start", new Dictionary<string, PropertyValue> { ["n"] = i });
        await first.FlushAsync().WaitAsync(TimeSpan.FromSeconds(5));
        var written = JournalLines(first).Select(line => AnalyticsEvent.TryParse(line, out _)!.EventId).ToList();
        // The process dies: no Shutdown, and the last write was cut short after a garbage line.
        File.AppendAllText(first.JournalPath, "not json at all\n{\"event_id\":\"abc\",\"name\":\"x\"}\n{\"event_id\":\"9f0c4e2a");

        using var server = new LocalCollector();
        var second = NewClient(FastSettings(server.Address));
        second.Init(TestKey);
        WaitUntil(() => server.AcceptedEvents().Count == 3, "the earlier run's events");
        second.LogEvent("open_app");
        WaitUntil(() => second.PendingCount == 0 && server.AcceptedEvents().Count == 4, "the new event");

        var accepted = server.AcceptedEvents();
        // The ids and the order are those of the first run, so the server can recognise the events
        // as the same ones.
        Assert.Equal(written, accepted.Take(3).Select(e => e.EventId));
        Assert.Equal(new[] { 0, 1, 2 }, accepted.Take(3).Select(e => e.Properties["n"].IntValue));
        Assert.Equal("open_app", accepted[3].Name);
        // The three are the plain text, the object whose id is "abc", and the final line that
        // breaks off inside its id.
        Assert.True(captured.Contains("skipped 3 unreadable line(s)", LogLevel.Warning));
        Assert.Empty(JournalLines(second));
        first.Shutdown();
    }

    /// <summary>
    /// At its cap the journal drops a good share of the oldest events at once (down to half the cap), so the file
    /// is rewritten once per many new events instead of at every one: the cost per event stays what it was below
    /// the cap. The file stays within the cap and keeps the newest events in order.
    /// </summary>
    [Fact]
    public async Task At_its_cap_the_journal_drops_the_oldest_in_bulk_not_at_every_event()
    {
        const long cap = 8000;
        var client = NewClient(FastSettings(null) with { MaxJournalBytes = cap });
        client.Init(TestKey);
        for (int i = 0; i < 600; i++)
        {
            client.LogEvent("race_start", new Dictionary<string, PropertyValue> { ["n"] = i });
            // Without these flushes the worker could take hundreds of events in one go and drop
            // old ones just once, which would hide a drop at every event.
            if (i % 7 == 0) await client.FlushAsync().WaitAsync(TimeSpan.FromSeconds(5)); // arrive one by one, as in play
        }
        await client.FlushAsync().WaitAsync(TimeSpan.FromSeconds(5));

        var kept = JournalLines(client).Select(line => AnalyticsEvent.TryParse(line, out _)!.Properties["n"].IntValue).ToList();
        Assert.InRange(new FileInfo(client.JournalPath).Length, 1, cap);
        // The kept numbers must be an unbroken run that ends with the newest: with 40 kept, 560 to
        // 599.
        Assert.Equal(Enumerable.Range(600 - kept.Count, kept.Count), kept);
        long lineBytes = new FileInfo(client.JournalPath).Length / kept.Count;
        int drops = captured.Lines.Count(l => l.Text.Contains("dropped the", StringComparison.Ordinal));
        // Each drop frees at least half the cap, so past the cap there is one per (cap / 2) bytes of new events.
        long bytesPastCap = 600 * lineBytes - cap;
        // With lines of 150 bytes, 600 events make 90,000 bytes, 82,000 past the cap. At 4000
        // bytes freed per drop that allows 20 drops, plus one for rounding; dropping at every
        // event would need more than 500.
        Assert.InRange(drops, 1, bytesPastCap / (cap / 2) + 1);
    }

    /// <summary>
    /// An accepted batch is recorded as accepted before the journal is rewritten, so a kill between the two does
    /// not send it again: the next start leaves out what the record names.
    /// </summary>
    [Fact]
    public async Task Events_recorded_as_accepted_are_not_sent_again_after_a_kill()
    {
        var first = new AnalyticsClient(directory.Path, log, FastSettings(null));
        first.Init(TestKey);
        for (int i = 0; i < 5; i++) first.LogEvent("race_start", new Dictionary<string, PropertyValue> { ["n"] = i });
        await first.FlushAsync().WaitAsync(TimeSpan.FromSeconds(5));
        var ids = JournalLines(first).Select(line => AnalyticsEvent.TryParse(line, out _)!.EventId).ToList();
        // The process is killed after the server took the first three and their record reached the disk, before
        // the journal was rewritten without them.
        File.WriteAllLines(AnalyticsClient.AcceptedPathOf(first.JournalPath), ids.Take(3));

        using var server = new LocalCollector();
        var second = NewClient(FastSettings(server.Address));
        second.Init(TestKey);
        // At least two rather than exactly two, so that events sent again by mistake reach the
        // comparison below and fail there with a clear difference instead of a timeout.
        WaitUntil(() => second.PendingCount == 0 && server.AcceptedEvents().Count >= 2, "the two events never accepted");
        // Leaves time for a further upload to arrive, because the absence of one cannot be waited
        // for.
        await Task.Delay(200);
        Assert.Equal(ids.Skip(3), server.AcceptedEvents().Select(e => e.EventId));
        Assert.Empty(JournalLines(second));
        // The record is removed once the journal no longer holds the events it names.
        Assert.False(File.Exists(AnalyticsClient.AcceptedPathOf(first.JournalPath)));
        first.Shutdown();
    }

    [Fact]
    public async Task Without_an_address_the_local_file_keeps_the_newest_events_within_its_cap()
    {
        var client = NewClient(FastSettings(null) with { MaxJournalBytes = 1500 });
        client.Init(TestKey);
        for (int i = 0; i < 40; i++) client.LogEvent("race_start", new Dictionary<string, PropertyValue> { ["n"] = i });
        await client.FlushAsync().WaitAsync(TimeSpan.FromSeconds(5));

        var kept = JournalLines(client).Select(line => AnalyticsEvent.TryParse(line, out _)!.Properties["n"].IntValue).ToList();
        Assert.True(new FileInfo(client.JournalPath).Length <= 1500);
        // Fewer than 40 shows that events were dropped, and at least 2 that the cap did not cost
        // nearly everything.
        Assert.InRange(kept.Count, 2, 39);
        Assert.Equal(Enumerable.Range(40 - kept.Count, kept.Count), kept);
        // The queue in memory is cut together with the file, so dropped events do not linger as
        // pending.
        Assert.Equal(kept.Count, client.PendingCount);
        Assert.True(captured.Contains("dropped the", LogLevel.Warning));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_logging_switch_decides_whether_events_are_written_to_the_log(bool logging)
    {
        var client = NewClient(FastSettings(null));
        client.SetLogging(logging);
        client.Init(TestKey);
        client.LogEvent("open_website", new Dictionary<string, PropertyValue> { ["url"] = "https://example.org" });

        // The same line is looked for in both cases: present when logging is on, absent when it is
        // off.
        Assert.Equal(logging, captured.Contains("Analytics: logged \"open_website\" {url=\"https://example.org\"}", LogLevel.Info));
    }
}
