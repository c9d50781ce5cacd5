/*
 * Keeps each key's value, an int or a string, and its journal of appended entries in two
 * dictionaries, with a third counting changes per key. Setting or deleting a value drops that
 * key's journal, so the entries held are those added since the last such change. JournalLater
 * hands its callback a Store bound to one key, which works on these same dictionaries.
 */
using System.Text;

namespace Klondike.Platform;

/// <summary>Preferences held in memory only, for headless runs and tests. A journalled write is carried out at once.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _journals = new(StringComparer.Ordinal);
    /// <summary>
    /// DeleteKey leaves the count in place, so a key deleted and set again goes on counting up from
    /// where it was.
    /// </summary>
    private readonly Dictionary<string, long> _versions = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Every key held (for tests that look for a value kept aside).</summary>
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>
    /// A value of the other type counts as absent: after SetString(key, "5") this gives the
    /// default, not 5.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value)
    {
        Changed(key);
        _values[key] = value;
        _journals.Remove(key);
    }

    public void SetString(string key, string value)
    {
        Changed(key);
        _values[key] = value;
        _journals.Remove(key);
    }

    /// <summary>
    /// The text is kept decoded, so bytes that are not valid UTF-8 do not come back as they went
    /// in.
    /// </summary>
    public void SetStringUtf8(string key, ReadOnlyMemory<byte> utf8) => SetString(key, Encoding.UTF8.GetString(utf8.Span));

    public void SetStringUtf8Later(string key, Func<ReadOnlyMemory<byte>> produce) => SetStringUtf8(key, produce());

    public void DeleteKey(string key)
    {
        Changed(key);
        _values.Remove(key);
        _journals.Remove(key);
    }

    public byte[]? GetStringUtf8(string key) => _values.TryGetValue(key, out var v) && v is string s ? Encoding.UTF8.GetBytes(s) : null;

    /// <summary>
    /// ConvertAll builds a new list, so one already handed out does not grow with later appends.
    /// </summary>
    public IReadOnlyList<byte[]> GetJournal(string key) => _journals.TryGetValue(key, out var j) ? j.ConvertAll(Encoding.UTF8.GetBytes) : [];

    public void JournalLater(string key, Func<IJournalStore, Action?> write)
    {
        Changed(key);
        // Both the callback and the action it may return run before this method ends. One Append
        // leaves the version one higher, but one Replace leaves it two higher, as SetString counts
        // again.
        write(new Store(this, key))?.Invoke();
    }

    public Stream? OpenStringUtf8(string key) => GetStringUtf8(key) is { } utf8 ? new MemoryStream(utf8, writable: false) : null;

    public IEnumerable<byte[]> EachJournalEntry(string key) => GetJournal(key);

    public long VersionOf(string key) => _versions.GetValueOrDefault(key);

    private void Changed(string key) => _versions[key] = _versions.GetValueOrDefault(key) + 1;

    public void WriteTogether(Action writes) => writes();

    public void Save() => SaveCount++;

    private List<string> Journal(string key)
    {
        if (!_journals.TryGetValue(key, out var j)) _journals[key] = j = new List<string>();
        return j;
    }

    private sealed class Store(MemoryPreferences prefs, string key) : IJournalStore
    {
        public byte[]? ReadText() => prefs._values.TryGetValue(key, out var v) && v is string s ? Encoding.UTF8.GetBytes(s) : null;

        public IReadOnlyList<byte[]> ReadJournal() => prefs.GetJournal(key);

        public int JournalCount => prefs._journals.TryGetValue(key, out var j) ? j.Count : 0;

        public void Append(ReadOnlyMemory<byte> entry) => prefs.Journal(key).Add(Encoding.UTF8.GetString(entry.Span));

        /// <summary>
        /// Goes through SetString, so the entries appended before it are dropped with the old text.
        /// </summary>
        public void Replace(ReadOnlyMemory<byte> text) => prefs.SetStringUtf8(key, text);
    }
}
