/*
 * Checks what happens to the stored game and the other preferences when a session ends, is won, is
 * continued or starts with unusable values. Most tests let WithStoredGame play and quit a first
 * table, then open a second one on the same preferences, answer the continue question and read the
 * keys and the log. The others cover the winning drop, the tutorial of the first start and the
 * choice of a congratulation line.
 */
using System.Numerics;
using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Session;

public class SessionMendTests
{
    /// <summary>
    /// Makes a real stored game by playing one: two stock clicks, then Quit, which writes
    /// LastGameKey. FirstPlay is set to 1, the value that closing the tutorial stores. The waste
    /// then holds 2 cards under the one rule, or 6 under the three rule.
    /// </summary>
    private static MemoryPreferences WithStoredGame(DeckRule rule = DeckRule.ONE_RULE)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("FirstPlay", 1);
        var first = Create(new TableOptions { IsCountable = false, Rule = rule }, prefs);
        for (var i = 0; i < 2; i++) first.Driver.Click(At(first.Stock));
        first.Scene.Quit();
        return prefs;
    }

    /// <summary>
    /// 0 quits with the question still unanswered; 0.2 presses yes first and quits inside the 0.42
    /// s wait, before the stored game is loaded. In both cases the table behind is not the player's
    /// game and must not be saved over it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    public void Quitting_while_the_continue_dialog_asks_or_its_answer_is_under_way_keeps_the_stored_game(float afterYes)
    {
        var prefs = WithStoredGame();
        var stored = prefs.GetString("LastGameKey", "");
        var f = Create(new TableOptions { IsCountable = false }, prefs);
        Assert.True(f.Table.ContinueLayer.ActiveSelf);
        if (afterYes > 0)
        {
            f.Driver.Click(At(f.Table.ContinueYesButton.Owner.Rect));
            f.Driver.Step(afterYes);
        }
        f.Scene.Quit();
        f.Scene.Destroy();
        // Compared after both Quit and Destroy, so a save made by either one would show.
        Assert.Equal(stored, prefs.GetString("LastGameKey", ""));
    }

    [Fact]
    public void A_won_game_is_not_offered_for_continuing()
    {
        var prefs = WithStoredGame();
        var f = Create(new TableOptions { IsCountable = false }, prefs);
        f.Driver.Click(At(f.Table.ContinueYesButton.Owner.Rect));
        f.Driver.Step(0.5f);
        f.Table.GameManager.HasWinGame();
        // The key must go at the win itself, and the Quit that follows must not write the finished
        // game back.
        Assert.False(prefs.HasKey("LastGameKey"));
        f.Scene.Quit();
        Assert.False(prefs.HasKey("LastGameKey"));
        var next = Create(new TableOptions { IsCountable = false }, prefs);
        Assert.False(next.Table.ContinueLayer.ActiveSelf);
        Assert.True(next.Table.CardLayer.ActiveSelf);
    }

    [Fact]
    public void A_draw_three_game_continues_under_draw_three()
    {
        var prefs = WithStoredGame(DeckRule.THREE_RULE);
        // THREE_RULE is stored as 1. The fallback of -1 is no rule, so a missing key cannot pass
        // for a stored one.
        Assert.Equal(1, prefs.GetInt("LastGameRule", -1));
        var f = Create(new TableOptions { IsCountable = false }, prefs);
        f.Driver.Click(At(f.Table.ContinueYesButton.Owner.Rect));
        f.Driver.Step(0.5f);
        Assert.Equal((DeckRule.THREE_RULE, DeckRule.THREE_RULE), (f.Logic.CurrentRule, f.Logic.TempRule));
        Assert.Equal(DeckRule.THREE_RULE, f.Table.Statistics.CurrentStatisticRule);
        // Two draws of three were stored, so the waste should go from 6 to 9. Only the difference
        // is asserted, which keeps the check on the size of the draw.
        var waste = f.Waste.GetCardNums();
        f.Driver.Click(At(f.Stock));
        Assert.Equal(waste + 3, f.Waste.GetCardNums());
    }

    [Theory]
    [InlineData("a number that is no rule", "7", "holds 7, not between 0 and 1")]
    [InlineData("text", "three", "holds the text \"three\", not a whole number")]
    public void A_stored_rule_that_is_no_rule_is_logged_kept_aside_and_the_game_continues_under_the_rule_in_force(string what, string stored, string said)
    {
        var prefs = WithStoredGame(DeckRule.THREE_RULE);
        // The row decides the stored type: "7" parses and is written as a number out of range,
        // while "three" is written as text where a number belongs.
        if (int.TryParse(stored, out var number)) prefs.SetInt("LastGameRule", number); else prefs.SetString("LastGameRule", stored);
        var f = Create(new TableOptions { IsCountable = false }, prefs);
        f.Driver.Click(At(f.Table.ContinueYesButton.Owner.Rect));
        f.Driver.Step(0.5f);
        // The game was stored under THREE_RULE, so ONE_RULE here shows that the table fell back on
        // its own rule instead of guessing the stored one.
        Assert.Equal(DeckRule.ONE_RULE, f.Logic.CurrentRule);
        Assert.True(f.Log.Contains("Stored value 'LastGameRule' " + said), what);
        Assert.True(f.Log.Contains("its draw rule cannot be used"), what);
        // Only the start of the key is compared, as the rest of the name is not fixed by the test.
        Assert.Contains(prefs.Keys, k => k.StartsWith("LastGameRule.rejected-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_game_that_is_a_number_is_logged_and_kept_aside_and_a_new_game_is_dealt()
    {
        var prefs = ClosedTutorial();
        prefs.SetInt("LastGameKey", 42);
        var f = Create(new TableOptions { IsCountable = false }, prefs);
        Assert.False(f.Table.ContinueLayer.ActiveSelf);
        Assert.True(f.Log.Contains("Stored value 'LastGameKey' holds the number 42, not text"));
        var aside = Assert.Single(prefs.Keys, k => k.StartsWith("LastGameKey.rejected-", StringComparison.Ordinal));
        // Read back as a number, so the rejected value has kept its type as well as its content.
        Assert.Equal(42, prefs.GetInt(aside, 0));
    }

    [Fact]
    public void The_win_sound_is_the_last_sound_of_the_winning_drop_and_the_last_points_still_count()
    {
        var f = Create(new TableOptions { IsCountable = false });
        // The table is one move from the end: 3 × 13 + 12 = 51 cards lie on the foundations, and
        // the last one, rank 13 of "d", waits in a column. Dropping it makes 52 and wins.
        f.Arrange(
            (f.Stock, [], 0),
            (f.Foundation(0), Enumerable.Range(1, 13).Select(r => Id("s", r)).ToArray(), 0),
            (f.Foundation(1), Enumerable.Range(1, 13).Select(r => Id("h", r)).ToArray(), 0),
            (f.Foundation(2), Enumerable.Range(1, 13).Select(r => Id("c", r)).ToArray(), 0),
            (f.Foundation(3), Enumerable.Range(1, 12).Select(r => Id("d", r)).ToArray(), 0),
            (f.Column(2), [Id("d", 13)], 0));
        f.DragCard(f.CardOf(Id("d", 13)), At(f.Foundation(3)));
        Assert.True(f.Table.WinLayer.ActiveSelf);
        Assert.Equal("win", f.Table.Audio.LastPlayed!.Name);
        Assert.Equal(10, f.Table.GameManager.ScoreCount);
        f.Driver.Step(1f);
        // A second later the sound is still "win", so no delayed sound of the drop itself has
        // played over it.
        Assert.Equal("win", f.Table.Audio.LastPlayed!.Name);
    }

    [Fact]
    public void The_tutorial_shows_on_the_first_start_only_and_closing_it_is_remembered()
    {
        var prefs = new MemoryPreferences();
        var f = Create(new TableOptions(), prefs);
        Assert.False(f.Table.TutorialLayer.ActiveSelf);
        f.Driver.Step(0.1f);
        Assert.True(f.Table.TutorialLayer.ActiveSelf);
        Assert.True(f.Table.CardLayer.ActiveSelf);
        // The overlay lies over a full deal: the cards are already on the table while the tutorial
        // shows.
        Assert.Equal(52, f.Logic.AllDeckArray.Sum(d => d.GetCardNums()));
        // Nothing behind the overlay takes a key.
        f.Driver.KeyDown(Key.H);
        Assert.False(f.Table.HintManager.IsHintProcess);
        f.Driver.Click(At(f.Table.TutorialCloseButton.Owner.Rect));
        Assert.Equal(1, prefs.GetInt("FirstPlay", 0));
        Assert.False(f.Table.TutorialLayer.ActiveSelf);

        // Even with FirstPlay back at 0 the tutorial stays away on these used preferences, so the
        // value 0 alone does not make a start the first one.
        prefs.SetInt("FirstPlay", 0);
        var later = Create(new TableOptions(), prefs);
        later.Driver.Step(0.5f);
        Assert.False(later.Table.TutorialLayer.ActiveSelf);
    }

    [Theory]
    [InlineData(1, "Well played!")]
    [InlineData(3, null)]
    public void The_congratulation_line_is_drawn_from_the_list(int lines, string? always)
    {
        var f = Create();
        var congrats = f.Scene.Components.OfType<global::Klondike.Session.CongratulationManager>().Single();
        congrats.CongratsArray = congrats.CongratsArray.Take(lines).ToArray();
        var seen = new HashSet<string>();
        // With three lines drawn evenly, the chance that a given one is missing after 60 draws is
        // (2/3)^60, about 3 in 100 billion, so the comparison with the whole list is steady. With
        // one line, each draw has to return it.
        for (var i = 0; i < 60; i++)
        {
            congrats.CongratulationTextFill();
            seen.Add(congrats.CongratulationText!.Text);
        }
        if (always != null) Assert.Equal([always], seen);
        else Assert.Equal(congrats.CongratsArray.ToHashSet(), seen);
    }
}
