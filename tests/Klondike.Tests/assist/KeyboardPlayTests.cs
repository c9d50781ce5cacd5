/*
 * Plays the table and its dialogs through key presses alone and checks where the focus is, what is
 * held and what the game then did. On the table, arrows move the focus, Enter or Space picks up
 * and puts down, and Escape first lets go of a held card and only then asks to quit. While a
 * dialog is open the keys go to its own focus, LayerFocus, and not to KeyboardPlay. Dialogs and
 * card moves take time, so tests step the driver before checking their result.
 */
using System.Numerics;
using Klondike.Assist;
using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Assist;

/// <summary>The game played without a mouse: the focus on the table, picking up and putting down, and the dialogs.</summary>
public class KeyboardPlayTests
{
    // The ace of spades alone in the first column; the king of diamonds dealt first.
    private static readonly int[] AceFirst = [51, .. Enumerable.Range(1, 50), 0];

    /// <summary>
    /// The order is 0 to 51 with the first and last swapped, which makes card 0 the last in it.
    /// </summary>
    private static TableFixture AceTable() => Create(new TableOptions { PresetDeal = AceFirst });

    /// <summary>
    /// Sends the keys in order and adds no wait of its own; a test that needs a move or a dialog
    /// finished must step the driver afterwards.
    /// </summary>
    private static void Keys(TableFixture f, params Key[] keys)
    {
        foreach (var key in keys) f.Driver.KeyDown(key);
    }

    [Fact]
    public void The_arrows_Enter_and_Space_send_the_ace_home_and_click_the_stock()
    {
        var f = AceTable();
        var ace = f.CardOf(0);
        // The first arrow also brings the cursor out, and Down puts it on the first column.
        Keys(f, Key.Down);
        Assert.True(f.Table.KeyboardPlay.IsShown);
        Assert.Same(ace, f.Table.KeyboardPlay.FocusedCard);
        Assert.True(f.Table.KeyboardPlay.Cursor.ActiveSelf);

        Keys(f, Key.Enter);
        Assert.Same(ace, f.Table.KeyboardPlay.Held);
        // Up to the top row, over the waste and the gap to the first foundation.
        Keys(f, Key.Up, Key.Right, Key.Right);
        Assert.Same(f.Logic.AceDeckArray[0], f.Table.KeyboardPlay.FocusedPile);
        Keys(f, Key.Space);
        f.Driver.Step(1f);
        Assert.Same(f.Logic.AceDeckArray[0], ace.Deck);
        Assert.Null(f.Table.KeyboardPlay.Held);
        // The saved game must hold exactly one step: picking up counts for nothing, and the
        // put-down is counted and stored.
        Assert.Contains("\"Steps\":1,", f.Prefs.GetString("LastGameKey", ""));

        // Back over the waste to the stock, where Enter acts as a click and turns one card onto
        // the waste.
        Keys(f, Key.Left, Key.Left);
        Assert.Same(f.Logic.PackDeck, f.Table.KeyboardPlay.FocusedPile);
        Keys(f, Key.Enter);
        Assert.Single(f.Logic.WasteDeck.CardsArray);
    }

    [Fact]
    public void A_refused_put_down_says_why_keeps_the_card_and_Escape_lets_go_then_asks_to_quit()
    {
        var f = AceTable();
        // Column 1's top card, picked up and put on column 2, which does not take it.
        Keys(f, Key.Down, Key.Right);
        var card = f.Table.KeyboardPlay.FocusedCard!;
        Assert.Same(f.Logic.BottomDeckArray[1].GetTopCard(), card);
        Keys(f, Key.Enter, Key.Right);
        var target = f.Logic.BottomDeckArray[2];
        // Guards the premise: if the deal let column 2 take this card, the put-down below would be
        // a legal move and not a refusal.
        Assert.False(target.AcceptCard(card));
        Keys(f, Key.Enter);
        Assert.Same(f.Logic.BottomDeckArray[1], card.Deck);
        // Only checks that the table shows what WhyNot returns; the wording itself is checked in
        // the refusal cases below.
        Assert.Equal(Klondike.Assist.KeyboardPlay.WhyNot(card, target), f.Table.Status.Text);
        Assert.Same(card, f.Table.KeyboardPlay.Held);

        // With a card held, Escape only lets go of it; the exit question needs a second Escape
        // with nothing held.
        Keys(f, Key.Escape);
        Assert.Null(f.Table.KeyboardPlay.Held);
        Assert.False(f.Table.ExitLayer.ActiveSelf);
        Keys(f, Key.Escape);
        f.Driver.Step(0.5f);
        Assert.True(f.Table.ExitLayer.ActiveSelf);
        // In the exit question Escape is its NO: the table comes back.
        Keys(f, Key.Escape);
        f.Driver.Step(0.6f);
        Assert.False(f.Table.ExitLayer.ActiveSelf);
    }

    /// <summary>
    /// The first string only labels a failure. The flag picks the column's top card or the one
    /// right under it, and the pile type says which kind of pile refuses it.
    /// </summary>
    public static TheoryData<string, bool, DeckType, string> Refusals() => new()
    {
        // the card: a column's top (not an ace, not a king) or one under it; the pile, emptied
        { "the top card on an empty foundation", true, DeckType.DECK_TYPE_ACE, "An empty foundation takes only an ace" },
        { "a card with cards on it to a foundation", false, DeckType.DECK_TYPE_ACE, "Only a single card goes to a foundation" },
        { "the top card on an empty column", true, DeckType.DECK_TYPE_BOTTOM, "An empty column takes only a king" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Each_refusal_names_the_rule(string what, bool top, DeckType pileType, string said)
    {
        var f = Create(new TableOptions { PresetDeal = SeededDeal(9) });
        // Needs two cards, so that there is one under the top. An ace on top would be accepted by
        // an empty foundation and a king by an empty column, so both are ruled out.
        var column = f.Logic.BottomDeckArray.First(c => c.CardsArray.Count >= 2 && c.GetTopCard()!.Number is not (1 or 13));
        var card = top ? column.GetTopCard()! : column.CardsArray[^2];
        // The card's own column is excluded, because the pile found here is emptied and the card
        // must stay where it is.
        var pile = f.Logic.AllDeckArray.First(p => p.Type == pileType && p != column);
        pile.CardsArray.Clear();
        Assert.False(pile.AcceptCard(card), what);
        // Compared through True and not Equal, so that a failure message can name the case as well
        // as the text returned.
        Assert.True(said == Klondike.Assist.KeyboardPlay.WhyNot(card, pile), $"{what}: {Klondike.Assist.KeyboardPlay.WhyNot(card, pile)}");
    }

    [Fact]
    public void A_press_of_the_pointer_takes_the_focus_and_the_hold_away()
    {
        var f = AceTable();
        Keys(f, Key.Down, Key.Enter);
        // Confirms that a card is held before the click, so the null below is the pointer's doing.
        Assert.NotNull(f.Table.KeyboardPlay.Held);
        f.Driver.Click(new Vector2(640, 400));
        f.Driver.Step();
        Assert.False(f.Table.KeyboardPlay.IsShown);
        Assert.Null(f.Table.KeyboardPlay.Held);
        Assert.False(f.Table.KeyboardPlay.Cursor.ActiveSelf);
    }

    [Fact]
    public void In_a_dialog_Tab_moves_the_focus_in_reading_order_Enter_presses_it_and_Escape_closes()
    {
        var f = AceTable();
        f.Table.NewGameButton.Press();
        f.Driver.Step(0.5f);
        Assert.True(f.Table.GameLayer.ActiveSelf);
        Keys(f, Key.Tab);
        // The first Tab lands on the first control in reading order, not on the one after it.
        Assert.Same(f.Table.OneDrawToggle, f.Table.LayerFocus.Focused);
        Assert.True(f.Table.LayerFocus.Frame.ActiveInHierarchy);
        Keys(f, Key.Tab);
        Assert.Same(f.Table.ThreeDrawToggle, f.Table.LayerFocus.Focused);
        Keys(f, Key.Space);
        // Space acts on the focused toggle and leaves the focus there, which the two steps back
        // below count on.
        Assert.True(f.Table.ThreeDrawToggle.IsOn);
        // Back from the first goes round to the last: CLOSE, which Enter presses.
        Keys(f, Key.BackTab, Key.BackTab);
        Assert.Same(f.Table.GameCloseButton, f.Table.LayerFocus.Focused);
        // The table behind takes none of these keys.
        Assert.False(f.Table.KeyboardPlay.IsShown);
        Keys(f, Key.Enter);
        f.Driver.Step(0.6f);
        Assert.False(f.Table.GameLayer.ActiveSelf);
        Assert.False(f.Table.LayerFocus.Frame.ActiveSelf);

        // The second half checks Escape on another dialog, closed without anything in it having
        // been focused by Tab.
        f.Table.SettingsButton.Press();
        f.Driver.Step(0.5f);
        Keys(f, Key.Escape);
        f.Driver.Step(0.6f);
        Assert.False(f.Table.SettingLayer.ActiveSelf);
    }

    [Fact]
    public void With_nothing_focused_Enter_in_the_new_game_dialog_plays_the_typed_code()
    {
        var f = AceTable();
        f.Table.NewGameButton.Press();
        f.Driver.Step(0.5f);
        // A different deal from the one on the table, so the match at the end can only come from
        // the typed code.
        var code = DealCode.Encode(SeededDeal(5));
        f.Driver.Type(code);
        // No Tab was sent, so Enter has no focused control to press and goes to the typed code.
        Keys(f, Key.Enter);
        f.Driver.Step(1f);
        Assert.False(f.Table.GameLayer.ActiveSelf);
        // The new table's cards are encoded again in table order, which compares the whole deal
        // and not just a few cards.
        Assert.Equal(code, DealCode.Encode(f.Logic.CardsArray.Select(c => c.CardNumber).ToArray()));
    }
}
