/*
 * Checks that played games, moves, time and average scores are stored under the rule of the game
 * in play, while the statistics screen may show the other rule. Each rule has its own record in
 * the preferences, ten figures parted by slashes, and Stored reads one of them by its place. The
 * tests take a baseline from the record, play or restart on the same preferences, and compare.
 * Those preferences are what links one table to the next.
 */
using System.Globalization;
using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Stats;

/// <summary>Each rule's figures go under that rule: the game's, not the one the screen happens to show.</summary>
public class StatisticsRuleTests
{
    /// <summary>
    /// Time stepped after a button that leads to a game, before the rule or the figures are read.
    /// </summary>
    private const float Delay = 0.42f + 0.02f;

    private static string KeyOf(DeckRule rule) => rule == DeckRule.ONE_RULE ? "STATISTICS_ONE_DECK_RULE" : "STATISTICS_THREE_DECK_RULE";

    /// <summary>A figure of a rule's stored record by its place (0 for a rule with no record yet).</summary>
    private static long Stored(MemoryPreferences prefs, DeckRule rule, int piece) =>
        prefs.HasKey(KeyOf(rule)) ? long.Parse(prefs.GetString(KeyOf(rule), "").Split('/')[piece], CultureInfo.InvariantCulture) : 0;

    /// <summary>
    /// Places in the record, counted from 0: in "7/0/0/4/0/300/0/0/0/0" the played games are 4 and
    /// the moves 300.
    /// </summary>
    private const int Played = 3;
    private const int Moves = 5;
    private const int AverageScore = 7;

    /// <summary>
    /// Clicks where the button lies, by way of the driver, instead of calling the button's own
    /// Press.
    /// </summary>
    private static void Press(TableFixture f, Button b) => f.Driver.Click(At(b.Owner.Rect));

    private static void Press(TableFixture f, Toggle t) => f.Driver.Click(At(t.Owner.Rect));

    [Theory]
    // stored game's rule; the answer to the continue question; starts; games counted under draw one, draw three
    [InlineData(DeckRule.THREE_RULE, true, 2, 0, 2)]
    [InlineData(DeckRule.THREE_RULE, false, 1, 1, 0)]
    [InlineData(DeckRule.ONE_RULE, true, 2, 2, 0)]
    public void A_start_counts_its_played_game_under_the_rule_of_the_game_it_comes_to(DeckRule stored, bool yes, int starts, int one, int three)
    {
        var prefs = ClosedTutorial();
        var first = Create(new TableOptions { IsCountable = false, Rule = stored }, prefs);
        // One click on the stock leaves a game under way, which the next start offers to continue.
        first.Driver.Click(At(first.Stock));
        first.Scene.Quit();
        first.Scene.Destroy();
        // Read after the first table is gone, so that what it counted belongs to the baseline and
        // only the starts below add to it.
        var before = (Stored(prefs, DeckRule.ONE_RULE, Played), Stored(prefs, DeckRule.THREE_RULE, Played));

        for (var i = 0; i < starts; i++)
        {
            var f = Create(new TableOptions { IsCountable = false }, prefs);
            Assert.True(f.Table.ContinueLayer.ActiveSelf);
            Press(f, yes ? f.Table.ContinueYesButton : f.Table.ContinueNoButton);
            f.Driver.Step(Delay);
            // Yes brings back the stored game with its rule; no deals a new one under draw one,
            // even when the stored game was draw three.
            Assert.Equal(yes ? stored : DeckRule.ONE_RULE, f.Logic.CurrentRule);
            Assert.Equal(f.Logic.CurrentRule, f.Table.Statistics.CurrentStatisticRule);
            f.Scene.Quit();
            f.Scene.Destroy();
        }
        // A stored draw three game continued at two starts adds 0 and 2; refused at one start, it
        // adds 1 and 0.
        Assert.Equal((before.Item1 + one, before.Item2 + three), (Stored(prefs, DeckRule.ONE_RULE, Played), Stored(prefs, DeckRule.THREE_RULE, Played)));
    }

    [Theory]
    // the rule the game starts under; the rule whose record has a win but no average score yet
    [InlineData(DeckRule.ONE_RULE, DeckRule.THREE_RULE)]
    [InlineData(DeckRule.THREE_RULE, DeckRule.THREE_RULE)]
    [InlineData(DeckRule.THREE_RULE, DeckRule.ONE_RULE)]
    [InlineData(DeckRule.ONE_RULE, DeckRule.ONE_RULE)]
    public void Every_rules_average_score_is_worked_out_at_the_start_and_shown_when_its_screen_comes(DeckRule start, DeckRule won)
    {
        var prefs = ClosedTutorial();
        // One won game with a total score of 22732 and an average still at 0, so the average to
        // work out is 22732 / 1.
        prefs.SetString(KeyOf(won), "95/95/0/1/1/30/22732/0/95/30");
        var f = Create(new TableOptions { Rule = start }, prefs);
        // Checked before the screen is switched, which shows that the start itself filled in the
        // average, also for the rule not being played.
        Assert.Equal(22732, Stored(prefs, won, AverageScore));
        f.Table.Statistics.InitRuleToggle(won);
        Assert.Equal("22732", f.Table.Statistics.AverageScoreAmountText!.Text);
    }

    [Fact]
    public void A_win_leaves_the_average_score_to_the_next_switch_of_the_screen_which_works_it_out()
    {
        var prefs = ClosedTutorial();
        var f = Create(new TableOptions { Rule = DeckRule.THREE_RULE, IsCountable = false }, prefs);
        var s = f.Table.Statistics;
        f.Driver.Click(At(f.Stock));
        f.Driver.Step(20f);
        f.Table.GameManager.HasWinGame();
        var won = s.AllScoreAmount;
        Assert.True(won > 0);
        // The total has grown by now, but the label of the average still has its old figure.
        Assert.Equal("0", s.AverageScoreAmountText!.Text);
        Press(f, f.Table.WinNewGameButton);
        f.Driver.Step(Delay);
        Assert.Equal("0", s.AverageScoreAmountText.Text);

        Press(f, f.Table.SettingsButton);
        Press(f, f.Table.StatisticsButton);
        f.Driver.Step(1f);
        Assert.True(f.Table.StatisticLayer.ActiveSelf);
        // The screen already shows draw three, so it has to go to draw one and back for a switch
        // to happen.
        Press(f, f.Table.StatisticOneToggle);
        Press(f, f.Table.StatisticThreeToggle);
        // With a single win the average equals the total.
        Assert.Equal(won.ToString(CultureInfo.InvariantCulture), s.AverageScoreAmountText.Text);
        Assert.Equal(won, Stored(prefs, DeckRule.THREE_RULE, AverageScore));
    }

    [Fact]
    public void Moves_and_time_played_behind_the_other_rules_screen_count_under_the_games_rule()
    {
        var prefs = ClosedTutorial();
        // Figures unlike those of the game in play, so that anything written to the wrong record
        // or label would show.
        prefs.SetString(KeyOf(DeckRule.THREE_RULE), "7/0/0/4/0/300/0/0/0/0");
        var f = WonInWaiting(prefs);
        var s = f.Table.Statistics;
        var (moves, time) = (Stored(prefs, DeckRule.ONE_RULE, Moves), Stored(prefs, DeckRule.ONE_RULE, 0));
        // Auto-complete is set going first and plays on while the screen is turned to the other
        // rule.
        f.Table.AutoCompleteButton.Press();
        Press(f, f.Table.SettingsButton);
        Press(f, f.Table.StatisticsButton);
        f.Driver.Step(1f);
        Press(f, f.Table.StatisticThreeToggle);
        Assert.Equal(DeckRule.THREE_RULE, s.CurrentStatisticRule);
        // Were it finished already, no moves would be left to fall behind the other rule's screen.
        Assert.True(f.Table.AutoComplete.IsAutoCompleteActive);
        f.Driver.Step(15f);

        Assert.Equal(52, f.Table.AutoComplete.MovesPlayed);
        Assert.Equal(moves + 52, Stored(prefs, DeckRule.ONE_RULE, Moves));
        // At least 15, because the second stepped while the screen opened counts as well.
        Assert.True(Stored(prefs, DeckRule.ONE_RULE, 0) >= time + 15);
        Assert.Equal(1, Stored(prefs, DeckRule.ONE_RULE, 4));
        // The screen, and the record, of the rule shown stay as they were.
        Assert.Equal("7/0/0/4/0/300/0/0/0/0", prefs.GetString(KeyOf(DeckRule.THREE_RULE), ""));
        Assert.Equal(("300", "4", "00:00:07"), (s.MovesAmountText!.Text, s.PlayedGamesAmountText!.Text, s.GameTimeAmountText!.Text));
    }
}
