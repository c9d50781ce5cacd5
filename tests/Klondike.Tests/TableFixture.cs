using System.Numerics;
using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;

namespace Klondike.Tests;

/// <summary>The real composed scene on a headless driver, with in-memory preferences and a seeded random source.</summary>
public sealed class TableFixture
{
    private TableFixture(TableScene table, IPreferences prefs, DebugLog log)
    {
        Table = table;
        Store = prefs;
        Log = log;
        Driver = new HeadlessDriver(table.Scene);
    }

    public TableScene Table { get; }
    /// <summary>The scene's preferences, in memory or in a file.</summary>
    public IPreferences Store { get; }

    public MemoryPreferences Prefs => Store as MemoryPreferences ?? throw new InvalidOperationException("this table keeps its preferences in a file: use Store");
    public DebugLog Log { get; }
    public HeadlessDriver Driver { get; }
    public CardLogic Logic => Table.CardLogic;
    public global::Klondike.Platform.Scene Scene => Table.Scene;

    public static readonly int[] OrderedDeal = Enumerable.Range(0, 52).ToArray();

    /// <summary>The deal order a seed shuffles to (the solver's tests and benchmarks use the same).</summary>
    public static int[] SeededDeal(int seed)
    {
        var order = Enumerable.Range(0, 52).ToArray();
        new Random(seed).Shuffle(order);
        return order;
    }

    /// <summary>A started table: a random deal unless a preset is given, one frame run.</summary>
    public static TableFixture Create(TableOptions? options = null, MemoryPreferences? prefs = null, int seed = 7, bool start = true, Action<SceneServices>? services = null)
    {
        if (prefs == null)
        {
            // The first-play tutorial would lie over the table; most tests play a table it was closed on.
            prefs = new MemoryPreferences();
            prefs.SetInt("FirstPlay", 1);
        }
        return CreateOn(prefs, options, seed, start, services);
    }

    /// <summary>A started table on the given preferences (a file, for the tests of what survives a kill).</summary>
    public static TableFixture CreateOn(IPreferences prefs, TableOptions? options = null, int seed = 7, bool start = true, Action<SceneServices>? services = null)
    {
        var log = new DebugLog();
        var world = new SceneServices(prefs, new Resources(), log, new RandomSource(new Random(seed)));
        services?.Invoke(world);
        var f = new TableFixture(TableScene.Build(world, options ?? new TableOptions()), prefs, log);
        if (start) f.Driver.Step();
        return f;
    }

    /// <summary>Preferences of a player who has closed the first-play tutorial once.</summary>
    public static MemoryPreferences ClosedTutorial()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("FirstPlay", 1);
        return prefs;
    }

    public static TableFixture Ordered(DeckRule rule = DeckRule.ONE_RULE, bool countable = false)
        => Create(new TableOptions { PresetDeal = OrderedDeal.ToArray(), Rule = rule, IsCountable = countable });

    /// <summary>
    /// Every card face up in four columns, one suit each, the ace on top: a game won in waiting, which
    /// auto-complete plays home in 52 flights.
    /// </summary>
    public static TableFixture WonInWaiting(MemoryPreferences? prefs = null)
    {
        var f = Create(new TableOptions { IsCountable = false }, prefs);
        f.Arrange(
            (f.Stock, [], 0),
            (f.Column(0), Enumerable.Range(1, 13).Reverse().Select(r => Id("s", r)).ToArray(), 0),
            (f.Column(2), Enumerable.Range(1, 13).Reverse().Select(r => Id("h", r)).ToArray(), 0),
            (f.Column(4), Enumerable.Range(1, 13).Reverse().Select(r => Id("c", r)).ToArray(), 0),
            (f.Column(6), Enumerable.Range(1, 13).Reverse().Select(r => Id("d", r)).ToArray(), 0));
        foreach (var c in f.Logic.CardsArray)
        {
            c.CardStatus = 1;
            c.IsDraggable = true;
        }
        foreach (var pile in f.Logic.AllDeckArray) pile.UpdateCardsPosition();
        f.Table.HintManager.UpdateAvailableForDragCards(false);
        return f;
    }

    public Deck Column(int i) => Logic.BottomDeckArray[i];
    public Deck Foundation(int i) => Logic.AceDeckArray[i];
    public Deck Waste => Logic.WasteDeck;
    public Deck Stock => Logic.PackDeck;

    public Card CardOf(int number) => Logic.CardsArray.Single(c => c.CardNumber == number);

    public static int Id(string suit, int rank) => "shcd".IndexOf(suit[0]) * 13 + rank - 1;

    /// <summary>
    /// Lays out a made-up table: the given piles hold the given identities bottom first, the lowest
    /// <c>down</c> of them face down; every other card goes to the stock.
    /// </summary>
    public void Arrange(params (Deck pile, int[] cards, int down)[] piles)
    {
        Logic.RestoreInitialState();
        var used = new HashSet<int>();
        foreach (var (pile, cards, down) in piles)
        {
            for (var i = 0; i < cards.Length; i++)
            {
                var card = CardOf(cards[i]);
                pile.PushCard(card);
                used.Add(cards[i]);
                if (i < down)
                {
                    card.CardStatus = 0;
                    card.IsDraggable = false;
                }
            }
        }
        foreach (var card in Logic.CardsArray.OrderBy(c => c.CardNumber))
        {
            if (!used.Contains(card.CardNumber) && piles.All(p => p.pile != Stock)) Stock.PushCard(card);
        }
        foreach (var pile in Logic.AllDeckArray) pile.SettleAfterStep();
        Logic.SetPackDeckBg();
        // As after any change of the table, the hints describe the new one.
        Table.HintManager.UpdateAvailableForDragCards(false);
    }

    /// <summary>A card's short name: suit letter and rank, "h1" for the ace of hearts.</summary>
    public static string Name(Card card) => "shcd"[card.CardType] + card.Number.ToString();

    /// <summary>A pile's short name by its place: F0-F3 foundations, C0-C6 columns, W waste, S stock.</summary>
    public string PileName(Deck pile)
    {
        var i = Array.IndexOf(Logic.AllDeckArray, pile);
        return i switch { < 4 => "F" + i, < 11 => "C" + (i - 4), 11 => "W", _ => "S" };
    }

    /// <summary>
    /// A hint as "card>pile": the destination found as the pile whose top card (or itself, when empty)
    /// lies where the hint's flight ends.
    /// </summary>
    public string Describe(global::Klondike.Assist.HintElement hint)
    {
        var to = Logic.AllDeckArray.First(p => (p.GetTopCard()?.Owner ?? p.Owner).LocalPosition == hint.ToPosition
            && (p.Type == hint.DestinationPack));
        Assert.Equal(hint.HintCard.Owner.LocalPosition, hint.FromPosition);
        // The flight's landing place and the pile its move is handed to are one and the same.
        Assert.Same(to, hint.DestinationPile);
        return Name(hint.HintCard) + ">" + PileName(to);
    }

    public string Describe(IEnumerable<global::Klondike.Assist.HintElement> hints) => string.Join(" ", hints.Select(Describe));

    public static Vector2 At(Card card) => new(card.Owner.WorldPosition.X, card.Owner.WorldPosition.Y);

    public static Vector2 At(SceneRect rect) => rect.Min + rect.Size / 2;

    public static Vector2 At(Deck deck) => new(deck.Owner.WorldPosition.X, deck.Owner.WorldPosition.Y);

    /// <summary>Drags with the pointer from the card's centre to a point, as a player would.</summary>
    public void DragCard(Card card, Vector2 to) => Driver.Drag(At(card), to);

    /// <summary>Every pile's identities bottom first with face flags: a full picture of the table to compare.</summary>
    public string Snapshot()
        => string.Join(" | ", Logic.AllDeckArray.Select(d => string.Join(",", d.CardsArray.Select(c => $"{c.CardNumber}{(c.CardStatus == 1 ? "u" : "d")}{(c.IsDraggable ? "*" : "")}@{c.Owner.WorldPosition.X:0.#};{c.Owner.WorldPosition.Y:0.#}"))));
}
