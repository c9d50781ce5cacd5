using System.Text;
using Klondike.Cards;
using static Klondike.Cards.CardRules;

namespace Klondike.Solver;

/// <summary>
/// For tests and benches only: a table played as the game plays it, kept plainly (lists of cards, no draw
/// order, no split, no hashes), so that it shares nothing with the search it checks. A stock click draws one
/// card or three as <see cref="CardLogic"/> does (under draw three the click that spends the stock sets the
/// turn-over flag, and the next click turns the waste over); a card moves with the cards on it, only a single
/// card goes to a foundation, and a column's new top turns face up.
/// </summary>
internal sealed class ReferenceTable
{
    public DeckRule Rule;
    public bool NeedReset;

    /// <summary>Each suit's top rank at home.</summary>
    public readonly int[] Foundation = new int[4];

    /// <summary>The foundation pile (0..3) each suit is built on; -1 while its ace is not home.</summary>
    public readonly int[] FoundationPile = [-1, -1, -1, -1];

    /// <summary>The columns bottom first, and how many of each column's lowest cards lie face down.</summary>
    public readonly List<int>[] Columns = [[], [], [], [], [], [], []];
    public readonly int[] Down = new int[7];

    /// <summary>The stock and the waste, bottom first: the stock's last card is drawn next.</summary>
    public readonly List<int> Stock = [];
    public readonly List<int> Waste = [];

    public bool IsWon => Foundation[0] == 13 && Foundation[1] == 13 && Foundation[2] == 13 && Foundation[3] == 13;

    /// <summary>The cards not yet home.</summary>
    public int CardsOff => 52 - Foundation.Sum();

    public static ReferenceTable From(SolverPosition p)
    {
        var t = new ReferenceTable { Rule = p.Rule, NeedReset = p.NeedReset };
        for (var s = 0; s < 4; s++)
        {
            t.Foundation[s] = p.Foundation[s];
            t.FoundationPile[s] = p.Foundation[s] > 0 ? p.FoundationPileOfSuit[s] : -1;
        }
        for (var c = 0; c < 7; c++)
        {
            for (var i = 0; i < p.ColumnLength[c]; i++) t.Columns[c].Add(p.Columns[c][i]);
            t.Down[c] = Math.Min(p.ColumnDown[c], p.ColumnLength[c]);
        }
        for (var i = 0; i < p.StockLength; i++) t.Stock.Add(p.Stock[i]);
        for (var i = 0; i < p.WasteLength; i++) t.Waste.Add(p.Waste[i]);
        return t;
    }

    public SolverPosition ToPosition()
    {
        var p = new SolverPosition { Rule = Rule, NeedReset = NeedReset };
        for (var s = 0; s < 4; s++)
        {
            for (var r = 1; r <= Foundation[s]; r++) p.Place(FoundationPile[s], r - 1, NumberOf(s, r), true);
        }
        for (var c = 0; c < 7; c++)
        {
            for (var i = 0; i < Columns[c].Count; i++) p.Place(4 + c, i, Columns[c][i], i >= Down[c]);
        }
        for (var i = 0; i < Waste.Count; i++) p.Place(11, i, Waste[i], true);
        for (var i = 0; i < Stock.Count; i++) p.Place(12, i, Stock[i], false);
        return p;
    }

    public ReferenceTable Clone()
    {
        var t = new ReferenceTable { Rule = Rule, NeedReset = NeedReset };
        Foundation.CopyTo(t.Foundation, 0);
        FoundationPile.CopyTo(t.FoundationPile, 0);
        for (var c = 0; c < 7; c++) t.Columns[c].AddRange(Columns[c]);
        Down.CopyTo(t.Down, 0);
        t.Stock.AddRange(Stock);
        t.Waste.AddRange(Waste);
        return t;
    }

    /// <summary>
    /// Every move a player can make: the stock click, the waste's top, any face-up column card (with the cards
    /// on it) and a foundation's top, to every pile that takes it. An ace is offered the first free foundation
    /// only, and an ace is never moved from one foundation to another: which pile a suit is built on changes
    /// nothing in play.
    /// </summary>
    public List<SolverMove> Moves()
    {
        var moves = new List<SolverMove> { SolverMove.StockClick };
        void To(int card, bool single, int fromColumn)
        {
            if (single && MayGoOnFoundation(SuitOf(card), RankOf(card), SuitOf(card), Foundation[SuitOf(card)])) moves.Add(SolverMove.Card(card, PileFor(card)));
            for (var d = 0; d < 7; d++)
            {
                if (d != fromColumn && TakesOnColumn(d, card)) moves.Add(SolverMove.Card(card, 4 + d));
            }
        }
        if (Waste.Count > 0) To(Waste[^1], true, -1);
        for (var c = 0; c < 7; c++)
        {
            for (var i = Down[c]; i < Columns[c].Count; i++) To(Columns[c][i], i == Columns[c].Count - 1, c);
        }
        for (var s = 0; s < 4; s++)
        {
            if (Foundation[s] > 0) To(NumberOf(s, Foundation[s]), false, -1);
        }
        return moves;
    }

    /// <summary>Carries the move out when the table allows it, as the table would; false, and nothing changes, when not.</summary>
    public bool TryApply(SolverMove m)
    {
        if (m.IsStockClick)
        {
            Click();
            return true;
        }
        var card = m.CardNumber;
        var suit = SuitOf(card);
        int fromColumn = -1, at = -1;
        bool fromWaste = Waste.Count > 0 && Waste[^1] == card, fromHome = Foundation[suit] == RankOf(card);
        for (var c = 0; c < 7 && at < 0; c++)
        {
            var i = Columns[c].IndexOf(card);
            if (i >= Down[c]) (fromColumn, at) = (c, i);
        }
        if (!fromWaste && !fromHome && fromColumn < 0) return false;
        if (m.PileIndex < 4)
        {
            var single = fromWaste || fromHome || at == Columns[fromColumn].Count - 1;
            var builtHere = Array.IndexOf(FoundationPile, m.PileIndex);
            var fits = builtHere < 0 ? RankOf(card) == 1 : builtHere == suit && Foundation[suit] == RankOf(card) - 1;
            if (!single || !fits) return false;
            if (fromHome) FoundationPile[suit] = m.PileIndex;
            else
            {
                Take(fromWaste, fromColumn, at, 1);
                Foundation[suit]++;
                FoundationPile[suit] = m.PileIndex;
            }
            return true;
        }
        var d = m.PileIndex - 4;
        if (d is < 0 or >= 7 || d == fromColumn || !TakesOnColumn(d, card)) return false;
        if (fromHome)
        {
            if (--Foundation[suit] == 0) FoundationPile[suit] = -1;
            Columns[d].Add(card);
            return true;
        }
        Columns[d].AddRange(Take(fromWaste, fromColumn, at, fromWaste ? 1 : Columns[fromColumn].Count - at));
        return true;
    }

    /// <summary>A key that two tables share exactly when they are the same to play on (the columns in any order).</summary>
    public string Key()
    {
        var b = new StringBuilder(96);
        foreach (var f in Foundation) b.Append((char)('a' + f));
        b.Append(NeedReset ? '!' : '.');
        foreach (var c in Stock) b.Append((char)('0' + c));
        b.Append('|');
        foreach (var c in Waste) b.Append((char)('0' + c));
        var columns = new string[7];
        for (var c = 0; c < 7; c++) columns[c] = (char)('a' + Down[c]) + string.Concat(Columns[c].Select(x => (char)('0' + x)));
        Array.Sort(columns, StringComparer.Ordinal);
        foreach (var c in columns) b.Append('|').Append(c);
        return b.ToString();
    }

    private bool TakesOnColumn(int d, int card)
    {
        var col = Columns[d];
        if (col.Count == 0) return MayGoOnColumn(ColorOf(card), RankOf(card), 0, NoRank);
        var top = col[^1];
        return MayGoOnColumn(ColorOf(card), RankOf(card), ColorOf(top), RankOf(top));
    }

    private int PileFor(int card)
    {
        var pile = FoundationPile[SuitOf(card)];
        if (pile >= 0) return pile;
        for (var f = 0; f < 4; f++)
        {
            if (Array.IndexOf(FoundationPile, f) < 0) return f;
        }
        return -1;
    }

    /// <summary>Takes the waste's top, or a column's cards from the given place up (turning up the card left on top).</summary>
    private List<int> Take(bool fromWaste, int column, int at, int count)
    {
        if (fromWaste)
        {
            var top = Waste[^1];
            Waste.RemoveAt(Waste.Count - 1);
            return [top];
        }
        var col = Columns[column];
        var run = col.GetRange(at, count);
        col.RemoveRange(at, count);
        if (col.Count > 0 && Down[column] >= col.Count) Down[column] = col.Count - 1;
        if (col.Count == 0) Down[column] = 0;
        return run;
    }

    /// <summary>The stock click, step for step as the table carries it out.</summary>
    private void Click()
    {
        if (Rule == DeckRule.ONE_RULE)
        {
            if (Stock.Count > 0) Draw();
            else if (Waste.Count > 0) TurnOver();
            return;
        }
        if (NeedReset)
        {
            TurnOver();
            NeedReset = false;
        }
        else if (Stock.Count == 0)
        {
            if (Waste.Count > 0) TurnOver();
        }
        else
        {
            for (var i = 0; i < 3; i++)
            {
                if (Stock.Count == 0) break;
                Draw();
                NeedReset = Stock.Count == 0;
                if (NeedReset) break;
            }
        }
    }

    private void Draw()
    {
        Waste.Add(Stock[^1]);
        Stock.RemoveAt(Stock.Count - 1);
    }

    private void TurnOver()
    {
        for (var i = Waste.Count - 1; i >= 0; i--) Stock.Add(Waste[i]);
        Waste.Clear();
    }
}
