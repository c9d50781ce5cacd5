using Klondike.Platform;

namespace Klondike.Desktop;

/// <summary>
/// Where the window was and how large, and whether it filled the screen: kept in the preferences store at quit
/// and given back at the next start, moved and shrunk as need be to lie on a monitor that is there now.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = "WindowFullscreen";

    /// <summary>The window's smallest size, as the game allows it to be made.</summary>
    public const int MinWidth = 640;
    public const int MinHeight = 400;

    // Far past any screen: a stored value beyond is not a placement.
    private const int Far = 100_000;

    /// <summary>The kept placement, or none when there is none (the first start) or a part of it is missing.</summary>
    public static WindowPlacement? Read(IPreferences store, CheckedPreferences stored)
    {
        if (!store.HasKey(WidthKey) || !store.HasKey(HeightKey) || !store.HasKey(XKey) || !store.HasKey(YKey)) return null;
        var width = stored.ReadInt(WidthKey, MinWidth, Far, -1);
        var height = stored.ReadInt(HeightKey, MinHeight, Far, -1);
        var x = stored.ReadInt(XKey, -Far, Far, int.MinValue);
        var y = stored.ReadInt(YKey, -Far, Far, int.MinValue);
        if (width < 0 || height < 0 || x == int.MinValue || y == int.MinValue) return null;
        return new WindowPlacement(x, y, width, height, stored.ReadFlag(FullscreenKey, false));
    }

    public void Write(IPreferences store)
    {
        store.SetInt(XKey, X);
        store.SetInt(YKey, Y);
        store.SetInt(WidthKey, Width);
        store.SetInt(HeightKey, Height);
        store.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// The placement on the monitors there are (x, y, width, height each): on the one it overlaps most, or the
    /// first when it overlaps none; no larger than that monitor, and inside it.
    /// </summary>
    public WindowPlacement ClampTo(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        if (monitors.Count == 0) return this;
        var best = monitors[0];
        var bestArea = 0L;
        foreach (var m in monitors)
        {
            var w = Math.Min(X + Width, m.X + m.Width) - Math.Max(X, m.X);
            var h = Math.Min(Y + Height, m.Y + m.Height) - Math.Max(Y, m.Y);
            var area = w > 0 && h > 0 ? (long)w * h : 0;
            if (area > bestArea)
            {
                bestArea = area;
                best = m;
            }
        }
        var width = Math.Clamp(Width, Math.Min(MinWidth, best.Width), best.Width);
        var height = Math.Clamp(Height, Math.Min(MinHeight, best.Height), best.Height);
        var x = Math.Clamp(X, best.X, best.X + best.Width - width);
        var y = Math.Clamp(Y, best.Y, best.Y + best.Height - height);
        return this with { X = x, Y = y, Width = width, Height = height };
    }
}
