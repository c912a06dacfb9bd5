using System.Numerics;

namespace Kestrel;

/// <summary>An axis-aligned box: centre and extents (half the size).</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { get => extents * 2f; set => extents = value * 0.5f; }
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));

    public bool Contains(Vector3 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    public bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(center, extents);
    public override string ToString() => $"Center: {center}, Extents: {extents}";
}

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates, vertex colours and one triangle list
/// per sub-mesh (a renderer's material slot i draws sub-mesh i). Front faces wind clockwise as seen
/// from the front, so (b − a) × (c − a) points out of the face. Getters return copies; writing an
/// array marks the mesh for upload.
/// </summary>
public sealed class Mesh : Asset, IBackendCopy
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector2[] _uv = Array.Empty<Vector2>();
    Color32[] _colors = Array.Empty<Color32>();
    readonly List<int[]> _submeshes = new() { Array.Empty<int>() };
    Bounds _bounds;

    int _version;

    /// <summary>Bumped on every change, so the backend uploads the mesh again.</summary>
    public int version => _version;
    /// <summary>The backend's GPU copy (opaque to the engine; only the backend writes it).</summary>
    public object? backendData { get; set; }

    /// <summary>The geometry without copies, for the backend (read-only; valid until the mesh changes).</summary>
    public MeshView view => new(this);

    public Mesh(string name = "") { this.name = name; }

    public int vertexCount => _vertices.Length;

    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set { _vertices = value == null ? Array.Empty<Vector3>() : (Vector3[])value.Clone(); RecalculateBounds(); Changed(); }
    }

    /// <summary>Per-vertex normals; ignored when their count differs from the vertex count.</summary>
    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set { _normals = value == null ? Array.Empty<Vector3>() : (Vector3[])value.Clone(); Changed(); }
    }

    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set { _uv = value == null ? Array.Empty<Vector2>() : (Vector2[])value.Clone(); Changed(); }
    }

    public Color[] colors
    {
        get => Array.ConvertAll(_colors, c => (Color)c);
        set { _colors = value == null ? Array.Empty<Color32>() : Array.ConvertAll(value, c => (Color32)c); Changed(); }
    }

    public Color32[] colors32
    {
        get => (Color32[])_colors.Clone();
        set { _colors = value == null ? Array.Empty<Color32>() : (Color32[])value.Clone(); Changed(); }
    }

    /// <summary>All triangles of every sub-mesh; writing makes it a single sub-mesh.</summary>
    public int[] triangles
    {
        get
        {
            if (_submeshes.Count == 1) return (int[])_submeshes[0].Clone();
            return _submeshes.SelectMany(s => s).ToArray();
        }
        set
        {
            if (!CheckIndices(value)) return;
            _submeshes.Clear();
            _submeshes.Add((int[])value.Clone());
            Changed();
        }
    }

    public int subMeshCount
    {
        get => _submeshes.Count;
        set
        {
            value = Math.Max(1, value);
            while (_submeshes.Count > value) _submeshes.RemoveAt(_submeshes.Count - 1);
            while (_submeshes.Count < value) _submeshes.Add(Array.Empty<int>());
            Changed();
        }
    }

    public int[] GetTriangles(int submesh)
    {
        if ((uint)submesh >= (uint)_submeshes.Count) throw new ArgumentOutOfRangeException(nameof(submesh));
        return (int[])_submeshes[submesh].Clone();
    }

    /// <summary>Sets one sub-mesh's triangles (grows the sub-mesh count when needed).</summary>
    public void SetTriangles(int[] tris, int submesh)
    {
        if (submesh < 0) throw new ArgumentOutOfRangeException(nameof(submesh));
        if (!CheckIndices(tris)) return;
        while (_submeshes.Count <= submesh) _submeshes.Add(Array.Empty<int>());
        _submeshes[submesh] = (int[])tris.Clone();
        Changed();
    }

    bool CheckIndices(int[]? tris)
    {
        if (tris == null) { Log.Error($"Mesh '{name}': triangles cannot be empty (use an empty array)"); return false; }
        if (tris.Length % 3 != 0) { Log.Error($"Mesh '{name}': the triangle list length must be a multiple of 3"); return false; }
        foreach (var i in tris)
            if ((uint)i >= (uint)_vertices.Length)
            {
                Log.Error($"Mesh '{name}': a triangle refers to vertex {i}, but the mesh has {_vertices.Length}");
                return false;
            }
        return true;
    }

    public Bounds bounds { get => _bounds; set => _bounds = value; }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        _bounds = default;
        _bounds.SetMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area-weighted face normals of each vertex).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var sub in _submeshes)
            for (int i = 0; i + 2 < sub.Length; i += 3)
            {
                int a = sub[i], b = sub[i + 1], c = sub[i + 2];
                var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += f; n[b] += f; n[c] += f;
            }
        for (int i = 0; i < n.Length; i++) n[i] = MathEx.Normalize(n[i]);
        _normals = n;
        Changed();
    }

    /// <summary>Removes all geometry.</summary>
    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color32>();
        _submeshes.Clear();
        _submeshes.Add(Array.Empty<int>());
        _bounds = default;
        Changed();
    }

    /// <summary>A copy of all the geometry under a new name.</summary>
    public Mesh Copy(string? newName = null)
    {
        var m = new Mesh(newName ?? name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color32[])_colors.Clone(),
            _bounds = _bounds,
        };
        m._submeshes.Clear();
        foreach (var s in _submeshes) m._submeshes.Add((int[])s.Clone());
        return m;
    }

    /// <summary>The number of triangles over all sub-meshes.</summary>
    public int triangleCount => _submeshes.Sum(s => s.Length) / 3;

    // the arrays behind MeshView (no copies)
    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;
    internal ReadOnlySpan<Vector3> NormalSpan => _normals.Length == _vertices.Length ? _normals : default;
    internal ReadOnlySpan<Vector2> UvSpan => _uv.Length == _vertices.Length ? _uv : default;
    internal ReadOnlySpan<Color32> ColorSpan => _colors.Length == _vertices.Length ? _colors : default;
    internal ReadOnlySpan<int> TriangleSpan(int submesh) => _submeshes[submesh];

    void Changed() => _version++;

    /// <summary>Destroying a mesh frees its GPU copy at once.</summary>
    internal override void RequestDestroy()
    {
        base.RequestDestroy();
        Graphics.Release(this);
    }

    // internal builder used by the primitive generators (no copies, no checks)
    internal static Mesh Build(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> tris)
    {
        var m = new Mesh(name) { _vertices = v.ToArray(), _normals = n.ToArray(), _uv = uv.ToArray() };
        m._submeshes[0] = tris.ToArray();
        m.RecalculateBounds();
        return m;
    }
}
