using System.Numerics;
using Raylib_cs;

namespace Klondike.Desktop;

// Reducing a supersampled picture to its final size with an exact box filter.
public sealed partial class CardArt
{
    /// <summary>
    /// Copies one premultiplied picture onto a cleared target. At exactly half size every target pixel
    /// centre lands between four source texels, so bilinear sampling averages them with equal weights.
    /// </summary>
    private static void CopyScaled(RenderTexture2D from, RenderTexture2D to, Color tint)
    {
        Raylib.BeginTextureMode(to);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var source = new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height);
        var dest = new Rectangle(0, 0, to.Texture.Width, to.Texture.Height);
        Raylib.DrawTexturePro(from.Texture, source, dest, Vector2.Zero, 0f, tint);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    // Each output pixel's centre sits on the corner shared by the middle four texels of its 4×4 block; a
    // bilinear tap one texel away along both axes lands on a corner of four texels and averages them equally,
    // so four taps average all sixteen.
    private const string QuarterSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec4 sum = texture(texture0, fragTexCoord + vec2(-texel.x, -texel.y))
                     + texture(texture0, fragTexCoord + vec2(texel.x, -texel.y))
                     + texture(texture0, fragTexCoord + vec2(-texel.x, texel.y))
                     + texture(texture0, fragTexCoord + vec2(texel.x, texel.y));
            finalColor = sum * 0.25 * colDiffuse * fragColor;
        }
        """;

    private Shader quarter;
    private bool quarterLoaded;
    private bool quarterFailed;

    /// <summary>The one-pass 4×4 box filter, set up for reading <paramref name="from"/>; false where the GL has none.</summary>
    private bool QuarterShader(RenderTexture2D from)
    {
        if (quarterFailed) return false;
        if (!quarterLoaded)
        {
            quarter = Raylib.LoadShaderFromMemory(null, QuarterSource);
            // A shader that does not compile comes back as raylib's default one.
            if (quarter.Id == 0 || quarter.Id == Rlgl.GetShaderIdDefault())
            {
                quarterFailed = true;
                return false;
            }
            quarterLoaded = true;
        }

        int location = Raylib.GetShaderLocation(quarter, "texel");
        var texel = new Vector2(1f / from.Texture.Width, 1f / from.Texture.Height);
        Raylib.SetShaderValue(quarter, location, texel, ShaderUniformDataType.Vec2);
        return true;
    }
}
