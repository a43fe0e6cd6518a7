/*
 * Exercises the HTTP service against a loopback server and checks that results appear only once
 * the main-thread queue is drained. The test thread plays the main thread: DrainUntilDone pumps
 * the shared queue, which is what lets an operation finish. The request path steers the server:
 * /version.json gives 200, /slow gets no answer but sets slowArrived, and other paths give 404.
 */
using System.Net;
using System.Text;
using Tidehop.Engine.Loop;
using Tidehop.Engine.Services;
using Tidehop.TestSupport;

namespace Tidehop.Engine.Tests.Services;

public sealed class HttpServiceTests : IDisposable
{
    private readonly LoopbackServer server;
    private readonly MainThreadQueue queue = new();
    private readonly HttpService http;
    private readonly string baseUrl;
    /// <summary>
    /// Set from the server's handler, so a test can be sure that a slow request is in flight before
    /// it disposes the service.
    /// </summary>
    private readonly ManualResetEventSlim slowArrived = new();

    public HttpServiceTests()
    {
        server = new LoopbackServer(context =>
        {
            if (context.Request.Url!.AbsolutePath == "/slow") slowArrived.Set();
            return Answer(context);
        });
        baseUrl = server.BaseAddress.ToString();
        // Shorter than the 20 seconds DrainUntilDone allows, so a stuck request ends as an
        // operation error before the wait gives up.
        http = new HttpService(queue) { Timeout = TimeSpan.FromSeconds(10) };
    }

    private static async Task Answer(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath;
        if (path == "/slow") return; // never answers
        context.Response.StatusCode = path == "/version.json" ? 200 : 404;
        var body = Encoding.UTF8.GetBytes(path == "/version.json" ? "{\"version\":\"1.3\"}" : "no such page");
        await context.Response.OutputStream.WriteAsync(body);
        context.Response.Close();
    }

    public void Dispose()
    {
        // One test has already disposed the service, so a second Dispose must be harmless. The
        // event goes last because the server's handler sets it.
        http.Dispose();
        server.Dispose();
        slowArrived.Dispose();
    }

    private void DrainUntilDone(HttpRequestOperation operation)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!operation.IsDone && DateTime.UtcNow < deadline)
        {
            // The result must wait for the main thread: nothing is set until the queue is drained.
            if (queue.Count > 0) Assert.False(operation.IsDone);
            // Rethrowing makes an exception from a queued callback fail the test.
            queue.Drain(e => throw e);
            Thread.Sleep(5);
        }
        Assert.True(operation.IsDone, "request did not complete");
    }

    [Theory]
    [InlineData("version.json", 200, "{\"version\":\"1.3\"}", null)]
    [InlineData("missing", 404, "no such page", "404")]
    public void CompletesOnTheMainThreadWithStatusBodyAndError(string path, int status, string body, string? errorPart)
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int completedOn = -1;
        var operation = http.Get(baseUrl + path);
        // Subscribing after Get misses nothing, because the operation cannot complete before the
        // queue is drained. If the handler never ran, completedOn would stay -1, which matches no
        // thread.
        operation.Completed += _ => completedOn = Environment.CurrentManagedThreadId;

        DrainUntilDone(operation);

        Assert.Equal(mainThread, completedOn);
        Assert.Equal(status, operation.StatusCode);
        Assert.Equal(body, operation.Body);
        if (errorPart == null) { Assert.Null(operation.Error); Assert.True(operation.Succeeded); }
        else { Assert.Contains(errorPart, operation.Error); Assert.False(operation.Succeeded); }
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("timeout")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("not an address")]
    public void FailuresWithoutAResponseAreErrors(string kind)
    {
        // The last two cases go to Get unchanged through the default arm; "refused" aims at a free
        // port where no server was started.
        string url = kind switch
        {
            "refused" => $"http://127.0.0.1:{LoopbackServer.FreePort()}/version.json",
            "timeout" => baseUrl + "slow",
            _ => kind,
        };
        if (kind == "timeout") http.Timeout = TimeSpan.FromMilliseconds(300);

        var operation = http.Get(url);
        DrainUntilDone(operation);

        Assert.False(string.IsNullOrEmpty(operation.Error));
        // Status 0 and an empty body mark that no response came, unlike the 404 case, which has
        // both a status and a body.
        Assert.Equal(0, operation.StatusCode);
        Assert.Equal("", operation.Body);
        if (kind == "timeout") Assert.Contains("timed out", operation.Error);
    }

    [Fact]
    public void RequestsInFlightOrAskedForAfterDisposeStillComplete()
    {
        // The game quits while a request runs, or a late caller asks after the service is gone: whoever waits on
        // the operation must still hear that it ended.
        var inFlight = http.Get(baseUrl + "slow");
        Assert.True(slowArrived.Wait(TimeSpan.FromSeconds(10)), "the request never reached the server");
        http.Dispose();
        var late = http.Get(baseUrl + "version.json");

        // The queue belongs to the test and not to the service, so it can still deliver both
        // endings after the service is disposed.
        DrainUntilDone(inFlight);
        DrainUntilDone(late);
        Assert.False(string.IsNullOrEmpty(inFlight.Error));
        Assert.False(string.IsNullOrEmpty(late.Error));
    }
}
