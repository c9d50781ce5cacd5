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

    /// <summary>Makes every write so far durable.</summary>
    void Save();
}
