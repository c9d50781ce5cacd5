using System.Numerics;
using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>
/// What a second game on a data folder shows before it quits: the folder is in use by a game already running.
/// It draws on its own, with no scene (this game has no table: it must not touch the folder's store), and goes at
/// a click on OK, a key, the window's close button or a signal to quit.
/// </summary>
public static class AlreadyRunningDialog
{
    private static readonly Color Felt = new(10, 74, 46, 255);
    private static readonly Color Panel = new(250, 246, 232, 255);
    private static readonly Color Ink = new(30, 30, 30, 255);

    /// <summary>
    /// Shows the message until the player dismisses it or <paramref name="quit"/> answers true, as much larger as
    /// the desktop is scaled (<paramref name="scale"/>).
    /// </summary>
    public static void Show(string fontPath, string dataDir, Func<bool> quit, float scale = 1)
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        // A message that waits for the player needs no more frames than this.
        Raylib.SetTargetFPS(30);
        var font = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, (int)MathF.Round(28 * scale), null, 0) : Raylib.GetFontDefault();
        try
        {
            while (!quit() && !Raylib.WindowShouldClose())
            {
                var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                var box = new Rectangle(w / 2f - 380 * scale, h / 2f - 130 * scale, 760 * scale, 260 * scale);
                var ok = new Rectangle(w / 2f - 80 * scale, box.Y + box.Height - 76 * scale, 160 * scale, 52 * scale);
                if (Raylib.GetKeyPressed() != 0) return;
                if (Raylib.IsMouseButtonReleased(MouseButton.Left) && Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), ok)) return;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Felt);
                Raylib.DrawRectangleRounded(box, 0.08f, 8, Panel);
                Centred(font, "Klondike is already running", box.Y + 34 * scale, 28 * scale, w);
                Centred(font, "with the data folder " + dataDir + ".", box.Y + 84 * scale, 20 * scale, w);
                Centred(font, "This window closes without changing anything there.", box.Y + 116 * scale, 20 * scale, w);
                Raylib.DrawRectangleRounded(ok, 0.3f, 8, Felt);
                var size = Raylib.MeasureTextEx(font, "OK", 24 * scale, 0);
                Raylib.DrawTextEx(font, "OK", new Vector2(ok.X + (ok.Width - size.X) / 2, ok.Y + (ok.Height - size.Y) / 2), 24 * scale, 0, Panel);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            if (File.Exists(fontPath)) Raylib.UnloadFont(font);
        }
    }

    private static void Centred(Font font, string text, float y, float size, int width)
    {
        var measured = Raylib.MeasureTextEx(font, text, size, 0);
        Raylib.DrawTextEx(font, text, new Vector2((width - measured.X) / 2, y), size, 0, Ink);
    }
}
