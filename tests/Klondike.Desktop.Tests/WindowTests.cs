/*
 * Drives the game as a separate process through mouse and keyboard and judges it by screen pixels,
 * its log, its exit code and the preferences database it writes. StartGame adds the switch that
 * turns advertising off and hands over to StartGameWithAds, which skips without an X server and
 * points the game at this test's data folder. Pixel turns canvas points into the screen pixels
 * that the probes read, and Stored looks values up in the database. Tests that start the game more
 * than once rely on that shared folder, so one run must have ended before the next begins.
 */
using System.Numerics;
using Microsoft.Data.Sqlite;

namespace Klondike.Desktop.Tests;

/// <summary>The real executable in a real window under Xvfb, moved with xdotool and read from screenshots.</summary>
public sealed partial class WindowTests : IClassFixture<XServerFixture>, IDisposable
{
    // Canvas geometry of the table, as the game lays it out (y upward).
    private const float TopRowY = 800 - 50 - 10 - 77;
    /// <summary>
    /// The middle height of a column's first card: 663 - 154 - 22 = 487, one card height and a gap
    /// of 22 below the top row's middle. A card reaches 77 above and below its own middle, and the
    /// probes are offsets from there.
    /// </summary>
    private const float TableauY = TopRowY - 154 - 22;
    /// <summary>
    /// How far down the next card of a column lies: 154 / 3.5 = 44. Column c is dealt c + 1 cards,
    /// so the middle of its top card is at 487 - 44c.
    /// </summary>
    private const float Step = 154 / 3.5f;
    // The waste fan's step: wide enough to show each covered card's whole index.
    private const float WasteFan = 110 * 0.56f;
    /// <summary>
    /// Gives a column's middle, from 220 for column 0 to 1060 for column 6. The top row uses the
    /// same grid: the stock stands at 0, the waste at 1 and the first foundation at 3.
    /// </summary>
    private static float ColumnX(int c) => 220 + 140 * c;

    /// <summary>
    /// The numbers 0 to 51 in order, passed to --deal so that the tests know beforehand which card
    /// tops which column.
    /// </summary>
    private static readonly string OrderedDeal = string.Join(",", Enumerable.Range(0, 52));
    /// <summary>
    /// Written as an offset from (640, 400), the middle of the 1280 by 800 canvas, like the other
    /// points inside dialogs. They hold only while the window keeps the canvas's reference shape.
    /// </summary>
    private static readonly Vector2 TutorialClose = new(640, 400 - 160);
    private static readonly Vector2 ContinueYes = new(640 - 120, 400 - 80);
    private static readonly Vector2 UndoButton = new(1130, 30);

    /// <summary>
    /// xUnit makes one class fixture and hands it to each test's instance, so the tests of this
    /// class share one X server.
    /// </summary>
    private readonly XServerFixture _x;
    /// <summary>
    /// xUnit builds a new instance for each test, so a test begins with an empty folder, while
    /// several starts of the game within one test see the same preferences.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("klondike-window-").FullName;
    private readonly string _shots;

    public WindowTests(XServerFixture x)
    {
        _x = x;
        // Dispose leaves this folder alone, so the pictures can still be looked at after a failed
        // run.
        _shots = Path.Combine(Path.GetTempPath(), "klondike-window-shots");
        Directory.CreateDirectory(_shots);
    }

    public void Dispose()
    {
        // A folder that can't be removed because of an I/O error stays behind without failing the
        // test. Other kinds of exception still come through.
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    /// <summary>The game without advertising (the tests of the table need no interstitial over it).</summary>
    private GameWindow StartGame(params string[] args) => StartGameWithAds([.. args, "--ads-off"]);

    private GameWindow StartGameWithAds(params string[] args)
    {
        // Must come before the next line, which takes Display as not null. The skip is raised as
        // an exception that the Skippable attributes turn into a skipped result, so a test that
        // gets here needs SkippableFact or SkippableTheory instead of Fact.
        Skip.If(_x.Server.SkipReason != null, _x.Server.SkipReason);
        return GameWindow.Start(_x.Server.Display!, [.. args, "--data-dir", _dataDir]);
    }

    /// <summary>
    /// Canvas y grows upward and screen y downward, so the upper edge of a screen region comes from
    /// the larger canvas y: 750 gives the top of the table's region and 62 its bottom.
    /// </summary>
    private static (int x, int y) Pixel(GameWindow w, float canvasX, float canvasY) => w.ToScreen(new Vector2(canvasX, canvasY));

    [SkippableFact]
    public void The_dealt_table_is_drawn_and_a_dragged_queen_lands_on_the_king()
    {
        using var game = StartGame("--deal", OrderedDeal);
        // A fresh data directory shows the first-play tutorial; close it as a player would.
        game.Click(TutorialClose);
        var dealt = game.Screenshot(Path.Combine(_shots, "dealt.png"));

        for (var c = 0; c < 7; c++)
        {
            var top = TableauY - Step * c;
            // Every column's top card is face up: white towards its right edge, below the corner index.
            var (x, y) = Pixel(game, ColumnX(c) + 45, top - 30);
            Assert.True(dealt.IsWhite(x, y), $"column {c} top card at {x},{y} is {dealt.At(x, y)}");
            // Below the top card lies the felt.
            var (fx, fy) = Pixel(game, ColumnX(c), top - 77 - 12);
            // The card ends 77 below its middle, so this point lies 12 under its edge. With the
            // white probe above it this fixes the column's length: in column 4 the card's middle
            // is at 311 and the felt is read at 222.
            Assert.True(dealt.IsFelt(fx, fy), $"below column {c} at {fx},{fy} is {dealt.At(fx, fy)}");
        }
        var (sx, sy) = Pixel(game, ColumnX(0) + 30, TopRowY + 30);
        Assert.True(dealt.IsBlue(sx, sy), $"the stock shows its back: {dealt.At(sx, sy)}");
        var (wx, wy) = Pixel(game, ColumnX(1), TopRowY);
        Assert.True(dealt.IsFelt(wx, wy), $"the waste is empty: {dealt.At(wx, wy)}");

        // The queen of clubs tops column 4; the king of diamonds column 0.
        var queenTop = TableauY - Step * 4;
        // The drop point is at height 447, below the king's middle but still on the card, whose
        // lower edge is at 487 - 77 = 410.
        game.Drag(new Vector2(ColumnX(4), queenTop), new Vector2(ColumnX(0), TableauY - 40));
        var moved = game.Screenshot(Path.Combine(_shots, "moved.png"));

        // Column 0 now reaches one step further down; column 4 one step less.
        var (kx, ky) = Pixel(game, ColumnX(0) + 45, TableauY - Step - 30);
        Assert.True(moved.IsWhite(kx, ky), $"the queen lies on the king: {moved.At(kx, ky)}");
        var (qx, qy) = Pixel(game, ColumnX(4), queenTop - 60);
        // The probe is at 311 - 60 = 251. The queen reached down to 234 and covered it; the card
        // she uncovers has its middle at 355 and ends at 278, so the felt must show there now.
        // Checking the dealt picture too proves that the point changed.
        Assert.True(dealt.IsWhite(qx, qy) && moved.IsFelt(qx, qy), $"column 4 got shorter: {moved.At(qx, qy)}");
        var (ux, uy) = Pixel(game, ColumnX(4) + 45, queenTop + Step - 30);
        Assert.True(moved.IsWhite(ux, uy), $"the card under the queen turned face up: {moved.At(ux, uy)}");

        // The stored game is read only after the process has ended, when its last write is done.
        Assert.Equal(0, game.Terminate());
        // The comma closes the number: without it, a count of 10 or 12 would also match.
        Assert.Contains("\"Steps\":1,", StoredGame());
    }

    [SkippableFact]
    public void A_game_closed_mid_play_comes_back_after_yes_on_the_continue_dialog()
    {
        // Both pictures are declared outside the using block because they are compared with the
        // second run, after the first game is gone.
        Screenshot before;
        Screenshot dealt;
        using (var game = StartGame("--deal", OrderedDeal))
        {
            game.Click(TutorialClose);
            dealt = game.Screenshot();
            game.Drag(new Vector2(ColumnX(4), TableauY - Step * 4), new Vector2(ColumnX(0), TableauY - 40));
            game.Click(new Vector2(ColumnX(0), TopRowY));
            // The drag and the two clicks on the stock make three moves, which the three undos at
            // the end must take back.
            game.Click(new Vector2(ColumnX(0), TopRowY));
            before = game.Screenshot(Path.Combine(_shots, "before-quit.png"));
            Assert.Equal(0, game.Terminate());
        }

        // Started without --deal, so the game finds the unfinished one in the data folder and asks
        // whether to continue it.
        using var again = StartGame();
        var dialog = again.Screenshot(Path.Combine(_shots, "continue-dialog.png"));
        again.Click(ContinueYes);
        Thread.Sleep(800);
        var after = again.Screenshot(Path.Combine(_shots, "after-continue.png"));

        // The table below the score bar must match the table at the quit.
        var (x0, y0) = Pixel(again, 0, 800 - 50);
        // The region leaves out the top 50 and bottom 62 units, where the bars are. It is worked
        // out from the second window but also applied to pictures of the first, so both runs must
        // open at the same place and size.
        var (x1, y1) = Pixel(again, 1280, 62);
        Assert.True(before.Difference(after, x0, y0, x1, y1) < 0.002, "the continued table differs from the one left");
        // Guards the check before it: if the game had gone straight to the old table, with no
        // question asked, the two tables would match just as well.
        Assert.True(before.Difference(dialog, x0, y0, x1, y1) > 0.05, "the continue dialog was not shown over an undealt table");

        // The rest of the history came along: three presses of UNDO walk back to the deal.
        for (var i = 0; i < 3; i++) again.Click(UndoButton);
        var undone = again.Screenshot(Path.Combine(_shots, "undone.png"));
        // The comparison is with the picture taken right after the deal, so this fails if the
        // history was cut short or if the continued game kept only its last position.
        Assert.True(dealt.Difference(undone, x0, y0, x1, y1) < 0.002, "three undos after continuing did not give back the deal");
        Assert.Equal(0, again.Terminate());
    }

    /// <summary>The ordered deal with the first and last cards swapped: the ace of spades alone in column 0.</summary>
    private static readonly string AceFirstDeal = string.Join(",", new[] { 51 }.Concat(Enumerable.Range(1, 50)).Append(0));

    /// <summary>
    /// Plays the ace by double-click, then uses one hint. The picture with the ace on its
    /// foundation is the baseline for both hint checks: the table must differ from it during the
    /// flight and match it again afterwards.
    /// </summary>
    [SkippableFact]
    public void A_double_clicked_ace_flies_to_its_foundation_and_the_H_key_shows_a_hint_that_comes_back()
    {
        using var game = StartGame("--deal", AceFirstDeal);
        game.Click(TutorialClose);
        var (x0, y0) = Pixel(game, 0, 800 - 50);
        var (x1, y1) = Pixel(game, 1280, 62);

        var dealt = game.Screenshot(Path.Combine(_shots, "ace-dealt.png"));
        var (ax, ay) = Pixel(game, ColumnX(0) + 45, TableauY - 30);
        Assert.True(dealt.IsWhite(ax, ay), $"the ace lies in column 0: {dealt.At(ax, ay)}");
        var (fx, fy) = Pixel(game, ColumnX(3) + 45, TopRowY - 30);
        // Read before the double-click, so that white at the same pixel later can only come from a
        // card that arrived.
        Assert.False(dealt.IsWhite(fx, fy), "the first foundation starts empty");

        game.DoubleClick(new Vector2(ColumnX(0), TableauY));
        Thread.Sleep(900);
        var flown = game.Screenshot(Path.Combine(_shots, "ace-on-foundation.png"));
        Assert.True(flown.IsWhite(fx, fy), $"the ace reached the first foundation: {flown.At(fx, fy)}");
        var (cx, cy) = Pixel(game, ColumnX(0), TableauY);
        Assert.True(flown.IsFelt(cx, cy), $"column 0 is empty: {flown.At(cx, cy)}");

        game.Key("h");
        // The flight lasts three quarters of a second: look at it a few times while it is in the air.
        var moved = 0.0;
        // The largest of three differences is kept, so one picture taken while the card is near
        // its own place doesn't hide the movement.
        for (var i = 0; i < 3; i++) moved = Math.Max(moved, flown.Difference(game.Screenshot(), x0, y0, x1, y1));
        Thread.Sleep(1500);
        var after = game.Screenshot(Path.Combine(_shots, "hint-after.png"));
        Assert.True(moved > 0.003, $"no card moved while the hint was shown ({moved})");
        Assert.True(flown.Difference(after, x0, y0, x1, y1) < 0.002, "the hinted card did not come back to its place");
        Assert.Equal(0, game.Terminate());
        // The hint showed a card moving but is not a move: the step count stays at the ace's one.
        Assert.Contains("\"Steps\":1,", StoredGame());
        // One hint spent leaves 4. The rewarded-video test below agrees with a fresh start of 5:
        // five presses and one granted hint end at 1.
        Assert.Equal(4L, Stored("int_value", "availableHintCount"));
    }

    /// <summary>
    /// Repeats the stock click, the ace's double-click and the hint key with the Quick variants,
    /// whose press and release have no pause between them. A game that only looked at the button's
    /// state once a frame would miss them.
    /// </summary>
    [SkippableFact]
    public void A_click_a_double_click_and_a_tap_shorter_than_a_frame_each_act()
    {
        // Each press here is released at once: both reach the window between two of its frames.
        using var game = StartGame("--deal", AceFirstDeal);
        game.Click(TutorialClose);
        var (x0, y0) = Pixel(game, 0, 800 - 50);
        var (x1, y1) = Pixel(game, 1280, 62);
        var (wx, wy) = Pixel(game, ColumnX(1), TopRowY);
        Assert.True(game.Screenshot().IsFelt(wx, wy), "the waste starts empty");

        game.QuickClick(new Vector2(ColumnX(0), TopRowY));
        Thread.Sleep(500);
        var drawn = game.Screenshot(Path.Combine(_shots, "quick-click-drawn.png"));
        // Any card face will do: the check asks only that the waste's felt is covered, not which
        // card came.
        Assert.False(drawn.IsFelt(wx, wy), $"a quick click on the stock drew a card: {drawn.At(wx, wy)}");

        game.QuickClick(new Vector2(ColumnX(0), TableauY), clicks: 2);
        Thread.Sleep(900);
        var (fx, fy) = Pixel(game, ColumnX(3) + 45, TopRowY - 30);
        var home = game.Screenshot(Path.Combine(_shots, "quick-double-click-home.png"));
        Assert.True(home.IsWhite(fx, fy), $"a quick double-click sent the ace home: {home.At(fx, fy)}");

        game.QuickKey("h");
        var moved = 0.0;
        for (var i = 0; i < 3; i++) moved = Math.Max(moved, home.Difference(game.Screenshot(), x0, y0, x1, y1));
        Assert.True(moved > 0.003, $"a quick tap of H showed no hint ({moved})");
        Thread.Sleep(1500);
        Assert.Equal(0, game.Terminate());
        // The draw and the ace's move count as two steps; the hint adds none.
        Assert.Contains("\"Steps\":2,", StoredGame());
        Assert.Equal(4L, Stored("int_value", "availableHintCount"));
    }

    /// <summary>
    /// Three runs share one data folder. The first leaves a moved and resized window, the second
    /// must open there and is closed in full screen, and the third must open in full screen and
    /// still know the smaller window to return to.
    /// </summary>
    [SkippableFact]
    public void The_window_comes_back_where_and_as_large_as_it_was_and_F11_fills_the_screen_and_leaves_it()
    {
        using (var game = StartGame())
        {
            // With --sync xdotool waits until the window has taken the new size, so the move that
            // follows doesn't race with the resize.
            Tool.Run(game.Display, "xdotool", "windowsize", "--sync", game.WindowId, "900", "600");
            Tool.Run(game.Display, "xdotool", "windowmove", "--sync", game.WindowId, "150", "120");
            Thread.Sleep(400);
            Assert.Equal((150, 120, 900, 600), game.Geometry());
            Assert.Equal(0, game.Terminate());
        }
        // Read between two runs, so it shows what the closing game wrote and not what the next one
        // made of it.
        Assert.Equal(900L, Stored("int_value", "WindowWidth"));
        using (var game = StartGame())
        {
            Assert.Equal((150, 120, 900, 600), game.Geometry());
            game.QuickKey("F11");
            Thread.Sleep(600);
            // Full screen here means the whole X screen, which this test expects to be 1600 by
            // 1000 with its corner at the origin.
            Assert.Equal((0, 0, 1600, 1000), game.Geometry());
            Assert.Equal(0, game.Terminate());
        }
        Assert.Equal(1L, Stored("int_value", "WindowFullscreen"));
        using (var game = StartGame())
        {
            Assert.Equal((0, 0, 1600, 1000), game.Geometry());
            game.QuickKey("F11");
            Thread.Sleep(600);
            // The placement from the first run has survived a close in full screen and a restart.
            // Had the full-screen size been stored over it, this would read 1600 by 1000.
            Assert.Equal((150, 120, 900, 600), game.Geometry());
            Assert.Equal(0, game.Terminate());
        }
        Assert.Equal(0L, Stored("int_value", "WindowFullscreen"));
    }

    /// <summary>
    /// After the tutorial is closed with the mouse, the rest is done with keys: they pick up the
    /// ace, move the focus to the first foundation and drop it there. The focus ring is checked
    /// before the drop, so a failure tells a wrong path from a failed move.
    /// </summary>
    [SkippableFact]
    public void Without_a_mouse_the_arrows_and_Enter_send_the_ace_home_and_Escape_asks_to_quit()
    {
        using var game = StartGame("--deal", AceFirstDeal);
        game.Click(TutorialClose);
        var (fx, fy) = Pixel(game, ColumnX(3) + 45, TopRowY - 30);
        Assert.False(game.Screenshot().IsWhite(fx, fy), "the first foundation starts empty");
        foreach (var key in new[] { "Down", "Return", "Up", "Right", "Right" }) game.QuickKey(key);
        Thread.Sleep(300);
        var focused = game.Screenshot(Path.Combine(_shots, "keyboard-focus.png"));
        // The ring lies a few pixels outside the foundation's left edge.
        var ring = Enumerable.Range(-64, 12).Select(dx => Pixel(game, ColumnX(3) + dx, TopRowY)).Select(p => focused.At(p.x, p.y));
        // Twelve points are read, from 64 to 53 units left of the foundation's middle, and one
        // strongly blue pixel with little red is enough. This way the test doesn't depend on the
        // exact pixel the ring falls on.
        Assert.True(ring.Any(c => c.B > 200 && c.R < 170), $"the focus ring stands round the first foundation: {string.Join(" ", ring)}");
        game.QuickKey("space");
        Thread.Sleep(600);
        var home = game.Screenshot(Path.Combine(_shots, "keyboard-ace-home.png"));
        Assert.True(home.IsWhite(fx, fy), $"the ace went home: {home.At(fx, fy)}");
        game.QuickKey("Escape");
        Thread.Sleep(700);
        var asked = game.Screenshot(Path.Combine(_shots, "keyboard-exit.png"));
        // Here the region is the whole canvas, bars included, unlike the 750 to 62 used for
        // comparing tables.
        var (x0, y0) = Pixel(game, 0, 800);
        var (x1, y1) = Pixel(game, 1280, 0);
        Assert.True(home.Difference(asked, x0, y0, x1, y1) > 0.05, "Escape opened the exit question");
        // The exit question is still open at this point, so this also checks that a terminate
        // request ends the game with 0 while a dialog waits for an answer.
        Assert.Equal(0, game.Terminate());
        Assert.Contains("\"Steps\":1,", StoredGame());
    }

    // Buttons of the bar and the dialogs, canvas points (y upward).
    private static readonly Vector2 NewGameButton = new(95, 30);
    private static readonly Vector2 SettingsButton = new(300, 30);
    /// <summary>
    /// Toggles and dialog buttons are again offsets from the canvas's middle, this one being (770,
    /// 495). If a dialog's layout changes, its point here must follow, or the click lands beside
    /// the button and a later check fails.
    /// </summary>
    private static readonly Vector2 DrawThreeToggle = new(640 + 130, 400 + 95);
    private static readonly Vector2 RandomButton = new(640 - 200, 400 - 130);
    private static readonly Vector2 WinnableDealsToggle = new(640, 400 + 38);
    private static readonly Vector2 RulesButton = new(640, 400 + 95);
    private static readonly Vector2 StatisticsButton = new(640, 400 + 25);
    private static readonly Vector2 RuleBackButton = new(640, 400 - 285);
    private static readonly Vector2 StatisticCloseButton = new(640 + 150, 400 - 280);
    private static readonly Vector2 SettingCloseButton = new(640, 400 - 155);
    private static readonly Vector2 ChooserButton = new(640, 400 - 45);
    private static readonly Vector2 RedBackThumbnail = new(640 - 110, 400 + 150);
    private static readonly Vector2 ChooserBackButton = new(640, 400 - 290);
    private static readonly Vector2 ContinueNo = new(640 + 120, 400 - 80);

    /// <summary>
    /// Red must lead both other channels by more than 50. White (255, 255, 255) fails, as no
    /// channel leads, and so does a strong magenta, where blue is as high as red.
    /// </summary>
    private static bool IsRed((int R, int G, int B) c) => c.R > c.B + 50 && c.R > c.G + 50;

    [SkippableFact]
    public void A_back_chosen_in_the_chooser_shows_on_the_face_down_cards_at_once_and_after_a_restart()
    {
        // Kept outside the block because the pixel found in the first window is read again in the
        // second, which must therefore open at the same place.
        var (sx, sy) = (0, 0);
        using (var game = StartGame("--deal", OrderedDeal))
        {
            game.Click(TutorialClose);
            (sx, sy) = Pixel(game, ColumnX(0) + 30, TopRowY + 30);
            Assert.True(game.Screenshot().IsBlue(sx, sy), "the stock starts with the blue back");
            game.Click(SettingsButton);
            game.Click(ChooserButton);
            Thread.Sleep(900);
            game.Screenshot(Path.Combine(_shots, "chooser.png"));
            game.Click(RedBackThumbnail);
            // The chooser was opened from the settings, so it has to be left first; only then can
            // the settings' own close button be clicked.
            game.Click(ChooserBackButton);
            Thread.Sleep(900);
            game.Click(SettingCloseButton);
            Thread.Sleep(900);
            var chosen = game.Screenshot(Path.Combine(_shots, "red-back.png"));
            Assert.True(IsRed(chosen.At(sx, sy)), $"the stock shows the red back: {chosen.At(sx, sy)}");
            Assert.Equal(0, game.Terminate());
        }
        // No deal is given this time, and the question about the stored game is answered with No.
        // The red back must then come from the preferences and not from the game that was left.
        using var again = StartGame();
        again.Click(ContinueNo);
        Thread.Sleep(800);
        var restarted = again.Screenshot(Path.Combine(_shots, "red-back-restarted.png"));
        Assert.True(IsRed(restarted.At(sx, sy)), $"after a restart the stock still shows the red back: {restarted.At(sx, sy)}");
        Assert.Equal(0, again.Terminate());
    }

    /// <summary>
    /// Looks for pictures that leave their cell on the sheet empty. The blank ones are gathered by
    /// path, so a failure names them together instead of stopping at the first.
    /// </summary>
    [SkippableFact]
    public void Every_registered_picture_is_painted()
    {
        using var game = StartGame("--picture-sheet");
        Thread.Sleep(500);
        var sheet = game.Screenshot(Path.Combine(_shots, "picture-sheet.png"));
        var count = Klondike.Composition.PictureCatalogue.Pictures().Count();
        var blank = new List<string>();
        var paths = Klondike.Composition.PictureCatalogue.Pictures().Select(p => p.Path).ToArray();
        for (var i = 0; i < count; i++)
        {
            var centre = Klondike.Composition.PictureSheet.CellCentre(i);
            // The whole picture's place: a pile's empty-place picture is only an outline near its edge.
            var halfW = (Klondike.Composition.PictureSheet.CellWidth - 14) / 2;
            var halfH = (Klondike.Composition.PictureSheet.CellHeight - 12) / 2;
            // The corners are crossed on purpose: the lower canvas y gives the larger screen y, so
            // y1 comes with x0 here and y0 with x1 on the next line.
            var (x0, y1) = Pixel(game, centre.X - halfW, centre.Y - halfH);
            var (x1, y0) = Pixel(game, centre.X + halfW, centre.Y + halfH);
            var painted = 0;
            var total = 0;
            for (var y = y0; y < y1; y += 2)
            {
                for (var x = x0; x < x1; x += 2)
                {
                    total++;
                    var c = sheet.At(x, y);
                    // Magenta is taken as the bare sheet, so any other colour counts as painted.
                    // Only every second pixel in both directions is read.
                    if (!(c.R > 240 && c.G < 15 && c.B > 240)) painted++;
                }
            }
            // At least a fiftieth of the samples must be painted: of 2000 samples, 39 would be
            // reported as blank and 40 pass. The low bar lets a thin outline through.
            if (painted < total / 50) blank.Add(paths[i]);
        }
        Assert.Empty(blank);
        Assert.DoesNotContain("No painter draws", game.Log);
        Assert.Equal(0, game.Terminate());
    }

    /// <summary>
    /// First deals a draw-three game through the dialog and checks the waste, then opens settings,
    /// rules and statistics in turn and compares the table before and after. The waits let a screen
    /// finish coming in before the next click or picture.
    /// </summary>
    [SkippableFact]
    public void Through_the_new_game_dialog_a_draw_three_deal_fans_three_cards_and_every_screen_opens_and_closes()
    {
        using var game = StartGame("--deal", OrderedDeal);
        game.Click(TutorialClose);
        var (x0, y0) = Pixel(game, 0, 800 - 50);
        var (x1, y1) = Pixel(game, 1280, 62);
        var table = game.Screenshot();

        game.Click(NewGameButton);
        Thread.Sleep(400);
        var dialog = game.Screenshot(Path.Combine(_shots, "new-game-dialog.png"));
        Assert.True(table.Difference(dialog, x0, y0, x1, y1) > 0.05, "the new-game dialog did not come in");
        game.Click(DrawThreeToggle);
        game.Click(RandomButton);
        Thread.Sleep(600);
        game.Click(new Vector2(ColumnX(0), TopRowY));
        // The three slide out one after another.
        Thread.Sleep(500);
        var drawn = game.Screenshot(Path.Combine(_shots, "draw-three.png"));
        // Three waste cards fanned: faces at the waste's place and one and two steps to its right. Near each card's
        // left edge, low down, a face is mostly white whatever the card (its pips stand further in).
        for (var k = 0; k < 3; k++)
        {
            var strip = Enumerable.Range(0, 6).Select(i => Pixel(game, ColumnX(1) - 47 + k * WasteFan, TopRowY - 20 - 10 * i)).ToArray();
            // Six points run down the strip from 643 to 593, 8 units inside the card's left edge.
            // Four white ones are enough, so a mark under one or two of them does no harm.
            var white = strip.Count(p => drawn.IsWhite(p.x, p.y));
            Assert.True(white >= 4, $"waste card {k} is not shown: {string.Join(" ", strip.Select(p => drawn.At(p.x, p.y)))}");
        }
        var (gx, gy) = Pixel(game, ColumnX(1) + 2 * WasteFan + 75, TopRowY - 60);
        // The third card's middle is at 360 + 2 x 61.6 = 483.2 and its right edge at 538.2. The
        // probe at 558.2 is beyond it, but a fourth card, reaching from 489.8 to 599.8, would
        // cover it.
        Assert.True(drawn.IsFelt(gx, gy), $"more than three waste cards are fanned: {drawn.At(gx, gy)}");

        // A new baseline is needed, because the picture from the start shows another deal without
        // waste cards.
        var before = game.Screenshot();
        game.Click(SettingsButton);
        Thread.Sleep(400);
        var settings = game.Screenshot(Path.Combine(_shots, "settings.png"));
        game.Click(RulesButton);
        Thread.Sleep(900);
        var rules = game.Screenshot(Path.Combine(_shots, "rules.png"));
        game.Click(RuleBackButton);
        Thread.Sleep(900);
        game.Click(StatisticsButton);
        Thread.Sleep(900);
        var statistics = game.Screenshot(Path.Combine(_shots, "statistics.png"));
        game.Click(StatisticCloseButton);
        Thread.Sleep(900);
        game.Click(SettingCloseButton);
        Thread.Sleep(900);
        var back = game.Screenshot(Path.Combine(_shots, "back-to-table.png"));
        foreach (var (name, shot) in new[] { ("settings", settings), ("rules", rules), ("statistics", statistics) })
        {
            Assert.True(before.Difference(shot, x0, y0, x1, y1) > 0.05, $"the {name} screen did not come in");
        }
        // Rules and statistics are both reached from the settings. Comparing them with each other
        // catches one screen shown twice, which the check against the table would let pass.
        Assert.True(rules.Difference(statistics, x0, y0, x1, y1) > 0.05, "the rules and statistics screens look alike");
        Assert.True(before.Difference(back, x0, y0, x1, y1) < 0.002, "the table did not come back as it was");
        Assert.Equal(0, game.Terminate());
    }

    [SkippableFact]
    public void SIGTERM_while_the_continue_dialog_asks_exits_0_and_leaves_the_stored_game_as_it_was()
    {
        using (var game = StartGame("--deal", OrderedDeal))
        {
            game.Click(TutorialClose);
            game.Click(new Vector2(ColumnX(0), TopRowY));
            Assert.Equal(0, game.Terminate());
        }
        // The whole stored text is kept, not just the step count, so that any change made by the
        // interrupted second start is seen.
        var stored = StoredGame();
        Assert.Contains("\"Steps\":1,", stored);
        using var again = StartGame();
        // The dialog is left unanswered: the game is ended while it still asks.
        Thread.Sleep(300);
        Assert.Equal(0, again.Terminate());
        Assert.Equal(stored, StoredGame());
    }

    /// <summary>
    /// Kill gives the game no chance to save on its way out, so what comes back is what was written
    /// during play. Pictures before and after the last move are kept, and the continued table must
    /// match one of them.
    /// </summary>
    [SkippableFact]
    public void After_a_kill_the_next_start_continues_the_game_with_every_move_but_at_most_the_last()
    {
        Screenshot beforeLast;
        Screenshot last;
        var (x0, y0) = (0, 0);
        // Filled in by the first run and used on pictures of both, which works as long as the
        // second window opens at the same place and size.
        var (x1, y1) = (0, 0);
        using (var game = StartGame("--deal", OrderedDeal))
        {
            game.Click(TutorialClose);
            (x0, y0) = Pixel(game, 0, 800 - 50);
            (x1, y1) = Pixel(game, 1280, 62);
            game.Drag(new Vector2(ColumnX(4), TableauY - Step * 4), new Vector2(ColumnX(0), TableauY - 40));
            game.Click(new Vector2(ColumnX(0), TopRowY));
            beforeLast = game.Screenshot(Path.Combine(_shots, "kill-before-last.png"));
            game.Click(new Vector2(ColumnX(0), TopRowY));
            Thread.Sleep(500);
            last = game.Screenshot(Path.Combine(_shots, "kill-last.png"));
            game.Kill();
        }
        using var again = StartGame();
        again.Click(ContinueYes);
        Thread.Sleep(800);
        var after = again.Screenshot(Path.Combine(_shots, "kill-continued.png"));
        var sameAsLast = last.Difference(after, x0, y0, x1, y1) < 0.002;
        var sameAsBefore = beforeLast.Difference(after, x0, y0, x1, y1) < 0.002;
        Assert.True(sameAsLast || sameAsBefore, "the continued table is neither the last one nor the one before it");
        Assert.Equal(0, again.Terminate());
    }

    /// <summary>
    /// The path through advertising: consent, the tutorial, five hints to use up the stock of them,
    /// the offer, the video and its reward. It starts with StartGameWithAds because StartGame would
    /// turn all this off.
    /// </summary>
    [SkippableFact]
    public void From_a_fresh_start_consent_then_a_watched_video_grants_one_more_hint()
    {
        using var game = StartGameWithAds("--deal", OrderedDeal);
        // The consent question comes first; the first-play tutorial follows once it is answered.
        game.Screenshot(Path.Combine(_shots, "consent.png"));
        game.Click(new Vector2(640 - 150, 400 - 110));
        Thread.Sleep(600);
        game.Click(TutorialClose);
        // Five presses use up the hints of a fresh folder. They come faster than a hint's flight
        // ends, so a press must count even while a card is in the air.
        for (var i = 0; i < 5; i++)
        {
            game.Key("h");
            Thread.Sleep(150);
        }
        Thread.Sleep(900);
        game.Click(new Vector2(810, 30));
        Thread.Sleep(600);
        var offer = game.Screenshot(Path.Combine(_shots, "hint-offer.png"));
        game.Click(new Vector2(640 - 120, 400 - 100));
        Thread.Sleep(1500);
        game.Screenshot(Path.Combine(_shots, "rewarded-video.png"));
        // Together with the 1.5 seconds above, the video has about 7 seconds before the click that
        // closes it. A longer video would need a longer wait here.
        Thread.Sleep(5500);
        game.Click(new Vector2(640, 400 - 230));
        Thread.Sleep(1000);
        game.Screenshot(Path.Combine(_shots, "after-reward.png"));
        Assert.Equal(0, game.Terminate());
        // 5 hints less 5 used plus 1 granted leaves 1. Without the reward it would be 0.
        Assert.Equal(1L, Stored("int_value", "availableHintCount"));
        Assert.Equal(1L, Stored("int_value", "consentVerified"));
        Assert.Equal(1L, Stored("int_value", "consentAllowed"));
        Assert.NotNull(offer);
    }

    [SkippableFact]
    public void A_deal_started_by_its_code_is_played_to_the_win_by_the_D_key_and_counted_as_the_demos_win()
    {
        // The first seeded deal the solver proves winnable, handed to the game as its deal code.
        var order = Enumerable.Range(1001, 50).Select(seed =>
        {
            var o = Enumerable.Range(0, 52).ToArray();
            // A seeded Random gives the same shuffle on each run, so the search through seeds 1001
            // to 1050 ends at the same deal. If none were proved winnable, First would throw and
            // the test would fail before starting the game.
            new Random(seed).Shuffle(o);
            return o;
        }).First(o => global::Klondike.Solver.KlondikeSolver.Solve(global::Klondike.Solver.SolverPosition.FromDeal(o, global::Klondike.Cards.DeckRule.ONE_RULE)).Verdict
            == global::Klondike.Solver.SolverVerdict.Winnable);
        using var game = StartGame("--deal", global::Klondike.Cards.DealCode.Encode(order));
        game.Click(TutorialClose);
        game.Key("d");
        var recent = "";
        // Polls once a second for up to 180 rounds, about three minutes, and stops at the first
        // entry that begins with d:. If none comes, the loop simply ends and the StartsWith check
        // below reports it.
        for (var waited = 0; waited < 180 && !recent.StartsWith("d:", StringComparison.Ordinal); waited++)
        {
            Thread.Sleep(1000);
            try
            {
                // This reads the database while the game still runs, which is why the lookup can
                // fail here and is tried again.
                recent = Stored("text_value", "STATISTICS_RECENT_ONE_DECK_RULE") as string ?? "";
            }
            catch (SqliteException)
            {
                // The game may be writing just then: look again a second later.
            }
        }
        game.Screenshot(Path.Combine(_shots, "demo-won.png"));
        Assert.Equal(0, game.Terminate());
        // The game was played to its end by the demo: a finished game in the chart, but no win of the player's.
        Assert.StartsWith("d:", recent);
        var record = (Stored("text_value", "STATISTICS_ONE_DECK_RULE") as string ?? "").Split('/');
        // Fields are counted from 0, so these are the fourth and fifth. A missing record would
        // split into a single empty field and fail here with an index error.
        Assert.Equal(("1", "0"), (record[3], record[4]));
    }

    /// <summary>
    /// One dialog is used twice. With the winnable-only switch on, a typed code must still be dealt
    /// as typed, while RANDOM must give a deal that an independent run of the solver here also
    /// proves winnable.
    /// </summary>
    [SkippableFact]
    public void A_typed_code_is_dealt_and_with_winnable_deals_only_the_random_deal_is_proved_winnable()
    {
        var typed = global::Klondike.Cards.DealCode.Encode(Enumerable.Range(0, 52).Reverse().ToArray());
        using var game = StartGame("--deal", OrderedDeal);
        game.Click(TutorialClose);
        game.Click(NewGameButton);
        game.Click(WinnableDealsToggle);
        // Typed in small letters but compared below with the encoded form, so the entry must
        // accept either case and the game must log the code in its own spelling.
        game.Type(typed.ToLowerInvariant());
        game.Screenshot(Path.Combine(_shots, "typed-code.png"));
        game.Key("Return");
        Thread.Sleep(800);
        game.ControlKey("c");
        Assert.Contains("Deal code copied: " + typed, game.Log);

        // RANDOM now deals a deal the solver proves winnable; its code is read back from the log.
        game.Click(NewGameButton);
        game.Click(RandomButton);
        Thread.Sleep(1500);
        game.ControlKey("c");
        // The log still holds the line of the first copy, so the last match is taken. Split keeps
        // what follows the label, and Trim removes a carriage return or blanks.
        var code = game.Log.Split('\n').Last(l => l.Contains("Deal code copied: ")).Split("Deal code copied: ")[1].Trim();
        // If RANDOM had dealt nothing, Ctrl+C would have logged the typed code again and the
        // solver would be judging the wrong deal.
        Assert.NotEqual(typed, code);
        Assert.True(global::Klondike.Cards.DealCode.TryDecode(code, out var order, out _));
        // The limits are generous, with 30 seconds, 20 million positions and no practical limit on
        // nodes, because a search that ran out would not give the Winnable verdict asserted below.
        var verdict = global::Klondike.Solver.KlondikeSolver.Solve(global::Klondike.Solver.SolverPosition.FromDeal(order, global::Klondike.Cards.DeckRule.ONE_RULE),
            new global::Klondike.Solver.SolverBudget(MaxNodes: long.MaxValue, MaxTime: TimeSpan.FromSeconds(30), MaxPositions: 20_000_000)).Verdict;
        Assert.Equal(global::Klondike.Solver.SolverVerdict.Winnable, verdict);
        Assert.Equal(0, game.Terminate());
        Assert.Equal(1L, Stored("int_value", global::Klondike.Assist.WinnableDealer.PrefsKey));
    }

    /// <summary>
    /// A draw-three deal (the order a seed of 28 shuffles to) played 105 moves along a winning line: from there,
    /// the seven of clubs onto the first column loses the game, as the search that tries every move proves.
    /// </summary>
    private const string LosingLine = "13>0 39>1 stock stock stock stock stock stock 26>2 stock stock stock stock stock stock stock stock stock stock "
        + "0>3 1>3 stock stock stock stock stock stock stock stock stock 2>3 5>5 20>10 28>4 35>7 stock stock stock 43>5 21>7 stock stock stock "
        + "stock stock stock stock stock stock stock 14>0 stock 48>9 stock 3>3 27>2 28>2 stock 29>2 8>9 15>0 16>0 stock stock stock stock 38>4 "
        + "stock stock 6>9 stock 18>9 stock stock stock stock 24>4 10>4 17>0 18>0 19>0 stock 44>4 stock stock stock 9>9 stock stock stock stock "
        + "36>8 22>8 7>7 45>7 42>5 50>6 40>1 41>1 42>1 4>3 43>1 44>1 5>3 6>3";

    /// <summary>Stores that game in the data folder as the unfinished game, and answers where the losing move's card and pile are drawn.</summary>
    private (Vector2 card, Vector2 pile) StoreGameOneMoveFromLoss()
    {
        var order = Enumerable.Range(0, 52).ToArray();
        // The seed has to stay 28: the moves in LosingLine name card numbers and piles that fit
        // only this shuffle.
        new Random(28).Shuffle(order);
        var log = new Klondike.Platform.DebugLog();
        // Closed when the method returns, so the database is released before the caller starts the
        // real game on the same folder.
        using var prefs = Klondike.Platform.SqlitePreferences.Open(_dataDir, log);
        // Marks the first play as done. The caller clicks the continue dialog straight away and
        // never closes a tutorial.
        prefs.SetInt("FirstPlay", 1);
        var services = new Klondike.Platform.SceneServices(prefs, new Klondike.Platform.Resources(), log, new Klondike.Platform.RandomSource(new Random(1)));
        var table = Klondike.Composition.TableScene.Build(services, new Klondike.Composition.TableOptions
        {
            PresetDeal = order, Rule = Klondike.Cards.DeckRule.THREE_RULE, IsCountable = false,
        });
        var driver = new Klondike.Platform.HeadlessDriver(table.Scene);
        // One step is run before the first move, so that the scene has started and its cards can
        // be played.
        driver.Step();
        var logic = table.CardLogic;
        // An entry is either the word stock, for a press on the pack, or card>pile: 13>0 moves
        // card number 13 to pile 0.
        foreach (var move in LosingLine.Split(' '))
        {
            if (move == "stock")
            {
                logic.OnClickPack();
                continue;
            }
            var parts = move.Split('>');
            var card = logic.CardsArray.Single(c => c.CardNumber == int.Parse(parts[0]));
            // A move the rules refuse stops the test here with its text, rather than leaving a
            // different position for the window test to trip over.
            Assert.True(logic.TryMove(card, logic.PileAt(int.Parse(parts[1]))!), "the winning line's move " + move);
        }
        var seven = logic.CardsArray.Single(c => c.CardNumber == 32).Owner.WorldPosition;
        var column = logic.PileAt(4)!;
        // An empty pile has no top card, so its own place is used instead.
        var onto = (column.GetTopCard()?.Owner ?? column.Owner).WorldPosition;
        // Comes after the positions have been read and before the preferences are closed on
        // return.
        table.Scene.Quit();
        // The drop point is 30 below the target's middle, on the card but towards its lower end,
        // as in the other drags.
        return (new Vector2(seven.X, seven.Y), new Vector2(onto.X, onto.Y - 30));
    }

    /// <summary>
    /// Waits until the line has been logged the given number of times since the game started,
    /// counted over the whole log and not from the call. A second appearance is therefore awaited
    /// with 2, as with 1 the wait would end at once on the old line.
    /// </summary>
    private static void WaitForLog(GameWindow game, string line, int times, int seconds = 30)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        // Reads the log anew at each call and matches case exactly: "Live line: No longer
        // winnable" doesn't count as "Live line: Winnable".
        int Count() => game.Log.Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal));
        while (Count() < times && DateTime.UtcNow < deadline) Thread.Sleep(100);
        // Reached by success and by timeout alike; the full log goes into the message so a timeout
        // can be understood.
        Assert.True(Count() >= times, $"\"{line}\" was logged {Count()} of {times} times: {game.Log}");
    }

    [SkippableFact]
    public void A_losing_move_says_how_many_undos_win_again_and_that_many_undos_bring_Winnable_back()
    {
        // StartGame makes this check too, but only after the stored game would have been played
        // out for nothing.
        Skip.If(_x.Server.SkipReason != null, _x.Server.SkipReason);
        var (card, pile) = StoreGameOneMoveFromLoss();
        using var game = StartGame();
        game.Click(ContinueYes);
        WaitForLog(game, "Live line: Winnable", 1);
        var before = game.Screenshot();

        game.Drag(card, pile);
        WaitForLog(game, "Live line: No longer winnable: undo 1 moves", 1);
        var lost = game.Screenshot(Path.Combine(_shots, "no-longer-winnable.png"));
        // The verdict is drawn in the score bar's status line, on one line.
        var (x0, y0) = Pixel(game, 790, 800);
        var (x1, y1) = Pixel(game, 1270, 752);
        // This strip is the right part of the score bar, from 800 down to 752. The next region,
        // from 740 to 700, lies just under it and must stay nearly unchanged, which a second line
        // of text would break.
        Assert.True(before.Difference(lost, x0, y0, x1, y1) > 0.01, "the status line did not change");
        var (bx, by) = Pixel(game, 1000, 740);
        var (ex, ey) = Pixel(game, 1270, 700);
        Assert.True(before.Difference(lost, bx, by, ex, ey) < 0.02, "the status line ran past its one line");

        // One press only, since the logged verdict said 1. The second Winnable line then confirms
        // the advice.
        game.Click(UndoButton);
        WaitForLog(game, "Live line: Winnable", 2);
        Assert.Equal(0, game.Terminate());
    }


    [SkippableFact]
    public void Playing_time_grows_by_the_seconds_the_game_ran_though_the_loop_slept_at_rest()
    {
        // Started before the game, so the measured time includes its start and exit and is a true
        // upper limit for what it can have counted.
        var ran = System.Diagnostics.Stopwatch.StartNew();
        using (var game = StartGame("--deal", OrderedDeal))
        {
            game.Click(TutorialClose);
            // A fresh deal left alone: no clock runs and nothing is drawn, yet the seconds are the player's.
            Thread.Sleep(6000);
            Assert.Equal(0, game.Terminate());
        }
        var wall = ran.Elapsed.TotalSeconds;
        var record = Stored("text_value", "STATISTICS_ONE_DECK_RULE") as string ?? "";
        var seconds = long.Parse(record.Split('/')[0], System.Globalization.CultureInfo.InvariantCulture);
        // The first field is the playing time in seconds. At least the 6 slept through must be
        // there, and at most the measured time rounded up: with 9.3 seconds measured, 6 to 10
        // passes.
        Assert.InRange(seconds, 6, (long)Math.Ceiling(wall));
    }

    /// <summary>
    /// Gives an empty string where no game is stored, so the checks on its text fail with a
    /// readable message instead of a null error.
    /// </summary>
    private string StoredGame() => Stored("text_value", "LastGameKey") as string ?? "";

    /// <summary>
    /// Gives one value of a preference row: null when the key is absent, DBNull when the row exists
    /// but the column is empty, which the callers' "as string" also turns into null. SQLite
    /// integers arrive as long, hence expected values such as 4L.
    /// </summary>
    private object? Stored(string column, string key)
    {
        // Read-only mode makes a missing database an error instead of creating an empty one.
        // Without pooling the file is closed on dispose, so no handle is left when the data folder
        // is deleted.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_dataDir, "preferences.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // A column name can't be passed as an SQL parameter, so it is put into the text, and
        // callers give it as int_value or text_value. The key goes in as a parameter.
        command.CommandText = $"SELECT {column} FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar();
    }
}
