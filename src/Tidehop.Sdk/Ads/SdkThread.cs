using System.Diagnostics;

namespace Tidehop.Sdk.Ads;

/// <summary>
/// The SDK's own background thread. Everything the network answers and every ad event is run here, one item at a
/// time in the order due (posted order for equal times), as a phone's ad SDK delivers on its own thread: the app
/// forwards what touches its objects to the frame thread. Delays are in real time.
/// </summary>
internal sealed class SdkThread : IDisposable
{
    private readonly object gate = new();
    private readonly PriorityQueue<Action, (long Due, long Order)> queue = new();
    private readonly Thread thread;
    private readonly Action<Exception> onError;
    private long order;
    private bool stopping;

    public SdkThread(string name, Action<Exception> onError)
    {
        this.onError = onError;
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    public int ManagedThreadId => thread.ManagedThreadId;

    /// <summary>True when called on this thread.</summary>
    public bool IsCurrent => Environment.CurrentManagedThreadId == thread.ManagedThreadId;

    /// <summary>Runs <paramref name="work"/> on the SDK thread after <paramref name="delaySeconds"/> of real time.</summary>
    public void Post(Action work, double delaySeconds = 0)
    {
        long due = Stopwatch.GetTimestamp() + (long)(Math.Max(0, delaySeconds) * Stopwatch.Frequency);
        lock (gate)
        {
            if (stopping) return;
            queue.Enqueue(work, (due, order++));
            Monitor.Pulse(gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            Action? work = null;
            lock (gate)
            {
                while (!stopping)
                {
                    if (queue.TryPeek(out _, out var key))
                    {
                        long wait = key.Due - Stopwatch.GetTimestamp();
                        if (wait <= 0) { work = queue.Dequeue(); break; }
                        Monitor.Wait(gate, TimeSpan.FromSeconds(Math.Min(1.0, (double)wait / Stopwatch.Frequency)));
                    }
                    else Monitor.Wait(gate);
                }
                if (work == null) return;
            }
            try { work(); }
            catch (Exception e) { onError(e); }
        }
    }

    /// <summary>Stops the thread; work still waiting is dropped.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            queue.Clear();
            Monitor.PulseAll(gate);
        }
        if (!IsCurrent) thread.Join(TimeSpan.FromSeconds(2));
    }
}
