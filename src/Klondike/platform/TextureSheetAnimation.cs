namespace Klondike.Platform;

/// <summary>
/// The flip-book of a particle system: its texture is a sheet of tiles, and a particle shows one tile after the
/// other over its life, from the whole sheet or from one row.
/// </summary>
public sealed class TextureSheetAnimation
{
    public enum AnimationMode
    {
        WholeSheet,
        SingleRow,
    }

    public bool Enabled;
    public int TilesX = 1;
    public int TilesY = 1;
    public AnimationMode Mode = AnimationMode.WholeSheet;
    public float CycleCount = 1;
    public int RowIndex;
}
