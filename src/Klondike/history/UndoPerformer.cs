using Klondike.Ads;
using Klondike.Assist;
using Klondike.Cards;
using Klondike.Platform;
using Klondike.Session;

namespace Klondike.History;

/// <summary>
/// The history of the table: a snapshot before every move, undo back to the deal, the optional
/// undo allowance. The saved unfinished game is in UndoPerformer.SavedGame.cs.
/// </summary>
public sealed partial class UndoPerformer : Component
{
    internal CardLogic _cardLogicComponent = null!;
    internal GameManager _gameMgrComponent = null!;
    internal HintManager _hintComponent = null!;
    internal Button? _undoButton;
    internal Animator? _undoButtonAnim;
    internal Label? _undoAvailableCountsText;
    public bool IsCountable;
    public int DefaultUndoCounts;
    public UndoData StatesData = new();
    private int _availableUndoCounts;
    private readonly string _lastGameKey = "LastGameKey";
    private readonly string _undoBtnAnimationKey = "IsAnimate";

    public int AvailableUndoCounts => _availableUndoCounts;

    public string LastGameKey => _lastGameKey;

    /// <summary>The button starts out matching the (empty) history, also while the continue dialog waits.</summary>
    public override void Start() => ActivateUndoButton();

    public void AddUndoState(Deck[] allDeckArray, Card[] allCards)
    {
        var state = new UndoStates(allDeckArray, allCards);
        // The snapshot's saved-game text is made now, a few dozen microseconds a move, so that quitting stays
        // quick however long the game: the quit only joins texts that already exist.
        state.CachedJson = Writer.StateText(state);
        StatesData.States.Add(state);
    }

    public bool IsHasUndoState()
    {
        var any = StatesData.States.Count > 0;
        return IsCountable ? _availableUndoCounts != 0 && any : any;
    }

    /// <summary>Takes back the last move, or with the allowance spent opens the offer of more undos.</summary>
    public void Undo()
    {
        if (StatesData.States.Count == 0) return;
        if (IsCountable)
        {
            if (_availableUndoCounts == 0)
            {
                _gameMgrComponent._currentAdsType = RewardAdsType.GetUndo;
                _gameMgrComponent.ShowAdsLayer();
                return;
            }
            if (_availableUndoCounts >= 1)
            {
                _availableUndoCounts--;
                if (_undoAvailableCountsText != null) _undoAvailableCountsText.Text = _availableUndoCounts.ToString();
            }
        }
        _cardLogicComponent.InterruptPlay();
        _hintComponent.IsHintWasUsed = false;
        _cardLogicComponent.IsNeedResetPack = false;
        RestoreTable(StatesData.States[^1]);
        _hintComponent.UpdateAvailableForDragCards(false);
        _gameMgrComponent.CardMove();
        StatesData.States.RemoveAt(StatesData.States.Count - 1);
        ActivateUndoButton();
        _gameMgrComponent.SaveAsPlayed();
    }

    /// <summary>Puts every card back exactly as the snapshot recorded it and lays every pile out again.</summary>
    private void RestoreTable(UndoStates state)
    {
        var piles = _cardLogicComponent.AllDeckArray;
        for (var i = 0; i < piles.Length; i++)
        {
            var pile = piles[i];
            var record = state.DecksRecord[i];
            pile.CardsArray = new List<Card>(record.Cards);
            for (var j = 0; j < record.CardsRecord.Count; j++)
            {
                var card = pile.CardsArray[j];
                var data = record.CardsRecord[j];
                card.CardType = data.CardType;
                card.CardNumber = data.CardNumber;
                card.Number = data.Number;
                card.CardStatus = data.CardStatus;
                card.CardColor = data.CardColor;
                card.IsDraggable = data.IsDraggable;
                card.IndexZ = data.IndexZ;
                card.Deck = data.Deck;
                card.Owner.LocalPosition = data.Position;
                card.Owner.SiblingIndex = data.SiblingIndex;
            }
            pile.SettleAfterStep();
        }
    }

    public void ActivateUndoButton()
    {
        var has = IsHasUndoState();
        var any = StatesData.States.Count > 0;
        if (IsCountable && _availableUndoCounts == 0 && any) _undoButtonAnim?.SetBool(_undoBtnAnimationKey, true);
        if (_undoButton != null) _undoButton.Interactable = IsCountable ? any : has;
        if (_undoAvailableCountsText != null)
        {
            _undoAvailableCountsText.Text = _availableUndoCounts.ToString();
            _undoAvailableCountsText.Enabled = has && IsCountable;
        }
    }

    public void ResetUndoStates()
    {
        _undoButtonAnim?.SetBool(_undoBtnAnimationKey, false);
        _availableUndoCounts = DefaultUndoCounts;
        StatesData.States.Clear();
        ActivateUndoButton();
    }

    /// <summary>A watched video refills the undo allowance.</summary>
    public void UpdateUndoCounts()
    {
        if (!IsCountable) return;
        _undoButtonAnim?.SetBool(_undoBtnAnimationKey, false);
        _availableUndoCounts = DefaultUndoCounts;
        if (_undoAvailableCountsText != null)
        {
            _undoAvailableCountsText.Text = _availableUndoCounts.ToString();
            _undoAvailableCountsText.Enabled = true;
        }
    }

#pragma warning disable IDE1006 // the name is the one the reward flow calls
    /// <summary>A watched video grants one more hint.</summary>
    public void updateHintCount() => _hintComponent.AddHints(1);
#pragma warning restore IDE1006
}
