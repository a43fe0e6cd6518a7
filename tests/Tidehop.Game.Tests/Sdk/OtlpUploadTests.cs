/*
 * Runs a real AnalyticsClient against a loopback HTTP server and checks both what it sends in OTLP
 * form and how it takes the answers. A test scripts the server first, through the answers queue or
 * the hostile delegate, then creates a client, logs an event, flushes, and polls until the client
 * has nothing pending. ServeAsync records each request before answering it, so the assertions read
 * the recorded requests and the captured log after Shutdown. The server's handler and the test
 * share the recorded requests and scripted answers, which is what the gate lock is for.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Tidehop.Engine.Services;
using Tidehop.Sdk.Analytics;

namespace Tidehop.Game.Tests.Sdk;

/// <summary>
/// The OTLP upload as a collector's "otlp" receiver sees it: the request on the wire, every field of the logs
/// request, and the answers the client must handle (partial success, a failure then a retry).
/// </summary>
public sealed class OtlpUploadTests : IDisposable
{
    private readonly TempFolder directory = new();
    private readonly CapturedLog captured = new();
    private readonly Log log = new();
    private readonly List<(string Path, string? ContentType, string? Authorization, string Body)> received = new();
    private readonly object gate = new();
    /// <summary>
    /// Scripted answers, used up in order of arrival. Once the queue is empty the server answers
    /// 200 with "{}", so a test needs to script only the failures that come before success.
    /// </summary>
    private readonly Queue<(int Status, string Body)> answers = new();
    private readonly LoopbackServer server;

    public OtlpUploadTests()
    {
        log.AddSink(captured);
        // The handler is an instance method, which a field initializer cannot refer to, so the
        // server is created here. By then the fields it uses are set.
        server = new LoopbackServer(ServeAsync);
    }

    public void Dispose()
    {
        server.Dispose();
        directory.Dispose();
    }

    /// <summary>A hostile answer for the next request, given the first: it writes the whole response itself.</summary>
    private Func<HttpListenerContext, Task>? hostile;
    /// <summary>
    /// Set by the test and read by the endless-body loop on the server's side. It is volatile so
    /// that the loop sees the change and stops.
    /// </summary>
    private volatile bool answered;

    private async Task ServeAsync(HttpListenerContext context)
    {
        string body;
        // The body is read to its end before the request is recorded, so a test never sees half a
        // request.
        using (var reader = new StreamReader(context.Request.InputStream)) body = await reader.ReadToEndAsync();
        (int Status, string Body) answer;
        Func<HttpListenerContext, Task>? special;
        // Recording the request and choosing its answer happen under one lock, so overlapping
        // requests cannot take the same scripted answer.
        lock (gate)
        {
            received.Add((context.Request.Url!.AbsolutePath, context.Request.ContentType, context.Request.Headers["Authorization"], body));
            answer = answers.Count > 0 ? answers.Dequeue() : (200, "{}");
            special = hostile;
            // Cleared after one use, so a retry gets the ordinary 200 and the client can finish.
            hostile = null;
        }
        if (special != null)
        {
            try { await special(context); }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { } // the client hung up
            return;
        }
        context.Response.StatusCode = answer.Status;
        var bytes = System.Text.Encoding.UTF8.GetBytes(answer.Body);
        context.Response.ContentType = "application/json";
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }

    private List<(string Path, string? ContentType, string? Authorization, string Body)> Received()
    {
        // Returns a copy, so callers can enumerate it while further requests arrive.
        lock (gate) return received.ToList();
    }

    /// <summary>
    /// The short times keep the tests quick: retries wait 20 to 50 ms, far below the 10 seconds
    /// WaitFor allows. The 2 second request timeout must stay shorter than the 4 seconds the "slow
    /// body" answer takes, or that case would no longer test the timeout.
    /// </summary>
    private AnalyticsClient NewClient(Uri address) => new(directory.Path, log, new AnalyticsSettings
    {
        UploadUrl = address,
        UploadFormat = AnalyticsUploadFormat.Otlp,
        ServiceVersion = "9.8.7",
        UploadInterval = TimeSpan.Zero,
        RequestTimeout = TimeSpan.FromSeconds(2),
        InitialBackoff = TimeSpan.FromMilliseconds(20),
        MaxBackoff = TimeSpan.FromMilliseconds(50),
    });

    [Fact]
    public async Task Events_arrive_as_otlp_log_records_with_every_field_in_its_place()
    {
        var client = NewClient(server.BaseAddress);
        var logged = new List<AnalyticsEvent>();
        // Keeps the events as the client raised them, because their ids, session and timestamps
        // are generated and can only be compared with the wire through these copies.
        client.EventLogged += e => { lock (logged) logged.Add(e); };
        client.Init("secretkey0123456789abcdef0123456");
        client.LogEvent("end_race", new Dictionary<string, PropertyValue> { ["mode"] = "no_lives", ["score"] = 882, ["life_1"] = -1 });
        await client.FlushAsync();
        WaitFor(() => Received().Count > 0 && client.PendingCount == 0);
        client.Shutdown();

        var request = Received()[0];
        // The address had no path of its own, so the client must add the standard OTLP one. The
        // partial-success test shows that a given path is kept.
        Assert.Equal("/v1/logs", request.Path);
        Assert.StartsWith("application/json", request.ContentType);
        using var document = JsonDocument.Parse(request.Body);
        var resourceLogs = Assert.Single(document.RootElement.GetProperty("resourceLogs").EnumerateArray());
        var resource = Attributes(resourceLogs.GetProperty("resource"));
        Assert.Equal("tidehop", resource["service.name"].GetProperty("stringValue").GetString());
        Assert.Equal("9.8.7", resource["service.version"].GetProperty("stringValue").GetString());
        string deviceId = resource["device.id"].GetProperty("stringValue").GetString()!;
        Assert.Matches("^[0-9a-f]{32}$", deviceId);
        // The id sent must be the one stored in the data folder, not one made up for this request.
        Assert.Equal(deviceId, File.ReadAllText(Path.Combine(directory.Path, DeviceId.FileName)));

        var scopeLogs = Assert.Single(resourceLogs.GetProperty("scopeLogs").EnumerateArray());
        Assert.Equal("tidehop.analytics", scopeLogs.GetProperty("scope").GetProperty("name").GetString());
        var record = Assert.Single(scopeLogs.GetProperty("logRecords").EnumerateArray());
        var sent = logged.Single(e => e.Name == "end_race");

        Assert.Equal("end_race", record.GetProperty("eventName").GetString());
        Assert.Equal("end_race", record.GetProperty("body").GetProperty("stringValue").GetString());
        // 64-bit numbers travel as decimal strings in the JSON mapping.
        Assert.Equal(JsonValueKind.String, record.GetProperty("timeUnixNano").ValueKind);
        long nanos = long.Parse(record.GetProperty("timeUnixNano").GetString()!, CultureInfo.InvariantCulture);
        // Milliseconds to nanoseconds is a factor of 1,000,000: 1,700,000,000,000 ms becomes
        // 1,700,000,000,000,000,000 ns, which still fits in a long.
        Assert.Equal(sent.TimestampUtc.ToUnixTimeMilliseconds() * 1_000_000L, nanos);
        // 9 is INFO in the OpenTelemetry log severity scale.
        Assert.Equal(9, record.GetProperty("severityNumber").GetInt32());

        var attributes = Attributes(record);
        Assert.Equal("no_lives", attributes["mode"].GetProperty("stringValue").GetString());
        Assert.Equal("882", attributes["score"].GetProperty("intValue").GetString());
        Assert.Equal("-1", attributes["life_1"].GetProperty("intValue").GetString());
        Assert.Equal(sent.EventId, attributes["event.id"].GetProperty("stringValue").GetString());
        Assert.Equal(sent.SessionId.ToString(CultureInfo.InvariantCulture), attributes["session.id"].GetProperty("intValue").GetString());
        // A value must carry one kind only, so the text has no intValue and the number no
        // stringValue.
        Assert.False(attributes["mode"].TryGetProperty("intValue", out _));
        Assert.False(attributes["score"].TryGetProperty("stringValue", out _));
        Assert.DoesNotContain("secretkey", request.Body);
    }

    /// <summary>
    /// The rejected count is accepted both as a string and as a plain number. An empty
    /// partialSuccess, or a body that is not JSON, still counts as success because the status is
    /// 200.
    /// </summary>
    [Theory]
    [InlineData("""{"partialSuccess":{"rejectedLogRecords":"1","errorMessage":"name too long"}}""", "rejected 1 of the sent event(s) (name too long)")]
    [InlineData("""{"partialSuccess":{"rejectedLogRecords":1}}""", "rejected 1 of the sent event(s)")]
    [InlineData("""{"partialSuccess":{}}""", null)]
    [InlineData("not json at all", null)]
    public async Task A_partial_success_is_reported_and_nothing_is_sent_again(string answer, string? warning)
    {
        lock (gate) answers.Enqueue((200, answer));
        var client = NewClient(new Uri(server.BaseAddress, "/custom/logs"));
        client.Init("k");
        client.LogEvent("race_start");
        await client.FlushAsync();
        WaitFor(() => client.PendingCount == 0);
        client.Shutdown();

        Assert.Equal("/custom/logs", Received()[0].Path);
        // Checked after Shutdown, so a late second send would show up. Rejected events are dropped
        // from the pending ones, not retried.
        Assert.Single(Received());
        if (warning != null) Assert.True(captured.Contains(warning, LogLevel.Warning), string.Join("\n", captured.Lines));
        else Assert.False(captured.Contains("rejected"));
    }

    /// <summary>A server that answers with absurd partial-success numbers, a message that would forge log lines,
    /// an endless body, a body that trickles past the timeout, or a redirect: the client never hangs, never reads
    /// more than its cap, logs one sane line, and sends an event again only when the request was not accepted.</summary>
    [Theory]
    [InlineData("huge count", 1, "rejected 1 of the sent event(s)")]
    [InlineData("negative count", 1, null)]
    [InlineData("forged lines", 1, "rejected 1 of the sent event(s) (bad [error] forged line")]
    [InlineData("endless body", 1, null)]
    [InlineData("slow body", 1, null)]
    [InlineData("redirect", 2, "a redirect (not followed)")]
    [InlineData("server error", 2, "HTTP 500")]
    public async Task A_hostile_answer_is_survived_and_reported_sanely(string kind, int requests, string? warning)
    {
        // Installed before the client exists, so the first request is sure to meet it. In the
        // "huge count" case one event was sent, so the long.MaxValue the server claims must be
        // reported as 1.
        hostile = kind switch
        {
            "huge count" => c => Answer(c, 200, """{"partialSuccess":{"rejectedLogRecords":9223372036854775807}}"""),
            "negative count" => c => Answer(c, 200, """{"partialSuccess":{"rejectedLogRecords":-5}}"""),
            "forged lines" => c => Answer(c, 200, """{"partialSuccess":{"rejectedLogRecords":1,"errorMessage":"bad\n[error] forged line\r\u0007"}}"""),
            "endless body" => async c =>
            {
                c.Response.StatusCode = 200;
                // Chunked sending leaves out the Content-Length, so the client cannot tell the
                // size in advance and has to enforce its own cap while reading.
                c.Response.SendChunked = true;
                var chunk = new byte[64 * 1024];
                // Spaces are valid JSON whitespace, so nothing in the body gives a parser cause to
                // stop early.
                chunk.AsSpan().Fill((byte)' ');
                // Endless as far as the client can tell; the server stops once the test has its answer, so no
                // gigabyte is written into a closed connection while other tests run.
                for (long sent = 0; sent < 1L << 30 && !answered; sent += chunk.Length) await c.Response.OutputStream.WriteAsync(chunk);
                c.Response.Close();
            },
            "slow body" => async c =>
            {
                c.Response.StatusCode = 200;
                c.Response.SendChunked = true;
                // 40 pieces at 100 ms each last about 4 seconds, past the client's 2 second
                // timeout. Each piece is flushed so that data keeps trickling in and the
                // connection never looks idle.
                for (int i = 0; i < 40; i++)
                {
                    await c.Response.OutputStream.WriteAsync("{ "u8.ToArray());
                    await c.Response.OutputStream.FlushAsync();
                    await Task.Delay(100);
                }
                c.Response.Close();
            },
            "redirect" => c => { c.Response.Headers["Location"] = "http://127.0.0.1:9/elsewhere"; return Answer(c, 307, ""); },
            _ => c => Answer(c, 500, "boom"),
        };
        var client = NewClient(server.BaseAddress);
        client.Init("k");
        client.LogEvent("race_start");
        await client.FlushAsync();
        // The redirect and the server error need two requests, the refused one and its retry. For
        // the other kinds the 200 status already settles the matter, however bad the body is.
        WaitFor(() => client.PendingCount == 0 && Received().Count >= requests);
        answered = true;
        client.Shutdown();

        // The wait above accepts more requests than expected, so the exact count is checked only
        // here, after Shutdown.
        Assert.Equal(requests, Received().Count);
        // The forged message holds a line break before "[error]". It must come out as a space, or
        // the server could write what looks like a separate log entry.
        Assert.All(captured.Lines, l => Assert.DoesNotContain('\n', l.Text));
        Assert.All(captured.Lines, l => Assert.True(l.Text.Length < 600, "a log line of " + l.Text.Length + " characters"));
        var rejected = captured.Lines.Where(l => l.Text.Contains("rejected")).ToList();
        // With no warning expected, nothing may mention a rejection: a count of -5 is ignored, not
        // reported.
        if (warning == null) Assert.Empty(rejected);
        if (warning != null) Assert.True(captured.Contains(warning, LogLevel.Warning), string.Join("\n", captured.Lines));
    }

    private static async Task Answer(HttpListenerContext context, int status, string body)
    {
        context.Response.StatusCode = status;
        var bytes = System.Text.Encoding.UTF8.GetBytes(body);
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }

    [Fact]
    public async Task A_failed_request_is_sent_again_with_the_same_event_ids()
    {
        // Only the first request fails. The queue is then empty, so the retry gets the default
        // 200.
        lock (gate) answers.Enqueue((503, ""));
        var client = NewClient(server.BaseAddress);
        client.Init("k");
        client.LogEvent("open_app");
        await client.FlushAsync();
        WaitFor(() => Received().Count >= 2 && client.PendingCount == 0);
        client.Shutdown();

        var ids = Received().Take(2).Select(r => EventIds(r.Body)).ToList();
        // Without this check, two empty lists would compare equal and the test would pass on
        // nothing.
        Assert.NotEmpty(ids[0]);
        // Stable ids across retries let a receiver recognize an event it has already stored.
        Assert.Equal(ids[0], ids[1]);
    }

    private static List<string> EventIds(string body)
    {
        using var document = JsonDocument.Parse(body);
        // ToList runs the query before the document is disposed; a lazy result would read from it
        // too late.
        return document.RootElement.GetProperty("resourceLogs")[0].GetProperty("scopeLogs")[0].GetProperty("logRecords")
            .EnumerateArray().Select(r => Attributes(r)["event.id"].GetProperty("stringValue").GetString()!).ToList();
    }

    /// <summary>
    /// Turns the OTLP list of key and value pairs into a lookup. ToDictionary throws on a repeated
    /// key, so a duplicate attribute fails the test. Clone detaches each value from its document,
    /// so it stays readable after disposal.
    /// </summary>
    private static Dictionary<string, JsonElement> Attributes(JsonElement owner) =>
        owner.GetProperty("attributes").EnumerateArray()
            .ToDictionary(a => a.GetProperty("key").GetString()!, a => a.GetProperty("value").Clone());

    /// <summary>
    /// Polls every 10 ms, since uploads finish in the background. After 10 seconds it throws, so a
    /// stuck upload fails the test instead of hanging the run.
    /// </summary>
    private static void WaitFor(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the upload did not finish");
            Thread.Sleep(10);
        }
    }
}
