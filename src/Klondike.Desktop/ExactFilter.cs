using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>
/// Chooses a picture's filtering as it is drawn: a picture put down pixel for pixel (its own size, at a whole
/// pixel, upright) is sampled at its texels' centres, where smoothing gives exactly the texel, so it is sampled
/// plainly, which the software GL does at far less cost; any other placement is smoothed. A texture's filter is
/// changed only between draws: what is queued is drawn first, with the filter it was queued under.
/// </summary>
public sealed class ExactFilter
{
    private readonly HashSet<uint> _plain = new();

    /// <summary>Sets the texture's filter for a draw of it into <paramref name="dest"/>.</summary>
    public void For(Texture2D texture, Rectangle dest, float rotationDegrees)
    {
        var plain = TexelForTexel(texture.Width, texture.Height, dest, rotationDegrees);
        if (plain == _plain.Contains(texture.Id)) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.SetTextureFilter(texture, plain ? TextureFilter.Point : TextureFilter.Bilinear);
        if (plain) _plain.Add(texture.Id);
        else _plain.Remove(texture.Id);
    }

    /// <summary>Whether a picture of that size drawn into <paramref name="dest"/> puts each texel on one pixel.</summary>
    public static bool TexelForTexel(int width, int height, Rectangle dest, float rotationDegrees)
        => rotationDegrees == 0f && dest.Width == width && MathF.Abs(dest.Height) == height
            && dest.X == MathF.Floor(dest.X) && dest.Y == MathF.Floor(dest.Y);

    /// <summary>Forgets every texture (all unloaded: their ids may come back for others).</summary>
    public void Clear() => _plain.Clear();
}
