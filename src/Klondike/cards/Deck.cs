using System.Numerics;
using Klondike.Platform;

namespace Klondike.Cards;

/// <summary>
/// One pile: a tableau column, a foundation, the stock or the waste. It holds its cards bottom first,
/// decides whether a dragged card may land on it, tests whether a dragged card lies over it,
/// and lays its cards out. A saved game names a pile by reference, never by value.
/// </summary>
[System.Text.Json.Serialization.JsonConverter(typeof(RecordReference<Deck>))]
public sealed class Deck : Component, IPointerClickHandler
{
    public CardLogic? CardLogicComponent;
    public DeckType Type;
    public List<Card> CardsArray = new();
    private float _deckWidth;
    private float _deckHeight;
    private float _verticalSpace;
    internal Image _backgroundImage = null!;

    /// <summary>The reference card rectangle the piles take their card size from.</summary>
    internal SceneRect _correctlyDeck = null!;

    /// <summary>
    /// The lowest world y a column card's centre may take. A column that would run past it with the
    /// nominal step is laid out with a step just small enough to fit, and grows back as it shortens.
    /// </summary>
    public float LayoutBottomY = float.NegativeInfinity;

    /// <summary>
    /// How far apart the waste fans its cards, as a share of the card width, with normal and with large corner
    /// indices: far enough that each covered card shows its whole index, rank and suit.
    /// </summary>
    public float WasteFanShare = 1f / 3f;
    public float LargeIndexWasteFanShare = 1f / 3f;

    private const string DecksPath = "Sprites/decks/";
    private const float OverlapMarginX = 10f;

    public float DeckWidth => _deckWidth;
    public float DeckHeight => _deckHeight;
    public float VerticalSpace => _verticalSpace;
    /// <summary>The waste fan's step in world units, for the face style in use.</summary>
    public float WasteHorizontalSpace => _deckWidth * (Scene.Faces.LargeIndex ? LargeIndexWasteFanShare : WasteFanShare);

    public Vector3 Position => Owner.WorldPosition;

    public override void Awake() => MeasureCards();

    /// <summary>Takes the card size, and the steps that follow from it, from the reference card rectangle again.</summary>
    public void MeasureCards()
    {
        var corners = new Vector3[4];
        _correctlyDeck.GetWorldCorners(corners);
        _deckHeight = corners[2].Y - corners[0].Y;
        _deckWidth = corners[2].X - corners[0].X;
        _verticalSpace = _deckHeight / 3.5f;
    }

    public void PushCard(Card card)
    {
        card.Deck = this;
        card.IsDraggable = true;
        card.CardStatus = 1;
        CardsArray.Add(card);
    }

    public void PushCardArray(Card[] cards)
    {
        foreach (var c in cards) PushCard(c);
    }

    public Card? Pop()
    {
        if (CardsArray.Count == 0) return null;
        var card = CardsArray[^1];
        card.Deck = null;
        CardsArray.RemoveAt(CardsArray.Count - 1);
        return card;
    }

    /// <summary>Removes the card and every card above it, bottom first; a card not in this pile gives an empty array.</summary>
    public Card[] PopFromCard(Card card)
    {
        var n = CardsArray.Count;
        var k = CardsArray.IndexOf(card);
        if (k < 0) k = n;
        var result = new Card[n - k];
        for (var i = result.Length - 1; i >= 0; i--) result[i] = Pop()!;
        return result;
    }

    public Card? GetTopCard() => CardsArray.Count == 0 ? null : CardsArray[^1];

    public Card? GetPreviousFromCard(Card card)
    {
        var k = CardsArray.IndexOf(card);
        return k <= 0 ? null : CardsArray[k - 1];
    }

    public int GetCardNums() => CardsArray.Count;

    /// <summary>The building rule: may this card, with the cards above it, be dropped here.</summary>
    public bool AcceptCard(Card card) => Type switch
    {
        // Only a single card, the top of its own pile, goes to a foundation.
        DeckType.DECK_TYPE_ACE => card.Deck != null && card.Deck.GetTopCard() == card && CardRules.MayGoOnFoundation(card, GetTopCard()),
        DeckType.DECK_TYPE_BOTTOM => CardRules.MayGoOnColumn(card, GetTopCard()),
        _ => false,
    };

    /// <summary>The drop hit test, around the top card (or the pile itself when empty).</summary>
    public bool OverlapWithCard(Card card)
    {
        if (card.Deck == this) return false;
        var pos = Position;
        var top = GetTopCard();
        var refY = top != null ? top.Owner.WorldPosition.Y : pos.Y;
        var cardPos = card.Owner.WorldPosition;
        return MathF.Abs(cardPos.X - pos.X) <= _deckWidth - OverlapMarginX
            && MathF.Abs(cardPos.Y - refY) <= _deckHeight;
    }

    /// <summary>The step between the cards of this column as it stands now.</summary>
    public float ColumnStep(int cardCount)
    {
        if (cardCount < 2 || float.IsNegativeInfinity(LayoutBottomY)) return _verticalSpace;
        var room = Position.Y - LayoutBottomY;
        var fit = room / (cardCount - 1);
        return fit < _verticalSpace ? MathF.Max(fit, 0f) : _verticalSpace;
    }

    /// <summary>
    /// Which side each card shows and which may be dragged, after a step changed this pile: the stock lies
    /// face down and none of it drags; in the waste only the top card drags; the top card of any pile is face
    /// up and drags. At the deal (<paramref name="firstTime"/>) every card under a column's top turns face
    /// down; otherwise cards keep their side, so a face-up run stays face up.
    /// </summary>
    public void UpdateCardsState(bool firstTime)
    {
        var n = CardsArray.Count;
        for (var i = 0; i < n; i++)
        {
            var card = CardsArray[i];
            switch (Type)
            {
                case DeckType.DECK_TYPE_PACK:
                    card.IsDraggable = false;
                    card.CardStatus = 0;
                    continue;
                case DeckType.DECK_TYPE_WASTE:
                    card.IsDraggable = false;
                    break;
            }
            if (i == n - 1)
            {
                card.IsDraggable = true;
                card.CardStatus = 1;
            }
            else if (firstTime)
            {
                card.IsDraggable = false;
                card.CardStatus = 0;
            }
        }
    }

    /// <summary>The layout: positions, draw order, pictures and which cards are shown. Faces are the step's business.</summary>
    public void UpdateCardsPosition()
    {
        var n = CardsArray.Count;
        var pos = Position;
        var step = Type == DeckType.DECK_TYPE_BOTTOM ? ColumnStep(n) : 0f;
        var fan = WasteHorizontalSpace;
        for (var i = 0; i < n; i++)
        {
            var card = CardsArray[i];
            card.Owner.SetAsLastSibling();
            card.SetPosition(Type switch
            {
                DeckType.DECK_TYPE_BOTTOM => pos - new Vector3(0, step * i, 0),
                DeckType.DECK_TYPE_WASTE => pos + new Vector3(WasteFanPlace(i, n) * fan, 0, 0),
                _ => pos,
            });
            card.UpdateCardImg();
        }
        UpdateCardsActiveStatus();
    }

    /// <summary>The waste fans out its top three cards: the top one two steps right, the one under it one step.</summary>
    private static int WasteFanPlace(int i, int n)
    {
        if (n < 3) return n == 2 ? i : 0;
        if (i == n - 1) return 2;
        return i == n - 2 ? 1 : 0;
    }

    /// <summary>A step changed this pile: its faces and draggability follow the rules, then it is laid out.</summary>
    public void SettleAfterStep(bool firstTime = false)
    {
        UpdateCardsState(firstTime);
        UpdateCardsPosition();
    }

    public void UpdateCardsActiveStatus()
    {
        var shown = Type switch
        {
            DeckType.DECK_TYPE_PACK => 2,
            DeckType.DECK_TYPE_ACE or DeckType.DECK_TYPE_WASTE => 4,
            _ => int.MaxValue,
        };
        var n = CardsArray.Count;
        for (var i = n - 1; i >= 0; i--)
        {
            CardsArray[i].Owner.SetActive(n - 1 - i < shown);
        }
    }

    public void SetCardsToTop(Card card)
    {
        var k = CardsArray.IndexOf(card);
        if (k < 0) return;
        for (var i = k; i < CardsArray.Count; i++) CardsArray[i].Owner.SetAsLastSibling();
    }

    /// <summary>Lays the card and the cards above it out as a column from (x, y), with the nominal step.</summary>
    public void SetPositionFromCard(Card card, float x, float y)
    {
        var k = CardsArray.IndexOf(card);
        if (k < 0) return;
        for (var j = 0; k + j < CardsArray.Count; j++)
        {
            CardsArray[k + j].SetPosition(new Vector3(x, y - _verticalSpace * j, 0));
        }
    }

    public void RestoreInitialState()
    {
        foreach (var c in CardsArray) c.RestoreBackView();
        CardsArray.Clear();
    }

    public void SetBackgroundImg(string name) => _backgroundImage.OverrideSprite = Scene.Resources.LoadSprite(DecksPath + name);

    public void OnPointerClick(PointerEvent e)
    {
        if (Type != DeckType.DECK_TYPE_PACK || CardLogicComponent == null) return;
        CardLogicComponent.OnClickPack();
    }

    public override string ToString() => $"{Owner.Name} ({Type}, {CardsArray.Count})";
}
