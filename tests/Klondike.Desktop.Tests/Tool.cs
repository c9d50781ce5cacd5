using System.Diagnostics;
using System.Text;

namespace Klondike.Desktop.Tests;

/// <summary>Runs the command-line tools the window tests drive the desktop with.</summary>
public static class Tool
{
    /// <summary>Whether the condition comes true within the time, looked at five times a second.</summary>
    public static bool WaitFor(Func<bool> condition, int seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Thread.Sleep(200);
        }
        return condition();
    }

    public static bool Exists(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, name)));

    public static string Run(string display, string file, params string[] args) => Encoding.UTF8.GetString(RunBytes(display, file, args));

    /// <summary>Runs a tool on the display and answers what it wrote; a failure or a hang is an error.</summary>
    public static byte[] RunBytes(string display, string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        using var memory = new MemoryStream();
        var copy = p.StandardOutput.BaseStream.CopyToAsync(memory);
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30000))
        {
            p.Kill();
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish");
        }
        copy.Wait();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {error.Result}");
        return memory.ToArray();
    }
}
