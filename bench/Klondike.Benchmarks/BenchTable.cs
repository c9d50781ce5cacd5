using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;

namespace Klondike.Benchmarks;

/// <summary>A started table on in-memory preferences, for the benchmarks.</summary>
public static class BenchTable
{
    public static TableScene Create(int[]? deal = null, DeckRule rule = DeckRule.ONE_RULE, IPreferences? prefs = null)
    {
        prefs ??= new MemoryPreferences();
        prefs.SetInt("FirstPlay", 1);
        var services = new SceneServices(prefs, new Resources(), new DebugLog(), new RandomSource(new Random(1)));
        var table = TableScene.Build(services, new TableOptions { PresetDeal = deal ?? Enumerable.Range(0, 52).ToArray(), Rule = rule, UseLoadLastGameOption = false });
        table.Scene.Tick(1f / 60);
        return table;
    }

    /// <summary>Card object holding a playing-card number.</summary>
    public static Card CardOf(CardLogic logic, int number) => logic.CardsArray.First(c => c.CardNumber == number);

    public static int Id(int suit, int rank) => suit * 13 + rank - 1;

    /// <summary>
    /// Puts a run of twelve face-up cards, king of spades down to the two of hearts in alternating colours,
    /// on the last column, the other cards in the stock.
    /// </summary>
    public static Card LayOutLongRun(CardLogic logic)
    {
        logic.RestoreInitialState();
        var run = new List<int>();
        for (var rank = 13; rank >= 2; rank--) run.Add(Id(rank % 2 == 1 ? 0 : 1, rank));
        var column = logic.BottomDeckArray[6];
        foreach (var n in run) column.PushCard(CardOf(logic, n));
        foreach (var card in logic.CardsArray)
        {
            if (!run.Contains(card.CardNumber)) logic.PackDeck.PushCard(card);
        }
        foreach (var pile in logic.AllDeckArray) pile.SettleAfterStep();
        return column.CardsArray[0];
    }
}
