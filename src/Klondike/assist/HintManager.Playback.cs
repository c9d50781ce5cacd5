using System.Collections;
using System.Globalization;
using System.Numerics;
using Klondike.Cards;
using Klondike.Platform;

namespace Klondike.Assist;

/// <summary>
/// The card flights: the hint button's, which glides the suggested card (with the cards on it) to its
/// destination and puts it back, and the drop flights of a double-tap, of auto-complete and of the demo, which
/// end in the table's move entry with the pile they already know. One flight at a time.
/// </summary>
public sealed partial class HintManager
{
    private RoutineHandle? _hintRoutine;

    // What the flight in the air copied of its entry when it started.
    private Card? _flightCard;
    private Vector3 _flightFrom;

    /// <summary>How many drop flights ended in a move that a pile took.</summary>
    public int DropsTaken { get; private set; }

    /// <summary>Hint requests received (for the record: a flight may still decline).</summary>
    public int HintRequestCount { get; private set; }

    /// <summary>The card of the last request, none for the button's and auto-complete's.</summary>
    public Card? LastHintRequestCard { get; private set; }

    /// <summary>
    /// The hint button's action: spends one unit of the stored allowance, shows the new count, and shows the
    /// next hint. The unit is spent before the request, so a press that shows nothing still costs one.
    /// </summary>
    public void HintButtonAction()
    {
        var count = StoredAllowance();
        if (count < 1) return;
        count--;
        Scene.Preferences.SetInt(HintCountKey, count);
        ShowAllowance(count);
        Hint(HintTranslateTime, false, null);
    }

    /// <summary>
    /// Starts a flight of <paramref name="time"/> seconds: a plain hint of <c>Hints[CurrentHintIndex]</c>, or with
    /// <paramref name="isNeedSetCard"/> a drop flight of the first progress move (of <paramref name="card"/> when
    /// given). Ignored with no move listed, while a flight runs, or while this manager is inactive.
    /// </summary>
    public void Hint(float time, bool isNeedSetCard, Card? card)
    {
        HintRequestCount++;
        LastHintRequestCard = card;
        if (Hints.Count == 0 || IsHintProcess || !Owner.ActiveInHierarchy) return;
        if (_hintRoutine != null)
        {
            IsHintProcess = false;
            StopRoutine(_hintRoutine);
        }
        _hintRoutine = StartRoutine(HintTranslate(time, isNeedSetCard, card));
    }

    /// <summary>A drop flight of the first progress move; auto-complete plays its moves with it.</summary>
    public void HintAndSet(float time) => Hint(time, true, null);

    /// <summary>
    /// A drop flight of <paramref name="card"/> (with the cards on it) onto <paramref name="pile"/>, ended by the
    /// table's move entry; the demo plays its line with it. False, and no flight, while another
    /// flight runs, while this manager is inactive, or when the pile does not take the card.
    /// </summary>
    public bool FlyAndDrop(Card card, Deck pile, float time)
    {
        if (IsHintProcess || !Owner.ActiveInHierarchy || !pile.AcceptCard(card)) return false;
        var top = pile.GetTopCard();
        _dropEntry ??= new HintElement(card, default, default, pile);
        _dropEntry.Set(card, card.Owner.LocalPosition, top != null ? top.Owner.LocalPosition : pile.Owner.LocalPosition, pile);
        IsHintProcess = true;
        _hintRoutine = StartRoutine(Fly(_dropEntry, time, true, 0));
        return true;
    }

    private HintElement? _dropEntry;

    /// <summary>A double-tap's flight: the card's first progress move, when that goes to a foundation.</summary>
    public void HintAndSetByDoubleClick(Card card) => Hint(DoubleTapTranslateTime, true, card);

    /// <summary>
    /// Stops the flight in the air; its card, and the cards on it, go back to their places and draw order,
    /// and a drop flight does not drop.
    /// </summary>
    public void ResetHint()
    {
        if (_hintRoutine != null)
        {
            StopRoutine(_hintRoutine);
            _hintRoutine = null;
        }
        if (IsHintWasUsed) PutBack();
        IsHintProcess = false;
    }

    public override void OnDestroy() => ResetHint();

    /// <summary>The flight routine; it is created here and started by <see cref="Hint"/>.</summary>
    public IEnumerator HintTranslate(float time, bool isNeedSetCard, Card? card)
    {
        IsHintProcess = true;
        var list = isNeedSetCard ? AutoCompleteHints : Hints;
        if (isNeedSetCard) CurrentHintIndex = 0;
        if (card != null)
        {
            CurrentHintIndex = IndexOfCard(list, card);
            if (CurrentHintIndex == -1 || list[CurrentHintIndex].DestinationPack != DeckType.DECK_TYPE_ACE)
            {
                Scene.Log.Warning("After double tap! This Card: " + card.CardNumber.ToString(CultureInfo.InvariantCulture)
                    + " is not available for complete to ace pack.");
                IsHintProcess = false;
                _hintRoutine = null;
                yield break;
            }
        }
        if (CurrentHintIndex < 0 || CurrentHintIndex >= list.Count)
        {
            IsHintProcess = false;
            _hintRoutine = null;
            yield break;
        }
        var fly = Fly(list[CurrentHintIndex], time, isNeedSetCard, list.Count);
        while (fly.MoveNext()) yield return fly.Current;
    }

    /// <summary>The flight of one entry; a drop flight hands the card to the table's drop when it lands.</summary>
    private IEnumerator Fly(HintElement entry, float time, bool isNeedSetCard, int listCount)
    {
        IsHintProcess = true;
        var flying = entry.HintCard;
        var from = entry.FromPosition;
        var to = entry.ToPosition;
        var pile = flying.Deck;
        var destination = entry.DestinationPile;

        var t = 0f;
        pile?.UpdateCardsPosition();
        CurrentHintSiblingIndex = flying.Owner.SiblingIndex;
        pile?.SetCardsToTop(flying);
        _flightCard = flying;
        _flightFrom = from;
        IsHintWasUsed = true;

        // The frame that asks for the flight may close a long pause (the loop sleeps while nothing moves),
        // so the flight starts counting from the frame after it.
        var startFrame = Scene.Clock.FrameCount;
        while (t < 1f)
        {
            var dt = Scene.Clock.FrameCount == startFrame ? 0f : Scene.Clock.DeltaTime;
            t += time > 0f ? dt / time : 1f;
            flying.Owner.LocalPosition = Vector3.Lerp(from, to, Math.Clamp(t, 0f, 1f));
            // The cards on the flying card follow it as a column, in the same frame.
            var at = flying.Owner.WorldPosition;
            pile?.SetPositionFromCard(flying, at.X, at.Y);
            yield return Wait.EndOfFrame;
        }

        // The flight has landed: from here on nothing is in the air to stop or put back.
        _hintRoutine = null;
        IsHintWasUsed = false;
        if (!isNeedSetCard)
        {
            pile?.UpdateCardsPosition();
            flying.Owner.LocalPosition = from;
            flying.Owner.SiblingIndex = CurrentHintSiblingIndex;
            if (IsHasHint()) CurrentHintIndex = CurrentHintIndex >= listCount - 1 ? 0 : CurrentHintIndex + 1;
        }
        else
        {
            if (_cardLogicComponent.TryMove(flying, destination)) DropsTaken++;
            // A drop that no pile takes leaves no card hanging over the table: its pile is laid out again.
            flying.Deck?.UpdateCardsPosition();
        }
        _flightCard = null;
        IsHintProcess = false;
    }

    private static int IndexOfCard(List<HintElement> list, Card card)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].HintCard == card) return i;
        }
        return -1;
    }

    /// <summary>Puts the card of the stopped flight back, with the cards on it, as its pile lays them out.</summary>
    private void PutBack()
    {
        IsHintWasUsed = false;
        var card = _flightCard;
        _flightCard = null;
        if (card == null) return;
        card.Deck?.UpdateCardsPosition();
        card.Owner.LocalPosition = _flightFrom;
        card.Owner.SiblingIndex = CurrentHintSiblingIndex;
    }
}
