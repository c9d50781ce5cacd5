using System.Numerics;
using Klondike.Composition;

namespace Klondike.Desktop.Tests;

/// <summary>The table laid out for windows of other aspects than the reference canvas's.</summary>
public sealed partial class WindowTests
{
    [SkippableTheory]
    [InlineData(480, 960)]
    [InlineData(1600, 450)]
    public void A_tall_and_a_wide_window_are_filled_by_the_table_and_play_goes_on_in_them(int width, int height)
    {
        using var game = StartGame("--deal", OrderedDeal);
        game.Click(TutorialClose);
        game.Resize(width, height);
        Assert.Equal((width, height), (game.Width, game.Height));
        var l = TableLayout.For(game.Canvas);
        var g = l.Growth;
        var step = l.CardHeight / 3.5f;
        var shot = game.Screenshot(Path.Combine(_shots, $"filled-{width}x{height}.png"));

        // No black band: the felt reaches every edge of the window.
        for (var i = 1; i < 10; i++)
        {
            var x = game.X + game.Width * i / 10;
            var y = game.Y + game.Height * i / 10;
            foreach (var (px, py) in new[] { (x, game.Y + 1), (x, game.Y + game.Height - 2), (game.X + 1, y), (game.X + game.Width - 2, y) })
            {
                Assert.True(shot.IsFelt(px, py), $"at {px},{py} near the window's edge: {shot.At(px, py)}");
            }
        }

        // The columns stand where the layout puts them, their top cards face up with the felt below.
        for (var c = 0; c < 7; c++)
        {
            var top = l.TableauY - step * c;
            var (x, y) = Pixel(game, l.ColumnX(c) + 45 * g, top - 30 * g);
            Assert.True(shot.IsWhite(x, y), $"column {c} top card at {x},{y} is {shot.At(x, y)}");
            var (fx, fy) = Pixel(game, l.ColumnX(c), top - l.CardHeight / 2 - 12 * g);
            Assert.True(shot.IsFelt(fx, fy), $"below column {c} at {fx},{fy} is {shot.At(fx, fy)}");
        }
        // Spread across the window: the outer columns in its outer quarters.
        Assert.True(Pixel(game, l.ColumnX(0), 0).x < game.X + game.Width / 4);
        Assert.True(Pixel(game, l.ColumnX(6), 0).x > game.X + game.Width * 3 / 4);
        var (sx, sy) = Pixel(game, l.ColumnX(0) + 30 * g, l.TopRowY + 30 * g);
        Assert.True(shot.IsBlue(sx, sy), $"the stock shows its back at {sx},{sy}: {shot.At(sx, sy)}");

        // The pointer finds the cards where they are drawn: the queen of clubs goes onto the king of diamonds.
        var queenTop = l.TableauY - step * 4;
        game.Drag(new Vector2(l.ColumnX(4), queenTop), new Vector2(l.ColumnX(0), l.TableauY - 40 * g));
        var moved = game.Screenshot(Path.Combine(_shots, $"moved-{width}x{height}.png"));
        var (kx, ky) = Pixel(game, l.ColumnX(0) + 45 * g, l.TableauY - step - 30 * g);
        Assert.True(moved.IsWhite(kx, ky), $"the queen lies on the king: {moved.At(kx, ky)}");

        // The button bar stands at the window's bottom: its UNDO takes the move back.
        game.Click(new Vector2(UndoButton.X + l.BarShiftX, UndoButton.Y));
        var undone = game.Screenshot(Path.Combine(_shots, $"undone-{width}x{height}.png"));
        // Just under the king: the queen lay there, the felt shows again.
        var (ux, uy) = Pixel(game, l.ColumnX(0), l.TableauY - l.CardHeight / 2 - 8 * g);
        Assert.True(!moved.IsFelt(ux, uy) && undone.IsFelt(ux, uy), $"the queen went back: {moved.At(ux, uy)} then {undone.At(ux, uy)}");
        Assert.Equal(0, game.Terminate());
        Assert.Contains("\"Steps\":2,", StoredGame());
    }
}
