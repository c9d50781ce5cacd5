/*
 * Checks how a game won by the demo enters the statistics. WinnableTable deals a table the solver
 * can win, and RunDemo starts the demo with the D key and steps frames until it ends. The stored
 * record is read between the two, so that what differs afterwards comes from the demo's play. The
 * other tests load recent games from stored text, and check that a new deal clears the mark the
 * demo's moves leave on a game.
 */
using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;
using Klondike.Solver;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Stats;

/// <summary>A game the demo won is played, never the player's win: no won game, best, best score or streak.</summary>
public class DemoWinTests
{
    private const string One = "STATISTICS_ONE_DECK_RULE";

    /// <summary>
    /// Tries seeds upward from 1001 until the solver finds a win under draw one. The loop has no
    /// upper bound, and a deal with the verdict Unknown is passed over just like a lost one.
    /// </summary>
    private static TableFixture WinnableTable(MemoryPreferences prefs)
    {
        for (var seed = 1001; ; seed++)
        {
            var order = SeededDeal(seed);
            if (KlondikeSolver.Solve(SolverPosition.FromDeal(order, DeckRule.ONE_RULE)).Verdict == SolverVerdict.Winnable)
                return Create(new TableOptions { PresetDeal = order }, prefs);
        }
    }

    private static void RunDemo(TableFixture f)
    {
        f.Driver.KeyDown(Key.D);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // Gives up only when both limits are passed, 600 seconds of frames and a minute of real
        // time; passing one alone does not cut the demo short.
        for (var t = 0f; f.Table.Demo.IsRunning && (t < 600 || wall.Elapsed < TimeSpan.FromMinutes(1)); t += 1 / 60f) f.Driver.Step();
        Assert.True(f.Table.GameManager.IsWon);
    }

    [Fact]
    public void The_demos_win_counts_as_played_and_leaves_wins_bests_score_and_streak_as_they_were()
    {
        var prefs = ClosedTutorial();
        prefs.SetString("STATISTICS_STREAK_ONE_DECK_RULE", "3/7");
        prefs.SetInt("WinBestScore", 1234);
        var f = WinnableTable(prefs);
        var before = prefs.GetString(One, "").Split('/');
        RunDemo(f);

        var after = prefs.GetString(One, "").Split('/');
        // Played games (field 3) were counted at the deal; won games, their time and score, bests stay.
        foreach (var field in new[] { 1, 2, 4, 6, 7, 8, 9 }) Assert.Equal(before[field], after[field]);
        // The demo's moves do join the total, unlike its win. Field 0, the playing time, also
        // grows and is therefore not compared.
        Assert.Equal(long.Parse(before[5]) + f.Table.GameManager.StepCount, long.Parse(after[5]));
        Assert.Equal("3/7", prefs.GetString("STATISTICS_STREAK_ONE_DECK_RULE", ""));
        Assert.Equal(1234, prefs.GetInt("WinBestScore", 0));
        Assert.EndsWith($"d:{f.Table.GameManager.TimeCount}:{f.Table.GameManager.StepCount}", prefs.GetString("STATISTICS_RECENT_ONE_DECK_RULE", ""));
        Assert.Equal("Won by the demo", f.Scene.Components.OfType<Label>().Single(l => l.Owner.Name == "Congratulation").Text);
    }

    [Fact]
    public void The_chart_reads_the_demos_games_back_and_shows_them_apart()
    {
        var prefs = ClosedTutorial();
        // An entry is a letter, the seconds and the moves: w for a win, d for a win by the demo, l
        // for a loss.
        prefs.SetString("STATISTICS_RECENT_ONE_DECK_RULE", "w:100:90,d:200:120,l:50:10");
        var f = Create(new TableOptions(), prefs);
        var stats = f.Table.Statistics;
        Assert.Equal(
            [new(true, 100, 90), new(true, 200, 120, ByDemo: true), new(false, 50, 10)],
            stats.RecentGames.ToArray());
        // The newest games take the last bars, so three games are read from the end of the row.
        Assert.Equal([stats.WonBarColor, stats.DemoBarColor, stats.LostBarColor], stats.RecentBars.TakeLast(3).Select(b => b.Color).ToArray());
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains("no game"));
    }

    [Fact]
    public void After_the_demo_played_a_move_the_next_deal_is_the_players_again()
    {
        var f = WinnableTable(ClosedTutorial());
        f.Driver.KeyDown(Key.D);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (f.Table.Demo.MovesPlayed < 1 && wall.Elapsed < TimeSpan.FromMinutes(1)) f.Driver.Step();
        // Also catches the loop above running out of time before a move was played.
        Assert.True(f.Table.Demo.HasPlayedThisGame);
        f.Driver.KeyDown(Key.H);
        f.Table.GameManager.Deal(replay: true);
        Assert.False(f.Table.Demo.HasPlayedThisGame);
    }
}
