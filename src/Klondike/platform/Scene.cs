using System.Diagnostics.CodeAnalysis;

namespace Klondike.Platform;

/// <summary>
/// The one scene: its objects, its components in creation order, and the services
/// (clock, routines, pointer, keyboard, resources, preferences, audio, log, random source)
/// that components reach through it. <see cref="Tick"/> runs one frame.
/// </summary>
public sealed class Scene
{
    private readonly List<Component> _components = new();

    // Only the components whose type has work in the step, in the order they were added.
    private readonly List<Component> _updating = new();
    private readonly List<Component> _fixedUpdating = new();
    private readonly List<Component> _pendingStart = new();
    private int _objectCount;
    private float _fixedAccumulator;
    private bool _started;
    private bool _quitDone;

    public Scene(SceneServices services)
    {
        Services = services;
        Root = new SceneObject(this, "Root", _objectCount++);
        Routines = new Scheduler(Clock);
        Pointer = new PointerInput(this);
    }

    public SceneServices Services { get; }

    public Clock Clock { get; } = new();

    public Scheduler Routines { get; }

    public PointerInput Pointer { get; }

    public Keyboard Keyboard { get; } = new();

    public SceneObject Root { get; }

    /// <summary>The reference canvas the scene is laid out on, in world units; the backend scales it into the window.</summary>
    public System.Numerics.Vector2 CanvasSize { get; set; } = new(1280, 800);

    /// <summary>How card faces are painted.</summary>
    public FaceStyle Faces { get; } = new();

    public IPreferences Preferences => Services.Preferences;

    public Resources Resources => Services.Resources;

    public DebugLog Log => Services.Log;

    public RandomSource Random => Services.Random;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Moves on whenever an object's active flag or parent changes: what an object kept of its place in the tree is stale then.</summary>
    internal long HierarchyStamp { get; private set; }

    internal void HierarchyChanged() => HierarchyStamp++;

    /// <summary>Grows whenever something that is drawn changes; the backend redraws only when it moved.</summary>
    public long Version { get; private set; }

    /// <summary>Set by a request to quit (the exit dialog); the frame loop then runs the quit step.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    public void MarkChanged()
    {
        Version++;
        _redrawAll = true;
    }

    /// <summary>
    /// Only the text of the object's label changed (the clock's second): the backend may redraw just that
    /// label's place instead of the whole window.
    /// </summary>
    public void MarkTextChanged(SceneObject owner)
    {
        Version++;
        if (!_redrawAll && !_changedTexts.Contains(owner)) _changedTexts.Add(owner);
    }

    private readonly List<SceneObject> _changedTexts = new();
    private bool _redrawAll = true;

    /// <summary>
    /// What changed since the last call: true when anything beyond label texts did; otherwise the objects
    /// whose label text changed are copied into <paramref name="texts"/>. Both are then forgotten.
    /// </summary>
    public bool TakeChanges(List<SceneObject> texts)
    {
        texts.Clear();
        var all = _redrawAll;
        if (!all) texts.AddRange(_changedTexts);
        _changedTexts.Clear();
        _redrawAll = false;
        return all;
    }

    /// <summary>Set by whatever moves on its own (a tween, particles) so the frame loop runs the next frame too.</summary>
    public bool WantsNextFrame { get; private set; }

    public void RequestNextFrame() => WantsNextFrame = true;

    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name, _objectCount++);
        obj.SetParent(parent ?? Root, keepWorldPosition: false);
        return obj;
    }

    /// <summary>Attaches a new component; components are created, started and updated in the order they were added.</summary>
    public T Add<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] T>(SceneObject owner) where T : Component, new()
        => Attach(owner, new T());

    public T Attach<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] T>(SceneObject owner, T component) where T : Component
    {
        component.Owner = owner;
        owner.AddComponent(component);
        _components.Add(component);
        var (update, fixedUpdate) = FrameSteps.Of(component);
        if (update) _updating.Add(component);
        if (fixedUpdate) _fixedUpdating.Add(component);
        if (_started)
        {
            component.Awake();
            if (component.IsActiveAndEnabled) component.OnEnable();
            _pendingStart.Add(component);
        }
        return component;
    }

    /// <summary>Creation steps of every component in order, then enable, then start: all before the first frame.</summary>
    public void Start()
    {
        if (_started) return;
        _started = true;
        for (var i = 0; i < _components.Count; i++)
        {
            if (!_components[i].IsDestroyed) _components[i].Awake();
        }
        for (var i = 0; i < _components.Count; i++)
        {
            if (!_components[i].IsDestroyed && _components[i].IsActiveAndEnabled) _components[i].OnEnable();
        }
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i].IsDestroyed) continue;
            _components[i].Started = true;
            _components[i].Start();
        }
    }

    /// <summary>
    /// One frame: the clock moves on, due fixed steps run, queued input is delivered,
    /// every active component updates, then the timed routines resume.
    /// </summary>
    public void Tick(float deltaSeconds)
    {
        if (!_started) Start();
        WantsNextFrame = false;
        Clock.Advance(deltaSeconds);
        RunPendingStarts();

        _fixedAccumulator += deltaSeconds;
        var fixedSteps = 0;
        while (_fixedAccumulator >= Clock.FixedDeltaTime && fixedSteps < Clock.MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= Clock.FixedDeltaTime;
            fixedSteps++;
            for (var i = 0; i < _fixedUpdating.Count; i++)
            {
                var c = _fixedUpdating[i];
                if (c.Started && c.IsActiveAndEnabled) c.FixedUpdate();
            }
        }
        if (fixedSteps == Clock.MaxFixedStepsPerFrame) _fixedAccumulator = 0;

        Keyboard.BeginFrame();
        Pointer.Deliver();
        for (var i = 0; i < _updating.Count; i++)
        {
            var c = _updating[i];
            if (c.Started && c.IsActiveAndEnabled) c.Update();
        }
        Routines.RunFrame();
        Routines.RunEndOfFrame();
        FrameEnded?.Invoke();
        Keyboard.EndFrame();
        if (Keyboard.HasPending) RequestNextFrame();
    }

    /// <summary>
    /// Heard once at the end of every frame, after the routines and before the keys of the frame are forgotten:
    /// the view reads here what the frame changed, whoever changed it.
    /// </summary>
    public event Action? FrameEnded;

    /// <summary>The application quits: every component hears it once.</summary>
    public void Quit()
    {
        if (_quitDone) return;
        _quitDone = true;
        for (var i = 0; i < _components.Count; i++) _components[i].OnApplicationQuit();
    }

    /// <summary>Destroys one object with its subtree: it leaves the scene, and its components are destroyed.</summary>
    public void DestroyObject(SceneObject obj)
    {
        obj.SetActive(false);
        foreach (var child in obj.Children.ToArray()) DestroyObject(child);
        // The components stay listed (a frame may be walking the list) but are never run again.
        foreach (var c in obj.Components) c.Destroy();
        obj.SetParent(null, keepWorldPosition: false);
    }

    /// <summary>The scene ends: every component is destroyed once, in creation order, its routines stopped.</summary>
    public void Destroy()
    {
        if (_destroyed) return;
        _destroyed = true;
        foreach (var c in _components.ToArray())
        {
            if (!c.IsDestroyed) c.Destroy();
        }
    }

    private bool _destroyed;

    private readonly Dictionary<Type, Component> _singles = new();

    /// <summary>The scene's one component of the kind (a <see cref="Singleton{T}"/>), or none while there is none.</summary>
    public T? Single<T>() where T : Component => _singles.TryGetValue(typeof(T), out var c) && !c.IsDestroyed ? (T)c : null;

    /// <summary>Makes the component the scene's one of its kind; false when the scene has a living one already.</summary>
    internal bool ClaimSingle<T>(T component) where T : Component
    {
        var held = Single<T>();
        if (held != null) return held == component;
        _singles[typeof(T)] = component;
        return true;
    }

    internal void ReleaseSingle<T>(T component) where T : Component
    {
        if (_singles.TryGetValue(typeof(T), out var c) && c == component) _singles.Remove(typeof(T));
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        var batch = _pendingStart.ToArray();
        _pendingStart.Clear();
        foreach (var c in batch)
        {
            c.Started = true;
            c.Start();
        }
    }

    /// <summary>Heard once the scene has started, whenever an object comes into or goes out of the active hierarchy (the object, whether it is active now).</summary>
    public event Action<SceneObject, bool>? ActiveChanged;

    internal void NotifyActiveChanged(SceneObject obj, bool nowActive)
    {
        if (!_started) return;
        // The object whose flag changed hears of it whichever way it went; below it, a child that is inactive on
        // its own was out of the hierarchy before and stays out, so it hears nothing.
        NotifyComponents(obj, nowActive);
        foreach (var child in obj.Children) NotifySubtree(child, nowActive);
        ActiveChanged?.Invoke(obj, nowActive);
    }

    private static void NotifySubtree(SceneObject obj, bool nowActive)
    {
        if (!obj.ActiveSelf) return;
        NotifyComponents(obj, nowActive);
        foreach (var child in obj.Children) NotifySubtree(child, nowActive);
    }

    private static void NotifyComponents(SceneObject obj, bool nowActive)
    {
        foreach (var c in obj.Components)
        {
            if (!c.Enabled || !c.Started) continue;
            if (nowActive) c.OnEnable(); else c.Disable();
        }
    }
}
