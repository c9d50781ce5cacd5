namespace Klondike.Platform;

/// <summary>
/// A drop-down list of entries on a <see cref="Platform.Layer"/> of its own, so that nothing behind it takes a
/// click or a key while it is open. A click outside its panel (on the layer's blocker) closes it, and so does a
/// picked entry: the menu goes first, then the entry runs, so a screen the entry opens comes in over the table
/// and not under the menu. An entry that may not run now is not interactable (the backend draws it dimmed) and
/// does nothing; while the menu is open each frame looks again, as the game may change under it (a flight lands).
/// </summary>
public sealed class Menu : Component, IPointerClickHandler
{
    private readonly List<MenuItem> _items = new();

    /// <summary>The layer the menu is drawn on, its blocker over the whole canvas.</summary>
    public Layer Layer = null!;

    public IReadOnlyList<MenuItem> Items => _items;

    public bool IsOpen => Layer.IsShown && !Layer.IsHiding;

    /// <summary>Adds an entry: a click on its button runs <paramref name="run"/> while <paramref name="isEnabled"/> says yes.</summary>
    public MenuItem Add(Button button, Action run, Func<bool>? isEnabled = null)
    {
        var item = new MenuItem(button, run, isEnabled);
        button.AddListener(() => Pick(item));
        _items.Add(item);
        return item;
    }

    /// <summary>Opens the menu with each entry's availability as it is now.</summary>
    public void Open() => Layer.Show(Refresh);

    /// <summary>Closes the menu; nothing runs.</summary>
    public void Close() => Layer.Hide();

    /// <summary>The menu button's action: opens a closed menu (an open one is closed by the click outside).</summary>
    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public override void Update()
    {
        if (IsOpen) Refresh();
    }

    /// <summary>A click that reached the menu's layer and no entry: on the blocker it was outside the panel.</summary>
    public void OnPointerClick(PointerEvent e)
    {
        if (e.Target == Layer.Blocker.Owner) Close();
    }

    private void Pick(MenuItem item)
    {
        if (!IsOpen || !item.IsEnabled) return;
        Layer.Hide(item.Run);
    }

    private void Refresh()
    {
        foreach (var item in _items) item.Button.Interactable = item.IsEnabled;
    }
}
