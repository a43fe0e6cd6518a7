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
    /// <summary>Work waiting, in the order it is due (posted order for equal times): the first is run next. A
    /// list of a plain struct rather than a priority queue keyed by a (due, order) pair: the queue's comparer and
    /// empty array over the pair are made by reflection and compiled just in time at start-up. A few items wait at
    /// most, so inserting in place costs nothing worth a heap.</summary>
    private readonly List<Pending> queue = new();
    private readonly Thread thread;
    private readonly Action<Exception> onError;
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
            // After every item due at the same time or earlier: equal times keep their posted order.
            int at = queue.Count;
            while (at > 0 && queue[at - 1].Due > due) at--;
            queue.Insert(at, new Pending(due, work));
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
                    if (queue.Count > 0)
                    {
                        long wait = queue[0].Due - Stopwatch.GetTimestamp();
                        if (wait <= 0) { work = queue[0].Work; queue.RemoveAt(0); break; }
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

    private readonly struct Pending(long due, Action work)
    {
        public readonly long Due = due;
        public readonly Action Work = work;
    }
}
