/*
 * Compares where cards are drawn with where the game logic has them, while ViewMotion carries the
 * drawing from one place to the other. Table builds a settled scene, Play carries out a named case
 * as a player would, and Settle runs frames until the motion is over. DrawnAsLogic and Off then
 * tell whether the view has let go of the cards. Time is simulated: it passes only when a test
 * steps the driver, so a test can look at a card in mid-glide.
 */
using System.Numerics;
using Klondike.Cards;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Platform;

/// <summary>The drawn motion of the cards, on the real composed scene: it starts where the card was drawn and ends where the game put it.</summary>
public sealed class ViewMotionTests
{
    /// <summary>Runs frames until nothing glides, turns or celebrates any more; the seconds it took.</summary>
    private static float Settle(TableFixture f, float limit = 30f)
    {
        var t = 0f;
        // Adds up simulated frame time, not clock time, so the limits hold on a slow machine too;
        // a motion that never ends fails at the limit instead of hanging.
        while (f.Table.Motion.IsBusy)
        {
            f.Driver.Step();
            t += HeadlessDriver.FrameSeconds;
            Assert.True(t < limit, $"the motion was still running after {limit} s");
        }
        return t;
    }

    /// <summary>
    /// Positions are compared exactly: a finished motion must release the card, with full turn and
    /// no substitute sprite, not merely bring it close.
    /// </summary>
    private static bool DrawnAsLogic(Card c)
        => !c.Owner.ViewPlaced && c.Owner.DrawnPosition == c.Owner.WorldPosition && c.Owner.DrawnTurn == 1f && c.Owner.DrawnSprite == null;

    /// <summary>
    /// Lists the cards still drawn away from their logical state; an empty string means none, and a
    /// failing test shows which ones and where.
    /// </summary>
    private static string Off(TableFixture f)
        => string.Join(" ", f.Logic.CardsArray.Where(c => !DrawnAsLogic(c)).Select(c => $"{Name(c)}@{c.Owner.DrawnPosition}/{c.Owner.DrawnTurn}"));

    private static TableFixture Table(bool on, DeckRule rule = DeckRule.ONE_RULE)
    {
        var prefs = ClosedTutorial();
        prefs.SetInt(ViewMotion.OnKey, on ? 1 : 0);
        // No live line: its searches would only load the machine under the suite's other tests.
        prefs.SetInt("WinnableLine", 0);
        var f = Create(new global::Klondike.Composition.TableOptions { PresetDeal = OrderedDeal.ToArray(), Rule = rule, IsCountable = false }, prefs);
        // Lets any motion from the opening deal run out, so that a test sees only what it starts
        // itself.
        Settle(f);
        return f;
    }

    /// <summary>
    /// Sets up piles without leaving a glide behind: FinishAll ends what the rearranging started,
    /// and the step draws one frame of the settled table.
    /// </summary>
    private static void ArrangeSettled(TableFixture f, params (Deck pile, int[] cards, int down)[] piles)
    {
        f.Arrange(piles);
        f.Table.Motion.FinishAll();
        f.Driver.Step();
    }

    private static Vector2 Centre(Card c) => At(c);

    /// <summary>
    /// Sets the table up for a case and carries the case out as the player would; answers the card whose motion
    /// the player watches, and the longest the whole motion may take.
    /// </summary>
    private static (Card watched, float longest) Play(TableFixture f, string what)
    {
        switch (what)
        {
            // A red four goes on a black five, so the drop is accepted and the card has only the
            // short way from the pointer to its place.
            case "drop":
            {
                ArrangeSettled(f, (f.Column(0), [Id("s", 5)], 0), (f.Column(1), [Id("h", 4)], 0));
                var h4 = f.CardOf(Id("h", 4));
                f.Driver.Drag(Centre(h4), Centre(f.CardOf(Id("s", 5))));
                Assert.Same(f.Column(0), h4.Deck);
                return (h4, 0.15f);
            }
            // A four does not go on a nine, so the card stays in its own column and has to travel
            // back there.
            case "refusal":
            {
                ArrangeSettled(f, (f.Column(0), [Id("s", 9)], 0), (f.Column(1), [Id("h", 4)], 0));
                var h4 = f.CardOf(Id("h", 4));
                f.Driver.Drag(Centre(h4), Centre(f.CardOf(Id("s", 9))));
                Assert.Same(f.Column(1), h4.Deck);
                return (h4, 0.3f);
            }
            // Both cases make the same click; the rule the table was built with decides how many
            // cards come.
            case "draw one":
            case "draw three":
                f.Driver.Click(At(f.Stock));
                return (f.Waste.GetTopCard()!, 0.5f);
            case "turn-over":
                // Empties the stock through the logic, ending each motion at once, so that the
                // click below meets an empty stock and turns the waste over.
                while (f.Stock.GetCardNums() > 0)
                {
                    f.Logic.OnClickPack();
                    f.Table.Motion.FinishAll();
                }
                f.Driver.Step();
                f.Driver.Click(At(f.Stock));
                Assert.Equal(0, f.Waste.GetCardNums());
                return (f.Stock.GetTopCard()!, 0.5f);
            case "flip":
            case "undo":
            {
                // The nine lies face down under the four, so moving the four away turns it up.
                ArrangeSettled(f, (f.Column(0), [Id("s", 5)], 0), (f.Column(1), [Id("c", 9), Id("h", 4)], 1));
                var h4 = f.CardOf(Id("h", 4));
                var c9 = f.CardOf(Id("c", 9));
                f.Driver.Drag(Centre(h4), Centre(f.CardOf(Id("s", 5))));
                Assert.Equal(1, c9.CardStatus);
                if (what == "flip") return (c9, 0.3f);
                // The undo is the motion under test, so the move before it has to be over first.
                Settle(f);
                f.Table.UndoPerformer.Undo();
                f.Driver.Step();
                Assert.Equal((0, f.Column(1)), (c9.CardStatus, h4.Deck));
                return (h4, 0.4f);
            }
            case "deal":
                f.Logic.Shuffle(true);
                f.Driver.Step();
                return (f.Column(6).GetTopCard()!, 0.8f);
            case "win":
            {
                var piles = new List<(Deck, int[], int)>();
                string[] suits = ["s", "h", "c", "d"];
                // Three full suits and twelve diamonds make 51 cards; the king of diamonds waits
                // in a column as the one move left to win.
                for (var s = 0; s < 4; s++) piles.Add((f.Foundation(s), Enumerable.Range(1, s == 3 ? 12 : 13).Select(r => Id(suits[s], r)).ToArray(), 0));
                piles.Add((f.Column(0), [Id("d", 13)], 0));
                piles.Add((f.Stock, [], 0));
                ArrangeSettled(f, [.. piles]);
                var king = f.CardOf(Id("d", 13));
                Assert.True(f.Logic.TryMove(king, f.Foundation(3)));
                f.Driver.Step();
                Assert.True(f.Table.WinLayer.ActiveSelf);
                // Watches a king other than the one just moved, since the celebration is what is
                // timed here.
                return (f.CardOf(Id("s", 13)), 20f);
            }
        }
        throw new ArgumentException(what);
    }

    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var what in new[] { "drop", "refusal", "draw one", "draw three", "turn-over", "flip", "undo", "deal", "win" })
        {
            data.Add(what, true);
            data.Add(what, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_animation_ends_with_each_card_drawn_where_the_game_put_it_and_with_animations_off_at_once(string what, bool on)
    {
        // Only "draw three" needs the other rule, and it has to be chosen before the table is
        // built.
        var f = Table(on, what == "draw three" ? DeckRule.THREE_RULE : DeckRule.ONE_RULE);
        var (watched, longest) = Play(f, what);
        if (!on)
        {
            // Nothing is settled first: with animations off the cards must already be in place
            // when the move is done.
            Assert.Equal("", Off(f));
            Assert.False(f.Table.Motion.IsBusy);
            Assert.Equal(0, f.Table.Motion.LooseCount);
            return;
        }
        var o = watched.Owner;
        // What counts as moving depends on the case: a flipped card turns on the spot, so its turn
        // or sprite shows it, while the others are placed by the view.
        var moving = what == "win" ? f.Table.Motion.IsCelebrating : what == "flip" ? o.DrawnTurn < 1f || o.DrawnSprite != null : o.ViewPlaced;
        Assert.True(moving, $"{what}: {Name(watched)} is drawn in motion right after the step");
        var took = Settle(f);
        Assert.True(took <= longest, $"{what} took {took:0.000} s, more than {longest} s");
        Assert.Equal("", Off(f));
        Assert.Equal(0, f.Table.Motion.LooseCount);
    }

    [Fact]
    public void A_refused_drop_flies_back_from_where_it_was_dropped_passing_between_there_and_home()
    {
        var f = Table(true);
        ArrangeSettled(f, (f.Column(0), [Id("s", 9)], 0), (f.Column(1), [Id("h", 4)], 0));
        var h4 = f.CardOf(Id("h", 4));
        var home = h4.Owner.WorldPosition;
        var drop = Centre(f.CardOf(Id("s", 9)));
        f.Driver.Drag(Centre(h4), drop);
        // Read before any further step: the flight home must begin at the drop point, not at the
        // column.
        Assert.Equal(new Vector3(drop, 0), h4.Owner.DrawnPosition);
        f.Driver.Step(0.05f);
        var mid = h4.Owner.DrawnPosition;
        // The margin of 1 at each end rules out a card still lying at the drop point or already
        // home.
        Assert.InRange(mid.X, MathF.Min(drop.X, home.X) + 1, MathF.Max(drop.X, home.X) - 1);
        Assert.True(h4.Owner.DrawnLifted, "the card in the air is drawn over the still ones");
    }

    [Fact]
    public void Three_drawn_cards_fan_out_one_after_another_and_turn_on_the_way_while_the_fan_makes_room_at_once()
    {
        var f = Table(true, DeckRule.THREE_RULE);
        f.Driver.Click(At(f.Stock));
        Settle(f);
        // Copied now, because the next click adds three more cards to the same pile; those are the
        // ones picked out by Skip(3) below.
        var before = f.Waste.CardsArray.ToArray();
        f.Driver.Click(At(f.Stock));
        var drawn = f.Waste.CardsArray.Skip(3).ToArray();
        Assert.Equal(3, drawn.Length);
        f.Driver.Step(0.05f);
        var stock = f.Stock.Position;
        Assert.NotEqual(stock, drawn[0].Owner.DrawnPosition);
        // The cards leave one after another: after 0.05 s the first is on its way, while the third
        // still waits on the stock showing its back.
        Assert.Equal(stock, drawn[2].Owner.DrawnPosition);
        Assert.Equal(f.Stock.GetTopCard()!.BackgroundImage.ShownSprite, drawn[2].Owner.DrawnSprite);
        // The cards drawn before close the fan from the first frame on.
        var fanned = before.Where(c => c.Owner.ViewPlaced).ToArray();
        Assert.NotEmpty(fanned);
        // Two spacings from the pile is the third place of the fan; a card gliding to close the
        // fan must have left it already.
        Assert.All(fanned, c => Assert.NotEqual(c.Owner.DrawnPosition.X, f.Waste.Position.X + 2 * f.Waste.WasteHorizontalSpace));
        Settle(f);
        Assert.All(f.Waste.CardsArray, c => Assert.True(DrawnAsLogic(c)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_or_a_key_during_the_deal_finishes_it_at_once(bool click)
    {
        var f = Table(true);
        f.Logic.Shuffle(true);
        f.Driver.Step();
        Assert.True(f.Table.Motion.IsBusy);
        if (click) f.Driver.Click(new Vector2(640, 20));
        else f.Driver.KeyDown(Key.Escape);
        // Checked without another step, since the input itself has to finish the deal.
        Assert.Equal("", Off(f));
        Assert.False(f.Table.Motion.IsBusy);
    }

    [Fact]
    public void A_deal_starts_every_column_card_at_the_stock_face_down()
    {
        var f = Table(true);
        f.Logic.Shuffle(true);
        f.Driver.Step();
        var stock = f.Stock.Position;
        for (var i = 0; i < 7; i++)
        {
            var top = f.Column(i).GetTopCard()!;
            // One frame into the deal the logic has the cards in their columns, yet they are still
            // drawn on the stock.
            Assert.Equal(stock, top.Owner.DrawnPosition);
            Assert.Equal(SpriteKind.Back, top.Owner.DrawnSprite?.Kind);
        }
    }

    [Fact]
    public void A_click_skips_the_celebration_of_a_win()
    {
        var f = Table(true);
        Play(f, "win");
        f.Driver.Step(0.8f);
        Assert.True(f.Table.Motion.IsCelebrating);
        f.Driver.Click(new Vector2(100, 700));
        Assert.False(f.Table.Motion.IsCelebrating);
        Assert.Equal(0, f.Table.Motion.LooseCount);
    }

    [Fact]
    public void A_hint_flight_is_drawn_where_it_flies_and_its_card_glides_back()
    {
        var f = Table(true);
        ArrangeSettled(f, (f.Column(0), [Id("s", 5)], 0), (f.Column(1), [Id("h", 4)], 0));
        var hints = f.Table.HintManager;
        var h4 = f.CardOf(Id("h", 4));
        var home = h4.Owner.WorldPosition;
        hints.Hint(0.3f, false, null);
        f.Driver.Step();
        Assert.True(hints.IsHintProcess);
        // Keeps the last place the flight gave the card, to be compared below with where the glide
        // home begins.
        var peak = home;
        for (var i = 0; i < 120 && hints.IsHintProcess; i++)
        {
            f.Driver.Step();
            // Asked again because the step itself may end the flight, and from then on the card is
            // drawn away from its logical place.
            if (hints.IsHintProcess)
            {
                // A flight moves its card itself, frame by frame: the view adds nothing on top.
                Assert.True(DrawnAsLogic(h4), $"frame {i}: {h4.Owner.DrawnPosition} against {h4.Owner.WorldPosition}");
                peak = h4.Owner.WorldPosition;
            }
        }
        Assert.Equal(home, h4.Owner.WorldPosition);
        Assert.True(h4.Owner.ViewPlaced, "the card does not snap home when the flight ends");
        // Logically the card is home at once; being drawn more than half the flight's last
        // distance away shows that the glide starts out where the flight ended.
        Assert.True(Vector3.Distance(h4.Owner.DrawnPosition, home) > Vector3.Distance(peak, home) / 2);
        Settle(f);
        Assert.True(DrawnAsLogic(h4));
    }

    [Fact]
    public void A_second_change_in_mid_glide_bends_from_where_the_card_is_drawn()
    {
        var f = Table(true);
        f.Driver.Click(At(f.Stock));
        var card = f.Waste.GetTopCard()!;
        f.Driver.Step(0.06f);
        var drawn = card.Owner.DrawnPosition;
        Assert.True(card.Owner.ViewPlaced);
        f.Table.UndoPerformer.Undo();
        // A step of a millisecond hardly moves the card, so a jump of 5 or more would mean the new
        // glide started somewhere other than where the card was drawn.
        f.Driver.Step(0.001f);
        Assert.Same(f.Stock, card.Deck);
        Assert.True(Vector3.Distance(drawn, card.Owner.DrawnPosition) < 5f, $"drawn at {card.Owner.DrawnPosition}, was at {drawn}");
        Settle(f);
        Assert.True(DrawnAsLogic(card));
    }
}
