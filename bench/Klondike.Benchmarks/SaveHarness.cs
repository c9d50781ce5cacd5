using System.Diagnostics;
using Klondike.Composition;
using Klondike.Platform;
using Microsoft.Data.Sqlite;

namespace Klondike.Benchmarks;

/// <summary>
/// Saving as played, on a real preferences file, at 100, 1,000 and 10,000 snapshots: per step, the time on the game's
/// thread, the time of the write behind it (finding what the step changed, writing it as a journal entry, committing
/// with a flush to the disk) and the bytes it wrote, against writing the same bytes with <see cref="File.WriteAllBytes"/>,
/// interleaved step by step; then the fold (the quit's write) and continuing the game after a kill, in a process of
/// its own, to its first frame: wall time and peak resident memory.
/// </summary>
public static partial class SaveHarness
{
    /// <summary>The harness at the given game lengths (100, 1,000 and 10,000 snapshots unless told).</summary>
    public static int Run(int rounds, int[] lengths)
    {
        // A round that is not reported first: the runtime compiles hot code again, faster, after some calls.
        Measure(100, 40, report: false);
        foreach (var snapshots in lengths.Length > 0 ? lengths : [100, 1000, 10000]) Measure(snapshots, rounds, report: true);
        return 0;
    }

    private static void Measure(int snapshots, int rounds, bool report)
    {
        var dir = Directory.CreateTempSubdirectory("klondike-save-").FullName;
        try
        {
            var log = new DebugLog();
            var prefs = SqlitePreferences.Open(dir, log);
            var table = BenchTable.Create(prefs: prefs);
            var logic = table.CardLogic;
            for (var i = 0; i < snapshots - 1; i++)
            {
                logic.OnClickPack();
                // A player's pace: the saving thread keeps up with the steps.
                if (i % 8 == 7) prefs.FlushBehind();
            }
            prefs.FlushBehind();
            var raw = Path.Combine(dir, "raw.json");
            var onThread = new List<double>();
            var step = new List<double>();
            var behind = new List<double>();
            var baseline = new List<double>();
            var bytes = new List<long>();
            for (var r = 0; r < rounds; r++)
            {
                // A real step: its snapshot, the session's counting and the save request; then its write behind.
                var before = prefs.BytesWrittenBehind;
                var busy = prefs.TimeWritingBehind;
                var watch = Stopwatch.StartNew();
                logic.OnClickPack();
                step.Add(watch.Elapsed.TotalMilliseconds);
                prefs.FlushBehind();
                // The saving thread's own time on the step: finding the change, the entry, its commit and flush.
                behind.Add((prefs.TimeWritingBehind - busy).TotalMilliseconds);
                var written = prefs.BytesWrittenBehind - before;
                bytes.Add(written);

                var same = new byte[written];
                watch.Restart();
                File.WriteAllBytes(raw, same);
                baseline.Add(watch.Elapsed.TotalMilliseconds);

                // The save request alone, as the step made it (the table as it stands, nothing new to write).
                watch.Restart();
                table.GameManager.SaveAsPlayed();
                onThread.Add(watch.Elapsed.TotalMilliseconds);
                prefs.FlushBehind();
            }
            // It measures what it says: the stored game, record and journal, holds every snapshot and the table now.
            var held = CountStates(table.UndoPerformer.StoredText());
            var expected = table.UndoPerformer.StatesData.States.Count + 1;
            if (held != expected) throw new InvalidOperationException($"the stored game holds {held} snapshots, not {expected}");
            if (bytes.Exists(b => b == 0)) throw new InvalidOperationException("a step wrote nothing");
            var journal = JournalRows(prefs.FilePath);
            if (log.Lines.Count > 0) throw new InvalidOperationException("the saves logged: " + string.Join(" | ", log.Lines));
            if (report)
            {
                Console.WriteLine($"{snapshots,6} snapshots: a step on the game's thread {Median(step):0.000} ms, of it the save request {Median(onThread):0.0000} ms (max {onThread.Max():0.0000}); "
                    + $"behind it {Median(behind):0.00} ms (File.WriteAllBytes of as many bytes {Median(baseline):0.00} ms); "
                    + $"{Median(bytes.ConvertAll(b => (double)b)) / 1024:0.0} KB written per step (max {bytes.Max() / 1024.0:0.0} KB); journal {journal} entries");
            }
            // Killed here: the next start reads the record and its journal.
            var killed = Path.Combine(dir, "killed");
            Directory.CreateDirectory(killed);
            CopyDatabase(prefs, killed);
            // The quit's fold.
            var foldBefore = prefs.BytesWrittenBehind;
            var fold = Stopwatch.StartNew();
            table.Scene.Quit();
            prefs.Save();
            if (report)
            {
                var folded = prefs.BytesWrittenBehind - foldBefore;
                var every = Math.Max(Klondike.History.JournalSaver.FoldEvery, (snapshots + rounds) / 2);
                Console.WriteLine($"{"",6}  the fold at quit: {fold.Elapsed.TotalMilliseconds:0} ms behind, {folded / 1024.0 / 1024.0:0.00} MB (every {every} steps: {folded / 1024.0 / every:0.0} KB a step spread)");
                Console.WriteLine($"{"",6}  {Continue(killed)}");
            }
            prefs.Dispose();
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static int CountStates(string text)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        return doc.RootElement.GetProperty("States").GetArrayLength();
    }

    private static int JournalRows(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False;Mode=ReadOnly");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM journal";
        return Convert.ToInt32(command.ExecuteScalar());
    }

    /// <summary>The file as a kill leaves it: what is committed, the journal not folded.</summary>
    private static void CopyDatabase(SqlitePreferences prefs, string to)
    {
        using var connection = new SqliteConnection($"Data Source={prefs.FilePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "VACUUM INTO $to";
        command.Parameters.AddWithValue("$to", Path.Combine(to, SqlitePreferences.FileName));
        command.ExecuteNonQuery();
    }

    private static double Median(List<double> xs)
    {
        var sorted = xs.OrderBy(x => x).ToList();
        return sorted[sorted.Count / 2];
    }
}
