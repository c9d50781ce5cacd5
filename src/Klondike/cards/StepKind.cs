namespace Klondike.Cards;

/// <summary>What a carried-out step of the table was.</summary>
public enum StepKind
{
    /// <summary>A card, with the cards on it, went onto a column or a foundation.</summary>
    Move,

    /// <summary>A click on the stock drew one card, or three.</summary>
    StockClick,

    /// <summary>A click on the spent stock turned the waste over into it.</summary>
    TurnOver,

    /// <summary>The table went back to the snapshot before the last step.</summary>
    Undo,

    /// <summary>The table went forward again to what the last undone step had left.</summary>
    Redo,

    /// <summary>A stored game was laid out on the table.</summary>
    Load,

    /// <summary>A new deal, or the same deal again.</summary>
    Deal,
}
