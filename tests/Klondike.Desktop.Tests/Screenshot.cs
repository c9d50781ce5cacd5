namespace Klondike.Desktop.Tests;

/// <summary>The whole X screen as RGB pixels, read with ImageMagick.</summary>
public sealed class Screenshot
{
    private readonly byte[] _rgb;

    private Screenshot(byte[] rgb, int width, int height)
    {
        _rgb = rgb;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    public static Screenshot Take(string display, string? savePng = null)
    {
        var rgb = Tool.RunBytes(display, "import", "-window", "root", "-depth", "8", "rgb:-");
        if (savePng != null) Tool.Run(display, "import", "-window", "root", savePng);
        var width = ScreenWidth(display);
        return new Screenshot(rgb, width, rgb.Length / 3 / width);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> ScreenWidths = new();

    /// <summary>The width of the display's screen, asked once.</summary>
    private static int ScreenWidth(string display) => ScreenWidths.GetOrAdd(display, d =>
        int.Parse(Tool.Run(d, "xdotool", "getdisplaygeometry").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture));

    public (int R, int G, int B) At(int x, int y)
    {
        var i = (y * Width + x) * 3;
        return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
    }

    public bool IsWhite(int x, int y) => At(x, y) is var c && c.R > 220 && c.G > 220 && c.B > 220;

    /// <summary>The table's green felt: green clearly above red and blue.</summary>
    public bool IsFelt(int x, int y) => At(x, y) is var c && c.G > c.R + 25 && c.G > c.B + 15 && c.R < 120;

    /// <summary>Blue dominates, as on the default card back.</summary>
    public bool IsBlue(int x, int y) => At(x, y) is var c && c.B > c.R + 40 && c.B > c.G + 10;

    /// <summary>The share of pixels in a rectangle that differ between two screenshots.</summary>
    public double Difference(Screenshot other, int x0, int y0, int x1, int y1)
    {
        var differ = 0;
        var total = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                total++;
                var a = At(x, y);
                var b = other.At(x, y);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 30) differ++;
            }
        }
        return total == 0 ? 0 : differ / (double)total;
    }
}
