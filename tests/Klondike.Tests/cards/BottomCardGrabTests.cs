using System.Numerics;
using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Cards;

/// <summary>
/// A run led by the bottom card of its column (a king with nothing under it) is picked up whole: the cards on
/// the king follow it, in the drag and in the hint's flight, and the run is drawn above every other pile.
/// </summary>
public class BottomCardGrabTests
{
    private static readonly int[] Run = [Id("s", 13), Id("h", 12), Id("c", 11)];

    /// <summary>The run alone in column 3, a card in column 4 laid out after it (so drawn above it at rest), the other columns empty.</summary>
    private static TableFixture KingLedRun()
    {
        var prefs = ClosedTutorial();
        prefs.SetInt("availableHintCount", 5);
        var f = Create(new TableOptions { IsCountable = false }, prefs);
        f.Arrange((f.Column(3), Run, 0), (f.Column(4), [Id("d", 5)], 0));
        Assert.True(f.CardOf(Id("d", 5)).Owner.SiblingIndex > f.CardOf(Run[^1]).Owner.SiblingIndex);
        return f;
    }

    private static void AssertRunHangsFromTheKing(TableFixture f, string when)
    {
        var king = f.CardOf(Run[0]).Owner;
        var step = f.Column(3).VerticalSpace;
        for (var j = 1; j < Run.Length; j++)
        {
            Assert.True(king.WorldPosition - new Vector3(0, step * j, 0) == f.CardOf(Run[j]).Owner.WorldPosition, when + ": " + f.Snapshot());
        }
        Assert.Equal(Run.Select(f.CardOf).Select(c => c.Owner), king.Parent!.Children.TakeLast(Run.Length));
    }

    [Fact]
    public void Dragged_by_the_king_the_run_follows_the_pointer_drawn_above_every_pile_and_lands_whole_on_an_empty_column()
    {
        var f = KingLedRun();
        var king = f.CardOf(Run[0]);
        // The queen covers the king but for a strip along its top: grab it there.
        var start = At(king) + new Vector2(0, 60);
        var home = king.Owner.WorldPosition;
        f.Driver.PointerDown(start);
        f.Driver.Step();
        var to = At(f.Column(5));
        for (var i = 1; i <= 8; i++)
        {
            f.Driver.PointerMove(Vector2.Lerp(start, to, i / 8f));
            f.Driver.Step();
            AssertRunHangsFromTheKing(f, "drag frame " + i);
        }
        Assert.NotEqual(home, king.Owner.WorldPosition);
        // What a player sees at the king's place now is the king, over the column it passes.
        Assert.Same(king.Owner, f.Scene.Pointer.HitTest(At(king) + new Vector2(0, 60)));

        f.Driver.PointerUp(to);
        f.Driver.Step();
        Assert.Equal(Run, f.Column(5).CardsArray.Select(c => c.CardNumber));
        Assert.Equal(0, f.Column(3).GetCardNums());
        LayoutAssert.LaidOut(f, f.Column(5));
    }

    [Fact]
    public void The_hint_for_the_king_flies_the_whole_run_above_every_pile_and_puts_it_back()
    {
        var f = KingLedRun();
        var king = f.CardOf(Run[0]);
        var rest = f.Snapshot();
        var home = king.Owner.LocalPosition;
        Assert.Same(king, f.Table.HintManager.Hints[0].HintCard);

        f.Table.HintButton.Press();
        var flown = 0;
        for (var frame = 0; frame < 120; frame++)
        {
            f.Driver.Step();
            if (king.Owner.LocalPosition == home) break;
            flown++;
            AssertRunHangsFromTheKing(f, "flight frame " + frame);
        }
        Assert.InRange(flown, 40, 47);
        Assert.Equal(rest, f.Snapshot());
        LayoutAssert.LaidOut(f, f.Column(3));
    }
}
