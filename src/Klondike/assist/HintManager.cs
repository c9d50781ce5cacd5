using System.Globalization;
using Klondike.Cards;
using Klondike.Platform;

namespace Klondike.Assist;

/// <summary>
/// Works out, after every change of the table, the moves the player could make now: <see cref="Hints"/>,
/// every legal move onto a foundation or a column, and <see cref="AutoCompleteHints"/>, those that make
/// progress. It also keeps the hint allowance. The flights that show and play the moves are in
/// HintManager.Playback.cs.
/// </summary>
public sealed partial class HintManager : Component
{
    internal CardLogic _cardLogicComponent = null!;
    internal AutoCompleteManager _autoCompleteComponent = null!;
    internal Button? _hintButton;
#pragma warning disable IDE1006 // the label bears the name of the preference it shows
    public Label? availableHintCount;
#pragma warning restore IDE1006
    public List<Card> IsAvailableForMoveCardArray = new();
    public List<HintElement> Hints = new();
    public List<HintElement> AutoCompleteHints = new();
    public int CurrentHintIndex;
    public int CurrentHintSiblingIndex;
    public bool IsHintProcess;
    public bool IsHintWasUsed;
    public float DoubleTapTranslateTime = 0.3f;
    public float HintTranslateTime = 0.75f;

    private const string HintCountKey = "availableHintCount";
    private const int DefaultHintCount = 5;

    /// <summary>The most hints the allowance holds: rewards stop raising it there, and a stored count past it is refused.</summary>
    public const int MaxHintCount = 999;

    // The records of both lists come from this pool: every generation refills them from the start, so the
    // lists are rebuilt from scratch without feeding the collector. A flight copies what it needs of its
    // entry when it starts, so no one holds a record across a generation.
    private readonly List<HintElement> _pool = new();
    private int _poolUsed;

    public override void Start() => ShowAllowance(StoredAllowance());

    /// <summary>
    /// The hints follow the table: after every step the lists are made anew from the table as it now stands
    /// (after an undo, a load or a deal too, so the first hint never points at an old place); a flight gives way
    /// to whatever interrupts play; a double-tap asks for the card's move home.
    /// </summary>
    public void Follow(CardLogic table)
    {
        _cardLogicComponent = table;
        table.Interrupted += ResetHint;
        table.DoubleTapped += HintAndSetByDoubleClick;
        table.StepCarriedOut += OnTableStep;
    }

    private void OnTableStep(TableStep step)
    {
        if (!step.IsPlay) IsHintWasUsed = false;
        // While auto-complete plays, its own moves only ask for the next progress move.
        if (step.IsPlay && _autoCompleteComponent is { IsAutoCompleteActive: true }) UpdateAvailableForAutoCompleteCards();
        else UpdateAvailableForDragCards(false);
    }

    /// <summary>Rebuilds the candidates for ordinary play and generates (never in the automatic mode).</summary>
    public void UpdateAvailableForDragCards(bool isAutoComplete)
    {
        IsAvailableForMoveCardArray.Clear();
        var cards = _cardLogicComponent.CardsArray;
        for (var i = 0; i < cards.Length; i++)
        {
            var card = cards[i];
            var pile = card.Deck;
            var onFoundation = pile != null && pile.Type == DeckType.DECK_TYPE_ACE;
            if ((card.IsDraggable && !onFoundation) || (!isAutoComplete && onFoundation && pile!.GetTopCard() == card))
            {
                IsAvailableForMoveCardArray.Add(card);
            }
        }
        GenerateHints(false);
    }

    /// <summary>Rebuilds the candidates from the movable cards off the foundations and generates progress moves only.</summary>
    public void UpdateAvailableForAutoCompleteCards()
    {
        IsAvailableForMoveCardArray.Clear();
        var cards = _cardLogicComponent.CardsArray;
        for (var i = 0; i < cards.Length; i++)
        {
            var card = cards[i];
            if (card.IsDraggable && card.Deck?.Type != DeckType.DECK_TYPE_ACE) IsAvailableForMoveCardArray.Add(card);
        }
        GenerateHints(true);
    }

    /// <summary>
    /// Every move of every candidate onto every foundation and column, candidates in list order and piles in
    /// the table's pile order, so each card's foundation moves come before its column moves. A move is
    /// progress unless it takes a column's bottom card to an empty column, or takes a card off a face-up
    /// card onto another card of that same rank; a card from the waste is always progress.
    /// </summary>
    internal void GenerateHints(bool isAutoComplete)
    {
        if (!isAutoComplete) CurrentHintIndex = 0;
        AutoCompleteHints.Clear();
        Hints.Clear();
        _poolUsed = 0;
        var piles = _cardLogicComponent.AllDeckArray;
        for (var c = 0; c < IsAvailableForMoveCardArray.Count; c++)
        {
            var card = IsAvailableForMoveCardArray[c];
            var source = card.Deck;
            if (source == null || source.Type == DeckType.DECK_TYPE_ACE) continue;
            var fromWaste = source.Type == DeckType.DECK_TYPE_WASTE;
            var beneath = source.GetPreviousFromCard(card);
            for (var p = 0; p < piles.Length; p++)
            {
                var pile = piles[p];
                if (pile.Type != DeckType.DECK_TYPE_BOTTOM && pile.Type != DeckType.DECK_TYPE_ACE) continue;
                var top = pile.GetTopCard();
                var progress = true;
                if (beneath == null && top == null && pile.Type != DeckType.DECK_TYPE_ACE)
                {
                    progress = fromWaste;
                    if (!progress && isAutoComplete) continue;
                }
                if (beneath != null && top != null && beneath.Number == top.Number && beneath.CardStatus == 1)
                {
                    if (!fromWaste && isAutoComplete) continue;
                    progress = progress && fromWaste;
                }
                if (!pile.AcceptCard(card)) continue;
                var to = top != null ? top.Owner.LocalPosition : pile.Owner.LocalPosition;
                var from = card.Owner.LocalPosition;
                if (progress) AutoCompleteHints.Add(NewElement(card, from, to, pile));
                Hints.Add(NewElement(card, from, to, pile));
            }
        }
        // The hint button can always be pressed: with nothing to show a press still spends, with nothing left
        // it offers a video.
        ActivateHintButton(true);
        ActivateAutoCompleteHintButton(IsHasAutoCompleteHint());
    }

    private HintElement NewElement(Card card, System.Numerics.Vector3 from, System.Numerics.Vector3 to, Deck pile)
    {
        if (_poolUsed < _pool.Count)
        {
            var element = _pool[_poolUsed++];
            element.Set(card, from, to, pile);
            return element;
        }
        var made = new HintElement(card, from, to, pile);
        _pool.Add(made);
        _poolUsed++;
        return made;
    }

    /// <summary>A move is listed and the stored allowance is above 0.</summary>
    public bool IsHasHint() => Hints.Count > 0 && StoredAllowance() > 0;

    public bool IsHasAutoCompleteHint() => AutoCompleteHints.Count > 0;

    /// <summary>Whether a hint is left in the stored allowance (5 when none was stored yet).</summary>
    public bool IsHintAvailable()
    {
        var count = StoredAllowance();
        Scene.Log.Info("Hint count: " + count);
        return count > 0;
    }

    /// <summary>A granted reward raises the allowance by <paramref name="count"/> hints (none for less than one) and stores it at once.</summary>
    public void AddHints(int count)
    {
        if (count < 1) return;
        var prefs = Scene.Preferences;
        var raised = (int)Math.Min((long)StoredAllowance() + count, MaxHintCount);
        prefs.SetInt(HintCountKey, raised);
        prefs.Save();
        ShowAllowance(raised);
        if (_hintButton != null) _hintButton.Interactable = true;
    }

    /// <summary>Makes the hint button pressable, or not.</summary>
    public void ActivateHintButton(bool isActive)
    {
        if (_hintButton != null) _hintButton.Interactable = isActive;
    }

    /// <summary>With no progress move left, auto-complete is switched off and its button hidden.</summary>
    public void ActivateAutoCompleteHintButton(bool isActive)
    {
        if (!isActive) _autoCompleteComponent?.DectivateAutoCompleteAvailability();
    }

    private int StoredAllowance() => Scene.Services.Stored.ReadInt(HintCountKey, 0, MaxHintCount, DefaultHintCount);

    private void ShowAllowance(int count)
    {
        if (availableHintCount != null) availableHintCount.Text = count.ToString(CultureInfo.InvariantCulture);
    }
}
