using Microsoft.Data.Sqlite;

namespace Klondike.Platform;

/// <summary>
/// Preferences kept in <c>preferences.db</c>, a SQLite database in WAL mode holding one key-value table and the
/// journal of the keys that are saved by appending (SqlitePreferences.Journal.cs). Every write is its own
/// transaction and reaches the file at once. The values are also held in memory, so reads
/// never touch the disk and a write that fails (disk full, file locked) costs only its persistence: the game keeps
/// the new value for the session and the log says what was lost. Meant for the game thread only.
/// </summary>
public sealed partial class SqlitePreferences : IPreferences, IDisposable
{
    public const string FileName = "preferences.db";

    private const string KindInt = "int";
    private const string KindText = "text";

    // A write that finds the file locked by another process waits this long before giving up and logging.
    private const int LockWaitSeconds = 1;

    private const string CreateTable = """
        CREATE TABLE IF NOT EXISTS prefs (
            key        TEXT PRIMARY KEY NOT NULL,
            kind       TEXT NOT NULL CHECK (kind IN ('int', 'text')),
            int_value  INTEGER CHECK (int_value BETWEEN -2147483648 AND 2147483647),
            text_value TEXT,
            CHECK ((kind = 'int' AND typeof(int_value) = 'integer' AND text_value IS NULL)
                OR (kind = 'text' AND typeof(text_value) = 'text' AND int_value IS NULL))
        )
        """;

    // What pragma_table_info reports for the table above: name, declared type, primary-key position.
    private static readonly (string Name, string Type, long Pk)[] ExpectedColumns =
    [
        ("key", "TEXT", 1),
        ("kind", "TEXT", 0),
        ("int_value", "INTEGER", 0),
        ("text_value", "TEXT", 0),
    ];

    // The files SQLite keeps beside a database; they travel with it when it is moved aside.
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _clearJournal;
    private readonly SqliteCommand _checkpoint;
    private readonly Dictionary<string, object> _values;
    private readonly Dictionary<string, long> _versions = new(StringComparer.Ordinal);
    private readonly DebugLog _log;
    private readonly WriteBehind _behind;
    private bool _disposed;

    private SqlitePreferences(SqliteConnection connection, Dictionary<string, object> values, DebugLog log, string path)
    {
        _connection = connection;
        _values = values;
        _log = log;
        FilePath = path;
        _behind = new WriteBehind(path, LockWaitSeconds, log);

        _upsert = Prepare("""
            INSERT INTO prefs (key, kind, int_value, text_value) VALUES ($key, $kind, $int, CAST($text AS TEXT))
            ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, text_value = excluded.text_value
            """, "$key", "$kind", "$int", "$text");
        _delete = Prepare("DELETE FROM prefs WHERE key = $key", "$key");
        _clearJournal = Prepare("DELETE FROM journal WHERE key = $key", "$key");
        _checkpoint = Prepare("PRAGMA wal_checkpoint(FULL)");
    }

    /// <summary>The database file these preferences live in.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Opens <c>preferences.db</c> in <paramref name="directory"/>, creating both when missing. A file that is not a
    /// usable preferences database (not SQLite, damaged, failing <c>PRAGMA quick_check</c>, or holding other tables but
    /// no preferences table, or a journal table of another shape)
    /// is never deleted: it is moved aside to <c>preferences.db.corrupt-YYYYMMDD-HHMMSS</c> (with <c>-2</c>, <c>-3</c>…
    /// when that name is taken, and its <c>-wal</c>/<c>-shm</c>/<c>-journal</c> files beside it), a warning naming
    /// both files is logged, and an empty database takes its place.
    /// </summary>
    /// <remarks>The game should call <see cref="OpenOrFallBack"/> instead, which does not throw.</remarks>
    /// <exception cref="IOException">The directory or the file cannot be created, written or moved.</exception>
    /// <exception cref="UnauthorizedAccessException">The directory may not be written.</exception>
    /// <exception cref="SqliteException">SQLite cannot open or write the file for a reason other than its content.</exception>
    public static SqlitePreferences Open(string directory, DebugLog log) => Open(directory, log, () => DateTime.Now);

    /// <summary>
    /// Opens the preferences as <see cref="Open(string, DebugLog)"/> does, but when the directory or the file cannot
    /// be written at all, logs a warning and returns a <see cref="MemoryPreferences"/>, so the game runs on and only
    /// forgets its settings at exit. The result is a <see cref="SqlitePreferences"/> otherwise; dispose it at exit
    /// when it is <see cref="IDisposable"/>.
    /// </summary>
    public static IPreferences OpenOrFallBack(string directory, DebugLog log)
    {
        try
        {
            return Open(directory, log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException)
        {
            log.Warning($"Preferences cannot be stored in {directory} ({ex.Message}); keeping them in memory for this session only");
            return new MemoryPreferences();
        }
    }

    /// <summary>
    /// Where the preferences live by default: <c>$XDG_DATA_HOME/klondike</c> when that variable holds an absolute
    /// path, otherwise <c>~/.local/share/klondike</c> (a relative value is ignored, as the XDG base directory rules say).
    /// </summary>
    /// <remarks>
    /// Without a usable home (no HOME, and none in the password database) the system's temporary folder serves,
    /// with a warning: never a path relative to wherever the game was started.
    /// </remarks>
    public static string DefaultDirectory(DebugLog? log = null)
    {
        // Linux keeps the user's data where the desktop's standard says; Windows and macOS in the local
        // application data folder.
        if (!OperatingSystem.IsLinux() && Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData) is { Length: > 0 } local)
            return Path.Combine(local, "klondike");
        return DefaultDirectory(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), log);
    }

    internal static string DefaultDirectory(string? dataHome, string? home, DebugLog? log)
    {
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathFullyQualified(dataHome)) return Path.Combine(dataHome, "klondike");
        if (!string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home)) return Path.Combine(home, ".local", "share", "klondike");
        var fallback = Path.Combine(Path.GetTempPath(), "klondike-" + Environment.UserName);
        log?.Warning($"No home folder is known (HOME is unset and the user has none); keeping the game's data in {fallback}");
        return fallback;
    }

    /// <summary>As <see cref="Open(string, DebugLog)"/>, with the clock that names a moved-aside file given.</summary>
    internal static SqlitePreferences Open(string directory, DebugLog log, Func<DateTime> now)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(now);

        Directory.CreateDirectory(directory);
        var path = Path.Combine(directory, FileName);
        string reason;
        try
        {
            return Attach(path, log);
        }
        catch (UnusableFileException ex)
        {
            reason = ex.Message;
        }

        var movedTo = MoveAside(path, now());
        log.Warning($"Preferences file {path} is unusable ({reason}); moved it to {movedTo} and starting with empty preferences");
        // A fresh file failing as well is not the content's fault; that surfaces as an IOException.
        return Attach(path, log);
    }

    public bool HasKey(string key)
    {
        ThrowIfUnusable(key);
        return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ThrowIfUnusable(key);
        return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ThrowIfUnusable(key);
        if (_behind.Has(key)) _behind.Flush();
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v is string s) return s;
        if (v != InFileOnly) return defaultValue;
        s = ReadText(key) ?? defaultValue;
        _values[key] = s;
        return s;
    }

    public void SetInt(string key, int value)
    {
        ThrowIfUnusable(key);
        Changed(key);
        _behind.Cancel(key);
        _values[key] = value;
        Upsert(key, KindInt, value, DBNull.Value);
    }

    public void SetString(string key, string value)
    {
        ThrowIfUnusable(key);
        Changed(key);
        ArgumentNullException.ThrowIfNull(value);
        _behind.Cancel(key);
        _values[key] = value;
        // Text goes in as UTF-8 bytes cast to text: binding the string itself costs several times more for a large value.
        Upsert(key, KindText, DBNull.Value, System.Text.Encoding.UTF8.GetBytes(value));
    }

    /// <summary>
    /// Stores UTF-8 text as it is, without a string in between. Such a value (the saved game, megabytes) is not
    /// kept in memory: it is read back from the file when it is asked for, which happens once, at the next start.
    /// </summary>
    public void SetStringUtf8(string key, ReadOnlyMemory<byte> utf8)
    {
        ThrowIfUnusable(key);
        Changed(key);
        _behind.Cancel(key);
        _values[key] = InFileOnly;
        if (!Upsert(key, KindText, DBNull.Value, utf8))
        {
            // The file did not take it: keep it in memory for the session, as every other write does.
            _values[key] = System.Text.Encoding.UTF8.GetString(utf8.Span);
        }
    }

    private static readonly object InFileOnly = new();

    public long VersionOf(string key) => _versions.GetValueOrDefault(key);

    private void Changed(string key) => _versions[key] = _versions.GetValueOrDefault(key) + 1;

    // Texts longer than this are not read at opening, only when asked for.
    private const int InMemoryTextBytes = 1 << 20;

    /// <summary>
    /// Hands the value to the saving thread: the caller returns at once, the newest request for the key wins, and
    /// a failure costs a line in the log, never the game. Until it is written, the key reads back from the file
    /// once the write has landed.
    /// </summary>
    public void SetStringUtf8Later(string key, Func<ReadOnlyMemory<byte>> produce)
    {
        ThrowIfUnusable(key);
        Changed(key);
        ArgumentNullException.ThrowIfNull(produce);
        _values[key] = InFileOnly;
        _behind.Enqueue(key, produce);
    }

    /// <summary>Waits until the saving thread has written everything asked of it so far.</summary>
    internal void FlushBehind() => _behind.Flush();

    /// <summary>Values the saving thread has written, and failed to write.</summary>
    public (int Written, int Failed) WrittenBehind => (_behind.Written, _behind.Failed);

    /// <summary>The bytes of text and journal entries the saving thread has handed to the file so far, for benchmarks.</summary>
    public long BytesWrittenBehind => _behind.BytesWritten;

    /// <summary>The saving thread's synchronous setting as SQLite reports it (2 is FULL; -1 before its first write).</summary>
    internal int SavingThreadSynchronous => _behind.Synchronous;

    /// <summary>The time the saving thread has spent making and writing values so far, for benchmarks.</summary>
    public TimeSpan TimeWritingBehind => _behind.Busy;

    /// <summary>Stands in for a full disk in tests: the file may grow to this many pages and no further.</summary>
    internal void LimitSize(long pages)
    {
        _behind.MaxPageCount = pages;
        using var command = _connection.CreateCommand();
        command.CommandText = $"PRAGMA max_page_count = {pages}";
        command.ExecuteNonQuery();
    }

    public void DeleteKey(string key)
    {
        ThrowIfUnusable(key);
        Changed(key);
        _behind.Cancel(key);
        _values.Remove(key);
        _delete.Parameters["$key"].Value = key;
        Together($"deleting '{key}'", () => Execute(_delete, $"deleting '{key}'") && ClearJournal(key));
    }

    /// <summary>Copies everything written so far from the write-ahead log into the database file itself.</summary>
    public void Save()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _behind.Flush();
        try
        {
            using var reader = _checkpoint.ExecuteReader();
            // One row: whether the checkpoint was blocked, then the log and checkpointed frame counts.
            if (reader.Read() && reader.GetInt64(0) != 0)
                _log.Warning($"Preferences file {FilePath}: saving could not finish while another process holds the file; the log file keeps the changes");
        }
        catch (SqliteException ex)
        {
            _log.Warning($"Preferences file {FilePath}: saving failed ({ex.Message})");
        }
    }

    /// <summary>Closes the database. The connection is not pooled, so closing it releases the file and its log.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // What the saving thread still holds is written before the file closes.
        _behind.Dispose();
        _upsert.Dispose();
        _delete.Dispose();
        _clearJournal.Dispose();
        _checkpoint.Dispose();
        _connection.Dispose();
    }

    private bool Upsert(string key, string kind, object intValue, object textValue)
    {
        _upsert.Parameters["$key"].Value = key;
        _upsert.Parameters["$kind"].Value = kind;
        _upsert.Parameters["$int"].Value = intValue;
        _upsert.Parameters["$text"].Value = textValue;
        var done = Together($"writing '{key}'", () => Execute(_upsert, $"writing '{key}'") && ClearJournal(key));
        // Let go of the value: a saved game is large.
        _upsert.Parameters["$text"].Value = DBNull.Value;
        return done;
    }

    private string? ReadText(string key)
    {
        try
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "SELECT text_value FROM prefs WHERE key = $key AND kind = 'text'";
            command.Parameters.AddWithValue("$key", key);
            return command.ExecuteScalar() as string;
        }
        catch (SqliteException ex)
        {
            _log.Warning($"Preferences file {FilePath}: reading '{key}' failed ({ex.Message})");
            return null;
        }
    }

    private bool Execute(SqliteCommand command, string what)
    {
        try
        {
            command.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException ex)
        {
            _log.Warning($"Preferences file {FilePath}: {what} failed ({ex.Message}); the change holds for this session only");
            _failedInTransaction = true;
            return false;
        }
    }

    private void ThrowIfUnusable(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(key);
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters) command.Parameters.Add(new SqliteParameter { ParameterName = name, Value = DBNull.Value });
        command.Prepare();
        return command;
    }
}
