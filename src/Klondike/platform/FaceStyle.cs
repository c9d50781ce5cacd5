namespace Klondike.Platform;

/// <summary>How the backend paints card faces: a four-colour deck, larger corner indices. Read by the backend.</summary>
public sealed class FaceStyle
{
    private bool _fourColour;
    private bool _largeIndex;

    /// <summary>Spades black, hearts red, clubs green, diamonds blue.</summary>
    public bool FourColour
    {
        get => _fourColour;
        set { if (_fourColour != value) { _fourColour = value; Version++; } }
    }

    /// <summary>Corner indices drawn larger, for small windows.</summary>
    public bool LargeIndex
    {
        get => _largeIndex;
        set { if (_largeIndex != value) { _largeIndex = value; Version++; } }
    }

    /// <summary>Grows with every change, so the backend repaints the faces once.</summary>
    public int Version { get; private set; }
}
