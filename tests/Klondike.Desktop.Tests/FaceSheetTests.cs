/*
 * Starts the game on its picture sheet, takes one screenshot and judges the card faces from its
 * pixels alone. Middle turns a picture's place in the catalogue into a screen rectangle; Ink
 * counts the dark pixels there for the spade pip cards, and the court cards are compared pixel by
 * pixel through the same rectangles.
 */
using System.Numerics;
using Klondike.Composition;

namespace Klondike.Desktop.Tests;

/// <summary>The painted faces as the picture sheet shows them in the real window.</summary>
public sealed class FaceSheetTests : IClassFixture<XServerFixture>, IDisposable
{
    private readonly XServerFixture _x;
    private readonly string _dataDir = Directory.CreateTempSubdirectory("klondike-faces-").FullName;

    public FaceSheetTests(XServerFixture x) => _x = x;

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void Every_pip_card_carries_one_more_pip_than_the_rank_below_and_each_court_rank_its_own_picture()
    {
        // Must come before the display is used: the next line takes Display as not null.
        Skip.If(_x.Server.SkipReason != null, _x.Server.SkipReason);
        using var game = GameWindow.Start(_x.Server.Display!, "--picture-sheet", "--ads-off", "--data-dir", _dataDir);
        Thread.Sleep(500);
        var shotPath = Path.Combine(Path.GetTempPath(), "klondike-window-shots");
        Directory.CreateDirectory(shotPath);
        var sheet = game.Screenshot(Path.Combine(shotPath, "face-sheet.png"));
        // A picture's index in this list is its cell number on the sheet, so the catalogue's order
        // must be kept.
        var paths = PictureCatalogue.Pictures().Select(p => p.Path).ToList();

        // The middle of the face, between the indices: only pips or the court picture ink it.
        (int x0, int y0, int x1, int y1) Middle(string picture)
        {
            var centre = PictureSheet.CellCentre(paths.IndexOf(PictureCatalogue.CardsPath + picture));
            var halfW = (PictureSheet.CellWidth - 14) / 2 * 0.62f;
            var halfH = (PictureSheet.CellHeight - 12) / 2 * 0.62f;
            // Canvas y runs upward and screen y downward, so the lower left canvas corner gives
            // the rectangle's bottom, y1, and the upper right one its top, y0.
            var (x0, y1) = game.ToScreen(new Vector2(centre.X - halfW, centre.Y - halfH));
            var (x1, y0) = game.ToScreen(new Vector2(centre.X + halfW, centre.Y + halfH));
            return (x0, y0, x1, y1);
        }

        int Ink(string picture)
        {
            var (x0, y0, x1, y1) = Middle(picture);
            var ink = 0;
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    var (r, g, b) = sheet.At(x, y);
                    // Dark means the three channels average below 110, a sum under 330.
                    if (r + g + b < 3 * 110) ink++;
                }
            }
            return ink;
        }

        // Ranks 2 to 10, so spades[0] is the two and spades[1] the three.
        var spades = Enumerable.Range(2, 9).Select(rank => Ink("spade" + rank)).ToArray();
        var onePip = spades[1] - spades[0];
        Assert.True(onePip > 0, $"the three of spades shows no more ink than the two: {string.Join(", ", spades)}");
        for (var i = 1; i < spades.Length; i++)
        {
            // Every rank adds one pip's worth of ink, give or take the edge pixels of the pips.
            var added = spades[i] - spades[i - 1];
            // If the three adds 200 dark pixels to the two, each further rank must add between 120
            // and 300.
            Assert.InRange(added, onePip * 0.6, onePip * 1.5);
        }

        // The jack, queen and king of a suit differ from each other in a good share of their picture, far more
        // than a letter alone would make them.
        var shares = new List<string>();
        var least = 1.0;
        foreach (var suit in new[] { "spade", "heart", "club", "diamond" })
        {
            // The jack's rectangle sets the size for all three pairs. Each card supplies only its
            // own top left corner, so rounding to whole pixels cannot give two cards areas of
            // different size.
            var (x0, y0, x1, y1) = Middle(suit + "11");
            foreach (var (a, b) in new[] { (11, 12), (12, 13), (11, 13) })
            {
                var (ax, ay, _, _) = Middle(suit + a);
                var (bx, by, _, _) = Middle(suit + b);
                var differ = 0;
                for (var y = 0; y < y1 - y0; y++)
                {
                    for (var x = 0; x < x1 - x0; x++)
                    {
                        var p = sheet.At(ax + x, ay + y);
                        var q = sheet.At(bx + x, by + y);
                        if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) differ++;
                    }
                }
                var share = differ / (double)((x1 - x0) * (y1 - y0));
                shares.Add($"{suit} {a}/{b} {share:P0}");
                // The smallest share of the twelve comparisons decides, so a single pair that
                // looks alike fails the test; the list of shares only feeds the message.
                least = Math.Min(least, share);
            }
        }
        Assert.True(least > 0.15, "court pictures alike: " + string.Join(", ", shares));
        // Terminate sends SIGTERM and returns the exit code, so the game must also quit cleanly
        // when asked.
        Assert.Equal(0, game.Terminate());
    }
}
