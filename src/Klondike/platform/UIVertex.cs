using System.Numerics;

namespace Klondike.Platform;

/// <summary>One corner of a UI quad: a position in its element's space, a colour and a texture coordinate.</summary>
public struct UIVertex
{
    public Vector3 Position;
    public Rgba Color;
    public Vector2 Uv0;

    /// <summary>The vertex a fill starts from: at the origin, white, at texture coordinate (0, 0).</summary>
    public static UIVertex Default => new() { Color = Rgba.White };
}
