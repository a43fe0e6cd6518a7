namespace Tidehop.Engine.Services;

/// <summary>
/// Text written from any thread into a fixed ring of characters and handed to a <see cref="TextWriter"/> by a
/// thread of its own, flushed after each batch. Writing only copies characters, so it allocates nothing and never
/// waits for a disk or a terminal; when the ring is full (a storm of lines) the caller waits for room rather than
/// lose text. A write does not wake the thread: while text keeps coming the thread looks for it every
/// <see cref="PollInterval"/> and takes all of it in one batch, and only after a quiet spell does it sleep until the
/// next write wakes it. A ring half full, a flush and disposal wake it at once. <see cref="Flush"/> waits until everything written so far has reached the target; disposal, the end
/// of the process and an unhandled exception flush too, so a crash loses no line logged before it.
/// </summary>
internal sealed class BackgroundTextWriter : IDisposable
{
    private static readonly TimeSpan ExitFlushTimeout = TimeSpan.FromSeconds(2);

    /// <summary>How long written text waits at most before the thread takes it (while it is not asleep).</summary>
    public const int PollInterval = 10;

    /// <summary>Empty looks in a row after which the thread sleeps until a write wakes it (half a second).</summary>
    private const int EmptyLooksBeforeSleep = 50;

    private readonly TextWriter target;
    private readonly bool ownsTarget;
    private readonly char[] ring;
    private readonly char[] batch;
    private readonly object gate = new();
    private readonly Thread thread;
    private long produced;   // characters ever written into the ring
    private long consumed;   // characters ever taken out of it
    private long delivered;  // characters ever written to the target and flushed
    private bool stopping;
    private bool failed;
    private bool asleep;        // the thread waits without a time limit: the next write wakes it
    private int flushesWaiting; // callers of Flush waiting: the thread writes out at once

    public BackgroundTextWriter(TextWriter target, string threadName, bool ownsTarget, int capacity = 1 << 16)
    {
        this.target = target;
        this.ownsTarget = ownsTarget;
        ring = new char[capacity];
        batch = new char[Math.Min(capacity, 1 << 14)];
        thread = new Thread(Run) { IsBackground = true, Name = threadName };
        thread.Start();
        AppDomain.CurrentDomain.ProcessExit += FlushAtExit;
        AppDomain.CurrentDomain.UnhandledException += FlushAtExit;
    }

    /// <summary>Set once the target threw on a write; later text is dropped so writers never block on a broken target.</summary>
    public bool Failed { get { lock (gate) return failed; } }

    /// <summary>Queues <paramref name="text"/>; ignored after disposal. Allocates nothing.</summary>
    public void Write(ReadOnlySpan<char> text)
    {
        lock (gate)
        {
            while (!text.IsEmpty)
            {
                if (stopping || failed) return;
                int room = ring.Length - (int)(produced - consumed);
                if (room == 0) { Monitor.PulseAll(gate); Monitor.Wait(gate); continue; }
                int n = Math.Min(room, text.Length);
                int at = (int)(produced % ring.Length);
                int first = Math.Min(n, ring.Length - at);
                text[..first].CopyTo(ring.AsSpan(at));
                text[first..n].CopyTo(ring);
                produced += n;
                text = text[n..];
                if (asleep || produced - consumed >= ring.Length / 2) Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>Waits until everything written before this call has reached the target, or until the timeout.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            long wanted = produced;
            flushesWaiting++;
            try
            {
                Monitor.PulseAll(gate);
                while (delivered < wanted && !failed && thread.IsAlive)
                {
                    var left = deadline - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero) return false;
                    Monitor.Wait(gate, left);
                }
                return delivered >= wanted;
            }
            finally { flushesWaiting--; }
        }
    }

    private void Run()
    {
        int emptyLooks = 0;
        while (true)
        {
            int n;
            lock (gate)
            {
                // Text that came while the thread was awake waits for the next look unless someone needs it out now,
                // so a steady trickle of lines costs their writers no wake-up each.
                if (produced != consumed && !stopping && flushesWaiting == 0 && produced - consumed < ring.Length / 2)
                    Monitor.Wait(gate, PollInterval);
                while (produced == consumed && !stopping)
                {
                    if (emptyLooks < EmptyLooksBeforeSleep)
                    {
                        emptyLooks++;
                        Monitor.Wait(gate, PollInterval);
                    }
                    else
                    {
                        asleep = true;
                        Monitor.Wait(gate);
                        asleep = false;
                    }
                }
                if (produced == consumed) return; // stopping, and everything is out
                emptyLooks = 0;
                n = (int)Math.Min(produced - consumed, batch.Length);
                int at = (int)(consumed % ring.Length);
                int first = Math.Min(n, ring.Length - at);
                ring.AsSpan(at, first).CopyTo(batch);
                ring.AsSpan(0, n - first).CopyTo(batch.AsSpan(first));
                consumed += n;
                Monitor.PulseAll(gate); // room for blocked writers
            }
            bool ok = true;
            if (!Failed)
            {
                try
                {
                    target.Write(batch, 0, n);
                    target.Flush();
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
                {
                    ok = false;
                }
            }
            lock (gate)
            {
                if (!ok) failed = true;
                delivered += n;
                Monitor.PulseAll(gate);
            }
        }
    }

    private void FlushAtExit(object? sender, EventArgs e) => Flush(ExitFlushTimeout);

    /// <summary>Writes out what is queued (within a bounded wait), stops the thread and, when owned, closes the target.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (stopping) return;
            stopping = true;
            Monitor.PulseAll(gate);
        }
        AppDomain.CurrentDomain.ProcessExit -= FlushAtExit;
        AppDomain.CurrentDomain.UnhandledException -= FlushAtExit;
        thread.Join(ExitFlushTimeout);
        if (ownsTarget) target.Dispose();
    }
}
