using Tidehop.Engine.Loop;

namespace Tidehop.Engine.Services;

/// <summary>
/// HTTP GET for the game. The network work runs on the thread pool; the result is posted to the main-thread
/// queue, so an operation's fields change and its completion callbacks run only on the main thread.
/// </summary>
public sealed class HttpService : IDisposable
{
    private readonly MainThreadQueue mainThread;
    private readonly HttpClient client;
    private readonly CancellationTokenSource shutdown = new();

    public HttpService(MainThreadQueue mainThread, HttpMessageHandler? handler = null)
    {
        this.mainThread = mainThread;
        client = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        client.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
    }

    /// <summary>How long a request may take, from start to the whole body, before it fails. 30 seconds unless set.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Starts a GET of <paramref name="url"/>. Only absolute http and https addresses are fetched; any
    /// other address completes with an error.</summary>
    public HttpRequestOperation Get(string url) => Get(url, Timeout);

    /// <summary>Starts a GET of <paramref name="url"/> that fails once <paramref name="timeout"/> has passed without the whole answer.</summary>
    public HttpRequestOperation Get(string url, TimeSpan timeout)
    {
        var operation = new HttpRequestOperation(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Post(operation, 0, "", "Not an http or https address: " + url);
            return operation;
        }
        _ = Task.Run(() => RunAsync(operation, uri, timeout));
        return operation;
    }

    private async Task RunAsync(HttpRequestOperation operation, Uri uri, TimeSpan timeout)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(shutdown.Token);
        limit.CancelAfter(timeout);
        int status = 0;
        string body = "";
        string? error;
        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            body = await response.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
            error = response.IsSuccessStatusCode ? null : $"HTTP/{response.Version} {status} {response.ReasonPhrase}".TrimEnd();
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

    private void Post(HttpRequestOperation operation, int status, string body, string? error) =>
        mainThread.Post(() => operation.Complete(status, body, error));

    /// <summary>Cancels requests in flight (they complete with an error if the queue is still drained).</summary>
    public void Dispose()
    {
        // The cancellation source is left undisposed (it holds no timer): requests still starting, or asked for
        // after this, read its token and must end with an error instead of faulting unseen; a second Dispose is harmless.
        shutdown.Cancel();
        client.Dispose();
    }
}
