namespace Klondike.Platform;

/// <summary>
/// Sprites by resource path and settings records by name. The game registers the pictures it ships;
/// a path that names none answers none.
/// </summary>
public sealed class Resources
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _records = new(StringComparer.Ordinal);

    /// <summary>Registers a picture once, with its kind.</summary>
    public Sprite RegisterSprite(string path, SpriteKind kind)
    {
        if (_sprites.TryGetValue(path, out var known)) return known;
        var slash = path.LastIndexOf('/');
        var sprite = new Sprite(path, slash < 0 ? path : path[(slash + 1)..], kind);
        _sprites[path] = sprite;
        return sprite;
    }

    public IEnumerable<Sprite> Sprites => _sprites.Values;

    public Sprite? LoadSprite(string path) => _sprites.GetValueOrDefault(path);

    /// <summary>Registers a settings record as the JSON text it is shipped as; its reader parses it.</summary>
    public void RegisterRecordText(string name, string json) => _records[name] = json;

    /// <summary>The JSON text of a settings record, or none.</summary>
    public string? LoadRecordText(string name) => _records.GetValueOrDefault(name);
}
