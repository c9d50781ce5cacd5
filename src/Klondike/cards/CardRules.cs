using System.Runtime.CompilerServices;

namespace Klondike.Cards;

/// <summary>
/// The building rules of Klondike and the card-identity arithmetic, in one place. The drop search,
/// the saved-game check, hint generation, double-tap, auto-complete and the solver all ask these, so no road
/// through the game can disagree with another about what may go where. The solver calls the arithmetic in its
/// innermost loops: each piece is small enough to be inlined there.
/// </summary>
public static class CardRules
{
    /// <summary>Rank 0 stands for "no card": the pile is empty.</summary>
    public const int NoRank = 0;

    /// <summary>The suit of a card number: 0 spades, 1 hearts, 2 clubs, 3 diamonds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int SuitOf(int cardNumber) => cardNumber / 13;

    /// <summary>The rank of a card number: 1 ace … 13 king.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int RankOf(int cardNumber) => cardNumber % 13 + 1;

    /// <summary>The colour of a suit: 1 red (hearts, diamonds), 0 black.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int ColorOfSuit(int suit) => suit is 1 or 3 ? 1 : 0;

    /// <summary>The colour of a card number: 1 red, 0 black.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int ColorOf(int cardNumber) => ColorOfSuit(SuitOf(cardNumber));

    /// <summary>The other suit of the same colour: spades and clubs, hearts and diamonds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int TwinSuit(int suit) => suit ^ 2;

    /// <summary>The card number of a suit and rank.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int NumberOf(int suit, int rank) => suit * 13 + rank - 1;

    /// <summary>
    /// A foundation builds up by suit from the ace: on an empty foundation only an ace, otherwise the next
    /// rank of the top card's suit. (Only a single card goes to a foundation; the pile checks that.)
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool MayGoOnFoundation(int suit, int rank, int topSuit, int topRank)
        => topRank == NoRank ? rank == 1 : topSuit == suit && topRank == rank - 1;

    /// <summary>A column builds down in alternating colours: on an empty column only a king.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool MayGoOnColumn(int color, int rank, int topColor, int topRank)
        => topRank == NoRank ? rank == 13 : topColor != color && topRank == rank + 1;

    public static bool MayGoOnFoundation(Card card, Card? top)
        => MayGoOnFoundation(card.CardType, card.Number, top?.CardType ?? 0, top?.Number ?? NoRank);

    public static bool MayGoOnColumn(Card card, Card? top)
        => MayGoOnColumn(card.CardColor, card.Number, top?.CardColor ?? 0, top?.Number ?? NoRank);
}
