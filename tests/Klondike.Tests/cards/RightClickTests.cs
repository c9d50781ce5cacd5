using Klondike.Composition;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Cards;

/// <summary>A right-click on a card does what its double-click does, and only where a click could reach it.</summary>
public class RightClickTests
{
    // The ace of spades alone in the first column; the two of spades heads the last column.
    private static readonly int[] AceFirst = [51, .. Enumerable.Range(1, 50), 0];

    public static TheoryData<string, string> Cases => new()
    {
        // what is right-clicked, and in what state; what the foundations hold after it
        { "the ace on its column", "s1" },
        { "a king that can only go to a column", "" },
        { "a face-down card", "" },
        { "the ace with the menu open", "" },
        { "the ace while auto-complete plays", "" },
        { "the ace during a drag of another card", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_right_click_sends_a_card_home_as_its_double_click_does(string what, string home)
    {
        var f = Create(new TableOptions { PresetDeal = AceFirst, IsCountable = false });
        var ace = f.Column(0).GetTopCard()!;
        Assert.Equal(Id("s", 1), ace.CardNumber);
        var target = what switch
        {
            "a king that can only go to a column" => f.Column(6).GetTopCard()!,
            "a face-down card" => f.Column(6).CardsArray[0],
            _ => ace,
        };
        if (what.Contains("menu")) f.Driver.Click(At(f.Table.MenuButton.Owner.Rect));
        if (what.Contains("auto-complete")) f.Logic.IsAutoPlaying = true;
        if (what.Contains("drag"))
        {
            f.Driver.PointerDown(At(f.Column(5).GetTopCard()!));
            f.Driver.Step();
            f.Driver.PointerMove(At(f.Column(5).GetTopCard()!) + new System.Numerics.Vector2(0, -60));
            f.Driver.Step();
        }
        f.Driver.RightClick(At(target));
        f.Driver.Step(1.5f);
        var onFoundations = f.Logic.AceDeckArray.SelectMany(d => d.CardsArray).Select(Name);
        Assert.Equal(home, string.Join(" ", onFoundations));
        if (home != "") Assert.Equal(1, f.Table.GameManager.StepCount);
    }
}
