using System.Numerics;
using Microsoft.Data.Sqlite;

namespace Klondike.Desktop.Tests;

/// <summary>The game saved as it is played, in the real executable: killed with SIGKILL, started again on the same data folder.</summary>
public sealed class JournalWindowTests(XServerFixture x) : WindowTestBase(x, "klondike-journal-window-")
{
    private static readonly Vector2 UndoButton = new(1130, 30);

    [SkippableFact]
    public void After_a_kill_9_the_next_start_continues_every_move_from_the_record_and_its_journal()
    {
        Screenshot last;
        var (x0, y0) = (0, 0);
        var (x1, y1) = (0, 0);
        using (var game = StartGame("--deal", OrderedDeal))
        {
            game.Click(TutorialClose);
            (x0, y0) = game.ToScreen(new Vector2(0, 800 - 50));
            (x1, y1) = game.ToScreen(new Vector2(1280, 62));
            // A drag, three stock clicks and an undo, each given the time a player takes.
            game.Drag(new Vector2(ColumnX(4), TableauY - Step * 4), new Vector2(ColumnX(0), TableauY - 40));
            Thread.Sleep(400);
            for (var i = 0; i < 3; i++)
            {
                game.Click(new Vector2(ColumnX(0), TopRowY));
                Thread.Sleep(400);
            }
            game.Click(UndoButton);
            Thread.Sleep(600);
            last = game.Screenshot(Path.Combine(_shots, "journal-last.png"));
            game.Kill();
        }

        // What the kill left: the record written whole at the first move, and after it one entry per later step.
        Assert.Contains("\"Steps\":1,", RecordText());
        Assert.Equal(4, JournalRows());

        using var again = StartGame();
        again.Click(ContinueYes);
        Thread.Sleep(800);
        var after = again.Screenshot(Path.Combine(_shots, "journal-continued.png"));
        Assert.True(last.Difference(after, x0, y0, x1, y1) < 0.002, "the continued table differs from the one the kill left");
        // Continuing wrote nothing whole: the record and its journal are as the kill left them.
        Assert.Equal(4, JournalRows());
        Assert.Contains("\"Steps\":1,", RecordText());
        Assert.Equal(0, again.Terminate());

        // The quit folded the journal into the record: five moves (the undo counts), nothing left beside it.
        Assert.Equal(0, JournalRows());
        Assert.Contains("\"Steps\":5,", RecordText());
        Assert.DoesNotContain("Saved game", again.Log);
    }

    private SqliteConnection Database()
    {
        var connection = new SqliteConnection($"Data Source={Path.Combine(_dataDir, "preferences.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        return connection;
    }

    /// <summary>The record itself, without the journal beside it.</summary>
    private string RecordText()
    {
        using var connection = Database();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT text_value FROM prefs WHERE key = 'LastGameKey'";
        return command.ExecuteScalar() as string ?? "";
    }

    private long JournalRows()
    {
        using var connection = Database();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM journal WHERE key = 'LastGameKey'";
        return (long)command.ExecuteScalar()!;
    }
}
