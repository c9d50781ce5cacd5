namespace Klondike.Solver;

/// <summary>One move in the game's own terms: a click on the stock, or a card (by number) to a pile (by its place in the table's pile order).</summary>
public readonly record struct SolverMove(bool IsStockClick, int CardNumber, int PileIndex)
{
    public static SolverMove StockClick => new(true, -1, 12);

    public static SolverMove Card(int cardNumber, int pileIndex) => new(false, cardNumber, pileIndex);

    public override string ToString() => IsStockClick ? "stock" : $"{CardNumber}>{PileIndex}";
}
