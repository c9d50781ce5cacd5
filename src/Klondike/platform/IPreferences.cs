namespace Klondike.Platform;

/// <summary>The persistent key-value store: text keys, integer or text values, written through at once.</summary>
public interface IPreferences
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    void DeleteKey(string key);

    /// <summary>Stores a text given as UTF-8 bytes; a store may keep it without turning it into a string first.</summary>
    void SetStringUtf8(string key, ReadOnlyMemory<byte> utf8) => SetString(key, System.Text.Encoding.UTF8.GetString(utf8.Span));

    /// <summary>
    /// Stores UTF-8 text that <paramref name="produce"/> makes later, off the caller's thread where the store can:
    /// the caller never waits for the disk. Requests for one key coalesce, the newest winning; any later write,
    /// read or delete of the key, and <see cref="Save"/>, first settles it. <paramref name="produce"/> must touch
    /// nothing that the game changes. A store without a thread of its own does it at once.
    /// </summary>
    void SetStringUtf8Later(string key, Func<ReadOnlyMemory<byte>> produce) => SetStringUtf8(key, produce());

    /// <summary>Makes every write so far durable.</summary>
    void Save();
}
