namespace Klondike.Platform;

/// <summary>Clips its object's subtree to the object's rectangle: what lies outside is neither drawn nor hit.</summary>
public sealed class RectMask : Component
{
}
