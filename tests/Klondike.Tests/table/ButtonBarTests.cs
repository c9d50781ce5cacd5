using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Table;

/// <summary>The bottom bar's buttons stand in one row with even gaps, whichever of them are shown.</summary>
public class ButtonBarTests
{
    private static void AssertEvenRow(TableFixture f, params string[] shown)
    {
        var bar = f.Table.ButtonRow.Owner;
        var buttons = bar.Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(shown, buttons.Select(b => b.Name));
        var edges = buttons.Select(b => (left: b.Rect.Min.X, right: b.Rect.Min.X + b.Rect.Size.X)).ToList();
        Assert.Equal(20f, edges[0].left, 2);
        Assert.Equal(1260f, edges[^1].right, 2);
        var gaps = edges.Zip(edges.Skip(1), (a, b) => b.left - a.right).ToList();
        Assert.All(gaps, g => Assert.Equal(gaps[0], g, 2));
        Assert.True(gaps[0] >= 10, $"buttons {gaps[0]} apart");
        // Each stays on the bar's line.
        Assert.All(buttons, b => Assert.Equal(f.Table.NewGameButton.Owner.LocalPosition.Y, b.LocalPosition.Y));
    }

    private static readonly string[] Every =
        ["NewGameButton", "SettingsButton", "ExitButton", "AutoCompleteButton", "HintButton", "SoundButton", "UndoButton"];

    [Fact]
    public void When_AUTO_hides_the_others_close_up_and_when_it_comes_back_it_takes_its_place_again()
    {
        var f = Create();
        AssertEvenRow(f, Every);
        var undo = At(f.Table.UndoButton.Owner.Rect);

        // A table with no move that makes progress: a lone two on a column, nothing in the stock.
        f.Arrange((f.Stock, [], 0), (f.Column(0), Enumerable.Range(0, 52).Where(n => n != Id("s", 2)).Append(Id("s", 2)).ToArray(), 51));
        f.Driver.Step();
        Assert.False(f.Table.AutoCompleteButton.Owner.ActiveSelf);
        AssertEvenRow(f, [.. Every.Where(n => n != "AutoCompleteButton")]);
        // The ends of the row stay put: UNDO is where it was.
        Assert.Equal(undo, At(f.Table.UndoButton.Owner.Rect));

        // NEW GAME, then RANDOM in its dialog.
        f.Table.GameManager.OnClickPlayBtn();
        f.Driver.Step(0.5f);
        f.Table.GameManager.OnClickModalRandom();
        f.Driver.Step(1f);
        Assert.True(f.Table.AutoCompleteButton.Owner.ActiveSelf);
        AssertEvenRow(f, Every);
    }

    [Fact]
    public void A_button_hidden_while_the_bar_is_out_of_view_leaves_no_gap_when_the_bar_comes_back()
    {
        var f = Create();
        var bar = f.Table.ButtonRow.Owner;
        bar.SetActive(false);
        f.Table.ExitButton.Owner.SetActive(false);
        bar.SetActive(true);
        AssertEvenRow(f, [.. Every.Where(n => n != "ExitButton")]);
    }
}
