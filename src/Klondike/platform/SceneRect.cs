using System.Numerics;

namespace Klondike.Platform;

/// <summary>The rectangle of a scene object: its size around a pivot at the object's position.</summary>
public sealed class SceneRect
{
    private readonly SceneObject _owner;
    private Vector2 _size;
    private Vector2 _pivot = new(0.5f, 0.5f);

    internal SceneRect(SceneObject owner) => _owner = owner;

    public SceneObject Owner => _owner;

    public Vector2 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; _owner.Scene.MarkChanged(); } }
    }

    /// <summary>The point of the rectangle that sits at the object's position: (0,0) bottom-left, (1,1) top-right.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; _owner.Scene.MarkChanged(); } }
    }

    /// <summary>The position relative to the parent's position, in the plane.</summary>
    public Vector2 AnchoredPosition
    {
        get => new(_owner.LocalPosition.X, _owner.LocalPosition.Y);
        set => _owner.LocalPosition = new Vector3(value.X, value.Y, _owner.LocalPosition.Z);
    }

    /// <summary>World bottom-left corner.</summary>
    public Vector2 Min
    {
        get
        {
            var p = _owner.WorldPosition;
            return new Vector2(p.X - _pivot.X * _size.X, p.Y - _pivot.Y * _size.Y);
        }
    }

    /// <summary>Fills the four world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var min = Min;
        var z = _owner.WorldPosition.Z;
        corners[0] = new Vector3(min.X, min.Y, z);
        corners[1] = new Vector3(min.X, min.Y + _size.Y, z);
        corners[2] = new Vector3(min.X + _size.X, min.Y + _size.Y, z);
        corners[3] = new Vector3(min.X + _size.X, min.Y, z);
    }

    public bool Contains(Vector2 worldPoint)
    {
        var min = Min;
        return worldPoint.X >= min.X && worldPoint.X <= min.X + _size.X
            && worldPoint.Y >= min.Y && worldPoint.Y <= min.Y + _size.Y;
    }
}
