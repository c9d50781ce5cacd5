namespace Klondike.Platform;

/// <summary>
/// One game per data folder: an exclusive lock on <c>DIR/klondike.lock</c>, held for the life of the process.
/// The lock is the operating system's, not the file's presence, so a process that died (a kill, a crash, a power
/// cut) holds none: the next start takes it as if it were free.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name inside the data folder.</summary>
    public const string FileName = "klondike.lock";

    private readonly FileStream? _stream;

    private DataFolderLock(FileStream? stream) => _stream = stream;

    /// <summary>
    /// Takes the folder's lock. Answers null when another running game holds it. A folder where no lock file can
    /// be made at all (read-only) gets a warning and a lock that holds nothing: the store copes with such a
    /// folder on its own, and the game should not refuse to start for want of a lock.
    /// </summary>
    public static DataFolderLock? TryTake(string directory, DebugLog log)
    {
        var path = Path.Combine(directory, FileName);
        try
        {
            // FileShare.None is an exclusive, non-blocking lock of the whole file (flock on Linux), let go by the
            // system when the process ends, however it ends.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!File.Exists(path)) return Unlocked(path, ex, log);
        }
        try
        {
            // Either another game holds the lock, or the file may only be read (a read-only folder): the lock
            // asked for once more without writing tells the two apart.
            return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Unlocked(path, ex, log);
        }
    }

    private static DataFolderLock Unlocked(string path, Exception ex, DebugLog log)
    {
        log.Warning($"The data folder's lock {path} cannot be taken ({ex.Message}); a second game on this folder would not be noticed");
        return new DataFolderLock(null);
    }

    public void Dispose() => _stream?.Dispose();
}
