namespace Klondike.Platform;

/// <summary>A picture element: a base sprite, an override sprite shown instead when set, a tint.</summary>
public sealed class Image : Component, IRaycastTarget
{
    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private Rgba _color = Rgba.White;

    public Sprite? Sprite
    {
        get => _sprite;
        set { if (_sprite != value) { _sprite = value; Scene.MarkChanged(); } }
    }

    public Sprite? OverrideSprite
    {
        get => _overrideSprite;
        set { if (_overrideSprite != value) { _overrideSprite = value; Scene.MarkChanged(); } }
    }

    /// <summary>What is drawn: the override when there is one, else the base sprite.</summary>
    public Sprite? ShownSprite => _overrideSprite ?? _sprite;

    public Rgba Color
    {
        get => _color;
        set { if (_color != value) { _color = value; Scene.MarkChanged(); } }
    }

    public bool RaycastTarget { get; set; } = true;
}
