/*
 * Checks the SQLite-backed preferences against real files in a temporary directory that each test
 * has to itself. Most tests write through one store, dispose it and read through a second, so that
 * the answers come from the file and not from memory. Others open the same database with a plain
 * connection, to lock it, add rows or look at what is stored, or put a damaged file in its place
 * before opening. The stores a test opens on its directory share one log, so counts of logged
 * lines cover the whole test.
 */
using Klondike.Platform;
using Microsoft.Data.Sqlite;

namespace Klondike.Tests.Platform;

public sealed class SqlitePreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name keeps cases apart. The
    /// directory is not created here: opening a store does that, and tests that place files first
    /// create it themselves.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "klondike-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog _log = new();

    private string DatabasePath => Path.Combine(_directory, SqlitePreferences.FileName);

    /// <summary>
    /// Runs after each test, once the stores and connections declared with using are closed. The
    /// plain connections turn pooling off, because a pooled one would keep the file open after its
    /// own Dispose.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_directory)) Directory.Delete(_directory, recursive: true);
    }

    private SqlitePreferences Open() => SqlitePreferences.Open(_directory, _log);

    private IReadOnlyList<string> Logged => _log.Lines;

    // ---- values across close and reopen ----

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(int.MaxValue)]
    public void WholeNumbersSurviveReopen(int value)
    {
        using (var prefs = Open()) prefs.SetInt("score", value);

        using var reopened = Open();
        // The default is a number that no case stores, so a lost value cannot pass as a kept one.
        Assert.Equal(value, reopened.GetInt("score", 12345));
    }

    [Theory]
    [InlineData("plain", "value")]
    [InlineData("number-like", "42")]
    [InlineData("empty", "")]
    [InlineData("x'); DROP TABLE prefs; --", "x'); DROP TABLE prefs; --")]
    [InlineData("quote's \"both\"", "O'Brien said \"hi\"; DELETE FROM prefs; --")]
    [InlineData("$key", "?1 :text @int $kind")]
    [InlineData("unicode ♠", "Ünïcødé ♥ 🂡")]
    [InlineData("", "line one\nline two\ttab")]
    public void KeysAndTextAreStoredLiterally(string key, string value)
    {
        using (var prefs = Open())
        {
            // The sentinel shows that a key or value holding SQL did no harm to the rest of the
            // table: it must still read 7 after the reopen.
            prefs.SetInt("sentinel", 7);
            prefs.SetString(key, value);
        }

        using var reopened = Open();
        Assert.True(reopened.HasKey(key));
        Assert.Equal(value, reopened.GetString(key, "default"));
        Assert.Equal(7, reopened.GetInt("sentinel"));
        Assert.Empty(Logged);
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("Ünïcødé ♥ 🂡 x'); DROP TABLE prefs; --")]
    [InlineData("")]
    public void TextGivenAsUtf8IsReadBackTheSameInThisRunAndTheNext(string value)
    {
        // The text is passed as a slice from inside a larger buffer, two bytes in and two short of
        // the end. A store that ignored the slice's bounds would bring back the # marks as well.
        var utf8 = System.Text.Encoding.UTF8.GetBytes("##" + value + "##");
        using (var prefs = Open())
        {
            prefs.SetStringUtf8("game", utf8.AsMemory(2, utf8.Length - 4));
            Assert.Equal(value, prefs.GetString("game", "default"));
            // The key now holds text, so reading it as a number gives the default passed in.
            Assert.Equal(3, prefs.GetInt("game", 3));
            // This key is not read before the store closes, so its value must reach the file
            // without a GetString having touched it first.
            prefs.SetStringUtf8("later", utf8.AsMemory(2, utf8.Length - 4));
        }

        using var reopened = Open();
        Assert.Equal(value, reopened.GetString("game", "default"));
        Assert.Equal(value, reopened.GetString("later", "default"));
        // Looks past the store at the column itself: the bytes must be stored as SQLite text, not
        // as a blob, even when the value is empty.
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT typeof(text_value) FROM prefs WHERE key = 'game'";
        Assert.Equal("text", command.ExecuteScalar());
    }

    [Fact]
    public void KeysDifferingOnlyInCaseAreSeparate()
    {
        using (var prefs = Open())
        {
            prefs.SetInt("Deck", 1);
            prefs.SetInt("deck", 2);
        }

        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt("Deck"));
        Assert.Equal(2, reopened.GetInt("deck"));
    }

    // ---- kinds ----

    [Fact]
    public void EachKindIsReadOnlyAsItselfAfterReopen()
    {
        using (var prefs = Open())
        {
            prefs.SetInt("count", 5);
            prefs.SetString("digits", "42");
        }

        using var reopened = Open();
        Assert.Equal(5, reopened.GetInt("count", -1));
        Assert.Equal("fallback", reopened.GetString("count", "fallback"));
        Assert.Equal("42", reopened.GetString("digits", "fallback"));
        // Text that looks like a number is not converted: "42" stored as a string gives the
        // default when read as an int.
        Assert.Equal(-1, reopened.GetInt("digits", -1));
        Assert.True(reopened.HasKey("count"));
        Assert.True(reopened.HasKey("digits"));

        Assert.False(reopened.HasKey("absent"));
        Assert.Equal(-1, reopened.GetInt("absent", -1));
        Assert.Equal("fallback", reopened.GetString("absent", "fallback"));
    }

    [Fact]
    public void OverwritingReplacesValueAndKind()
    {
        using (var prefs = Open())
        {
            // One key goes from number to text and the other from text to number. After the reopen
            // the old kind must be gone too, so reading it gives the default.
            prefs.SetInt("mode", 1);
            prefs.SetString("mode", "draw three");
            prefs.SetString("theme", "green");
            prefs.SetInt("theme", 3);
        }

        using var reopened = Open();
        Assert.Equal("draw three", reopened.GetString("mode"));
        Assert.Equal(-1, reopened.GetInt("mode", -1));
        Assert.Equal(3, reopened.GetInt("theme"));
        Assert.Equal("none", reopened.GetString("theme", "none"));
    }

    [Fact]
    public void DeletedKeysStayGoneAfterReopen()
    {
        using (var prefs = Open())
        {
            prefs.SetInt("wins", 3);
            prefs.SetString("name", "ace");
            prefs.SetInt("kept", 9);
            prefs.DeleteKey("wins");
            prefs.DeleteKey("name");
            // Deleting a key that was never set is allowed and, as the empty log at the end shows,
            // raises no warning.
            prefs.DeleteKey("never-set");
            Assert.False(prefs.HasKey("wins"));
            Assert.Equal(-1, prefs.GetInt("wins", -1));
        }

        using var reopened = Open();
        Assert.False(reopened.HasKey("wins"));
        Assert.False(reopened.HasKey("name"));
        Assert.Equal("gone", reopened.GetString("name", "gone"));
        Assert.Equal(9, reopened.GetInt("kept"));
        Assert.Empty(Logged);
    }

    // ---- durability and the file's life ----

    [Fact]
    public void SaveBringsWritesIntoTheDatabaseFileItself()
    {
        // The store stays open through both copies, because closing the last connection would also
        // move the log into the file and hide what Save does.
        using var prefs = Open();
        prefs.SetInt("wins", 4);

        // Until the checkpoint the write sits in the log beside the file; a copy of the file alone lacks it.
        Assert.Null(WinsInCopyOfDatabaseFileAlone());

        prefs.Save();

        Assert.Equal(4, WinsInCopyOfDatabaseFileAlone());
    }

    [Fact]
    public void DisposeClosesTheFileAndItsLog()
    {
        var prefs = Open();
        prefs.SetInt("wins", 1);
        // Makes sure there is a log to remove; without this the checks after Dispose could pass
        // for a file that never had one.
        Assert.True(File.Exists(DatabasePath + "-wal"));

        prefs.Dispose();
        // A second Dispose must do nothing and not throw.
        prefs.Dispose();

        // SQLite removes the log only when the last connection to the file really closes.
        Assert.False(File.Exists(DatabasePath + "-wal"));
        Assert.False(File.Exists(DatabasePath + "-shm"));
    }

    [Fact]
    public void WriteToALockedFileWarnsAndKeepsTheValueForTheSession()
    {
        using var prefs = Open();
        prefs.SetInt("before", 1);

        using (var other = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            other.Open();
            using var lockFile = other.CreateCommand();
            // Takes the write lock from a second connection, so the store's own writes fail until
            // the end of this block, where disposing the connection rolls the transaction back.
            lockFile.CommandText = "BEGIN EXCLUSIVE";
            lockFile.ExecuteNonQuery();

            // Both changes fail on disk and take effect in memory only. Each is logged under its
            // key, and the session goes on seeing 2 for 'during' and no 'before'.
            prefs.SetInt("during", 2);
            prefs.DeleteKey("before");

            Assert.Contains(Logged, l => l.Contains("'during'", StringComparison.Ordinal) && l.Contains(DatabasePath, StringComparison.Ordinal));
            Assert.Contains(Logged, l => l.Contains("'before'", StringComparison.Ordinal));
            Assert.Equal(2, prefs.GetInt("during"));
            Assert.False(prefs.HasKey("before"));
        }

        prefs.SetInt("after", 3);
        prefs.Dispose();

        using var reopened = Open();
        Assert.Equal(3, reopened.GetInt("after"));
        // The failed changes are not made up for later: the deleted key is back with its old value
        // and 'during' was never stored, while 'after', written once the lock was gone, is there.
        Assert.Equal(1, reopened.GetInt("before"));
        Assert.False(reopened.HasKey("during"));
    }

    // ---- files that cannot serve ----

    public enum Damage
    {
        RandomBytes,
        TruncatedDatabase,
        OverwrittenPages,
        DamagedKeyIndex,
        UnrelatedTable,
        PrefsTableOfAnotherShape,
    }

    [Theory]
    [InlineData(Damage.RandomBytes)]
    [InlineData(Damage.TruncatedDatabase)]
    [InlineData(Damage.OverwrittenPages)]
    [InlineData(Damage.DamagedKeyIndex)]
    [InlineData(Damage.UnrelatedTable)]
    [InlineData(Damage.PrefsTableOfAnotherShape)]
    public void UnusableFileIsMovedAsideIntactAndAFreshStoreStarts(Damage damage)
    {
        // The bytes are taken before the store opens, to prove below that the moved file is the
        // same to the last byte.
        var original = WriteUnusableFile(damage);

        using (var prefs = Open())
        {
            var moved = Assert.Single(MovedAsideFiles());
            Assert.Matches(@"preferences\.db\.corrupt-\d{8}-\d{6}$", moved);
            Assert.Equal(original, File.ReadAllBytes(moved));
            var warning = Assert.Single(Logged);
            Assert.Contains(moved, warning, StringComparison.Ordinal);
            // The moved file's path begins with the database path, so searching for the bare path
            // would always succeed. The added space makes the warning name the original path as
            // well.
            Assert.Contains(DatabasePath + " ", warning, StringComparison.Ordinal);

            Assert.False(prefs.HasKey("wins"));
            Assert.Equal(-1, prefs.GetInt("wins", -1));
            Assert.Equal("none", prefs.GetString("name", "none"));
            prefs.SetInt("wins", 2);
        }

        using var reopened = Open();
        Assert.Equal(2, reopened.GetInt("wins"));
        // Still one moved file and one warning after the second opening, so the fresh store was
        // accepted as usable.
        Assert.Single(MovedAsideFiles());
        Assert.Single(Logged);
    }

    [Fact]
    public void MovingAsideTakesCompanionsAlongAndNeverReusesAName()
    {
        // A fixed clock gives both moves the same stamp, 20240305-140709, which forces the clash
        // of names that the second move must solve by adding -2.
        var clock = () => new DateTime(2024, 3, 5, 14, 7, 9);
        var first = WriteUnusableFile(Damage.RandomBytes);
        var firstLog = new byte[] { 1, 2, 3, 4 };
        File.WriteAllBytes(DatabasePath + "-wal", firstLog);
        // Disposed at once, so that the fresh database is closed before the next unusable file
        // takes its place.
        SqlitePreferences.Open(_directory, _log, clock).Dispose();

        var second = WriteUnusableFile(Damage.UnrelatedTable);
        SqlitePreferences.Open(_directory, _log, clock).Dispose();

        var stem = DatabasePath + ".corrupt-20240305-140709";
        Assert.Equal(first, File.ReadAllBytes(stem));
        Assert.Equal(firstLog, File.ReadAllBytes(stem + "-wal"));
        Assert.Equal(second, File.ReadAllBytes(stem + "-2"));
        Assert.Equal([stem, stem + "-2"], MovedAsideFiles());
        // The second name begins with the first, so this counts both warnings, one for each move.
        Assert.Equal(2, Logged.Count(l => l.Contains(stem, StringComparison.Ordinal)));
    }

    [Fact]
    public void UsableFileIsNeitherMovedNorWarnedAbout()
    {
        using (var prefs = Open()) prefs.SetString("name", "ace");
        using (var prefs = Open()) Assert.Equal("ace", prefs.GetString("name"));

        Assert.Empty(MovedAsideFiles());
        Assert.Empty(Logged);
    }

    /// <summary>
    /// Ways to make the place unusable without touching permissions, which would not stop a test
    /// run as root. Either a parent of the directory is a plain file, or a directory stands where
    /// the database file should be.
    /// </summary>
    public enum Unwritable
    {
        DirectoryIsAFile,
        DatabaseIsADirectory,
    }

    [Theory]
    [InlineData(Unwritable.DirectoryIsAFile)]
    [InlineData(Unwritable.DatabaseIsADirectory)]
    public void UnwritablePlaceFallsBackToMemoryWithAWarning(Unwritable how)
    {
        Directory.CreateDirectory(_directory);
        var target = _directory;
        if (how == Unwritable.DirectoryIsAFile)
        {
            File.WriteAllText(Path.Combine(_directory, "blocker"), "");
            target = Path.Combine(_directory, "blocker", "klondike");
        }
        else
        {
            Directory.CreateDirectory(DatabasePath);
        }

        // The kind of exception depends on which step fails, so three kinds are accepted. Open
        // throws and leaves the choice to its caller; OpenOrFallBack, given the same target, logs
        // a warning and returns a store in memory.
        var refused = Assert.ThrowsAny<Exception>(() => SqlitePreferences.Open(target, _log));
        Assert.True(refused is IOException or UnauthorizedAccessException or SqliteException, refused.ToString());
        // A place that cannot be written is not treated as a damaged file, so nothing is moved
        // aside.
        Assert.Empty(MovedAsideFiles());

        var prefs = SqlitePreferences.OpenOrFallBack(target, _log);

        Assert.IsType<MemoryPreferences>(prefs);
        Assert.Contains(Logged, l => l.Contains(target, StringComparison.Ordinal) && l.Contains("memory", StringComparison.Ordinal));
        prefs.SetInt("wins", 1);
        Assert.Equal(1, prefs.GetInt("wins"));
    }

    [Fact]
    public void OpenOrFallBackGivesTheSqliteStoreWhenThePlaceIsWritable()
    {
        var prefs = SqlitePreferences.OpenOrFallBack(_directory, _log);

        var sqlite = Assert.IsType<SqlitePreferences>(prefs);
        sqlite.Dispose();
        Assert.True(File.Exists(DatabasePath));
        Assert.Empty(Logged);
    }

    // ---- writes made behind the game ----

    private static Func<ReadOnlyMemory<byte>> Text(string value) => () => System.Text.Encoding.UTF8.GetBytes(value);

    [Fact]
    public void A_value_written_behind_reads_back_the_newest_request_winning_and_survives_a_reopen()
    {
        using (var prefs = Open())
        {
            // The requests come faster than they need to be written, and a newer value may replace
            // one still waiting. Any count from 1 to 200 is therefore right, as long as the last
            // value wins.
            for (var i = 0; i < 200; i++) prefs.SetStringUtf8Later("LastGameKey", Text("game " + i));
            Assert.True(prefs.HasKey("LastGameKey"));
            Assert.Equal("game 199", prefs.GetString("LastGameKey"));
            var (written, failed) = prefs.WrittenBehind;
            Assert.InRange(written, 1, 200);
            Assert.Equal(0, failed);
        }
        using var reopened = Open();
        Assert.Equal("game 199", reopened.GetString("LastGameKey"));
        Assert.Empty(Logged);
    }

    [Theory]
    [InlineData("write")]
    [InlineData("delete")]
    public async Task A_write_or_delete_on_the_game_thread_supersedes_a_value_still_waiting_behind(string what)
    {
        using (var prefs = Open())
        {
            // The wait inside the first value ends after two seconds at the latest, so the saving
            // thread is not held for good if the gate is never opened.
            var gate = new ManualResetEventSlim();
            // The first value holds the saving thread, so the second one waits behind it.
            prefs.SetStringUtf8Later("LastGameKey", () => { gate.Wait(2000); return "slow"u8.ToArray(); });
            prefs.SetStringUtf8Later("LastGameKey", Text("stale"));
            // Runs on another thread because the call may have to wait for the saving thread,
            // which is itself waiting for the gate; made here, it could keep the test from
            // reaching Set. The five-second limit below turns a deadlock into a failure.
            var done = Task.Run(() =>
            {
                if (what == "write") prefs.SetString("LastGameKey", "final");
                else prefs.DeleteKey("LastGameKey");
            });
            gate.Set();
            await done.WaitAsync(TimeSpan.FromSeconds(5));
            prefs.Save();
        }
        using var reopened = Open();
        // If the waiting value were written after the newer change, the file would hold "stale"
        // here.
        if (what == "write") Assert.Equal("final", reopened.GetString("LastGameKey"));
        else Assert.False(reopened.HasKey("LastGameKey"));
    }

    [Fact]
    public void A_full_disk_fails_soft_keeps_what_was_stored_and_says_so_once_and_again_when_space_comes_back()
    {
        using (var prefs = Open())
        {
            prefs.SetString("LastGameKey", "the game before");
            prefs.Save();
            // Stands in for a full disk: the limit leaves too little room for a text of 200,000
            // characters, while the short value saved before it stays in the file.
            prefs.LimitSize(8);
            var big = new string('x', 200_000);
            for (var i = 0; i < 3; i++)
            {
                prefs.SetStringUtf8Later("LastGameKey", Text(big + i));
                // Saving after each request keeps the three from merging into one, so each fails
                // on its own. That gives three failures but only one logged line for them.
                prefs.Save();
            }
            // A direct write reports its own failure under its key, apart from the single line for
            // writes made behind, and its value is still kept in memory.
            prefs.SetString("Other", big);
            Assert.Equal(3, prefs.WrittenBehind.Failed);
            Assert.Single(Logged, l => l.Contains("as the game is played failed", StringComparison.Ordinal));
            Assert.Contains(Logged, l => l.Contains("writing 'Other' failed", StringComparison.Ordinal));
            // The session keeps playing with what it has; the file still holds the game before.
            Assert.Equal(big, prefs.GetString("Other"));

            prefs.LimitSize(1_000_000);
            // The first write behind to succeed after the failures logs that saving works again,
            // and its value replaces the one kept since before the limit.
            prefs.SetStringUtf8Later("LastGameKey", Text("after"));
            prefs.Save();
            Assert.Contains(Logged, l => l.Contains("is written again", StringComparison.Ordinal));
        }
        using var reopened = Open();
        Assert.Equal("after", reopened.GetString("LastGameKey"));
    }

    [Fact]
    public void A_log_over_a_full_device_costs_one_line_on_the_terminal_and_never_the_caller()
    {
        var terminal = new StringWriter();
        var log = new DebugLog(terminal);
        // On Linux a write to this device fails for lack of space. The failure is reported once
        // for the five warnings, and the terminal still gets the last of them.
        log.SetFile("/dev/full");
        for (var i = 0; i < 5; i++) log.Warning("line " + i);
        var text = terminal.ToString();
        Assert.Single(text.Split('\n'), l => l.Contains("Log file /dev/full cannot be written", StringComparison.Ordinal));
        Assert.Contains("line 4", text);
        log.Close();
    }

    // ---- rows written by other hands ----

    [Theory]
    [InlineData("a fractional number", "'int', 1.5, NULL")]
    [InlineData("a number past 32 bits", "'int', 99999999999, NULL")]
    [InlineData("a blob where text belongs", "'text', NULL, x'0102'")]
    [InlineData("a kind of its own", "'real', 3, NULL")]
    public void A_row_that_breaks_the_tables_rules_is_skipped_alone_and_the_file_kept(string what, string row)
    {
        using (var prefs = Open())
        {
            prefs.SetString("LastGameKey", "{\"a saved game\":1}");
            prefs.SetInt("WinBestScore", 900);
        }
        using (var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = $"PRAGMA ignore_check_constraints = ON; INSERT INTO prefs (key, kind, int_value, text_value) VALUES ('FirstPlay', {row})";
            command.ExecuteNonQuery();
        }

        using var reopened = Open();
        Assert.Equal("{\"a saved game\":1}", reopened.GetString("LastGameKey"));
        Assert.Equal(900, reopened.GetInt("WinBestScore"));
        Assert.False(reopened.HasKey("FirstPlay"), what);
        // One bad row is not damage to the file: it is skipped with a warning that names its key,
        // and the rows around it are read as usual.
        Assert.Empty(Directory.GetFiles(_directory, "*.corrupt-*"));
        Assert.Contains(Logged, l => l.Contains("'FirstPlay'", StringComparison.Ordinal) && l.Contains("skipped", StringComparison.Ordinal));
    }

    // ---- where the file lives ----

    [Theory]
    [InlineData(null, "/home/u/.local/share/klondike")]
    [InlineData("", "/home/u/.local/share/klondike")]
    [InlineData("relative/data", "/home/u/.local/share/klondike")]
    [InlineData("/srv/xdg", "/srv/xdg/klondike")]
    public void DefaultDirectoryFollowsXdgDataHome(string? dataHome, string expected)
    {
        // XDG_DATA_HOME counts only when it is an absolute path; null, empty and relative values
        // lead to .local/share under the home folder. None of these cases needs the log, so null
        // is passed for it.
        Assert.Equal(expected, SqlitePreferences.DefaultDirectory(dataHome, "/home/u", null));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/home")]
    public void Without_a_home_the_data_goes_to_the_temporary_folder_with_a_warning_never_a_relative_path(string? home)
    {
        // With neither a data folder nor an absolute home there is nothing to build on. A relative
        // home is refused like a missing one, since the result would depend on the working
        // directory.
        var directory = SqlitePreferences.DefaultDirectory(null, home, _log);
        Assert.True(Path.IsPathFullyQualified(directory));
        Assert.StartsWith(Path.GetTempPath(), directory);
        Assert.Contains(Logged, l => l.Contains("No home folder is known", StringComparison.Ordinal));
    }

    // ---- helpers ----

    private List<string> MovedAsideFiles() =>
        Directory.Exists(_directory)
            ? Directory.GetFiles(_directory, SqlitePreferences.FileName + ".corrupt-*")
                .Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal))
                .Order(StringComparer.Ordinal)
                .ToList()
            : [];

    /// <summary>The "wins" value a copy of the database file, taken without its log, holds (null when absent).</summary>
    private int? WinsInCopyOfDatabaseFileAlone()
    {
        // The copy gets a directory of its own so that the store opened on it finds no log beside
        // it. It lies under the test's directory and is removed with it.
        var copyDirectory = Path.Combine(_directory, "copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copyDirectory);
        File.Copy(DatabasePath, Path.Combine(copyDirectory, SqlitePreferences.FileName));
        // Uses a separate log, so that anything said about the copy stays out of the lines the
        // test checks.
        using var copy = SqlitePreferences.Open(copyDirectory, new DebugLog());
        return copy.HasKey("wins") ? copy.GetInt("wins") : null;
    }

    /// <summary>Puts a file of the given damage in place of any database there and returns its bytes.</summary>
    private byte[] WriteUnusableFile(Damage damage)
    {
        Directory.CreateDirectory(_directory);
        // Does nothing when there is no file, but needs the directory to exist, which is why that
        // is created first.
        File.Delete(DatabasePath);
        // The fixed seed gives the same damage on each run, so a failure can be repeated.
        var random = new Random(20240305);
        switch (damage)
        {
            case Damage.RandomBytes:
                var noise = new byte[8192];
                random.NextBytes(noise);
                File.WriteAllBytes(DatabasePath, noise);
                break;
            case Damage.TruncatedDatabase:
                var (whole, _) = RealDatabase();
                // The header survives in the first half but still speaks of a database twice as
                // long.
                File.WriteAllBytes(DatabasePath, whole[..(whole.Length / 2)]);
                break;
            case Damage.OverwrittenPages:
                var (bytes, _) = RealDatabase();
                // Spares the first page, with the header and the schema, and the last one. In a
                // file of 20 pages, bytes 4096 to 77823 are overwritten, which is pages 2 to 19.
                // The file must have more than two pages for this to damage anything.
                random.NextBytes(bytes.AsSpan(PageSize, bytes.Length - 2 * PageSize));
                File.WriteAllBytes(DatabasePath, bytes);
                break;
            case Damage.DamagedKeyIndex:
                // Reading every row never visits the key index; only the integrity check notices it is broken.
                var (indexed, indexRoot) = RealDatabase();
                // SQLite numbers pages from 1, so an index rooted at page 5 starts at byte 16384.
                // Only that one page is overwritten.
                random.NextBytes(indexed.AsSpan((indexRoot - 1) * PageSize, PageSize));
                File.WriteAllBytes(DatabasePath, indexed);
                break;
            case Damage.UnrelatedTable:
                RunSql("CREATE TABLE scores (player TEXT, points INTEGER); INSERT INTO scores VALUES ('ann', 10);");
                break;
            case Damage.PrefsTableOfAnotherShape:
                RunSql("CREATE TABLE prefs (id INTEGER PRIMARY KEY, data BLOB); INSERT INTO prefs (data) VALUES (x'00ff');");
                break;
        }
        return File.ReadAllBytes(DatabasePath);
    }

    /// <summary>
    /// The offsets of the damage are worked out from this size, so RealDatabase checks it against
    /// the size the database really has.
    /// </summary>
    private const int PageSize = 4096;

    /// <summary>
    /// A database written by the store itself, spanning many pages: its bytes and the page number where the index
    /// on its keys starts.
    /// </summary>
    private (byte[] Bytes, int KeyIndexRoot) RealDatabase()
    {
        // 400 values of 120 characters make 48,000 bytes, close to 12 pages before keys and index
        // are counted. The store is closed before the bytes are read, so that they are in the
        // database file and not in its log.
        using (var prefs = Open())
        {
            for (var i = 0; i < 400; i++) prefs.SetString($"key-{i}", new string((char)('a' + i % 26), 120));
        }
        int indexRoot;
        using (var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // Finds the index on the keys of prefs. Only the first row is read, so this relies on
            // the table having a single index.
            command.CommandText = "SELECT rootpage FROM sqlite_master WHERE type = 'index' AND tbl_name = 'prefs'";
            indexRoot = Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
            command.CommandText = "PRAGMA page_size";
            Assert.Equal(PageSize, Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture));
        }
        var bytes = File.ReadAllBytes(DatabasePath);
        // Clears the way for WriteUnusableFile, which writes the damaged bytes to the same path.
        File.Delete(DatabasePath);
        return (bytes, indexRoot);
    }

    private void RunSql(string sql)
    {
        // Creates the database file if there is none, but not its directory, which must exist
        // already.
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // ---- the journal of a key ----

    private static Func<IJournalStore, Action?> Appending(string entry) => store =>
    {
        // Runs when the journal write is carried out, not when Appending is called. The null that
        // follows means there is nothing to run after the commit.
        store.Append(System.Text.Encoding.UTF8.GetBytes(entry));
        return null;
    };

    /// <summary>
    /// Each name selects a case of the switch in the test below. A name without a case would change
    /// nothing, and the check for an empty journal would fail.
    /// </summary>
    public static TheoryData<string> JournalEnders => new() { "SetString", "SetStringUtf8", "SetStringUtf8Later", "SetInt", "DeleteKey", "Replace" };

    [Theory]
    [MemberData(nameof(JournalEnders))]
    public void Setting_or_deleting_a_key_empties_its_journal_in_the_same_write_and_leaves_other_keys_journals(string how)
    {
        using (var prefs = Open())
        {
            prefs.SetString("game", "base");
            prefs.JournalLater("game", Appending("one"));
            prefs.JournalLater("other", store => { store.Replace("x"u8.ToArray()); store.Append("kept"u8.ToArray()); return null; });
            // Brings "one" into the file before "two" is requested, so GetJournal must join
            // entries already stored with one that may still be waiting, in the order they were
            // asked for.
            prefs.FlushBehind();
            prefs.JournalLater("game", Appending("two"));
            Assert.Equal(["one", "two"], prefs.GetJournal("game").Select(System.Text.Encoding.UTF8.GetString));
            switch (how)
            {
                case "SetString": prefs.SetString("game", "new"); break;
                case "SetStringUtf8": prefs.SetStringUtf8("game", "new"u8.ToArray()); break;
                case "SetStringUtf8Later": prefs.SetStringUtf8Later("game", Text("new")); break;
                case "SetInt": prefs.SetInt("game", 1); break;
                case "DeleteKey": prefs.DeleteKey("game"); break;
                case "Replace": prefs.JournalLater("game", store => { store.Replace("new"u8.ToArray()); return null; }); break;
            }
            // Read at once, without a flush, so even a change that is still waiting must already
            // hide the old entries.
            Assert.Empty(prefs.GetJournal("game"));
        }
        using var reopened = Open();
        Assert.Empty(reopened.GetJournal("game"));
        Assert.Equal(["kept"], reopened.GetJournal("other").Select(System.Text.Encoding.UTF8.GetString));
        // After DeleteKey there is no value and after SetInt there is a number, so in both cases
        // GetString gives its own default.
        Assert.Equal(how == "DeleteKey" ? "" : how == "SetInt" ? "" : "new", reopened.GetString("game"));
        Assert.Empty(Logged);
    }

    [Fact]
    public void A_journalled_write_that_fails_leaves_the_text_and_the_journal_as_they_were_and_runs_nothing_after_it()
    {
        using var prefs = Open();
        prefs.SetString("game", "base");
        var committed = false;
        // The entry is appended before the exception, so the write is half done when it fails. All
        // of it must be undone: the text stays "base" and the journal stays empty.
        prefs.JournalLater("game", store =>
        {
            store.Append("half"u8.ToArray());
            throw new IOException("the disk went away");
        });
        // Comes after the failing write, under another key, and must still go through. The action
        // it returns runs once its write is committed, which is how the flag gets set.
        prefs.JournalLater("other", store => { store.Replace("x"u8.ToArray()); return () => committed = true; });
        prefs.FlushBehind();
        Assert.Equal("base", prefs.GetString("game"));
        Assert.Empty(prefs.GetJournal("game"));
        Assert.True(committed);
        Assert.Contains(Logged, l => l.Contains("'game'", StringComparison.Ordinal) && l.Contains("the disk went away", StringComparison.Ordinal));
    }

    [Fact]
    public void The_saving_thread_commits_each_write_with_a_flush_to_the_disk_and_a_kill_after_it_loses_nothing()
    {
        using var prefs = Open();
        prefs.JournalLater("LastGameKey", store => { store.Replace("record"u8.ToArray()); store.Append("step"u8.ToArray()); return null; });
        // Returns only when the waiting writes are done, so what follows may rely on the commit.
        prefs.FlushBehind();
        // FULL: a commit returns once the log is on the disk, so a power cut after it keeps it.
        Assert.Equal(2, prefs.SavingThreadSynchronous);
        // What a kill leaves: no Save, no close; a second connection reads it all.
        using var other = Open();
        Assert.Equal("record", other.GetString("LastGameKey"));
        Assert.Equal(["step"], other.GetJournal("LastGameKey").Select(System.Text.Encoding.UTF8.GetString));
    }

    [Fact]
    public void A_journal_table_of_another_shape_makes_the_file_unusable_and_it_is_moved_aside()
    {
        using (var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False"))
        {
            // Making the connection object does not touch the disk; Open does, so the directory
            // only has to exist before the next line.
            Directory.CreateDirectory(_directory);
            connection.Open();
            using var command = connection.CreateCommand();
            // The prefs table has the columns the store expects, so that only the journal table
            // can be the reason for refusing the file.
            command.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, int_value INTEGER, text_value TEXT); CREATE TABLE journal (n INTEGER, body BLOB)";
            command.ExecuteNonQuery();
        }
        using var prefs = Open();
        Assert.Contains(Logged, l => l.Contains("journal table has the columns", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(_directory, SqlitePreferences.FileName + ".corrupt-*"));
    }
}
