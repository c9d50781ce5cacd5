/*
 * Receives a drag's pointer event through one method, separate from beginning and end.
 */
namespace Klondike.Platform;

public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}
