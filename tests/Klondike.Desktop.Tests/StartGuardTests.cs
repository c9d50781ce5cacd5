/*
 * Starts the game as separate processes on a data folder made fresh for each test, and judges them
 * from outside by exit code, standard error, log file, screen pixels and the rows left in
 * preferences.db. RunToExit serves the starts that must end by themselves, while GameWindow drives
 * those that open a window. StoredGame is read between the steps of a test, which shows whether a
 * process has saved a move. Tests that need a window share the class fixture's X server and are
 * skipped when it gives a reason.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Klondike.Desktop.Tests;

/// <summary>
/// What a start guards, as a process: no display to open, a data folder another game is using, a stored row the
/// store cannot read.
/// </summary>
public sealed class StartGuardTests : IClassFixture<XServerFixture>, IDisposable
{
    private static readonly string OrderedDeal = string.Join(",", Enumerable.Range(0, 52));
    /// <summary>
    /// Click points are in canvas units on a 1280x800 canvas whose y grows upward: the tutorial's
    /// button lies 160 below the centre, and the stock at y 800 - 50 - 10 - 77 = 663 is near the
    /// top.
    /// </summary>
    private static readonly Vector2 TutorialClose = new(640, 400 - 160);
    private static readonly Vector2 StockPlace = new(220, 800 - 50 - 10 - 77);
    private static readonly Vector2 ContinueYes = new(640 - 120, 400 - 80);

    private readonly XServerFixture _x;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's store,
    /// log or lock.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("klondike-refusal-").FullName;

    public StartGuardTests(XServerFixture x) => _x = x;

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Read anew at each use, since the game processes append to it meanwhile; empty while there is
    /// no log.
    /// </summary>
    private string LogFile => File.Exists(Path.Combine(_dataDir, "klondike.log")) ? File.ReadAllText(Path.Combine(_dataDir, "klondike.log")) : "";

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":187", "the display :187 cannot be reached")]
    public void Without_a_display_the_game_says_so_on_standard_error_and_in_the_log_and_exits_1(string? display, string why)
    {
        var (code, stderr) = RunToExit(display, "--data-dir", _dataDir, "--ads-off");
        Assert.Equal(1, code);
        Assert.Contains("No display could be opened: " + why, stderr);
        Assert.Contains("No display could be opened: " + why, LogFile);
        // Nothing was written: the store was never opened.
        Assert.False(File.Exists(Path.Combine(_dataDir, "preferences.db")));
    }

    [SkippableFact]
    public void A_second_game_on_a_data_folder_says_it_is_running_there_and_quits_unwritten_and_a_dead_games_lock_does_not_count()
    {
        Skip.If(_x.Server.SkipReason != null, _x.Server.SkipReason);
        var display = _x.Server.Display!;
        var args = new[] { "--deal", OrderedDeal, "--ads-off", "--data-dir", _dataDir };
        using (var first = GameWindow.Start(display, args))
        {
            Assert.Contains("Advertising is off for this run (--ads-off)", first.Log);
            Assert.DoesNotContain("is missing", first.Log);
            first.Click(TutorialClose);
            first.Click(StockPlace);
            // Kept to compare with later: the one draw from the stock has been saved as step 1
            // before the second game starts.
            var stored = StoredGame();
            Assert.Contains("\"Steps\":1,", stored);

            using var second = GameWindow.StartProcess(display, args);
            var stderr = new StringBuilder();
            // The handler runs on another thread than the test, so both take the lock on the
            // StringBuilder before touching it.
            second.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
            second.BeginErrorReadLine();
            // Standard output is drained although nothing looks at it: a full pipe would block the
            // second game.
            second.BeginOutputReadLine();
            Assert.True(Tool.WaitFor(() => { lock (stderr) return stderr.ToString().Contains("already running"); }), "the second game said nothing");
            // Its dialog: a second window of the game, with the cream panel in its middle.
            Assert.True(Tool.WaitFor(() => Windows(display).Count == 2), "the second game showed no window");
            // The window can be found before its content is drawn, so the dialog gets a moment to
            // appear before the shot.
            Thread.Sleep(700);
            var shot = first.Screenshot(Path.Combine(Path.GetTempPath(), "klondike-window-shots", "already-running.png"));
            // The point is 300 pixels left of the screen's middle and 60 above it. Blue must stay
            // below 242, so plain white (255, 255, 255) does not pass for the cream panel.
            var panel = shot.At(shot.Width / 2 - 300, shot.Height / 2 - 60);
            Assert.True(panel is { R: > 240, G: > 236, B: > 222 and < 242 }, $"no dialog panel on screen: {panel}");
            // Sent through kill because Process.Kill ends a process at once on Unix; SIGTERM lets
            // the game quit by itself and return its own exit code, 1.
            Process.Start("kill", ["-TERM", second.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            Assert.True(second.WaitForExit(20000), "the second game did not quit");
            Assert.Equal(1, second.ExitCode);
            Assert.Contains($"Klondike is already running with the data folder {_dataDir}", LogFile);
            Assert.Equal(stored, StoredGame());

            // The first game plays on and saves as before; then it dies, holding its lock.
            first.Click(StockPlace);
            Assert.True(Tool.WaitFor(() => StoredGame().Contains("\"Steps\":2,")), "the first game's next move was not stored");
            first.Kill();
        }
        // Started without --deal: the game to go on with is the one the killed process left in the
        // folder.
        using var third = GameWindow.Start(display, "--ads-off", "--data-dir", _dataDir);
        Assert.DoesNotContain("already running", third.Log);
        third.Click(ContinueYes);
        Assert.Equal(0, third.Terminate());
        // After the quit the journal has been folded into the record, so this reads step 2 from
        // prefs, where the earlier reads found it in the journal.
        Assert.Contains("\"Steps\":2,", StoredGame());
    }

    [SkippableFact]
    public void A_stored_row_the_store_cannot_read_is_kept_aside_and_outlives_the_game_writing_its_default()
    {
        Skip.If(_x.Server.SkipReason != null, _x.Server.SkipReason);
        StoredGameRows.Prepare(_dataDir, """
            INSERT INTO prefs VALUES ('FirstPlay', 'int', 1, NULL);
            PRAGMA ignore_check_constraints = ON;
            INSERT INTO prefs VALUES ('CurrentShirt', 'text', NULL, x'00ff10');
            """);
        using (var game = GameWindow.Start(_x.Server.Display!, "--ads-off", "--data-dir", _dataDir))
        {
            Assert.Contains("the unreadable entry 'CurrentShirt' is kept aside as 'CurrentShirt.rejected-", game.Log);
            Assert.Equal(0, game.Terminate());
        }
        using var check = new SqliteConnection($"Data Source={Path.Combine(_dataDir, "preferences.db")};Mode=ReadOnly;Pooling=False");
        check.Open();
        using var read = check.CreateCommand();
        // The pattern matches both the live entry and the one kept aside. Ordering by key puts
        // "CurrentShirt" first, as it is a prefix of "CurrentShirt.rejected-...", and the reads
        // below rely on that.
        read.CommandText = "SELECT key, text_value FROM prefs WHERE key LIKE 'CurrentShirt%' ORDER BY key";
        using var rows = read.ExecuteReader();
        Assert.True(rows.Read());
        Assert.Equal(("CurrentShirt", "back_blue"), (rows.GetString(0), rows.GetString(1)));
        Assert.True(rows.Read());
        Assert.StartsWith("CurrentShirt.rejected-", rows.GetString(0));
        // The three bytes come back unchanged, as a blob and not converted to text.
        Assert.Equal(new byte[] { 0x00, 0xff, 0x10 }, (byte[])rows.GetValue(1));
    }

    /// <summary>
    /// Both streams are read while the process runs, because waiting first could hang on a full
    /// pipe. A game still running after 60 seconds is killed and the test fails with a timeout.
    /// </summary>
    private static (int Code, string Stderr) RunToExit(string? display, params string[] args)
    {
        using var process = GameWindow.StartProcess(display, args);
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(60000))
        {
            process.Kill();
            throw new TimeoutException("the game did not exit");
        }
        return (process.ExitCode, stderr.Result);
    }

    /// <summary>
    /// xdotool exits with an error when no window matches, which Tool.Run turns into an
    /// InvalidOperationException; here that means an empty list, so a caller polling with WaitFor
    /// can simply try again.
    /// </summary>
    private static List<string> Windows(string display)
    {
        try
        {
            return Tool.Run(display, "xdotool", "search", "--name", "^Klondike$").Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        }
        catch (InvalidOperationException)
        {
            return [];
        }
    }

    private string StoredGame() => StoredGameRows.Newest(_dataDir);
}
