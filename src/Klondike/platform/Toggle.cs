namespace Klondike.Platform;

/// <summary>An on/off control with value-changed listeners; in a group, a click can only switch it on.</summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    private readonly List<Action<bool>> _onValueChanged = new();
    private ToggleGroup? _group;
    private bool _isOn;

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
        }
    }

    public bool Interactable { get; set; } = true;

    /// <summary>The check mark: shown while the toggle is on.</summary>
    public Image? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            if (_graphic != null) _graphic.Enabled = _isOn;
        }
    }

    private Image? _graphic;

    /// <summary>Setting the value it already has sends no notification.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            Scene.MarkChanged();
            if (_graphic != null) _graphic.Enabled = value;
            if (value) _group?.NotifyOn(this);
            foreach (var l in _onValueChanged.ToArray()) l(value);
        }
    }

    /// <summary>Sets the value without notifying anyone (used when a screen is laid out).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        if (_isOn == value) return;
        _isOn = value;
        Scene.MarkChanged();
        if (_graphic != null) _graphic.Enabled = value;
    }

    public void AddListener(Action<bool> listener) => _onValueChanged.Add(listener);

    public void RemoveAllListeners() => _onValueChanged.Clear();

    public void OnPointerClick(PointerEvent e) => Press();

    /// <summary>As a click does: on in its group, or switched over alone.</summary>
    public void Press()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        if (_group != null) IsOn = true; else IsOn = !IsOn;
    }
}
