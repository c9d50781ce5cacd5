using System.Numerics;
using Klondike.Platform;
using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>
/// Hands the window's input to the scene as pointer and key events, once a frame: every move, press and release
/// in the order it came (<see cref="WindowEvents"/>), so that a click or a tap shorter than a frame acts; where
/// those cannot be had, the state of the mouse and the keys compared with the last frame's.
/// </summary>
public sealed class DesktopInput
{
    private static readonly (KeyboardKey raylib, Key key)[] Keys =
    [
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.H, Key.H), (KeyboardKey.N, Key.N), (KeyboardKey.U, Key.U),
        (KeyboardKey.Z, Key.Z), (KeyboardKey.M, Key.M), (KeyboardKey.F1, Key.F1), (KeyboardKey.F10, Key.F10),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.KpEnter, Key.Enter),
    ];

    private readonly bool[] _keyWasDown = new bool[Keys.Length];
    private readonly bool[] _controlWasDown = new bool[WindowEventReader.ControlKeys.Length];
    private readonly bool[] _controlShiftWasDown = new bool[WindowEventReader.ControlShiftKeys.Length];
    private bool _buttonWasDown;
    private bool _rightWasDown;
    private Vector2 _lastPoint = new(float.NaN, float.NaN);

    /// <summary>Feeds this frame's input to the scene; answers whether anything changed.</summary>
    public bool Read(Platform.Scene scene, SceneRenderer renderer)
    {
        if (WindowEvents.Installed) return ReadEvents(scene, renderer);
        var changed = false;
        var point = renderer.ScreenToCanvas(Raylib.GetMousePosition());
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (point != _lastPoint)
        {
            _lastPoint = point;
            scene.Pointer.Move(point);
            changed = true;
        }
        if (down != _buttonWasDown)
        {
            _buttonWasDown = down;
            if (down) scene.Pointer.Down(point); else scene.Pointer.Up(point);
            changed = true;
        }
        var right = Raylib.IsMouseButtonDown(MouseButton.Right);
        if (right && !_rightWasDown)
        {
            scene.Pointer.SecondaryClick(point);
            changed = true;
        }
        _rightWasDown = right;
        // With Control held only its own keys act (as the event reader has it).
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (var i = 0; i < Keys.Length; i++)
        {
            var isDown = Raylib.IsKeyDown(Keys[i].raylib);
            if (isDown && !_keyWasDown[i] && !ctrl)
            {
                scene.Keyboard.Press(Keys[i].key);
                changed = true;
            }
            _keyWasDown[i] = isDown;
        }
        // Typed characters, as the keyboard layout makes them (for the deal code field).
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000) scene.Keyboard.Type((char)c);
            changed = true;
        }
        // Ctrl+C, Ctrl+V, Ctrl+Z, Ctrl+N and Ctrl+Y (and Ctrl+Shift+Z) become keys of their own.
        for (var i = 0; i < WindowEventReader.ControlKeys.Length; i++)
        {
            var (raylib, key) = WindowEventReader.ControlKeys[i];
            var isDown = ctrl && !shift && Raylib.IsKeyDown(raylib);
            if (isDown && !_controlWasDown[i])
            {
                scene.Keyboard.Press(key);
                changed = true;
            }
            _controlWasDown[i] = isDown;
        }
        for (var i = 0; i < WindowEventReader.ControlShiftKeys.Length; i++)
        {
            var (raylib, key) = WindowEventReader.ControlShiftKeys[i];
            var isDown = ctrl && shift && Raylib.IsKeyDown(raylib);
            if (isDown && !_controlShiftWasDown[i])
            {
                scene.Keyboard.Press(key);
                changed = true;
            }
            _controlShiftWasDown[i] = isDown;
        }
        return changed;
    }

    /// <summary>F11 or Alt+Enter was pressed since the last look.</summary>
    public bool TakeFullscreenToggle()
    {
        if (WindowEvents.Installed) return _events.TakeFullscreenToggle();
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        return Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter));
    }

    private bool ReadEvents(Platform.Scene scene, SceneRenderer renderer)
    {
        var changed = _events.Feed(scene, renderer.ScreenToCanvas, () => renderer.ScreenToCanvas(Raylib.GetMousePosition()));
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000) scene.Keyboard.Type((char)c);
            changed = true;
        }
        return changed;
    }

    private readonly WindowEventReader _events = new(Keys.Select(k => ((int)k.raylib, k.key)).ToArray());
}
