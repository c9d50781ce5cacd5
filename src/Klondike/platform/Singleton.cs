namespace Klondike.Platform;

/// <summary>
/// A component of which each scene holds one: the first one created in a scene becomes that scene's instance
/// (<see cref="Scene.Single{T}"/>); a second one in the same scene destroys its own scene object. Scenes never
/// share an instance, so two scenes can run side by side.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    public override void Awake()
    {
        if (!Scene.ClaimSingle((T)this)) Scene.DestroyObject(Owner);
    }

    public override void OnDestroy() => Scene.ReleaseSingle((T)this);
}
