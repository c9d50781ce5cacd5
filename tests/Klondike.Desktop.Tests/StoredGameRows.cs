using Microsoft.Data.Sqlite;

namespace Klondike.Desktop.Tests;

/// <summary>The stored game as a running game has saved it, read from its data folder's database.</summary>
public static class StoredGameRows
{
    /// <summary>
    /// The newest step saved: the journal's last entry (its counters are the game's) while the game runs, else the
    /// record itself (a quit folds the journal into it); empty when there is none.
    /// </summary>
    public static string Newest(string dataDir)
    {
        var path = Path.Combine(dataDir, "preferences.db");
        if (!File.Exists(path)) return "";
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT coalesce((SELECT entry FROM journal WHERE key = 'LastGameKey' ORDER BY seq DESC LIMIT 1),
                            (SELECT text_value FROM prefs WHERE key = 'LastGameKey'))
            """;
        return command.ExecuteScalar() as string ?? "";
    }
}
