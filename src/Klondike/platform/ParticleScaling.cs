namespace Klondike.Platform;

/// <summary>How a particle system takes the scale of its objects: the hierarchy's, its own, or only its emitter shape's.</summary>
public enum ParticleScaling
{
    Hierarchy,
    Local,
    Shape,
}
