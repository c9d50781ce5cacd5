/*
 * Presses keys on a real table and describes the outcome as a short text that can be compared with
 * a list. Fronted prepares the table and the layer in front, the test records the state and sends
 * the key, and Effect names the front layer and each change since that record. Further tests
 * follow the sound setting into the next start, compare the keys screen with the keys in fact
 * bound, and walk back from the rules to where they were opened.
 */
using Klondike.Composition;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Session;

/// <summary>The keyboard through the real scene: each key does its action only where it is registered.</summary>
public class ShortcutTests
{
    private const float Delay = 0.42f + 0.02f;

    /// <summary>A player past the tutorial with the live line off: these tables need no search of their own.</summary>
    private static MemoryPreferences Quiet()
    {
        var prefs = ClosedTutorial();
        prefs.SetInt(global::Klondike.Assist.WinnableLine.PrefsKey, 0);
        return prefs;
    }

    /// <summary>A table with one stock click made (so there is a step to undo), and what is named put in front.</summary>
    private static TableFixture Fronted(string front)
    {
        // The preset deal gives each case the same cards, so whether a hint or an undo is possible
        // does not vary from run to run.
        var f = Create(new TableOptions { PresetDeal = OrderedDeal.ToArray(), IsCountable = false }, Quiet());
        f.Driver.Click(At(f.Stock));
        // "table" has no case and leaves the table as it is. A misspelt name would do the same, so
        // a new front needs its own case.
        switch (front)
        {
            case "menu":
                f.Driver.Click(At(f.Table.MenuButton.Owner.Rect));
                Assert.True(f.Table.Menu.IsOpen);
                break;
            case "new game":
                f.Driver.Click(At(f.Table.NewGameButton.Owner.Rect));
                break;
        }
        return f;
    }

    /// <summary>
    /// The layer stack has no front when only the table is shown, and that null is written as
    /// "table".
    /// </summary>
    private static string FrontName(TableFixture f) => f.Table.Layers.Front?.Owner.Name ?? "table";

    /// <summary>What a player would see change: the layer in front, then each action that took place.</summary>
    private static string Effect(TableFixture f, (int Hints, bool Sound, int Undo, bool CanAuto) before)
    {
        // The parts are added in a fixed order: front, hint, sound, undo, auto, demo. An expected
        // text in Keys that names several must follow it. A key that does nothing leaves just the
        // front name.
        var seen = new List<string> { FrontName(f) };
        // A fall in the stored count means that a hint was spent. The fallback of 5 must be the
        // same here and where the count is first read, or a key not yet written would look like a
        // change.
        if (f.Prefs.GetInt("availableHintCount", 5) < before.Hints) seen.Add("hinted");
        if (f.Table.GameManager.SoundEnable != before.Sound) seen.Add(f.Table.GameManager.SoundEnable ? "sound on" : "sound off");
        if (f.Table.UndoPerformer.StatesData.States.Count < before.Undo) seen.Add("undone");
        if (f.Table.AutoComplete.IsCanComplete != before.CanAuto) seen.Add("auto");
        if (f.Table.Demo.IsRunning) seen.Add("demo");
        return string.Join(" ", seen);
    }

    /// <summary>
    /// A row with only the layer name says that the key had no effect there. For instance, M over
    /// "new game" gives "GameLayer" without "sound off", while on the table it gives "table sound
    /// off".
    /// </summary>
    public static TheoryData<string, Key, string> Keys => new()
    {
        // in front; the key; what is in front after it, and what it did
        { "table", Key.H, "table hinted" },
        { "table", Key.Undo, "table undone" },
        { "table", Key.Z, "table undone" },
        { "table", Key.A, "table auto" },
        { "table", Key.D, "table demo" },
        { "table", Key.N, "GameLayer" },
        { "table", Key.NewGame, "GameLayer" },
        { "table", Key.M, "table sound off" },
        { "table", Key.F1, "RuleLayer" },
        { "table", Key.F10, "MenuLayer" },
        { "menu", Key.H, "MenuLayer" },
        { "menu", Key.Undo, "MenuLayer" },
        { "menu", Key.N, "MenuLayer" },
        { "menu", Key.M, "MenuLayer" },
        { "menu", Key.F1, "MenuLayer" },
        { "menu", Key.D, "MenuLayer" },
        { "menu", Key.Escape, "table" },
        { "new game", Key.M, "GameLayer" },
        { "new game", Key.H, "GameLayer" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_key_does_its_action_for_what_is_in_front_and_nothing_behind_it(string front, Key key, string expected)
    {
        var f = Fronted(front);
        // Read after the stock click and before the key, so the history already holds the step
        // that an undo takes away. The order of the values must match the tuple that Effect takes.
        var before = (f.Prefs.GetInt("availableHintCount", 5), f.Table.GameManager.SoundEnable, f.Table.UndoPerformer.StatesData.States.Count, f.Table.AutoComplete.IsCanComplete);
        f.Driver.KeyDown(key);
        f.Driver.Step(Delay);
        Assert.Equal(expected, Effect(f, before));
        // The row for D leaves the demo running, so it is ended once the effect has been read.
        f.Table.Demo.Stop();
    }

    [Fact]
    public void M_switches_the_sound_off_and_on_and_the_next_start_keeps_it()
    {
        var f = Fronted("table");
        f.Driver.KeyDown(Key.M);
        // The fallback is the opposite of the expected value, here and below, so a key that was
        // never written fails the check.
        Assert.Equal(0, f.Prefs.GetInt("SoundEnable", 1));
        Assert.False(Create(prefs: f.Prefs).Table.GameManager.SoundEnable);
        f.Driver.KeyDown(Key.M);
        Assert.True(f.Table.GameManager.SoundEnable);
        Assert.Equal(1, f.Prefs.GetInt("SoundEnable", 0));
        Assert.True(Create(prefs: f.Prefs).Table.GameManager.SoundEnable);
    }

    /// <summary>How the keys screen writes a key.</summary>
    private static string Written(Key key) => key switch
    {
        Key.Copy => "Ctrl+C",
        Key.Paste => "Ctrl+V",
        Key.Undo => "Ctrl+Z",
        Key.NewGame => "Ctrl+N",
        Key.Redo => "Ctrl+Shift+Z",
        _ => key.ToString(),
    };

    [Fact]
    public void F1_opens_the_rules_whose_KEYS_lists_every_key_the_game_listens_to_and_BACK_leads_back_to_the_table()
    {
        var f = Fronted("table");
        f.Driver.KeyDown(Key.F1);
        f.Driver.Step(Delay);
        Assert.Equal("RuleLayer", FrontName(f));
        f.Driver.Click(At(f.Table.RuleKeysButton.Owner.Rect));
        f.Driver.Step(Delay);
        Assert.Equal("KeysLayer", FrontName(f));

        // Children without a label give null, which OfType drops. One label may hold several keys,
        // such as "A, B", so the next line splits it into single names.
        var shown = f.Table.KeysLayer.Children.Select(c => c.GetComponent<Label>()?.Text).OfType<string>().ToList();
        var keyNames = shown.SelectMany(t => t.Split(", ")).ToHashSet();
        var bound = f.Table.Keys.BoundKeys.ToList();
        // Assert.All passes on an empty list, so this makes sure first that there are bound keys
        // to check.
        Assert.Contains(Key.F1, bound);
        // A key bound later fails here until the screen shows it. If the screen writes it
        // otherwise than by its enum name, Written needs an arm for it too.
        Assert.All(bound, k => Assert.True(keyNames.Contains(Written(k)), Written(k) + " is not on the keys screen"));
        // A mouse action is not among the bound keys, so the check above cannot cover it.
        Assert.Contains("Right-click", keyNames);

        // Back: the keys go to the rules they came from, and the rules, opened over the table, to the table.
        f.Driver.Click(At(f.Table.KeysBackButton.Owner.Rect));
        f.Driver.Step(Delay);
        Assert.Equal("RuleLayer", FrontName(f));
        f.Driver.Click(At(f.Table.RuleBackButton.Owner.Rect));
        f.Driver.Step(Delay);
        Assert.Equal("table", FrontName(f));
        Assert.True(f.Table.CardLayer.ActiveSelf);
    }

    [Fact]
    public void The_rules_opened_from_settings_still_go_back_to_settings()
    {
        var f = Fronted("table");
        f.Driver.Click(At(f.Table.SettingsButton.Owner.Rect));
        // No step is needed before this click, as settings are up at once; only the change from
        // settings to the rules waits for the delay.
        f.Driver.Click(At(f.Table.RulesButton.Owner.Rect));
        f.Driver.Step(Delay);
        Assert.Equal("RuleLayer", FrontName(f));
        f.Driver.Click(At(f.Table.RuleBackButton.Owner.Rect));
        f.Driver.Step(Delay);
        Assert.Equal("SettingLayer", FrontName(f));
    }
}
