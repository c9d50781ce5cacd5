/*
 * Switches the other members off when a toggle's IsOn setter reports it on; the toggle's Group
 * setter registers and unregisters it here.
 */
namespace Klondike.Platform;

/// <summary>Pairs toggles: switching one on switches the others off.</summary>
public sealed class ToggleGroup
{
    private readonly List<Toggle> _toggles = new();

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        // Loops over a copy, since listeners fired by IsOn may change the group's membership.
        foreach (var t in _toggles.ToArray())
        {
            if (t != on) t.IsOn = false;
        }
    }
}
