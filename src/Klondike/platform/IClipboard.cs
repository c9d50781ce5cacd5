namespace Klondike.Platform;

/// <summary>The clipboard: the text copied last, by this program or another.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}
