using Microsoft.Data.Sqlite;

namespace Klondike.Platform;

/// <summary>
/// The journal of the keys saved by appending (the unfinished game): rows of their own, each an entry after the key's
/// text, oldest first. Setting or deleting a key empties its journal in the same transaction; appending and folding
/// happen on the saving thread (<see cref="WriteBehind"/>). And writes made together, in one transaction.
/// </summary>
public sealed partial class SqlitePreferences
{
    private const string CreateJournal = """
        CREATE TABLE IF NOT EXISTS journal (
            seq   INTEGER PRIMARY KEY NOT NULL,
            key   TEXT NOT NULL,
            entry TEXT
        );
        CREATE INDEX IF NOT EXISTS journal_by_key ON journal (key, seq)
        """;

    private static readonly (string Name, string Type, long Pk)[] ExpectedJournalColumns =
    [
        ("seq", "INTEGER", 1),
        ("key", "TEXT", 0),
        ("entry", "TEXT", 0),
    ];

    private int _transactionDepth;
    private bool _failedInTransaction;

    public IReadOnlyList<byte[]> GetJournal(string key) => new List<byte[]>(EachJournalEntry(key));

    public IEnumerable<byte[]> EachJournalEntry(string key)
    {
        ThrowIfUnusable(key);
        if (_behind.Has(key)) _behind.Flush();
        return Entries(key);
    }

    private IEnumerable<byte[]> Entries(string key)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT typeof(entry), CAST(entry AS BLOB) FROM journal WHERE key = $key ORDER BY seq";
        command.Parameters.AddWithValue("$key", key);
        SqliteDataReader reader;
        try
        {
            reader = command.ExecuteReader();
        }
        catch (SqliteException ex)
        {
            _log.Warning($"Preferences file {FilePath}: reading the journal of '{key}' failed ({ex.Message}); read 0 entries");
            yield break;
        }
        using (reader)
        {
            for (var read = 0; ; read++)
            {
                byte[] entry;
                try
                {
                    if (!reader.Read()) yield break;
                    // An entry written by other hands as bytes or a number is no entry of ours: it reads as empty, which
                    // the reader of the journal refuses with a line of its own.
                    entry = reader.GetString(0) == "text" && !reader.IsDBNull(1) ? (byte[])reader.GetValue(1) : [];
                }
                catch (SqliteException ex)
                {
                    _log.Warning($"Preferences file {FilePath}: reading the journal of '{key}' failed ({ex.Message}); read {read} entries");
                    yield break;
                }
                yield return entry;
            }
        }
    }

    public Stream? OpenStringUtf8(string key)
    {
        ThrowIfUnusable(key);
        if (_behind.Has(key)) _behind.Flush();
        if (!_values.TryGetValue(key, out var v)) return null;
        if (v is string s) return new MemoryStream(System.Text.Encoding.UTF8.GetBytes(s), writable: false);
        if (v != InFileOnly) return null;
        try
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "SELECT rowid FROM prefs WHERE key = $key AND kind = 'text' AND typeof(text_value) = 'text'";
            command.Parameters.AddWithValue("$key", key);
            if (command.ExecuteScalar() is not long row) return new MemoryStream([], writable: false);
            // The text's bytes straight from the file's pages, a block at a time.
            return new BlobText(new SqliteBlob(_connection, "prefs", "text_value", row, readOnly: true));
        }
        catch (SqliteException ex)
        {
            _log.Warning($"Preferences file {FilePath}: reading '{key}' failed ({ex.Message})");
            return null;
        }
    }

    /// <summary>The key's text as UTF-8; a value kept in the file only is read from it and not kept in memory.</summary>
    public byte[]? GetStringUtf8(string key)
    {
        ThrowIfUnusable(key);
        if (_behind.Has(key)) _behind.Flush();
        if (!_values.TryGetValue(key, out var v)) return null;
        if (v is string s) return System.Text.Encoding.UTF8.GetBytes(s);
        if (v != InFileOnly) return null;
        try
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "SELECT CAST(text_value AS BLOB) FROM prefs WHERE key = $key AND kind = 'text'";
            command.Parameters.AddWithValue("$key", key);
            return command.ExecuteScalar() as byte[] ?? [];
        }
        catch (SqliteException ex)
        {
            _log.Warning($"Preferences file {FilePath}: reading '{key}' failed ({ex.Message})");
            return null;
        }
    }

    /// <summary>
    /// Hands the journalled write to the saving thread: the caller returns at once. Until it is written, the key reads
    /// back from the file once the write has landed.
    /// </summary>
    public void JournalLater(string key, Func<IJournalStore, Action?> write)
    {
        ThrowIfUnusable(key);
        Changed(key);
        ArgumentNullException.ThrowIfNull(write);
        _values[key] = InFileOnly;
        _behind.EnqueueJournal(key, write);
    }

    /// <summary>
    /// Runs the writes in one transaction. If any of them fails, none is kept in the file (each still holds for the
    /// session, as a failed write does), with a line in the log.
    /// </summary>
    public void WriteTogether(Action writes)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(writes);
        if (_transactionDepth > 0)
        {
            writes();
            return;
        }
        // The saving thread holds the file's write lock while it writes: let it finish first rather than wait on it.
        _behind.Flush();
        if (!RunSql("BEGIN IMMEDIATE", "starting a write"))
        {
            writes();
            return;
        }
        _transactionDepth = 1;
        _failedInTransaction = false;
        var done = false;
        try
        {
            writes();
            done = !_failedInTransaction;
        }
        finally
        {
            _transactionDepth = 0;
            if (!done || !RunSql("COMMIT", "committing writes made together"))
            {
                RunSql("ROLLBACK", "rolling back writes made together");
                _log.Warning($"Preferences file {FilePath}: writes made together were not stored; they hold for this session only");
            }
        }
    }

    /// <summary>Runs <paramref name="write"/> in a transaction of its own unless one is open; false when it failed.</summary>
    private bool Together(string what, Func<bool> write)
    {
        if (_transactionDepth > 0) return write();
        if (!RunSql("BEGIN IMMEDIATE", what, " the change holds for this session only")) return false;
        _transactionDepth = 1;
        _failedInTransaction = false;
        var done = false;
        try
        {
            done = write() && !_failedInTransaction;
        }
        finally
        {
            _transactionDepth = 0;
            if (!done || !RunSql("COMMIT", "committing a write"))
            {
                RunSql("ROLLBACK", "rolling back a write");
                done = false;
            }
        }
        return done;
    }

    private bool ClearJournal(string key)
    {
        _clearJournal.Parameters["$key"].Value = key;
        return Execute(_clearJournal, $"emptying the journal of '{key}'");
    }

    private bool RunSql(string sql, string what, string then = "")
    {
        try
        {
            using var command = _connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException ex)
        {
            _log.Warning($"Preferences file {FilePath}: {what} failed ({ex.Message}){(then.Length > 0 ? ";" + then : "")}");
            return false;
        }
    }

    private static void CheckJournalShape(SqliteConnection connection)
    {
        var columns = new List<(string Name, string Type, long Pk)>();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, type, pk FROM pragma_table_info('journal') ORDER BY cid";
        using var reader = command.ExecuteReader();
        while (reader.Read()) columns.Add((reader.GetString(0), reader.GetString(1).ToUpperInvariant(), reader.GetInt64(2)));
        if (!columns.SequenceEqual(ExpectedJournalColumns))
            throw new UnusableFileException($"its journal table has the columns ({string.Join(", ", columns.Select(c => $"{c.Name} {c.Type}"))})");
    }

    /// <summary>A stored text read from the file as a stream; a failing read is an <see cref="IOException"/>, as any stream's.</summary>
    private sealed class BlobText(SqliteBlob blob) : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => blob.Length;

        public override long Position
        {
            get => blob.Position;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            try
            {
                return blob.Read(buffer);
            }
            catch (SqliteException ex)
            {
                throw new IOException(ex.Message, ex);
            }
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) blob.Dispose();
            base.Dispose(disposing);
        }
    }
}
