namespace Klondike.Cards;

/// <summary>
/// The report of one step of the table: what it was and, for a move, the card that led it and the piles it
/// went from and to. The undo history, the hints, the session and the live line each read it once.
/// </summary>
public readonly record struct TableStep(StepKind Kind, Card? Card = null, Deck? From = null, Deck? To = null)
{
    /// <summary>A step of play that the player (or a flight for the player) made: a move or a stock click.</summary>
    public bool IsPlay => Kind is StepKind.Move or StepKind.StockClick or StepKind.TurnOver;
}
