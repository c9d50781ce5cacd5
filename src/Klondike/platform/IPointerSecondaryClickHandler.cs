namespace Klondike.Platform;

/// <summary>Takes a press of the pointer's second button (the right one) over its object.</summary>
public interface IPointerSecondaryClickHandler
{
    void OnPointerSecondaryClick(PointerEvent e);
}
