using System.Numerics;

namespace Kestrel;

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad }

/// <summary>
/// Low-poly primitive meshes and objects. Sizes: cube 1 unit; sphere diameter 1; capsule and
/// cylinder diameter 1 and height 2 along y; plane 10 × 10 units in x/z facing +y; quad 1 × 1 in
/// x/y facing −z (towards a camera that looks along +z).
/// </summary>
public static class Primitives
{
    public const int Segments = 12;

    /// <summary>A new mesh of a primitive shape.</summary>
    public static Mesh CreateMesh(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>
    /// A new scene object named after the shape with a mesh filter (the engine's shared mesh of
    /// that shape) and a mesh renderer with the default lit material.
    /// </summary>
    public static SceneObject CreateObject(PrimitiveType type, string? name = null, bool withCollider = false)
    {
        var world = RenderModule.current;
        var o = new SceneObject(name ?? type.ToString());
        var mesh = world.GetPrimitiveMesh(type);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = world.defaultMaterial;
        if (withCollider) AddCollider(o, type, mesh);
        return o;
    }

    /// <summary>The collider that matches a primitive's mesh (a mesh collider for planes and quads).</summary>
    public static Collider AddCollider(SceneObject o, PrimitiveType type, Mesh mesh)
    {
        switch (type)
        {
            case PrimitiveType.Sphere: return o.AddComponent<SphereCollider>();
            case PrimitiveType.Capsule: return o.AddComponent<CapsuleCollider>();
            case PrimitiveType.Cube: return o.AddComponent<BoxCollider>();
            case PrimitiveType.Cylinder:
                var c = o.AddComponent<CapsuleCollider>();
                c.height = 2f;
                return c;
            default:
                var m = o.AddComponent<MeshCollider>();
                m.sharedMesh = mesh;
                return m;
        }
    }

    public static Mesh Cube()
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        // each face: outward normal and its up direction as seen from outside; right = normal × up
        (Vector3 normal, Vector3 up)[] faces =
        {
            (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        };
        foreach (var (normal, up) in faces)
        {
            var right = Vector3.Cross(normal, up);
            var c = normal * 0.5f;
            int b = v.Count;
            v.Add(c + (-right - up) * 0.5f); uv.Add(new Vector2(0, 0));
            v.Add(c + (-right + up) * 0.5f); uv.Add(new Vector2(0, 1));
            v.Add(c + (right + up) * 0.5f); uv.Add(new Vector2(1, 1));
            v.Add(c + (right - up) * 0.5f); uv.Add(new Vector2(1, 0));
            for (int i = 0; i < 4; i++) n.Add(normal);
            t.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        return Mesh.Build("Cube", v, n, uv, t);
    }

    public static Mesh Sphere(int slices = Segments, int stacks = 8)
    {
        var profile = new List<(float r, float y, float nr, float ny)>();
        for (int i = 0; i <= stacks; i++)
        {
            float phi = -MathF.PI / 2 + MathF.PI * i / stacks;
            profile.Add((0.5f * MathF.Cos(phi), 0.5f * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi)));
        }
        return Lathe("Sphere", profile, slices);
    }

    public static Mesh Capsule(int slices = Segments, int capRings = 4)
    {
        var profile = new List<(float r, float y, float nr, float ny)>();
        for (int i = 0; i <= capRings; i++)
        {
            float phi = -MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            profile.Add((0.5f * MathF.Cos(phi), -0.5f + 0.5f * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi)));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float phi = MathF.PI / 2 * i / capRings;
            profile.Add((0.5f * MathF.Cos(phi), 0.5f + 0.5f * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi)));
        }
        return Lathe("Capsule", profile, slices);
    }

    public static Mesh Cylinder(int slices = Segments)
    {
        var profile = new List<(float r, float y, float nr, float ny)>
        {
            (0f, -1f, 0f, -1f), (0.5f, -1f, 0f, -1f),   // bottom cap
            (0.5f, -1f, 1f, 0f), (0.5f, 1f, 1f, 0f),    // side
            (0.5f, 1f, 0f, 1f), (0f, 1f, 0f, 1f),       // top cap
        };
        return Lathe("Cylinder", profile, slices);
    }

    public static Mesh Plane(int divisions = 10)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        int row = divisions + 1;
        for (int iz = 0; iz <= divisions; iz++)
            for (int ix = 0; ix <= divisions; ix++)
            {
                v.Add(new Vector3(-5f + 10f * ix / divisions, 0, -5f + 10f * iz / divisions));
                n.Add(Vector3.UnitY);
                uv.Add(new Vector2((float)ix / divisions, (float)iz / divisions));
            }
        for (int iz = 0; iz < divisions; iz++)
            for (int ix = 0; ix < divisions; ix++)
            {
                int bl = iz * row + ix, tl = bl + row, tr = tl + 1, br = bl + 1;
                t.AddRange(new[] { bl, tl, tr, bl, tr, br });
            }
        return Mesh.Build("Plane", v, n, uv, t);
    }

    public static Mesh Quad()
    {
        var v = new List<Vector3> { new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0) };
        var n = Enumerable.Repeat(-Vector3.UnitZ, 4).ToList();
        var uv = new List<Vector2> { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
        return Mesh.Build("Quad", v, n, uv, new List<int> { 0, 1, 2, 0, 2, 3 });
    }

    /// <summary>
    /// Revolves a profile (radius, height and the profile normal, listed bottom to top) around the
    /// y axis. Triangles of zero area (at poles and cap centres) are left out.
    /// </summary>
    static Mesh Lathe(string name, List<(float r, float y, float nr, float ny)> profile, int slices)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        int row = slices + 1;
        for (int k = 0; k < profile.Count; k++)
        {
            var (r, y, nr, ny) = profile[k];
            for (int j = 0; j <= slices; j++)
            {
                float th = 2f * MathF.PI * j / slices;
                float s = MathF.Sin(th), c = MathF.Cos(th);
                v.Add(new Vector3(r * s, y, r * c));
                n.Add(MathEx.Normalize(new Vector3(nr * s, ny, nr * c)));
                uv.Add(new Vector2((float)j / slices, (float)k / (profile.Count - 1)));
            }
        }
        for (int k = 0; k + 1 < profile.Count; k++)
            for (int j = 0; j < slices; j++)
            {
                // seen from outside, "right" runs towards smaller angles
                int bl = k * row + j + 1, tl = (k + 1) * row + j + 1, tr = (k + 1) * row + j, br = k * row + j;
                AddIfArea(v, t, bl, tl, tr);
                AddIfArea(v, t, bl, tr, br);
            }
        return Mesh.Build(name, v, n, uv, t);
    }

    static void AddIfArea(List<Vector3> v, List<int> t, int a, int b, int c)
    {
        if (Vector3.Cross(v[b] - v[a], v[c] - v[a]).LengthSquared() < 1e-12f) return;
        t.Add(a); t.Add(b); t.Add(c);
    }
}
