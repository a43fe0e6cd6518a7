using System.Runtime.InteropServices;

namespace Tidehop.Bench;

/// <summary>
/// CPU time of the calling thread (Linux and other systems with <c>CLOCK_THREAD_CPUTIME_ID</c>), so a benchmark can
/// tell the main thread's work from a software renderer's, which rasterizes on threads of its own.
/// </summary>
internal static partial class ThreadCpu
{
    private const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static bool unavailable;

    /// <summary>The calling thread's CPU time in seconds; NaN where the clock cannot be read.</summary>
    public static double Seconds()
    {
        if (unavailable) return double.NaN;
        try
        {
            if (ClockGetTime(ClockThreadCpuTime, out var t) == 0) return t.Seconds + t.Nanoseconds * 1e-9;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        unavailable = true;
        return double.NaN;
    }
}
