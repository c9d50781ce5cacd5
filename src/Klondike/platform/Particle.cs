using System.Numerics;

namespace Klondike.Platform;

/// <summary>One living particle, in world units.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Spin;
}
