using System.Runtime.InteropServices;
using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>
/// Opens the game's window only where a display can take it. The window library speaks to an X server: with no
/// display named, or one that cannot be reached, it fails to start and crashes the process on the spot, so the
/// display is tried first on its own.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>
    /// Opens the window; answers false, with what went wrong, when no display could be opened. <paramref name="whileOpening"/>
    /// runs once the display is known to be reachable, just before the window opens.
    /// </summary>
    public static bool TryOpenWindow(out string problem, Action? whileOpening = null)
    {
        Scale = 1;
        ScaleProblem = null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "DISPLAY is not set";
            return false;
        }
        if (!CanReach(display, out var resources))
        {
            problem = $"the display {display} cannot be reached";
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // The display is there: what needs no window may start now, on another thread, while the window opens.
        whileOpening?.Invoke();
        Scale = DesktopScale.FromResources(resources, out var scaleProblem);
        ScaleProblem = scaleProblem;
        Raylib.InitWindow(DesktopScale.Scaled(PlainWidth, Scale), DesktopScale.Scaled(PlainHeight, Scale), "Klondike");
        if (Raylib.IsWindowReady())
        {
            problem = "";
            return true;
        }
        problem = $"the window could not be opened on the display {display}";
        return false;
    }

    /// <summary>The window's size on a desktop of a scale of one.</summary>
    public const int PlainWidth = 1280;
    public const int PlainHeight = 800;

    /// <summary>The desktop's scale the window was opened at (see <see cref="DesktopScale"/>).</summary>
    public static float Scale { get; private set; } = 1;

    /// <summary>What was wrong with the scale the desktop gave, when it could not be believed.</summary>
    public static string? ScaleProblem { get; private set; }

    /// <summary>
    /// Whether an X connection to the display opens, with the desktop's resources read on it (what the desktop
    /// says of its scale); without the X library at hand the window library is trusted.
    /// </summary>
    private static bool CanReach(string display, out string? resources)
    {
        resources = null;
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return false;
            // The string belongs to the connection: copied before it closes.
            resources = Marshal.PtrToStringUTF8(XResourceManagerString(connection));
            XCloseDisplay(connection);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XResourceManagerString(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
