using System.Diagnostics;
using Klondike.Composition;
using Klondike.Platform;

namespace Klondike.Benchmarks;

public static partial class SaveHarness
{
    /// <summary>Runs the continue in a process of its own, so that its peak memory is the continue's alone.</summary>
    private static string Continue(string dir)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run as the bench was run: the apphost, or dotnet with the bench's assembly.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(SaveHarness).Assembly.Location);
        info.ArgumentList.Add("save-continue");
        info.ArgumentList.Add(dir);
        using var child = Process.Start(info)!;
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return child.ExitCode == 0 ? output.Trim() : $"the continue failed ({child.ExitCode}): {output.Trim()}";
    }

    /// <summary>
    /// "save-continue DIR": a start on the file a kill left, as the game starts: the scene built, the stored game read
    /// and checked, the continue answered, the table rebuilt and its first frame run. Prints the wall time and the
    /// process's peak resident memory.
    /// </summary>
    public static int ContinueIn(string dir)
    {
        var watch = Stopwatch.StartNew();
        var log = new DebugLog();
        using var prefs = SqlitePreferences.Open(dir, log);
        var services = new SceneServices(prefs, new Resources(), log, new RandomSource(new Random(1)));
        var table = TableScene.Build(services, new TableOptions());
        var driver = new HeadlessDriver(table.Scene);
        driver.Step();
        var offered = watch.Elapsed.TotalMilliseconds;
        if (!table.ContinueLayer.ActiveSelf) throw new InvalidOperationException("the game was not offered: " + string.Join(" | ", log.Lines));
        table.GameManager.OnClickContinueYesBtn();
        // The dialog's way out is game time, not work: the driver moves the clock past it.
        driver.Step(0.5f);
        driver.Step();
        var first = watch.Elapsed.TotalMilliseconds;
        var snapshots = table.UndoPerformer.StatesData.States.Count;
        if (snapshots == 0 || log.Lines.Any(l => l.Contains("ignored", StringComparison.Ordinal))) throw new InvalidOperationException("the game did not continue: " + string.Join(" | ", log.Lines));
        Console.WriteLine($"continuing after a kill ({snapshots + 1} snapshots): offered at {offered:0} ms, first frame at {first:0} ms; peak resident {PeakResidentMb():0} MB");
        return 0;
    }

    private static double PeakResidentMb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) return double.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024;
        }
        return double.NaN;
    }
}
