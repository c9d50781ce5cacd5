using Klondike.Cards;
using Klondike.Composition;
using Klondike.Solver;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Solver;

public class KlondikeSolverTests
{
    private static readonly SolverBudget Ample = new(MaxNodes: 20_000_000, MaxTime: TimeSpan.FromSeconds(20));

    /// <summary>
    /// Plays the line on the real table, each card dropped on its pile as a drag ends (checking that the table
    /// takes it), with <paramref name="beforeMove"/> called with each move's number before it is made.
    /// </summary>
    internal static void Replay(TableFixture f, IReadOnlyList<SolverMove> line, Action<int>? beforeMove = null)
    {
        for (var i = 0; i < line.Count; i++)
        {
            beforeMove?.Invoke(i);
            var move = line[i];
            if (move.IsStockClick)
            {
                f.Logic.OnClickPack();
                continue;
            }
            var card = f.CardOf(move.CardNumber);
            var target = f.Logic.PileAt(move.PileIndex)!;
            Assert.True(card.IsDraggable, $"move {i} ({move}): {Name(card)} cannot be picked up");
            if (card.Deck == f.Waste) Assert.Same(card, f.Waste.GetTopCard());
            Assert.True(target.AcceptCard(card), $"move {i} ({move}): {f.PileName(target)} refuses {Name(card)}");
            var top = target.GetTopCard();
            card.SetPosition(top?.Owner.WorldPosition ?? target.Position);
            f.Logic.OnDragEnd(card);
            Assert.Same(target, card.Deck);
            card.Deck!.UpdateCardsPosition();
        }
    }

    /// <summary>Every card move the table takes, as "card>pile" with every foundation named F (an ace takes any free one).</summary>
    private static SortedSet<string> TableMoves(TableFixture f)
    {
        var moves = new SortedSet<string>();
        foreach (var card in f.Logic.CardsArray)
        {
            if (!card.IsDraggable || card.CardStatus != 1 || card.Deck == null) continue;
            // On a foundation (and the waste) the top card covers the rest exactly: only it can be picked up.
            if (card.Deck.Type != DeckType.DECK_TYPE_BOTTOM && card.Deck.GetTopCard() != card) continue;
            for (var p = 0; p < 11; p++)
            {
                var pile = f.Logic.PileAt(p)!;
                if (pile != card.Deck && pile.AcceptCard(card)) moves.Add(card.CardNumber + ">" + (p < 4 ? "F" : p.ToString()));
            }
        }
        return moves;
    }

    private static SortedSet<string> SolverMoves(TableFixture f)
        => new(KlondikeSolver.LegalMoves(SolverPosition.FromTable(f.Logic)).Where(m => !m.IsStockClick)
            .Select(m => m.CardNumber + ">" + (m.PileIndex < 4 ? "F" : m.PileIndex.ToString())));

    [Theory]
    [InlineData(DeckRule.ONE_RULE, 21)]
    [InlineData(DeckRule.ONE_RULE, 22)]
    [InlineData(DeckRule.THREE_RULE, 23)]
    [InlineData(DeckRule.THREE_RULE, 24)]
    public void Along_random_play_the_solver_lists_exactly_the_moves_the_table_takes(DeckRule rule, int seed)
    {
        var random = new Random(seed);
        var f = Create(new TableOptions { PresetDeal = SeededDeal(seed), Rule = rule });
        for (var step = 0; step < 200; step++)
        {
            var table = TableMoves(f);
            Assert.True(table.SetEquals(SolverMoves(f)), $"step {step}: the table takes {string.Join(" ", table)}; the solver lists {string.Join(" ", SolverMoves(f))}; {string.Join(" ", table.Except(SolverMoves(f)).Select(m => m + " from " + f.PileName(f.CardOf(int.Parse(m.Split('>')[0])).Deck!) + " onto " + (m.EndsWith('F') ? "" : Name(f.Logic.PileAt(int.Parse(m.Split('>')[1]))!.GetTopCard()!))))} found {string.Join(",", SolverPosition.FromTable(f.Logic).Foundation)} piles {string.Join(",", SolverPosition.FromTable(f.Logic).FoundationPileOfSuit)}");
            var options = table.ToList();
            var pick = random.Next(options.Count + 2);
            if (pick >= options.Count)
            {
                f.Logic.OnClickPack();
                continue;
            }
            var parts = options[pick].Split('>');
            var card = f.CardOf(int.Parse(parts[0]));
            var target = parts[1] == "F" ? f.Logic.AceDeckArray.First(p => p.AcceptCard(card)) : f.Logic.PileAt(int.Parse(parts[1]))!;
            var top = target.GetTopCard();
            card.SetPosition(top?.Owner.WorldPosition ?? target.Position);
            f.Logic.OnDragEnd(card);
            Assert.Same(target, card.Deck);
            card.Deck!.UpdateCardsPosition();
        }
    }

    public static TheoryData<int, DeckRule> Deals() => new()
    {
        { 1001, DeckRule.ONE_RULE }, { 1002, DeckRule.ONE_RULE }, { 1003, DeckRule.ONE_RULE }, { 1004, DeckRule.ONE_RULE },
        { 1001, DeckRule.THREE_RULE }, { 1002, DeckRule.THREE_RULE }, { 1003, DeckRule.THREE_RULE }, { 1004, DeckRule.THREE_RULE },
    };

    [Theory]
    [MemberData(nameof(Deals))]
    public void A_winning_line_wins_the_real_game_and_the_position_is_left_as_found(int seed, DeckRule rule)
    {
        var order = SeededDeal(seed);
        var position = SolverPosition.FromDeal(order, rule);
        var result = KlondikeSolver.Solve(position, Ample);
        Assert.Equal(Key(SolverPosition.FromDeal(order, rule)), Key(position));
        Assert.NotEqual(SolverVerdict.Unknown, result.Verdict);
        if (result.Verdict != SolverVerdict.Winnable) return;
        var f = Create(new TableOptions { PresetDeal = order, Rule = rule });
        Assert.Equal(Key(position), Key(SolverPosition.FromTable(f.Logic)));
        Replay(f, result.Line);
        Assert.All(f.Logic.AceDeckArray, pile => Assert.Equal(13, pile.CardsArray.Count));
    }

    public static TheoryData<int, DeckRule> DealsWonAndLost() => new()
    {
        { 1001, DeckRule.ONE_RULE }, { 1002, DeckRule.ONE_RULE }, { 1055, DeckRule.ONE_RULE },
        { 1001, DeckRule.THREE_RULE }, { 1003, DeckRule.THREE_RULE }, { 1012, DeckRule.THREE_RULE },
    };

    [Theory]
    [MemberData(nameof(DealsWonAndLost))]
    public void Several_searches_over_one_table_come_to_the_verdict_of_one_and_their_line_wins(int seed, DeckRule rule)
    {
        // Four searches share the positions seen: a position searched to its end by one is passed over by the
        // others, so a fault in that sharing shows as a lost deal called won, a won one called lost, or a broken line.
        var order = SeededDeal(seed);
        var one = KlondikeSolver.Solve(SolverPosition.FromDeal(order, rule), Ample);
        var several = KlondikeSolver.Solve(SolverPosition.FromDeal(order, rule), Ample with { Searches = 4 });
        Assert.NotEqual(SolverVerdict.Unknown, one.Verdict);
        Assert.Equal(one.Verdict, several.Verdict);
        if (several.Verdict == SolverVerdict.Unwinnable) return;
        var f = Create(new TableOptions { PresetDeal = order, Rule = rule });
        Replay(f, several.Line);
        Assert.All(f.Logic.AceDeckArray, pile => Assert.Equal(13, pile.CardsArray.Count));
    }

    [Theory]
    [MemberData(nameof(DealsWonAndLost))]
    public void A_table_of_positions_far_too_small_forgets_old_ones_and_comes_to_the_same_verdict(int seed, DeckRule rule)
    {
        // A full table forgets the positions on no line that were not come to lately: the search goes on past it,
        // searches some positions again, and must neither call a won deal lost nor loop on a line it forgot.
        var order = SeededDeal(seed);
        var roomy = KlondikeSolver.Solve(SolverPosition.FromDeal(order, rule), Ample);
        Assert.NotEqual(SolverVerdict.Unknown, roomy.Verdict);
        var most = Math.Max(2_000, roomy.Positions * 2 / 3);
        foreach (var searches in new[] { 1, 4 })
        {
            var small = KlondikeSolver.Solve(SolverPosition.FromDeal(order, rule), Ample with { MaxPositions = most, Searches = searches });
            Assert.True(roomy.Verdict == small.Verdict, $"roomy {roomy.Verdict} {roomy.Nodes} nodes {roomy.Positions} positions {roomy.Elapsed}; small {searches}: {small.Verdict} {small.Nodes} nodes {small.Positions} {small.Elapsed}");
            Assert.True(small.Positions <= most + 64 * 16, $"{searches} searches hold {small.Positions} positions, past {most}");
            if (small.Verdict == SolverVerdict.Unwinnable) Assert.True(small.Nodes > 2 * most, $"{small.Nodes} nodes: the table never filled");
            if (small.Verdict != SolverVerdict.Winnable) continue;
            var f = Create(new TableOptions { PresetDeal = order, Rule = rule });
            Replay(f, small.Line);
            Assert.All(f.Logic.AceDeckArray, pile => Assert.Equal(13, pile.CardsArray.Count));
        }
    }

    [Fact]
    public void Every_verdict_of_the_chosen_deals_is_known_and_most_are_wins()
    {
        // A solver that answered Unwinnable to everything would pass the replay test above vacuously.
        var won = Deals().Count(row => KlondikeSolver.Solve(SolverPosition.FromDeal(SeededDeal((int)row[0]), (DeckRule)row[1]), Ample).Verdict == SolverVerdict.Winnable);
        Assert.True(won >= 5, $"{won} of the deals won");
    }

    [Theory]
    [InlineData(DeckRule.ONE_RULE, new[] { 1000, 1001, 1002, 1003, 1004, 1005, 1007, 1008, 1009, 1010, 1011, 1012, 1013, 1055 })]
    [InlineData(DeckRule.THREE_RULE, new[] { 1000, 1001, 1002, 1003, 1004, 1005, 1006, 1008, 1009, 1010, 1011, 1012, 1013, 1017 })]
    public void Leaving_out_the_moves_with_no_use_next_changes_no_verdict(DeckRule rule, int[] seeds)
    {
        // The search leaves out a run moved off a face-up card, a card sent home off one and a foundation card
        // brought down when nothing can use them next, and passes over a draw-three split it has seen an earlier one of: the plain search, with
        // every move, must come to the same verdict wherever both decide, lost deals among them.
        var budget = new SolverBudget(MaxNodes: 3_000_000);
        var lost = 0;
        var both = 0;
        foreach (var seed in seeds)
        {
            var position = SolverPosition.FromDeal(SeededDeal(seed), rule);
            var pruned = KlondikeSolver.Solve(position, budget, default, prune: true);
            var plain = KlondikeSolver.Solve(position, budget, default, prune: false);
            if (pruned.Verdict == SolverVerdict.Unknown || plain.Verdict == SolverVerdict.Unknown) continue;
            Assert.Equal(plain.Verdict, pruned.Verdict);
            both++;
            if (plain.Verdict == SolverVerdict.Unwinnable)
            {
                lost++;
                Assert.True(pruned.Positions <= plain.Positions, $"seed {seed}: the pruned search saw more positions");
            }
        }
        Assert.True(both >= seeds.Length - 2 && lost >= 1, $"{both} deals decided both ways, {lost} of them lost");
    }

    /// <summary>
    /// A table with no move at all: the two of spades lies on its own ace, kings top four columns, the red twos
    /// two more, and the stock and waste are empty; every other card lies face down.
    /// </summary>
    internal static SolverPosition Stuck(DeckRule rule)
    {
        var p = new SolverPosition { Rule = rule };
        var rest = new Queue<int>(Enumerable.Range(0, 52).Where(c => c is not (0 or 1 or 12 or 25 or 38 or 51 or 14 or 40)));
        int[] tops = [-1, 12, 25, 38, 51, 14, 40];
        for (var c = 0; c < 7; c++)
        {
            var cards = new List<int>();
            var downs = c == 0 ? 6 : 6;
            for (var k = 0; k < downs && rest.Count > 0; k++) cards.Add(rest.Dequeue());
            if (c == 0) { cards.Add(0); cards.Add(1); }
            else cards.Add(tops[c]);
            for (var i = 0; i < cards.Count; i++) p.Columns[c][i] = (byte)cards[i];
            p.ColumnLength[c] = cards.Count;
            p.ColumnDown[c] = c == 0 ? cards.Count - 2 : cards.Count - 1;
        }
        while (rest.Count > 0)
        {
            // What is left joins the first column face down.
            var col = p.Columns[0];
            var len = p.ColumnLength[0];
            Array.Copy(col, 0, col, 1, len);
            col[0] = (byte)rest.Dequeue();
            p.ColumnLength[0]++;
            p.ColumnDown[0]++;
        }
        return p;
    }

    [Theory]
    [InlineData(DeckRule.ONE_RULE)]
    [InlineData(DeckRule.THREE_RULE)]
    public void A_table_with_no_useful_move_is_unwinnable(DeckRule rule)
    {
        var p = Stuck(rule);
        Assert.Equal(52, p.ColumnLength.Sum());
        var result = KlondikeSolver.Solve(p);
        Assert.Equal(SolverVerdict.Unwinnable, result.Verdict);
        Assert.Empty(result.Line);
    }

    /// <summary>Every card home but the kings, which top four columns.</summary>
    internal static SolverPosition KingsToGo()
    {
        var p = new SolverPosition { Rule = DeckRule.ONE_RULE };
        for (var s = 0; s < 4; s++) { p.Foundation[s] = 12; p.FoundationPileOfSuit[s] = s; }
        for (var s = 0; s < 4; s++) { p.Columns[s][0] = (byte)(s * 13 + 12); p.ColumnLength[s] = 1; }
        return p;
    }

    [Fact]
    public void A_won_table_short_of_its_last_moves_is_winnable_with_exactly_those_moves()
    {
        var p = KingsToGo();
        var result = KlondikeSolver.Solve(p);
        Assert.Equal(SolverVerdict.Winnable, result.Verdict);
        Assert.Equal([SolverMove.Card(12, 0), SolverMove.Card(25, 1), SolverMove.Card(38, 2), SolverMove.Card(51, 3)], result.Line.OrderBy(m => m.PileIndex));
    }

    [Fact]
    public void A_draw_three_table_that_needs_a_turn_over_is_won_through_one_on_the_real_table()
    {
        // The stock is spent and the waste's top, the jack of spades, waits for the ten beneath it: only turning the
        // waste over and drawing it again in threes brings the ten up.
        var f = Create(new TableOptions { Rule = DeckRule.THREE_RULE });
        f.Arrange(
            (f.Foundation(0), [.. Enumerable.Range(1, 9).Select(r => Id("s", r))], 0),
            (f.Foundation(1), [.. Enumerable.Range(1, 13).Select(r => Id("h", r))], 0),
            (f.Foundation(2), [.. Enumerable.Range(1, 13).Select(r => Id("c", r))], 0),
            (f.Foundation(3), [.. Enumerable.Range(1, 13).Select(r => Id("d", r))], 0),
            (f.Waste, [Id("s", 12), Id("s", 13), Id("s", 10), Id("s", 11)], 0),
            (f.Stock, [], 0));
        var result = KlondikeSolver.Solve(SolverPosition.FromTable(f.Logic));
        Assert.Equal(SolverVerdict.Winnable, result.Verdict);
        Assert.True(result.Line[0].IsStockClick, "the first move turns the waste over");
        Replay(f, result.Line);
        Assert.All(f.Logic.AceDeckArray, pile => Assert.Equal(13, pile.CardsArray.Count));
    }

    public static TheoryData<string, DeckRule, int[], string, string, string> MovesForWhatFollows() => new()
    {
        // The ten of spades must go home off the jack of hearts: only so can the ten of clubs, on the face-down
        // cards, go onto the jack. Its own jack is face down and the jack of hearts cannot go home yet.
        { "the card laid bare takes its twin", DeckRule.ONE_RULE, [9, 9, 8, 8], "Tc", "Jh Ts", "" },
        { "the same, draw three", DeckRule.THREE_RULE, [9, 9, 8, 8], "Tc", "Jh Ts", "" },
        // The jack of hearts goes home after the ten, so that the queen on the face-down cards can follow it.
        { "the card laid bare goes home", DeckRule.ONE_RULE, [9, 10, 8, 8], "Qh", "Jh Ts", "" },
        // The jack of spades on the face-down cards can only go home, after the ten.
        { "its next card follows it", DeckRule.ONE_RULE, [9, 9, 8, 8], "Js", "Jh Ts", "" },
        // The ten waits in the stock; its jack on the face-down cards can only follow it home.
        { "its next card follows it from the stock", DeckRule.ONE_RULE, [9, 9, 8, 8], "Js", "", "Ts" },
        // The jack of hearts must leave the stock for the queen of spades, so that the ten of clubs can leave the
        // jack of diamonds, which can then go home for the queen on the face-down cards.
        { "a card from the stock takes a run off a face-up card", DeckRule.ONE_RULE, [9, 9, 8, 10], "Qd", "Qs|Jd Tc", "Jh" },
    };

    [Theory]
    [MemberData(nameof(MovesForWhatFollows))]
    public void A_move_made_for_what_it_lets_follow_is_not_left_out(string table, DeckRule rule, int[] home, string onDown, string faceUp, string stock)
    {
        // The search sends a card home that uncovers nothing, or under draw one puts a card from the stock on a
        // column, only when something can use that at once; each of these tables is won only through such a
        // move, of each kind of use. (The face-up columns are split by bars.)
        var f = Create(new TableOptions { Rule = rule });
        int Card(string name) => Id(name[^1].ToString(), "A23456789TJQK".IndexOf(name[0]) + 1);
        int[] Names(string text) => [.. text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Card)];
        var columns = faceUp.Split('|');
        var named = Names(onDown).Concat(columns.SelectMany(Names)).Concat(Names(stock)).ToHashSet();
        // Every other card not home lies face down under the first column's top, the lowest nearest the top.
        var down = Enumerable.Range(0, 52).Where(c => !named.Contains(c) && c % 13 + 1 > home[c / 13])
            .OrderByDescending(c => c % 13).ThenByDescending(c => c / 13).ToArray();
        (Deck, int[], int)[] piles =
        [
            .. "shcd".Select((suit, s) => (f.Foundation(s), Enumerable.Range(1, home[s]).Select(r => Id(suit.ToString(), r)).ToArray(), 0)),
            (f.Column(0), [.. down, .. Names(onDown)], down.Length),
            .. columns.Select((text, c) => (f.Column(1 + c), Names(text), 0)),
            (f.Stock, Names(stock), 0),
        ];
        f.Arrange(piles);
        var position = SolverPosition.FromTable(f.Logic);
        var pruned = KlondikeSolver.Solve(position);
        Assert.True(pruned.Verdict == SolverVerdict.Winnable, $"{table}: {pruned.Verdict}");
        Assert.Equal(SolverVerdict.Winnable, KlondikeSolver.Solve(position, SolverBudget.Default, default, prune: false).Verdict);
        Replay(f, pruned.Line);
        Assert.All(f.Logic.AceDeckArray, pile => Assert.Equal(13, pile.CardsArray.Count));
    }

    [Fact]
    public void A_spent_budget_or_a_cancelled_search_answers_unknown()
    {
        var hard = SolverPosition.FromDeal(SeededDeal(1001), DeckRule.THREE_RULE);
        Assert.Equal(SolverVerdict.Unknown, KlondikeSolver.Solve(hard, new SolverBudget(MaxNodes: 5)).Verdict);
        Assert.Equal(SolverVerdict.Unknown, KlondikeSolver.Solve(hard, new SolverBudget(MaxNodes: 40, Searches: 4)).Verdict);
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        Assert.Equal(SolverVerdict.Unknown, KlondikeSolver.Solve(hard, Ample, cancel.Token).Verdict);
        Assert.Equal(SolverVerdict.Unknown, KlondikeSolver.Solve(hard, Ample with { Searches = 4 }, cancel.Token).Verdict);
        // Cancelled while several searches are at work (after the first has run alone a while).
        using var later = new CancellationTokenSource(TimeSpan.FromMilliseconds(60));
        var stopped = KlondikeSolver.Solve(SolverPosition.FromDeal(SeededDeal(1016), DeckRule.THREE_RULE), Ample with { Searches = 4 }, later.Token);
        Assert.Equal(SolverVerdict.Unknown, stopped.Verdict);
        Assert.True(stopped.Elapsed < TimeSpan.FromSeconds(5), $"the searches went on for {stopped.Elapsed}");
    }

    private static string Key(SolverPosition p)
        => string.Join(";", p.Foundation) + "|" + string.Join(";", Enumerable.Range(0, 7).Select(c => p.ColumnDown[c] + ":" + string.Join(",", p.Columns[c].Take(p.ColumnLength[c]))))
           + "|" + string.Join(",", p.Stock.Take(p.StockLength)) + "|" + string.Join(",", p.Waste.Take(p.WasteLength)) + "|" + p.NeedReset;
}
