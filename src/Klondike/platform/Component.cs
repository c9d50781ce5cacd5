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
                if (value) OnEnable(); else Disable();
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && Owner.ActiveInHierarchy;

    private readonly List<RoutineHandle> _routines = new();

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationQuit() { }

    /// <summary>Starts a timed routine owned by this component: it stops when the component is disabled or destroyed.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        var handle = Scene.Routines.Start(routine);
        if (handle.IsRunning)
        {
            _routines.RemoveAll(h => !h.IsRunning);
            _routines.Add(handle);
        }
        return handle;
    }

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines()
    {
        foreach (var h in _routines) h.Stop();
        _routines.Clear();
    }

    /// <summary>Runs the action after the given seconds of game time.</summary>
    public RoutineHandle Invoke(Action action, float seconds) => StartRoutine(Scheduler.Delayed(action, seconds));

    /// <summary>The scene disables the component: its routines stop, then it hears of it.</summary>
    internal void Disable()
    {
        StopAllRoutines();
        OnDisable();
    }

    /// <summary>Whether the component (or its object, or the scene) has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The scene ends, or the object goes: its routines stop, then it is destroyed.</summary>
    internal void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        StopAllRoutines();
        OnDestroy();
    }
}
