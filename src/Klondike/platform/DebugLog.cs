namespace Klondike.Platform;

/// <summary>Information and warning lines, to standard error and, when one is set, to a log file.</summary>
public sealed class DebugLog
{
    private readonly List<string> _recent = new();
    private readonly TextWriter? _console;
    private StreamWriter? _file;

    public DebugLog(TextWriter? console = null) => _console = console;

    /// <summary>A log that writes to standard error.</summary>
    public static DebugLog ToStandardError() => new(Console.Error);

    /// <summary>The last lines written, newest last (kept for tests and for a crash report).</summary>
    public IReadOnlyList<string> Lines => _recent;

    public void SetFile(string path)
    {
        try
        {
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Warning($"Log file {path} cannot be opened ({ex.Message}); logging to the terminal only");
        }
    }

    public void Info(string text) => Write("info", text);

    public void Warning(string text) => Write("warning", text);

    public bool Contains(string fragment) => _recent.Exists(l => l.Contains(fragment, StringComparison.Ordinal));

    private void Write(string level, string text)
    {
        _recent.Add(text);
        if (_recent.Count > 500) _recent.RemoveAt(0);
        var line = $"[{level}] {text}";
        _console?.WriteLine(line);
        _file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {line}");
    }

    public void Close()
    {
        _file?.Dispose();
        _file = null;
    }
}
