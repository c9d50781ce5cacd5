using Klondike.Composition;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Session;

/// <summary>The menu, driven with the pointer as a player would: each entry does what its button does.</summary>
public class MenuTests
{
    private const float Delay = 0.42f + 0.02f;

    /// <summary>A player past the tutorial with the live line off: these tables need no search of their own.</summary>
    private static MemoryPreferences Quiet()
    {
        var prefs = ClosedTutorial();
        prefs.SetInt(global::Klondike.Assist.WinnableLine.PrefsKey, 0);
        return prefs;
    }

    private static void Press(TableFixture f, Button button) => f.Driver.Click(At(button.Owner.Rect));

    /// <summary>
    /// The ordered deal with one card drawn: a step to undo, hints to show, progress moves to play; for the redo,
    /// that step undone.
    /// </summary>
    private static TableFixture Table(string? caption = null)
    {
        var f = Create(new TableOptions { PresetDeal = OrderedDeal.ToArray(), IsCountable = false }, Quiet());
        f.Driver.Click(At(f.Stock));
        if (caption == "Redo") Press(f, f.Table.UndoButton);
        return f;
    }

    private static void Pick(TableFixture f, string caption)
    {
        Press(f, f.Table.MenuButton);
        Assert.True(f.Table.Menu.IsOpen);
        Press(f, f.Table.MenuItems[caption].Button);
    }

    /// <summary>All a player could tell apart: the table, the layer in front, the counters, sound, clipboard, demo and auto.</summary>
    private static string Seen(TableFixture f)
    {
        var t = f.Table;
        return string.Join(" / ",
            t.Layers.Front?.Owner.Name ?? "table", f.Snapshot(), t.GameManager.StepCount, t.CardLogic.CurrentRule,
            string.Join(",", t.CardLogic.CardNumberArray), f.Prefs.GetInt("availableHintCount", 5), t.HintManager.IsHintProcess,
            t.GameManager.SoundEnable, t.Scene.Services.Clipboard.GetText(), t.Demo.IsRunning, t.AutoComplete.IsCanComplete,
            t.UndoPerformer.StatesData.States.Count);
    }

    /// <summary>The road the player takes without the menu: the buttons (or the key) the entry stands for.</summary>
    private static void ByButtons(TableFixture f, string caption)
    {
        var t = f.Table;
        switch (caption)
        {
            case "New game...": Press(f, t.NewGameButton); break;
            case "Replay this deal":
                Press(f, t.NewGameButton);
                f.Driver.Step(Delay);
                Press(f, t.ReplayButton);
                break;
            case "Copy the deal's code": f.Driver.KeyDown(Key.Copy); break;
            case "Statistics":
                Press(f, t.SettingsButton);
                Press(f, t.StatisticsButton);
                break;
            case "Settings": Press(f, t.SettingsButton); break;
            case "Sound on/off": Press(f, t.SoundButton); break;
            case "Quit...": Press(f, t.ExitButton); break;
            case "Undo": Press(f, t.UndoButton); break;
            case "Redo": f.Driver.KeyDown(Key.Redo); break;
            case "Hint": Press(f, t.HintButton); break;
            case "Auto-complete": Press(f, t.AutoCompleteButton); break;
            case "Demo": f.Driver.KeyDown(Key.D); break;
            case "Rules":
                Press(f, t.SettingsButton);
                Press(f, t.RulesButton);
                break;
            case "Keys":
                Press(f, t.SettingsButton);
                Press(f, t.RulesButton);
                f.Driver.Step(Delay);
                Press(f, t.RuleKeysButton);
                break;
            default: throw new ArgumentException(caption);
        }
    }

    private static readonly string[] Captions =
    [
        "New game...", "Replay this deal", "Copy the deal's code", "Statistics", "Settings", "Sound on/off", "Quit...",
        "Undo", "Redo", "Hint", "Auto-complete", "Demo", "Rules", "Keys",
    ];

    public static TheoryData<string> Entries => new(Captions);

    [Theory]
    [MemberData(nameof(Entries))]
    public void Each_entry_does_what_its_button_does_and_the_menu_closes(string caption)
    {
        var untouched = Table(caption);
        var byButtons = Table(caption);
        var byMenu = Table(caption);
        // The demo's search runs on a thread of its own: its table is compared before its first move can come.
        var settle = caption == "Demo" ? 0f : Delay;
        ByButtons(byButtons, caption);
        byButtons.Driver.Step(settle);
        Pick(byMenu, caption);
        byMenu.Driver.Step(settle);
        untouched.Driver.Step(settle);
        try
        {
            Assert.False(byMenu.Table.Menu.IsOpen);
            Assert.Equal(Seen(byButtons), Seen(byMenu));
            Assert.NotEqual(Seen(untouched), Seen(byMenu));
        }
        finally
        {
            byButtons.Table.Demo.Stop();
            byMenu.Table.Demo.Stop();
        }
    }

    [Fact]
    public void Every_entry_is_in_the_table_above()
    {
        var f = Table();
        Assert.Equal(Captions.Order(), f.Table.MenuItems.Keys.Order());
    }

    // (A playing demo has no disabled entry to show: the click that opens the menu stops it.)
    public static TheoryData<string> Disabled => new() { "no step to undo", "no step undone to redo", "no progress move left" };

    [Theory]
    [MemberData(nameof(Disabled))]
    public void A_disabled_entry_is_not_interactable_and_a_click_on_it_does_nothing(string why)
    {
        var f = Create(new TableOptions { PresetDeal = OrderedDeal.ToArray(), IsCountable = false }, Quiet());
        var caption = why switch { "no step to undo" => "Undo", "no step undone to redo" => "Redo", _ => "Auto-complete" };
        if (why == "no progress move left") f.Table.AutoComplete.DectivateAutoCompleteAvailability();
        Press(f, f.Table.MenuButton);
        var item = f.Table.MenuItems[caption];
        Assert.False(item.Button.Interactable);
        Assert.True(f.Table.MenuItems["Hint"].Button.Interactable);
        var before = Seen(f);
        Press(f, item.Button);
        Assert.True(f.Table.Menu.IsOpen);
        Assert.Equal(before, Seen(f));
    }

    [Fact]
    public void An_entry_becomes_usable_while_the_menu_is_open_when_the_game_allows_it()
    {
        var f = Create(new TableOptions { PresetDeal = OrderedDeal.ToArray(), IsCountable = false }, Quiet());
        Press(f, f.Table.MenuButton);
        Assert.False(f.Table.MenuItems["Undo"].Button.Interactable);
        f.Table.CardLogic.OnClickPack();
        f.Driver.Step();
        Assert.True(f.Table.MenuItems["Undo"].Button.Interactable);
    }

    public static TheoryData<string> Closings => new() { "click on the stock", "click on the panel's heading", "Escape", "menu button" };

    [Theory]
    [MemberData(nameof(Closings))]
    public void A_click_outside_or_Escape_closes_the_menu_and_nothing_behind_it_acts(string how)
    {
        var f = Table();
        Press(f, f.Table.MenuButton);
        var before = f.Snapshot();
        switch (how)
        {
            case "click on the stock": f.Driver.Click(At(f.Stock)); break;
            case "click on the panel's heading":
                // Inside the panel but on no entry: the menu stays.
                f.Driver.Click(At(f.Table.MenuLayer.Children.Single(c => c.Name == "MenuGAME").Rect));
                Assert.True(f.Table.Menu.IsOpen);
                return;
            case "Escape": f.Driver.KeyDown(Key.Escape); break;
            default: Press(f, f.Table.MenuButton); break;
        }
        Assert.False(f.Table.Menu.IsOpen);
        Assert.True(f.Table.Layers.IsTableInFront);
        Assert.Equal(before, f.Snapshot());
        // Closed, the table takes the next click again.
        f.Driver.Click(At(f.Stock));
        Assert.NotEqual(before, f.Snapshot());
    }
}
