using Klondike.Cards;
using Klondike.Platform;

namespace Klondike.History;

/// <summary>
/// The history of the table: a snapshot before every move (taken from the table's report that a step
/// starts), undo back to the deal, the optional undo allowance. The saved unfinished game is in
/// UndoPerformer.SavedGame.cs.
/// </summary>
public sealed partial class UndoPerformer : Component
{
    internal CardLogic _cardLogicComponent = null!;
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

    // The history as an immutable chain beside the list, for the saving thread; the two always hold the same snapshots.
    private HistoryNode? _head;

    /// <summary>The history's chain, made again from the list when something changed the list behind its back.</summary>
    private HistoryNode? Head
    {
        get
        {
            var states = StatesData.States;
            var inStep = states.Count == 0 ? _head == null : _head != null && _head.Depth == states.Count && ReferenceEquals(_head.State, states[^1]);
            if (!inStep) _head = HistoryNode.Of(states);
            return _head;
        }
    }

    /// <summary>
    /// The history as an immutable chain, its newest snapshot first: what another thread may walk while play goes on.
    /// </summary>
    internal HistoryNode? History => Head;

    public string LastGameKey => _lastGameKey;

    /// <summary>An undo was asked for with the allowance spent: the offer of more undos opens.</summary>
    public event Action? AllowanceSpent;

    /// <summary>The history follows the table: a snapshot before each move and stock click, emptied at each deal and whenever the table is prepared anew.</summary>
    public void Follow(CardLogic table)
    {
        _cardLogicComponent = table;
        table.StepStarting += _ =>
        {
            // A new step of play: what was undone can no longer be redone.
            _redo.Clear();
            WriteUndoState();
        };
        table.Reset += ResetUndoStates;
        table.StepCarriedOut += step =>
        {
            if (step.Kind == StepKind.Load) _redo.Clear();
            if (step.Kind != StepKind.Deal) return;
            ResetUndoStates();
            // A stored game not continued: the text read for it is not needed.
            _foldedAtRead = null;
        };
    }

    /// <summary>Records the whole table as it stands in the history and refreshes the undo button.</summary>
    public void WriteUndoState()
    {
        AddUndoState(_cardLogicComponent.AllDeckArray, _cardLogicComponent.CardsArray);
        ActivateUndoButton();
    }

    /// <summary>The button starts out matching the (empty) history, also while the continue dialog waits.</summary>
    public override void Start() => ActivateUndoButton();

    public void AddUndoState(Deck[] allDeckArray, Card[] allCards)
    {
        var state = new UndoStates(allDeckArray, allCards);
        // The snapshot's saved-game text is made on the saving thread, when the step is journalled.
        var head = Head;
        StatesData.States.Add(state);
        _head = new HistoryNode(state, head);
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
                AllowanceSpent?.Invoke();
                return;
            }
            if (_availableUndoCounts >= 1)
            {
                _availableUndoCounts--;
                if (_undoAvailableCountsText != null) _undoAvailableCountsText.Text = _availableUndoCounts.ToString();
            }
        }
        _cardLogicComponent.InterruptPlay();
        // The table as the step left it, for a redo.
        _redo.Add((new UndoStates(_cardLogicComponent.AllDeckArray, _cardLogicComponent.CardsArray), _cardLogicComponent.IsNeedResetPack));
        _cardLogicComponent.IsNeedResetPack = false;
        RestoreTable(StatesData.States[^1]);
        var head = Head;
        StatesData.States.RemoveAt(StatesData.States.Count - 1);
        _head = head?.Parent;
        ActivateUndoButton();
        _cardLogicComponent.ReportStep(StepKind.Undo);
    }

    // The tables the undone steps left, the last undone last: a redo brings back the last one.
    private readonly List<(UndoStates Table, bool NeedsTurnOver)> _redo = new();

    /// <summary>Whether an undone step can be redone (until the next step of play or a new deal).</summary>
    public bool CanRedo => _redo.Count > 0;

    /// <summary>
    /// Brings back the table the last undone step left, exactly: its snapshot before goes back into the history,
    /// so the step can be undone again. It counts as a step of the history as an undo does, and spends or gives
    /// back no undo allowance.
    /// </summary>
    public void Redo()
    {
        if (_redo.Count == 0) return;
        _cardLogicComponent.InterruptPlay();
        var (table, needsTurnOver) = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        AddUndoState(_cardLogicComponent.AllDeckArray, _cardLogicComponent.CardsArray);
        RestoreTable(table);
        _cardLogicComponent.IsNeedResetPack = needsTurnOver;
        ActivateUndoButton();
        _cardLogicComponent.ReportStep(StepKind.Redo);
    }

    /// <summary>Puts every card back exactly as the snapshot recorded it and lays every pile out again.</summary>
    private void RestoreTable(UndoStates state)
    {
        var piles = _cardLogicComponent.AllDeckArray;
        var records = state.DecksRecord;
        for (var i = 0; i < piles.Length; i++)
        {
            var pile = piles[i];
            var record = records[i];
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
        _redo.Clear();
        _head = null;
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
}
