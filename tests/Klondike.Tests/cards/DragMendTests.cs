/*
 * Follows a drag frame by frame and checks that the card stays under the pointer and that a drag
 * cut short leaves nothing behind. Pointer events go through the driver, with a step after each
 * press and move so that the table handles them in separate frames. The dragged card is the top of
 * column 4 in the ordered deal, number 37, a queen.
 */
using System.Numerics;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Cards;

public class DragMendTests
{
    [Theory]
    [InlineData(7f)]
    [InlineData(60f)]
    [InlineData(200f)]
    public void Once_a_drag_starts_the_card_sits_under_the_pointer_where_it_was_grabbed_in_the_same_frame(float distance)
    {
        var f = Ordered();
        var queen = f.Column(4).GetTopCard()!;
        // Grabs the card away from its centre, so that a card jumping to centre itself on the
        // pointer would be noticed.
        var start = At(queen) + new Vector2(10, 20);
        var grabOffset = new Vector3(At(queen) - start, 0);
        f.Driver.PointerDown(start);
        f.Driver.Step();
        var to = start + new Vector2(0, -distance);
        f.Driver.PointerMove(to);
        f.Driver.Step();
        Assert.Equal(new Vector3(to, 0) + grabOffset, queen.Owner.WorldPosition);
        f.Driver.PointerMove(to + new Vector2(33, 0));
        f.Driver.Step();
        // The second move is again measured from the grab, so no error may add up from one move to
        // the next.
        Assert.Equal(new Vector3(to + new Vector2(33, 0), 0) + grabOffset, queen.Owner.WorldPosition);
    }

    [Fact]
    public void An_undo_by_key_in_mid_drag_cancels_the_drag_cleanly_and_the_next_drag_starts_afresh()
    {
        var f = Ordered();
        // Draws a card first, so that the undo key has a step to take back while the queen is
        // held.
        f.Driver.Click(At(f.Stock));
        var drawn = f.Waste.GetTopCard()!;
        var queen = f.Column(4).GetTopCard()!;
        var home = queen.Owner.WorldPosition;
        var start = At(queen);
        f.Driver.PointerDown(start);
        f.Driver.Step();
        f.Driver.PointerMove(start + new Vector2(0, -40));
        f.Driver.Step(0.2f);
        Assert.True(f.Table.Stars.IsPlaying);

        f.Driver.KeyDown(Key.U);
        // No frame is stepped after the key, so the undo and the end of the drag must both be
        // complete by the time it returns.
        Assert.Same(f.Stock, drawn.Deck);
        Assert.False(f.Table.Stars.IsPlaying);
        Assert.Equal(home, queen.Owner.WorldPosition);
        // The rest of that press moves nothing and drops nothing.
        f.Driver.PointerMove(start + new Vector2(-140 * 4, 0));
        f.Driver.Step();
        f.Driver.PointerUp(start + new Vector2(-140 * 4, 0));
        f.Driver.Step(0.3f);
        Assert.Equal(home, queen.Owner.WorldPosition);
        Assert.False(f.Table.Stars.IsPlaying);
        // The draw and the undo account for the two steps; the cancelled drag adds none.
        Assert.Equal(2, f.Table.GameManager.StepCount);

        // A fresh 20-unit drag moves the card by exactly 20 units.
        f.Driver.PointerDown(start);
        f.Driver.Step();
        f.Driver.PointerMove(start + new Vector2(20, 0));
        f.Driver.Step();
        Assert.Equal(home + new Vector3(20, 0, 0), queen.Owner.WorldPosition);
        f.Driver.PointerUp(start + new Vector2(20, 0));
        f.Driver.Step();
        // Twenty units to the side is no move to another pile, so the release sends the card home.
        Assert.Equal(home, queen.Owner.WorldPosition);
    }

    [Fact]
    public void A_release_after_the_card_stopped_being_draggable_still_cleans_up()
    {
        var f = Ordered();
        var queen = f.Column(4).GetTopCard()!;
        var start = At(queen);
        f.Driver.PointerDown(start);
        f.Driver.Step();
        f.Driver.PointerMove(start + new Vector2(0, -40));
        f.Driver.Step(0.2f);
        // Takes away the right to drag while the press is held, so the release meets a card that
        // may no longer be dropped.
        queen.IsDraggable = false;
        f.Driver.PointerUp(start + new Vector2(0, -40));
        f.Driver.Step();
        Assert.False(f.Table.Stars.IsPlaying);
        // The queen is the fifth card of its column, so its place is four steps below the slot.
        Assert.Equal(f.Column(4).Position.Y - 4 * f.Column(4).VerticalSpace, queen.Owner.WorldPosition.Y, 3);
        Assert.Equal(0, f.Table.GameManager.StepCount);
    }
}
