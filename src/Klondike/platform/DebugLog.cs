namespace Klondike.Platform;

/// <summary>
/// Information and warning lines, to standard error and, when one is set, to a log file. Writing never fails the
/// caller: a log file that cannot take a line (a full disk) costs one line on standard error, and the log says so
/// in the file once it can be written again. Safe to use from the saving thread as well as the game's.
/// </summary>
public sealed class DebugLog
{
    private readonly List<string> _recent = new();
    private readonly TextWriter? _console;
    private readonly object _lock = new();
    private StreamWriter? _file;
    private string? _filePath;
    private bool _fileFailing;

    public DebugLog(TextWriter? console = null) => _console = console;

    /// <summary>A log that writes to standard error.</summary>
    public static DebugLog ToStandardError() => new(Console.Error);

    /// <summary>The last lines written, newest last (kept for tests and for a crash report).</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_lock) return _recent.ToArray(); }
    }

    public void SetFile(string path)
    {
        try
        {
            var file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            lock (_lock)
            {
                _file = file;
                _filePath = path;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Warning($"Log file {path} cannot be opened ({ex.Message}); logging to the terminal only");
        }
    }

    public void Info(string text) => Write("info", text);

    public void Warning(string text) => Write("warning", text);

    public bool Contains(string fragment)
    {
        lock (_lock) return _recent.Exists(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    private void Write(string level, string text)
    {
        lock (_lock)
        {
            _recent.Add(text);
            if (_recent.Count > 500) _recent.RemoveAt(0);
            var line = $"[{level}] {text}";
            TryConsole(line);
            if (_file == null && _fileFailing) ReopenFile();
            if (_file == null) return;
            var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                if (_fileFailing) _file.WriteLine($"{stamp} [info] The log file can be written again; lines in between went to the terminal only");
                _file.WriteLine($"{stamp} {line}");
                _fileFailing = false;
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                if (!_fileFailing) TryConsole($"[warning] Log file {_filePath} cannot be written ({ex.Message}); logging to the terminal only until it can");
                _fileFailing = true;
                // A writer whose flush failed keeps the unwritten line: start each attempt afresh.
                ReopenFile();
            }
        }
    }

    private void ReopenFile()
    {
        try { _file?.Dispose(); } catch (IOException) { }
        _file = null;
        if (_filePath == null) return;
        try
        {
            _file = new StreamWriter(new FileStream(_filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _file = null;
        }
    }

    private void TryConsole(string line)
    {
        try
        {
            _console?.WriteLine(line);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // Standard error itself is gone (a closed terminal): nothing left to tell.
        }
    }

    public void Close()
    {
        lock (_lock)
        {
            try { _file?.Dispose(); } catch (IOException) { }
            _file = null;
            _filePath = null;
        }
    }
}
