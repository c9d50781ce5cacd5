using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Klondike.Platform;

/// <summary>
/// Opening the preferences file: a file that is not a usable preferences database is found out before anything is
/// changed in it and moved aside; a usable one is readied (write-ahead log, the tables) and its values read.
/// </summary>
public sealed partial class SqlitePreferences
{
    /// <summary>Opens the file, checks it before changing anything in it, then readies it and reads every value.</summary>
    /// <exception cref="UnusableFileException">The content is not a usable preferences database.</exception>
    private static SqlitePreferences Attach(string path, DebugLog log)
    {
        CheckHeader(path);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = LockWaitSeconds,
        }.ToString());
        try
        {
            Dictionary<string, object> values;
            try
            {
                connection.Open();
                CheckIntegrity(connection);
                CheckShape(connection);
                Configure(connection, log, path);
                values = Load(connection, log, path);
            }
            catch (SqliteException ex) when (IsDamage(ex))
            {
                throw new UnusableFileException(ex.Message, ex);
            }
            return new SqlitePreferences(connection, values, log, path);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Refuses a file that does not even start as a SQLite database before SQLite opens it, so that SQLite's own
    /// handling of a log file beside it cannot touch what is about to be moved aside.
    /// </summary>
    private static void CheckHeader(string path)
    {
        if (!File.Exists(path)) return;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // An empty file is an empty database to SQLite.
        if (stream.Length == 0) return;
        Span<byte> header = stackalloc byte[16];
        var read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        if (read < header.Length || !header.SequenceEqual("SQLite format 3\0"u8))
            throw new UnusableFileException("it is not a SQLite database");
    }

    private static bool IsDamage(SqliteException ex) =>
        // SQLITE_CORRUPT, SQLITE_FORMAT, SQLITE_NOTADB; the low byte is the primary code of an extended one.
        (ex.SqliteErrorCode & 0xFF) is 11 or 24 or 26;

    private static void CheckIntegrity(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        using var reader = command.ExecuteReader();
        var problems = new List<string>();
        while (reader.Read() && problems.Count < 3)
        {
            var line = reader.GetString(0);
            // A row that breaks the table's own rules is the row's fault, not the file's: loading skips it alone.
            if (line.StartsWith("CHECK constraint failed in prefs", StringComparison.Ordinal)
                || line.StartsWith("NULL value in prefs.", StringComparison.Ordinal)) continue;
            problems.Add(line);
        }
        if (problems.Count > 0 && problems is not ["ok"])
            throw new UnusableFileException($"quick_check: {string.Join("; ", problems).ReplaceLineEndings("; ")}");
    }

    /// <summary>An empty database is fine; otherwise it must hold the preferences table in the expected shape.</summary>
    private static void CheckShape(SqliteConnection connection)
    {
        var tables = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name NOT LIKE 'sqlite\\_%' ESCAPE '\\' ORDER BY name";
            using var reader = command.ExecuteReader();
            while (reader.Read()) tables.Add(reader.GetString(0));
        }
        if (tables.Count == 0) return;
        if (!tables.Contains("prefs"))
            throw new UnusableFileException($"it holds the tables {string.Join(", ", tables)} and no preferences table");

        var columns = new List<(string Name, string Type, long Pk)>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name, type, pk FROM pragma_table_info('prefs') ORDER BY cid";
            using var reader = command.ExecuteReader();
            while (reader.Read()) columns.Add((reader.GetString(0), reader.GetString(1).ToUpperInvariant(), reader.GetInt64(2)));
        }
        if (!columns.SequenceEqual(ExpectedColumns))
            throw new UnusableFileException($"its preferences table has the columns ({string.Join(", ", columns.Select(c => $"{c.Name} {c.Type}"))})");
        if (tables.Contains("journal")) CheckJournalShape(connection);
    }

    private static void Configure(SqliteConnection connection, DebugLog log, string path)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = WAL";
        var mode = command.ExecuteScalar() as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            log.Warning($"Preferences file {path} stays in {mode} journal mode; this file system does not allow write-ahead logging");
        // The writes of this connection (settings, statistics) are in the file (its write-ahead log) when the write
        // returns, so a kill loses none of them; a power cut may lose the last of them, and Save() makes them
        // durable. In WAL mode this cannot corrupt the database, and it spares the game's thread a disk flush per
        // write. The game record is written by the saving thread, whose commits each wait for the disk (FULL).
        command.CommandText = "PRAGMA synchronous = NORMAL";
        command.ExecuteNonQuery();
        // A saved game is megabytes: copying it into the database after every write would cost more than the
        // write itself. Save() is the checkpoint; the log is folded in on its own only once it passes 64 MB.
        command.CommandText = "PRAGMA wal_autocheckpoint = 16384";
        command.ExecuteNonQuery();
        command.CommandText = "PRAGMA journal_size_limit = 67108864";
        command.ExecuteNonQuery();
        command.CommandText = CreateTable;
        command.ExecuteNonQuery();
        command.CommandText = CreateJournal;
        command.ExecuteNonQuery();
    }

    private static Dictionary<string, object> Load(SqliteConnection connection, DebugLog log, string path)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        // A large text (the saved game, megabytes) stays in the file: it is read when it is asked for, as bytes.
        command.CommandText = $"""
            SELECT key, kind, int_value,
                CASE WHEN typeof(text_value) = 'text' AND octet_length(text_value) > {InMemoryTextBytes} THEN NULL ELSE text_value END,
                typeof(text_value) = 'text' AND octet_length(text_value) > {InMemoryTextBytes}
            FROM prefs
            """;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            // The table's checks keep rows well formed; a file written by other hands may still break them.
            // Such a row is skipped on its own and left in the file as it is.
            var kind = reader.GetValue(1);
            object? value = (kind, reader.GetValue(2), reader.GetValue(3), reader.GetInt64(4)) switch
            {
                (KindInt, long i, DBNull, 0) when i is >= int.MinValue and <= int.MaxValue => (int)i,
                (KindText, DBNull, string s, 0) => s,
                (KindText, DBNull, DBNull, 1) => InFileOnly,
                _ => null,
            };
            var key = reader.GetValue(0) as string;
            if (key != null && value is not null)
            {
                values[key] = value;
                continue;
            }
            var stored = DescribeRow(reader);
            log.Warning($"Preferences file {path}: the entry '{key ?? "(no key)"}' holds {stored}, neither a whole number nor text of its kind; skipped it and left it in the file");
        }
        return values;
    }

    private static string DescribeRow(SqliteDataReader reader)
    {
        var kind = reader.GetValue(1) is string k ? k : "no kind";
        var value = reader.GetValue(2) is not DBNull ? reader.GetValue(2) : reader.GetInt64(4) == 1 ? "" : reader.GetValue(3);
        var type = value switch
        {
            DBNull => "nothing",
            long => "a whole number out of range",
            double => "a fractional number",
            byte[] => "raw bytes",
            string => "text",
            _ => value.GetType().Name,
        };
        return $"{type} under the kind '{kind}'";
    }

    private static string MoveAside(string path, DateTime when)
    {
        var stem = $"{path}.corrupt-{when.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        var target = stem;
        for (var n = 2; File.Exists(target) || Companions.Any(c => File.Exists(target + c)); n++)
            target = $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}";

        File.Move(path, target);
        foreach (var companion in Companions)
        {
            if (File.Exists(path + companion)) File.Move(path + companion, target + companion);
        }
        return target;
    }

    /// <summary>The file's content cannot serve as the preferences database.</summary>
    private sealed class UnusableFileException(string reason, Exception? inner = null) : IOException(reason, inner);
}
