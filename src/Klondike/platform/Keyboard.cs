namespace Klondike.Platform;

/// <summary>Which keys went down in the current frame.</summary>
public sealed class Keyboard
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pending = new();

    /// <summary>Queues a key press for the next frame.</summary>
    public void Press(Key key) => _pending.Add(key);

    public bool WentDown(Key key) => _down.Contains(key);

    /// <summary>Whether any key went down in the current frame.</summary>
    public bool AnyWentDown => _down.Count > 0;

    internal void BeginFrame()
    {
        _down.Clear();
        if (_pending.Count == 0) return;
        _down.UnionWith(_pending);
        _pending.Clear();
    }

    internal void EndFrame() => _down.Clear();
}
