namespace Klondike.Platform;

/// <summary>
/// Small tweens on one object, driven by named triggers and bools: "Appear" fades and grows the object in,
/// "Disappear" fades it out (both well within 0.42 s), and a true bool plays an attention pulse.
/// The backend reads <see cref="Alpha"/> and <see cref="Scale"/> when it draws the object and its children.
/// </summary>
public sealed class Animator : Component
{
    public const float TweenSeconds = 0.3f;

    /// <summary>How far the "Action" wiggle turns its object at most, in degrees.</summary>
    public const float ActionDegrees = 8f;

    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly List<string> _triggers = new();
    private string? _playing;
    private float _elapsed;
    private float _pulseTime;

    public float Speed { get; set; } = 1f;

    /// <summary>Whether "Appear" and "Disappear" grow and shrink the object as they fade it; a cover of the whole canvas only fades.</summary>
    public bool Grows { get; set; } = true;

    /// <summary>The name of the bool that plays the attention pulse while it is true.</summary>
    public string PulseBool { get; set; } = "IsAnimate";

    public float Alpha { get; private set; } = 1f;

    public float Scale { get; private set; } = 1f;

    /// <summary>Triggers fired so far, oldest first (what a test or a listener can read back).</summary>
    public IReadOnlyList<string> FiredTriggers => _triggers;

    public string? LastTrigger => _triggers.Count == 0 ? null : _triggers[^1];

    /// <summary>True while a tween or the pulse moves something, so the frame must be drawn.</summary>
    public bool IsPlaying => Enabled && (_playing != null || GetBool(PulseBool));

    public override void Awake() => Owner.Animator = this;

    public void SetTrigger(string name)
    {
        _triggers.Add(name);
        if (_triggers.Count > 64) _triggers.RemoveAt(0);
        _playing = name;
        _elapsed = 0;
        Apply();
        Scene.MarkChanged();
        Scene.RequestNextFrame();
    }

    public void SetBool(string name, bool value)
    {
        if (GetBool(name) == value && _bools.ContainsKey(name)) return;
        _bools[name] = value;
        if (!value && name == PulseBool) Scale = 1f;
        Scene.MarkChanged();
        Scene.RequestNextFrame();
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public override void Update()
    {
        var dt = Scene.Clock.DeltaTime * Speed;
        if (_playing != null)
        {
            _elapsed += dt;
            Apply();
            if (_elapsed >= TweenSeconds) _playing = null;
            Scene.MarkChanged();
            Scene.RequestNextFrame();
        }
        else if (GetBool(PulseBool))
        {
            _pulseTime += dt;
            Scale = 1f + 0.08f * MathF.Sin(_pulseTime * MathF.PI * 2f * 1.5f);
            Scene.MarkChanged();
            Scene.RequestNextFrame();
        }
    }

    private void Apply()
    {
        var t = Math.Clamp(_elapsed / TweenSeconds, 0f, 1f);
        var ease = 1f - (1f - t) * (1f - t);
        switch (_playing)
        {
            case "Appear":
                Alpha = ease;
                Scale = Grows ? 0.85f + 0.15f * ease : 1f;
                break;
            case "Disappear":
                Alpha = 1f - ease;
                Scale = Grows ? 1f - 0.1f * ease : 1f;
                break;
            case "Action":
                // A chosen thumbnail wiggles and settles straight.
                Owner.LocalRotation = ActionDegrees * MathF.Sin(t * MathF.PI * 4f) * (1f - t);
                break;
        }
    }
}
