/*
 * Plays patience through a driven table whose preferences lie in a real SQLite file, then checks
 * what a later start can rebuild from that file. FirstStart or OpenStore gives a store, the test
 * clicks and drags on the fixture, and KillAndContinue opens the same file again as the next run
 * would. The stored game is the text under LastGameKey plus the rows of the journal table, and
 * tests compare both with texts built from the live game by History and WholeRecord. Writes land
 * behind the play, so FlushBehind has to come before the file or its row count is looked at.
 */
using System.Numerics;
using Klondike.Cards;
using Klondike.Composition;
using Klondike.History;
using Klondike.Platform;
using Microsoft.Data.Sqlite;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.History;

/// <summary>
/// Saving as played on the real preferences file: each step appends what it changed to the journal beside the stored
/// record, and a start after a kill (no quit, nothing closed) continues the game from the record and its journal.
/// </summary>
public sealed class JournalTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has a directory and
    /// a database file to itself.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("klondike-journal-").FullName;
    /// <summary>
    /// Stores of killed runs stay open here until the test ends, since closing one earlier would
    /// turn the kill into an orderly end.
    /// </summary>
    private readonly List<SqlitePreferences> _stores = new();
    /// <summary>
    /// Takes the lines of the stores themselves; what a table reports about its saved game goes to
    /// the fixture's own Log.
    /// </summary>
    private readonly DebugLog _storeLog = new();

    public void Dispose()
    {
        foreach (var store in _stores) store.Dispose();
        // The stores are closed first, because Windows refuses to delete a file that is still
        // open.
        Directory.Delete(_dir, recursive: true);
    }

    private string DatabasePath => Path.Combine(_dir, SqlitePreferences.FileName);

    private SqlitePreferences OpenStore()
    {
        var store = SqlitePreferences.Open(_dir, _storeLog);
        _stores.Add(store);
        return store;
    }

    private TableFixture FirstStart(TableOptions options)
    {
        var store = OpenStore();
        // Has to be set before the table is created on the store, so that the start goes to the
        // game and not to the tutorial.
        store.SetInt("FirstPlay", 1);
        return CreateOn(store, options);
    }

    /// <summary>
    /// A kill: the saving thread's last write has landed, then the process is gone without a quit. The next start opens
    /// the same file with a connection of its own (the dead one is never closed) and answers the continue dialog.
    /// </summary>
    private TableFixture KillAndContinue(TableFixture f, bool answer = true)
    {
        ((SqlitePreferences)f.Store).FlushBehind();
        // Only IsCountable is carried over. A PresetDeal of the killed run is not, so a matching
        // table afterwards can only have come from the file.
        var again = CreateOn(OpenStore(), new TableOptions { IsCountable = f.Table.UndoPerformer.IsCountable });
        Assert.True(again.Table.ContinueLayer.ActiveSelf, "the next start offers the game");
        if (!answer) return again;
        again.Driver.Click(At(again.Table.ContinueYesButton.Owner.Rect));
        // Gives the continue time to finish, as callers compare the table right after this
        // returns.
        again.Driver.Step(0.5f);
        return again;
    }

    /// <summary>The history's snapshots, each as the record writes it.</summary>
    private static List<string> History(TableFixture f)
    {
        // Snapshots of two runs belong to different tables, so they are compared as text, each
        // written with the references of its own table.
        var writer = new SavedGameWriter(new TableReferences(f.Logic));
        return f.Table.UndoPerformer.StatesData.States.ConvertAll(s => System.Text.Encoding.UTF8.GetString(writer.StateText(s)));
    }

    /// <summary>The text a whole write of the game as it stands gives: the history, the table now and the counters.</summary>
    private static string WholeRecord(TableFixture f, bool tableNowInHistory = false)
    {
        var undo = f.Table.UndoPerformer;
        var game = f.Table.GameManager;
        // A copy, so that adding the table as it is now does not lengthen the game's own undo
        // history.
        var states = new List<UndoStates>(undo.StatesData.States);
        // A quit puts the present table into the history itself. After one, callers pass true, or
        // the last snapshot would be counted twice.
        if (!tableNowInHistory) states.Add(new UndoStates(f.Logic.AllDeckArray, f.Logic.CardsArray));
        var counters = new SavedCounters(undo.IsCountable, undo.AvailableUndoCounts, game.ScoreCount, game.StepCount, game.TimeCount);
        var writer = new SavedGameWriter(new TableReferences(f.Logic));
        return System.Text.Encoding.UTF8.GetString(writer.Write(counters, states, f.Logic.CardNumberArray).Span);
    }

    /// <summary>
    /// Counts through a connection of its own, which sees committed rows only. Pooling is off so
    /// that disposing the connection really lets go of the file and Dispose can delete the
    /// directory.
    /// </summary>
    private int JournalRows()
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM journal";
        return Convert.ToInt32(command.ExecuteScalar());
    }

    /// <summary>
    /// Changes the file behind the store's back, while the running game still has it open.
    /// </summary>
    private void Sql(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Each name picks a case of the switch in the test below, except "stock", which has none: the
    /// opening click is its whole step. The switch has no default, so a misspelt name would pass as
    /// a second "stock".
    /// </summary>
    public static TheoryData<string> Steps => new() { "stock", "turn the waste over", "drag", "foundation", "undo", "undo to the deal", "redo", "hint flight", "move after a continue", "first move of a new deal" };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_kill_after_each_kind_of_step_continues_table_moves_score_and_history_exactly(string step)
    {
        // The cases rely on this fixed deal: the top card of column 4 must fit on column 0, and a
        // card numbered 1 must come up from the stock, or the "foundation" loop would not end.
        var f = FirstStart(new TableOptions { PresetDeal = OrderedDeal.ToArray(), IsCountable = false });
        f.Driver.Click(At(f.Stock));
        switch (step)
        {
            case "turn the waste over":
                while (f.Stock.GetCardNums() > 0) f.Driver.Click(At(f.Stock));
                // The loop stops with the stock empty; this further click on the empty stock is
                // the one that turns the waste over.
                f.Driver.Click(At(f.Stock));
                Assert.Equal(0, f.Waste.GetCardNums());
                break;
            case "drag":
                f.DragCard(f.Column(4).GetTopCard()!, At(f.Column(0).GetTopCard()!) + new Vector2(0, -40));
                break;
            case "foundation":
                while (f.Waste.GetTopCard()?.Number != 1) f.Driver.Click(At(f.Stock));
                f.DragCard(f.Waste.GetTopCard()!, At(f.Foundation(0)));
                Assert.Equal(1, f.Foundation(0).GetCardNums());
                break;
            case "undo":
                f.Driver.Click(At(f.Stock));
                f.Driver.Click(At(f.Stock));
                // Three steps with one taken back, so the kill comes with two steps in the
                // history.
                f.Driver.KeyDown(Key.U);
                break;
            case "redo":
                f.Driver.Click(At(f.Stock));
                f.Driver.KeyDown(Key.U);
                f.Driver.KeyDown(Key.U);
                // Two steps, two undos and one redo leave one step still undone, which is why
                // CanRedo holds below.
                f.Driver.KeyDown(Key.Redo);
                Assert.True(f.Table.UndoPerformer.CanRedo);
                break;
            case "undo to the deal":
                // The opening click is the only step so far, so a single undo empties the history
                // and the continue has to cope with no snapshots.
                f.Driver.KeyDown(Key.U);
                Assert.Empty(f.Table.UndoPerformer.StatesData.States);
                break;
            case "hint flight":
                f.Arrange((f.Column(3), [Id("h", 7), Id("s", 1)], 1));
                f.Driver.Click(At(f.CardOf(Id("s", 1))));
                f.Driver.Step(0.1f);
                f.Driver.Click(At(f.CardOf(Id("s", 1))));
                f.Driver.Step(0.5f);
                Assert.Equal(1, f.Foundation(0).GetCardNums());
                break;
            case "move after a continue":
                f.Driver.Click(At(f.Stock));
                // From here f is the continued run, so the kill at the end tests a move saved on
                // top of what an earlier run left.
                f = KillAndContinue(f);
                f.Driver.Click(At(f.Stock));
                break;
            case "first move of a new deal":
                f.Table.NewGameButton.Press();
                f.Driver.Step(0.5f);
                f.Table.RandomButton.Press();
                f.Driver.Step(0.5f);
                // The old game was saved under the same key, so the continue must bring back this
                // deal and its one move, with nothing of the old history.
                f.Driver.Click(At(f.Stock));
                break;
        }
        // Lets cards in flight come to rest, so that a settled table is compared with a settled
        // one.
        f.Driver.Step(1.2f);
        var table = f.Snapshot();
        var (moves, score) = (f.Table.GameManager.StepCount, f.Table.GameManager.ScoreCount);
        var history = History(f);

        var again = KillAndContinue(f);
        Assert.Equal(table, again.Snapshot());
        Assert.Equal((moves, score), (again.Table.GameManager.StepCount, again.Table.GameManager.ScoreCount));
        Assert.Equal(history, History(again));
        // Neither the killed run's store nor the next one's had anything to report.
        Assert.Empty(_storeLog.Lines);
    }

    /// <summary>
    /// The first step writes the whole record, the next FoldEvery - 1 steps add one row each, and
    /// the step after those empties the journal into a new record.
    /// </summary>
    [Fact]
    public void A_step_appends_one_entry_of_its_own_size_however_long_the_game_and_the_journal_is_folded_every_so_many()
    {
        var f = FirstStart(new TableOptions { IsCountable = false });
        f.Driver.Click(At(f.Stock));
        var store = (SqlitePreferences)f.Store;
        store.FlushBehind();
        var record = store.GetString("LastGameKey");
        var sizes = new List<long>();
        for (var i = 0; i < JournalSaver.FoldEvery - 1; i++)
        {
            // BytesWrittenBehind is a running total, so the difference across one flushed click is
            // the size of that step's write.
            var before = store.BytesWrittenBehind;
            f.Driver.Click(At(f.Stock));
            store.FlushBehind();
            sizes.Add(store.BytesWrittenBehind - before);
        }
        // The record written at the first step is left as it was: every later step went to the journal.
        Assert.Equal(record, store.GetString("LastGameKey"));
        Assert.Equal(JournalSaver.FoldEvery - 1, JournalRows());
        Assert.All(sizes, s => Assert.InRange(s, 1, 16 * 1024));
        // The slack of 200 bytes allows for small differences between entries, but not for an
        // entry that grows with the history.
        Assert.True(sizes[^1] <= sizes[0] + 200, $"the last step wrote {sizes[^1]} bytes, the first {sizes[0]}");

        f.Driver.Click(At(f.Stock));
        store.FlushBehind();
        Assert.Equal(0, JournalRows());
        Assert.Equal(WholeRecord(f), store.GetString("LastGameKey"));
    }

    /// <summary>
    /// The last name is handled by the default branch of the switch and also sets the number of
    /// moves.
    /// </summary>
    public static TheoryData<string> Folds => new() { "quit", "continue", "every so many steps" };

    [Theory]
    [MemberData(nameof(Folds))]
    public void The_folded_journal_is_the_text_a_whole_write_of_the_game_gives(string when)
    {
        var f = FirstStart(new TableOptions { IsCountable = true, DefaultUndoCounts = 5 });
        // More than FoldEvery moves make the journal fold once on the way and then gather rows
        // again.
        var moves = when == "every so many steps" ? JournalSaver.FoldEvery + 7 : 23;
        var store = (SqlitePreferences)f.Store;
        // Undos fall at i = 4, 9, 14 and 19. From i = 24 on the count has passed 4 and a stock
        // click is made instead, so 23 moves are 19 clicks and 4 undos.
        var undos = 0;
        for (var i = 0; i < moves; i++)
        {
            // Undos within the allowance: one more would open the offer of more, in front of the table.
            if (i % 5 == 4 && undos++ < 4) f.Table.UndoPerformer.Undo();
            else f.Driver.Click(At(f.Stock));
            // A player's pace: each step its own entry.
            store.FlushBehind();
        }
        // Moves the clock on before the last step. The comparison follows that step at once,
        // because WholeRecord reads the live counters and these must equal the ones just saved.
        f.Driver.Step(2.5f);
        f.Driver.Click(At(f.Stock));
        store.FlushBehind();
        Assert.True(JournalRows() > 0);
        // Asked while the rows are still there, so StoredText has to give the record with its
        // journal applied.
        Assert.Equal(WholeRecord(f), f.Table.UndoPerformer.StoredText());
        switch (when)
        {
            case "quit":
                f.Scene.Quit();
                store.Save();
                Assert.Equal(0, JournalRows());
                Assert.Equal(WholeRecord(f, tableNowInHistory: true), store.GetString("LastGameKey"));
                break;
            case "continue":
                // Both values are taken before the kill, to show that continuing changes neither
                // the stored text nor the number of rows.
                var expected = WholeRecord(f);
                var kept = JournalRows();
                var again = KillAndContinue(f);
                // The record and its journal were read straight into packed snapshots; the continue writes nothing
                // whole: the journal stays, and reads as the same record.
                Assert.All(again.Table.UndoPerformer.StatesData.States, s => Assert.NotNull(s.Packed));
                var againStore = (SqlitePreferences)again.Store;
                againStore.FlushBehind();
                Assert.Equal(kept, JournalRows());
                Assert.Equal(expected, again.Table.UndoPerformer.StoredText());
                // The next step adds its entry after them, and the quit folds them all.
                again.Driver.Click(At(again.Stock));
                againStore.FlushBehind();
                Assert.Equal(kept + 1, JournalRows());
                Assert.Equal(WholeRecord(again), again.Table.UndoPerformer.StoredText());
                again.Scene.Quit();
                againStore.Save();
                Assert.Equal(0, JournalRows());
                Assert.Equal(WholeRecord(again, tableNowInHistory: true), againStore.GetString("LastGameKey"));
                break;
            default:
                Assert.InRange(JournalRows(), 1, JournalSaver.FoldEvery - 1);
                // The stored record alone lags behind the game, as the latest steps exist only as
                // journal rows.
                Assert.NotEqual(WholeRecord(f), store.GetString("LastGameKey"));
                break;
        }
    }

    /// <summary>
    /// Each statement alters only the row with the highest seq. The first three leave something
    /// that cannot be read as an entry; the last is well formed but cannot be applied, and relies
    /// on a stock click writing "Drop":0.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "a write cut in the middle", "UPDATE journal SET entry = substr(entry, 1, length(entry) / 2) WHERE seq = (SELECT max(seq) FROM journal)" },
        { "bytes in place of text", "UPDATE journal SET entry = x'00ff00' WHERE seq = (SELECT max(seq) FROM journal)" },
        { "an entry of another shape", "UPDATE journal SET entry = '{\"Drop\":1}' WHERE seq = (SELECT max(seq) FROM journal)" },
        { "more snapshots taken away than held", "UPDATE journal SET entry = replace(entry, '\"Drop\":0', '\"Drop\":999') WHERE seq = (SELECT max(seq) FROM journal)" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_last_entry_continues_the_last_whole_step_with_a_log_line_and_is_kept_aside(string damage, string sql)
    {
        // The first click writes the record, the second becomes row 1 and the third row 2. Row 2
        // is then damaged, so the expected table and history are taken after the second click.
        var f = FirstStart(new TableOptions { PresetDeal = OrderedDeal.ToArray(), IsCountable = false });
        var store = (SqlitePreferences)f.Store;
        // Steps a player's pace apart: each its own write (steps quicker than the disk are written as one entry).
        f.Driver.Click(At(f.Stock));
        store.FlushBehind();
        f.Driver.Click(At(f.Stock));
        store.FlushBehind();
        var table = f.Snapshot();
        var history = History(f);
        f.Driver.Click(At(f.Stock));
        store.FlushBehind();
        Assert.Equal(2, JournalRows());
        Sql(sql);

        var again = KillAndContinue(f);
        Assert.Equal(table, again.Snapshot());
        Assert.Equal(history, History(again));
        // Three clicks were made, and the damaged entry costs exactly the last of them.
        Assert.Equal(2, again.Table.GameManager.StepCount);
        Assert.True(again.Log.Contains("journal's entry 2 of 2"), damage + ": " + string.Join(" | ", again.Log.Lines));
        Assert.True(again.Log.Contains("continues from the last whole step"), damage);
        // Single also demands that the rejected text is reported once, not once per attempt to
        // read it.
        var rejected = again.Log.Lines.Single(l => l.Contains("kept under", StringComparison.Ordinal));
        Assert.Contains(UndoPerformer.RejectedKeyPrefix, rejected);

        // The continue wrote the game whole: the damaged entry is gone and the game saves as played again.
        again.Driver.Click(At(again.Stock));
        var moved = again.Snapshot();
        var last = KillAndContinue(again);
        Assert.Equal(moved, last.Snapshot());
        Assert.Equal(3, last.Table.GameManager.StepCount);
        Assert.False(last.Log.Contains("journal's entry"));
    }

    [Fact]
    public void A_game_given_up_for_a_new_deal_is_counted_once_and_not_offered_again_after_a_kill()
    {
        var f = FirstStart(new TableOptions { IsCountable = false });
        for (var i = 0; i < 3; i++) f.Driver.Click(At(f.Stock));
        // The game given up is thus one that was itself continued, so its loss could be counted by
        // either run.
        f = KillAndContinue(f);
        f.Table.NewGameButton.Press();
        f.Driver.Step(0.5f);
        f.Table.RandomButton.Press();
        f.Driver.Step(0.5f);
        Assert.Equal("l:", f.Store.GetString("STATISTICS_RECENT_ONE_DECK_RULE")[..2]);

        // Killed before the new deal's first move.
        ((SqlitePreferences)f.Store).FlushBehind();
        // Opened by hand, because KillAndContinue insists on the continue dialog that must be
        // absent here.
        var store = OpenStore();
        var again = CreateOn(store, new TableOptions { IsCountable = false });
        Assert.False(again.Table.ContinueLayer.ActiveSelf);
        Assert.False(store.HasKey("LastGameKey"));
        // Results are separated by commas, so one part means the restart did not add the same loss
        // again.
        Assert.Single(store.GetString("STATISTICS_RECENT_ONE_DECK_RULE").Split(','));
    }

    [Fact]
    public void Writes_made_together_land_together_or_not_at_all()
    {
        // These stores are closed by their using blocks and not kept in _stores, so each later
        // open reads what reached the file.
        using (var prefs = SqlitePreferences.Open(_dir, _storeLog))
        {
            prefs.SetString("STATISTICS_RECENT_ONE_DECK_RULE", "w:10:20");
            prefs.SetString("LastGameKey", "{}");
            // A crash in the middle: nothing of the two writes reaches the file.
            Assert.Throws<InvalidOperationException>(() => prefs.WriteTogether(() =>
            {
                prefs.SetString("STATISTICS_RECENT_ONE_DECK_RULE", "w:10:20,l:5:6");
                prefs.DeleteKey("LastGameKey");
                // Thrown after both changes were made, so either of them showing up below would
                // mean a partial write was kept.
                throw new InvalidOperationException("killed");
            }));
        }
        using (var prefs = SqlitePreferences.Open(_dir, _storeLog))
        {
            Assert.Equal("w:10:20", prefs.GetString("STATISTICS_RECENT_ONE_DECK_RULE"));
            Assert.True(prefs.HasKey("LastGameKey"));
            // The same two changes without the exception: now both must be found after reopening.
            prefs.WriteTogether(() =>
            {
                prefs.SetString("STATISTICS_RECENT_ONE_DECK_RULE", "w:10:20,l:5:6");
                prefs.DeleteKey("LastGameKey");
            });
        }
        using var reopened = SqlitePreferences.Open(_dir, _storeLog);
        Assert.Equal("w:10:20,l:5:6", reopened.GetString("STATISTICS_RECENT_ONE_DECK_RULE"));
        Assert.False(reopened.HasKey("LastGameKey"));
    }
}
