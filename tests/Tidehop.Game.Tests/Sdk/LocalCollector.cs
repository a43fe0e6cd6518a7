using System.Net;
using System.Text.Json;
using Tidehop.TestSupport;
using Tidehop.Sdk.Analytics;
namespace Tidehop.Game.Tests.Sdk;

/// <summary>
/// A stand-in analytics server on 127.0.0.1 that records every batch and answers as told, including the hostile
/// answers a client must survive: errors, silence, redirects elsewhere, and "come back later".
/// </summary>
public sealed class LocalCollector : IDisposable
{
    public enum Answer
    {
        Accept,
        Fail,
        Hang,
        /// <summary>302 to another address on this server, which takes anything with a 200.</summary>
        Redirect,
        /// <summary>307 (a redirect that keeps the method and body) to that address.</summary>
        RedirectKeepingPost,
        /// <summary>429 with "Retry-After" of <see cref="RetryAfterSeconds"/>.</summary>
        TooManyRequests,
        /// <summary>503 with "Retry-After" of <see cref="RetryAfterSeconds"/>.</summary>
        Unavailable,
    }

    public const string BatchPath = "/batch";
    public const string ElsewherePath = "/elsewhere";

    public sealed record Request(string? Authorization, string? ContentType, bool HasSentAt, IReadOnlyList<AnalyticsEvent> Events,
        Answer AnsweredWith, DateTime ArrivedUtc);

    private readonly LoopbackServer server;
    private readonly List<Request> requests = new();
    private readonly List<HttpListenerContext> hanging = new();
    private readonly object gate = new();
    private volatile Answer mode = Answer.Accept;
    private int elsewhereHits;

    public LocalCollector()
    {
        server = new LoopbackServer(ServeAsync);
        Address = new Uri(server.BaseAddress, BatchPath);
    }

    public Uri Address { get; }

    public Answer Mode { get => mode; set => mode = value; }

    /// <summary>The "Retry-After" of 429 and 503 answers, in seconds.</summary>
    public int RetryAfterSeconds { get; set; } = 1;

    /// <summary>Requests that followed a redirect to the other address.</summary>
    public int ElsewhereHits => Volatile.Read(ref elsewhereHits);

    public IReadOnlyList<Request> Requests { get { lock (gate) return requests.ToArray(); } }

    /// <summary>Events of the batches this server accepted, in arrival order.</summary>
    public List<AnalyticsEvent> AcceptedEvents()
    {
        var accepted = new List<AnalyticsEvent>();
        foreach (var request in Requests)
            if (request.AnsweredWith == Answer.Accept) accepted.AddRange(request.Events);
        return accepted;
    }

    private async Task ServeAsync(HttpListenerContext context)
    {
        string body;
        using (var reader = new StreamReader(context.Request.InputStream)) body = await reader.ReadToEndAsync();
        if (context.Request.Url!.AbsolutePath != BatchPath)
        {
            Interlocked.Increment(ref elsewhereHits);
            context.Response.StatusCode = 200;
            context.Response.Close();
            return;
        }

        var events = new List<AnalyticsEvent>();
        bool hasSentAt;
        using (var document = JsonDocument.Parse(body))
        {
            hasSentAt = document.RootElement.TryGetProperty("sent_at", out _);
            foreach (var element in document.RootElement.GetProperty("events").EnumerateArray())
                events.Add(AnalyticsEvent.TryParse(element.GetRawText(), out _) ?? throw new InvalidDataException(element.GetRawText()));
        }

        var answer = mode;
        lock (gate)
        {
            requests.Add(new Request(context.Request.Headers["Authorization"], context.Request.ContentType, hasSentAt, events, answer, DateTime.UtcNow));
            if (answer == Answer.Hang)
            {
                hanging.Add(context);
                return;
            }
        }
        var response = context.Response;
        switch (answer)
        {
            case Answer.Accept: response.StatusCode = 200; break;
            case Answer.Fail: response.StatusCode = 500; break;
            case Answer.Redirect or Answer.RedirectKeepingPost:
                response.StatusCode = answer == Answer.Redirect ? 302 : 307;
                response.RedirectLocation = new Uri(server.BaseAddress, ElsewherePath).ToString();
                break;
            case Answer.TooManyRequests or Answer.Unavailable:
                response.StatusCode = answer == Answer.TooManyRequests ? 429 : 503;
                response.AddHeader("Retry-After", RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
        response.Close();
    }

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var context in hanging)
            {
                try { context.Response.Abort(); } catch { }
            }
        }
        server.Dispose();
    }
}
