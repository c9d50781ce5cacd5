using System.Text;
using System.Text.Json;
using Klondike.Platform;

namespace Klondike.History;

/// <summary>
/// Reading the stored game: the record under "LastGameKey" with its journal folded in, as UTF-8 from the store (a
/// long game is a hundred megabytes: no string of it is made), then checked before anything of it is used.
/// </summary>
public sealed partial class UndoPerformer
{
    /// <summary>
    /// The stored game's text as a continue reads it: the record with its journal folded in, up to the last whole
    /// entry. A damaged entry, and every one after it, is left out with a log line and kept aside.
    /// </summary>
    internal string StoredText()
    {
        var prefs = Scene.Preferences;
        var text = prefs.GetStringUtf8(_lastGameKey) ?? [];
        var journal = prefs.GetJournal(_lastGameKey);
        return Encoding.UTF8.GetString(journal.Count == 0 ? text : Fold(text, journal).Span);
    }

    private ReadOnlyMemory<byte> Fold(byte[] text, IReadOnlyList<byte[]> journal)
    {
        var folded = SavedGameJournal.Fold(text, journal);
        // A record that is no record is refused as it stands, below.
        if (!folded.Readable) return text;
        if (folded.Problem != null)
        {
            var left = string.Join("\n", journal.Skip(folded.Applied).Select(e => Encoding.UTF8.GetString(e)));
            Scene.Log.Warning($"Saved game: its journal's {folded.Problem}; the game continues from the last whole step, {SetAside(left)}");
        }
        return folded.Text;
    }

    /// <summary>Reads and checks the stored text; logs why when it is no usable record.</summary>
    internal bool TryReadStoredGame(out UndoData record)
    {
        record = null!;
        var prefs = Scene.Preferences;
        if (!prefs.HasKey(_lastGameKey)) return false;
        var version = prefs.VersionOf(_lastGameKey);
        if (_lastRead is { } last && last.Version == version)
        {
            // Start-up asks whether there is a game, then loads it: what is stored has not changed since, and is read once.
            record = last.Record;
            return true;
        }
        // The game's own record and journal stream from the store straight into packed snapshots, no text of them
        // held: the saving thread folds the stored texts when they are next written whole.
        UndoData? own;
        using (var stream = prefs.OpenStringUtf8(_lastGameKey))
        {
            if (stream == null)
            {
                // A number where the game's text belongs: the checked reader logs it and keeps it aside.
                Scene.Services.Stored.ReadText(_lastGameKey, "");
                return false;
            }
            try
            {
                own = SavedGameStream.TryReadFolded(stream, prefs.EachJournalEntry(_lastGameKey), _cardLogicComponent);
            }
            catch (IOException ex)
            {
                Scene.Log.Warning($"Saved game: reading it failed ({ex.Message}); reading it whole instead");
                own = null;
            }
        }
        if (own != null)
        {
            if (!Accept(own, () => Encoding.UTF8.GetString(SavedGameJournal.Fold(Scene.Preferences.GetStringUtf8(_lastGameKey) ?? [],
                Scene.Preferences.GetJournal(_lastGameKey)).Text.Span)))
            {
                return false;
            }
            record = own;
            _lastRead = (version, own);
            _foldedAtRead = null;
            return true;
        }
        // Any other text, or a journal with a damaged entry: read whole, folded as texts, and read by the contract.
        var stored = prefs.GetStringUtf8(_lastGameKey) ?? [];
        var journal = prefs.GetJournal(_lastGameKey);
        var entries = journal.Count;
        var text = entries == 0 ? stored : Fold(stored, journal);
        // The folded text is all that is read from here on: the parts it was made of may go.
        (stored, journal) = ([], []);
        if (!TryDeserialize(text.Span, out var read, out var reason))
        {
            if (text.Length > 0) Scene.Log.Warning($"Saved game ignored: {reason}; {SetAside(Encoding.UTF8.GetString(text.Span))}");
            return false;
        }
        if (!Accept(read, () => Encoding.UTF8.GetString(text.Span))) return false;
        record = read;
        _lastRead = (version, read);
        _foldedAtRead = entries == 0 ? null : (read, text);
        return true;
    }

    /// <summary>
    /// Checks a record read; a refused one is logged and its text (made only then) kept aside. Answers whether it
    /// is used, its broken older snapshots dropped.
    /// </summary>
    private bool Accept(UndoData read, Func<string> text)
    {
        var problem = SavedGameCheck.Check(read, _cardLogicComponent, DefaultUndoCounts);
        if (problem != null)
        {
            Scene.Log.Warning($"Saved game ignored: {problem}; {SetAside(text())}");
            return false;
        }
        var dropped = SavedGameCheck.DropBrokenHistory(read, _cardLogicComponent);
        if (dropped > 0) Scene.Log.Warning($"Saved game: {dropped} older snapshots that are not a valid table were dropped from its undo history");
        return true;
    }

    /// <summary>Reads the record from UTF-8; on text that is not one, answers false with a reason fit for the log.</summary>
    private bool TryDeserialize(ReadOnlySpan<byte> utf8, out UndoData record, out string reason)
    {
        record = null!;
        reason = "";
        if (utf8.IsEmpty)
        {
            reason = "the text is empty";
            return false;
        }
        // The game's own text is read straight into packed snapshots; any other text goes through the contract.
        if (SavedGameReader.TryRead(utf8, _cardLogicComponent) is { } own)
        {
            record = own;
            return true;
        }
        try
        {
            record = JsonSerializer.Deserialize(utf8, RecordType)!;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException or ArgumentException or FormatException or OverflowException)
        {
            reason = ex.Message;
            return false;
        }
        if (record == null) reason = "the text holds null";
        return record != null;
    }
}
