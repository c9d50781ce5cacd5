using System.Runtime.InteropServices;

namespace Klondike.Desktop;

/// <summary>
/// Where the window is drawn by the software renderer (Mesa's llvmpipe, as on a machine without a GPU driver or
/// under a virtual display), it rasterises on as many threads as the machine has cores. A solitaire frame redraws a
/// card's worth of pixels: handing it to other threads and waiting for them costs more than the drawing (a drag took
/// 57 % of a core on fifteen threads, 12–14 % on two, 10 % with the drawing thread rasterising itself, and the first
/// paint took no longer). The drawing thread is asked to rasterise alone unless the player set the number; a hardware
/// driver ignores it.
/// </summary>
public static partial class SoftwareRenderer
{
    private const string ThreadsVariable = "LP_NUM_THREADS";

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>Asks the software renderer to rasterise on the drawing thread; call before the window opens.</summary>
    public static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ThreadsVariable) != null) return;
        // The renderer reads the C environment, which the runtime's own copy does not reach. No threads of its own:
        // it draws where it is asked to.
        SetEnv(ThreadsVariable, "0", 0);
    }
}
