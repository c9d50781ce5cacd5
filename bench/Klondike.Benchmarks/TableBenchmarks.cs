/*
 * Times three table operations on a headless-style bench table, with no reset between calls. Setup
 * runs once before a benchmark's measured calls and leaves a seven on one of two eights, with the
 * other cards in the pack. Each call then starts from the state the last one left, so the drop has
 * to be repeatable from either column.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Klondike.Cards;
using Klondike.Composition;

namespace Klondike.Benchmarks;

/// <summary>The card table's hot operations: a deal, an accepted drop, a stock click.</summary>
[MemoryDiagnoser]
public class TableBenchmarks
{
    private TableScene _table = null!;
    private CardLogic _logic = null!;
    private Card _seven = null!;
    private Deck _left = null!;
    private Deck _right = null!;

    [GlobalSetup]
    public void Setup()
    {
        _table = BenchTable.Create();
        _logic = _table.CardLogic;
        // A red seven that two black eights both take, so every drop is accepted.
        _logic.RestoreInitialState();
        _left = _logic.BottomDeckArray[1];
        _right = _logic.BottomDeckArray[4];
        _left.PushCard(BenchTable.CardOf(_logic, BenchTable.Id(0, 8)));
        _right.PushCard(BenchTable.CardOf(_logic, BenchTable.Id(2, 8)));
        _seven = BenchTable.CardOf(_logic, BenchTable.Id(1, 7));
        // Pushed after its eight, so the seven lies on top and leaves the right eight bare as the
        // first target.
        _left.PushCard(_seven);
        foreach (var card in _logic.CardsArray)
        {
            if (card.Deck == null || (card.Deck != _left && card.Deck != _right)) _logic.PackDeck.PushCard(card);
        }
        foreach (var pile in _logic.AllDeckArray) pile.SettleAfterStep();
    }

    [Benchmark(Description = "Shuffle(false): a new deal")]
    public void Deal()
    {
        _logic.Shuffle(false);
    }

    [Benchmark(Description = "OnDragEnd: an accepted column move")]
    public void AcceptedDrop()
    {
        // Chosen from where the seven lies now, so calls alternate: left to right, then right to
        // left.
        var target = _seven.Deck == _left ? _right : _left;
        var top = target.GetTopCard()!;
        // OnDragEnd receives only the card, so the seven is first placed 30 units below the
        // target's eight.
        _seven.SetPosition(top.Owner.WorldPosition - new Vector3(0, 30, 0));
        _logic.OnDragEnd(_seven);
        _seven.Deck!.UpdateCardsPosition();
        // Keep the undo history from growing across millions of calls.
        _table.UndoPerformer.StatesData.States.Clear();
    }

    [Benchmark(Description = "Stock click: snapshot and draw one")]
    public void StockClick()
    {
        _logic.OnClickPack();
        _table.UndoPerformer.StatesData.States.Clear();
    }
}
