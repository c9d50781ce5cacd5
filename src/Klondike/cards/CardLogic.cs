using Klondike.Platform;

namespace Klondike.Cards;

/// <summary>
/// The rules engine of the table: the 52 cards, the 13 piles, the deal, and (in CardLogic.Moves.cs)
/// the moves and stock clicks. It knows nothing of who listens: each step is reported once, through
/// <see cref="StepStarting"/> and <see cref="StepCarriedOut"/>, and the undo history, the hints, the session
/// and the live line subscribe to the report where the scene is composed.
/// </summary>
public sealed partial class CardLogic : Component
{
    public DeckRule CurrentRule = DeckRule.ONE_RULE;
    public DeckRule TempRule = DeckRule.ONE_RULE;
    public Card[] CardsArray = new Card[Public.CARD_NUMS];
    public int[] CardNumberArray = new int[Public.CARD_NUMS];
    public Deck[] BottomDeckArray = new Deck[7];
    public Deck[] AceDeckArray = new Deck[4];
    public Deck[] AllDeckArray = new Deck[13];
    public Deck WasteDeck = null!;
    public Deck PackDeck = null!;
    public ParticleSystem? ParticleStars;
    private readonly string _packNone = "pack_deck_none";
    private readonly string _packRotate = "pack_deck_rotate";
    public bool IsNeedResetPack;

    /// <summary>
    /// Raised before a move or a stock click changes the table, with what the step will be: the undo history
    /// takes its snapshot of the table as it still stands.
    /// </summary>
    public event Action<TableStep>? StepStarting;

    /// <summary>
    /// Raised once after every step the table carried out: a move, a stock click, a turn-over, an undo, a load
    /// or a deal. Listeners are called in the order they subscribed.
    /// </summary>
    public event Action<TableStep>? StepCarriedOut;

    /// <summary>Whatever is in the air gives way: a hint's flight stops and puts its card back.</summary>
    public event Action? Interrupted;

    /// <summary>A drop that no pile takes, from a column or a foundation, or one that a pile under it refused.</summary>
    public event Action? DropRefused;

    /// <summary>The table is prepared anew (<see cref="InitCardLogic"/>): nothing recorded of the old one applies.</summary>
    public event Action? Reset;

    /// <summary>A second tap on a card inside the double-tap time: the card asks to be sent home.</summary>
    public event Action<Card>? DoubleTapped;

    /// <summary>
    /// Set while the game plays by itself (auto-complete): the player's drags and stock clicks are ignored, so
    /// no drop of the player's lands between two of its moves.
    /// </summary>
    public bool IsAutoPlaying { get; set; }

    public override void Awake() => CardNumberArray = new int[Public.CARD_NUMS];

    public override void OnDisable() => Interrupted?.Invoke();

    /// <summary>Prepares cards and piles: identities 0..51 face down, pile kinds set; the undo history hears of it and empties.</summary>
    public void InitCardLogic()
    {
        InitCardNodes();
        InitAllDeckArray();
        ParticleStars?.Stop();
        Reset?.Invoke();
    }

    private void InitCardNodes()
    {
        var container = PackDeck.Owner.Parent;
        for (var i = 0; i < Public.CARD_NUMS; i++)
        {
            var card = CardsArray[i];
            card.Owner.SetParent(container, keepWorldPosition: true);
            card.InitWithNumber(i);
            card.CardLogicComponent = this;
        }
    }

    private void InitAllDeckArray()
    {
        for (var i = 0; i < 4; i++)
        {
            AceDeckArray[i].Type = DeckType.DECK_TYPE_ACE;
            AllDeckArray[i] = AceDeckArray[i];
        }
        for (var i = 0; i < 7; i++)
        {
            BottomDeckArray[i].Type = DeckType.DECK_TYPE_BOTTOM;
            AllDeckArray[4 + i] = BottomDeckArray[i];
        }
        WasteDeck.Type = DeckType.DECK_TYPE_WASTE;
        AllDeckArray[11] = WasteDeck;
        PackDeck.Type = DeckType.DECK_TYPE_PACK;
        AllDeckArray[12] = PackDeck;
    }

    /// <summary>A new, uniformly random deal order written into <see cref="CardNumberArray"/>.</summary>
    internal void GenerateRandomCardNums() => RandomOrder(Scene.Random).CopyTo(CardNumberArray, 0);

    /// <summary>A uniformly random deal order drawn from the given source: each place takes a card not yet taken.</summary>
    public static int[] RandomOrder(RandomSource random)
    {
        var order = new int[Public.CARD_NUMS];
        var used = new int[Public.CARD_NUMS];
        for (var i = 0; i < Public.CARD_NUMS; i++)
        {
            int r;
            do
            {
                r = random.Range(0, Public.CARD_NUMS);
            } while (used[r] == 1);
            used[r] = 1;
            order[i] = r;
        }
        return order;
    }

    /// <summary>Makes the given array (itself, not a copy) the deal order of the next <c>Shuffle(true)</c>.</summary>
    public void InitSpecificCardNums(int[] cardNums) => CardNumberArray = cardNums;

    /// <summary>Deals: a new random order, or with <paramref name="bReplay"/> the current order again.</summary>
    public void Shuffle(bool bReplay)
    {
        InterruptPlay();
        IsNeedResetPack = false;
        RestoreInitialState();
        if (!bReplay) GenerateRandomCardNums();
        for (var i = 0; i < Public.CARD_NUMS; i++)
        {
            var card = CardsArray[i];
            card.InitWithNumber(CardNumberArray[i]);
            card.CardRect.Owner.Name = "Card_" + card.GetTypeName() + "_" + card.Number;
            PackDeck.PushCard(card);
        }
        InitDeckCards();
        SetPackDeckBg();
        ReportStep(StepKind.Deal);
    }

    private void InitDeckCards()
    {
        for (var c = 0; c < 7; c++)
        {
            for (var k = 0; k <= c; k++) BottomDeckArray[c].PushCard(PackDeck.Pop()!);
            BottomDeckArray[c].SettleAfterStep(firstTime: true);
        }
        PackDeck.SettleAfterStep(firstTime: true);
        WasteDeck.SettleAfterStep(firstTime: true);
    }

    public void RestoreInitialState()
    {
        for (var i = 0; i < AllDeckArray.Length; i++) AllDeckArray[i].RestoreInitialState();
    }

    /// <summary>
    /// The pile at a place of the fixed pile order (foundations 0-3, columns 4-10, waste 11, stock 12),
    /// known from the scene's references even before <see cref="InitCardLogic"/> has filled <see cref="AllDeckArray"/>.
    /// </summary>
    public Deck? PileAt(int index) => index switch
    {
        >= 0 and < 4 => AceDeckArray[index],
        >= 4 and < 11 => BottomDeckArray[index - 4],
        11 => WasteDeck,
        12 => PackDeck,
        _ => null,
    };

    public const int PileCount = 13;

    /// <summary>Whether the table holds a dealt game: the piles are set up and hold the 52 cards.</summary>
    public bool IsTableDealt
    {
        get
        {
            var count = 0;
            for (var i = 0; i < AllDeckArray.Length; i++)
            {
                if (AllDeckArray[i] == null) return false;
                count += AllDeckArray[i].GetCardNums();
            }
            return count == Public.CARD_NUMS;
        }
    }

    /// <summary>Whether a deal order is a permutation of 0..51, the only orders a deal accepts.</summary>
    public static bool IsPermutation(IReadOnlyList<int> order)
    {
        if (order.Count != Public.CARD_NUMS) return false;
        var seen = new bool[Public.CARD_NUMS];
        foreach (var n in order)
        {
            if (n < 0 || n >= Public.CARD_NUMS || seen[n]) return false;
            seen[n] = true;
        }
        return true;
    }
}
