using System.Numerics;
using Klondike.Platform;
using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>
/// Hands the window's events (<see cref="WindowEvents"/>) to the scene in the order they came: moves, the left
/// button's presses and releases at the point the pointer had then, the right button's presses as secondary
/// clicks there, and key presses (Ctrl+C, Ctrl+V, Ctrl+Z and Ctrl+N as keys of their own). A press and its
/// release taken in one frame both reach the scene, the press first.
/// </summary>
public sealed class WindowEventReader((int Code, Key Key)[] keys)
{
    /// <summary>The keys that Control makes keys of their own; with Control held no other key acts.</summary>
    public static readonly (KeyboardKey Raylib, Key Key)[] ControlKeys =
    [
        (KeyboardKey.C, Key.Copy), (KeyboardKey.V, Key.Paste), (KeyboardKey.Z, Key.Undo), (KeyboardKey.N, Key.NewGame),
        (KeyboardKey.Y, Key.Redo),
    ];

    /// <summary>The keys held Control and Shift make: Ctrl+Shift+Z redoes.</summary>
    public static readonly (KeyboardKey Raylib, Key Key)[] ControlShiftKeys = [(KeyboardKey.Z, Key.Redo)];

    private Vector2 _lastPoint = new(float.NaN, float.NaN);

    /// <summary>F11 or Alt+Enter came since the last look: the window is to fill the screen, or leave it.</summary>
    public bool TakeFullscreenToggle()
    {
        var asked = _fullscreenAsked;
        _fullscreenAsked = false;
        return asked;
    }

    private bool _fullscreenAsked;

    /// <summary>Feeds every event waiting; answers whether there was any.</summary>
    public bool Feed(Platform.Scene scene, Func<Vector2, Vector2> toCanvas, Func<Vector2> pointerNow)
    {
        var changed = false;
        while (WindowEvents.TryTake(out var e))
        {
            changed = true;
            switch (e.Kind)
            {
                case WindowEvents.Kind.Move:
                    var point = toCanvas(new Vector2(e.X, e.Y));
                    if (point == _lastPoint) break;
                    _lastPoint = point;
                    scene.Pointer.Move(point);
                    break;
                case WindowEvents.Kind.Button when e.Code == (int)MouseButton.Left:
                    // A press before any move (the window opened under the pointer) is where the pointer stands.
                    if (float.IsNaN(_lastPoint.X)) _lastPoint = pointerNow();
                    if (e.Pressed) scene.Pointer.Down(_lastPoint); else scene.Pointer.Up(_lastPoint);
                    break;
                case WindowEvents.Kind.Button when e.Code == (int)MouseButton.Right && e.Pressed:
                    if (float.IsNaN(_lastPoint.X)) _lastPoint = pointerNow();
                    scene.Pointer.SecondaryClick(_lastPoint);
                    break;
                case WindowEvents.Kind.Key when e.Pressed && !e.Repeat:
                    PressKey(scene, e.Code, e.Mods);
                    break;
            }
        }
        return changed;
    }

    private void PressKey(Platform.Scene scene, int code, int mods)
    {
        // The window's own keys: the game never sees them.
        if (code == (int)KeyboardKey.F11 || (code is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter && (mods & WindowEvents.AltMod) != 0))
        {
            _fullscreenAsked = true;
            return;
        }
        if (code == (int)KeyboardKey.Tab && (mods & WindowEvents.ShiftMod) != 0)
        {
            scene.Keyboard.Press(Key.BackTab);
            return;
        }
        if ((mods & WindowEvents.ControlMod) != 0)
        {
            // Ctrl+H is no hint: held Control only makes the keys of its own, and with Shift those of Control and
            // Shift (Ctrl+Shift+Z is not Ctrl+Z).
            foreach (var (raylib, key) in (mods & WindowEvents.ShiftMod) != 0 ? ControlShiftKeys : ControlKeys)
            {
                if ((int)raylib == code) scene.Keyboard.Press(key);
            }
            return;
        }
        foreach (var (keyCode, key) in keys)
        {
            if (keyCode == code) scene.Keyboard.Press(key);
        }
    }
}
