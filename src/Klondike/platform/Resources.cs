namespace Klondike.Platform;

/// <summary>
/// Sprites by resource path and settings records by name. The game registers the pictures it ships;
/// a path that names none answers none.
/// </summary>
public sealed class Resources
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _records = new(StringComparer.Ordinal);

    public void RegisterSprite(string path)
    {
        if (_sprites.ContainsKey(path)) return;
        var slash = path.LastIndexOf('/');
        _sprites[path] = new Sprite(path, slash < 0 ? path : path[(slash + 1)..]);
    }

    public IEnumerable<Sprite> Sprites => _sprites.Values;

    public Sprite? LoadSprite(string path) => _sprites.GetValueOrDefault(path);

    public void RegisterRecord(string name, object record) => _records[name] = record;

    public T? LoadRecord<T>(string name) where T : class => _records.GetValueOrDefault(name) as T;
}
