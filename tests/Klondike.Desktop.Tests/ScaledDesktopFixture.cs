namespace Klondike.Desktop.Tests;

/// <summary>A display with a screen large enough for a window opened at twice the plain size, and more.</summary>
public sealed class ScaledDesktopFixture : IDisposable
{
    public XServer Server { get; } = new(2700, 1800);

    public void Dispose() => Server.Dispose();
}
