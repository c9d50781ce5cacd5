namespace Klondike.Desktop.Tests;

/// <summary>One Xvfb display shared by the window tests of a class.</summary>
public sealed class XServerFixture : IDisposable
{
    public XServer Server { get; } = new();

    public void Dispose() => Server.Dispose();
}
