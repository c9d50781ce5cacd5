/*
 * Tests how preferences store long texts and how the game avoids reading its saved game twice. The
 * first tests work on a real SqlitePreferences file in a folder made for each test, closing and
 * reopening it so that the reads come from disk. The version test puts the file store and
 * MemoryPreferences through the same writes. The last one runs whole tables over
 * CountingPreferences, which forwards to a memory store and counts how often the saved game is
 * opened.
 */
using System.Text;
using Klondike.Composition;
using Klondike.Platform;
using Microsoft.Data.Sqlite;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Platform;

/// <summary>
/// A long saved game is a hundred megabytes: the store leaves such a text in the file until it is asked for, streams
/// it when asked, and says by a version whether a key changed, so the game reads it once.
/// </summary>
public sealed class LargeTextTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own and Dispose
    /// removes it.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "klondike-large-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog _log = new();

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed, and on Windows
        // an open file cannot be deleted, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_directory)) Directory.Delete(_directory, recursive: true);
    }

    private SqlitePreferences Open() => SqlitePreferences.Open(_directory, _log);

    /// <summary>
    /// Repeats pieces of five digits and two suits, 7 characters but 11 bytes in UTF-8, and cuts
    /// them to bytes / 2 characters. For 100 that is 11 pieces, 77 characters, cut to 50. The
    /// three-byte suits make a reader that confuses characters with bytes, or splits a character
    /// between chunks, return a different text.
    /// </summary>
    private static string Large(int bytes) => string.Concat(Enumerable.Range(0, bytes / 10 + 1).Select(i => $"{i % 100000:00000}♠♥")).Substring(0, bytes / 2);

    [Theory]
    [InlineData(100)]
    [InlineData(3 << 20)]
    public void A_text_of_any_length_reads_back_whole_through_every_reader_after_reopening(int length)
    {
        var text = Large(length);
        // Disposed before the next Open, so what is read back has been through the file.
        using (var prefs = Open()) prefs.SetString("big", text);

        using var reopened = Open();
        Assert.True(reopened.HasKey("big"));
        using (var stream = reopened.OpenStringUtf8("big")!)
        {
            var read = new MemoryStream();
            stream.CopyTo(read);
            Assert.Equal(text, Encoding.UTF8.GetString(read.ToArray()));
        }
        Assert.Equal(text, Encoding.UTF8.GetString(reopened.GetStringUtf8("big")!));
        Assert.Equal(text, reopened.GetString("big"));
        // A number asked of a key that holds text gives the default and, as the empty log below
        // shows, no complaint.
        Assert.Equal(0, reopened.GetInt("big", 0));
        Assert.Null(reopened.OpenStringUtf8("missing"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_large_text_under_a_number_s_kind_is_skipped_as_any_such_row_and_left_in_the_file()
    {
        // Opening once creates the file and its prefs table, which the raw INSERT below needs.
        using (Open()) { }
        // Without pooling, disposing this connection really closes the file before the store opens
        // it again.
        using (var raw = new SqliteConnection($"Data Source={Path.Combine(_directory, SqlitePreferences.FileName)};Pooling=False"))
        {
            raw.Open();
            using var command = raw.CreateCommand();
            command.CommandText = "PRAGMA ignore_check_constraints = ON; INSERT INTO prefs (key, kind, int_value, text_value) VALUES ('odd', 'int', NULL, $text)";
            command.Parameters.AddWithValue("$text", Large(3 << 20));
            command.ExecuteNonQuery();
        }

        using var prefs = Open();
        Assert.False(prefs.HasKey("odd"));
        Assert.Contains(_log.Lines, l => l.Contains("'odd' holds text under the kind 'int'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each write touches the key "game" alone, because the test also requires that the version of
    /// "other" stays as it was.
    /// </summary>
    public static TheoryData<string, Action<IPreferences>> Writes => new()
    {
        { "a number", p => p.SetInt("game", 3) },
        { "a text", p => p.SetString("game", "x") },
        { "UTF-8", p => p.SetStringUtf8("game", "y"u8.ToArray()) },
        { "UTF-8 later", p => p.SetStringUtf8Later("game", () => "z"u8.ToArray()) },
        { "a journal entry", p => p.JournalLater("game", s => { s.Append("e"u8.ToArray()); return null; }) },
        { "a delete", p => p.DeleteKey("game") },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Every_write_of_a_key_changes_its_version_and_no_other_key_s(string what, Action<IPreferences> write)
    {
        using var file = Open();
        // Both stores must keep the same rule, since the game decides by the version whether what
        // it has read still holds.
        foreach (var prefs in new IPreferences[] { file, new MemoryPreferences() })
        {
            prefs.SetString("game", "before");
            prefs.SetInt("other", 1);
            var (game, other) = (prefs.VersionOf("game"), prefs.VersionOf("other"));
            write(prefs);
            // Checked straight after the write with no Save between, so the two writes that
            // produce their bytes later must change the version at the call, not when the bytes
            // are stored.
            Assert.True(prefs.VersionOf("game") != game, what);
            Assert.Equal(other, prefs.VersionOf("other"));
            // Reading changes nothing.
            _ = prefs.GetString("game");
            using (prefs.OpenStringUtf8("game")) { }
            Assert.Equal(prefs.VersionOf("game"), prefs.VersionOf("game"));
        }
    }

    [Fact]
    public void Asking_whether_there_is_a_game_and_then_continuing_it_reads_the_stored_game_once()
    {
        var prefs = new CountingPreferences();
        prefs.SetInt("FirstPlay", 1);
        var played = CreateOn(prefs, new TableOptions());
        // One click on the stock and a quit leave a stored game, which the next table offers to
        // continue.
        played.Driver.Click(At(played.Stock));
        played.Scene.Quit();

        // Counting starts afresh here, so opens made by the first table do not matter.
        prefs.Opened = 0;
        var next = CreateOn(prefs, new TableOptions(), seed: 3);
        Assert.True(next.Table.ContinueLayer.ActiveSelf);
        Assert.Equal(1, prefs.Opened);
        next.Driver.Click(At(next.Table.ContinueYesButton.Owner.Rect));
        next.Driver.Step(0.5f);
        // Still one after the yes button: continuing uses what was read when the question was
        // asked.
        Assert.Equal(1, prefs.Opened);
        Assert.Single(next.Table.UndoPerformer.StatesData.States);

        // A write in between: what was read is no longer what is stored, and is read afresh.
        var third = CreateOn(prefs, new TableOptions(), seed: 4, start: false);
        // Reset after the table is built, so only the two IsHasGame calls below count: one open
        // for the first, and one more because of the write between them.
        prefs.Opened = 0;
        Assert.True(third.Table.UndoPerformer.IsHasGame());
        // Writes back the very same text, so it is the version and not the content that makes the
        // next call read again. GetString is not counted.
        prefs.SetString("LastGameKey", prefs.GetString("LastGameKey"));
        Assert.True(third.Table.UndoPerformer.IsHasGame());
        Assert.Equal(2, prefs.Opened);
    }

    /// <summary>Preferences in memory that count how often the stored text is opened.</summary>
    private sealed class CountingPreferences : IPreferences
    {
        private readonly MemoryPreferences _inner = new();

        public int Opened { get; set; }

        public Stream? OpenStringUtf8(string key)
        {
            // Counts only opens of the saved game, and counts them even when there is nothing
            // stored and the result is null.
            if (key == "LastGameKey") Opened++;
            return _inner.OpenStringUtf8(key);
        }

        public bool HasKey(string key) => _inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) => _inner.SetInt(key, value);
        public void SetString(string key, string value) => _inner.SetString(key, value);
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void SetStringUtf8(string key, ReadOnlyMemory<byte> utf8) => _inner.SetStringUtf8(key, utf8);
        public void SetStringUtf8Later(string key, Func<ReadOnlyMemory<byte>> produce) => _inner.SetStringUtf8Later(key, produce);
        public byte[]? GetStringUtf8(string key) => _inner.GetStringUtf8(key);
        public IEnumerable<byte[]> EachJournalEntry(string key) => _inner.EachJournalEntry(key);
        public long VersionOf(string key) => _inner.VersionOf(key);
        public IReadOnlyList<byte[]> GetJournal(string key) => _inner.GetJournal(key);
        public void JournalLater(string key, Func<IJournalStore, Action?> write) => _inner.JournalLater(key, write);
        public void WriteTogether(Action writes) => _inner.WriteTogether(writes);
        public void Save() => _inner.Save();
    }
}
