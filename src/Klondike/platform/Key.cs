namespace Klondike.Platform;

/// <summary>The keys the game listens to.</summary>
public enum Key
{
    None = 0,
    Space,
    Enter,
    Escape,
    Backspace,
    A,
    D,
    H,
    M,
    N,
    U,
    Z,
    F1,
    F10,

    Left,
    Right,
    Up,
    Down,
    Tab,

    /// <summary>Shift+Tab: the focus goes back.</summary>
    BackTab,

    /// <summary>Copy (Ctrl+C), as the desktop reads it.</summary>
    Copy,

    /// <summary>Paste (Ctrl+V), as the desktop reads it.</summary>
    Paste,

    /// <summary>Undo (Ctrl+Z), as the desktop reads it.</summary>
    Undo,

    /// <summary>New game (Ctrl+N), as the desktop reads it.</summary>
    NewGame,

    /// <summary>Redo (Ctrl+Shift+Z or Ctrl+Y), as the desktop reads it.</summary>
    Redo,
}
