using Klondike.Platform;

namespace Klondike.History;

/// <summary>
/// Saving as played, on the saving thread: it knows the record as last committed (a chain of snapshots sharing its
/// nodes with the history) and writes only what a step changed, as a journal entry: the newest snapshots the step took
/// away and those it added, with the counters. Snapshots in both that read the same are neither dropped nor written
/// again. Every so many entries (at least <see cref="FoldEvery"/>, and never fewer than half the snapshots the record
/// holds, so the fold's cost spread over the steps does not grow with the game), and when asked (quit, continue), the
/// journal is folded into the record. Nothing known yet, or a history too far from the record: the record is written whole.
/// </summary>
internal sealed class JournalSaver
{
    /// <summary>The fewest entries the journal gathers before it is folded into the record.</summary>
    public const int FoldEvery = 100;

    // An entry adds at most this many snapshots, and a step's history is compared this far back; beyond, a whole
    // write. (Steps pile up only while the thread is busy, as with a fold of a long game: one entry then takes them all.)
    private const int MostChanged = 256;

    private readonly SavedGameWriter _writer;
    private readonly DebugLog _log;
    private HistoryNode? _stored;
    private bool _known;
    private byte[]? _storedLastText;
    private SavedCounters _storedCounters;
    private int[]? _storedNums;
    private int _journalCount = -1;

    private ReadOnlyMemory<byte>? _pendingWhole;

    /// <summary>
    /// A saver that knows nothing stored (its first write is whole), or one that knows the record committed; or one
    /// that knows the record whose text <paramref name="whole"/> is, which its first write puts in place of the stored
    /// record and journal (the journal a continue folded in).
    /// </summary>
    public JournalSaver(TableReferences references, DebugLog log, HistoryNode? stored = null, SavedCounters counters = default, int[]? cardsNums = null,
        ReadOnlyMemory<byte>? whole = null)
    {
        _pendingWhole = whole;
        _writer = new SavedGameWriter(references);
        _log = log;
        _known = cardsNums != null;
        _stored = stored;
        _storedCounters = counters;
        _storedNums = cardsNums;
    }

    /// <summary>A save asked for on the game's thread: the record's chain, ending at the table as it stands, and its counters.</summary>
    public readonly record struct Request(HistoryNode Last, SavedCounters Counters, int[] CardsNums, bool Fold);

    /// <summary>Brings the store up to <paramref name="r"/>; answers what to remember once the transaction has committed.</summary>
    public Action? Write(IJournalStore store, Request r)
    {
        var whole = _pendingWhole;
        if (whole != null)
        {
            // First the record as the continue read it (a request that supersedes the continue's own still does this).
            store.Replace(whole.Value);
        }
        if (!_known || Difference(r.Last) is not { } diff) return WriteWhole(store, r);
        var (drop, push) = diff;
        var count = whole != null ? 0 : _journalCount >= 0 ? _journalCount : store.JournalCount;
        var lastText = _storedLastText;
        byte[]? entry = null;
        if (drop > 0 || push.Count > 0 || r.Counters != _storedCounters || !r.CardsNums.AsSpan().SequenceEqual(_storedNums))
        {
            var texts = push.ConvertAll(n => _writer.StateText(n.State));
            lastText = push.Count > 0 ? texts[^1] : null;
            entry = _writer.WriteEntry(r.Counters, drop, texts, r.CardsNums).ToArray();
        }
        var entries = count + (entry == null ? 0 : 1);
        if (entries > 0 && (r.Fold || entries >= Math.Max(FoldEvery, r.Last.Depth / 2)))
        {
            // The fold is read and made before anything is written, so the file is locked only while it is written.
            if (!Fold(store, entry)) return WriteWhole(store, r);
            return () => Remember(r, lastText, 0);
        }
        if (entry != null) store.Append(entry);
        return () => Remember(r, lastText, entries);
    }

    private Action WriteWhole(IJournalStore store, Request r)
    {
        store.Replace(_writer.Write(r.Counters, HistoryNode.States(r.Last), r.CardsNums));
        _writer.Shrink();
        return () => Remember(r, null, 0);
    }

    private void Remember(Request r, byte[]? lastText, int journalCount)
    {
        _pendingWhole = null;
        _stored = r.Last;
        _storedLastText = lastText;
        _storedCounters = r.Counters;
        _storedNums = r.CardsNums;
        _journalCount = journalCount;
        _known = true;
    }

    /// <summary>The record's text with the journal and the new entry folded in replaces both; false when it does not fold.</summary>
    private bool Fold(IJournalStore store, byte[]? entry)
    {
        var text = store.ReadText();
        if (text == null) return false;
        var entries = new List<byte[]>(store.ReadJournal());
        if (entry != null) entries.Add(entry);
        var folded = SavedGameJournal.Fold(text, entries);
        if (!folded.Readable || folded.Problem != null)
        {
            _log.Warning($"Saved game: the journal does not fold into the stored record ({folded.Problem}); the record is written whole");
            return false;
        }
        store.Replace(folded.Text);
        return true;
    }

    /// <summary>
    /// How the record committed becomes the record of <paramref name="last"/>: the newest snapshots to drop and the
    /// snapshots to add, oldest first; null when the two part further back than an entry reaches.
    /// </summary>
    private (int Drop, List<HistoryNode> Push)? Difference(HistoryNode last)
    {
        var gone = new List<HistoryNode>();
        var added = new List<HistoryNode>();
        HistoryNode? a = _stored, b = last;
        while ((a?.Depth ?? 0) > (b?.Depth ?? 0)) { gone.Add(a!); a = a!.Parent; if (gone.Count > MostChanged) return null; }
        while ((b?.Depth ?? 0) > (a?.Depth ?? 0)) { added.Add(b!); b = b!.Parent; if (added.Count > MostChanged) return null; }
        while (!ReferenceEquals(a, b))
        {
            gone.Add(a!);
            added.Add(b!);
            (a, b) = (a!.Parent, b!.Parent);
            if (added.Count > MostChanged) return null;
        }
        gone.Reverse();
        added.Reverse();
        // A snapshot taken before a move is the table the last save wrote as it stood: the same text is not written again.
        var same = 0;
        while (same < gone.Count && same < added.Count && Text(gone[same]).AsSpan().SequenceEqual(Text(added[same]))) same++;
        return (gone.Count - same, added.GetRange(same, added.Count - same));
    }

    private byte[] Text(HistoryNode node) =>
        ReferenceEquals(node, _stored) && _storedLastText != null ? _storedLastText : _writer.StateText(node.State);
}
