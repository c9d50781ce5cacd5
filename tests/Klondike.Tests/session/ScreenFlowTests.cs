/*
 * Plays the screens around the card table by simulated clicks and keys: new game, settings, rules,
 * statistics, exit, win, continue and sound. Each test builds its own fixture, presses buttons
 * where they lie on screen, and steps the driver's clock past the delay after which a closing
 * layer gives way to the next. It then reads which layers are active, the card snapshot, the
 * counters and the stored preferences. A restart is played by handing the preferences of one
 * fixture to a second one. Open brings in a named layer for the theory that runs over LayerCases.
 */
using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Session;

public class ScreenFlowTests
{
    /// <summary>The 0.42 s of a layer's continuation, and a frame more.</summary>
    private const float Delay = 0.42f + 0.02f;

    /// <summary>
    /// The click goes to a point on the screen and not straight to the button, so a layer lying in
    /// front can keep it from arriving. The checks that nothing behind a dialog reacts depend on
    /// this.
    /// </summary>
    private static void Press(TableFixture f, Button button) => f.Driver.Click(At(button.Owner.Rect));

    private static void Press(TableFixture f, Toggle toggle) => f.Driver.Click(At(toggle.Owner.Rect));

    /// <summary>
    /// A running count for the whole life of the fixture: compare it with zero only on a fresh
    /// table, otherwise take the difference between two readings.
    /// </summary>
    private static int Interstitials(TableFixture f) => f.Table.Ads.InterstitialRequests;

    /// <summary>Only the table is in front: no layer active.</summary>
    private static void AssertTable(TableFixture f)
    {
        // The card layer is checked apart from GameManager.Layers: it must be active while
        // everything in that list is inactive, so the list cannot contain it.
        Assert.True(f.Table.CardLayer.ActiveSelf);
        Assert.All(f.Table.GameManager.Layers, l => Assert.False(l.ActiveSelf, l.Name + " is still shown"));
    }

    [Fact]
    public void Play_then_close_without_the_toggles_goes_on_with_the_same_game_and_rule_and_no_interstitial()
    {
        var f = Ordered();
        // One move is made before the snapshot, so that a fresh deal in place of the running game
        // would show as a difference.
        f.Driver.Click(At(f.Stock));
        var before = f.Snapshot();
        Press(f, f.Table.NewGameButton);
        Assert.True(f.Table.GameLayer.ActiveSelf);
        Assert.False(f.Table.CardLayer.ActiveSelf);
        Assert.True(f.Table.OneDrawToggle.IsOn);
        Press(f, f.Table.GameCloseButton);
        f.Driver.Step(Delay);
        AssertTable(f);
        Assert.Equal(before, f.Snapshot());
        // Opening and closing the dialog must leave the count at 0, since only a deal from it is
        // expected to request an interstitial.
        Assert.Equal((DeckRule.ONE_RULE, 0), (f.Logic.CurrentRule, Interstitials(f)));
    }

    /// <summary>
    /// The steps taken in the dialog, then the rule expected once RandomButton deals. In the last
    /// row "three" is chosen but the dialog is closed without a deal; reopening sets the toggles
    /// back to the rule in force, so the deal comes out as ONE_RULE.
    /// </summary>
    public static TheoryData<string[], DeckRule> RuleChoices => new()
    {
        { ["three"], DeckRule.THREE_RULE },
        { ["three", "one"], DeckRule.ONE_RULE },
        { ["three", "close", "reopen"], DeckRule.ONE_RULE },
    };

    [Theory]
    [MemberData(nameof(RuleChoices))]
    public void The_rule_in_force_changes_only_at_a_deal_from_the_dialog(string[] steps, DeckRule dealt)
    {
        var f = Create(new TableOptions { IsCountable = false });
        var stats = f.Table.Statistics;
        // Read before the deal, because a deal under the three rule adds to this record. The
        // fallback equals an empty record, so a missing key and a stored zero record give the same
        // text.
        var playedThree = f.Prefs.GetString("STATISTICS_THREE_DECK_RULE", "0/0/0/0");
        Press(f, f.Table.NewGameButton);
        foreach (var step in steps)
        {
            switch (step)
            {
                case "three": Press(f, f.Table.ThreeDrawToggle); break;
                case "one": Press(f, f.Table.OneDrawToggle); break;
                case "close":
                    Press(f, f.Table.GameCloseButton);
                    f.Driver.Step(Delay);
                    Assert.Equal(DeckRule.ONE_RULE, f.Logic.CurrentRule);
                    break;
                case "reopen":
                    Press(f, f.Table.NewGameButton);
                    Assert.True(f.Table.OneDrawToggle.IsOn);
                    Assert.False(f.Table.ThreeDrawToggle.IsOn);
                    break;
            }
            // Checked after every step: a toggle only marks a choice, and the rule in force has to
            // stay as it was until a deal is made.
            Assert.Equal(DeckRule.ONE_RULE, f.Logic.CurrentRule);
        }
        Assert.False(f.Table.OneDrawToggle.IsOn && f.Table.ThreeDrawToggle.IsOn);
        Press(f, f.Table.RandomButton);
        // Asserted before the clock is stepped, so the request has to come with the press itself
        // and not with the delayed return to the table.
        Assert.Equal(1, Interstitials(f));
        f.Driver.Step(Delay);
        AssertTable(f);
        Assert.Equal((dealt, dealt), (f.Logic.CurrentRule, f.Logic.TempRule));
        Assert.Equal(dealt, stats.CurrentStatisticRule);
        f.Driver.Click(At(f.Stock));
        // The new deal leaves the waste empty, so its count after one stock click is just the
        // number drawn: 3 under THREE_RULE, otherwise 1.
        Assert.Equal(dealt == DeckRule.THREE_RULE ? 3 : 1, f.Waste.GetCardNums());
        if (dealt == DeckRule.THREE_RULE)
        {
            Assert.Equal(1, stats.PlayedGamesAmount);
            Assert.Equal("0/0/0/0", playedThree);
        }
    }

    [Fact]
    public void Replay_deals_the_same_order_again_with_the_counters_and_history_cleared()
    {
        var f = Create(new TableOptions { IsCountable = false });
        var dealt = f.Snapshot();
        // ToArray takes a copy, so the later comparison is with the order as first dealt even if
        // the game refills its own array.
        var order = f.Logic.CardNumberArray.ToArray();
        f.Driver.Click(At(f.Stock));
        // Whether this drag is a legal move is not checked; the stock click before it has already
        // changed the table, which is enough for the replay to have something to put back.
        f.DragCard(f.Column(1).GetTopCard()!, At(f.Column(5)));
        f.Driver.Step(2f);
        Press(f, f.Table.NewGameButton);
        Press(f, f.Table.ReplayButton);
        f.Driver.Step(Delay);
        Assert.Equal(dealt, f.Snapshot());
        Assert.Equal(order, f.Logic.CardNumberArray);
        Assert.Equal(("00:00", "0", "0"), (f.Table.TimeLabel.Text, f.Table.StepsLabel.Text, f.Table.ScoreLabel.Text));
        Assert.Empty(f.Table.UndoPerformer.StatesData.States);
        Assert.False(f.Table.UndoButton.Interactable);
    }

    [Fact]
    public void Settings_then_rules_then_back_and_statistics_keep_the_timing_and_hide_the_table()
    {
        var f = Ordered();
        Press(f, f.Table.SettingsButton);
        Assert.True(f.Table.SettingLayer.ActiveSelf);
        Press(f, f.Table.RulesButton);
        // The wait is split around 0.42 s: at 0.3 s the rules must still be hidden, and at 0.3 +
        // 0.14 = 0.44 s they must be shown. A changed layer delay breaks one of the two checks.
        f.Driver.Step(0.3f);
        Assert.False(f.Table.RuleLayer.ActiveSelf);
        f.Driver.Step(0.14f);
        Assert.True(f.Table.RuleLayer.ActiveSelf);
        Assert.False(f.Table.SettingLayer.ActiveSelf);
        Assert.False(f.Table.CardLayer.ActiveSelf);
        Assert.Equal("Appear", f.Table.RuleLayer.GetComponent<Animator>()!.LastTrigger);

        Press(f, f.Table.RuleBackButton);
        f.Driver.Step(Delay);
        Assert.Equal((false, true, false), (f.Table.RuleLayer.ActiveSelf, f.Table.SettingLayer.ActiveSelf, f.Table.CardLayer.ActiveSelf));

        // Statistics: the other rule shown, then closed: the toggles go back to the rule in force first.
        Press(f, f.Table.StatisticsButton);
        f.Driver.Step(Delay + 0.05f);
        Assert.True(f.Table.StatisticLayer.ActiveSelf);
        Press(f, f.Table.StatisticThreeToggle);
        Assert.Equal(DeckRule.THREE_RULE, f.Table.Statistics.CurrentStatisticRule);
        Press(f, f.Table.StatisticCloseButton);
        f.Driver.Step(Delay);
        Assert.True(f.Table.StatisticOneToggle.IsOn);
        Assert.Equal(DeckRule.ONE_RULE, f.Table.Statistics.CurrentStatisticRule);
        Assert.Equal((false, true), (f.Table.StatisticLayer.ActiveSelf, f.Table.SettingLayer.ActiveSelf));

        Press(f, f.Table.SettingCloseButton);
        f.Driver.Step(Delay);
        AssertTable(f);
    }

    [Fact]
    public void Exit_no_returns_to_the_same_game_with_its_clock_running_and_yes_quits_after_the_delay()
    {
        var f = Ordered();
        f.Driver.Click(At(f.Stock));
        f.Driver.Step(1.5f);
        var before = f.Snapshot();
        var time = f.Table.GameManager.TimeCount;
        Press(f, f.Table.ExitButton);
        f.Driver.Step(2f);
        Press(f, f.Table.ExitNoButton);
        f.Driver.Step(Delay);
        AssertTable(f);
        Assert.Equal(before, f.Snapshot());
        // Since the reading, 2 + 0.44 = 2.44 s have been stepped, the first 2 of them under the
        // dialog. A clock halted by the dialog could gain only the last 0.44 and would fail.
        Assert.True(f.Table.GameManager.TimeCount >= time + 2, "the clock stopped under the exit dialog");

        Press(f, f.Table.ExitButton);
        Press(f, f.Table.ExitYesButton);
        // The same split as for the rules: no quit is requested at 0.3 s, and one is at 0.44 s.
        f.Driver.Step(0.3f);
        Assert.False(f.Scene.QuitRequested);
        f.Driver.Step(0.14f);
        Assert.True(f.Scene.QuitRequested);
        f.Scene.Quit();
        // The test calls Quit itself once the request is seen, and only then reads the saved game.
        // The one step is the stock click at the start, so the two visits to the exit dialog added
        // none.
        Assert.Contains("\"Steps\":1,", f.Prefs.GetString("LastGameKey", ""));
    }

    [Fact]
    public void The_window_close_button_asks_over_the_table_and_quits_over_a_dialog()
    {
        var f = Ordered();
        f.Table.GameManager.OnWindowCloseRequest();
        Assert.True(f.Table.ExitLayer.ActiveSelf);
        Assert.False(f.Scene.QuitRequested);
        // The same call gives another result because ExitLayer is now in front: the first request
        // opened it, and the second asks to quit at once, with no step of the clock between them.
        f.Table.GameManager.OnWindowCloseRequest();
        Assert.True(f.Scene.QuitRequested);
    }

    /// <summary>Each layer over the table: how to bring it in, and the button whose press hides it.</summary>
    public static TheoryData<string> LayerCases => new() { "new game", "settings", "exit", "win", "continue", "ads", "statistics", "rules" };

    /// <summary>
    /// Returns the layer brought in and the button that hides it. A name without a case of its own
    /// falls to the default, which is meant for "continue", so a new entry in LayerCases needs a
    /// case here or it would quietly test the continue layer again.
    /// </summary>
    private static (SceneObject Layer, Button Hide) Open(TableFixture f, string which)
    {
        var t = f.Table;
        switch (which)
        {
            case "new game": Press(f, t.NewGameButton); return (t.GameLayer, t.RandomButton);
            case "settings": Press(f, t.SettingsButton); return (t.SettingLayer, t.SettingCloseButton);
            case "exit": Press(f, t.ExitButton); return (t.ExitLayer, t.ExitNoButton);
            case "ads": t.GameManager.ShowAdsLayer(); return (t.AdsLayer, t.AdsCloseButton);
            case "statistics":
                Press(f, t.SettingsButton);
                Press(f, t.StatisticsButton);
                // Statistics and rules are reached through settings and appear only after the
                // delay, so the clock must pass it before their layer can be tested. The other
                // layers are up as soon as they are called.
                f.Driver.Step(Delay + 0.05f);
                return (t.StatisticLayer, t.StatisticCloseButton);
            case "rules":
                Press(f, t.SettingsButton);
                Press(f, t.RulesButton);
                f.Driver.Step(Delay + 0.05f);
                return (t.RuleLayer, t.RuleBackButton);
            case "win": t.GameManager.HasWinGame(); return (t.WinLayer, t.WinNewGameButton);
            default:
                // With no stored game the table starts without the continue question, so its state
                // is set by hand: table hidden, layer shown.
                t.CardLayer.SetActive(false);
                t.ContinueLayer.SetActive(true);
                return (t.ContinueLayer, t.ContinueNoButton);
        }
    }

    [Theory]
    [MemberData(nameof(LayerCases))]
    public void Over_every_layer_nothing_behind_takes_a_click_and_a_second_press_runs_its_step_once(string which)
    {
        var f = Create(new TableOptions { IsCountable = false });
        // Leaves a step in the history, so that an undo reaching the table from behind the layer
        // would have something to take back and would change the snapshot.
        f.Driver.Click(At(f.Stock));
        var (layer, hide) = Open(f, which);
        // Both readings come after Open, so that only what the clicks and keys below do can make a
        // difference.
        var table = f.Snapshot();
        var steps = f.Table.GameManager.StepCount;
        // Behind the layer: the bar's undo, a stock card, the undo key.
        Press(f, f.Table.UndoButton);
        f.Driver.Click(At(f.Stock));
        f.Driver.KeyDown(Key.U);
        f.Driver.KeyDown(Key.H);
        Assert.Equal(table, f.Snapshot());
        Assert.Equal(steps, f.Table.GameManager.StepCount);
        Assert.True(layer.ActiveSelf);

        var deals = f.Logic.CardNumberArray;
        var interstitials = Interstitials(f);
        Press(f, hide);
        Press(f, hide);
        // Calls the button directly after two clicks, so even a press that needs no hit on the
        // screen must not start the hiding again while it is under way.
        hide.Press();
        f.Driver.Step(Delay + 0.1f);
        Assert.False(layer.ActiveSelf);
        // The difference may be 0, as not every hiding button requests an interstitial, but 2 or
        // more would mean that a repeated press ran its step again. The single "Disappear" trigger
        // checks the same for the animation.
        Assert.InRange(Interstitials(f) - interstitials, 0, 1);
        Assert.Single(layer.GetComponent<Animator>()!.FiredTriggers, "Disappear");
    }

    [Fact]
    public void Two_quick_presses_of_continue_yes_load_the_game_once_and_a_move_made_after_stays()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("FirstPlay", 1);
        var first = Create(new TableOptions { IsCountable = false }, prefs);
        first.Driver.Click(At(first.Stock));
        first.Scene.Quit();
        var f = Create(new TableOptions { IsCountable = false }, prefs);
        Assert.True(f.Table.ContinueLayer.ActiveSelf);
        Press(f, f.Table.ContinueYesButton);
        // At 0.1 s the first answer is still waiting out its 0.42 s, so the second press falls
        // inside that wait.
        f.Driver.Step(0.1f);
        Press(f, f.Table.ContinueYesButton);
        f.Driver.Step(Delay);
        f.Driver.Click(At(f.Stock));
        var moved = f.Snapshot();
        f.Driver.Step(1f);
        Assert.Equal(moved, f.Snapshot());
        // One card comes from the stock click in the stored game and one from the click made after
        // continuing. Loading the stored game again would bring the count back to 1.
        Assert.Equal(2, f.Waste.GetCardNums());
    }

    [Fact]
    public void The_win_screen_new_game_deals_a_new_order_at_once_and_the_table_comes_back_empty_of_history()
    {
        var f = Create(new TableOptions { IsCountable = false });
        var order = f.Logic.CardNumberArray.ToArray();
        f.Driver.Click(At(f.Stock));
        f.Table.GameManager.HasWinGame();
        Press(f, f.Table.WinNewGameButton);
        // Nothing has been stepped yet: the new order and the empty history must be there at the
        // press, while the win layer stays up until the delay is over.
        Assert.NotEqual(order, f.Logic.CardNumberArray);
        Assert.Empty(f.Table.UndoPerformer.StatesData.States);
        Assert.False(f.Table.UndoButton.Interactable);
        Assert.True(f.Table.WinLayer.ActiveSelf);
        f.Driver.Step(Delay);
        AssertTable(f);
        Assert.Equal(("00:00", "0", "0"), (f.Table.TimeLabel.Text, f.Table.StepsLabel.Text, f.Table.ScoreLabel.Text));
        // Distinct makes a card that stands twice in place of another bring the count below 52,
        // which a plain count would miss.
        Assert.Equal(52, f.Logic.AllDeckArray.SelectMany(d => d.CardsArray).Select(c => c.CardNumber).Distinct().Count());
    }

    [Fact]
    public void Continue_no_deals_52_distinct_cards_and_keeps_the_stored_game_and_a_new_deal_after_continuing_starts_at_zero()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("FirstPlay", 1);
        var first = Create(new TableOptions { IsCountable = false }, prefs);
        for (var i = 0; i < 3; i++) first.Driver.Click(At(first.Stock));
        first.Driver.Step(5f);
        first.Scene.Quit();
        var stored = prefs.GetString("LastGameKey", "");

        var no = Create(new TableOptions { IsCountable = false }, prefs);
        Press(no, no.Table.ContinueNoButton);
        no.Driver.Step(Delay);
        AssertTable(no);
        Assert.Equal(52, no.Logic.AllDeckArray.SelectMany(d => d.CardsArray).Select(c => c.CardNumber).Distinct().Count());
        // Answering no must leave the stored text untouched; the third table below also needs it,
        // as it continues that same game.
        Assert.Equal(stored, prefs.GetString("LastGameKey", ""));

        var yes = Create(new TableOptions { IsCountable = false }, prefs);
        Press(yes, yes.Table.ContinueYesButton);
        yes.Driver.Step(Delay);
        // The three stock clicks of the first table, which shows that the stored counters were
        // loaded. Without this, the zeros after the new deal would prove nothing.
        Assert.Equal("3", yes.Table.StepsLabel.Text);
        Press(yes, yes.Table.NewGameButton);
        Press(yes, yes.Table.RandomButton);
        yes.Driver.Step(Delay);
        Assert.Equal(("00:00", "0", "0"), (yes.Table.TimeLabel.Text, yes.Table.StepsLabel.Text, yes.Table.ScoreLabel.Text));
    }

    [Fact]
    public void The_sound_button_switches_sound_and_its_picture_and_the_choice_survives_a_restart()
    {
        var f = Ordered();
        Press(f, f.Table.SoundButton);
        Assert.False(f.Table.GameManager.SoundEnable);
        Assert.Equal("Sprites/ui/sound_off", f.Table.GameManager._soundSwitch!.ShownSprite!.Path);
        // Counted after the press, so a sound made by the button itself does not matter; the stock
        // click that follows must add none.
        var plays = f.Table.Audio.PlayCount;
        f.Driver.Click(At(f.Stock));
        Assert.Equal(plays, f.Table.Audio.PlayCount);

        // The first scene is not quit before its preferences are used again, so the choice has to
        // be stored at the press.
        var again = Create(new TableOptions { PresetDeal = OrderedDeal.ToArray() }, f.Prefs);
        Assert.False(again.Table.GameManager.SoundEnable);
        Assert.Equal("Sprites/ui/sound_off", again.Table.GameManager._soundSwitch!.ShownSprite!.Path);
        Press(again, again.Table.SoundButton);
        Assert.True(again.Table.GameManager.SoundEnable);
        Assert.Equal("Sprites/ui/sound_on", again.Table.GameManager._soundSwitch!.ShownSprite!.Path);
    }
}
