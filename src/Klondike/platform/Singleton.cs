
namespace Klondike.Platform;

/// <summary>
/// A component of which the scene holds one: the first one created becomes the shared instance; a second one
/// destroys its own scene object.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? _instance;

    /// <summary>The shared instance, or none while there is none (or it was destroyed).</summary>
    public static T? Instance => _instance is { IsDestroyed: false } ? _instance : null;

    public override void Awake()
    {
        // One scene runs at a time: an instance left by a scene that is no longer played is no rival.
        if (Instance == null || Instance.Scene != Scene) _instance = (T)this;
        else if (Instance != this) Scene.DestroyObject(Owner);
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
