using Klondike.Cards;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Assist;

public class HintGenerationTests
{
    /// <summary>A small table: "C0:c7,h6/1" is column 0 holding the seven of clubs then the six of hearts, the lowest one face down.</summary>
    private static TableFixture Table(string layout)
    {
        var f = Create();
        var piles = new List<(Deck, int[], int)>();
        foreach (var part in layout.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, rest) = (part[..part.IndexOf(':')], part[(part.IndexOf(':') + 1)..]);
            var down = 0;
            if (rest.Contains('/'))
            {
                down = int.Parse(rest[(rest.IndexOf('/') + 1)..]);
                rest = rest[..rest.IndexOf('/')];
            }
            var pile = name[0] switch
            {
                'F' => f.Foundation(name[1] - '0'),
                'C' => f.Column(name[1] - '0'),
                _ => f.Waste,
            };
            piles.Add((pile, rest.Split(',').Select(c => Id(c[..1], int.Parse(c[1..]))).ToArray(), down));
        }
        f.Arrange(piles.ToArray());
        return f;
    }

    public static TheoryData<string, string, string, string> Cases => new()
    {
        // table; every move (Hints); the progress moves (AutoCompleteHints); the automatic generation
        {
            "W:h1 C0:s2",
            "h1>F0 h1>F1 h1>F2 h1>F3 h1>C0", "h1>F0 h1>F1 h1>F2 h1>F3 h1>C0", "h1>F0 h1>F1 h1>F2 h1>F3 h1>C0"
        },
        {
            // A king that is a column's bottom card goes to an empty column only as a move without progress.
            "C0:s13 C1:d5 C2:h9 C3:d9 C4:h7 C5:d7",
            "s13>C6", "", ""
        },
        { "W:s13 C1:d5 C2:h9 C3:d9 C4:h7 C5:d7", "s13>C0 s13>C6", "s13>C0 s13>C6", "s13>C0 s13>C6" },
        {
            // A red six on a face-up black seven, with another black seven elsewhere: no progress.
            "C0:c7,h6 C1:s7 C2:d12 C3:h12 C4:d9 C5:h9 C6:d3",
            "h6>C1", "", ""
        },
        {
            // The same six on a face-down seven uncovers a card: progress.
            "C0:c7,h6/1 C1:s7 C2:d12 C3:h12 C4:d9 C5:h9 C6:d3",
            "h6>C1", "h6>C1", "h6>C1"
        },
        {
            // A card on a foundation is never proposed, even where a pile would take it.
            "F0:h1 C0:s2 C1:d12 C2:h12 C3:d9 C4:h9 C5:d7 C6:h7",
            "", "", ""
        },
        {
            // Each card's moves together, foundations first, in the table's card order.
            "F1:h1 C0:h2 C1:c3 C2:d12 C3:s3 C4:d9 C5:h9 C6:d7",
            "h2>F1 h2>C1 h2>C3", "h2>F1 h2>C1 h2>C3", "h2>F1 h2>C1 h2>C3"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Generation_lists_every_move_and_the_progress_moves_in_pile_order(string layout, string all, string progress, string automatic)
    {
        var f = Table(layout);
        var hints = f.Table.HintManager;
        hints.UpdateAvailableForDragCards(false);
        Assert.Equal(all, f.Describe(hints.Hints));
        Assert.Equal(progress, f.Describe(hints.AutoCompleteHints));
        Assert.Empty(hints.Hints.Intersect(hints.AutoCompleteHints));

        hints.UpdateAvailableForAutoCompleteCards();
        Assert.Equal(automatic, f.Describe(hints.Hints));
        Assert.Equal(automatic, f.Describe(hints.AutoCompleteHints));
        Assert.Empty(hints.Hints.Intersect(hints.AutoCompleteHints));
    }

    [Fact]
    public void Hints_match_a_brute_force_search_of_the_drop_rule_on_random_tables()
    {
        // Many tables reached by random legal play: every listed move is one the drop accepts, and every
        // card the drop would accept somewhere is listed there.
        var f = Create(seed: 11);
        var random = new Random(5);
        for (var round = 0; round < 300; round++)
        {
            var hints = f.Table.HintManager;
            var listed = hints.Hints.Select(h => (h.HintCard, h.ToPosition)).ToHashSet();
            foreach (var card in f.Logic.CardsArray.Where(c => c.IsDraggable && c.Deck!.Type is DeckType.DECK_TYPE_BOTTOM or DeckType.DECK_TYPE_WASTE))
            {
                foreach (var pile in f.Logic.AllDeckArray.Take(11))
                {
                    var expected = pile.AcceptCard(card);
                    var to = (pile.GetTopCard()?.Owner ?? pile.Owner).LocalPosition;
                    Assert.Equal(expected, listed.Contains((card, to)));
                }
            }
            if (hints.Hints.Count > 0 && random.Next(4) > 0)
            {
                var pick = hints.Hints[random.Next(hints.Hints.Count)];
                var target = f.Logic.AllDeckArray.Take(11).First(p => (p.GetTopCard()?.Owner ?? p.Owner).LocalPosition == pick.ToPosition && p.Type == pick.DestinationPack);
                // The records are the generation's own and are refilled by the next one: keep the card.
                var card = pick.HintCard;
                var desc = f.Describe(pick);
                card.SetPosition(pick.ToPosition);
                f.Logic.OnDragEnd(card);
                Assert.True(target == card.Deck, desc + " went to " + f.PileName(card.Deck!));
            }
            else
            {
                f.Logic.OnClickPack();
            }
        }
    }

    [Fact]
    public void Every_ordinary_generation_starts_the_button_again_at_the_first_hint_but_the_automatic_one_keeps_its_place()
    {
        var f = Ordered();
        var hints = f.Table.HintManager;
        hints.CurrentHintIndex = 2;
        hints.UpdateAvailableForAutoCompleteCards();
        Assert.Equal(2, hints.CurrentHintIndex);
        hints.UpdateAvailableForDragCards(false);
        Assert.Equal(0, hints.CurrentHintIndex);
    }

    [Fact]
    public void The_allowance_reads_5_when_absent_is_shown_and_a_reward_adds_exactly_one_on_disk()
    {
        var f = Ordered();
        var hints = f.Table.HintManager;
        Assert.Equal("5", f.Table.HintCountLabel.Text);
        Assert.True(hints.IsHintAvailable());
        Assert.True(f.Log.Contains("Hint count: 5"));
        var saves = f.Prefs.SaveCount;
        hints.AddHints(1);
        Assert.Equal((6, "6"), (f.Prefs.GetInt("availableHintCount", -1), f.Table.HintCountLabel.Text));
        Assert.Equal(saves + 1, f.Prefs.SaveCount);
    }

    [Theory]
    [InlineData(3, 2, 5)]
    [InlineData(0, 7, 7)]
    [InlineData(4, 0, 4)]
    [InlineData(4, -2, 4)]
    [InlineData(Klondike.Assist.HintManager.MaxHintCount - 1, 5, Klondike.Assist.HintManager.MaxHintCount)]
    public void A_grant_adds_the_hints_it_names_and_never_takes_any_away(int stored, int granted, int after)
    {
        var f = Ordered();
        f.Prefs.SetInt("availableHintCount", stored);
        f.Table.HintManager.AddHints(granted);
        Assert.Equal(after, f.Prefs.GetInt("availableHintCount", -1));
        if (granted > 0) Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Table.HintCountLabel.Text);
    }

    [Fact]
    public void With_the_allowance_at_0_there_is_no_hint_though_moves_are_listed()
    {
        var f = Ordered();
        var hints = f.Table.HintManager;
        Assert.NotEmpty(hints.Hints);
        Assert.True(hints.IsHasHint());
        f.Prefs.SetInt("availableHintCount", 0);
        Assert.False(hints.IsHasHint());
        // The allowance is the stored one, whatever a label says.
        f.Table.HintCountLabel.Text = "9";
        Assert.False(hints.IsHasHint());
    }

    [Fact]
    public void A_table_with_no_move_hides_auto_complete_and_leaves_the_hint_button_pressable()
    {
        var f = Table("F0:h1 C0:s2 C1:d12 C2:h12 C3:d9 C4:h9 C5:d7 C6:h7");
        f.Table.HintButton.Interactable = false;
        f.Table.HintManager.UpdateAvailableForDragCards(false);
        Assert.True(f.Table.HintButton.Interactable);
        Assert.False(f.Table.AutoComplete.IsCanComplete);
        Assert.False(f.Table.AutoCompleteButton.Owner.ActiveSelf);
    }
}
