/*
 * Feeds damaged saved games to the loader and checks that the table survives them. One valid text,
 * made by playing and quitting, is the base; edits or random changes turn it into the cases, which
 * go under LastGameKey. IsHasGame judges the text and LoadGame applies it, and the two must agree.
 * Damage to the newest snapshot or the shared fields refuses the whole game, while damage to an
 * older snapshot costs only that snapshot. A game that is loaded must hold all 52 cards once.
 */
using System.Text.Json.Nodes;
using Klondike.Composition;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.History;

/// <summary>The stored game is outside input: whatever it holds, loading never throws and never spoils the table.</summary>
public class SavedGameLoaderTests
{
    /// <summary>
    /// The fixed seed gives the same deal on every run. Four clicks make four undo snapshots, and
    /// the quit adds the table as it stood, so States has five entries.
    /// </summary>
    private static string ValidRecord()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("FirstPlay", 1);
        var f = Create(new TableOptions(), prefs, seed: 12);
        for (var i = 0; i < 4; i++) f.Driver.Click(At(f.Stock));
        f.Scene.Quit();
        return prefs.GetString("LastGameKey");
    }

    private static readonly Lazy<string> Valid = new(ValidRecord);

    /// <summary>
    /// Works on a newly parsed tree, so the shared valid text stays as it was for the next case.
    /// </summary>
    private static string Edit(Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(Valid.Value)!.AsObject();
        edit(root);
        return root.ToJsonString();
    }

    private static JsonObject Newest(JsonObject root) => root["States"]!.AsArray()[^1]!.AsObject();

    private static JsonObject PileOf(JsonObject root, int pile) => Newest(root)["DecksRecord"]!.AsArray()[pile]!.AsObject();

    /// <summary>
    /// Needs a pile that is not empty. The cases use pile 4, the first column, which has one card
    /// after a deal.
    /// </summary>
    private static JsonObject FirstCardRecord(JsonObject root, int pile) => PileOf(root, pile)["CardsRecord"]!.AsArray()[0]!.AsObject();

    /// <summary>
    /// Each row damages the text in one way, from broken JSON through wrong types and references to
    /// well-formed tables that contradict themselves. The changed CardNumber is taken modulo 52, so
    /// 51 becomes 0 and stays in range; the deal order is what rules it out. The repeated deal
    /// number is read as an int first, because a node that already has a parent cannot be put in a
    /// second place.
    /// </summary>
    public static TheoryData<string, string> BadRecords => new()
    {
        { "not JSON", "this is not a saved game" },
        { "empty", "" },
        { "null", "null" },
        { "an array", "[1,2,3]" },
        { "cut short", Valid.Value[..(Valid.Value.Length / 2)] },
        { "a field missing", Edit(r => r.Remove("Time")) },
        { "an unknown field", Edit(r => r["Cheat"] = 1) },
        { "a number as text", Edit(r => r["Score"] = "70") },
        { "card reference past the cards", Edit(r => PileOf(r, 4)["Cards"]!.AsArray()[0] = new JsonObject { ["card"] = 52 }) },
        { "negative card reference", Edit(r => PileOf(r, 4)["Cards"]!.AsArray()[0] = new JsonObject { ["card"] = -1 }) },
        { "pile reference past the piles", Edit(r => FirstCardRecord(r, 4)["Deck"] = new JsonObject { ["deck"] = 13 }) },
        { "a reference without its marker", Edit(r => PileOf(r, 4)["Cards"]!.AsArray()[0] = new JsonObject { ["id"] = 3 }) },
        { "twelve piles", Edit(r => Newest(r)["DecksRecord"]!.AsArray().RemoveAt(12)) },
        { "a card twice", Edit(r => PileOf(r, 5)["Cards"]!.AsArray()[0] = PileOf(r, 4)["Cards"]!.AsArray()[0]!.DeepClone()) },
        { "cards and records of different length", Edit(r => PileOf(r, 6)["CardsRecord"]!.AsArray().RemoveAt(0)) },
        { "an identity the deal order does not give", Edit(r => FirstCardRecord(r, 4)["CardNumber"] = (FirstCardRecord(r, 4)["CardNumber"]!.GetValue<int>() + 1) % 52) },
        { "a rank that does not match", Edit(r => FirstCardRecord(r, 4)["Number"] = 14) },
        { "a face neither up nor down", Edit(r => FirstCardRecord(r, 4)["CardStatus"] = 2) },
        { "a card naming another pile", Edit(r => FirstCardRecord(r, 4)["Deck"] = new JsonObject { ["deck"] = 5 }) },
        { "a deal order with a repeat", Edit(r => r["CardsNums"]!.AsArray()[0] = r["CardsNums"]!.AsArray()[1]!.GetValue<int>()) },
        { "a deal order too short", Edit(r => r["CardsNums"]!.AsArray().RemoveAt(51)) },
        { "a position that is not a number", Edit(r => FirstCardRecord(r, 4)["Position"]!["x"] = "left") },
        { "a position without z", Edit(r => FirstCardRecord(r, 4)["Position"]!.AsObject().Remove("z")) },
        { "the snapshot list null", Edit(r => r["States"] = null) },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_record_that_is_not_a_valid_table_counts_as_none(string name, string text)
    {
        var f = Create();
        f.Driver.Click(At(f.Stock));
        f.Prefs.SetString("LastGameKey", text);
        var table = f.Snapshot();
        // Kept to compare by reference: a refused load must leave the very same history object in
        // place, not an equal copy.
        var history = f.Table.UndoPerformer.StatesData;

        Assert.False(f.Table.UndoPerformer.IsHasGame(), name);
        Assert.False(f.Table.UndoPerformer.LoadGame(), name);
        Assert.Equal(table, f.Snapshot());
        Assert.Same(history, f.Table.UndoPerformer.StatesData);
        // Refusing a text must not erase or rewrite it.
        Assert.Equal(text, f.Prefs.GetString("LastGameKey"));
        if (text.Length > 0) Assert.Contains(f.Log.Lines, l => l.StartsWith("Saved game ignored: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bad_record_at_start_up_deals_a_new_game_and_keeps_the_text()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("FirstPlay", 1);
        prefs.SetString("LastGameKey", "{\"IsCountable\":tru");
        var f = Create(new TableOptions(), prefs);
        Assert.False(f.Table.ContinueLayer.ActiveSelf);
        // The seven columns take 1 + 2 + ... + 7 = 28 cards, so 24 in the stock shows that a new
        // game was dealt.
        Assert.Equal(24, f.Stock.GetCardNums());
        Assert.Equal("{\"IsCountable\":tru", prefs.GetString("LastGameKey"));
        Assert.True(f.Log.Contains("Saved game ignored"));
    }

    [Fact]
    public void A_broken_older_snapshot_is_dropped_from_the_history_and_the_game_continues()
    {
        // Leaves the oldest snapshot with twelve piles; the newest is untouched, so the game
        // itself can still be loaded.
        var text = Edit(r => r["States"]!.AsArray()[0]!["DecksRecord"]!.AsArray().RemoveAt(0));
        var f = Create();
        f.Prefs.SetString("LastGameKey", text);
        Assert.True(f.Table.UndoPerformer.IsHasGame());
        // Called before LoadGame, which then fills the table from the stored game.
        f.Logic.InitCardLogic();
        Assert.True(f.Table.UndoPerformer.LoadGame());
        // Of the five stored entries one is dropped and the newest becomes the table, which leaves
        // three to undo.
        Assert.Equal(3, f.Table.UndoPerformer.StatesData.States.Count);
        Assert.True(f.Log.Contains("older snapshots"));
    }

    private static JsonArray OldestPiles(JsonObject root) => root["States"]!.AsArray()[0]!["DecksRecord"]!.AsArray();

    /// <summary>
    /// Nulls at each depth of the oldest snapshot: the snapshot itself, a pile, a card reference
    /// and a card record.
    /// </summary>
    public static TheoryData<string, string> NullInAnOlderSnapshot => new()
    {
        { "a null snapshot", Edit(r => r["States"]!.AsArray()[0] = null) },
        { "a null pile", Edit(r => OldestPiles(r)[6] = null) },
        { "a null card reference", Edit(r => OldestPiles(r)[12]!["Cards"]!.AsArray()[0] = null) },
        { "a null card record", Edit(r => OldestPiles(r)[12]!["CardsRecord"]!.AsArray()[0] = null) },
    };

    [Theory]
    [MemberData(nameof(NullInAnOlderSnapshot))]
    public void A_null_entry_in_an_older_snapshot_costs_that_snapshot_and_the_game_continues(string name, string text)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("FirstPlay", 1);
        prefs.SetString("LastGameKey", text);
        var f = Create(new TableOptions(), prefs);
        Assert.True(f.Table.ContinueLayer.ActiveSelf, name + ": " + string.Join(" | ", f.Log.Lines));
        f.Driver.Click(At(f.Table.ContinueYesButton.Owner.Rect));
        f.Driver.Step(0.5f);
        // Sorting the numbers and comparing them with 0 to 51 catches a missing card and a doubled
        // one, which a plain count could miss when both occur.
        Assert.Equal(Enumerable.Range(0, 52), f.Logic.AllDeckArray.SelectMany(d => d.CardsArray).Select(c => c.CardNumber).Order());
        Assert.Equal(3, f.Table.UndoPerformer.StatesData.States.Count);
        Assert.True(f.Log.Contains("1 older snapshots"), name);
        // Every snapshot left undoes to a whole table.
        while (f.Table.UndoPerformer.StatesData.States.Count > 0)
        {
            // A press must take one snapshot off the history, or the loop would not end. Three
            // presses empty it here.
            f.Table.UndoButton.Press();
            Assert.Equal(52, f.Logic.AllDeckArray.Sum(d => d.GetCardNums()));
        }
    }

    [Fact]
    public void Mutated_records_never_throw_and_never_spoil_the_table()
    {
        // The fixed seed repeats the same 400 texts on every run, so a failing round can be
        // reproduced.
        var random = new Random(20261222);
        var valid = Valid.Value;
        var f = Create();
        const string digits = "0123456789";
        // Characters that occur in JSON punctuation, numbers and the words true, false and null,
        // so that some texts still parse and get past the first checks.
        const string noise = "{}[]:,\"-.0123456789eEtruefalsn ";
        for (var round = 0; round < 400; round++)
        {
            var chars = valid.ToCharArray().ToList();
            // One to three edits, applied one after another to the same list, so a later edit
            // works on what the earlier ones left.
            var edits = 1 + random.Next(3);
            for (var e = 0; e < edits; e++)
            {
                var at = random.Next(chars.Count);
                switch (random.Next(4))
                {
                    // The length is cut to what is left after the position, since RemoveRange
                    // throws when it reaches past the end.
                    case 0: chars.RemoveRange(at, Math.Min(chars.Count - at, 1 + random.Next(40))); break;
                    case 1: chars[at] = noise[random.Next(noise.Length)]; break;
                    // Swapping a digit for a digit usually keeps the JSON valid and changes only a
                    // value. Any other character is left alone, so a round may end with the text
                    // unchanged.
                    case 2: if (digits.Contains(chars[at])) chars[at] = digits[random.Next(10)]; break;
                    // Copies 20 characters from a random place. The start is drawn below Count -
                    // 20, so the run stays inside the list; this relies on the text being longer
                    // than that.
                    case 3: chars.InsertRange(at, chars.GetRange(random.Next(chars.Count - 20), 20)); break;
                }
            }
            var text = new string(chars.ToArray());
            f.Prefs.SetString("LastGameKey", text);
            // One table serves all the rounds, so it may hold what an earlier round loaded; a
            // refused text is compared with that state.
            var before = f.Snapshot();
            var has = f.Table.UndoPerformer.IsHasGame();
            if (!has)
            {
                Assert.False(f.Table.UndoPerformer.LoadGame());
                Assert.Equal(before, f.Snapshot());
            }
            else
            {
                // An accepted text may differ from the valid one, so the check is on the cards
                // being complete and not on an exact table.
                f.Logic.InitCardLogic();
                Assert.True(f.Table.UndoPerformer.LoadGame());
                Assert.Equal(Enumerable.Range(0, 52), f.Logic.AllDeckArray.SelectMany(d => d.CardsArray).Select(c => c.CardNumber).Order());
            }
            Assert.Equal(text, f.Prefs.GetString("LastGameKey"));
        }
    }
}
