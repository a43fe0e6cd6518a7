using System.Collections.Concurrent;

namespace Tidehop.Engine.Loop;

/// <summary>
/// Work handed to the main thread by other threads (SDK callbacks, finished network requests). The frame loop
/// drains it at the start of every frame, so posted work never touches scene objects mid-frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();

    /// <summary>Queues work for the start of the next frame. Safe from any thread.</summary>
    public void Post(Action work) => pending.Enqueue(work);

    /// <summary>Number of items waiting.</summary>
    public int Count => pending.Count;

    /// <summary>
    /// Runs what was queued before this call; work posted while draining waits for the next frame, so a callback
    /// that re-posts itself cannot stall a frame. An exception in one item is reported and the rest still run.
    /// </summary>
    public void Drain(Action<Exception>? onError = null)
    {
        if (pending.IsEmpty) return; // most frames: a cheaper test than counting the segments
        int count = pending.Count;
        for (int i = 0; i < count && pending.TryDequeue(out var work); i++)
        {
            try { work(); }
            catch (Exception e) { onError?.Invoke(e); }
        }
    }
}
