using System.Numerics;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Table;

/// <summary>The chooser's paged rows: an arrow shows on each side where a page lies, however the page was reached.</summary>
public class ChooserArrowTests
{
    private static TableFixture OpenChooser()
    {
        var f = Create();
        // As a player reaches it: settings, then CARDS AND TABLE once settings have gone.
        f.Table.GameManager.OnClickSettingBtn();
        f.Table.GameManager.OnClickChooserBtn();
        f.Driver.Step(0.5f);
        return f;
    }

    /// <summary>One page to the right (+1) or to the left (-1), as a player turns it.</summary>
    private static void Turn(TableFixture f, ScrollSnapRect pager, string way, int direction)
    {
        var arrow = direction > 0 ? pager.RightArrow! : pager.LeftArrow!;
        // The row's middle lies between two thumbnails: a drag there moves the row, not a thumbnail.
        var from = At(pager.Owner.Rect);
        var width = pager.Owner.Rect.Size.X;
        switch (way)
        {
            case "arrow":
                Assert.True(arrow.ActiveInHierarchy, "the arrow to press is shown");
                f.Driver.Click(At(arrow.Rect));
                break;
            case "swipe":
                Drag(f, from, -direction * 150, 0.2f);
                break;
            case "drag":
                Drag(f, from, -direction * width * 0.6f, 0.8f);
                break;
        }
        f.Driver.Step(2f);
    }

    private static void Drag(TableFixture f, Vector2 from, float dx, float seconds)
    {
        f.Driver.PointerDown(from);
        f.Driver.Step();
        const int steps = 6;
        for (var i = 1; i <= steps; i++)
        {
            f.Driver.PointerMove(from + new Vector2(dx * i / steps, 0));
            f.Driver.Step(seconds / steps);
        }
        f.Driver.PointerUp(from + new Vector2(dx, 0));
        f.Driver.Step();
    }

    public static TheoryData<string, string> Ways => new()
    {
        // how the pages are turned; which row
        { "arrow", "backs" },
        { "drag", "backs" },
        { "swipe", "backs" },
        { "arrow", "tables" },
        { "drag", "tables" },
        { "swipe", "tables" },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Each_arrow_shows_exactly_while_a_page_lies_its_way_on_the_way_to_the_last_page_and_back(string way, string row)
    {
        var f = OpenChooser();
        var pager = row == "backs" ? f.Table.BackPager : f.Table.TablePager;
        Assert.True(pager.PageCount >= 2);
        var route = Enumerable.Repeat(1, pager.PageCount - 1).Concat(Enumerable.Repeat(-1, pager.PageCount - 1));
        var page = 0;
        AssertArrows(pager, page);
        foreach (var direction in route)
        {
            Turn(f, pager, way, direction);
            page += direction;
            Assert.Equal(page, pager.CurrentPage);
            AssertArrows(pager, page);
        }
    }

    [Theory]
    [InlineData("swipe")]
    [InlineData("drag")]
    public void A_turn_past_either_end_keeps_the_page_and_its_arrows(string way)
    {
        var f = OpenChooser();
        var pager = f.Table.TablePager;
        Turn(f, pager, way, -1);
        Assert.Equal(0, pager.CurrentPage);
        AssertArrows(pager, 0);
        pager.SetPage(pager.PageCount - 1);
        Turn(f, pager, way, 1);
        Assert.Equal(pager.PageCount - 1, pager.CurrentPage);
        AssertArrows(pager, pager.PageCount - 1);
    }

    private static void AssertArrows(ScrollSnapRect pager, int page)
    {
        var shown = (pager.LeftArrow!.ActiveInHierarchy, pager.RightArrow!.ActiveInHierarchy);
        Assert.Equal((page > 0, page < pager.PageCount - 1), shown);
    }
}
