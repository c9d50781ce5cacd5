/*
 * Receives the pointer event that ends a drag, returning nothing to the caller.
 */
namespace Klondike.Platform;

public interface IEndDragHandler
{
    void OnEndDrag(PointerEvent e);
}
