namespace Klondike.Platform;

/// <summary>A picture known by name; the backend draws it under that name.</summary>
public sealed class Sprite
{
    internal Sprite(string path, string name, SpriteKind kind)
    {
        Path = path;
        Name = name;
        Kind = kind;
    }

    /// <summary>What the picture is: the backend's painter is chosen by it.</summary>
    public SpriteKind Kind { get; }


    /// <summary>The resource path, for example "Sprites/cards/heart12".</summary>
    public string Path { get; }

    /// <summary>The picture name, the last part of the path ("heart12").</summary>
    public string Name { get; }

    public override string ToString() => Path;
}
