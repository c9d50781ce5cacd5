namespace Klondike.Platform;

/// <summary>A clipboard of the program's own, for a scene without the system's (headless, tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? "";
}
