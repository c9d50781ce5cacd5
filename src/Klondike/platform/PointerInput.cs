using System.Numerics;

namespace Klondike.Platform;

/// <summary>
/// Turns raw presses, moves and releases (in canvas units) into begin-drag, drag, end-drag and click
/// events on the topmost active object under the pointer. A press becomes a drag once the pointer
/// has moved <see cref="DragThreshold"/> units; otherwise its release over the same object is a click.
/// </summary>
public sealed class PointerInput
{
    private readonly Scene _scene;
    private readonly Queue<(Kind kind, Vector2 point)> _queue = new();
    private SceneObject? _pressed;
    private Vector2 _pressPoint;
    private bool _isPressed;
    private SceneObject? _dragTarget;

    internal PointerInput(Scene scene) => _scene = scene;

    private enum Kind { Down, Move, Up, Secondary }

    public float DragThreshold { get; set; } = 6f;

    /// <summary>The pointer's last known position in canvas units.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>The button under the pointer (for its hover look), or none.</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>The object the held press began on, while it is held and has not become a drag.</summary>
    public SceneObject? Pressed => _isPressed && _dragTarget == null ? _pressed : null;

    /// <summary>Whether a drag is in progress: what it moves follows the hand, frame by frame.</summary>
    public bool IsDragging => _dragTarget != null;

    /// <summary>How many presses have been handled since the start: a press anywhere changes it.</summary>
    public int PressCount { get; private set; }

    public void Down(Vector2 point) => _queue.Enqueue((Kind.Down, point));

    public void Move(Vector2 point) => _queue.Enqueue((Kind.Move, point));

    public void Up(Vector2 point) => _queue.Enqueue((Kind.Up, point));

    /// <summary>A press of the second button (the right one): it goes to the topmost object under the point.</summary>
    public void SecondaryClick(Vector2 point) => _queue.Enqueue((Kind.Secondary, point));

    /// <summary>The world point under a screen point on a rectangle's plane; canvas units are world units.</summary>
    public static bool ScreenToWorldInRect(SceneRect rect, Vector2 screenPoint, out Vector3 world)
    {
        world = new Vector3(screenPoint.X, screenPoint.Y, rect.Owner.WorldPosition.Z);
        return true;
    }

    /// <summary>The topmost active raycast target under the point, in draw order.</summary>
    public SceneObject? HitTest(Vector2 point)
    {
        SceneObject? hit = null;
        HitTest(_scene.Root, point, ref hit);
        return hit;
    }

    private static void HitTest(SceneObject obj, Vector2 point, ref SceneObject? hit)
    {
        if (!obj.ActiveSelf) return;
        // What a mask clips away cannot be hit either.
        if (obj.GetComponent<RectMask>() != null && !obj.Rect.Contains(point)) return;
        if (IsTarget(obj) && obj.Rect.Contains(point)) hit = obj;
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) HitTest(children[i], point, ref hit);
    }

    private static bool IsTarget(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IRaycastTarget { RaycastTarget: true } && comps[i].Enabled) return true;
        }
        return false;
    }

    /// <summary>
    /// Ends the drag in progress at once with a cancelled end-drag event; the rest of that press (its moves
    /// and its release) is ignored. Nothing happens when no drag is in progress.
    /// </summary>
    public void CancelDrag()
    {
        if (_dragTarget == null) return;
        var target = _dragTarget;
        _dragTarget = null;
        _pressed = null;
        target.GetComponentInParent<IEndDragHandler>()?.OnEndDrag(new PointerEvent(Position, _pressPoint, target, isCancelled: true));
    }

    internal void Deliver()
    {
        while (_queue.Count > 0)
        {
            var (kind, point) = _queue.Dequeue();
            Position = point;
            var pressedBefore = Pressed;
            switch (kind)
            {
                case Kind.Down: PressCount++; OnDown(point); break;
                case Kind.Move: OnMove(point); break;
                case Kind.Up: OnUp(point); break;
                case Kind.Secondary: OnSecondary(point); break;
            }
            if (_dragTarget == null) UpdateHover(point);
            if (Pressed != pressedBefore) _scene.MarkChanged();
        }
    }

    private void UpdateHover(Vector2 point)
    {
        var button = HitTest(point)?.GetComponentInParent<Button>()?.Owner;
        if (button == Hovered) return;
        Hovered = button;
        _scene.MarkChanged();
    }

    private void OnDown(Vector2 point)
    {
        _isPressed = true;
        _pressPoint = point;
        _pressed = HitTest(point);
        _dragTarget = null;
    }

    private void OnSecondary(Vector2 point)
    {
        // With the first button held the press belongs to that: a card being dragged takes no second action.
        if (_isPressed) return;
        PressCount++;
        var hit = HitTest(point);
        hit?.GetComponentInParent<IPointerSecondaryClickHandler>()?.OnPointerSecondaryClick(new PointerEvent(point, point, hit));
    }

    private void OnMove(Vector2 point)
    {
        if (!_isPressed) return;
        if (_dragTarget == null)
        {
            if (_pressed == null || Vector2.Distance(point, _pressPoint) < DragThreshold) return;
            var begin = _pressed.GetComponentInParent<IBeginDragHandler>();
            var drag = _pressed.GetComponentInParent<IDragHandler>();
            _dragTarget = (begin as Component)?.Owner ?? (drag as Component)?.Owner;
            if (_dragTarget == null)
            {
                // Nothing here drags: the press can no longer be a click either.
                _pressed = null;
                return;
            }
            begin?.OnBeginDrag(new PointerEvent(_pressPoint, _pressPoint, _dragTarget));
        }
        _dragTarget.GetComponentInParent<IDragHandler>()?.OnDrag(new PointerEvent(point, _pressPoint, _dragTarget));
    }

    private void OnUp(Vector2 point)
    {
        if (!_isPressed) return;
        _isPressed = false;
        if (_dragTarget != null)
        {
            var target = _dragTarget;
            _dragTarget = null;
            target.GetComponentInParent<IEndDragHandler>()?.OnEndDrag(new PointerEvent(point, _pressPoint, target));
            _pressed = null;
            return;
        }
        var pressed = _pressed;
        _pressed = null;
        if (pressed == null) return;
        if (HitTest(point) != pressed) return;
        pressed.GetComponentInParent<IPointerClickHandler>()?.OnPointerClick(new PointerEvent(point, _pressPoint, pressed));
    }
}
