using Klondike.Cards;

namespace Klondike.Solver;

/// <summary>
/// A table with every card known, in bytes: the foundations' top ranks, the columns (bottom first, with how many of
/// their lowest cards lie face down), the stock and the waste (bottom first), and the draw-three turn-over flag (as
/// the table has it; the search needs none, as a click on a spent stock turns the waste over either way).
/// </summary>
public sealed class SolverPosition
{
    /// <summary>Room for every card in any one pile, so that even a made-up table fits.</summary>
    public const int ColumnCapacity = 52;

    public readonly byte[] Foundation = new byte[4];

    /// <summary>Which foundation pile (0..3) each suit is built on; -1 while its ace is not home.</summary>
    public readonly int[] FoundationPileOfSuit = [-1, -1, -1, -1];
    public readonly byte[][] Columns = Enumerable.Range(0, 7).Select(_ => new byte[ColumnCapacity]).ToArray();
    public readonly int[] ColumnLength = new int[7];
    public readonly int[] ColumnDown = new int[7];
    public readonly byte[] Stock = new byte[52];
    public readonly byte[] Waste = new byte[52];
    public int StockLength;
    public int WasteLength;
    public bool NeedReset;
    public DeckRule Rule;

    /// <summary>The table a deal order gives, dealt as the game deals it.</summary>
    public static SolverPosition FromDeal(IReadOnlyList<int> order, DeckRule rule)
    {
        var p = new SolverPosition { Rule = rule };
        // The stock takes the cards in object order; the columns are dealt from its top.
        var stack = new List<int>(order);
        for (var c = 0; c < 7; c++)
        {
            for (var k = 0; k <= c; k++)
            {
                p.Columns[c][k] = (byte)stack[^1];
                stack.RemoveAt(stack.Count - 1);
            }
            p.ColumnLength[c] = c + 1;
            p.ColumnDown[c] = c;
        }
        for (var i = 0; i < stack.Count; i++) p.Stock[i] = (byte)stack[i];
        p.StockLength = stack.Count;
        return p;
    }

    /// <summary>The live table, as it stands (its piles in the table's pile order).</summary>
    public static SolverPosition FromTable(CardLogic table)
    {
        var p = new SolverPosition { Rule = table.CurrentRule, NeedReset = table.IsNeedResetPack };
        for (var pile = 0; pile < 13; pile++)
        {
            var cards = table.PileAt(pile)!.CardsArray;
            for (var i = 0; i < cards.Count; i++) p.Place(pile, i, cards[i].CardNumber, cards[i].CardStatus != 0);
        }
        return p;
    }

    /// <summary>
    /// Lays card <paramref name="number"/> at place <paramref name="i"/> (bottom first) of a pile of the table's pile
    /// order: foundations 0-3 (the last card laid is the top), columns 4-10, waste 11, stock 12.
    /// </summary>
    public void Place(int pile, int i, int number, bool faceUp)
    {
        switch (pile)
        {
            case < 4:
                Foundation[CardRules.SuitOf(number)] = (byte)CardRules.RankOf(number);
                FoundationPileOfSuit[CardRules.SuitOf(number)] = pile;
                break;
            case < 11:
                var c = pile - 4;
                Columns[c][i] = (byte)number;
                ColumnLength[c] = i + 1;
                if (!faceUp) ColumnDown[c] = i + 1;
                break;
            case 11:
                Waste[i] = (byte)number;
                WasteLength = i + 1;
                break;
            default:
                Stock[i] = (byte)number;
                StockLength = i + 1;
                break;
        }
    }

    /// <summary>A copy to search on, sharing nothing with this one.</summary>
    public SolverPosition Clone()
    {
        var p = new SolverPosition { StockLength = StockLength, WasteLength = WasteLength, NeedReset = NeedReset, Rule = Rule };
        Foundation.CopyTo(p.Foundation, 0);
        FoundationPileOfSuit.CopyTo(p.FoundationPileOfSuit, 0);
        for (var c = 0; c < 7; c++) Columns[c].CopyTo(p.Columns[c], 0);
        ColumnLength.CopyTo(p.ColumnLength, 0);
        ColumnDown.CopyTo(p.ColumnDown, 0);
        Stock.CopyTo(p.Stock, 0);
        Waste.CopyTo(p.Waste, 0);
        return p;
    }

    public bool IsWon => Foundation[0] == 13 && Foundation[1] == 13 && Foundation[2] == 13 && Foundation[3] == 13;
}
