using Klondike.Platform;
using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>
/// The open window's place and size: given back from the last run at the start and kept at quit (the place and
/// size it had before it filled the screen, and whether it did); F11 and Alt+Enter fill the screen and leave it.
/// </summary>
public sealed class WindowKeeper
{
    private WindowPlacement _windowed;
    private bool _fullscreen;

    public WindowKeeper() => _windowed = Now(false);

    /// <summary>
    /// Puts the window where it was last time, on a monitor there is now; at the first start, keeps it on the
    /// monitor (a scaled desktop opens it larger than a small screen may hold).
    /// </summary>
    public void Restore(IPreferences store, CheckedPreferences stored, DebugLog log)
    {
        if (WindowPlacement.Read(store, stored) is not { } kept)
        {
            var opened = Now(false);
            var fitted = opened.ClampTo(Monitors());
            if (fitted == opened) return;
            log.Info($"The window is made {fitted.Width}x{fitted.Height} to lie on its monitor");
            Raylib.SetWindowSize(fitted.Width, fitted.Height);
            Raylib.SetWindowPosition(fitted.X, fitted.Y);
            _windowed = fitted;
            return;
        }
        var placed = kept.ClampTo(Monitors());
        if (placed != kept) log.Info($"The window's kept place {kept.Width}x{kept.Height} at {kept.X},{kept.Y} is moved onto a monitor: {placed.Width}x{placed.Height} at {placed.X},{placed.Y}");
        Raylib.SetWindowSize(placed.Width, placed.Height);
        Raylib.SetWindowPosition(placed.X, placed.Y);
        _windowed = placed with { Fullscreen = false };
        if (placed.Fullscreen) ToggleFullscreen();
    }

    public void ToggleFullscreen()
    {
        if (!_fullscreen) _windowed = Now(false);
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = !_fullscreen;
        if (!_fullscreen)
        {
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
            Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
        }
    }

    /// <summary>Keeps where the window was (out of full screen) and whether it filled the screen.</summary>
    public void Keep(IPreferences store)
    {
        if (!_fullscreen) _windowed = Now(false);
        (_windowed with { Fullscreen = _fullscreen }).Write(store);
    }

    private static WindowPlacement Now(bool fullscreen)
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullscreen);
    }

    private static List<(int X, int Y, int Width, int Height)> Monitors()
    {
        var monitors = new List<(int, int, int, int)>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var (w, h) = (Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (w > 0 && h > 0) monitors.Add(((int)at.X, (int)at.Y, w, h));
        }
        return monitors;
    }
}
