namespace Klondike.Platform;

/// <summary>
/// The one reader of the keyboard. Features register a key with what it does and where it acts — on the table,
/// on a given layer, or whatever is in front — and each frame with a key down the map asks the layers once what
/// is in front and runs only what is registered for that. A layer that is hiding takes no key, and nothing
/// behind a layer ever does. Typed characters go to the layer in front the same way; listeners to any key hear
/// of every frame with a key down after the registered actions ran.
/// </summary>
public sealed class InputMap : Component
{
    private enum Place { Table, Layer, Anywhere }

    private readonly record struct Binding(Key Key, Place Place, Layer? Layer, Action Action);

    private readonly List<Binding> _bindings = new();
    private readonly List<(Layer Layer, Action<char> Typed)> _typed = new();
    private readonly List<Action> _anyKey = new();
    private readonly List<Func<Key, bool>> _takers = new();
    private readonly List<Key> _taken = new();

    /// <summary>All the keys there are, for asking the takers.</summary>
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    /// <summary>The layers that answer what is in front.</summary>
    public LayerStack Layers = null!;

    /// <summary>The key acts while the table is in front.</summary>
    public void ForTable(Key key, Action action) => _bindings.Add(new Binding(key, Place.Table, null, action));

    /// <summary>The key acts while this layer is in front and not hiding.</summary>
    public void ForLayer(Layer layer, Key key, Action action) => _bindings.Add(new Binding(key, Place.Layer, layer, action));

    /// <summary>The key acts whatever is in front (it reads the game and changes nothing behind a layer).</summary>
    public void Anywhere(Key key, Action action) => _bindings.Add(new Binding(key, Place.Anywhere, null, action));

    /// <summary>Every key that some binding listens to, once each (the keys screen lists them all).</summary>
    public IEnumerable<Key> BoundKeys => _bindings.Select(b => b.Key).Distinct();

    /// <summary>The characters typed while this layer is in front and not hiding, one call each, in order.</summary>
    public void TypedFor(Layer layer, Action<char> typed) => _typed.Add((layer, typed));

    /// <summary>
    /// Asked first of every key that went down, wherever it acts: a key it takes (answering true) is not given to
    /// what is registered for it. For what decides by its own state whether a key is its (a focused button takes
    /// Enter; with none focused Enter does what the layer registered for it).
    /// </summary>
    public void TakeFirst(Func<Key, bool> taker) => _takers.Add(taker);

    /// <summary>Called in every frame in which a key went down or a character was typed, after the keys acted.</summary>
    public void OnAnyKey(Action listener) => _anyKey.Add(listener);

    public override void Update()
    {
        var keys = Scene.Keyboard;
        if (!keys.AnyWentDown) return;
        var front = Layers.Front;
        var taker = front is { IsHiding: false } ? front : null;
        if (taker != null)
        {
            foreach (var (layer, typed) in _typed)
            {
                if (layer != taker) continue;
                var chars = keys.Typed;
                for (var i = 0; i < chars.Count; i++) typed(chars[i]);
            }
        }
        _taken.Clear();
        if (_takers.Count > 0)
        {
            foreach (var key in AllKeys)
            {
                if (!keys.WentDown(key)) continue;
                foreach (var takes in _takers)
                {
                    if (!takes(key)) continue;
                    _taken.Add(key);
                    break;
                }
            }
        }
        foreach (var binding in _bindings)
        {
            if (!keys.WentDown(binding.Key) || _taken.Contains(binding.Key)) continue;
            var acts = binding.Place switch
            {
                Place.Table => front == null,
                Place.Layer => binding.Layer == taker,
                _ => true,
            };
            if (acts) binding.Action();
        }
        foreach (var listener in _anyKey) listener();
    }
}
