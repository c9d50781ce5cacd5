/*
 * Times writing and reloading one long stored game on a real preferences file, beside a plain file
 * write of equal size. Setup plays the game once, outside the timings, and leaves the table, the
 * preferences and the record's bytes in fields that the benchmarks share. BenchmarkDotNet runs
 * that setup before each benchmark's iterations, not before every call, so repeated calls work on
 * the same state.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Klondike.Composition;
using Klondike.Platform;

namespace Klondike.Benchmarks;

/// <summary>
/// Saving and continuing a game with 1,000 snapshots, against writing the same bytes with
/// File.WriteAllBytes in the same run (the baseline).
/// </summary>
[MemoryDiagnoser]
public class SavedGameBenchmarks
{
    private TableScene _table = null!;
    private SqlitePreferences _prefs = null!;
    private string _dir = null!;
    private byte[] _bytes = null!;
    private string _rawPath = null!;
    private Klondike.History.SavedGameWriter _writer = null!;

    [Params(1000)]
    public int Snapshots { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("klondike-bench-").FullName;
        _prefs = SqlitePreferences.Open(_dir, new DebugLog());
        _table = BenchTable.Create(prefs: _prefs);
        var logic = _table.CardLogic;
        // One step fewer than the count, since the table as it stands is the last snapshot: 999
        // steps for 1,000.
        for (var i = 0; i < Snapshots - 1; i++) logic.OnClickPack();
        _table.UndoPerformer.WriteUndoState();
        _table.UndoPerformer.SaveGame(600, Snapshots, 120);
        // Waits for the write behind, so that it does not run on into the timings.
        _prefs.FlushBehind();
        _writer = new Klondike.History.SavedGameWriter(new Klondike.History.TableReferences(_table.CardLogic));
        var text = _prefs.GetString("LastGameKey");
        _bytes = Encoding.UTF8.GetBytes(text);
        _rawPath = Path.Combine(_dir, "raw.json");
        Console.WriteLine($"// saved game of {Snapshots} snapshots: {_bytes.Length:N0} bytes of JSON");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _prefs.Dispose();
        // Only after the preferences are disposed, as their database file lies in this directory.
        Directory.Delete(_dir, true);
    }

    [Benchmark(Baseline = true, Description = "File.WriteAllBytes of the same bytes")]
    public void RawWrite() => File.WriteAllBytes(_rawPath, _bytes);

    [Benchmark(Description = "The whole record: serialize every snapshot and store it (a fold from memory)")]
    public void Save() => _prefs.SetStringUtf8("LastGameKey", _writer.Write(_table.UndoPerformer.StatesData));

    [Benchmark(Description = "Quit: the whole record and the durable checkpoint")]
    public void Quit()
    {
        Save();
        _prefs.Save();
    }

    [Benchmark(Description = "Continue: read, check and rebuild the table")]
    public bool Load()
    {
        // The table's reset is part of the measured time; returning the result keeps the call from
        // being optimized away.
        _table.CardLogic.InitCardLogic();
        return _table.UndoPerformer.LoadGame();
    }
}
