using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>
/// A picture drawn untinted needs only its texels. The library's own shader multiplies each by the tint and by the
/// vertex colour, both white then, and under the software GL that multiplication costs a quarter of every card pixel
/// drawn; this shader gives the same pixels without it.
/// </summary>
public sealed partial class CardArt
{
    private const string PlainSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    private Shader plain;
    private bool plainLoaded;
    private bool plainFailed;

    /// <summary>
    /// Whether untinted cards may be drawn with the texel-only shader. Off until the first frame is on screen:
    /// compiling it, and the software GL's code for it, would come before the first paint.
    /// </summary>
    public bool PlainShaderAllowed { get; set; }

    /// <summary>The texel-only shader, loaded on first use; false where the GL has none (the library's own draws then).</summary>
    private bool PlainShader()
    {
        if (plainFailed || !PlainShaderAllowed) return false;
        if (plainLoaded) return true;
        plain = Raylib.LoadShaderFromMemory(null, PlainSource);
        // A shader that does not compile comes back as raylib's default one.
        if (plain.Id == 0 || plain.Id == Rlgl.GetShaderIdDefault())
        {
            plainFailed = true;
            return false;
        }
        plainLoaded = true;
        return true;
    }

    private static bool Untinted(Color tint) => tint.R == 255 && tint.G == 255 && tint.B == 255 && tint.A == 255;
}
