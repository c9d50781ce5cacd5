using System.Numerics;
using Klondike.Platform;

namespace Klondike.Composition;

/// <summary>
/// The table laid out again for a canvas of another size: the piles moved and the cards re-placed by the piles'
/// own layout, the bars re-anchored to the canvas's top and bottom and stretched across it, the dialogs and
/// screens re-centred, and whatever covers the whole canvas stretched over it.
/// </summary>
public sealed partial class TableScene
{
    // What follows the canvas's size: objects that stand in its middle, and ones that cover it whole.
    private readonly List<SceneObject> _centred = new();
    private readonly List<SceneObject> _covers = new();
    private SceneObject _topBar = null!;
    private SceneObject _statusLine = null!;
    private SceneObject _bottomBar = null!;

    /// <summary>The layout the table is laid out in now.</summary>
    public TableLayout TableLayout { get; private set; } = TableLayout.Reference;

    /// <summary>
    /// Lays the scene out for a canvas of the given size (the window's aspect, one side the reference's, see
    /// <see cref="Composition.TableLayout"/>). A drag and a hint in the air give way first, so no card is left
    /// where the old layout had it; the game itself (piles, faces, history) does not change.
    /// </summary>
    public void FitCanvas(Vector2 canvas)
    {
        if (canvas == _scene.CanvasSize) return;
        var layout = TableLayout.For(canvas);
        TableLayout = layout;
        _scene.CanvasSize = canvas;
        // A stopped flight puts its card back where it started, which is a place of the old layout: stop it first.
        // While the game plays by itself its flights play moves: they land by their move, which lays the pile out
        // anew, so they fly on and the completion or the demo goes on.
        if (AutoComplete.IsAutoCompleteActive || Demo.IsRunning) _scene.Pointer.CancelDrag();
        else CardLogic.InterruptPlay();

        _referenceCard.Owner.LocalPosition = layout.Stock;
        _referenceCard.Size = layout.CardSize;
        for (var i = 0; i < 4; i++) PlacePile(CardLogic.AceDeckArray[i], layout.Foundation(i), layout);
        for (var i = 0; i < 7; i++)
        {
            PlacePile(CardLogic.BottomDeckArray[i], layout.Column(i), layout);
            CardLogic.BottomDeckArray[i].LayoutBottomY = layout.TableauBottomY;
        }
        PlacePile(CardLogic.WasteDeck, layout.Waste, layout);
        PlacePile(CardLogic.PackDeck, layout.Stock, layout);
        foreach (var card in CardLogic.CardsArray)
        {
            card.Owner.Rect.Size = layout.CardSize;
            if (card.Deck == null) card.SetPosition(layout.Stock);
        }
        for (var i = 0; i < Cards.CardLogic.PileCount; i++) CardLogic.PileAt(i)!.UpdateCardsPosition();

        PlaceStockCount(layout);
        _topBar.LocalPosition = new Vector3(layout.BarShiftX, layout.TopBarShiftY, 0);
        _statusLine.LocalPosition = new Vector3(layout.BarShiftX, layout.TopBarShiftY, 0);
        // The button bar keeps its height above a banner; it spans the canvas, its buttons in the middle.
        _bottomBar.LocalPosition = new Vector3(layout.BarShiftX, _bottomBar.LocalPosition.Y, 0);
        _bottomBar.Rect.Size = new Vector2(canvas.X, Layout.BottomBarHeight);
        _bottomBar.Rect.Pivot = new Vector2(layout.BarShiftX / canvas.X, 0);
        foreach (var obj in _centred) obj.WorldPosition = layout.Centre;
        foreach (var obj in _covers)
        {
            obj.WorldPosition = layout.Centre;
            obj.Rect.Size = canvas;
        }

        // The hints carry the places their flights go from and to: they are made anew for the new places.
        if (!CardLogic.IsTableDealt) return;
        if (AutoComplete.IsAutoCompleteActive) HintManager.UpdateAvailableForAutoCompleteCards();
        else HintManager.UpdateAvailableForDragCards(false);
    }

    /// <summary>
    /// The stock's count in the margin at its left, level with its foot; where the table leaves no such margin
    /// (cards grown to fill a tall window), in the gap between the stock and the waste.
    /// </summary>
    private void PlaceStockCount(TableLayout layout)
    {
        var count = StockCount.Count;
        var left = layout.Stock.X - layout.CardWidth / 2;
        var foot = layout.Stock.Y - layout.CardHeight / 2 + 14;
        if (left >= 80)
        {
            count.Align = TextAlign.Right;
            count.Owner.LocalPosition = new Vector3(left - 10, foot, 0);
        }
        else
        {
            count.Align = TextAlign.Center;
            count.Owner.LocalPosition = new Vector3((layout.Stock.X + layout.Waste.X) / 2, foot, 0);
        }
    }

    private static void PlacePile(Cards.Deck pile, Vector3 position, TableLayout layout)
    {
        pile.Owner.LocalPosition = position;
        pile.Owner.Rect.Size = layout.CardSize;
        pile.MeasureCards();
    }
}
