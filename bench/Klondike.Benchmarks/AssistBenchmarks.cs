/*
 * Times hint generation on two tables built from the same shuffled deal, one left as dealt and one
 * played forward. Setup builds both, lets Crowd play the second on through real drops and stock
 * clicks, then generates hints once on each and refuses to go on if the tables don't differ as
 * needed. The baseline walks the candidate list which that generation left in the opening
 * HintManager, so it depends on Setup having filled it. The two generation benchmarks repeat the
 * same call on tables that no longer change.
 */
using BenchmarkDotNet.Attributes;
using Klondike.Assist;
using Klondike.Cards;
using Klondike.Composition;

namespace Klondike.Benchmarks;

/// <summary>
/// Hint generation on an opening table and on a crowded mid-game table, against the bare cost of asking
/// the drop rule about every candidate and pile (the least a generation must do).
/// </summary>
[MemoryDiagnoser]
public class AssistBenchmarks
{
    private HintManager _opening = null!;
    private HintManager _crowded = null!;
    private CardLogic _openingLogic = null!;

    [GlobalSetup]
    public void Setup()
    {
        var opening = BenchTable.Create(deal: RandomDeal(3));
        _opening = opening.HintManager;
        _openingLogic = opening.CardLogic;
        var crowded = BenchTable.Create(deal: RandomDeal(3));
        Crowd(crowded);
        _crowded = crowded.HintManager;
        // Measure what the description says: both tables have moves to list, the crowded one more.
        _opening.UpdateAvailableForDragCards(false);
        _crowded.UpdateAvailableForDragCards(false);
        // Equal candidate counts fail too: 9 opening candidates against 9 crowded ones would
        // throw, 9 against 10 would pass.
        if (_opening.Hints.Count == 0 || _crowded.IsAvailableForMoveCardArray.Count <= _opening.IsAvailableForMoveCardArray.Count)
        {
            throw new InvalidOperationException($"the tables are not what the benchmark says: {_opening.Hints.Count} hints, "
                + $"{_opening.IsAvailableForMoveCardArray.Count} and {_crowded.IsAvailableForMoveCardArray.Count} candidates");
        }
        Console.WriteLine($"// opening: {_opening.IsAvailableForMoveCardArray.Count} candidates, {_opening.Hints.Count} hints; "
            + $"crowded: {_crowded.IsAvailableForMoveCardArray.Count} candidates, {_crowded.Hints.Count} hints");
    }

    private static int[] RandomDeal(int seed)
    {
        // The fixed seed gives both tables the same order, so the moves made by Crowd are what
        // sets them apart.
        var order = Enumerable.Range(0, 52).ToArray();
        new Random(seed).Shuffle(order);
        return order;
    }

    /// <summary>Plays the first listed move (or draws) until many cards lie face up in the columns and the waste.</summary>
    private static void Crowd(TableScene table)
    {
        var logic = table.CardLogic;
        var random = new Random(9);
        // Stops at 22 draggable cards or after 400 steps, whichever comes first, so a game that
        // gets stuck still ends.
        for (var i = 0; i < 400 && logic.CardsArray.Count(c => c.IsDraggable) < 22; i++)
        {
            var hints = table.HintManager.Hints;
            var columnMoves = hints.Where(h => h.DestinationPack == DeckType.DECK_TYPE_BOTTOM).ToArray();
            // Next(3) gives 0, 1 or 2, so a column move is played two times in three when one
            // exists; otherwise the stock is clicked.
            if (columnMoves.Length > 0 && random.Next(3) > 0)
            {
                var pick = columnMoves[random.Next(columnMoves.Length)];
                var card = pick.HintCard;
                // The card is put at the hint's target before the drag ends, as a player's drop
                // would leave it. Deck is read after the drop, so the pile laid out again is the
                // one the card ended in.
                card.SetPosition(pick.ToPosition);
                logic.OnDragEnd(card);
                card.Deck!.UpdateCardsPosition();
            }
            else
            {
                logic.OnClickPack();
            }
        }
        table.UndoPerformer.StatesData.States.Clear();
    }

    /// <summary>
    /// Returning the count keeps the rule checks from being optimised away as unused work.
    /// </summary>
    [Benchmark(Baseline = true, Description = "Baseline: AcceptCard for every candidate and pile (opening)")]
    public int RuleChecksOnly()
    {
        var taken = 0;
        var piles = _openingLogic.AllDeckArray;
        var candidates = _opening.IsAvailableForMoveCardArray;
        for (var c = 0; c < candidates.Count; c++)
        {
            for (var p = 0; p < 11; p++)
            {
                if (piles[p].AcceptCard(candidates[c])) taken++;
            }
        }
        return taken;
    }

    [Benchmark(Description = "UpdateAvailableForDragCards: opening table")]
    public int GenerateOpening()
    {
        _opening.UpdateAvailableForDragCards(false);
        return _opening.Hints.Count;
    }

    [Benchmark(Description = "UpdateAvailableForDragCards: crowded mid-game table")]
    public int GenerateCrowded()
    {
        _crowded.UpdateAvailableForDragCards(false);
        return _crowded.Hints.Count;
    }
}
