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

    /// <summary>Makes every write so far durable.</summary>
    void Save();
}
