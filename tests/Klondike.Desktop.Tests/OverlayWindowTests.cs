using System.Numerics;

namespace Klondike.Desktop.Tests;

/// <summary>The first start's overlay and the chooser's arrows, as the real window draws them.</summary>
public sealed class OverlayWindowTests(XServerFixture x) : WindowTestBase(x, "klondike-overlay-")
{
    // The how-to-play panel on the canvas (y upward): 820 × 440 about the middle.
    private const float PanelLeft = 640 - 410, PanelRight = 640 + 410, PanelBottom = 400 - 220, PanelTop = 400 + 220;

    private static bool Bright((int R, int G, int B) c) => c.R > 170 && c.G > 170 && c.B > 170;

    /// <summary>Bright pixels (a card's face, a white text) of the canvas outside the panel, with a margin for its frame.</summary>
    private static List<(int x, int y)> BrightOutsidePanel(GameWindow game, Screenshot shot)
    {
        var found = new List<(int, int)>();
        var (x0, y1) = game.ToScreen(new Vector2(0, 0));
        var (x1, y0) = game.ToScreen(new Vector2(1280, 800));
        var (pl, pt) = game.ToScreen(new Vector2(PanelLeft - 4, PanelTop + 4));
        var (pr, pb) = game.ToScreen(new Vector2(PanelRight + 4, PanelBottom - 4));
        for (var y = y0; y < y1; y += 2)
        {
            for (var x = x0; x < x1; x += 2)
            {
                if (x >= pl && x <= pr && y >= pt && y <= pb) continue;
                if (Bright(shot.At(x, y))) found.Add((x, y));
            }
        }
        return found;
    }

    [SkippableFact]
    public void At_the_first_start_the_tutorial_dims_every_card_and_no_text_of_it_leaves_its_panel()
    {
        using var game = StartGame("--deal", OrderedDeal);
        Thread.Sleep(900);
        var shown = game.Screenshot(Path.Combine(_shots, "tutorial.png"));
        var bright = BrightOutsidePanel(game, shown);
        Assert.True(bright.Count == 0, $"{bright.Count} bright pixels outside the panel, the first at {bright.FirstOrDefault()}: {(bright.Count > 0 ? shown.At(bright[0].x, bright[0].y) : default)}");

        // Closed, the same look finds the cards of the first and last columns: the look sees them when they are not dimmed.
        game.Click(new Vector2(640, 400 - 160));
        Thread.Sleep(400);
        var closed = game.Screenshot(Path.Combine(_shots, "tutorial-closed.png"));
        var (fx, fy) = game.ToScreen(new Vector2(220 + 45, 487 - 30));
        var (lx, ly) = game.ToScreen(new Vector2(220 + 6 * 140 + 45, 487 - 6 * 44 - 30));
        Assert.True(Bright(closed.At(fx, fy)) && Bright(closed.At(lx, ly)), $"the columns' top cards: {closed.At(fx, fy)}, {closed.At(lx, ly)}");
        Assert.True(BrightOutsidePanel(game, closed).Count > 1000);
        Assert.Equal(0, game.Terminate());
    }

    [SkippableFact]
    public void The_chooser_draws_an_arrow_on_each_side_where_a_page_lies()
    {
        using var game = StartGame("--deal", OrderedDeal);
        game.Click(new Vector2(640, 400 - 160));
        game.Click(new Vector2(300, 30));
        game.Click(new Vector2(640, 400 - 45));
        Thread.Sleep(900);
        // The backs' row: arrows 45 beyond either end of its 880 wide view.
        var right = new Vector2(640 + 440 + 45, 400 + 150);
        var left = new Vector2(640 - 440 - 45, 400 + 150);
        bool Drawn(Screenshot s, Vector2 at)
        {
            var (x, y) = game.ToScreen(at);
            return Bright(s.At(x, y));
        }
        var first = game.Screenshot(Path.Combine(_shots, "chooser-first-page.png"));
        Assert.True(Drawn(first, right) && !Drawn(first, left), "on the first page only the right arrow");
        game.Click(right);
        Thread.Sleep(900);
        var middle = game.Screenshot(Path.Combine(_shots, "chooser-middle-page.png"));
        Assert.True(Drawn(middle, right) && Drawn(middle, left), "on the middle page both arrows");
        game.Click(right);
        Thread.Sleep(900);
        var last = game.Screenshot(Path.Combine(_shots, "chooser-last-page.png"));
        Assert.True(!Drawn(last, right) && Drawn(last, left), "on the last page only the left arrow");
        // Dragged back a page, the right arrow is there again.
        game.Drag(new Vector2(640, 400 + 150), new Vector2(640 + 600, 400 + 150));
        Thread.Sleep(900);
        var back = game.Screenshot(Path.Combine(_shots, "chooser-dragged-back.png"));
        Assert.True(Drawn(back, right) && Drawn(back, left), "dragged back to the middle page, both arrows");
        Assert.Equal(0, game.Terminate());
    }
}
