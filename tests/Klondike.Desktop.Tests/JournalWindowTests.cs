using System.Numerics;
using Microsoft.Data.Sqlite;

namespace Klondike.Desktop.Tests;

/// <summary>The game saved as it is played, in the real executable: killed with SIGKILL, started again on the same data folder.</summary>
public sealed class JournalWindowTests : IClassFixture<XServerFixture>, IDisposable
{
    // Canvas geometry of the table, as the game lays it out (y upward).
    private const float TopRowY = 800 - 50 - 10 - 77;
    private const float TableauY = TopRowY - 154 - 22;
    private const float Step = 154 / 3.5f;
    private static float ColumnX(int c) => 220 + 140 * c;

    private static readonly string OrderedDeal = string.Join(",", Enumerable.Range(0, 52));
    private static readonly Vector2 TutorialClose = new(640, 400 - 160);
    private static readonly Vector2 ContinueYes = new(640 - 120, 400 - 80);
    private static readonly Vector2 UndoButton = new(1130, 30);

    private readonly XServerFixture _x;
    private readonly string _dataDir = Directory.CreateTempSubdirectory("klondike-journal-window-").FullName;
    private readonly string _shots;

    public JournalWindowTests(XServerFixture x)
    {
        _x = x;
        _shots = Path.Combine(Path.GetTempPath(), "klondike-window-shots");
        Directory.CreateDirectory(_shots);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    private GameWindow StartGame(params string[] args)
    {
        Skip.If(_x.Server.SkipReason != null, _x.Server.SkipReason);
        return GameWindow.Start(_x.Server.Display!, [.. args, "--ads-off", "--data-dir", _dataDir]);
    }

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
        Assert.Contains("\"Steps\":1,", StoredGame());
        Assert.Equal(4, JournalRows());

        using var again = StartGame();
        again.Click(ContinueYes);
        Thread.Sleep(800);
        var after = again.Screenshot(Path.Combine(_shots, "journal-continued.png"));
        Assert.True(last.Difference(after, x0, y0, x1, y1) < 0.002, "the continued table differs from the one the kill left");
        Assert.Equal(0, again.Terminate());

        // Continue and quit folded the journal into the record: five moves (the undo counts), nothing left beside it.
        Assert.Equal(0, JournalRows());
        Assert.Contains("\"Steps\":5,", StoredGame());
        Assert.DoesNotContain("Saved game", again.Log);
    }

    private SqliteConnection Database()
    {
        var connection = new SqliteConnection($"Data Source={Path.Combine(_dataDir, "preferences.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        return connection;
    }

    private string StoredGame()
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
