using System.Numerics;

namespace Klondike.Platform;

/// <summary>
/// The keyboard in the layer in front: Tab and the arrows move a visible focus over its buttons and toggles in
/// reading order (Shift+Tab, Left and Up back), Enter or Space presses the focused one, Escape does the layer's
/// <see cref="Layer.Escape"/>. Until a focus key is pressed nothing is focused and Enter keeps the meaning the
/// layer gave it; a click, a new layer in front or the focused control going away clears the focus.
/// </summary>
public sealed class LayerFocus : Component
{
    /// <summary>The layers; the one in front, not hiding, takes the keys.</summary>
    public LayerStack Layers = null!;

    /// <summary>The frame drawn round the focused control (its rectangle is set to the control's, a little larger).</summary>
    public SceneObject Frame = null!;

    private Layer? _layer;
    private Component? _focused;
    private int _presses;
    private readonly List<Component> _controls = new();

    /// <summary>The control the focus is on, if any.</summary>
    public Component? Focused => _focused;

    /// <summary>Puts itself first in line for the keys of the map.</summary>
    public void Listen(InputMap keys) => keys.TakeFirst(Take);

    public override void Update()
    {
        // A press of the pointer, a change of layer, or the control gone: the focus is not where the player looks.
        var front = Layers.Front;
        if (_focused == null) return;
        if (front != _layer || Scene.Pointer.PressCount != _presses || !IsFocusable(_focused)) Clear();
        else Place();
    }

    private bool Take(Key key)
    {
        var front = Layers.Front;
        if (front == null || front.IsHiding) return false;
        if (front != _layer) Clear();
        switch (key)
        {
            case Key.Tab or Key.Right or Key.Down:
                Move(front, +1);
                return true;
            case Key.BackTab or Key.Left or Key.Up:
                Move(front, -1);
                return true;
            case Key.Enter or Key.Space when _focused != null:
                var control = _focused;
                if (control is Button button) button.Press();
                else if (control is Toggle toggle) toggle.Press();
                return true;
            case Key.Escape when front.Escape != null:
                front.Escape();
                return true;
            default:
                return false;
        }
    }

    private void Move(Layer front, int by)
    {
        _controls.Clear();
        Collect(front.Owner, _controls);
        // Reading order: rows from the top (y grows upward), left to right within a row.
        _controls.Sort((a, b) =>
        {
            var pa = a.Owner.WorldPosition;
            var pb = b.Owner.WorldPosition;
            if (MathF.Abs(pa.Y - pb.Y) > 12) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
        if (_controls.Count == 0) return;
        var at = _focused == null ? -1 : _controls.IndexOf(_focused);
        var next = at < 0 ? (by > 0 ? 0 : _controls.Count - 1) : (at + by + _controls.Count) % _controls.Count;
        _layer = front;
        _focused = _controls[next];
        _presses = Scene.Pointer.PressCount;
        Place();
    }

    private static void Collect(SceneObject obj, List<Component> into)
    {
        if (!obj.ActiveSelf) return;
        foreach (var c in obj.Components)
        {
            if (c is Button or Toggle && IsFocusable(c)) into.Add(c);
        }
        foreach (var child in obj.Children) Collect(child, into);
    }

    private static bool IsFocusable(Component c) => c.Owner.ActiveInHierarchy && c.Enabled && c switch
    {
        Button b => b.Interactable,
        Toggle t => t.Interactable,
        _ => false,
    };

    private void Place()
    {
        var target = _focused!.Owner;
        if (Frame.Parent != _layer!.Owner || Frame.SiblingIndex != _layer.Owner.Children.Count - 1)
        {
            Frame.SetParent(_layer.Owner, keepWorldPosition: false);
            Frame.SetAsLastSibling();
        }
        var rect = target.Rect;
        var centre = rect.Min + rect.Size / 2;
        Frame.WorldPosition = new Vector3(centre.X, centre.Y, target.WorldPosition.Z);
        Frame.Rect.Size = rect.Size + new Vector2(10, 10);
        if (!Frame.ActiveSelf) Frame.SetActive(true);
    }

    private void Clear()
    {
        _focused = null;
        _layer = null;
        if (Frame.ActiveSelf) Frame.SetActive(false);
    }
}
