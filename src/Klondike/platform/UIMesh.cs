namespace Klondike.Platform;

/// <summary>
/// The quads a UI element fills, four vertices each, in a buffer that grows to the largest fill and is then
/// reused: refilling it every frame allocates nothing.
/// </summary>
public sealed class UIMesh
{
    private UIVertex[] _vertices = new UIVertex[64];

    public int VertexCount { get; private set; }

    public int QuadCount => VertexCount / 4;

    public ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public void Clear() => VertexCount = 0;

    public void AddQuad(UIVertex[] quad)
    {
        if (VertexCount + 4 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        for (var i = 0; i < 4; i++) _vertices[VertexCount + i] = quad[i];
        VertexCount += 4;
    }
}
