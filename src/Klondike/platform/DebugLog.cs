namespace Klondike.Platform;

/// <summary>
/// Information and warning lines, to standard error and, when one is set, to a log file. Writing never fails the
/// caller: a log file that cannot take a line (a full disk) costs one line on standard error, and the log says so
/// in the file once it can be written again. The file is bounded: past <see cref="MaxFileBytes"/> it becomes the
/// one older file beside it (".1", replacing the last one) and a new file begins, so the two never hold much more
/// than twice that. Safe to use from the saving thread as well as the game's.
/// </summary>
public sealed class DebugLog
{
    private readonly List<string> _recent = new();
    private readonly TextWriter? _console;
    private readonly object _lock = new();
    private StreamWriter? _file;
    private string? _filePath;
    private bool _fileFailing;
    private long _fileBytes;

    public DebugLog(TextWriter? console = null) => _console = console;

    /// <summary>The size at which the log file is set aside and a new one begun.</summary>
    public long MaxFileBytes { get; init; } = 1 << 20;

    /// <summary>
    /// Where the log file goes when no data folder was given: on Linux the user's state folder
    /// (<c>$XDG_STATE_HOME/klondike</c>, else <c>~/.local/state/klondike</c>), elsewhere beside the data.
    /// </summary>
    public static string DefaultDirectory(string dataDirectory)
        => DefaultDirectory(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable("XDG_STATE_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), dataDirectory);

    internal static string DefaultDirectory(bool linux, string? stateHome, string? home, string dataDirectory)
    {
        if (!linux) return dataDirectory;
        if (!string.IsNullOrEmpty(stateHome) && Path.IsPathFullyQualified(stateHome)) return Path.Combine(stateHome, "klondike");
        if (!string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home)) return Path.Combine(home, ".local", "state", "klondike");
        return dataDirectory;
    }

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
            if (File.Exists(path) && new FileInfo(path).Length >= MaxFileBytes) SetAside(path);
            var file = Open(path);
            lock (_lock)
            {
                _file = file;
                _filePath = path;
                _fileBytes = file.BaseStream.Length;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Warning($"Log file {path} cannot be opened ({ex.Message}); logging to the terminal only");
        }
    }

    public void Info(string text) => Write("info", text);

    public void Warning(string text) => Write("warning", text);

    /// <summary>
    /// Runs the action with no line of this log written meanwhile: a line from another thread waits until it ends.
    /// Native start-up that points the terminal elsewhere for a while runs under it, so no line of ours is lost.
    /// </summary>
    public T HoldingLines<T>(Func<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_lock) return action();
    }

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
                if (_fileBytes >= MaxFileBytes) Rotate();
                if (_fileFailing) WriteLine($"{stamp} [info] The log file can be written again; lines in between went to the terminal only");
                WriteLine($"{stamp} {line}");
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

    private void WriteLine(string line)
    {
        _file!.WriteLine(line);
        // Near enough for a bound: most lines are ASCII.
        _fileBytes += line.Length + 1;
    }

    /// <summary>The full file becomes the older one, and a new one begins.</summary>
    private void Rotate()
    {
        _file!.Dispose();
        _file = null;
        SetAside(_filePath!);
        _file = Open(_filePath!);
        _fileBytes = 0;
    }

    private static void SetAside(string path) => File.Move(path, path + ".1", overwrite: true);

    private static StreamWriter Open(string path)
        => new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };

    private void ReopenFile()
    {
        try { _file?.Dispose(); } catch (IOException) { }
        _file = null;
        if (_filePath == null) return;
        try
        {
            _file = Open(_filePath);
            _fileBytes = _file.BaseStream.Length;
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
