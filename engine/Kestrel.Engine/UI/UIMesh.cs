using System.Numerics;

namespace Kestrel.UI;

/// <summary>One vertex of a UI mesh: position in the graphic's local space, 8-bit colour, texture coordinate.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Color32 color;
    /// <summary>First texture coordinate (x, y used; z, w free for effects).</summary>
    public Vector4 uv0;

    public UIVertex(Vector3 position, Color32 color, Vector2 uv)
    {
        this.position = position;
        this.color = color;
        uv0 = new Vector4(uv.X, uv.Y, 0, 0);
    }

    /// <summary>The default UI vertex: at the origin, opaque white, texture coordinate (0, 0).</summary>
    public static UIVertex simpleVert => new() { color = new Color32(255, 255, 255, 255) };
}

/// <summary>
/// The mesh of one UI graphic, made of quads of four vertices in the order top-left, top-right,
/// bottom-right, bottom-left (for a text label: one quad per visible glyph). Graphics fill it in
/// their populate step; mesh effects (<see cref="IMeshModifier"/>) may then change vertices and add
/// quads. Quads are drawn in order, later ones on top.
/// </summary>
public sealed class UIMesh
{
    readonly List<UIVertex> vertices = new();

    public int currentVertCount => vertices.Count;
    public int currentQuadCount => vertices.Count / 4;

    public void Clear() => vertices.Clear();

    public UIVertex GetVertex(int index) => vertices[index];

    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = vertices[index];

    public void SetUIVertex(UIVertex vertex, int index) => vertices[index] = vertex;

    /// <summary>Adds one quad (top-left, top-right, bottom-right, bottom-left).</summary>
    public void AddQuad(in UIVertex topLeft, in UIVertex topRight, in UIVertex bottomRight, in UIVertex bottomLeft)
    {
        vertices.Add(topLeft);
        vertices.Add(topRight);
        vertices.Add(bottomRight);
        vertices.Add(bottomLeft);
    }

    /// <summary>Adds one quad from four vertices in the order top-left, top-right, bottom-right, bottom-left.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        if (quad.Length != 4) throw new ArgumentException("a UI quad has four vertices", nameof(quad));
        AddQuad(quad[0], quad[1], quad[2], quad[3]);
    }

    /// <summary>Adds an axis-aligned quad from its bottom-left and top-right corners and texture corners.</summary>
    public void AddRect(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        vertices.Add(new UIVertex(new Vector3(min.X, max.Y, 0), color, new Vector2(uvMin.X, uvMax.Y)));
        vertices.Add(new UIVertex(new Vector3(max.X, max.Y, 0), color, uvMax));
        vertices.Add(new UIVertex(new Vector3(max.X, min.Y, 0), color, new Vector2(uvMax.X, uvMin.Y)));
        vertices.Add(new UIVertex(new Vector3(min.X, min.Y, 0), color, uvMin));
    }

    /// <summary>
    /// Writes the mesh as a triangle list into <paramref name="stream"/> (cleared first): six vertices per
    /// quad, (top-left, top-right, bottom-right) then (bottom-right, bottom-left, top-left).
    /// </summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        if (stream.Capacity < vertices.Count / 4 * 6) stream.Capacity = vertices.Count / 4 * 6;
        for (int q = 0; q + 3 < vertices.Count; q += 4)
        {
            stream.Add(vertices[q]);
            stream.Add(vertices[q + 1]);
            stream.Add(vertices[q + 2]);
            stream.Add(vertices[q + 2]);
            stream.Add(vertices[q + 3]);
            stream.Add(vertices[q]);
        }
    }

    /// <summary>Replaces the mesh by a triangle list in the layout of <see cref="GetUIVertexStream"/>.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        for (int i = 0; i + 5 < stream.Count; i += 6) AddQuad(stream[i], stream[i + 1], stream[i + 2], stream[i + 4]);
    }

    /// <summary>Copies every vertex into <paramref name="target"/> (cleared first).</summary>
    public void GetVertices(List<UIVertex> target)
    {
        target.Clear();
        target.AddRange(vertices);
    }

    internal List<UIVertex> list => vertices;
}

/// <summary>A component that changes the mesh of the graphic on its object each time it is rebuilt (shadows, underlines...).</summary>
public interface IMeshModifier
{
    void ModifyMesh(UIMesh mesh);
}
