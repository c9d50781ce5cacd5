namespace Klondike.Platform;

/// <summary>A drawable that the pointer can hit within its object's rectangle.</summary>
public interface IRaycastTarget
{
    bool RaycastTarget { get; }
}
