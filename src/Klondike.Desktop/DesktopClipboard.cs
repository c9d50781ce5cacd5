using Klondike.Platform;
using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>The system's clipboard, through the window.</summary>
public sealed class DesktopClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
