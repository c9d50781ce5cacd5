using System.Collections;

namespace Klondike.Platform;

/// <summary>
/// Behaviour attached to a scene object. The scene calls, in order: Awake when created,
/// OnEnable, Start before the first frame, then Update every frame and FixedUpdate every fixed step,
/// OnDisable when the object leaves the active hierarchy, and OnApplicationQuit when the program ends.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Owner { get; internal set; } = null!;

    public Scene Scene => Owner.Scene;

    internal bool Started { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Scene.MarkChanged();
            if (Started && Owner.ActiveInHierarchy)
            {
                if (value) OnEnable(); else OnDisable();
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && Owner.ActiveInHierarchy;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationQuit() { }

    /// <summary>Starts a timed routine owned by this component.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Scene.Routines.Start(routine);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    /// <summary>Runs the action after the given seconds of game time.</summary>
    public RoutineHandle Invoke(Action action, float seconds) => Scene.Routines.Start(Scheduler.Delayed(action, seconds));
}
