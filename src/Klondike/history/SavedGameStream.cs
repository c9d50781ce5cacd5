using System.Runtime.CompilerServices;
using System.Text.Json;
using Klondike.Cards;

namespace Klondike.History;

/// <summary>
/// Reads the game's own text of the saved-game record as it streams from the store, a block at a time, into packed
/// snapshots: a long game is a hundred megabytes, and neither its text nor a copy of it is held whole. In the game's
/// text every snapshot begins with the same bytes ({"DecksRecord"), so a block splits into snapshots that are read
/// side by side, each checked to be exactly one snapshot and its comma; the record reads as the one-pass reader
/// (<see cref="SavedGameReader"/>) reads it. Any other text (spaced out, or a snapshot split otherwise) answers null,
/// and the caller reads the whole text as before.
/// </summary>
internal sealed class SavedGameStream
{
    private static ReadOnlySpan<byte> Marker => "{\"DecksRecord\""u8;
    private static ReadOnlySpan<byte> CardsNums => "CardsNums"u8;

    // Large enough that a block holds hundreds of snapshots; grown only for a snapshot larger than a block.
    private const int BlockBytes = 4 << 20;
    // The counters are looked for this far into the text, however it is spaced.
    private const int HeadMostBytes = 1 << 16;
    // Journal entries read before they are parsed side by side.
    private const int EntryBatch = 256;

    private readonly Stream _stream;
    private readonly CardLogic _table;
    private readonly Deck?[] _piles;
    private readonly List<int> _marks = new();
    private byte[] _buffer;
    private int _start, _end;
    private bool _ended;

    private SavedGameStream(Stream stream, CardLogic table, int blockBytes = BlockBytes)
    {
        // A short game's text is a few kilobytes: the block is no larger than the text (and one byte, to see its end).
        _buffer = new byte[KnownLength(stream) is { } length ? (int)Math.Clamp(length + 1, 1, blockBytes) : blockBytes];
        _stream = stream;
        _table = table;
        _piles = new Deck?[CardLogic.PileCount];
        for (var i = 0; i < _piles.Length; i++) _piles[i] = table.PileAt(i);
    }

    /// <summary>The record the stream holds, or null when it is not the game's own text of a record of this table.</summary>
    /// <exception cref="IOException">The store failed to read the text.</exception>
    public static UndoData? TryRead(Stream stream, CardLogic table) => new SavedGameStream(stream, table).Read();

    /// <summary>As <see cref="TryRead(Stream, CardLogic)"/>, a block of <paramref name="blockBytes"/> at a time.</summary>
    internal static UndoData? TryRead(Stream stream, CardLogic table, int blockBytes) => new SavedGameStream(stream, table, blockBytes).Read();

    /// <summary>
    /// The record with its journal folded in (each entry read and applied in turn), the entries read
    /// one batch at a time; null when any of it is not the game's own text or an entry does not apply.
    /// </summary>
    public static UndoData? TryReadFolded(Stream stream, IEnumerable<byte[]> journal, CardLogic table)
    {
        var reader = new SavedGameStream(stream, table);
        if (reader.Read() is not { } record) return null;
        var batch = new List<byte[]>(EntryBatch);
        foreach (var entry in journal)
        {
            batch.Add(entry);
            if (batch.Count == EntryBatch && !reader.Apply(record, batch)) return null;
        }
        return reader.Apply(record, batch) ? record : null;
    }

    private UndoData? Read()
    {
        var record = new UndoData();
        // The counters before the snapshots: a few dozen bytes, read again from a fuller block if a block cuts them.
        Fill();
        int? head;
        while ((head = ReadHead(record)) == null)
        {
            if (_ended || _end >= HeadMostBytes) return null;
            Fill();
        }
        _start += head.Value;
        // Before the first snapshot, only white space.
        var first = true;
        while (true)
        {
            var span = _buffer.AsSpan(_start, _end - _start);
            FindMarks(span);
            if (first && _marks.Count > 0)
            {
                if (!IsWhiteSpace(span[.._marks[0]])) return null;
                first = false;
            }
            if (_ended) return ReadLast(record, span);
            if (_marks.Count < 2)
            {
                Fill();
                continue;
            }
            // Every snapshot before the last mark is whole; the last may go on in the next block.
            if (!ReadWhole(record)) return null;
            _start += _marks[^1];
            Fill();
        }
    }

    /// <summary>How many bytes the counters and the snapshot list's opening take, or null when they are not (yet) all there.</summary>
    private int? ReadHead(UndoData record)
    {
        try
        {
            var head = new Utf8JsonReader(_buffer.AsSpan(_start, _end - _start), _ended, default);
            return SavedGameReader.ReadHead(ref head, record) ? (int)head.BytesConsumed : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The snapshots between the marks, read side by side and added in order.</summary>
    private bool ReadWhole(UndoData record)
    {
        var count = _marks.Count - 1;
        var read = new PackedSnapshot?[count];
        var (buffer, offset, marks) = (_buffer, _start, _marks);
        var failed = 0;
        Parallel.For(0, count, () => new SnapshotBuilder(_table.CardsArray, _piles), (i, _, builder) =>
        {
            var slice = buffer.AsSpan(offset + marks[i], marks[i + 1] - marks[i]);
            if ((read[i] = ReadOne(builder, slice, comma: true)) == null) Volatile.Write(ref failed, 1);
            return builder;
        }, _ => { });
        if (failed != 0) return false;
        foreach (var snapshot in read) record.States.Add(new UndoStates(snapshot!));
        return true;
    }

    /// <summary>The rest of the text: at most one snapshot more, then the end of the list, the deal order and the end.</summary>
    private UndoData? ReadLast(UndoData record, ReadOnlySpan<byte> span)
    {
        if (_marks.Count > 1)
        {
            if (!ReadWhole(record)) return null;
            span = span[_marks[^1]..];
        }
        try
        {
            var rest = span.TrimStart(" \t\r\n"u8);
            if (rest.Length > 0 && rest[0] == (byte)'{')
            {
                var reader = new Utf8JsonReader(rest);
                if (!reader.Read() || new SnapshotBuilder(_table.CardsArray, _piles).Read(ref reader) is not { } last) return null;
                record.States.Add(new UndoStates(last));
                rest = rest[(int)reader.BytesConsumed..].TrimStart(" \t\r\n"u8);
            }
            if (rest.Length == 0 || rest[0] != (byte)']') return null;
            rest = rest[1..].TrimStart(" \t\r\n"u8);
            if (rest.Length == 0 || rest[0] != (byte)',') return null;
            // What follows the list's comma, read as an object of its own: "CardsNums":[…]} with a brace before it.
            var tail = new byte[rest.Length];
            tail[0] = (byte)'{';
            rest[1..].CopyTo(tail.AsSpan(1));
            var nums = new Utf8JsonReader(tail);
            if (!nums.Read() || nums.TokenType != JsonTokenType.StartObject) return null;
            if (!SavedGameReader.Name(ref nums, CardsNums) || !nums.Read() || nums.TokenType != JsonTokenType.StartArray) return null;
            var from = (int)nums.TokenStartIndex;
            nums.Skip();
            if (SavedGameReader.ReadNums(tail.AsSpan(from, (int)nums.BytesConsumed - from)) is not { } order) return null;
            record.CardsNums = order;
            if (!nums.Read() || nums.TokenType != JsonTokenType.EndObject || nums.Read()) return null;
        }
        catch (JsonException)
        {
            return null;
        }
        return record;
    }

    /// <summary>One snapshot that fills the slice, with (when <paramref name="comma"/>) the comma after it; null otherwise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static PackedSnapshot? ReadOne(SnapshotBuilder builder, ReadOnlySpan<byte> slice, bool comma)
    {
        // The game's own layout is matched byte for byte; anything else goes through the JSON reader.
        if (builder.ReadCompact(slice, out var length) is { } quick && (comma ? slice[length..] is [(byte)','] : length == slice.Length)) return quick;
        try
        {
            var reader = new Utf8JsonReader(slice);
            if (!reader.Read() || builder.Read(ref reader) is not { } snapshot) return null;
            var after = slice[(int)reader.BytesConsumed..].Trim(" \t\r\n"u8);
            return comma ? after is [(byte)','] ? snapshot : null : after.IsEmpty ? snapshot : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Applies a batch of journal entries in order, their snapshots read side by side first.</summary>
    private bool Apply(UndoData record, List<byte[]> entries)
    {
        if (entries.Count == 0) return true;
        var read = new Entry?[entries.Count];
        var failed = 0;
        Parallel.For(0, entries.Count, () => new SnapshotBuilder(_table.CardsArray, _piles), (i, _, builder) =>
        {
            if ((read[i] = ReadEntry(builder, entries[i])) == null) Volatile.Write(ref failed, 1);
            return builder;
        }, _ => { });
        entries.Clear();
        if (failed != 0) return false;
        foreach (var entry in read)
        {
            var e = entry!;
            if (e.Drop > record.States.Count) return false;
            record.States.RemoveRange(record.States.Count - e.Drop, e.Drop);
            foreach (var snapshot in e.Pushed) record.States.Add(new UndoStates(snapshot));
            (record.IsCountable, record.AvailableUndoCounts, record.Score, record.Steps, record.Time, record.CardsNums) =
                (e.Counters.IsCountable, e.Counters.AvailableUndoCounts, e.Counters.Score, e.Counters.Steps, e.Counters.Time, e.Order);
        }
        return true;
    }

    private sealed record Entry(SavedCounters Counters, int Drop, PackedSnapshot[] Pushed, int[] Order);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Entry? ReadEntry(SnapshotBuilder builder, byte[] text)
    {
        // The game's own layout is matched byte for byte; anything else goes through the JSON reader.
        if (builder.ReadCompactEntry(text) is { } quick) return new Entry(quick.Counters, quick.Drop, quick.Pushed, quick.Order);
        if (!SavedGameJournal.TryReadEntry(text, out var c, out var drop, out var pushed, out var nums, out _)) return null;
        var snapshots = new PackedSnapshot[pushed.Count];
        for (var i = 0; i < snapshots.Length; i++)
        {
            if (ReadOne(builder, pushed[i].Span, comma: false) is not { } snapshot) return null;
            snapshots[i] = snapshot;
        }
        return SavedGameReader.ReadNums(nums.Span) is { } order ? new Entry(c, drop, snapshots, order) : null;
    }

    private void FindMarks(ReadOnlySpan<byte> span)
    {
        _marks.Clear();
        for (var at = 0; ;)
        {
            var next = span[at..].IndexOf(Marker);
            if (next < 0) return;
            _marks.Add(at + next);
            at += next + Marker.Length;
        }
    }

    /// <summary>Moves what is left to the buffer's start and reads on until the buffer is full or the text ends.</summary>
    private void Fill()
    {
        if (_start > 0)
        {
            Buffer.BlockCopy(_buffer, _start, _buffer, 0, _end - _start);
            _end -= _start;
            _start = 0;
        }
        // A snapshot larger than the buffer: the buffer grows.
        if (_end == _buffer.Length) Array.Resize(ref _buffer, _buffer.Length * 2);
        while (!_ended && _end < _buffer.Length)
        {
            var n = _stream.Read(_buffer, _end, _buffer.Length - _end);
            if (n == 0) _ended = true;
            _end += n;
        }
    }

    private static long? KnownLength(Stream stream)
    {
        try
        {
            return stream.Length;
        }
        catch (NotSupportedException)
        {
            return null;
        }
    }

    private static bool IsWhiteSpace(ReadOnlySpan<byte> span) => span.Trim(" \t\r\n"u8).IsEmpty;
}
