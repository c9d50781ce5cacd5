namespace Klondike.Platform;

/// <summary>
/// An invisible target that takes every press over its rectangle and does nothing with it: a layer lays one
/// over the whole canvas, so nothing behind the layer takes a click or starts a drag.
/// </summary>
public sealed class InputBlocker : Component, IRaycastTarget
{
    public bool RaycastTarget { get; set; } = true;
}
