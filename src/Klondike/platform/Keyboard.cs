namespace Klondike.Platform;

/// <summary>
/// Which key went down in the current frame. Presses queued between frames come one a frame, in the order they
/// came, each as often as it was pressed: two quick presses of an arrow move twice, and an arrow pressed after
/// Enter acts after it.
/// </summary>
public sealed class Keyboard
{
    private readonly HashSet<Key> _down = new();
    private readonly Queue<Key> _pending = new();
    private readonly List<char> _typed = new();
    private readonly List<char> _pendingTyped = new();

    /// <summary>Queues a key press for the next frame.</summary>
    public void Press(Key key) => _pending.Enqueue(key);

    /// <summary>Whether presses wait for the next frames.</summary>
    public bool HasPending => _pending.Count > 0;

    /// <summary>Queues a typed character (as the keyboard layout gives it) for the next frame.</summary>
    public void Type(char c) => _pendingTyped.Add(c);

    public bool WentDown(Key key) => _down.Contains(key);

    /// <summary>The characters typed in the current frame, in order.</summary>
    public IReadOnlyList<char> Typed => _typed;

    /// <summary>Whether any key went down, or any character was typed, in the current frame.</summary>
    public bool AnyWentDown => _down.Count > 0 || _typed.Count > 0;

    internal void BeginFrame()
    {
        _down.Clear();
        _typed.Clear();
        if (_pendingTyped.Count > 0)
        {
            _typed.AddRange(_pendingTyped);
            _pendingTyped.Clear();
        }
        if (_pending.Count > 0) _down.Add(_pending.Dequeue());
    }

    internal void EndFrame()
    {
        _down.Clear();
        _typed.Clear();
    }
}
