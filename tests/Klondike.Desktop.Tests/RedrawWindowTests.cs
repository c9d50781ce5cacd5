using System.Numerics;
using Microsoft.Data.Sqlite;

namespace Klondike.Desktop.Tests;

/// <summary>
/// Frames that redraw only what changed show what whole frames show: the same play in a window that redraws
/// partly (and puts only the redrawn boxes on screen: over a copy of the still table, or without one), in one that redraws partly into a kept picture of the table
/// (KLONDIKE_CACHED_FRAME=1, as a window that does not keep its last frame does) and in one made to draw every frame
/// whole (KLONDIKE_FULL_REDRAW=1) ends each step on the same picture.
/// </summary>
public sealed class RedrawWindowTests : IClassFixture<XServerFixture>, IDisposable
{
    private const float TopRowY = 800 - 50 - 10 - 77;
    private const float TableauY = TopRowY - 154 - 22;
    private const float Step = 154 / 3.5f;
    private static float ColumnX(int c) => 220 + 140 * c;

    private static readonly string OrderedDeal = string.Join(",", Enumerable.Range(0, 52));

    private readonly XServerFixture _x;
    private readonly string _shots;
    private readonly List<string> _dataDirs = new();

    public RedrawWindowTests(XServerFixture x)
    {
        _x = x;
        _shots = Path.Combine(Path.GetTempPath(), "klondike-window-shots");
        Directory.CreateDirectory(_shots);
    }

    public void Dispose()
    {
        foreach (var dir in _dataDirs)
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>A player who closed the tutorial, with no live line (its searches would make the two runs differ).</summary>
    private string Store()
    {
        var dir = Directory.CreateTempSubdirectory("klondike-redraw-").FullName;
        _dataDirs.Add(dir);
        StoredGameRows.Prepare(dir, """
            INSERT INTO prefs VALUES ('FirstPlay', 'int', 1, NULL);
            INSERT INTO prefs VALUES ('consentVerified', 'int', 1, NULL);
            INSERT INTO prefs VALUES ('WinnableLine', 'int', 0, NULL);
            """);
        return dir;
    }

    /// <summary>The same play in one window, a screenshot after each step, named for the step.</summary>
    private List<(string Step, Screenshot Shot, (int X, int Y, int W, int H) Window)> Play(string mode)
    {
        var full = mode == "whole";
        var environment = new Dictionary<string, string>
        {
            ["KLONDIKE_FULL_REDRAW"] = full ? "1" : "0",
            ["KLONDIKE_CACHED_FRAME"] = mode == "kept picture" ? "1" : "0",
            ["KLONDIKE_NO_STILL_COPY"] = mode == "partly, drawing under what moves" ? "1" : "0",
        };
        using var game = GameWindow.Start(_x.Server.Display!, environment, "--ads-off", "--data-dir", Store(), "--deal", OrderedDeal);
        // The deal's flights land first.
        Thread.Sleep(2500);
        var shots = new List<(string, Screenshot, (int, int, int, int))>();
        void Shot(string step, int waitMs)
        {
            Thread.Sleep(waitMs);
            var name = $"redraw-{mode.Replace(' ', '-')}-{step}.png";
            shots.Add((step, game.Screenshot(Path.Combine(_shots, name)), (game.X, game.Y, game.Width, game.Height)));
        }

        // A held drag across the columns, over cards drawn above and below it, stopped twice in the air.
        var home = new Vector2(ColumnX(4) + 20, TableauY - Step * 4 - 40);
        game.MoveTo(home);
        Thread.Sleep(100);
        game.Press();
        Thread.Sleep(100);
        for (var i = 1; i <= 10; i++)
        {
            game.MoveTo(Vector2.Lerp(home, new Vector2(ColumnX(2) + 40, TableauY - 60), i / 10f));
            Thread.Sleep(25);
        }
        Shot("held-over-columns", 400);
        for (var i = 1; i <= 10; i++)
        {
            game.MoveTo(Vector2.Lerp(new Vector2(ColumnX(2) + 40, TableauY - 60), new Vector2(ColumnX(0) + 60, TopRowY - 10), i / 10f));
            Thread.Sleep(25);
        }
        Shot("held-over-the-stock", 400);
        // Let go over bare felt: refused, the run flies home.
        game.MoveTo(new Vector2(ColumnX(1), 140));
        Thread.Sleep(60);
        game.Release();
        Shot("flown-home", 1500);

        // The queen laid on the king of diamonds, then the two carried as one and held in the air (the queen is
        // copied to each new place rather than drawn there), and let go over bare felt.
        game.Drag(home, new Vector2(ColumnX(0), TableauY - 40), settleMs: 0);
        Shot("queen-on-king", 1200);
        var king = new Vector2(ColumnX(0), TableauY + 154 / 2f - 20);
        game.MoveTo(king);
        Thread.Sleep(100);
        game.Press();
        Thread.Sleep(100);
        for (var i = 1; i <= 20; i++)
        {
            game.MoveTo(Vector2.Lerp(king, new Vector2(ColumnX(3), TableauY), i / 20f));
            Thread.Sleep(25);
        }
        Shot("run-held", 600);
        // Carried down until it hangs past the window's foot: only what lies in the window is copied.
        var low = new Vector2(ColumnX(3), 60);
        for (var i = 1; i <= 20; i++)
        {
            game.MoveTo(Vector2.Lerp(new Vector2(ColumnX(3), TableauY), low, i / 20f));
            Thread.Sleep(25);
        }
        Shot("run-held-past-the-foot", 600);
        game.MoveTo(new Vector2(ColumnX(1), 140));
        Thread.Sleep(60);
        game.Release();
        Shot("run-flown-home", 1500);

        // Draws from the stock, the menu opened and closed, an undo.
        game.Click(new Vector2(ColumnX(0) + 45, TopRowY));
        game.Click(new Vector2(ColumnX(0) + 45, TopRowY));
        Shot("drawn", 1500);
        game.Key("F10");
        Shot("menu-open", 1200);
        game.Key("Escape");
        Shot("menu-closed", 1200);
        game.Key("u");
        Shot("undone", 1500);

        // A smaller window, laid out again, then a drag and its drop.
        game.Resize(1100, 700);
        Shot("resized", 1200);
        var nine = new Vector2(ColumnX(6) + 20, TableauY - Step * 6 - 40);
        game.Drag(nine, new Vector2(ColumnX(3) + 20, TableauY - Step * 3 - 60), settleMs: 0);
        Shot("dragged-after-resize", 1500);
        // Else the two runs would both draw whole and show nothing.
        Assert.Contains(mode switch
        {
            "whole" => "Every change redraws the whole window",
            "partly" => "The still table is copied: frames from now on draw only what moves over it",
            "partly, drawing under what moves" => "No copy of the window is kept (KLONDIKE_NO_STILL_COPY=1",
            _ => "The table is kept as a picture",
        }, game.Log);
        // The partly redrawn frames put only their boxes on screen (this display's GL copies part of the window):
        // the pictures compared are what that copy showed.
        Assert.DoesNotContain("Each frame is put on screen whole", game.Log);
        Assert.Equal(0, game.Terminate());
        if (mode == "partly")
        {
            // The drags went over the kept copy, the held run copied rather than drawn in most of its frames, and
            // so was the lone card of the first drag, under its star trail; while only those moved, frames were
            // composed in memory and put into the window without the GL (the shots above show those frames).
            var counts = System.Text.RegularExpressions.Regex.Match(game.Log, @"\((\d+) over the kept copy of the still table, (\d+) with a carried run copied, (\d+) with a lone carried card copied, (\d+) put into the window directly");
            Assert.True(counts.Success, game.Log);
            Assert.True(int.Parse(counts.Groups[1].Value) > 20 && int.Parse(counts.Groups[2].Value) > 20 && int.Parse(counts.Groups[3].Value) > 10
                && int.Parse(counts.Groups[4].Value) > 20, counts.Value);
        }
        return shots;
    }

    [SkippableTheory]
    // Redrawn in the window's own kept frame (over a kept copy of the still table, or drawing again what lies under
    // whatever moves), or (as for a window that does not keep its last frame) in a kept picture of the table copied
    // to the window.
    [InlineData("partly")]
    [InlineData("partly, drawing under what moves")]
    [InlineData("kept picture")]
    public void Play_redrawn_only_where_it_changed_looks_as_when_every_frame_is_drawn_whole(string mode)
    {
        Skip.If(_x.Server.SkipReason != null, _x.Server.SkipReason);
        var partly = Play(mode);
        var whole = Play("whole");
        Assert.Equal(whole.Select(s => s.Step), partly.Select(s => s.Step));
        for (var i = 0; i < whole.Count; i++)
        {
            var (step, shot, (x, y, w, h)) = partly[i];
            Assert.Equal(whole[i].Window, partly[i].Window);
            // The clock's seconds may differ between the two runs; a few digits are far below the bound.
            var differ = shot.Difference(whole[i].Shot, x, y, Math.Min(shot.Width, x + w), Math.Min(shot.Height, y + h));
            Assert.True(differ < 0.002, $"after {step}, {differ:P3} of the window differs from the frame drawn whole");
        }
    }
}
