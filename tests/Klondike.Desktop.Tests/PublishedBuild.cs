using System.Diagnostics;
using System.Text;

namespace Klondike.Desktop.Tests;

/// <summary>
/// The release folder as scripts/publish.sh makes it, built once for the tests that use it (a native compile takes
/// a while). Where the machine lacks what the native compile needs, the script says what, and that is the reason
/// the tests are skipped.
/// </summary>
public sealed class PublishedBuild : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("klondike-published-").FullName;

    public PublishedBuild()
    {
        Folder = Path.Combine(_root, "klondike-linux-x64");
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitOperatingSystem)
        {
            SkipReason = "the release is built on and for Linux x64 only";
            return;
        }
        var psi = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(GameWindow.RepositoryRoot(), "scripts", "publish.sh"));
        psi.ArgumentList.Add(Folder);
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromMinutes(15)))
        {
            p.Kill(true);
            throw new TimeoutException("scripts/publish.sh did not finish in 15 minutes");
        }
        p.WaitForExit();
        var said = output.ToString();
        if (p.ExitCode == 0) return;
        // Only a missing tool is a reason to skip; any other failure of the script is a fault to report.
        if (said.Contains("cannot build the native release; missing", StringComparison.Ordinal))
        {
            SkipReason = "the release cannot be built on this machine (.ci/run installs what it needs): " + said.Trim();
            return;
        }
        throw new InvalidOperationException($"scripts/publish.sh failed ({p.ExitCode}): {said}");
    }

    /// <summary>The release folder, holding the executable <c>klondike</c>.</summary>
    public string Folder { get; }

    /// <summary>Why there is no release to test, or null.</summary>
    public string? SkipReason { get; }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
