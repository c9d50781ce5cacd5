using System.Numerics;
using Klondike.Platform;
using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>The boxes a frame's pieces cover, as <see cref="DirtyRegion"/> records them, and the culling of a clipped pass.</summary>
public sealed partial class SceneRenderer
{
    private int _particleLook;

    /// <summary>The screen box a picture covers; one turned about its centre may reach its diagonal's length either way.</summary>
    private static DirtyRegion.Box Bounds(Rectangle rect, float rotation)
    {
        if (rotation == 0f) return new DirtyRegion.Box(rect.X, rect.Y, rect.Width, rect.Height);
        var half = MathF.Sqrt(rect.Width * rect.Width + rect.Height * rect.Height) / 2;
        var cx = rect.X + rect.Width / 2;
        var cy = rect.Y + rect.Height / 2;
        return new DirtyRegion.Box(cx - half, cy - half, 2 * half, 2 * half);
    }

    /// <summary>In a pass clipped to one box, a piece wholly outside it is not drawn at all.</summary>
    private bool Culled(DirtyRegion.Box box)
    {
        if (_scissor is not { } s) return false;
        return !box.Overlaps(new DirtyRegion.Box(s.X, s.Y, s.Width, s.Height));
    }

    private static int Pack(Color c) => c.R | c.G << 8 | c.B << 16 | c.A << 24;

    /// <summary>The screen box round a particle mesh's vertices.</summary>
    private DirtyRegion.Box MeshBounds(ReadOnlySpan<UIVertex> vertices, Vector2 origin, Transform tf)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < vertices.Length; i++)
        {
            var at = ToScreen(tf.Apply(origin + new Vector2(vertices[i].Position.X, vertices[i].Position.Y)));
            min = Vector2.Min(min, at);
            max = Vector2.Max(max, at);
        }
        return new DirtyRegion.Box(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
