namespace Klondike.Cards;

/// <summary>
/// The building rules of Klondike and the card-identity arithmetic, in one place. The drop search,
/// the saved-game check, hint generation, double-tap and auto-complete all ask these, so no road
/// through the game can disagree with another about what may go where.
/// </summary>
public static class CardRules
{
    /// <summary>Rank 0 stands for "no card": the pile is empty.</summary>
    public const int NoRank = 0;

    /// <summary>The suit of a card number: 0 spades, 1 hearts, 2 clubs, 3 diamonds.</summary>
    public static int SuitOf(int cardNumber) => cardNumber / 13;

    /// <summary>The rank of a card number: 1 ace … 13 king.</summary>
    public static int RankOf(int cardNumber) => cardNumber % 13 + 1;

    /// <summary>The colour of a suit: 1 red (hearts, diamonds), 0 black.</summary>
    public static int ColorOfSuit(int suit) => suit is 1 or 3 ? 1 : 0;

    public static int ColorOf(int cardNumber) => ColorOfSuit(SuitOf(cardNumber));

    /// <summary>The card number of a suit and rank.</summary>
    public static int NumberOf(int suit, int rank) => suit * 13 + rank - 1;

    /// <summary>
    /// A foundation builds up by suit from the ace: on an empty foundation only an ace, otherwise the next
    /// rank of the top card's suit. (Only a single card goes to a foundation; the pile checks that.)
    /// </summary>
    public static bool MayGoOnFoundation(int suit, int rank, int topSuit, int topRank)
        => topRank == NoRank ? rank == 1 : topSuit == suit && topRank == rank - 1;

    /// <summary>A column builds down in alternating colours: on an empty column only a king.</summary>
    public static bool MayGoOnColumn(int color, int rank, int topColor, int topRank)
        => topRank == NoRank ? rank == 13 : topColor != color && topRank == rank + 1;

    public static bool MayGoOnFoundation(Card card, Card? top)
        => MayGoOnFoundation(card.CardType, card.Number, top?.CardType ?? 0, top?.Number ?? NoRank);

    public static bool MayGoOnColumn(Card card, Card? top)
        => MayGoOnColumn(card.CardColor, card.Number, top?.CardColor ?? 0, top?.Number ?? NoRank);

    /// <summary>
    /// Whether the cards of a column from <paramref name="index"/> to the top make a run that can be picked up
    /// together: all face up, each next one going on the one beneath it under the column rule.
    /// </summary>
    public static bool IsMovableRun(IReadOnlyList<Card> cards, int index)
    {
        if (index < 0 || index >= cards.Count) return false;
        for (var i = index; i < cards.Count; i++)
        {
            if (cards[i].CardStatus != 1) return false;
            if (i > index && !MayGoOnColumn(cards[i], cards[i - 1])) return false;
        }
        return true;
    }
}
