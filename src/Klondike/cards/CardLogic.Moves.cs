using Klondike.Session;

namespace Klondike.Cards;

/// <summary>
/// Drops, stock clicks and the bookkeeping after each step. Every step, whoever asked for it (a drag,
/// a stock click, a hint flight, a double-tap or auto-complete), goes through <see cref="CarryOutStep"/>.
/// </summary>
public sealed partial class CardLogic
{
    /// <summary>Places the dropped card, with the cards above it, on the first pile that overlaps and accepts it.</summary>
    public void OnDragEnd(Card card)
    {
        var refused = false;
        for (var i = 0; i < 11; i++)
        {
            var target = AllDeckArray[i];
            if (!target.OverlapWithCard(card)) continue;
            if (target.AcceptCard(card))
            {
                CarryOutStep(card, target);
                return;
            }
            refused = true;
        }
        var source = card.Deck?.Type;
        if (refused || source == DeckType.DECK_TYPE_BOTTOM || source == DeckType.DECK_TYPE_ACE)
        {
            GameManagerComponent.PlayGameAudio(SoundType.AUDIO_TYPE_CANCEL);
        }
    }

    /// <summary>A click on the stock: draw by the rule in force, or turn the waste over. Always a step.</summary>
    public void OnClickPack() => CarryOutStep(null, null);

    /// <summary>
    /// One step of play, in this order: the snapshot of the table before it, the move (the card with the
    /// cards above it onto <paramref name="target"/>, or with no card the stock click), the bookkeeping and
    /// win check, then the score and the sound.
    /// </summary>
    private void CarryOutStep(Card? card, Deck? target)
    {
        InterruptPlay();
        WriteUndoState();
        if (card != null && target != null) MoveCards(card, target);
        else ActOnStock();
        ActionAfterEachStep();
        // The step that wins leaves the win sound playing in full.
        var won = GameManagerComponent.IsWon;
        if (target?.Type == DeckType.DECK_TYPE_ACE)
        {
            GameManagerComponent.AddScoreValue(Public.SCORE_MOVE_TO_ACE);
            if (!won) GameManagerComponent.PlayGameAudio(SoundType.AUDIO_TYPE_CYCLE);
        }
        else if (!won)
        {
            GameManagerComponent.PlayGameAudio(SoundType.AUDIO_TYPE_ROTATE);
        }
        GameManagerComponent.SaveAsPlayed();
    }

    /// <summary>
    /// Whatever was in the air gives way to a change of the table: a drag in progress is cancelled (its cards
    /// go back to their pile) and a hint flight stops with its card put back.
    /// </summary>
    public void InterruptPlay()
    {
        Scene.Pointer.CancelDrag();
        HintManagerComponent.ResetHint();
    }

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

    public void ActionAfterEachStep()
    {
        _isUserMadeFirstMove = true;
        SetPackDeckBg();
        GameManagerComponent.CardMove();
        if (AutoCompleteComponent.IsAutoCompleteActive) HintManagerComponent.UpdateAvailableForAutoCompleteCards();
        else HintManagerComponent.UpdateAvailableForDragCards(false);
        CheckWinGame();
    }

    public void CheckWinGame()
    {
        for (var i = 0; i < AceDeckArray.Length; i++)
        {
            if (AceDeckArray[i].GetCardNums() != 13) return;
        }
        GameManagerComponent.HasWinGame();
    }

    public void SetPackDeckBg()
    {
        var any = PackDeck.GetCardNums() > 0 || WasteDeck.GetCardNums() > 0;
        PackDeck.SetBackgroundImg(any ? _packRotate : _packNone);
    }

    /// <summary>Records the whole table in the undo history and refreshes the undo button.</summary>
    public void WriteUndoState()
    {
        UndoPerformerComponent.AddUndoState(AllDeckArray, CardsArray);
        UndoPerformerComponent.ActivateUndoButton();
    }

    public bool IsMoveWasMadeByUser() => _isUserMadeFirstMove;
}
