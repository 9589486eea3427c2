namespace Engine.UI;

/// <summary>The vertex builder a text hands its mesh effects: read the stream, clear it, give back triangles.</summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> vertices = new();

    public int currentVertCount => vertices.Count;

    internal List<UIVertex> Vertices => vertices;

    public void Clear() => vertices.Clear();

    /// <summary>Copies the triangle stream (six vertices per glyph) into <paramref name="stream"/>.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        stream.AddRange(vertices);
    }

    /// <summary>Appends triangles (three vertices each).</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        if (stream.Count % 3 != 0) throw new ArgumentException("a triangle stream holds three vertices per triangle", nameof(stream));
        vertices.AddRange(stream);
    }
}
