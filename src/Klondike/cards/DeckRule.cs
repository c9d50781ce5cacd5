namespace Klondike.Cards;

/// <summary>The draw rule: one card or up to three cards per stock click.</summary>
public enum DeckRule
{
    ONE_RULE = 0,
    THREE_RULE = 1,
}
