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

    /// <summary>
    /// A preferences file made before the game first opens it, with the store's own table and the given rows
    /// (SQL run after the table is made, so a test may also write rows the store would refuse).
    /// </summary>
    public static void Prepare(string dataDir, string rowsSql)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(dataDir, "preferences.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            CREATE TABLE prefs (
                key        TEXT PRIMARY KEY NOT NULL,
                kind       TEXT NOT NULL CHECK (kind IN ('int', 'text')),
                int_value  INTEGER CHECK (int_value BETWEEN -2147483648 AND 2147483647),
                text_value TEXT,
                CHECK ((kind = 'int' AND typeof(int_value) = 'integer' AND text_value IS NULL)
                    OR (kind = 'text' AND typeof(text_value) = 'text' AND int_value IS NULL)));
            """ + rowsSql;
        command.ExecuteNonQuery();
    }
}
