using System.Numerics;

namespace Klondike.Platform;

/// <summary>One living particle, in world units (or in its system's own space, when it simulates locally).</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Spin;

    /// <summary>The turn in degrees, growing by <see cref="Spin"/> turns a second.</summary>
    public float Rotation;

    public Rgba Color;

    /// <summary>How long the particle has still to live, and how long it lived in all.</summary>
    public readonly float RemainingLifetime => Lifetime - Age;

    public readonly float StartLifetime => Lifetime;
}
