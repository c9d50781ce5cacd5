namespace Klondike.Platform;

/// <summary>A sound effect known by name; the backend plays the sound it made under that name.</summary>
public sealed record AudioClip(string Name);
