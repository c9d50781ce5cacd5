using Microsoft.Data.Sqlite;

namespace Klondike.Platform;

/// <summary>
/// The saving thread of <see cref="SqlitePreferences"/>: it makes and writes the values asked for with
/// <see cref="IPreferences.SetStringUtf8Later"/> and <see cref="IPreferences.JournalLater"/>, one key at a time, the
/// newest request for a key winning, through a connection of its own to the same file. Each request is one
/// transaction committed with a flush to the disk (synchronous=FULL), so what it wrote survives a power cut once it
/// is done. A write that fails is logged once (with one more line when writing works again) and never reaches the game.
/// </summary>
internal sealed partial class WriteBehind : IDisposable
{
    private readonly string _path;
    private readonly int _lockWaitSeconds;
    private readonly DebugLog _log;
    private readonly object _lock = new();
    // A value to make (Func<ReadOnlyMemory<byte>>) or a journalled write (Func<IJournalStore, Action?>).
    private readonly Dictionary<string, object> _pending = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private string? _inFlight;
    private bool _stopping;
    private bool _failing;
    private Thread? _thread;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _clearJournal;

    public WriteBehind(string path, int lockWaitSeconds, DebugLog log)
    {
        _path = path;
        _lockWaitSeconds = lockWaitSeconds;
        _log = log;
    }

    /// <summary>The thread's connection's synchronous setting as SQLite reports it (2 is FULL), once it has written; for tests.</summary>
    public int Synchronous { get; private set; } = -1;

    /// <summary>Pages the file may grow to, for tests that stand in for a full disk; 0 for no limit.</summary>
    public long MaxPageCount { get; set; }

    /// <summary>How many requests the thread has written, and failed to write (for tests and benchmarks).</summary>
    public int Written { get; private set; }

    public int Failed { get; private set; }

    /// <summary>The bytes of text and journal entries the thread has handed to the file, for benchmarks.</summary>
    public long BytesWritten => Interlocked.Read(ref _bytesWritten);

    private long _bytesWritten;

    /// <summary>The time the thread has spent making and writing requests, for benchmarks.</summary>
    public TimeSpan Busy => TimeSpan.FromTicks(Interlocked.Read(ref _busyTicks));

    private long _busyTicks;

    public void Enqueue(string key, Func<ReadOnlyMemory<byte>> produce) => EnqueueRequest(key, produce);

    public void EnqueueJournal(string key, Func<IJournalStore, Action?> write) => EnqueueRequest(key, write);

    private void EnqueueRequest(string key, object request)
    {
        lock (_lock)
        {
            if (_stopping) return;
            if (!_pending.ContainsKey(key)) _order.Add(key);
            _pending[key] = request;
            if (_thread == null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "Klondike saving" };
                _thread.Start();
            }
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Whether a value for the key waits or is being written.</summary>
    public bool Has(string key)
    {
        lock (_lock) return _pending.ContainsKey(key) || _inFlight == key;
    }

    /// <summary>Drops the waiting request for the key (a newer write supersedes it) and waits out one in flight.</summary>
    public void Cancel(string key)
    {
        lock (_lock)
        {
            if (_pending.Remove(key)) _order.Remove(key);
            while (_inFlight == key) Monitor.Wait(_lock);
        }
    }

    /// <summary>Waits until every request so far has been written (or has failed).</summary>
    public void Flush()
    {
        lock (_lock)
        {
            while (_pending.Count > 0 || _inFlight != null) Monitor.Wait(_lock);
        }
    }

    private void Run()
    {
        while (true)
        {
            string key;
            object request;
            lock (_lock)
            {
                while (_pending.Count == 0 && !_stopping) Monitor.Wait(_lock);
                if (_pending.Count == 0) return;
                key = _order[0];
                _order.RemoveAt(0);
                request = _pending[key];
                _pending.Remove(key);
                _inFlight = key;
            }
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                Write(key, request);
            }
            catch (Exception ex)
            {
                // Nothing that happens here may reach the game: the value is lost, the game plays on.
                Report(key, ex.Message);
            }
            finally
            {
                Interlocked.Add(ref _busyTicks, System.Diagnostics.Stopwatch.GetElapsedTime(started).Ticks);
                lock (_lock)
                {
                    _inFlight = null;
                    Monitor.PulseAll(_lock);
                }
            }
        }
    }

    private void Write(string key, object request)
    {
        var connection = Connection();
        if (MaxPageCount > 0)
        {
            using var limit = connection.CreateCommand();
            limit.CommandText = $"PRAGMA max_page_count = {MaxPageCount}";
            limit.ExecuteNonQuery();
        }
        Action? committed = null;
        // The transaction begins with the request's first write: what it reads before (a long game's record, to
        // fold) is read without holding the file's write lock, so the game's own writes do not wait on it. Only this
        // thread writes the key meanwhile: a write of it on the game's thread first waits for this one.
        _writing = false;
        try
        {
            if (request is Func<ReadOnlyMemory<byte>> produce)
            {
                var utf8 = produce();
                Replace(key, utf8);
            }
            else
            {
                committed = ((Func<IJournalStore, Action?>)request)(new Store(this, key));
            }
            if (_writing) Run(connection, "COMMIT");
        }
        catch
        {
            if (_writing)
            {
                try { Run(connection, "ROLLBACK"); } catch (SqliteException) { }
            }
            throw;
        }
        finally
        {
            _writing = false;
        }
        committed?.Invoke();
        Written++;
        if (_failing)
        {
            _failing = false;
            _log.Info($"Preferences file {_path}: '{key}' is written again; the game is saved as it is played");
        }
    }

    /// <summary>The key's text becomes <paramref name="utf8"/> and its journal is emptied (inside the request's transaction).</summary>
    private void Replace(string key, ReadOnlyMemory<byte> utf8)
    {
        BeginWriting();
        _upsert!.Parameters["$key"].Value = key;
        _upsert.Parameters["$text"].Value = utf8;
        try
        {
            _upsert.ExecuteNonQuery();
        }
        finally
        {
            _upsert.Parameters["$text"].Value = DBNull.Value;
        }
        _clearJournal!.Parameters["$key"].Value = key;
        _clearJournal.ExecuteNonQuery();
        Interlocked.Add(ref _bytesWritten, utf8.Length);
    }

    private bool _writing;

    /// <summary>Opens the request's transaction at its first write.</summary>
    private void BeginWriting()
    {
        if (_writing) return;
        Run(_connection!, "BEGIN IMMEDIATE");
        _writing = true;
    }

    private SqliteConnection Connection()
    {
        if (_connection != null) return _connection;
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
            DefaultTimeout = _lockWaitSeconds,
        }.ToString());
        _connection.Open();
        // The game's record is written here: each commit reaches the disk before the thread moves on, so a power
        // cut loses at most the step whose write was under way.
        Run(_connection, "PRAGMA synchronous = FULL");
        using (var check = _connection.CreateCommand())
        {
            check.CommandText = "PRAGMA synchronous";
            Synchronous = Convert.ToInt32(check.ExecuteScalar());
        }
        _upsert = _connection.CreateCommand();
        _upsert.CommandText = """
            INSERT INTO prefs (key, kind, int_value, text_value) VALUES ($key, 'text', NULL, CAST($text AS TEXT))
            ON CONFLICT (key) DO UPDATE SET kind = 'text', int_value = NULL, text_value = excluded.text_value
            """;
        _upsert.Parameters.Add(new SqliteParameter("$key", DBNull.Value));
        _upsert.Parameters.Add(new SqliteParameter("$text", DBNull.Value));
        _clearJournal = _connection.CreateCommand();
        _clearJournal.CommandText = "DELETE FROM journal WHERE key = $key";
        _clearJournal.Parameters.Add(new SqliteParameter("$key", DBNull.Value));
        return _connection;
    }

    private static void Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void Report(string key, string reason)
    {
        Failed++;
        if (_failing) return;
        _failing = true;
        _log.Warning($"Preferences file {_path}: writing '{key}' as the game is played failed ({reason}); the game plays on, and what is stored stays as it was until a write works again");
    }

    public void Dispose()
    {
        Thread? thread;
        lock (_lock)
        {
            _stopping = true;
            Monitor.PulseAll(_lock);
            thread = _thread;
        }
        thread?.Join();
        _upsert?.Dispose();
        _clearJournal?.Dispose();
        _connection?.Dispose();
        _upsert = null;
        _clearJournal = null;
        _connection = null;
    }
}
