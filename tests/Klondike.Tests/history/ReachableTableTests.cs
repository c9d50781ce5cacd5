/*
 * Checks which stored games a start accepts. The texts come from laying out or playing a table and
 * quitting, often with the JSON edited afterwards. Each text is put under LastGameKey in fresh
 * preferences, and a new table is started over them. A refused text must leave the continue layer
 * closed, log its reason and be copied to a key named after the clock; a reachable one must be
 * offered and continue as it was left. The preferences object links the storing table to the
 * loading one, so it has to be filled before the second table starts.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.History;

/// <summary>The saved-game check takes only tables that play can reach, with sound counters.</summary>
public class ReachableTableTests
{
    /// <summary>A stored game of a table laid out by hand (as if reached by play), then quit.</summary>
    private static string Stored(Action<TableFixture> layout, DeckRule rule = DeckRule.ONE_RULE)
    {
        var prefs = ClosedTutorial();
        var f = Create(new TableOptions { Rule = rule }, prefs);
        // The layout has to come before Quit, because Quit stores the table as it then stands.
        layout(f);
        f.Scene.Quit();
        return prefs.GetString("LastGameKey");
    }

    /// <summary>
    /// The last entry of States is the table as it stood when stored; the entries before it are the
    /// undo history.
    /// </summary>
    private static JsonObject Newest(JsonObject root) => root["States"]!.AsArray()[^1]!.AsObject();

    /// <summary>
    /// Pile numbers run foundations 0 to 3, columns 4 to 10, waste 11 and stock 12, so column 0 is
    /// pile 4.
    /// </summary>
    private static JsonArray Records(JsonObject root, int pile) => Newest(root)["DecksRecord"]!.AsArray()[pile]!["CardsRecord"]!.AsArray();

    /// <summary>
    /// Cards runs parallel to CardsRecord: entry i of both stands for the same card, so an edit
    /// that should keep a pile consistent has to change both lists at the same index.
    /// </summary>
    private static JsonArray Refs(JsonObject root, int pile) => Newest(root)["DecksRecord"]!.AsArray()[pile]!["Cards"]!.AsArray();

    /// <summary>
    /// Three single draws from a fresh deal leave 3 cards in the waste and 21 in the stock, which
    /// gives the edits to piles 11 and 12 cards to work on. The text is made once, on first use.
    /// </summary>
    private static readonly Lazy<string> Played = new(() => Stored(f =>
    {
        for (var i = 0; i < 3; i++) f.Driver.Click(At(f.Stock));
    }));

    /// <summary>
    /// The last value of each Arrange entry is the number of face-down cards at the bottom, so 0
    /// lays the card face up. The king lands in pile 4 and the queen in pile 5, where MoveEntry
    /// picks it up.
    /// </summary>
    private static readonly Lazy<string> KingAndQueen = new(() => Stored(f => f.Arrange((f.Column(0), [Id("s", 13)], 0), (f.Column(1), [Id("c", 12)], 0))));

    private static string Edit(Action<JsonObject> edit) => EditOf(Played.Value, edit);

    /// <summary>
    /// Parses the text anew for each edit, so one case cannot alter the tree that another case
    /// works on.
    /// </summary>
    private static string EditOf(string text, Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(text)!.AsObject();
        edit(root);
        return root.ToJsonString();
    }

    /// <summary>Moves the card entries at the given place of one pile to the end of another, records and references alike.</summary>
    private static void MoveEntry(JsonObject root, int from, int index, int to)
    {
        // Both nodes are taken out of their lists before they are added to the others, because a
        // JsonNode has a single parent and Add throws for a node that still has one.
        var record = Records(root, from)[index]!;
        var reference = Refs(root, from)[index]!;
        Records(root, from).RemoveAt(index);
        Refs(root, from).RemoveAt(index);
        // The record also names its own pile. Left at the old number, the text would break that
        // rule too, and the refusal might not be about the order of the cards.
        record["Deck"] = new JsonObject { ["deck"] = to };
        Records(root, to).Add(record);
        Refs(root, to).Add(reference);
    }

    /// <summary>
    /// Swaps the whole identity (suit, number, rank, colour) of two card records: each record is sound in itself
    /// and the snapshot still holds every card once, only the deal order says otherwise.
    /// </summary>
    private static void TradeIdentities(JsonNode a, JsonNode b)
    {
        foreach (var field in new[] { "CardType", "CardNumber", "Number", "CardColor" })
        {
            // The value is read out before a[field] is overwritten. Assigning an int makes a new
            // node, so the two records never share one.
            var x = a[field]!.GetValue<int>();
            a[field] = b[field]!.GetValue<int>();
            b[field] = x;
        }
    }

    /// <summary>
    /// Each row gives a name, a stored text and a fragment the log must contain. An edit keeps the
    /// rest of the text sound where it can, so that the expected reason is the one reported: the
    /// 51-card case removes a record and its reference together, which leaves the two lists of the
    /// pile equally long. Nodes copied within a tree go through DeepClone because a node has one
    /// parent. In the rows for null lists the fragment ends with a space and a bar, which closes
    /// the JSON path, so .Cards cannot match .CardsRecord.
    /// </summary>
    public static TheoryData<string, string, string> Unreachable => new()
    {
        { "a lone ten on a foundation", Stored(f => f.Arrange((f.Foundation(2), [Id("c", 10)], 0))), "foundation 2 not built up by suit from the ace" },
        { "all 52 face up in one column", Stored(f => f.Arrange((f.Stock, [], 0), (f.Column(3), Enumerable.Range(0, 52).ToArray(), 0))), "not built down in alternating colours" },
        { "a face-down card over a face-up one", Edit(r => { Records(r, 10)[5]!["CardStatus"] = 1; Records(r, 10)[6]!["CardStatus"] = 0; }), "face-down card over a face-up one" },
        { "a face-down top card", Edit(r => Records(r, 4)[0]!["CardStatus"] = 0), "with its top card face down" },
        { "a face-up card in the stock", Edit(r => Records(r, 12)[0]!["CardStatus"] = 1), "a face-up card in the stock" },
        { "a face-down card in the waste", Edit(r => Records(r, 11)[0]!["CardStatus"] = 0), "a face-down card in the waste" },
        { "a score below 0", Edit(r => r["Score"] = -5), "its score -5 is below 0" },
        { "a time below 0", Edit(r => r["Time"] = -100), "its time -100" },
        { "a time that would wrap", Edit(r => r["Time"] = int.MaxValue), "its time 2147483647" },
        { "a move count below 0", Edit(r => r["Steps"] = -1), "its move count -1" },
        { "an undo allowance below 0", Edit(r => r["AvailableUndoCounts"] = -1), "its undo allowance -1" },
        { "an undo allowance past its default", Edit(r => r["AvailableUndoCounts"] = 6), "its undo allowance 6" },
        { "a snapshot of 51 cards", Edit(r => { Records(r, 12).RemoveAt(0); Refs(r, 12).RemoveAt(0); }), "holds 51 cards" },
        { "two copies of one card", Edit(r => { Records(r, 12)[0] = Records(r, 12)[1]!.DeepClone(); Refs(r, 12)[0] = Refs(r, 12)[1]!.DeepClone(); }), "one card object twice" },
        { "a pile with more records than cards", Edit(r => Records(r, 12).Add(Records(r, 12)[0]!.DeepClone())), "cards and card records that do not match" },
        { "a black queen moved onto a black king", EditOf(KingAndQueen.Value, r => MoveEntry(r, 5, 0, 4)), "alternating colours" },
        { "a null pile", Edit(r => Newest(r)["DecksRecord"]!.AsArray()[3] = null), "pile 3 has cards and card records that do not match" },
        { "a null card list", Edit(r => Newest(r)["DecksRecord"]!.AsArray()[12]!["Cards"] = null), ".DecksRecord[12].Cards |" },
        { "a null card record list", Edit(r => Newest(r)["DecksRecord"]!.AsArray()[12]!["CardsRecord"] = null), ".DecksRecord[12].CardsRecord |" },
        { "a null card reference", Edit(r => Refs(r, 12)[0] = null), "pile 12 holds an empty card entry" },
        { "a null card record", Edit(r => Records(r, 12)[0] = null), "pile 12 holds an empty card entry" },
        { "a card record naming no pile", Edit(r => Records(r, 12)[0]!["Deck"] = null), "in pile 12 naming another pile as its own" },
        { "a null pile list", Edit(r => Newest(r)["DecksRecord"] = null), ".DecksRecord |" },
        { "a null newest snapshot", Edit(r => r["States"]!.AsArray()[^1] = null), "its newest snapshot does not hold 13 piles" },
        { "a null deal order", Edit(r => r["CardsNums"] = null), "$.CardsNums" },
        { "a null in the deal order", Edit(r => r["CardsNums"]!.AsArray()[7] = null), "$.CardsNums[7]" },
        { "two stock cards that trade identities against the deal order", Edit(r => TradeIdentities(Records(r, 12)[0]!, Records(r, 12)[1]!)), "which the deal order does not" },
    };

    /// <summary>
    /// Follows a refused text through the start and the next quit: it must be copied unchanged to a
    /// key of its own and still be there once LastGameKey holds the new game.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unreachable))]
    public void A_table_no_play_can_reach_or_a_bad_counter_is_refused_with_its_reason_and_kept_aside(string name, string text, string reason)
    {
        var prefs = ClosedTutorial();
        prefs.SetString("LastGameKey", text);
        // With start: false the start waits for the first Step, so the clock is already fixed when
        // the stored game is read and the name of the key is known in advance.
        var f = Create(new TableOptions(), prefs, start: false);
        f.Scene.Services.WallClock = () => new DateTime(2026, 12, 23, 9, 30, 5);
        f.Driver.Step();
        Assert.False(f.Table.ContinueLayer.ActiveSelf, name);
        Assert.True(f.Log.Contains(reason), name + ": " + string.Join(" | ", f.Log.Lines));
        // The suffix is the clock's year, month and day, a dash, then hour, minute and second, all
        // padded with zeros: 9:30:05 becomes 093005.
        Assert.Equal(text, prefs.GetString("LastGameKey.rejected-20261223-093005", ""));
        Assert.True(f.Log.Contains("kept under LastGameKey.rejected-20261223-093005"), name);

        // The next quit writes the new game; the refused one stays where it was put.
        f.Scene.Quit();
        Assert.NotEqual(text, prefs.GetString("LastGameKey"));
        Assert.Equal(text, prefs.GetString("LastGameKey.rejected-20261223-093005", ""));
    }

    [Fact]
    public void The_same_refused_text_is_kept_aside_once_and_another_gets_a_key_of_its_own()
    {
        var prefs = ClosedTutorial();
        var bad = Edit(r => r["Score"] = -5);
        prefs.SetString("LastGameKey", bad);
        var clock = new DateTime(2026, 12, 23, 9, 30, 5);
        // Both runs share the preferences and the clock, and neither quits, so the second start
        // meets the same bad text in the same second. A key ending in -2 would show that it had
        // been copied again.
        for (var run = 0; run < 2; run++)
        {
            var f = Create(new TableOptions(), prefs, start: false);
            f.Scene.Services.WallClock = () => clock;
            f.Driver.Step();
            Assert.False(f.Table.UndoPerformer.IsHasGame());
        }
        Assert.False(prefs.HasKey("LastGameKey.rejected-20261223-093005-2"));
        // A different text refused in the same second finds the key taken, so it gets the ending
        // -2 and the first copy stays untouched.
        var other = Edit(r => r["Time"] = -3);
        prefs.SetString("LastGameKey", other);
        var g = Create(new TableOptions(), prefs, start: false);
        g.Scene.Services.WallClock = () => clock;
        g.Driver.Step();
        Assert.Equal(other, prefs.GetString("LastGameKey.rejected-20261223-093005-2", ""));
        Assert.Equal(bad, prefs.GetString("LastGameKey.rejected-20261223-093005", ""));
    }

    /// <summary>
    /// Accepted tables near the edges of the rules. The second has 13 + 13 + 13 + 12 cards on the
    /// foundations and the last king in a column, 52 in all. In the third the two bottom cards are
    /// face down and follow no order, while the 12 above them run from king to two in alternating
    /// colours.
    /// </summary>
    public static TheoryData<string, string> Reachable => new()
    {
        { "mid-game after draws", Played.Value },
        {
            "all on the foundations but one",
            Stored(f => f.Arrange(
                (f.Stock, [], 0),
                (f.Foundation(0), Enumerable.Range(1, 13).Select(r => Id("s", r)).ToArray(), 0),
                (f.Foundation(1), Enumerable.Range(1, 13).Select(r => Id("h", r)).ToArray(), 0),
                (f.Foundation(2), Enumerable.Range(1, 13).Select(r => Id("c", r)).ToArray(), 0),
                (f.Foundation(3), Enumerable.Range(1, 12).Select(r => Id("d", r)).ToArray(), 0),
                (f.Column(5), [Id("d", 13)], 0)))
        },
        {
            "a long face-up column built down under face-down cards",
            Stored(f => f.Arrange((f.Column(6), [Id("c", 1), Id("c", 2), Id("s", 13), Id("h", 12), Id("c", 11), Id("d", 10), Id("s", 9), Id("h", 8), Id("c", 7), Id("d", 6), Id("s", 5), Id("h", 4), Id("c", 3), Id("d", 2)], 2)))
        },
    };

    [Theory]
    [MemberData(nameof(Reachable))]
    public void A_table_that_play_reaches_is_offered_and_continues_exactly(string name, string text)
    {
        var prefs = ClosedTutorial();
        prefs.SetString("LastGameKey", text);
        var f = Create(new TableOptions(), prefs);
        Assert.True(f.Table.ContinueLayer.ActiveSelf, name + ": " + string.Join(" | ", f.Log.Lines));
        f.Driver.Click(At(f.Table.ContinueYesButton.Owner.Rect));
        f.Driver.Step(0.5f);
        Assert.Equal(52, f.Logic.AllDeckArray.Sum(d => d.GetCardNums()));
        Assert.DoesNotContain(f.Log.Lines, l => l.StartsWith("Saved game ignored", StringComparison.Ordinal));
    }

    [Fact]
    public void A_game_continued_after_foundation_and_column_moves_is_the_table_that_was_left()
    {
        var prefs = ClosedTutorial();
        var f = Create(new TableOptions { PresetDeal = OrderedDeal.ToArray(), UseLoadLastGameOption = true }, prefs);
        // The ordered deal: the queen of clubs onto the king of diamonds, then draws until an ace shows.
        f.DragCard(f.Column(4).GetTopCard()!, At(f.Column(0).GetTopCard()!) + new Vector2(0, -40));
        // The loop makes at most 30 clicks, more than the 24 cards of a fresh stock, so it ends
        // even if no ace turns up. An empty waste gives null, which also counts as not being an
        // ace.
        var drawn = 0;
        while (f.Waste.GetTopCard()?.Number != 1 && drawn++ < 30) f.Driver.Click(At(f.Stock));
        f.DragCard(f.Waste.GetTopCard()!, At(f.Foundation(0)));
        // Confirms that the drop was taken; without it the comparison at the end would not cover a
        // foundation move.
        Assert.Equal(1, f.Foundation(0).GetCardNums());
        var left = f.Snapshot();
        f.Scene.Quit();

        // This table is given neither the preset deal nor the moves, so a match with the earlier
        // snapshot has to come from the preferences.
        var again = Create(new TableOptions(), prefs);
        Assert.True(again.Table.ContinueLayer.ActiveSelf, string.Join(" | ", again.Log.Lines));
        again.Driver.Click(At(again.Table.ContinueYesButton.Owner.Rect));
        again.Driver.Step(0.5f);
        Assert.Equal(left, again.Snapshot());
    }

    [Fact]
    public void A_continued_draw_three_game_draws_three_on_its_first_click()
    {
        var prefs = ClosedTutorial();
        var f = Create(new TableOptions { Rule = DeckRule.THREE_RULE, IsCountable = false }, prefs);
        f.Driver.Click(At(f.Stock));
        f.Scene.Quit();
        // No rule is named here, and the stored one is expected to apply: 24 stock cards become 21
        // with 3 in the waste, then 18 with 6. A single draw would give 20 and 4.
        var again = Create(new TableOptions { IsCountable = false }, prefs);
        again.Driver.Click(At(again.Table.ContinueYesButton.Owner.Rect));
        again.Driver.Step(0.5f);
        Assert.Equal((3, 21), (again.Waste.GetCardNums(), again.Stock.GetCardNums()));
        again.Driver.Click(At(again.Stock));
        Assert.Equal((6, 18), (again.Waste.GetCardNums(), again.Stock.GetCardNums()));
    }
}
