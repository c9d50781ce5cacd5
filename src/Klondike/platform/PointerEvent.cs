using System.Numerics;

namespace Klondike.Platform;

/// <summary>One pointer event: where it happened, in canvas (world) units, and where the press began. A value, so a drag allocates nothing.</summary>
public readonly struct PointerEvent
{
    public PointerEvent(Vector2 position, Vector2 pressPosition, SceneObject? target, bool isCancelled = false)
    {
        Position = position;
        PressPosition = pressPosition;
        Target = target;
        IsCancelled = isCancelled;
    }

    public Vector2 Position { get; }
    public Vector2 PressPosition { get; }
    public SceneObject? Target { get; }

    /// <summary>An end of drag that the game cancelled (the table changed under it), not a release by the player.</summary>
    public bool IsCancelled { get; }
}
