using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Klondike.Platform;

/// <summary>
/// Keeps aside the rows of the preferences file that the store skipped as unreadable (bytes where text belongs,
/// a fraction, a number past 32 bits): each is renamed to <c>KEY.rejected-YYYYMMDD-HHMMSS</c>, its stored value
/// untouched, so that the game's next write of the key (its default) cannot overwrite it. Run once the store is
/// open; it works on a connection of its own and fails soft.
/// </summary>
public static class UnreadableRows
{
    /// <summary>What a key kept aside is named with, before the time of the keeping.</summary>
    public const string RejectedInfix = ".rejected-";

    // What the store reads: a 32-bit whole number under 'int', text under 'text'; anything else it skips.
    private const string Unreadable = """
        SELECT key FROM prefs
        WHERE typeof(key) = 'text' AND instr(key, '.rejected-') = 0
          AND IFNULL((kind = 'int' AND typeof(int_value) = 'integer' AND int_value BETWEEN -2147483648 AND 2147483647 AND text_value IS NULL)
                  OR (kind = 'text' AND int_value IS NULL AND typeof(text_value) = 'text'), 0) = 0
        """;

    /// <summary>Renames every unreadable row of the file; answers the new keys (for a caller's check).</summary>
    public static IReadOnlyList<string> KeepAside(string databasePath, DebugLog log, Func<DateTime> now)
    {
        var moved = new List<string>();
        try
        {
            using var connection = new SqliteConnection($"Data Source={databasePath};Pooling=False");
            connection.Open();
            var keys = new List<string>();
            using (var find = connection.CreateCommand())
            {
                find.CommandText = Unreadable;
                using var reader = find.ExecuteReader();
                while (reader.Read()) keys.Add(reader.GetString(0));
            }
            if (keys.Count == 0) return moved;
            var stamp = now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            using var rename = connection.CreateCommand();
            // The row breaks the table's checks already; renaming it must not be refused for that.
            rename.CommandText = "PRAGMA ignore_check_constraints = ON";
            rename.ExecuteNonQuery();
            rename.CommandText = "UPDATE prefs SET key = $to WHERE key = $from AND NOT EXISTS (SELECT 1 FROM prefs WHERE key = $to)";
            var from = rename.Parameters.Add("$from", SqliteType.Text);
            var to = rename.Parameters.Add("$to", SqliteType.Text);
            foreach (var key in keys)
            {
                string? target = null;
                from.Value = key;
                // A name already taken (two keepings in one second) gets -2, -3...
                for (var n = 1; n < 100 && target == null; n++)
                {
                    var name = key + RejectedInfix + stamp + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
                    to.Value = name;
                    if (rename.ExecuteNonQuery() == 1) target = name;
                }
                if (target == null) continue;
                moved.Add(target);
                log.Warning($"Preferences: the unreadable entry '{key}' is kept aside as '{target}'; the game uses the default in its place");
            }
        }
        catch (SqliteException ex)
        {
            log.Warning($"Preferences file {databasePath}: its unreadable entries could not be kept aside ({ex.Message}); they stay as they are, and the game's next write of such a key replaces it");
        }
        return moved;
    }
}
