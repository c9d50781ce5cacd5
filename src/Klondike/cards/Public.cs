/*
 * Supplies the deck size and score amounts as compile-time constants, holding no state.
 */
namespace Klondike.Cards;

/// <summary>The game's constants.</summary>
public static class Public
{
    public const int CARD_NUMS = 52;
    public const int SCORE_NUMBER = 600000;
    public const int SCORE_MOVE_TO_ACE = 10;
    public const int SCORE_OVER_THIRTY_SECONDS_DECREASE = -30;
}
