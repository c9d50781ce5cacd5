using System.Runtime.InteropServices;

namespace Klondike.Benchmarks;

/// <summary>CPU time used by the whole process (all threads, the software GL's included), in seconds.</summary>
public static class CpuClock
{
    private const int ClockProcessCpuTimeId = 2;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ClockThreadCpuTimeId = 3;

    /// <summary>CPU time used by the calling thread alone, in seconds.</summary>
    public static double ThreadSeconds()
    {
        ClockGetTime(ClockThreadCpuTimeId, out var t);
        return t.Seconds + t.Nanoseconds / 1e9;
    }

    public static double ProcessSeconds()
    {
        ClockGetTime(ClockProcessCpuTimeId, out var t);
        return t.Seconds + t.Nanoseconds / 1e9;
    }
}
