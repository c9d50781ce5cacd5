using System.Diagnostics;

namespace Klondike.Desktop.Tests;

/// <summary>A private Xvfb display for the window tests; none when Xvfb is not installed.</summary>
public sealed class XServer : IDisposable
{
    private readonly Process? _process;

    public XServer() : this(1600, 1000)
    {
    }

    /// <summary>A display whose screen is of the given size.</summary>
    public XServer(int width, int height)
    {
        if (!Tool.Exists("Xvfb") || !Tool.Exists("xdotool") || !Tool.Exists("import"))
        {
            SkipReason = "Xvfb, xdotool or ImageMagick is not installed (.ci/run installs them)";
            return;
        }
        var psi = new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp -noreset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        _process = Process.Start(psi)!;
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        var line = _process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        if (string.IsNullOrWhiteSpace(line))
        {
            SkipReason = "Xvfb did not start";
            return;
        }
        Display = ":" + line.Trim();
    }

    public string? Display { get; }

    public string? SkipReason { get; }

    /// <summary>
    /// Sets what the desktop says in its resources (as a desktop scaled for a high-DPI screen says "Xft.dpi: 192"),
    /// read by a program as it connects; the server is never reset, so it stays between programs.
    /// </summary>
    public void SetResources(string resources)
        => Tool.Run(Display!, "xprop", "-root", "-f", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", resources);

    public void Dispose()
    {
        if (_process is { HasExited: false })
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }
        _process?.Dispose();
    }
}
