using Klondike.Platform;

namespace Klondike.Session;

/// <summary>One thumbnail of the chooser: its picture and the check mark shown while it is the chosen one.</summary>
public sealed class VisualiseElement : Component
{
    public Image VisualImage = null!;
    public Image CheckMark = null!;

    public void ActivateCheckmark() => CheckMark.Enabled = true;

    public void DeactivateCheckmark() => CheckMark.Enabled = false;
}
