namespace Klondike.Platform;

/// <summary>What a picture is, which tells the backend which painter draws it.</summary>
public enum SpriteKind
{
    /// <summary>A card face, named by suit and rank ("heart12").</summary>
    Face,

    /// <summary>A card back, named by its design ("back_blue").</summary>
    Back,

    /// <summary>The picture of an empty pile place or of the stock's turn-over mark.</summary>
    Pile,

    /// <summary>A table background, filling the canvas (or, smaller, a chooser's thumbnail).</summary>
    Background,

    /// <summary>The panel behind a dialog.</summary>
    Panel,

    /// <summary>The face of a button.</summary>
    Button,

    /// <summary>A small drawn sign: the speaker, a toggle box, a check mark, a chart bar, an arrow.</summary>
    Icon,

    /// <summary>A particle texture sheet.</summary>
    Particle,
}
