/*
 * Receives a pointer click; the second button has its own interface,
 * IPointerSecondaryClickHandler.
 */
namespace Klondike.Platform;

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}
