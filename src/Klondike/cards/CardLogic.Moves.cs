namespace Klondike.Cards;

/// <summary>
/// Moves, stock clicks and the report after each step. Every step, whoever asked for it (a drag, a stock
/// click, a hint flight, a double-tap, auto-complete or the demo), goes through <see cref="CarryOutStep"/>;
/// every move to a known pile enters through <see cref="TryMove"/>.
/// </summary>
public sealed partial class CardLogic
{
    /// <summary>
    /// The drag's drop: the first pile, in the table's order, that lies under the released card and takes it
    /// gets the move. A drop that no pile takes plays the cancel sound when a pile under it refused it or
    /// when the card came from a column or a foundation (a waste card just goes back).
    /// </summary>
    public void OnDragEnd(Card card)
    {
        var target = PileUnder(card, out var refused);
        if (target != null)
        {
            TryMove(card, target);
            return;
        }
        var source = card.Deck?.Type;
        if (refused || source == DeckType.DECK_TYPE_BOTTOM || source == DeckType.DECK_TYPE_ACE) DropRefused?.Invoke();
    }

    /// <summary>
    /// The pile a drop at the card's place lands on: the first column or foundation that overlaps the card and
    /// takes it; none when none does (<paramref name="refused"/> tells whether one overlapped and refused).
    /// </summary>
    public Deck? PileUnder(Card card, out bool refused)
    {
        refused = false;
        for (var i = 0; i < 11; i++)
        {
            var pile = AllDeckArray[i];
            if (!pile.OverlapWithCard(card)) continue;
            if (pile.AcceptCard(card)) return pile;
            refused = true;
        }
        return null;
    }

    /// <summary>
    /// Moves the card, with the cards on it, onto a known pile when that pile takes it: the one entry of every
    /// move, the drag's, a flight's and the demo's alike. False, and nothing changes, when the card may not be
    /// moved (face down, or under the top of the waste or a foundation) or the pile refuses it.
    /// </summary>
    public bool TryMove(Card card, Deck pile)
    {
        if (!card.IsDraggable || card.Deck == null || card.Deck == pile || !pile.AcceptCard(card)) return false;
        CarryOutStep(card, pile);
        return true;
    }

    /// <summary>A click on the stock: draw by the rule in force, or turn the waste over. Always a step.</summary>
    public void OnClickPack() => CarryOutStep(null, null);

    /// <summary>
    /// One step of play, in this order: whatever is in the air gives way, the report that the step starts (the
    /// undo history's snapshot of the table before it), the move (the card with the cards above it onto
    /// <paramref name="target"/>, or with no card the stock click), then the report that it was carried out.
    /// </summary>
    private void CarryOutStep(Card? card, Deck? target)
    {
        InterruptPlay();
        var step = card != null && target != null
            ? new TableStep(StepKind.Move, card, card.Deck, target)
            : new TableStep(StockClickKind(), null, PackDeck, WasteDeck);
        StepStarting?.Invoke(step);
        if (step.Kind == StepKind.Move) MoveCards(card!, target!);
        else ActOnStock();
        SetPackDeckBg();
        StepCarriedOut?.Invoke(step);
    }

    /// <summary>Reports a step that was carried out on the table from outside the moves: an undo or a load.</summary>
    internal void ReportStep(StepKind kind) => StepCarriedOut?.Invoke(new TableStep(kind));

    /// <summary>What a click on the stock does now: draw, or turn the waste over.</summary>
    private StepKind StockClickKind()
    {
        if (CurrentRule == DeckRule.THREE_RULE && IsNeedResetPack) return StepKind.TurnOver;
        return PackDeck.GetCardNums() == 0 && WasteDeck.GetCardNums() > 0 ? StepKind.TurnOver : StepKind.StockClick;
    }

    /// <summary>The player tapped the card a second time inside the double-tap time.</summary>
    public void OnDoubleTap(Card card) => DoubleTapped?.Invoke(card);

    /// <summary>
    /// Whatever was in the air gives way to a change of the table: a drag in progress is cancelled (its cards
    /// go back to their pile) and a hint flight stops with its card put back.
    /// </summary>
    public void InterruptPlay()
    {
        Scene.Pointer.CancelDrag();
        InterruptFlight();
    }

    /// <summary>A flight in the air stops and puts its card back; a drag goes on (the player's hand takes over).</summary>
    public void InterruptFlight() => Interrupted?.Invoke();

    private static void MoveCards(Card card, Deck target)
    {
        var source = card.Deck!;
        var cards = source.PopFromCard(card);
        target.PushCardArray(cards);
        // The card that the source uncovers turns face up; a face-up run left behind stays face up.
        target.SettleAfterStep();
        source.SettleAfterStep();
    }

    private void ActOnStock()
    {
        switch (CurrentRule)
        {
            case DeckRule.ONE_RULE:
                if (PackDeck.GetCardNums() > 0) DrawOne();
                else if (WasteDeck.GetCardNums() > 0) MoveWasteToPack();
                break;
            case DeckRule.THREE_RULE:
                if (IsNeedResetPack)
                {
                    MoveWasteToPack();
                    IsNeedResetPack = false;
                }
                else if (PackDeck.GetCardNums() == 0)
                {
                    // After an undo or a continue the flag is clear even though the stock is spent;
                    // turning the waste over here keeps such a game from getting stuck.
                    if (WasteDeck.GetCardNums() > 0) MoveWasteToPack();
                }
                else
                {
                    for (var i = 0; i < 3; i++)
                    {
                        if (PackDeck.GetCardNums() == 0) break;
                        DrawOne();
                        IsNeedResetPack = PackDeck.GetCardNums() == 0;
                        if (IsNeedResetPack) break;
                    }
                }
                break;
        }
    }

    private void DrawOne()
    {
        WasteDeck.PushCard(PackDeck.Pop()!);
        PackDeck.SettleAfterStep();
        WasteDeck.SettleAfterStep();
    }

    /// <summary>Turns the waste over into the stock, so its cards are drawn again in the same order.</summary>
    public void MoveWasteToPack()
    {
        var n = WasteDeck.GetCardNums();
        for (var i = 0; i < n; i++) PackDeck.PushCard(WasteDeck.Pop()!);
        PackDeck.SettleAfterStep();
        WasteDeck.SettleAfterStep();
    }

    /// <summary>Whether every card is home: the four foundations hold thirteen cards each.</summary>
    public bool AreFoundationsFull
    {
        get
        {
            for (var i = 0; i < AceDeckArray.Length; i++)
            {
                if (AceDeckArray[i] == null || AceDeckArray[i].GetCardNums() != 13) return false;
            }
            return true;
        }
    }

    public void SetPackDeckBg()
    {
        var any = PackDeck.GetCardNums() > 0 || WasteDeck.GetCardNums() > 0;
        PackDeck.SetBackgroundImg(any ? _packRotate : _packNone);
    }
}
