using System.Numerics;
using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>
/// The table kept as a picture of the window's size, for windows that do not keep their last frame: each frame
/// redraws into the picture only the boxes that changed (as a kept window's back buffer is redrawn), then puts the
/// whole picture in the window with one copy, instead of drawing every card and label again.
/// </summary>
public sealed partial class SceneRenderer
{
    private RenderTexture2D _frame;
    private bool _frameLoaded;
    private bool _frameValid;
    private bool _inFrame;

    /// <summary>Whether the frames are drawn through the kept picture (a window that does not keep its last frame).</summary>
    public bool UsesCachedFrame { get; private set; }

    // KLONDIKE_CACHED_FRAME=1 draws through the kept picture even where the window keeps its last frame (for tests).
    private static bool CachedFrameAsked => Environment.GetEnvironmentVariable("KLONDIKE_CACHED_FRAME") == "1";

    /// <summary>Decides, once the buffer has been probed, whether frames go through the kept picture.</summary>
    private void ChooseCachedFrame(bool windowKeepsFrames) =>
        UsesCachedFrame = !FullRedrawAsked && (!windowKeepsFrames || CachedFrameAsked);

    private void DrawThroughCachedFrame(Platform.Scene scene)
    {
        if (!_frameLoaded || _frame.Texture.Width != _width || _frame.Texture.Height != _height)
        {
            if (_frameLoaded) Raylib.UnloadRenderTexture(_frame);
            _frame = ColorTarget.Load(_width, _height);
            _frameLoaded = true;
            _frameValid = false;
        }
        var full = RecordChanges(scene, _forceFull || !_frameValid);
        // The particles' sheet is painted before the picture is entered: painting leaves any target it is drawn in.
        _particleArt.Texture("stars");
        EnterFrame();
        if (full)
        {
            FullFrames++;
            DrawWhole(scene);
        }
        else
        {
            RedrawChanged(scene);
        }
        LeaveFrame();
        _frameValid = true;
        // The window from the picture, copied as it is: its alpha is not the window's to blend with.
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexturePro(_frame.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, _width, _height), Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
    }

    private void EnterFrame()
    {
        Raylib.BeginTextureMode(_frame);
        _inFrame = true;
    }

    private void LeaveFrame()
    {
        Raylib.EndTextureMode();
        _inFrame = false;
    }

    /// <summary>A picture painted in the middle of a frame left the target the frame draws in: back into it, clipped again.</summary>
    private void AfterPainting()
    {
        if (_inFrame) Raylib.BeginTextureMode(_frame);
        if (_scissor is { } clip) Scissor(clip);
    }

    private void UnloadCachedFrame()
    {
        if (_frameLoaded && Raylib.IsWindowReady()) Raylib.UnloadRenderTexture(_frame);
        _frameLoaded = false;
    }
}
