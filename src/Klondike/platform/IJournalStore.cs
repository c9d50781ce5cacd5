namespace Klondike.Platform;

/// <summary>
/// One key's stored text and its journal, as the saving thread sees them in a journalled write
/// (<see cref="IPreferences.JournalLater"/>): what is read here is what is committed so far (no one else writes the
/// key meanwhile), and everything written here is one transaction, landing together or not at all. Read first, then
/// write: the transaction, and the file's write lock, begin with the first write.
/// </summary>
public interface IJournalStore
{
    /// <summary>The key's stored text as UTF-8, or null when the key holds none.</summary>
    byte[]? ReadText();

    /// <summary>The entries appended since the text was last set, oldest first, as UTF-8.</summary>
    IReadOnlyList<byte[]> ReadJournal();

    /// <summary>How many entries the journal holds.</summary>
    int JournalCount { get; }

    /// <summary>Adds an entry after the newest one.</summary>
    void Append(ReadOnlyMemory<byte> entry);

    /// <summary>Sets the key's text and empties its journal.</summary>
    void Replace(ReadOnlyMemory<byte> text);
}
