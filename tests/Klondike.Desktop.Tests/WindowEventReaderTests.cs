/*
 * Feeds synthetic mouse and key events through WindowEventReader into a headless table and checks
 * what the cards, preferences, clipboard and layers show afterwards. Each test builds a table with
 * Table, queues events with Move, Button and KeyEvent, and calls Frame, which hands the queue to
 * the scene and advances it one step. Further driver steps then give animations time to end. The
 * event queue and the reader are static and shared by the tests, so Table empties the queue before
 * a test adds its own events.
 */
using System.Numerics;
using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;
using Raylib_cs;

namespace Klondike.Desktop.Tests;

/// <summary>
/// The window's events read in order, through the real table scene: presses and releases that come between
/// two frames act as a held press does. The events are put where the window's callbacks put them.
/// </summary>
[Collection(nameof(WindowEventReaderTests))]
public class WindowEventReaderTests
{
    // The ace of spades alone in the first column.
    private static readonly int[] AceFirst = [51, .. Enumerable.Range(1, 50), 0];

    /// <summary>
    /// The preset deal and the seeded Random make each table start alike. One step is run before
    /// the events, so the scene has had its first frame when they arrive.
    /// </summary>
    private static (TableScene Table, HeadlessDriver Driver) Table()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("FirstPlay", 1);
        var services = new SceneServices(prefs, new Resources(), new DebugLog(), new RandomSource(new Random(3)));
        var table = TableScene.Build(services, new TableOptions { PresetDeal = AceFirst });
        var driver = new HeadlessDriver(table.Scene);
        driver.Step();
        // Drops events an earlier test may have left in the static queue; they would otherwise act
        // on this table.
        while (WindowEvents.TryTake(out _)) { }
        return (table, driver);
    }

    private static void Move(Vector2 p) => WindowEvents.Add(new WindowEvents.Event(WindowEvents.Kind.Move, 0, false, false, 0, p.X, p.Y));

    /// <summary>
    /// A button event carries no position, only zeros, so the pointer has to be placed by a Move
    /// queued before it.
    /// </summary>
    private static void Button(bool pressed, int button = (int)MouseButton.Left)
        => WindowEvents.Add(new WindowEvents.Event(WindowEvents.Kind.Button, button, pressed, false, 0, 0, 0));

    private static void KeyEvent(KeyboardKey key, bool pressed, int mods = 0, bool repeat = false)
        => WindowEvents.Add(new WindowEvents.Event(WindowEvents.Kind.Key, (int)key, pressed, repeat, mods, 0, 0));

    /// <summary>
    /// Pairs raylib's key codes with the game's own keys. C has no entry, yet Ctrl+C is expected to
    /// copy the deal, so that does not depend on this list.
    /// </summary>
    private static readonly WindowEventReader Reader = new([((int)KeyboardKey.H, Key.H), ((int)KeyboardKey.Z, Key.Z), ((int)KeyboardKey.N, Key.N)]);

    /// <summary>
    /// The events must be fed before the step, so that the frame acts on them. Positions pass
    /// through unchanged because the tests already give them in the scene's coordinates.
    /// </summary>
    private static void Frame(TableScene table, HeadlessDriver driver, float seconds = HeadlessDriver.FrameSeconds)
    {
        Reader.Feed(table.Scene, p => p, () => Vector2.Zero);
        driver.Step(seconds);
    }

    [Fact]
    public void A_click_on_the_stock_whose_press_and_release_come_in_one_frame_draws()
    {
        var (table, driver) = Table();
        Move(new Vector2(Layout.Stock.X, Layout.Stock.Y));
        Button(true);
        Button(false);
        Frame(table, driver);
        Assert.Single(table.CardLogic.WasteDeck.CardsArray);
    }

    [Fact]
    public void A_double_click_of_two_clicks_each_inside_one_frame_sends_the_ace_home()
    {
        var (table, driver) = Table();
        Move(new Vector2(Layout.Column(0).X, Layout.Column(0).Y));
        // Each pass is one frame of 0.1 seconds, so the two clicks come close enough together to
        // count as a double click.
        for (var i = 0; i < 2; i++)
        {
            Button(true);
            Button(false);
            Frame(table, driver, 0.1f);
        }
        driver.Step(1.5f);
        // Exactly one foundation must hold exactly one card; which of them it is does not matter
        // here.
        Assert.Single(table.CardLogic.AceDeckArray, f => f.CardsArray.Count == 1);
    }

    [Fact]
    public void A_press_on_a_card_moved_and_released_inside_one_frame_is_a_drag_that_ends_where_it_was_let_go()
    {
        // The ace dragged to the first foundation, press, moves and release all before the next frame.
        var (table, driver) = Table();
        var from = new Vector2(Layout.Column(0).X, Layout.Column(0).Y);
        var to = new Vector2(Layout.Foundation(0).X, Layout.Foundation(0).Y);
        Move(from);
        Button(true);
        // Moves at 1/4, 1/2, 3/4 and the whole of the way: the last lands on the foundation before
        // the release is queued.
        for (var k = 1; k <= 4; k++) Move(Vector2.Lerp(from, to, k / 4f));
        Button(false);
        Frame(table, driver);
        driver.Step(0.5f);
        Assert.Single(table.CardLogic.AceDeckArray[0].CardsArray);
    }

    public static TheoryData<string, int, bool, bool, bool> Keys() => new()
    {
        // key event, mods, repeat: whether it hints / copies
        { "H tapped", 0, false, true, false },
        { "H held and repeating", 0, true, false, false },
        { "Ctrl+C", WindowEvents.ControlMod, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_key_tapped_inside_one_frame_acts_and_a_repeat_does_not(string what, int mods, bool repeat, bool hints, bool copies)
    {
        var (table, driver) = Table();
        // Both reads fall back to 5, so a count not stored yet compares correctly: 5 before and 4
        // after one hint.
        var hintsBefore = table.Scene.Services.Preferences.GetInt("availableHintCount", 5);
        // The row's copies flag also picks the key: C when a copy is expected, H otherwise.
        KeyEvent(copies ? KeyboardKey.C : KeyboardKey.H, true, mods, repeat);
        KeyEvent(copies ? KeyboardKey.C : KeyboardKey.H, false, mods);
        Frame(table, driver);
        driver.Step(2f);
        // Comparing the two truths checks both directions: a row that expects no hint fails if one
        // is spent, and the clipboard check below works likewise.
        Assert.True(hints == (table.Scene.Services.Preferences.GetInt("availableHintCount", 5) == hintsBefore - 1), what);
        Assert.True(copies == (table.Scene.Services.Clipboard.GetText() == DealCode.Encode(AceFirst)), what);
    }

    public static TheoryData<string, bool> RightClicks() => new()
    {
        // where the right button is pressed; whether the ace goes home
        { "on the ace", true },
        { "on the felt", false },
        { "on the ace, released only", false },
    };

    [Theory]
    [MemberData(nameof(RightClicks))]
    public void A_right_click_on_a_card_that_can_go_home_sends_it_home(string where, bool home)
    {
        var (table, driver) = Table();
        // The row's text steers the test: a text starting with "on the ace" aims at the ace, and
        // "released only" leaves out the press. Rewording a row can change what it tests.
        var at = where.StartsWith("on the ace") ? new Vector2(Layout.Column(0).X, Layout.Column(0).Y) : new Vector2(640, 80);
        Move(at);
        if (!where.Contains("released only")) Button(true, (int)MouseButton.Right);
        Button(false, (int)MouseButton.Right);
        Frame(table, driver);
        driver.Step(1.5f);
        Assert.Equal(home ? 1 : 0, table.CardLogic.AceDeckArray[0].CardsArray.Count);
        // The ace lies alone in its column, so the counts go from 0 and 1 to 1 and 0 when it
        // moves, and stay as they were otherwise.
        Assert.Equal(home ? 0 : 1, table.CardLogic.BottomDeckArray[0].CardsArray.Count);
    }

    public static TheoryData<string, KeyboardKey, int, string> ControlKeys() => new()
    {
        // what; the key and its mods; what it did (the layer in front, and whether the drawn card went back)
        { "Ctrl+Z undoes", KeyboardKey.Z, WindowEvents.ControlMod, "table undone" },
        { "Z undoes", KeyboardKey.Z, 0, "table undone" },
        { "Ctrl+N opens the new-game dialog", KeyboardKey.N, WindowEvents.ControlMod, "GameLayer" },
        { "Ctrl+H is no hint", KeyboardKey.H, WindowEvents.ControlMod, "table" },
        { "Ctrl+Shift+Z is no undo", KeyboardKey.Z, WindowEvents.ControlMod | WindowEvents.ShiftMod, "table" },
    };

    [Theory]
    [MemberData(nameof(ControlKeys))]
    public void Control_makes_keys_of_its_own_and_no_other(string what, KeyboardKey key, int mods, string expected)
    {
        var (table, driver) = Table();
        // Draws a card directly, without events, so that an undo has something to take back: the
        // waste holds one card before the key and none after an undo.
        table.CardLogic.OnClickPack();
        driver.Step();
        var hints = table.Scene.Services.Preferences.GetInt("availableHintCount", 5);
        KeyEvent(key, true, mods);
        KeyEvent(key, false, mods);
        Frame(table, driver);
        driver.Step(0.5f);
        // Everything the key did is gathered into one text, so an unwanted effect fails as surely
        // as a missing one. Ctrl+H must give plain "table"; a spent hint would make it "table
        // hinted".
        var seen = table.Layers.Front?.Owner.Name ?? "table";
        if (table.CardLogic.WasteDeck.CardsArray.Count == 0) seen += " undone";
        if (table.Scene.Services.Preferences.GetInt("availableHintCount", 5) != hints) seen += " hinted";
        Assert.True(expected == seen, what + ": " + seen);
    }
}
