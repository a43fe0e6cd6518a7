using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Tidehop.Game.Sdk.Analytics;

namespace Tidehop.Game.Tests.Sdk;

/// <summary>A stand-in analytics server on 127.0.0.1 that records every batch and answers as told.</summary>
public sealed class LocalCollector : IDisposable
{
    public enum Answer { Accept, Fail, Hang }

    public sealed record Request(string? Authorization, string? ContentType, bool HasSentAt, IReadOnlyList<AnalyticsEvent> Events, Answer AnsweredWith);

    private readonly HttpListener listener = new();
    private readonly List<Request> requests = new();
    private readonly List<HttpListenerContext> hanging = new();
    private readonly object gate = new();
    private volatile Answer mode = Answer.Accept;

    public LocalCollector()
    {
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            try
            {
                listener.Prefixes.Clear();
                listener.Prefixes.Add($"http://127.0.0.1:{port}/");
                listener.Start();
                Address = new Uri($"http://127.0.0.1:{port}/batch");
                break;
            }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _ = Task.Run(ServeAsync);
    }

    public Uri Address { get; } = null!;

    public Answer Mode { get => mode; set => mode = value; }

    public IReadOnlyList<Request> Requests { get { lock (gate) return requests.ToArray(); } }

    /// <summary>Events of the batches this server accepted, in arrival order.</summary>
    public List<AnalyticsEvent> AcceptedEvents()
    {
        var accepted = new List<AnalyticsEvent>();
        foreach (var request in Requests)
            if (request.AnsweredWith == Answer.Accept) accepted.AddRange(request.Events);
        return accepted;
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch { return; }

            string body;
            using (var reader = new StreamReader(context.Request.InputStream)) body = await reader.ReadToEndAsync();
            var events = new List<AnalyticsEvent>();
            bool hasSentAt = false;
            using (var document = JsonDocument.Parse(body))
            {
                hasSentAt = document.RootElement.TryGetProperty("sent_at", out _);
                foreach (var element in document.RootElement.GetProperty("events").EnumerateArray())
                    events.Add(AnalyticsEvent.TryParse(element.GetRawText(), out _) ?? throw new InvalidDataException(element.GetRawText()));
            }

            var answer = mode;
            lock (gate)
            {
                requests.Add(new Request(context.Request.Headers["Authorization"], context.Request.ContentType, hasSentAt, events, answer));
                if (answer == Answer.Hang)
                {
                    hanging.Add(context);
                    continue;
                }
            }
            context.Response.StatusCode = answer == Answer.Accept ? 200 : 500;
            context.Response.Close();
        }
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
        try { listener.Close(); } catch { }
    }
}

/// <summary>A fresh directory under the system temp folder, deleted afterwards.</summary>
internal sealed class TempDirectory : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tidehop-analytics-" + Guid.NewGuid().ToString("N"));

    public TempDirectory() => Directory.CreateDirectory(Path);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch { }
    }
}
