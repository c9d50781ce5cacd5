namespace Klondike.Platform;

/// <summary>
/// The persistent key-value store: text keys, integer or text values, written through at once. A text key may also
/// carry a journal, entries appended after its text: setting or deleting the key empties its journal in the same write.
/// </summary>
public interface IPreferences
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    void DeleteKey(string key);

    /// <summary>Stores a text given as UTF-8 bytes; a store may keep it without turning it into a string first.</summary>
    void SetStringUtf8(string key, ReadOnlyMemory<byte> utf8);

    /// <summary>
    /// Stores UTF-8 text that <paramref name="produce"/> makes later, off the caller's thread where the store can:
    /// the caller never waits for the disk. Requests for one key coalesce, the newest winning; any later write,
    /// read or delete of the key, and <see cref="Save"/>, first settles it. <paramref name="produce"/> must touch
    /// nothing that the game changes. A store without a thread of its own does it at once.
    /// </summary>
    void SetStringUtf8Later(string key, Func<ReadOnlyMemory<byte>> produce);

    /// <summary>
    /// The key's text as UTF-8, or null when it holds none: a large value (the saved game) read without a string in
    /// between, and without being kept in memory by the store.
    /// </summary>
    byte[]? GetStringUtf8(string key);

    /// <summary>
    /// The key's text as a stream of UTF-8, read from the file as it is read (a saved game of a hundred megabytes is
    /// never held whole), or null when the key holds no text. Dispose it before the key is written.
    /// </summary>
    Stream? OpenStringUtf8(string key);

    /// <summary>The journal of <paramref name="key"/> as <see cref="GetJournal"/> reads it, one entry at a time.</summary>
    IEnumerable<byte[]> EachJournalEntry(string key);

    /// <summary>
    /// A number that changes whenever <paramref name="key"/> is written, journalled or deleted through this store,
    /// so a reader can tell that what it read is still what is stored without reading it again.
    /// </summary>
    long VersionOf(string key);

    /// <summary>
    /// The journal of <paramref name="key"/>: the entries appended since its text was last set, oldest first, as
    /// UTF-8 (an entry that is not text reads as empty). Settles a journalled write of the key that is still waiting.
    /// </summary>
    IReadOnlyList<byte[]> GetJournal(string key);

    /// <summary>
    /// A journalled write of <paramref name="key"/>, later and off the caller's thread where the store can:
    /// <paramref name="write"/> reads and writes the key's text and journal through the store it is given, all in
    /// one transaction (durable when it commits), and answers what to run once that transaction has committed (or
    /// null). Requests for one key coalesce like <see cref="SetStringUtf8Later"/>, the newest winning, so a write
    /// must bring the store up to date from whatever it finds committed. A store without a thread does it at once.
    /// </summary>
    void JournalLater(string key, Func<IJournalStore, Action?> write);

    /// <summary>
    /// Runs <paramref name="writes"/> as one write: a store with transactions commits all of them together or none,
    /// so a crash cannot land between them.
    /// </summary>
    void WriteTogether(Action writes);

    /// <summary>Makes every write so far durable.</summary>
    void Save();
}
