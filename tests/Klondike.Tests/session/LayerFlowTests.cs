/*
 * Drives the scene's layers as a player would and checks which one is in front, whether the table
 * is shown and who gets the keys. BringIn opens any screen by name and feeds the tests that run
 * over all of them. Run steps frame by frame and checks the rules between table and layers after
 * each frame, so it suits changes from one layer to the next. Screens that depend on advertising
 * or consent are set up through AdManagerTests.WithAds, the others through Create or a seeded,
 * winnable deal.
 */
using Klondike.Ads;
using Klondike.Composition;
using Klondike.Platform;
using Klondike.Tests.Ads;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Session;

/// <summary>The screens and dialogs of the composed scene as layers: how they come in, how one gives way to another, and which keys reach them.</summary>
public class LayerFlowTests
{
    /// <summary>
    /// Time to wait after a press until one layer has left and the next is in: 0.42 s and a little
    /// slack.
    /// </summary>
    private const float Delay = 0.42f + 0.02f;
    private const string ConsentAsked = """{"enableConsent":true,"consentSelection":"RequiredAll","adsEnabled":true,"selectedAdNetwork":"Mediation"}""";
    private const string NoConsentNeeded = """{"enableConsent":false}""";

    private static void Press(TableFixture f, Button button) => f.Driver.Click(At(button.Owner.Rect));

    private static Layer LayerOf(SceneObject obj) => obj.GetComponent<Layer>()!;

    /// <summary>
    /// Runs frame by frame, and in every frame the table is shown exactly while no shown layer stands in its place,
    /// and no two screens are up for good at once (one of them may be on its way out).
    /// </summary>
    private static void Run(TableFixture f, float seconds)
    {
        // Part frames count as whole ones: Run with FrameSeconds makes exactly one step, and with
        // 0 none.
        for (var t = 0f; t < seconds; t += HeadlessDriver.FrameSeconds)
        {
            f.Driver.Step();
            // Checked in every frame, because a table that flashes up or two screens that overlap
            // during a change would be gone by the end.
            AssertTableMatchesTheLayers(f);
        }
    }

    private static void AssertTableMatchesTheLayers(TableFixture f)
    {
        var layers = f.Table.Layers.Layers;
        var covering = layers.Where(l => l.CoversTable).Select(l => l.Owner.Name).ToArray();
        // Works in both directions: the table must be hidden under a covering layer and shown when
        // there is none. A layer that is up without covering the table, such as the tutorial,
        // leaves it shown.
        Assert.True(f.Table.CardLayer.ActiveSelf == (covering.Length == 0), "table shown: " + f.Table.CardLayer.ActiveSelf + ", covered by: " + string.Join(", ", covering));
        // A layer that is hiding does not count, so one may leave while the next comes in. The
        // advertisement is left out too, so it may lie over another screen.
        var staying = layers.Where(l => l.IsShown && !l.IsHiding && l.Owner != f.Table.AdOverlayLayer).Select(l => l.Owner.Name).ToArray();
        Assert.True(staying.Length <= 1, "shown together: " + string.Join(", ", staying));
    }

    /// <summary>
    /// Counts over everything the animator has fired, so a doubled Appear is found where
    /// LastTrigger would look the same.
    /// </summary>
    private static int Count(SceneObject layer, string trigger) => layer.GetComponent<Animator>()!.FiredTriggers.Count(t => t == trigger);

    private static MemoryPreferences WithStoredGame()
    {
        var prefs = ClosedTutorial();
        var first = Create(new TableOptions { IsCountable = false }, prefs);
        // One card drawn gives the game a move before it is left, so the next start has something
        // to offer.
        first.Driver.Click(At(first.Stock));
        first.Scene.Quit();
        return prefs;
    }

    /// <summary>Brings the screen in as a player would; answers the table and the layer.</summary>
    private static (TableFixture F, SceneObject Layer) BringIn(string which)
    {
        TableFixture f;
        // Only the screens that need a store or advertising of their own are made here. The rest
        // go on to the plain table below, and a name that neither switch knows ends up as the
        // chooser.
        switch (which)
        {
            case "continue":
                f = Create(new TableOptions { IsCountable = false }, WithStoredGame());
                return (f, f.Table.ContinueLayer);
            case "tutorial":
                // An empty store knows of no closed tutorial, so the tutorial comes up by itself.
                f = Create(new TableOptions(), new MemoryPreferences());
                f.Driver.Step(0.2f);
                return (f, f.Table.TutorialLayer);
            case "consent":
                f = AdManagerTests.WithAds(ConsentAsked).F;
                return (f, f.Table.ConsentLayer);
            case "advertisement":
                f = AdManagerTests.WithAds(NoConsentNeeded).F;
                f.Driver.Step(1f);
                Press(f, f.Table.NewGameButton);
                Press(f, f.Table.RandomButton);
                f.Driver.Step(Delay);
                return (f, f.Table.AdOverlayLayer);
            case "ads with its reason":
                var noHints = ClosedTutorial();
                // With no hints left, the hint button leads to the offer to watch an
                // advertisement. Its show is set to fail, which leaves the player on the ads
                // layer.
                noHints.SetInt("availableHintCount", 0);
                f = AdManagerTests.WithAds(NoConsentNeeded, noHints, new LocalAdNetworkSettings { loadDelaySeconds = 0.5f, failRewardedShow = true }).F;
                // Longer than the load delay of 0.5 s, so the rewarded advertisement has had time
                // to load before it is asked for.
                f.Driver.Step(1f);
                Press(f, f.Table.HintButton);
                Press(f, f.Table.WatchButton);
                f.Driver.Step(Delay + 0.05f);
                return (f, f.Table.AdsLayer);
        }
        f = Create(new TableOptions { IsCountable = false });
        var t = f.Table;
        switch (which)
        {
            case "new game": Press(f, t.NewGameButton); return (f, t.GameLayer);
            case "settings": Press(f, t.SettingsButton); return (f, t.SettingLayer);
            case "exit": Press(f, t.ExitButton); return (f, t.ExitLayer);
            case "ads": t.GameManager.OnClickNoAdsBtn(); return (f, t.AdsLayer);
            case "win": t.GameManager.HasWinGame(); return (f, t.WinLayer);
        }
        // These three are reached from settings and come in only once settings have gone, hence
        // the wait before the layer is handed back.
        Press(f, t.SettingsButton);
        Press(f, which switch { "rules" => t.RulesButton, "statistics" => t.StatisticsButton, _ => t.ChooserButton });
        f.Driver.Step(Delay);
        return (f, which switch { "rules" => t.RuleLayer, "statistics" => t.StatisticLayer, _ => t.ChooserLayer });
    }

    public static TheoryData<string, bool> Screens => new()
    {
        // which; whether the table stays shown under it
        { "continue", false }, { "win", false }, { "settings", false }, { "rules", false }, { "statistics", false },
        { "chooser", false }, { "new game", false }, { "exit", false }, { "tutorial", true }, { "consent", false },
        { "ads", false }, { "ads with its reason", false }, { "advertisement", true },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_screen_comes_in_through_its_show_step_and_stands_in_front(string which, bool tableUnder)
    {
        var (f, layer) = BringIn(which);
        Assert.True(layer.ActiveSelf, which + " is not shown");
        Assert.Equal("Appear", layer.GetComponent<Animator>()!.LastTrigger);
        Assert.Same(LayerOf(layer), f.Table.Layers.Front);
        // Holds even where the table is still visible: under the tutorial or an advertisement it
        // is shown but not in front.
        Assert.False(f.Table.Layers.IsTableInFront);
        Assert.Equal(tableUnder, f.Table.CardLayer.ActiveSelf);
        Assert.False(LayerOf(layer).IsHiding);
        AssertTableMatchesTheLayers(f);
    }

    public static TheoryData<string> SubScreens => new() { "rules", "statistics", "chooser" };

    private static (Button Open, SceneObject Layer, Button Back) SubScreen(TableScene t, string which) => which switch
    {
        "rules" => (t.RulesButton, t.RuleLayer, t.RuleBackButton),
        "statistics" => (t.StatisticsButton, t.StatisticLayer, t.StatisticCloseButton),
        _ => (t.ChooserButton, t.ChooserLayer, t.ChooserCloseButton),
    };

    [Theory]
    [MemberData(nameof(SubScreens))]
    public void A_sub_screen_opens_after_settings_go_and_quick_or_crossing_presses_run_nothing_twice(string which)
    {
        var f = Ordered();
        var t = f.Table;
        var (open, layer, back) = SubScreen(t, which);
        Press(f, t.SettingsButton);
        // The sub-screen's button twice, and settings' own close while settings are on their way out.
        Press(f, open);
        // Button.Press acts on the button directly, without a pointer position, so it also covers
        // a press that a layer on top would have caught.
        open.Press();
        t.SettingCloseButton.Press();
        t.GameManager.OnClickSettingLayerCloseBtn();
        Press(f, t.SettingCloseButton);
        Run(f, 1f);
        Assert.Equal((true, false, false), (layer.ActiveSelf, t.SettingLayer.ActiveSelf, t.CardLayer.ActiveSelf));
        // Of the five presses since settings opened only the first may act, so settings leave once
        // and the sub-screen comes in once.
        Assert.Equal((1, 1), (Count(t.SettingLayer, "Disappear"), Count(layer, "Appear")));

        // Back twice, and a press where the sub-screen's opener lay on settings: settings come back once.
        Press(f, back);
        back.Press();
        f.Driver.Click(At(open.Owner.Rect));
        Run(f, 1f);
        Assert.Equal((false, true, false), (layer.ActiveSelf, t.SettingLayer.ActiveSelf, t.CardLayer.ActiveSelf));
        // Settings have appeared twice by now: when opened from the table and when the sub-screen
        // gave way to them.
        Assert.Equal((1, 2), (Count(layer, "Disappear"), Count(t.SettingLayer, "Appear")));

        Press(f, t.SettingCloseButton);
        Run(f, 1f);
        Assert.True(t.Layers.IsTableInFront);
        Assert.True(t.CardLayer.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 3f)]
    public void At_the_first_start_the_advertising_question_comes_first_and_the_tutorial_after_its_answer(bool personalised, float thinking)
    {
        var prefs = new MemoryPreferences();
        var f = AdManagerTests.WithAds(ConsentAsked, prefs).F;
        var t = f.Table;
        // However long the player thinks, the tutorial must wait for the answer.
        Run(f, 0.5f + thinking);
        Assert.Equal((true, false), (t.ConsentLayer.ActiveSelf, t.TutorialLayer.ActiveSelf));
        Press(f, personalised ? t.ConsentYesButton : t.ConsentNoButton);
        // Goes through the handover one frame at a time, since the two layers must not be up
        // together even for one frame. The frames must also be enough for the tutorial to arrive,
        // as it is expected right after the loop.
        for (var i = 0; i < 40; i++)
        {
            Run(f, HeadlessDriver.FrameSeconds);
            Assert.False(t.ConsentLayer.ActiveSelf && t.TutorialLayer.ActiveSelf, "the question and the tutorial stand on top of each other");
        }
        Assert.Equal((false, true), (t.ConsentLayer.ActiveSelf, t.TutorialLayer.ActiveSelf));
        // consentVerified is 1 after either answer, while consentAllowed holds the answer itself.
        // Its default of -1 tells a stored no from nothing stored.
        Assert.Equal((1, personalised ? 1 : 0), (prefs.GetInt("consentVerified", 0), prefs.GetInt("consentAllowed", -1)));
        Press(f, t.TutorialCloseButton);
        Assert.True(t.Layers.IsTableInFront);

        // A second start over the same store: question and tutorial are both settled, so the table
        // is in front at once.
        var next = AdManagerTests.WithAds(ConsentAsked, prefs).F;
        Run(next, 1f);
        Assert.True(next.Table.Layers.IsTableInFront);
    }

    [Fact]
    public void A_kept_game_is_offered_after_the_advertising_question_never_beside_it()
    {
        var prefs = ClosedTutorial();
        var first = AdManagerTests.WithAds(NoConsentNeeded, prefs).F;
        // A move, so that quitting leaves a game to be offered.
        first.Logic.OnClickPack();
        first.Scene.Quit();
        // An earlier run that never asked (its advertising off): the question is still to come, over a kept game.
        prefs.DeleteKey("consentVerified");
        var f = AdManagerTests.WithAds(ConsentAsked, prefs).F;
        var t = f.Table;
        Run(f, 0.5f);
        Assert.Equal((true, false), (t.ConsentLayer.ActiveSelf, t.ContinueLayer.ActiveSelf));
        Press(f, t.ConsentNoButton);
        for (var i = 0; i < 40; i++)
        {
            Run(f, HeadlessDriver.FrameSeconds);
            Assert.False(t.ConsentLayer.ActiveSelf && t.ContinueLayer.ActiveSelf, "the question and the continue dialog stand on top of each other");
        }
        Assert.Equal((false, true), (t.ConsentLayer.ActiveSelf, t.ContinueLayer.ActiveSelf));
        Assert.False(t.TutorialLayer.ActiveSelf);
    }

    public static TheoryData<string> Fronts => new()
    {
        "tutorial", "consent", "settings", "rules", "exit", "win", "ads", "advertisement", "continue", "new game on its way out",
    };

    [Theory]
    [MemberData(nameof(Fronts))]
    public void Behind_a_layer_no_key_of_the_table_or_of_another_layer_acts(string which)
    {
        var (f, layer) = which == "new game on its way out" ? BringIn("new game") : BringIn(which);
        var t = f.Table;
        // No time is given for the dialog to finish leaving, so the keys below arrive while it is
        // still active.
        if (which == "new game on its way out") Press(f, t.GameCloseButton);
        // The continue dialog asks before any table is dealt.
        var table = f.Logic.IsTableDealt ? f.Snapshot() : "";
        // A copy, because comparing the live array with itself would miss a new deal written into
        // it.
        var order = f.Logic.CardNumberArray.ToArray();
        var steps = t.GameManager.StepCount;
        // A valid code on the clipboard: if Paste got through to the table, it would deal and
        // change the order.
        f.Scene.Services.Clipboard.SetText(DealCodeOf(SeededDeal(5)));
        // Enter and N deal a new game on the win screen, so they are left out there, together with
        // Space.
        Key[] keys = which == "win"
            ? [Key.U, Key.Z, Key.H, Key.A, Key.D, Key.Backspace, Key.Paste]
            : [Key.U, Key.Z, Key.H, Key.A, Key.D, Key.Backspace, Key.Paste, Key.Enter, Key.N, Key.Space];
        foreach (var key in keys)
        {
            f.Driver.KeyDown(key);
            // Checked after each key, because a later key could stop a demo that an earlier one
            // had started.
            Assert.False(t.HintManager.IsHintProcess, key + " hinted");
            Assert.False(t.Demo.IsRunning, key + " started the demo");
        }
        f.Driver.Type("ab");
        Assert.Equal(table, f.Logic.IsTableDealt ? f.Snapshot() : "");
        Assert.Equal(order, f.Logic.CardNumberArray);
        Assert.Equal(steps, t.GameManager.StepCount);
        // Stays true as long as nothing has set the auto-complete going, so it shows that A was
        // not taken.
        Assert.True(t.AutoComplete.IsCanComplete, "A started the auto-complete");
        Assert.Equal("", t.CodeEntry.Text);
        Assert.True(layer.ActiveSelf);
    }

    [Fact]
    public void The_new_game_dialog_takes_its_own_keys_only_while_it_is_in_front()
    {
        var f = Create(new TableOptions { IsCountable = false });
        var t = f.Table;
        f.Driver.Click(At(f.Stock));
        Press(f, t.NewGameButton);
        f.Driver.Type("ab");
        f.Driver.KeyDown(Key.U);
        Assert.Equal("AB", t.CodeEntry.Text);
        // The card drawn before the dialog opened is still on the waste, so U did not undo behind
        // it. Nor did it end up in the code, which takes typed text.
        Assert.Equal(1, f.Waste.GetCardNums());
        // Once it has gone, the table has its keys back and typing goes nowhere.
        Press(f, t.GameCloseButton);
        f.Driver.Step(Delay);
        f.Driver.Type("c");
        f.Driver.KeyDown(Key.Backspace);
        // Neither the typed c nor Backspace reached the closed dialog, so its text is as it was
        // left.
        Assert.Equal("AB", t.CodeEntry.Text);
        f.Driver.KeyDown(Key.U);
        Assert.Equal(0, f.Waste.GetCardNums());
    }

    [Theory]
    [InlineData("D")]
    [InlineData("U")]
    [InlineData("a typed letter")]
    public void Any_key_stops_a_running_demo_and_the_D_that_stops_it_does_not_start_it_again(string key)
    {
        var f = WinnableTable();
        f.Driver.KeyDown(Key.D);
        // The first moves come only once the demo has found its line, so the test waits for two
        // moves instead of a fixed time. The limit keeps a demo that never moves from hanging the
        // run.
        for (var i = 0; i < 6000 && f.Table.Demo.MovesPlayed < 2; i++) f.Driver.Step();
        Assert.True(f.Table.Demo.IsRunning);
        if (key == "a typed letter") f.Driver.Type("q");
        else f.Driver.KeyDown(Enum.Parse<Key>(key));
        Assert.False(f.Table.Demo.IsRunning);
        var steps = f.Table.GameManager.StepCount;
        // Leaves time for a demo started again by the same key, or for a move still on its way, to
        // show up in the checks below.
        f.Driver.Step(2f);
        Assert.False(f.Table.Demo.IsRunning);
        Assert.Equal(steps, f.Table.GameManager.StepCount);
        Assert.False(f.Table.HintManager.IsHintProcess);
    }

    /// <summary>A seeded deal the solver proves winnable, so the demo has a line to play.</summary>
    private static TableFixture WinnableTable()
    {
        // Tries seeds upwards without a limit and takes the first deal judged Winnable; every
        // other verdict is passed over. The verdict is reached under ONE_RULE, so the table has to
        // play by that rule for the line to hold.
        for (var seed = 1001; ; seed++)
        {
            var order = SeededDeal(seed);
            var position = global::Klondike.Solver.SolverPosition.FromDeal(order, global::Klondike.Cards.DeckRule.ONE_RULE);
            if (global::Klondike.Solver.KlondikeSolver.Solve(position).Verdict == global::Klondike.Solver.SolverVerdict.Winnable)
                return Create(new TableOptions { PresetDeal = order });
        }
    }

    private static string DealCodeOf(int[] order) => global::Klondike.Cards.DealCode.Encode(order);
}
