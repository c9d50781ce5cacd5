using Klondike.Cards;
using Klondike.Platform;

namespace Klondike.Session;

/// <summary>
/// The number of cards left in the stock, beside it, after every step of the table (a draw, a turn-over, an
/// undo, a deal, a loaded game). An empty stock shows no number: its place shows the turn-over sign instead.
/// </summary>
public sealed class StockCounter : Component
{
    public Label Count = null!;

    private CardLogic? _table;

    /// <summary>Follows the table's steps from now on.</summary>
    public void Follow(CardLogic table)
    {
        _table = table;
        table.StepCarriedOut += _ => Refresh();
    }

    public override void Start() => Refresh();

    /// <summary>Shows the stock's count as it stands.</summary>
    public void Refresh()
    {
        if (_table?.PackDeck == null) return;
        var n = _table.PackDeck.CardsArray.Count;
        if (n > 0) Count.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Count.Enabled = n > 0;
    }
}
