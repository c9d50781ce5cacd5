namespace Klondike.Desktop;

/// <summary>
/// Where one pip of a face sits: its centre as fractions of the card (<paramref name="X"/> from the left edge,
/// <paramref name="Y"/> from the top edge) and whether it is painted upside down, as the pips of the lower half are.
/// </summary>
public readonly record struct PipPlace(float X, float Y, bool Inverted);
