using Klondike.Session;

namespace Klondike.Cards;

/// <summary>Drops, stock clicks and the bookkeeping after each step.</summary>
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
                MoveCards(card, target);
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

    private void MoveCards(Card card, Deck target)
    {
        var source = card.Deck!;
        WriteUndoState();
        var cards = source.PopFromCard(card);
        target.PushCardArray(cards);
        target.UpdateCardsPosition(false);
        source.UpdateCardsPosition(false);
        ActionAfterEachStep();
        if (target.Type == DeckType.DECK_TYPE_ACE)
        {
            GameManagerComponent.AddScoreValue(Public.SCORE_MOVE_TO_ACE);
            GameManagerComponent.PlayGameAudio(SoundType.AUDIO_TYPE_CYCLE);
        }
        else
        {
            GameManagerComponent.PlayGameAudio(SoundType.AUDIO_TYPE_ROTATE);
        }
    }

    /// <summary>A click on the stock: draw by the rule in force, or turn the waste over.</summary>
    public void OnClickPack()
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
        ActionAfterEachStep();
        GameManagerComponent.PlayGameAudio(SoundType.AUDIO_TYPE_ROTATE);
    }

    private void DrawOne()
    {
        WasteDeck.PushCard(PackDeck.Pop()!);
        PackDeck.UpdateCardsPosition(false);
        WasteDeck.UpdateCardsPosition(false);
    }

    /// <summary>Turns the waste over into the stock, so its cards are drawn again in the same order.</summary>
    public void MoveWasteToPack()
    {
        var n = WasteDeck.GetCardNums();
        for (var i = 0; i < n; i++) PackDeck.PushCard(WasteDeck.Pop()!);
        PackDeck.UpdateCardsPosition(false);
        WasteDeck.UpdateCardsPosition(false);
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
