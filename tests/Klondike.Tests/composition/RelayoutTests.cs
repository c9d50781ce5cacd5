using System.Numerics;
using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.TableGeometry;

public class RelayoutTests
{
    // Canvases of a 1600×450, a 480×960 and a 1600×1200 window.
    public static TheoryData<float, float> Canvases => new()
    {
        { 1280f * 1600 / 720, 800 },
        { 1280, 2560 },
        { 1280, 960 },
    };

    /// <summary>Which card lies where, face up or down: the game itself, without the places it is drawn at.</summary>
    private static string Game(TableFixture f)
        => string.Join(" | ", f.Logic.AllDeckArray.Select(d => string.Join(",", d.CardsArray.Select(c => $"{c.CardNumber}{(c.CardStatus == 1 ? "u" : "d")}"))));

    /// <summary>Every pile stands where the layout puts it, takes its card size from it, and lays its cards out by the rules.</summary>
    private static void AssertLaidOut(TableFixture f, TableLayout l)
    {
        Assert.Equal(l.Canvas, f.Table.TableLayout.Canvas);
        for (var i = 0; i < 4; i++) Assert.Equal(l.Foundation(i), f.Foundation(i).Position);
        for (var i = 0; i < 7; i++)
        {
            Assert.Equal(l.Column(i), f.Column(i).Position);
            Assert.Equal(l.TableauBottomY, f.Column(i).LayoutBottomY);
        }
        Assert.Equal((l.Stock, l.Waste), (f.Stock.Position, f.Waste.Position));
        foreach (var pile in f.Logic.AllDeckArray)
        {
            Assert.Equal(l.CardWidth, pile.DeckWidth, 0.01f);
            Assert.Equal(l.CardHeight, pile.DeckHeight, 0.01f);
            Assert.Equal(l.CardHeight / 3.5f, pile.VerticalSpace, 4);
            LayoutAssert.LaidOut(f, pile);
        }
        Assert.All(f.Logic.CardsArray, c => Assert.Equal(l.CardSize, c.Owner.Rect.Size));
    }

    [Theory]
    [MemberData(nameof(Canvases))]
    public void A_new_canvas_lays_the_table_out_again_and_play_goes_on(float width, float height)
    {
        var f = Ordered();
        f.Driver.Click(At(f.Stock));
        var game = Game(f);
        var reference = f.Snapshot();
        var undoAtReference = f.Table.UndoButton.Owner.WorldPosition.X;
        var canvas = new Vector2(width, height);
        var l = TableLayout.For(canvas);

        f.Table.FitCanvas(canvas);
        f.Driver.Step();

        Assert.Equal(game, Game(f));
        Assert.Equal(canvas, f.Scene.CanvasSize);
        AssertLaidOut(f, l);
        // The hints fly from and to the new places.
        Assert.NotEmpty(f.Table.HintManager.Hints);
        Assert.All(f.Table.HintManager.Hints, h => f.Describe(h));

        // The bars stand at the canvas's top and bottom and span its width, their contents in its middle.
        var bottom = f.Table.UndoButton.Owner.Parent!.Rect;
        Assert.Equal(0, bottom.Min.X, 2);
        Assert.Equal(new Vector2(width, Layout.BottomBarHeight), bottom.Size);
        Assert.Equal(new Vector3(undoAtReference + l.BarShiftX, Layout.BottomBarHeight / 2, 0), f.Table.UndoButton.Owner.WorldPosition);
        // The tutorial's dimming covers the canvas; the stock's count stays on it, clear of the stock and the waste.
        Assert.Equal(canvas, f.Table.TutorialLayer.Rect.Size);
        var count = f.Table.StockCount.Count.Owner.WorldPosition;
        Assert.InRange(count.X, 40, width - 40);
        Assert.False(f.Stock.Owner.Rect.Contains(new Vector2(count.X, count.Y)) || f.Waste.Owner.Rect.Contains(new Vector2(count.X, count.Y)), $"the count at {count} lies on a pile");
        Assert.Equal(height - Layout.TopBarHeight / 2, f.Table.ScoreLabel.Owner.WorldPosition.Y, 3);
        Assert.Equal(height - Layout.TopBarHeight / 2, f.Table.StatusLabel.Owner.WorldPosition.Y, 3);
        // The screens stand in its middle; the felt and every screen's click blocker cover it whole.
        foreach (var layer in new[] { f.Table.GameLayer, f.Table.SettingLayer, f.Table.ContinueLayer, f.Table.AdOverlayLayer })
        {
            Assert.Equal(l.Centre, layer.WorldPosition);
            var blocker = layer.GetComponent<Layer>()!.Blocker!.Owner.Rect;
            Assert.Equal((Vector2.Zero, canvas), (blocker.Min, blocker.Size));
        }
        var felt = f.Scene.Root.Children[0].Children[0].Rect;
        Assert.Equal((Vector2.Zero, canvas), (felt.Min, felt.Size));

        // Play goes on at the new places: the pointer finds the piles where they are drawn now. Under the ordered
        // deal the queen of clubs tops column 4 and the king of diamonds column 0.
        var queen = f.Column(4).GetTopCard()!;
        f.DragCard(queen, At(f.Column(0).GetTopCard()!));
        f.Driver.Step(0.5f);
        Assert.Same(f.Column(0), queen.Deck);
        f.Driver.Click(At(f.Stock));
        Assert.Equal(2, f.Waste.GetCardNums());
        AssertLaidOut(f, l);

        // Back to the reference canvas, the table is where it always was.
        f.Table.UndoPerformer.Undo();
        f.Table.UndoPerformer.Undo();
        f.Table.FitCanvas(new Vector2(1280, 800));
        Assert.Equal(reference, f.Snapshot());
    }

    [Theory]
    [MemberData(nameof(Canvases))]
    public void The_longest_column_fits_above_the_button_bar(float width, float height)
    {
        var f = Ordered();
        f.Table.FitCanvas(new Vector2(width, height));
        var run = new[] { "s13", "h12", "c11", "d10", "s9", "h8", "c7", "d6", "s5", "h4", "c3", "d2", "s1" }
            .Select(n => Id(n[..1], int.Parse(n[1..]))).ToArray();
        var down = new[] { "h13", "c13", "d13", "h1", "c1", "d1" }.Select(n => Id(n[..1], int.Parse(n[1..]))).ToArray();
        f.Arrange((f.Column(3), [.. down, .. run], 6));

        var column = f.Column(3);
        LayoutAssert.LaidOut(f, column);
        var last = column.GetTopCard()!;
        var l = f.Table.TableLayout;
        Assert.True(last.Owner.WorldPosition.Y - l.CardHeight / 2 >= Layout.BottomBarHeight, $"the ace's bottom edge at {last.Owner.WorldPosition.Y - l.CardHeight / 2}");
        Assert.True(column.ColumnStep(TableLayout.LongestColumn) >= l.CardHeight / 9);
    }

    [Fact]
    public void A_resize_while_a_hint_is_in_the_air_puts_its_card_back_at_its_new_place()
    {
        var f = Ordered();
        var game = Game(f);
        f.Table.HintButton.Press();
        f.Driver.Step(0.3f);
        Assert.True(f.Table.HintManager.IsHintProcess);
        f.Table.FitCanvas(new Vector2(1280, 2560));
        Assert.False(f.Table.HintManager.IsHintProcess);
        f.Driver.Step(2f);
        Assert.Equal(game, Game(f));
        AssertLaidOut(f, TableLayout.For(new Vector2(1280, 2560)));
    }

    [Fact]
    public void A_resize_while_auto_complete_plays_lets_it_play_on_to_the_win()
    {
        var f = WonInWaiting();
        f.Table.AutoCompleteButton.Press();
        f.Driver.Step(0.5f);
        var canvas = new Vector2(1280f * 1600 / 720, 800);
        f.Table.FitCanvas(canvas);
        f.Driver.Step(0.1f);
        f.Table.FitCanvas(new Vector2(1280, 800));
        f.Driver.Step(15f);
        Assert.All(f.Logic.AceDeckArray, d => Assert.Equal(13, d.GetCardNums()));
        Assert.Equal(52, f.Table.AutoComplete.MovesPlayed);
        Assert.True(f.Table.WinLayer.ActiveSelf);
        foreach (var pile in f.Logic.AceDeckArray) Assert.All(pile.CardsArray, c => Assert.Equal(pile.Position, c.Owner.WorldPosition));
    }

    /// <summary>A game saved in a window of one size is continued in one of another, laid out for it.</summary>
    [Theory]
    [InlineData(1280f, 800f, 1280f, 2560f)]
    [InlineData(2844.4f, 800f, 1280f, 800f)]
    [InlineData(1280f, 2560f, 2844.4f, 800f)]
    public void A_game_saved_at_one_size_is_continued_at_another(float savedW, float savedH, float continuedW, float continuedH)
    {
        var prefs = ClosedTutorial();
        var f = Create(new TableOptions { IsCountable = false, PresetDeal = OrderedDeal.ToArray() }, prefs);
        f.Table.FitCanvas(new Vector2(savedW, savedH));
        f.DragCard(f.Column(4).GetTopCard()!, At(f.Column(0).GetTopCard()!));
        f.Driver.Click(At(f.Stock));
        f.Driver.Step(0.5f);
        var game = Game(f);
        f.Scene.Quit();

        var next = Create(new TableOptions { IsCountable = false }, prefs, seed: 5, start: false);
        next.Table.FitCanvas(new Vector2(continuedW, continuedH));
        next.Driver.Step();
        Assert.True(next.Table.ContinueLayer.ActiveSelf, "the stored game did not pass its check: " + next.Log);
        next.Driver.Click(At(next.Table.ContinueYesButton.Owner.Rect));
        next.Driver.Step(0.5f);
        Assert.False(next.Table.ContinueLayer.ActiveSelf);
        Assert.Equal(game, Game(next));
        AssertLaidOut(next, TableLayout.For(new Vector2(continuedW, continuedH)));

        // Its history came along and plays back in the new layout too.
        next.Table.UndoPerformer.Undo();
        Assert.Equal(0, next.Waste.GetCardNums());
        AssertLaidOut(next, next.Table.TableLayout);
    }
}
