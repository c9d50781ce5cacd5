using System.Runtime.InteropServices;

namespace Klondike.Desktop;

/// <summary>
/// The frame loop's pause, asked of the system directly where it can be: the runtime's own sleep goes through its
/// wait machinery (a lock, a condition and its bookkeeping) on every one of the loop's sixty-odd pauses a second.
/// </summary>
internal static partial class NativeSleep
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>Sleeps about <paramref name="seconds"/>; a signal may end it early, which the loop takes as any early wake.</summary>
    public static void For(double seconds)
    {
        if (!OperatingSystem.IsLinux())
        {
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            return;
        }
        var whole = Math.Floor(seconds);
        var span = new TimeSpec { Seconds = (long)whole, Nanoseconds = (long)((seconds - whole) * 1e9) };
        NanoSleep(in span, 0);
    }

    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int NanoSleep(in TimeSpec request, nint remaining);
}
