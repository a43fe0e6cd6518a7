/*
 * Records how long each world step took and how many bytes it allocated, then reduces the samples
 * to percentiles, means and totals; a small console helper prints headings and aligned rows. The
 * two arrays run in parallel: one index is one frame, and only entries below Count are valid.
 * Samples come in through Record, Add or AddAll, and the summary methods read them without
 * changing them.
 */
using System.Diagnostics;

namespace Tidehop.Bench;

/// <summary>Per-frame times and allocations gathered into fixed arrays, so recording costs nothing per frame.</summary>
public sealed class FrameStats
{
    private readonly long[] ticks;
    private readonly long[] bytes;

    public FrameStats(int capacity)
    {
        ticks = new long[capacity];
        bytes = new long[capacity];
    }

    public int Count { get; private set; }

    public void Add(long elapsedTicks, long allocatedBytes)
    {
        // Once the arrays are full, further samples are dropped silently, so Count never passes
        // the capacity.
        if (Count == ticks.Length) return;
        ticks[Count] = elapsedTicks;
        bytes[Count] = allocatedBytes;
        Count++;
    }

    /// <summary>
    /// Old values stay in the arrays; resetting Count hides them until Add overwrites them.
    /// </summary>
    public void Clear() => Count = 0;

    /// <summary>Appends every figure of <paramref name="other"/> (as far as there is room).</summary>
    public void AddAll(FrameStats other)
    {
        for (int i = 0; i < other.Count; i++) Add(other.ticks[i], other.bytes[i]);
    }

    /// <summary>Steps <paramref name="world"/> <paramref name="frames"/> times by <paramref name="frameSeconds"/>, recording each frame's time and allocations.</summary>
    public static FrameStats Record(Tidehop.Engine.World world, float frameSeconds, int frames)
    {
        var stats = new FrameStats(frames);
        for (int i = 0; i < frames; i++)
        {
            // The allocation counter is read outside the two timestamps, so reading it is not
            // timed. It covers this thread only.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(frameSeconds);
            long t1 = Stopwatch.GetTimestamp();
            stats.Add(t1 - t0, GC.GetAllocatedBytesForCurrentThread() - a0);
        }
        return stats;
    }

    public static double TicksToMicroseconds(long t) => t * 1_000_000.0 / Stopwatch.Frequency;

    /// <summary>Percentile (0..100) of the recorded frame times, in microseconds.</summary>
    public double PercentileMicroseconds(double percentile)
    {
        if (Count == 0) return 0;
        var sorted = new long[Count];
        // Sorts a copy, because sorting ticks itself would break its pairing with bytes.
        Array.Copy(ticks, sorted, Count);
        Array.Sort(sorted);
        // Nearest rank, without interpolation: the 50th percentile of 5 frames gives ceil(2.5) - 1
        // = index 2, the middle one. Percentile 0 would give -1, hence the clamp.
        int index = (int)Math.Clamp(Math.Ceiling(percentile / 100.0 * Count) - 1, 0, Count - 1);
        return TicksToMicroseconds(sorted[index]);
    }

    public double MeanMicroseconds()
    {
        if (Count == 0) return 0;
        long sum = 0;
        for (int i = 0; i < Count; i++) sum += ticks[i];
        return TicksToMicroseconds(sum) / Count;
    }

    public long TotalBytes()
    {
        long sum = 0;
        for (int i = 0; i < Count; i++) sum += bytes[i];
        return sum;
    }

    public double BytesPerFrame() => Count == 0 ? 0 : (double)TotalBytes() / Count;

    public int FramesThatAllocated()
    {
        int n = 0;
        for (int i = 0; i < Count; i++) if (bytes[i] != 0) n++;
        return n;
    }

    public long MaxBytes()
    {
        long max = 0;
        for (int i = 0; i < Count; i++) if (bytes[i] > max) max = bytes[i];
        return max;
    }
}

/// <summary>Plain aligned output lines.</summary>
public static class Report
{
    public static void Heading(string text)
    {
        Console.WriteLine();
        Console.WriteLine("== " + text);
    }

    /// <summary>
    /// A label over 44 characters is not cut; it pushes its value to the right.
    /// </summary>
    public static void Line(string label, string value) => Console.WriteLine($"  {label,-44} {value}");
}
