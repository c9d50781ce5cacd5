using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>
/// Render targets with a colour picture and no depth buffer. Every picture the game paints is flat, and the depth
/// buffer the library's own targets carry costs as much memory as the picture: the window's background alone is
/// 4 MB of depth at 1280×800 that nothing ever reads.
/// </summary>
internal static class ColorTarget
{
    /// <summary>A target of the given size; one with a depth buffer where a colour-only one is refused.</summary>
    public static unsafe RenderTexture2D Load(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }
}
