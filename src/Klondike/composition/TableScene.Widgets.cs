using System.Numerics;
using Klondike.Platform;

namespace Klondike.Composition;

/// <summary>The pieces the screens are made of: layers, pictures, texts, buttons and toggles.</summary>
public sealed partial class TableScene
{
    private static readonly Rgba Ink = new(250, 250, 240);
    private static readonly Rgba Dim = new(190, 220, 200);
    private static readonly Rgba Gold = new(255, 220, 120);

    /// <summary>
    /// A layer over the table: a centred panel, inactive until shown, with its show and hide animation, and
    /// under its contents a blocker over the whole canvas, so nothing behind it takes a click.
    /// </summary>
    private SceneObject Layer(string name, SceneObject canvas, Vector2 size, bool hidesTable = true, float hideSeconds = Platform.Layer.DefaultHideSeconds)
    {
        var layer = _scene.Create(name, canvas);
        layer.LocalPosition = new Vector3(Layout.CanvasWidth / 2, Layout.CanvasHeight / 2, 0);
        layer.Rect.Size = size;
        _centred.Add(layer);
        _scene.Add<Image>(layer).Sprite = SpriteAt("Sprites/ui/panel");
        _scene.Add<Animator>(layer);
        StackLayer(layer, Blocker(layer), hidesTable, hideSeconds);
        return layer;
    }

    /// <summary>Makes the object a layer among the others over the table, hidden until shown.</summary>
    private void StackLayer(SceneObject obj, InputBlocker blocker, bool hidesTable, float hideSeconds)
    {
        var layer = _scene.Add<Layer>(obj);
        layer.Blocker = blocker;
        layer.HidesTable = hidesTable;
        layer.HideSeconds = hideSeconds;
        obj.SetActive(false);
        Layers.Add(layer);
    }

    /// <summary>An invisible cover of the whole canvas, as the first child of the given object.</summary>
    private InputBlocker Blocker(SceneObject parent)
    {
        var blocker = _scene.Create(parent.Name + "Blocker", parent);
        blocker.WorldPosition = new Vector3(Layout.CanvasWidth / 2, Layout.CanvasHeight / 2, 0);
        blocker.Rect.Size = new Vector2(Layout.CanvasWidth, Layout.CanvasHeight);
        _covers.Add(blocker);
        return _scene.Add<InputBlocker>(blocker);
    }

    private Image Picture(string name, SceneObject parent, Vector3 position, Vector2 size, string sprite)
    {
        var obj = _scene.Create(name, parent);
        obj.LocalPosition = position;
        obj.Rect.Size = size;
        var image = _scene.Add<Image>(obj);
        image.Sprite = SpriteAt(sprite);
        return image;
    }

    private Label Text(string name, SceneObject parent, Vector3 position, string text, float size, Rgba color, TextAlign align, float width)
    {
        var obj = _scene.Create(name, parent);
        obj.LocalPosition = position;
        obj.Rect.Size = new Vector2(width, size * 1.4f);
        obj.Rect.Pivot = align switch
        {
            TextAlign.Left => new Vector2(0, 0.5f),
            TextAlign.Right => new Vector2(1, 0.5f),
            _ => new Vector2(0.5f, 0.5f),
        };
        var label = _scene.Add<Label>(obj);
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Align = align;
        return label;
    }

    private Button MakeButton(string name, SceneObject parent, Vector3 position, Vector2 size, string caption, Action? onClick = null)
    {
        var image = Picture(name, parent, position, size, "Sprites/ui/button");
        Text(name + "Caption", image.Owner, Vector3.Zero, caption, 22, Ink, TextAlign.Center, size.X);
        var button = _scene.Add<Button>(image.Owner);
        if (onClick != null) button.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A toggle: a box with its check mark and a caption. In a group (a pair) switching one on switches the other
    /// off; alone, a click switches it on and off.
    /// </summary>
    private Toggle MakeToggle(string name, SceneObject parent, Vector3 position, string caption, ToggleGroup? group, float width = 230)
    {
        var box = Picture(name, parent, position, new Vector2(width, 48), "Sprites/ui/toggle");
        var check = Picture(name + "Check", box.Owner, new Vector3(-width / 2 + 27, 0, 0), new Vector2(26, 26), "Sprites/ui/check");
        Text(name + "Caption", box.Owner, new Vector3(16, 0, 0), caption, 22, Ink, TextAlign.Center, width - 60);
        var toggle = _scene.Add<Toggle>(box.Owner);
        toggle.Graphic = check;
        toggle.Group = group;
        return toggle;
    }
}
