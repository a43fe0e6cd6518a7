using Tidehop.Engine.Loop;

namespace Tidehop.Engine.Services;

/// <summary>
/// HTTP GET for the game. The network work runs on the thread pool; the result is posted to the main-thread
/// queue, so an operation's fields change and its completion callbacks run only on the main thread.
/// </summary>
public sealed class HttpService : IDisposable
{
    private readonly MainThreadQueue mainThread;
    // Made by the first request, on the pool thread that runs it: the HTTP stack's set-up (about a millisecond and
    // a half) stays off the main thread, and a game that never asks for anything never pays it.
    private readonly Lazy<HttpClient> client;
    private readonly CancellationTokenSource shutdown = new();

    public HttpService(MainThreadQueue mainThread, HttpMessageHandler? handler = null)
    {
        this.mainThread = mainThread;
        client = new Lazy<HttpClient>(() =>
        {
            var made = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
            made.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
            return made;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>How long a request may take, from start to the whole body, before it fails. 30 seconds unless set.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Starts a GET of <paramref name="url"/>. Only absolute http and https addresses are fetched; any
    /// other address completes with an error.</summary>
    public HttpRequestOperation Get(string url) => Get(url, Timeout);

    /// <summary>The largest body a request reads unless told otherwise: 1 MiB.</summary>
    public const int DefaultMaxBodyBytes = 1024 * 1024;

    /// <summary>Starts a GET of <paramref name="url"/> that fails once <paramref name="timeout"/> has passed without the whole answer.</summary>
    public HttpRequestOperation Get(string url, TimeSpan timeout) => Get(url, timeout, DefaultMaxBodyBytes);

    /// <summary>
    /// Starts a GET of <paramref name="url"/> that fails once <paramref name="timeout"/> has passed without the whole
    /// answer, or as soon as the body is known to be longer than <paramref name="maxBodyBytes"/> (by its declared
    /// length, or while it is read): no more than that is ever held, whatever the server sends.
    /// </summary>
    public HttpRequestOperation Get(string url, TimeSpan timeout, int maxBodyBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBodyBytes);
        var operation = new HttpRequestOperation(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Post(operation, 0, "", "Not an http or https address: " + url);
            return operation;
        }
        _ = Task.Run(() => RunAsync(operation, uri, timeout, maxBodyBytes));
        return operation;
    }

    private async Task RunAsync(HttpRequestOperation operation, Uri uri, TimeSpan timeout, int maxBodyBytes)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(shutdown.Token);
        limit.CancelAfter(timeout);
        int status = 0;
        string body = "";
        string? error;
        try
        {
            using var response = await client.Value.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            error = response.IsSuccessStatusCode ? null : $"HTTP/{response.Version} {status} {response.ReasonPhrase}".TrimEnd();
            var read = await ReadLimitedAsync(response.Content, maxBodyBytes, limit.Token).ConfigureAwait(false);
            if (read == null) error ??= $"The answer is longer than {maxBodyBytes} bytes; not read";
            else body = read;
        }
        catch (OperationCanceledException) when (shutdown.IsCancellationRequested)
        {
            error = "Request cancelled";
        }
        catch (OperationCanceledException)
        {
            error = $"Request timed out after {timeout.TotalSeconds:0.###} s";
        }
        catch (Exception e)
        {
            // Any failure must still complete the operation, or a routine waiting on it would wait forever.
            error = e.Message;
        }
        Post(operation, status, body, error);
    }

    // The body as text, or null as soon as it is known to pass the cap (declared or counted); the rest is not read.
    private static async Task<string?> ReadLimitedAsync(HttpContent content, int maxBodyBytes, CancellationToken cancel)
    {
        if (content.Headers.ContentLength is long declared && declared > maxBodyBytes) return null;
        using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[Math.Min(maxBodyBytes + 1, 16 * 1024)];
        using var kept = new MemoryStream();
        int n;
        while ((n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (kept.Length + n > maxBodyBytes) return null;
            kept.Write(buffer, 0, n);
        }
        // The declared character set when there is one, else UTF-8 (what JSON is written in).
        var encoding = System.Text.Encoding.UTF8;
        var charset = content.Headers.ContentType?.CharSet;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { encoding = System.Text.Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { }
        }
        return encoding.GetString(kept.GetBuffer(), 0, (int)kept.Length);
    }

    private void Post(HttpRequestOperation operation, int status, string body, string? error) =>
        mainThread.Post(() => operation.Complete(status, body, error));

    /// <summary>Cancels requests in flight (they complete with an error if the queue is still drained).</summary>
    public void Dispose()
    {
        // The cancellation source is left undisposed (it holds no timer): requests still starting, or asked for
        // after this, read its token and must end with an error instead of faulting unseen; a second Dispose is harmless.
        shutdown.Cancel();
        if (client.IsValueCreated) client.Value.Dispose();
    }
}
