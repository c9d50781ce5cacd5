using System.Diagnostics;
using Klondike.Platform;
using Microsoft.Data.Sqlite;

namespace Klondike.Tests.Platform;

/// <summary>What the data folder keeps safe: rows the store cannot read, and the folder itself from a second game.</summary>
public sealed class StoreKeepingTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("klondike-keeping-").FullName;
    private readonly DebugLog _log = new();

    public void Dispose()
    {
        if (Directory.Exists(_directory)) Directory.Delete(_directory, recursive: true);
    }

    private string DatabasePath => Path.Combine(_directory, SqlitePreferences.FileName);

    private object?[] Row(string key)
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT kind, int_value, text_value FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        using var reader = command.ExecuteReader();
        return reader.Read() ? [reader.GetValue(0), reader.GetValue(1), reader.GetValue(2)] : [];
    }

    [Theory]
    [InlineData("bytes where text belongs", "'text', NULL, x'0102'")]
    [InlineData("a fraction", "'int', 1.5, NULL")]
    [InlineData("a number past 32 bits", "'int', 99999999999, NULL")]
    public void An_unreadable_row_is_kept_aside_under_a_key_of_its_own_before_the_default_is_written(string what, string row)
    {
        using (var prefs = SqlitePreferences.Open(_directory, _log)) prefs.SetInt("WinBestScore", 900);
        using (var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = $"PRAGMA ignore_check_constraints = ON; INSERT INTO prefs (key, kind, int_value, text_value) VALUES ('CurrentShirt', {row})";
            command.ExecuteNonQuery();
        }
        var original = Row("CurrentShirt");

        using (var prefs = SqlitePreferences.Open(_directory, _log))
        {
            var moved = UnreadableRows.KeepAside(prefs.FilePath, _log, () => new DateTime(2026, 12, 24, 18, 30, 5));
            Assert.True(moved.SequenceEqual(["CurrentShirt.rejected-20261224-183005"]), $"{what}: moved {string.Join(", ", moved)}");
            // The game writes its default in the row's place, as the card backs do at start.
            Assert.False(prefs.HasKey("CurrentShirt"));
            prefs.SetString("CurrentShirt", "back_blue");
            Assert.Equal(900, prefs.GetInt("WinBestScore"));
        }
        Assert.Equal(original, Row("CurrentShirt.rejected-20261224-183005"));
        Assert.Equal(["text", DBNull.Value, "back_blue"], Row("CurrentShirt"));
        Assert.Contains(_log.Lines, l => l.Contains("'CurrentShirt' is kept aside as 'CurrentShirt.rejected-20261224-183005'", StringComparison.Ordinal));

        // Kept aside once: the next start leaves it where it is.
        using (var prefs = SqlitePreferences.Open(_directory, _log))
            Assert.Empty(UnreadableRows.KeepAside(prefs.FilePath, _log, () => DateTime.Now));
        Assert.Equal(original, Row("CurrentShirt.rejected-20261224-183005"));
    }

    [Fact]
    public void A_second_game_on_the_folder_finds_it_locked_until_the_first_lets_go()
    {
        var first = DataFolderLock.TryTake(_directory, _log);
        Assert.NotNull(first);
        Assert.Null(DataFolderLock.TryTake(_directory, _log));
        first!.Dispose();
        using var second = DataFolderLock.TryTake(_directory, _log);
        Assert.NotNull(second);
        Assert.DoesNotContain(_log.Lines, l => l.Contains("lock", StringComparison.Ordinal));
    }

    [Fact]
    public void A_lock_held_by_a_process_that_died_does_not_count()
    {
        var path = Path.Combine(_directory, DataFolderLock.FileName);
        using var holder = Process.Start(new ProcessStartInfo("/usr/bin/flock", ["--exclusive", "--close", path, "sleep", "60"]) { UseShellExecute = false })!;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        DataFolderLock? taken;
        // Until the holder has its lock the folder may still look free. The lock is flock's own, not its sleep's,
        // so that it goes with the one process killed.
        while ((taken = DataFolderLock.TryTake(_directory, _log)) != null && DateTime.UtcNow < deadline)
        {
            taken.Dispose();
            Thread.Sleep(50);
        }
        Assert.Null(taken);
        holder.Kill(entireProcessTree: true);
        holder.WaitForExit();
        // A power cut or a kill -9 leaves the file behind; the lock went with the process.
        Assert.True(File.Exists(path));
        using var after = DataFolderLock.TryTake(_directory, _log);
        Assert.NotNull(after);
    }
}
