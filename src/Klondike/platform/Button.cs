namespace Klondike.Platform;

/// <summary>A pressable control; a click while it is interactable runs its listeners.</summary>
public sealed class Button : Component, IPointerClickHandler
{
    private readonly List<Action> _onClick = new();
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable != value) { _interactable = value; Scene.MarkChanged(); } }
    }

    public void AddListener(Action action) => _onClick.Add(action);

    public void RemoveAllListeners() => _onClick.Clear();

    /// <summary>What a player's click does: nothing when not interactable.</summary>
    public void Press()
    {
        if (!_interactable || !IsActiveAndEnabled) return;
        foreach (var a in _onClick.ToArray()) a();
    }

    public void OnPointerClick(PointerEvent e) => Press();
}
