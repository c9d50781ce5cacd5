/*
 * Receives the pointer event that begins a drag, through one method.
 */
namespace Klondike.Platform;

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEvent e);
}
