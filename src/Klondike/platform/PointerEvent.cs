using System.Numerics;

namespace Klondike.Platform;

/// <summary>One pointer event: where it happened, in canvas (world) units, and where the press began. A value, so a drag allocates nothing.</summary>
public readonly struct PointerEvent
{
    public PointerEvent(Vector2 position, Vector2 pressPosition, SceneObject? target)
    {
        Position = position;
        PressPosition = pressPosition;
        Target = target;
    }

    public Vector2 Position { get; }
    public Vector2 PressPosition { get; }
    public SceneObject? Target { get; }
}
