namespace Klondike.Platform;

/// <summary>
/// One key's stored text and its journal, as the saving thread sees them inside the one transaction of a
/// journalled write (<see cref="IPreferences.JournalLater"/>): what is read here is what is committed so far,
/// and everything written here lands together or not at all.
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
