namespace Klondike.Platform;

/// <summary>The keys the game listens to.</summary>
public enum Key
{
    None = 0,
    Space,
    Enter,
    Escape,
    A,
    H,
    N,
    U,
    Y,
    Z,
}
