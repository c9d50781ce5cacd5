using System.Numerics;
using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>
/// The particle texture sheets, painted by our own code: "stars" is 2 × 2 tiles (a four-pointed star, a
/// five-pointed star, a sparkle and a round glow), white, to be tinted by each particle's colour.
/// </summary>
public sealed class ParticleArt : IDisposable
{
    private const int Tile = 64;
    private RenderTexture2D? _stars;

    public bool Has(string name) => name == "stars";

    public Texture2D? Texture(string name)
    {
        if (!Has(name)) return null;
        _stars ??= PaintStars();
        return _stars.Value.Texture;
    }

    /// <summary>The framebuffer a sheet was painted in, and its size, for reading it back; null for an unknown name.</summary>
    public (uint Id, int Width, int Height)? Framebuffer(string name)
    {
        if (Texture(name) == null || _stars is not { } t) return null;
        return (t.Id, t.Texture.Width, t.Texture.Height);
    }

    private static RenderTexture2D PaintStars()
    {
        var target = ColorTarget.Load(Tile * 2, Tile * 2);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(255, 255, 255, 0));
        Star(new Vector2(Tile * 0.5f, Tile * 0.5f), 4, Tile * 0.46f, Tile * 0.12f);
        Star(new Vector2(Tile * 1.5f, Tile * 0.5f), 5, Tile * 0.46f, Tile * 0.2f);
        Star(new Vector2(Tile * 0.5f, Tile * 1.5f), 8, Tile * 0.44f, Tile * 0.08f);
        Raylib.DrawCircleGradient((int)(Tile * 1.5f), (int)(Tile * 1.5f), Tile * 0.45f, Color.White, new Color(255, 255, 255, 0));
        Raylib.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
        return target;
    }

    /// <summary>A star of the given points: a fan of triangles between outer and inner radii.</summary>
    private static void Star(Vector2 c, int points, float outer, float inner)
    {
        for (var i = 0; i < points * 2; i++)
        {
            var a0 = MathF.PI * i / points - MathF.PI / 2;
            var a1 = MathF.PI * (i + 1) / points - MathF.PI / 2;
            var r0 = i % 2 == 0 ? outer : inner;
            var r1 = i % 2 == 0 ? inner : outer;
            var p0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0;
            var p1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1;
            Raylib.DrawTriangle(c, p1, p0, Color.White);
        }
    }

    public void Dispose()
    {
        if (_stars is { } t && Raylib.IsWindowReady()) Raylib.UnloadRenderTexture(t);
        _stars = null;
    }
}
