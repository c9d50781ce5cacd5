using System.Numerics;
using Microsoft.Data.Sqlite;

namespace Klondike.Desktop.Tests;

/// <summary>The drawn motion in the real window: what a player sees between a change and its end.</summary>
public sealed class MotionWindowTests(XServerFixture x) : WindowTestBase(x, "klondike-motion-")
{
    /// <summary>A store of a player who closed the tutorial once and chose the slow speed, so a screenshot catches the glide.</summary>
    private void StoreSlowMotion()
    {
        StoredGameRows.Prepare(_dataDir, """
            INSERT INTO prefs VALUES ('FirstPlay', 'int', 1, NULL);
            INSERT INTO prefs VALUES ('consentVerified', 'int', 1, NULL);
            INSERT INTO prefs VALUES ('AnimationSpeed', 'int', 0, NULL);
            """);
    }

    [SkippableFact]
    public void A_refused_drop_is_seen_flying_back_between_its_drop_point_and_its_home()
    {
        Skip.If(_x.Server.SkipReason != null, _x.Server.SkipReason);
        StoreSlowMotion();
        using var game = GameWindow.Start(_x.Server.Display!, "--ads-off", "--data-dir", _dataDir, "--deal", OrderedDeal);
        Thread.Sleep(2000);
        var home = new Vector2(ColumnX(4), TableauY - Step * 4 - 40);
        // Low on the table, where no pile lies: the drop is refused and the card goes home.
        var drop = new Vector2(ColumnX(1), 140);
        var rest = game.Screenshot();
        var path = Enumerable.Range(1, 6).Select(i => Vector2.Lerp(drop, home, i / 8f)).ToArray();
        Assert.All(path, p => Assert.True(rest.IsFelt(game.ToScreen(p).x, game.ToScreen(p).y), $"the path at {p} is bare felt before the drag"));

        game.Drag(home, drop, settleMs: 0);
        var burst = new List<Screenshot>();
        for (var i = 0; i < 6; i++) burst.Add(game.Screenshot(i < 3 ? Path.Combine(_shots, $"refused-{i}.png") : null));
        Thread.Sleep(800);
        var after = game.Screenshot(Path.Combine(_shots, "refused-home.png"));

        // Somewhere on the way, strictly between the drop point and home, the card's white face is drawn.
        var seen = burst.Any(shot => path.Any(p => shot.IsWhite(game.ToScreen(p).x, game.ToScreen(p).y)));
        Assert.True(seen, "no screenshot of the burst shows the card between its drop point and its home");
        Assert.All(path, p => Assert.True(after.IsFelt(game.ToScreen(p).x, game.ToScreen(p).y), $"the card is gone from {p} once home"));
        var (hx, hy) = game.ToScreen(new Vector2(ColumnX(4) + 45, TableauY - Step * 4 - 30));
        Assert.True(rest.IsWhite(hx, hy) && after.IsWhite(hx, hy), $"the card is home again: {after.At(hx, hy)}");
        Assert.Equal(0, game.Terminate());
    }
}
