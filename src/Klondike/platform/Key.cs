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
    N,
    U,
    Y,
    Z,

    /// <summary>Copy (Ctrl+C), as the desktop reads it.</summary>
    Copy,

    /// <summary>Paste (Ctrl+V), as the desktop reads it.</summary>
    Paste,
}
