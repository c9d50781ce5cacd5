using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

// The least a Raylib game does before its first frame: open the window the game opens, load the font it draws its
// labels with, and draw. It says "Bare window ready" after the first frame, as the game says "Klondike ready", and
// draws on until it is closed or sent SIGTERM.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Klondike.BareWindow FONT.ttf");
    return 2;
}
var quit = 0;
using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; Volatile.Write(ref quit, 1); });
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 800, "Bare window");
var font = Raylib.LoadFontEx(args[0], 40, null, 0);
var first = true;
while (!Raylib.WindowShouldClose() && Volatile.Read(ref quit) == 0)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(0, 100, 40, 255));
    Raylib.DrawTextEx(font, "Bare window", new Vector2(40, 40), 40, 0, Color.White);
    Raylib.EndDrawing();
    if (first)
    {
        first = false;
        Console.Error.WriteLine("Bare window ready");
    }
    Thread.Sleep(16);
}
Raylib.UnloadFont(font);
Raylib.CloseWindow();
return 0;
