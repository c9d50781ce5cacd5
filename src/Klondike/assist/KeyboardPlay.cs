using System.Numerics;
using Klondike.Cards;
using Klondike.Platform;

namespace Klondike.Assist;

/// <summary>
/// The table played from the keyboard. The arrows move a visible focus between the piles — the top row (stock,
/// waste, foundations) over the seven columns — and, in a column, up and down its face-up cards; Enter or Space
/// on the stock clicks it, elsewhere picks up the focused card (with the cards on it) and, pressed again on
/// another pile, puts it down there as a drop would; a put-down the pile refuses says why in the status line.
/// Escape lets go of what is held, or with nothing held asks to quit. The focus shows from the first arrow and
/// goes at a press of the pointer.
/// </summary>
public sealed class KeyboardPlay : Component
{
    public CardLogic Table = null!;
    public StatusLine Status = null!;

    /// <summary>The frame round the focused card or pile, and the one round what is held.</summary>
    public SceneObject Cursor = null!;
    public SceneObject HeldFrame = null!;

    /// <summary>What Escape does on the table with nothing held: the exit question.</summary>
    public Action AskToQuit = () => { };

    // The top row's places by column: stock, waste, nothing, then the four foundations.
    private static readonly int[] TopRow = [12, 11, -1, 0, 1, 2, 3];

    private bool _top;
    private int _column;
    // In a column: the index of the focused card in the pile (its top card when the focus comes to it).
    private int _index = -1;
    private Card? _held;
    private bool _shown;
    private int _presses;

    /// <summary>The pile the focus is on.</summary>
    public Deck FocusedPile => _top ? Table.PileAt(TopRow[_column])! : Table.BottomDeckArray[_column];

    /// <summary>The card the focus is on, if the focused place holds one that can be picked up or is the top.</summary>
    public Card? FocusedCard
    {
        get
        {
            var pile = FocusedPile;
            if (_top || pile.CardsArray.Count == 0) return pile.GetTopCard();
            return pile.CardsArray[Math.Clamp(_index, 0, pile.CardsArray.Count - 1)];
        }
    }

    /// <summary>The card picked up (with the cards on it), if any.</summary>
    public Card? Held => _held;

    public bool IsShown => _shown;

    /// <summary>Registers the table's keys.</summary>
    public void Register(InputMap keys)
    {
        keys.ForTable(Key.Left, () => Step(-1, 0));
        keys.ForTable(Key.Right, () => Step(+1, 0));
        keys.ForTable(Key.Up, () => Step(0, -1));
        keys.ForTable(Key.Down, () => Step(0, +1));
        keys.ForTable(Key.Enter, Act);
        keys.ForTable(Key.Space, Act);
        keys.ForTable(Key.Escape, Escape);
    }

    public void Follow(CardLogic table) => table.StepCarriedOut += OnStep;

    public override void Start()
    {
        _column = 0;
        _top = false;
        Cursor.SetActive(false);
        HeldFrame.SetActive(false);
    }

    public override void Update()
    {
        if (!_shown || Scene.Pointer.PressCount == _presses) return;
        // The player took the pointer: the keyboard's focus and hold give way.
        _held = null;
        _shown = false;
        Draw();
    }

    private void OnStep(TableStep step)
    {
        if (step.Kind is StepKind.Deal or StepKind.Load or StepKind.Undo or StepKind.Redo) _held = null;
        if (_held != null && (_held.Deck == null || !_held.IsDraggable || _held.CardStatus != 1)) _held = null;
        Settle();
        Draw();
    }

    private void Step(int across, int down)
    {
        if (!_shown)
        {
            // The first key shows the focus where it was.
            Show();
            return;
        }
        if (across != 0)
        {
            var column = _column + across;
            if (_top && column >= 0 && column < 7 && TopRow[column] < 0) column += across;
            if (column < 0 || column > 6) return;
            _column = column;
            _index = int.MaxValue;
        }
        else if (down < 0)
        {
            if (_top) return;
            var pile = FocusedPile;
            var first = FirstFaceUp(pile);
            if (pile.CardsArray.Count > 0 && _index > first) _index--;
            else
            {
                _top = true;
                if (TopRow[_column] < 0) _column = 1;
            }
        }
        else
        {
            if (_top)
            {
                _top = false;
                _index = int.MaxValue;
            }
            else if (_index < FocusedPile.CardsArray.Count - 1) _index++;
        }
        Settle();
        Draw();
    }

    private void Act()
    {
        if (!_shown)
        {
            Show();
            return;
        }
        if (Table.IsAutoPlaying) return;
        var pile = FocusedPile;
        if (_held == null)
        {
            if (pile == Table.PackDeck)
            {
                Table.OnClickPack();
                return;
            }
            var card = FocusedCard;
            if (card == null || card.CardStatus != 1 || !card.IsDraggable)
            {
                Status.ShowNotice(card == null ? "Nothing to pick up here" : "Only a face-up card at the top of its run can be picked up");
                return;
            }
            _held = card;
            Draw();
            return;
        }
        if (pile == _held.Deck)
        {
            _held = null;
            Draw();
            return;
        }
        var held = _held;
        if (!Table.TryMove(held, pile))
        {
            Status.ShowNotice(WhyNot(held, pile));
            return;
        }
        _held = null;
        Draw();
    }

    private void Escape()
    {
        if (_held != null)
        {
            _held = null;
            Draw();
            return;
        }
        AskToQuit();
    }

    /// <summary>Why the pile does not take the card, in the player's terms.</summary>
    public static string WhyNot(Card card, Deck pile)
    {
        var top = pile.GetTopCard();
        return pile.Type switch
        {
            DeckType.DECK_TYPE_ACE when card.Deck?.GetTopCard() != card => "Only a single card goes to a foundation",
            DeckType.DECK_TYPE_ACE when top == null => "An empty foundation takes only an ace",
            DeckType.DECK_TYPE_ACE => "A foundation takes the next card of its suit",
            DeckType.DECK_TYPE_BOTTOM when top == null => "An empty column takes only a king",
            DeckType.DECK_TYPE_BOTTOM => "A column takes the next lower card of the other colour",
            _ => "Cards go on a column or a foundation",
        };
    }

    private void Show()
    {
        _shown = true;
        _presses = Scene.Pointer.PressCount;
        if (_index < 0) _index = int.MaxValue;
        Settle();
        Draw();
    }

    /// <summary>Keeps the focused card within its column's face-up cards as the table changes.</summary>
    private void Settle()
    {
        if (_top) return;
        var pile = FocusedPile;
        var count = pile.CardsArray.Count;
        _index = count == 0 ? 0 : Math.Clamp(_index, FirstFaceUp(pile), count - 1);
    }

    private static int FirstFaceUp(Deck pile)
    {
        var cards = pile.CardsArray;
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i].CardStatus == 1) return i;
        }
        return Math.Max(0, cards.Count - 1);
    }

    private void Draw()
    {
        Cursor.SetActive(_shown);
        HeldFrame.SetActive(_shown && _held != null);
        if (!_shown) return;
        var card = FocusedCard;
        if (card != null && !_top && card != FocusedPile.GetTopCard()) Frame(Cursor, card.Owner, FocusedPile.GetTopCard()!.Owner);
        else if (card != null) Frame(Cursor, card.Owner, card.Owner);
        else Frame(Cursor, FocusedPile.Owner, FocusedPile.Owner);
        if (_held?.Deck is { } from) Frame(HeldFrame, _held.Owner, from.GetTopCard()!.Owner);
    }

    /// <summary>Puts the frame round the objects from the first to the last (a run: the first card to the top one).</summary>
    private static void Frame(SceneObject frame, SceneObject first, SceneObject last)
    {
        var a = first.Rect.Min;
        var b = last.Rect.Min;
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a + first.Rect.Size, b + last.Rect.Size);
        const float margin = 5;
        frame.WorldPosition = new Vector3((min + max) / 2, frame.WorldPosition.Z);
        frame.Rect.Size = max - min + new Vector2(2 * margin);
        frame.SetAsLastSibling();
    }
}
