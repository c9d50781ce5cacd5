using System.Numerics;

namespace Klondike.Platform;

/// <summary>
/// One object of the scene: a name, a place among its parent's children (its draw order),
/// an active flag, a position and a rectangle, and the components attached to it.
/// Positions are in world units of the reference canvas, x to the right and y upward.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private Vector3 _localPosition;
    private bool _activeSelf = true;
    private string _name;

    internal SceneObject(Scene scene, string name, int id)
    {
        Scene = scene;
        Id = id;
        _name = name;
        Rect = new SceneRect(this);
    }

    public Scene Scene { get; }

    /// <summary>A number no other object of the scene has, counted from 0 as objects are made: a view keeps what it knows of each by it.</summary>
    public int Id { get; }

    public string Name
    {
        get => _name;
        set { if (_name != value) { _name = value; Scene.MarkChanged(); } }
    }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public SceneRect Rect { get; }

    /// <summary>Set while a drawable of this object or of its subtree is animating; read by the backend.</summary>
    public Animator? Animator { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    // Kept until any object of the scene changes its active flag or its parent: a frame asks it of every
    // component, and walking up to the root for each was a tenth of a drag frame's own work.
    private long _activeStamp = -1;
    private bool _activeKept;

    public bool ActiveInHierarchy
    {
        get
        {
            var stamp = Scene.HierarchyStamp;
            if (_activeStamp == stamp) return _activeKept;
            var active = _activeSelf && (Parent == null || Parent.ActiveInHierarchy);
            (_activeKept, _activeStamp) = (active, stamp);
            return active;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var before = ActiveInHierarchy;
        _activeSelf = value;
        Scene.HierarchyChanged();
        Scene.MarkChanged();
        var after = ActiveInHierarchy;
        if (before != after) Scene.NotifyActiveChanged(this, after);
    }

    /// <summary>The place of this object among its parent's children; later siblings are drawn on top.</summary>
    public int SiblingIndex
    {
        get => Parent == null ? 0 : Parent._children.IndexOf(this);
        set
        {
            if (Parent == null) return;
            var list = Parent._children;
            var current = list.IndexOf(this);
            var target = Math.Clamp(value, 0, list.Count - 1);
            if (current == target) return;
            list.RemoveAt(current);
            list.Insert(target, this);
            Scene.MarkChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition != value) { _localPosition = value; Scene.MarkChanged(); } }
    }

    /// <summary>The turn of the object about its position, in degrees, anticlockwise; drawn for pictures.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { if (_localRotation != value) { _localRotation = value; Scene.MarkChanged(); } }
    }

    private float _localRotation;

    public Vector3 WorldPosition
    {
        get => Parent == null ? _localPosition : Parent.WorldPosition + _localPosition;
        set => LocalPosition = Parent == null ? value : value - Parent.WorldPosition;
    }

    private Vector3 _drawnPosition;

    /// <summary>
    /// Where the view draws the object: its world position, unless a glide of the view (<see cref="ViewMotion"/>)
    /// still carries it from where it was drawn before. Game code never reads it; the backend draws from it.
    /// </summary>
    public Vector3 DrawnPosition => ViewPlaced ? _drawnPosition : WorldPosition;

    /// <summary>Whether the view draws the object away from its world position this frame.</summary>
    public bool ViewPlaced { get; private set; }

    /// <summary>The drawn width as a share of the real one (1 at rest; through 0 in the middle of a turn-over).</summary>
    public float DrawnTurn { get; internal set; } = 1f;

    /// <summary>The picture the view shows in place of the image's own (the old face in the first half of a turn), or none.</summary>
    public Sprite? DrawnSprite { get; internal set; }

    /// <summary>Set while the view glides the object: it is drawn above its still siblings, as a card in the hand is.</summary>
    public bool DrawnLifted { get; internal set; }

    internal void PlaceDrawn(Vector3 position)
    {
        _drawnPosition = position;
        ViewPlaced = true;
        DrawnLifted = true;
    }

    internal void ReleaseDrawn()
    {
        ViewPlaced = false;
        DrawnLifted = false;
    }

    /// <summary>Moves the object under another parent, as the last child, keeping its world position if asked.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant {parent!.Name}");
        }
        var world = WorldPosition;
        var wasActive = ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        Scene.HierarchyChanged();
        if (keepWorldPosition) WorldPosition = world;
        Scene.MarkChanged();
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) Scene.NotifyActiveChanged(this, isActive);
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t) return t;
        }
        return null;
    }

    /// <summary>The component of type T on this object or on the nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void AddComponent(Component component) => _components.Add(component);

    public override string ToString() => Name;
}
