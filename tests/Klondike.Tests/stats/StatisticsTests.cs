/*
 * Tests the statistics figures through a whole table: loading a stored record, counting games,
 * moves and time, keeping bests, streaks and recent games, and resetting them. Most tests put a
 * record into memory preferences with Prefs, create a table on it, act through the driver or the
 * controller, and compare the figures, their labels and the stored text. The start matters to the
 * numbers: it loads the record, works out the averages, and only then counts its own played game.
 */
using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;
using Klondike.Stats;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Stats;

/// <summary>
/// The ten pieces of a record are, in order: playing time, time of the won games, average time,
/// played games, won games, moves, total score, average score, best time and best moves. Times are
/// in seconds.
/// </summary>
public class StatisticsTests
{
    private const string One = "STATISTICS_ONE_DECK_RULE";
    private const string Three = "STATISTICS_THREE_DECK_RULE";

    /// <summary>
    /// With no record given the key stays absent, as at a first run; a damaged text, by contrast,
    /// is stored as it is for the loading to deal with.
    /// </summary>
    private static MemoryPreferences Prefs(string? oneRecord = null)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("FirstPlay", 1);
        if (oneRecord != null) prefs.SetString(One, oneRecord);
        return prefs;
    }

    /// <summary>A table whose wall clock stands still unless the test moves it.</summary>
    private static (TableFixture f, Func<DateTime, DateTime> move) WithClock(MemoryPreferences prefs, TableOptions? options = null)
    {
        var now = new DateTime(2026, 12, 23, 10, 0, 0);
        // The table is created unstarted so that the clock is replaced before the first step; the
        // start then already reads the fixed time.
        var f = Create(options ?? new TableOptions { PresetDeal = OrderedDeal.ToArray() }, prefs, start: false);
        f.Scene.Services.WallClock = () => now;
        f.Driver.Step();
        // The clock reads the captured variable at each call, so assigning to it moves the time
        // for the running table.
        return (f, to => now = to);
    }

    [Fact]
    public void The_first_run_writes_a_record_of_zeros_and_counts_one_played_game()
    {
        var prefs = Prefs();
        var f = Create(new TableOptions(), prefs);
        var pieces = prefs.GetString(One, "").Split('/');
        Assert.Equal(10, pieces.Length);
        Assert.Equal("1", pieces[3]);
        Assert.Equal("1", f.Table.Statistics.PlayedGamesAmountText!.Text);
        // The rule that was not played gets no record, not even one of zeros.
        Assert.False(prefs.HasKey(Three));
    }

    [Fact]
    public void A_stored_record_loads_into_the_figures_and_their_labels()
    {
        var prefs = Prefs("120/300/150/2/1/40/900/900/300/40");
        // Left unstarted so that the version text is in place before the start fills the labels.
        var f = Create(new TableOptions(), prefs, start: false);
        f.Scene.Services.AppVersion = "Version 9.9";
        f.Driver.Step();
        var s = f.Table.Statistics;
        // The start recomputed the averages (300 / 2, 900 / 1) before it counted its own played game.
        Assert.Equal(("00:02:00", "00:02:30", "3", "1", "40"), (s.GameTimeAmountText!.Text, s.AverageGameTimeText!.Text, s.PlayedGamesAmountText!.Text, s.WonGamesAmountText!.Text, s.MovesAmountText!.Text));
        Assert.Equal(("900", "00:05:00", "40"), (s.AverageScoreAmountText!.Text, s.BestGameTimeText!.Text, s.BestGameMovesText!.Text));
        Assert.Equal((300L, 900L), (s.TimeForAllPlayedGames, s.AllScoreAmount));
        Assert.Equal("Version 9.9", s.GameVersionText!.Text);
        // Only the played games change, from 2 to 3. The average stays at 150, although 300 / 3
        // would now give 100.
        Assert.Equal("120/300/150/3/1/40/900/900/300/40", prefs.GetString(One, ""));
    }

    [Theory]
    [InlineData(0L, "00:00:00")]
    [InlineData(59L, "00:00:59")]
    [InlineData(3725L, "01:02:05")]
    [InlineData(360000L, "100:00:00")]
    public void Times_show_as_hours_minutes_and_seconds_with_unbounded_hours(long seconds, string text)
        => Assert.Equal(text, StatisticsController.ConvertLongToTimeFormat(seconds));

    [Fact]
    public void Best_values_keep_the_smaller_non_zero_and_store_only_a_change()
    {
        var prefs = Prefs();
        var f = Create(new TableOptions(), prefs);
        var s = f.Table.Statistics;
        // The best is still 0 here, which means none yet, so 90 is taken although it is larger.
        s.BestTime!(90);
        Assert.Equal(90, s.BestGameTime);
        s.BestTime(120);
        Assert.Equal(90, s.BestGameTime);
        var stored = prefs.GetString(One, "");
        // With the key removed, any write would bring it back; a time equal to the best must
        // therefore leave it absent.
        prefs.DeleteKey(One);
        s.BestTime(90);
        Assert.False(prefs.HasKey(One));
        // Puts the record back, so that the check of its last two pieces below has a full one.
        prefs.SetString(One, stored);
        s.BestMoves!(70);
        s.BestMoves(80);
        s.BestMoves(60);
        Assert.Equal((60L, "60"), (s.BestGameMoves, s.BestGameMovesText!.Text));
        Assert.EndsWith("/90/60", prefs.GetString(One, ""));
    }

    [Fact]
    public void The_average_time_divides_the_won_games_time_by_the_games_played_truncated()
    {
        var f = Create(new TableOptions(), Prefs("0/100/0/3/0/0/0/0/0/0"));
        // The start recomputes before it counts its own played game: 100 / 3.
        Assert.Equal(33, f.Table.Statistics.AverageGameTime);
        Assert.Equal("00:00:33", f.Table.Statistics.AverageGameTimeText!.Text);
    }

    [Fact]
    public void The_playing_time_counts_every_whole_second_of_the_wall_clock_and_the_other_rules_screen_shows_none_of_it()
    {
        var prefs = Prefs();
        var (f, move) = WithClock(prefs);
        var s = f.Table.Statistics;
        var counted = s.GameTimeAmount;
        // Must be the moment at which WithClock sets its clock, or the first move would add a jump
        // of its own.
        var t = new DateTime(2026, 12, 23, 10, 0, 0);
        for (var i = 1; i <= 5; i++)
        {
            // The clock jumps 1.5 seconds while the frame lasts only 0.02, so the result shows
            // that the wall clock is counted and not the frames.
            move(t.AddSeconds(1.5 * i));
            f.Driver.Step(0.02f);
        }
        // 7.5 s of the wall clock went by: seven whole seconds, the half one waiting for the next count.
        Assert.Equal(7, s.GameTimeAmount - counted);
        // From here the figures are those of draw three, while the game in play is still draw one.
        s.InitRuleToggle(DeckRule.THREE_RULE);
        var three = s.GameTimeAmount;
        for (var i = 6; i <= 10; i++)
        {
            move(t.AddSeconds(1.5 * i));
            f.Driver.Step(0.02f);
        }
        // Another 7.5 seconds passed, and none of it may appear in the figures shown for draw
        // three.
        Assert.Equal(three, s.GameTimeAmount);
        Assert.Equal(0, three);
    }

    /// <summary>
    /// Reading stops at the first bad piece: in the second record the 4 after the x is not read,
    /// and everything from the x on is 0. An average already read stays, as the 5 does, when no
    /// games are played to divide by.
    /// </summary>
    public static TheoryData<string, string, long[]> BadRecords => new()
    {
        // record; why; figures in record order after loading (played counted once more by the start)
        { "10/20/5", "too few pieces", [10, 20, 5, 0, 0, 0, 0, 0, 0, 0] },
        { "10/20/x/4/5/6/7/8/9/10", "a piece that is not a number", [10, 20, 0, 0, 0, 0, 0, 0, 0, 0] },
        { "10/20/5/99999999999/5/6/7/8/9/10", "a count too large for its field", [10, 20, 5, 0, 0, 0, 0, 0, 0, 0] },
        { "", "nothing", [0, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_damaged_record_is_read_up_to_its_first_bad_piece_and_logged(string record, string why, long[] expected)
    {
        var f = Create(new TableOptions(), Prefs(record), start: false);
        // Starts the scene without stepping the driver, since the playing time is compared
        // exactly.
        f.Scene.Start();
        var s = f.Table.Statistics;
        // The start's own played game is taken off again, so the expected figures are those of the
        // record alone.
        long[] read = [s.GameTimeAmount, s.TimeForAllPlayedGames, s.AverageGameTime, s.PlayedGamesAmount - 1, s.WonGamesAmount, s.MovesAmount, s.AllScoreAmount, s.AverageScoreAmount, s.BestGameTime, s.BestGameMoves];
        Assert.True(expected.SequenceEqual(read), why + ": " + string.Join("/", read));
        Assert.True(f.Log.Contains("Statistics record STATISTICS_ONE_DECK_RULE is damaged"), why);
    }

    [Fact]
    public void A_win_raises_the_figures_in_order_and_ends_a_streak_entry_and_a_given_up_game_breaks_the_streak()
    {
        var prefs = Prefs();
        var f = Create(new TableOptions { IsCountable = false }, prefs);
        var s = f.Table.Statistics;
        var gm = f.Table.GameManager;
        f.Driver.Click(At(f.Stock));
        // Slightly over ten seconds, so that ten whole ones have surely passed when the win is
        // declared.
        f.Driver.Step(10.05f);
        // Declares the win directly; the cards are not played out, and the click on the stock is
        // the only move.
        gm.HasWinGame();
        Assert.Equal((1, 1, 1), (s.WonGamesAmount, s.CurrentStreak, s.BestStreak));
        Assert.Equal(10, s.BestGameTime);
        Assert.Equal(1, s.BestGameMoves);
        Assert.Equal(10 / s.PlayedGamesAmount, s.AverageGameTime);
        // The time bonus is 600000 divided by the seconds played, here 60000, on top of the game's
        // own score.
        Assert.Equal(gm.ScoreCount + 600000 / 10, s.AllScoreAmount);

        // A second game, given up for a new deal after a move, counts as lost: the streak starts again.
        gm.OnClickWinNewGame();
        f.Driver.Step(0.5f);
        // This move is what makes the game count as lost when the new deal is asked for.
        f.Driver.Click(At(f.Stock));
        f.Driver.Click(At(f.Table.NewGameButton.Owner.Rect));
        f.Driver.Click(At(f.Table.RandomButton.Owner.Rect));
        f.Driver.Step(0.5f);
        Assert.Equal((0, 1), (s.CurrentStreak, s.BestStreak));
        // The oldest game comes first.
        Assert.Equal([true, false], s.RecentGames.Select(g => g.Won));
        Assert.Equal(2, f.Table.Statistics.RecentBars.Count(b => b.Enabled));

        // Across a restart the streaks and the recent games come back from their own keys.
        var again = Create(new TableOptions(), prefs);
        Assert.Equal((0, 1), (again.Table.Statistics.CurrentStreak, again.Table.Statistics.BestStreak));
        Assert.Equal(2, again.Table.Statistics.RecentGames.Count);
        // Streaks and recent games have not lengthened the main record.
        Assert.Equal(10, prefs.GetString(One, "").Split('/').Length);
    }

    [Fact]
    public void Only_the_last_50_games_are_kept_and_a_reset_clears_the_shown_rule_only()
    {
        var prefs = Prefs();
        // A game under the other rule, there to show that the reset leaves it alone.
        prefs.SetString("STATISTICS_RECENT_THREE_DECK_RULE", "w:5:5");
        var f = Create(new TableOptions(), prefs);
        var s = f.Table.Statistics;
        for (var i = 0; i < 60; i++) s.RecordFinishedGame(i % 3 == 0, 60 + i, 100 + i);
        Assert.Equal(50, s.RecentGames.Count);
        // The moves run from 100 to 159; dropping the ten oldest of 60 games leaves 110 as the
        // first.
        Assert.Equal(110, s.RecentGames[0].Moves);
        Assert.Equal(50, prefs.GetString("STATISTICS_RECENT_ONE_DECK_RULE", "").Split(',').Length);

        // Shown directly instead of through the settings, so that its reset button can be clicked.
        f.Table.StatisticLayer.SetActive(true);
        f.Driver.Click(At(f.Table.ResetStatisticsButton.Owner.Rect));
        // The first click only asks; the figures go when the answer is yes.
        Assert.True(f.Table.ResetConfirm.ActiveSelf);
        f.Driver.Click(At(f.Table.ResetYesButton.Owner.Rect));
        Assert.False(f.Table.ResetConfirm.ActiveSelf);
        Assert.Empty(s.RecentGames);
        Assert.Equal((0, 0, "0"), (s.PlayedGamesAmount, s.CurrentStreak, s.PlayedGamesAmountText!.Text));
        Assert.Equal("w:5:5", prefs.GetString("STATISTICS_RECENT_THREE_DECK_RULE", ""));
    }

    [Fact]
    public void A_game_started_under_draw_three_counts_under_draw_three()
    {
        var prefs = Prefs();
        var f = Create(new TableOptions { Rule = DeckRule.THREE_RULE }, prefs);
        Assert.Equal(DeckRule.THREE_RULE, f.Table.Statistics.CurrentStatisticRule);
        Assert.True(f.Table.StatisticThreeToggle.IsOn);
        Assert.Equal("1", prefs.GetString(Three, "").Split('/')[3]);
        // Draw one must not get a record on the way to the game's own rule.
        Assert.False(prefs.HasKey(One));
    }
}
