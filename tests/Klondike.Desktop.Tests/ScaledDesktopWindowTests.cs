using System.Numerics;
using Klondike.Composition;

namespace Klondike.Desktop.Tests;

/// <summary>The game on a desktop scaled for a high-DPI screen: its window as much larger, everything in it drawn at its pixels.</summary>
public sealed class ScaledDesktopWindowTests : IClassFixture<ScaledDesktopFixture>, IDisposable
{
    private readonly XServer _server;
    private readonly string _dataDir = Directory.CreateTempSubdirectory("klondike-scaled").FullName;
    private readonly string _shots = Path.Combine(Path.GetTempPath(), "klondike-window-shots");

    public ScaledDesktopWindowTests(ScaledDesktopFixture fixture)
    {
        _server = fixture.Server;
        Directory.CreateDirectory(_shots);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    public static TheoryData<string, string, int, int, string> Desktops() => new()
    {
        { "twice the plain size", "Xft.dpi:\t192\n", 2560, 1600, "The desktop is scaled by 2: the window opens at 2560x1600" },
        // 3840x2400 would not fit the screen: the window is as large as the screen.
        { "three times, on a smaller screen", "Xft.dpi:\t288\n", 2700, 1800, "The window is made 2700x1800 to lie on its monitor" },
        { "a scale that is no number", "Xft.dpi:\tlarge\n", 1280, 800, "The desktop's scale is taken as 1: the desktop's Xft.dpi \"large\" is not a number of dots per inch" },
    };

    [SkippableTheory]
    [MemberData(nameof(Desktops))]
    public void The_window_opens_at_the_desktops_scale_with_the_table_drawn_at_its_pixels_and_played_there(string what, string resources, int width, int height, string logged)
    {
        Skip.If(_server.SkipReason != null, _server.SkipReason);
        Skip.IfNot(Tool.Exists("xprop"), "xprop is not installed (.ci/run installs it)");
        _server.SetResources(resources);
        using var game = GameWindow.Start(_server.Display!, "--deal", string.Join(",", Enumerable.Range(0, 52)), "--ads-off", "--data-dir", _dataDir);
        Assert.True((width, height) == (game.Width, game.Height), $"{what}: the window is {game.Width}x{game.Height}");
        Assert.Contains(logged, game.Log);
        // The first start's tutorial stands at the canvas's centre: its button closes it.
        game.Click(new Vector2(game.Canvas.X / 2, game.Canvas.Y / 2 - 160));
        var l = TableLayout.For(game.Canvas);
        var step = l.CardHeight / 3.5f;
        // A window this large is slow to draw under the software GL: the tutorial may still be leaving when the
        // click returns, so the shot waits (a few seconds at most) for the first column's card to show.
        var (x0, y0) = game.ToScreen(new Vector2(l.ColumnX(0) + 45 * l.Growth, l.TableauY - 30 * l.Growth));
        var shot = game.Screenshot();
        for (var wait = 0; wait < 25 && !shot.IsWhite(x0, y0); wait++)
        {
            Thread.Sleep(200);
            shot = game.Screenshot();
        }
        game.Screenshot(Path.Combine(_shots, $"scaled-{width}x{height}.png"));

        // The table fills the window at its size: the columns' top cards where the layout puts them, the felt below.
        for (var c = 0; c < 7; c++)
        {
            var top = l.TableauY - step * c;
            var (x, y) = game.ToScreen(new Vector2(l.ColumnX(c) + 45 * l.Growth, top - 30 * l.Growth));
            Assert.True(shot.IsWhite(x, y), $"{what}: column {c}'s top card at {x},{y} is {shot.At(x, y)}");
            var (fx, fy) = game.ToScreen(new Vector2(l.ColumnX(c), top - l.CardHeight / 2 - 12 * l.Growth));
            Assert.True(shot.IsFelt(fx, fy), $"{what}: below column {c} at {fx},{fy} is {shot.At(fx, fy)}");
        }
        // Drawn at the window's own pixels, not a smaller picture made larger: going right across the card's left
        // edge, the felt meets the card's grey outline within one pixel of blending (a picture made larger would
        // spread the blend over as many pixels as it is made larger).
        var (ex, ey) = game.ToScreen(new Vector2(l.ColumnX(6), l.TableauY - step * 6 - l.CardHeight / 2 + 4 * l.Growth));
        var left = ex - (int)MathF.Round(l.CardWidth / 2 * game.Width / game.Canvas.X);
        var row = Enumerable.Range(left - 6, 12).ToList();
        var offFelt = row.FindIndex(x => !shot.IsFelt(x, ey));
        var outline = row.FindIndex(x => shot.At(x, ey).R > 120);
        Assert.True(offFelt >= 0 && outline - offFelt is >= 0 and <= 1, $"{what}: the card's edge near x {left} at y {ey}: {string.Join(" ", row.Select(x => shot.At(x, ey)))}");

        // The pointer finds the cards where they are drawn: the queen of clubs goes onto the king of diamonds.
        game.Drag(new Vector2(l.ColumnX(4), l.TableauY - step * 4), new Vector2(l.ColumnX(0), l.TableauY - 40 * l.Growth));
        var moved = game.Screenshot(Path.Combine(_shots, $"scaled-moved-{width}x{height}.png"));
        var (kx, ky) = game.ToScreen(new Vector2(l.ColumnX(0) + 45 * l.Growth, l.TableauY - step - 30 * l.Growth));
        Assert.True(moved.IsWhite(kx, ky), $"{what}: the queen lies on the king: {moved.At(kx, ky)}");
        Assert.Equal(0, game.Terminate());
    }
}
