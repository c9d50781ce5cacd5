/*
 * Names horizontal text placements; Left is the zero, hence default, value.
 */
namespace Klondike.Platform;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
