using Klondike.Cards;
using Klondike.Composition;
using Klondike.Solver;
using Xunit.Abstractions;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Solver;

/// <summary>
/// The reference search, which every shortcut of the game's search answers to: its rules are the real table's,
/// and on small reachable tables the two searches come to the same verdict.
/// </summary>
public class ReferenceSearchTests(ITestOutputHelper output)
{
    /// <summary>Every card move the table takes, as "card>pile" with every foundation named F.</summary>
    private static SortedSet<string> TableMoves(TableFixture f)
    {
        var moves = new SortedSet<string>();
        foreach (var card in f.Logic.CardsArray)
        {
            // Only a pile's top card can be picked up on a foundation and the waste.
            if (!card.IsDraggable || card.CardStatus != 1 || card.Deck == null) continue;
            if (card.Deck.Type != DeckType.DECK_TYPE_BOTTOM && card.Deck.GetTopCard() != card) continue;
            for (var p = 0; p < 11; p++)
            {
                var pile = f.Logic.PileAt(p)!;
                // An ace moved between foundations changes nothing in play: the reference leaves it out.
                if (card.Deck.Type == DeckType.DECK_TYPE_ACE && p < 4) continue;
                if (pile != card.Deck && pile.AcceptCard(card)) moves.Add(card.CardNumber + ">" + (p < 4 ? "F" : p.ToString()));
            }
        }
        return moves;
    }

    private static string Picture(SolverPosition p) => ReferenceAgreement.Describe(p) + " piles " + string.Join(",", p.FoundationPileOfSuit.Select((pile, s) => p.Foundation[s] > 0 ? pile : -1));

    [Theory]
    [InlineData(DeckRule.ONE_RULE, 31)]
    [InlineData(DeckRule.ONE_RULE, 32)]
    [InlineData(DeckRule.THREE_RULE, 33)]
    [InlineData(DeckRule.THREE_RULE, 34)]
    public void Along_random_play_the_reference_table_has_the_real_tables_moves_and_comes_to_the_same_table(DeckRule rule, int seed)
    {
        var random = new Random(seed);
        var f = Create(new TableOptions { PresetDeal = SeededDeal(seed), Rule = rule });
        var reference = ReferenceTable.From(SolverPosition.FromTable(f.Logic));
        for (var step = 0; step < 150; step++)
        {
            var moves = reference.Moves();
            var listed = new SortedSet<string>(moves.Where(m => !m.IsStockClick).Select(m => m.CardNumber + ">" + (m.PileIndex < 4 ? "F" : m.PileIndex.ToString())));
            Assert.True(TableMoves(f).SetEquals(listed), $"step {step}: the table takes {string.Join(" ", TableMoves(f))}; the reference lists {string.Join(" ", listed)}");
            // Stock clicks often, so that the stock is played through and turned over, the flag of draw three with it.
            var move = random.Next(3) == 0 ? SolverMove.StockClick : moves[random.Next(moves.Count)];
            Assert.True(reference.TryApply(move));
            if (move.IsStockClick) f.Logic.OnClickPack();
            else Assert.True(f.Logic.TryMove(f.CardOf(move.CardNumber), f.Logic.PileAt(move.PileIndex)!), $"step {step}: the table refuses {move}");
            Assert.Equal(Picture(SolverPosition.FromTable(f.Logic)), Picture(reference.ToPosition()));
            Assert.Equal(f.Logic.IsNeedResetPack, reference.NeedReset);
        }
    }

    [Theory]
    [InlineData(DeckRule.ONE_RULE)]
    [InlineData(DeckRule.THREE_RULE)]
    public void On_small_reachable_tables_the_games_search_and_the_reference_give_one_verdict(DeckRule rule)
    {
        // The game's search as the game runs it (its second, its searches) on 300 tables: the reference decides
        // them all; the faults are verdicts that differ, lines that do not win and tables the order of the cards
        // calls lost that the reference wins.
        var count = ReferenceAgreement.Run(rule, 300, 1, SolverBudget.ForGame(TimeSpan.FromSeconds(1)), 1_000_000, 4);
        output.WriteLine($"{rule}: {count}");
        Assert.True(count.FaultCount == 0, count + "\n" + string.Join("\n", count.Faults));
        // Both verdicts and the proof of loss come up, or the agreement would prove little.
        Assert.True(count.Won >= 200 && count.Lost >= 3 && count.BlockedFired >= 1, count.ToString());
    }

    [Theory]
    [InlineData(DeckRule.ONE_RULE)]
    [InlineData(DeckRule.THREE_RULE)]
    public void The_reference_wins_a_won_table_loses_a_stuck_one_and_runs_out_on_a_deal(DeckRule rule)
    {
        var kings = KlondikeSolverTests.KingsToGo();
        kings.Rule = rule;
        Assert.Equal(SolverVerdict.Winnable, ReferenceSolver.Solve(kings));
        Assert.Equal(SolverVerdict.Unwinnable, ReferenceSolver.Solve(KlondikeSolverTests.Stuck(rule)));
        Assert.Equal(SolverVerdict.Unknown, ReferenceSolver.Solve(SolverPosition.FromDeal(SeededDeal(1001), rule), maxNodes: 50));
    }
}
