namespace Klondike.Platform;

/// <summary>Where a particle system's particles live: in its own space, in the world's, or a custom one.</summary>
public enum ParticleSpace
{
    Local,
    World,
    Custom,
}
