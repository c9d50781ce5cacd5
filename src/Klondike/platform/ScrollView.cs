using System.Numerics;

namespace Klondike.Platform;

/// <summary>
/// A viewport that a drag scrolls: the pointer's movement moves <see cref="Content"/> along the allowed axes.
/// Others hear the drag through the listener lists (a pager snaps the content to pages when it ends).
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IRaycastTarget
{
    private Vector2 _last;

    public SceneRect Content = null!;
    public bool Horizontal = true;
    public bool Vertical;

    /// <summary>The whole viewport takes a press, also between its pictures.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The content's own speed; the view itself adds none, a pager sets it to zero when it snaps.</summary>
    public Vector2 Velocity { get; set; }

    public List<Action<PointerEvent>> BeginDragListeners { get; } = new();
    public List<Action<PointerEvent>> DragListeners { get; } = new();
    public List<Action<PointerEvent>> EndDragListeners { get; } = new();

    public void OnBeginDrag(PointerEvent e)
    {
        // The drag is measured from where the press began, so the content follows the pointer from the start.
        _last = e.PressPosition;
        foreach (var l in BeginDragListeners) l(e);
    }

    public void OnDrag(PointerEvent e)
    {
        // Listeners hear of the step before the content takes it, so a pager measures from where the drag began.
        foreach (var l in DragListeners) l(e);
        var delta = e.Position - _last;
        _last = e.Position;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        Content.AnchoredPosition += delta;
    }

    public void OnEndDrag(PointerEvent e)
    {
        foreach (var l in EndDragListeners) l(e);
    }
}
