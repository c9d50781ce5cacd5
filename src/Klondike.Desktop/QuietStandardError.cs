using System.Runtime.InteropServices;

namespace Klondike.Desktop;

/// <summary>
/// Runs a piece of native start-up with the process's standard output and error pointed at /dev/null, so that a
/// native library's own chatter (the sound library's pages of errors on a machine without a sound card) does not
/// reach the terminal. The game's own lines are written before and after, never in between.
/// </summary>
public static partial class QuietStandardError
{
    public static T Run<T>(Func<T> action)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return action();
        int savedOut = -1, savedErr = -1, devNull = -1;
        try
        {
            Console.Out.Flush();
            Console.Error.Flush();
            devNull = open("/dev/null", 1 /* O_WRONLY */);
            if (devNull >= 0)
            {
                savedOut = dup(1);
                savedErr = dup(2);
                if (savedOut >= 0) dup2(devNull, 1);
                if (savedErr >= 0) dup2(devNull, 2);
            }
            return action();
        }
        finally
        {
            fflush(IntPtr.Zero);
            if (savedOut >= 0) { dup2(savedOut, 1); close(savedOut); }
            if (savedErr >= 0) { dup2(savedErr, 2); close(savedErr); }
            if (devNull >= 0) close(devNull);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int dup(int fd);

    [LibraryImport("libc")]
    private static partial int dup2(int from, int to);

    [LibraryImport("libc")]
    private static partial int close(int fd);

    [LibraryImport("libc")]
    private static partial int fflush(IntPtr stream);
}
