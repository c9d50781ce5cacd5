namespace Klondike.Platform;

/// <summary>
/// Lays its object's active children out in one row, in sibling order, from <see cref="Left"/> to
/// <see cref="Right"/> with equal gaps between them (a single one sits in the middle). It lays them out again
/// whenever one of them shows or hides, so a hidden child leaves no hole in the row.
/// </summary>
public sealed class RowLayout : Component
{
    /// <summary>The row's ends, in the object's local x: the first child's left edge and the last one's right edge.</summary>
    public float Left;
    public float Right;

    public override void Start()
    {
        Scene.ActiveChanged += OnActiveChanged;
        Arrange();
    }

    public override void OnDestroy() => Scene.ActiveChanged -= OnActiveChanged;

    private void OnActiveChanged(SceneObject obj, bool active)
    {
        // A child hidden while the row itself was out of view is caught up when the row comes back.
        if (obj.Parent == Owner || obj == Owner) Arrange();
    }

    /// <summary>Places the active children; their heights and the row's y stay as they are.</summary>
    public void Arrange()
    {
        var children = Owner.Children;
        var count = 0;
        var widths = 0f;
        foreach (var child in children)
        {
            if (!child.ActiveSelf) continue;
            count++;
            widths += child.Rect.Size.X;
        }
        if (count == 0) return;
        var gap = count > 1 ? (Right - Left - widths) / (count - 1) : 0f;
        var x = count > 1 ? Left : (Left + Right - widths) / 2;
        foreach (var child in children)
        {
            if (!child.ActiveSelf) continue;
            var width = child.Rect.Size.X;
            var at = child.LocalPosition;
            // The child's pivot sits at its position: place its left edge at x.
            child.LocalPosition = at with { X = x + child.Rect.Pivot.X * width };
            x += width + gap;
        }
    }
}
