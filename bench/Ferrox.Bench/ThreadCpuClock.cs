using System.Runtime.InteropServices;

namespace Ferrox.Bench;

/// <summary>
/// The processor time the calling thread has used, in seconds (Linux: <c>clock_gettime(CLOCK_THREAD_CPUTIME_ID)</c>).
/// Unlike the wall clock it stops while the thread waits for a processor, so on a machine shared with other work a
/// comparison of two workloads by turns is not bent by which of them happened to be pushed off its core.
/// </summary>
internal static class ThreadCpuClock
{
    private const int ThreadCpuTimeId = 3;

    /// <summary>Whether the clock can be read here (false off Linux: callers then print no processor-time figures).</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && TryRead(out _);

    /// <summary>The thread's processor time so far, in seconds; NaN where it cannot be read.</summary>
    public static double Seconds() => Available && TryRead(out double s) ? s : double.NaN;

    private static bool TryRead(out double seconds)
    {
        seconds = 0;
        try
        {
            if (ClockGetTime(ThreadCpuTimeId, out TimeSpec t) != 0) return false;
            seconds = t.Seconds + t.Nanoseconds * 1e-9;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);
}
