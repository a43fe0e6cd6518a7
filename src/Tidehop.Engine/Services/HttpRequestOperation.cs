using Tidehop.Engine.Loop;

namespace Tidehop.Engine.Services;

/// <summary>
/// An HTTP GET in flight. Its results are set, and <see cref="AsyncOperation.Completed"/> fires, on the main
/// thread when the frame loop drains its queue; until then <see cref="AsyncOperation.IsDone"/> is false.
/// </summary>
public sealed class HttpRequestOperation : AsyncOperation
{
    internal HttpRequestOperation(string url) { Url = url; }

    /// <summary>The requested address.</summary>
    public string Url { get; }

    /// <summary>Why the request failed (no connection, a timeout, an error status), or null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The response text; empty when there was no response.</summary>
    public string Body { get; private set; } = "";

    /// <summary>The HTTP status code, or 0 when no response arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>True once done without an error.</summary>
    public bool Succeeded => IsDone && Error == null;

    internal void Complete(int statusCode, string body, string? error)
    {
        StatusCode = statusCode;
        Body = body;
        Error = error;
        Finish();
    }
}
