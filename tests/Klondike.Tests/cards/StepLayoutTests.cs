using System.Numerics;
using Klondike.Cards;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Cards;

/// <summary>
/// After every kind of step, every card of every pile shows the side, place, picture and draggability the
/// rules give it, worked out here from the rules themselves rather than from the layout code.
/// </summary>
public class StepLayoutTests
{
    private static void AssertTable(TableFixture f, ISet<Card> faceUpBefore)
    {
        foreach (var pile in f.Logic.AllDeckArray) LayoutAssert.LaidOut(f, pile, faceUpBefore);
    }

    private static HashSet<Card> FaceUp(TableFixture f) => f.Logic.CardsArray.Where(c => c.CardStatus == 1).ToHashSet();

    [Fact]
    public void Each_kind_of_step_leaves_every_card_as_the_rules_lay_it_out()
    {
        var f = Create(new Composition.TableOptions { IsCountable = false });
        // Column 1 holds a face-up run under two face-down cards; column 4 is long enough to be squeezed.
        f.Arrange(
            (f.Column(1), [Id("d", 1), Id("s", 2), Id("h", 10), Id("c", 9), Id("d", 8), Id("s", 7)], 2),
            (f.Column(4), [Id("h", 13), Id("h", 12), Id("h", 11), Id("h", 9), Id("h", 8), Id("h", 7), Id("h", 6), Id("d", 13), Id("s", 12), Id("d", 11)], 7),
            (f.Column(0), [Id("s", 13), Id("d", 12), Id("s", 11)], 0),
            (f.Column(2), [Id("s", 10)], 0),
            (f.Stock, [Id("c", 2), Id("c", 3), Id("s", 1), Id("c", 4), Id("c", 5), Id("c", 6), Id("c", 7), Id("c", 8), Id("c", 10), Id("c", 11)], 0));
        AssertTable(f, FaceUp(f));

        // A run of four picked up low in column 1 with the pointer and dropped on the jack of spades.
        var ten = f.CardOf(Id("h", 10));
        var grab = At(ten) + new Vector2(0, 60);
        var target = At(f.CardOf(Id("s", 11))) + new Vector2(0, -30);
        f.Driver.PointerDown(grab);
        f.Driver.Step();
        f.Driver.PointerMove(grab + new Vector2(30, 0));
        f.Driver.Step();
        var run = f.Column(1).CardsArray.Skip(2).ToArray();
        for (var j = 1; j < run.Length; j++)
        {
            Assert.Equal(ten.Owner.WorldPosition - new Vector3(0, f.Column(1).VerticalSpace * j, 0), run[j].Owner.WorldPosition);
        }
        var before = FaceUp(f);
        f.Driver.PointerMove(target + new Vector2(0, 60));
        f.Driver.Step();
        f.Driver.PointerUp(target + new Vector2(0, 60));
        f.Driver.Step();
        Assert.Equal(7, f.Column(0).GetCardNums());
        AssertTable(f, before);

        // The ten of spades onto the squeezed column, which squeezes further; its own column empties.
        before = FaceUp(f);
        f.DragCard(f.CardOf(Id("s", 10)), At(f.CardOf(Id("d", 11))) + new Vector2(0, -30));
        Assert.Equal((11, 0), (f.Column(4).GetCardNums(), f.Column(2).GetCardNums()));
        AssertTable(f, before);

        // Stock clicks to the end, a turn-over, and the aces to the foundations.
        for (var i = 0; i < 11; i++)
        {
            before = FaceUp(f);
            f.Driver.Click(At(f.Stock));
            AssertTable(f, before);
        }
        Assert.Equal(0, f.Waste.GetCardNums());
        for (var i = 0; i < 8; i++) f.Driver.Click(At(f.Stock));
        before = FaceUp(f);
        f.DragCard(f.Waste.GetTopCard()!, At(f.Foundation(0)));
        AssertTable(f, before);
        Assert.Equal(1, f.Foundation(0).GetCardNums());

        // Undo, step after step, lays every pile out as the rules do.
        while (f.Table.UndoPerformer.StatesData.States.Count > 0)
        {
            f.Table.UndoPerformer.Undo();
            AssertTable(f, new HashSet<Card>());
        }
    }

    [Fact]
    public void The_clock_runs_at_one_second_a_second_however_many_moves_were_made()
    {
        var f = Ordered();
        for (var i = 0; i < 6; i++) f.Driver.Click(At(f.Stock));
        f.DragCard(f.Column(4).GetTopCard()!, At(f.Column(0).GetTopCard()!) + new Vector2(0, -40));
        var t0 = f.Table.GameManager.TimeCount;
        f.Driver.Step(10f);
        Assert.Equal(t0 + 10, f.Table.GameManager.TimeCount);
    }
}
