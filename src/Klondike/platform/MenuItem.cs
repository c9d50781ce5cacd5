namespace Klondike.Platform;

/// <summary>One entry of a <see cref="Menu"/>: its button, what it runs and when it may run.</summary>
public sealed class MenuItem
{
    private readonly Func<bool>? _isEnabled;

    internal MenuItem(Button button, Action run, Func<bool>? isEnabled)
    {
        Button = button;
        Run = run;
        _isEnabled = isEnabled;
    }

    /// <summary>The entry's button; not interactable (drawn dimmed) while the entry is disabled.</summary>
    public Button Button { get; }

    /// <summary>What the entry does: the same handler as the control it stands for.</summary>
    public Action Run { get; }

    /// <summary>Whether the entry may run now; an entry without a condition always may.</summary>
    public bool IsEnabled => _isEnabled?.Invoke() ?? true;
}
