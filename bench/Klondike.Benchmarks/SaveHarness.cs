using System.Diagnostics;
using Klondike.Platform;

namespace Klondike.Benchmarks;

/// <summary>
/// The save after every step, on a real preferences file: the time it takes on the game's thread, the time of
/// the write behind it (making the record and writing it on the saving thread), and the bytes written per step,
/// at 100, 500 and 1,000 snapshots; against writing the same bytes with <see cref="File.WriteAllBytes"/>,
/// interleaved round by round.
/// </summary>
public static class SaveHarness
{
    public static int Run(int rounds)
    {
        // A round that is not reported first: the runtime compiles hot code again, faster, after some calls.
        Measure(100, 80, report: false);
        foreach (var snapshots in new[] { 100, 500, 1000 }) Measure(snapshots, rounds, report: true);
        return 0;
    }

    private static void Measure(int snapshots, int rounds, bool report)
    {
        var dir = Directory.CreateTempSubdirectory("klondike-save-").FullName;
        try
        {
            var log = new DebugLog();
            using var prefs = SqlitePreferences.Open(dir, log);
            var table = BenchTable.Create(prefs: prefs);
            var logic = table.CardLogic;
            for (var i = 0; i < snapshots; i++) logic.OnClickPack();
            prefs.Save();
            var raw = Path.Combine(dir, "raw.json");
            // Warm up the code paths (the first calls compile them) before anything is counted.
            for (var i = 0; i < 5; i++)
            {
                table.GameManager.SaveAsPlayed();
                prefs.FlushBehind();
            }
            var onThread = new List<double>();
            var behind = new List<double>();
            var baseline = new List<double>();
            long bytes = 0;
            for (var r = 0; r < rounds; r++)
            {
                var watch = Stopwatch.StartNew();
                table.GameManager.SaveAsPlayed();
                onThread.Add(watch.Elapsed.TotalMilliseconds);
                watch.Restart();
                prefs.FlushBehind();
                behind.Add(watch.Elapsed.TotalMilliseconds);

                var text = prefs.GetString("LastGameKey");
                var utf8 = System.Text.Encoding.UTF8.GetBytes(text);
                bytes = utf8.Length;
                watch.Restart();
                File.WriteAllBytes(raw, utf8);
                baseline.Add(watch.Elapsed.TotalMilliseconds);
                // It measures what it says: the record holds the history and the table now.
                if (r == 0 && CountStates(text) != snapshots + 1) throw new InvalidOperationException("the stored game does not hold every snapshot");
            }
            if (log.Lines.Count > 0) throw new InvalidOperationException("the saves logged: " + string.Join(" | ", log.Lines));
            if (report) Console.WriteLine($"{snapshots,5} snapshots: on the game's thread {Median(onThread):0.000} ms; behind it {Median(behind):0.0} ms "
                + $"(File.WriteAllBytes of the same bytes {Median(baseline):0.0} ms); {bytes / 1024.0 / 1024.0:0.00} MB written per step");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static int CountStates(string text)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        return doc.RootElement.GetProperty("States").GetArrayLength();
    }

    private static double Median(List<double> xs)
    {
        xs.Sort();
        return xs[xs.Count / 2];
    }
}
