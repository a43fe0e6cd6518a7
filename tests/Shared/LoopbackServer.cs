using System.Net;
using System.Net.Sockets;

namespace Tidehop.TestSupport;

/// <summary>
/// An HTTP server on 127.0.0.1 at a free port for tests. Each request is passed to the handler in arrival order;
/// a handler that neither answers nor closes the response leaves the caller waiting (a silent server).
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Func<HttpListenerContext, Task> handle;

    public LoopbackServer(Func<HttpListenerContext, Task> handle)
    {
        this.handle = handle;
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            try
            {
                listener.Prefixes.Clear();
                listener.Prefixes.Add($"http://127.0.0.1:{port}/");
                listener.Start();
                BaseAddress = new Uri($"http://127.0.0.1:{port}/");
                break;
            }
            catch (HttpListenerException) when (attempt < 5) { } // the port was taken between probe and start
        }
        _ = Task.Run(ServeAsync);
    }

    /// <summary>http://127.0.0.1:port/</summary>
    public Uri BaseAddress { get; } = null!;

    /// <summary>A loopback port nothing listens on at the moment of the call (for "connection refused").</summary>
    public static int FreePort()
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
            try { await handle(context); }
            catch
            {
                try { context.Response.Abort(); } catch { }
            }
        }
    }

    public void Dispose()
    {
        try { listener.Close(); } catch { }
    }
}
