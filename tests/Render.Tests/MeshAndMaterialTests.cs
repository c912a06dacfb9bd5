/*
 * Checks the drawing data without opening a window: the geometry of the built-in shapes, how a
 * mesh treats bad triangle lists, when materials are copied or shared, and which renderers are in
 * the draw list. The shape tests work on plain vertex arrays. The others first create a
 * `TestWorld`, which supplies the engine and collects the logged errors, and dispose of it at the
 * end.
 */
using System.Numerics;

namespace Kestrel.Render.Tests;

public class MeshAndMaterialTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f)]
    public void PrimitivesHaveTheirSizeAndFrontFacesWindOutwards(PrimitiveType type, float width, float height)
    {
        var m = Primitives.CreateMesh(type);
        var v = m.vertices;
        var n = m.normals;
        var t = m.triangles;
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, m.uv.Length);
        // A flat square already needs two triangles, so six indices are the least a shape can
        // have.
        Assert.True(t.Length >= 6 && t.Length % 3 == 0);
        Assert.Equal(width, m.bounds.size.X, 3);
        Assert.Equal(height, m.bounds.size.Y, 3);
        Assert.Equal(Vector3.Zero, m.bounds.center);
        // Plane and Quad are flat sheets through the origin with no inside, so the outward check
        // below cannot apply to them.
        bool closed = type is not (PrimitiveType.Plane or PrimitiveType.Quad);
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            // The cross product points along the side from which the winding is seen as the front,
            // and its length is twice the triangle's area, so a near zero length means a collapsed
            // triangle.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-6f, "no degenerate triangles");
            // the winding agrees with the normals, and on closed shapes points away from the centre
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0, $"{type}: triangle {i / 3} winds against its normals");
            // The shapes are convex and centred on the origin, so the triangle's own midpoint
            // serves as the outward direction.
            if (closed) Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0, $"{type}: triangle {i / 3} faces inwards");
        }
        foreach (var x in n) Assert.Equal(1f, x.Length(), 3);
    }

    [Fact]
    public void TheQuadFacesACameraLookingAlongPlusZ()
    {
        var m = Primitives.Quad();
        var t = m.triangles; var v = m.vertices;
        // A negative Z means the face points back towards a camera that stands at negative Z and
        // looks along plus Z.
        Assert.True(Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]).Z < 0);
    }

    [Fact]
    public void BadTrianglesAreRefusedAndTheMeshKept()
    {
        using var w = new TestWorld();
        // Three vertices make 0 to 2 the valid indices, which the refused lists below depend on.
        var m = new Mesh("m") { vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX } };
        m.triangles = new[] { 0, 1, 2 };
        int version = m.version;
        // Index 3 is past the last vertex, and the next list is no multiple of three. Each is
        // logged as one error and leaves both triangles and version as they were.
        m.triangles = new[] { 0, 1, 3 };
        m.triangles = new[] { 0, 1 };
        Assert.Equal(new[] { 0, 1, 2 }, m.triangles);
        Assert.Equal(version, m.version);
        Assert.Equal(2, w.log.errors.Count());

        // Writing to submesh 1 adds it, and `triangles` then answers the lists of both submeshes
        // one after the other.
        m.SetTriangles(new[] { 2, 1, 0 }, 1);
        Assert.Equal(2, m.subMeshCount);
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 0 }, m.triangles);
        // With these vertices the first face's cross product is (0, 0, -1) and the reversed one's
        // is (0, 0, 1). The sum is zero, and the normals must stay zero and not become NaN through
        // normalising.
        m.RecalculateNormals();
        Assert.All(m.normals, x => Assert.Equal(0f, x.Length(), 3)); // the two faces cancel out
    }

    [Fact]
    public void MaterialsAreThisRenderersCopiesAndSharedOnesStayUntouched()
    {
        using var w = new TestWorld();
        var red = new Material(Shader.standard, "Red") { color = Color.red };
        red.SetFloat("_Glow", 2f);
        var blue = new Material(Shader.standard, "Blue") { color = Color.blue };
        var a = Primitives.CreateObject(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        var b = Primitives.CreateObject(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        // The empty third slot checks that null is carried through and does not shift or break the
        // copying.
        a.sharedMaterials = new[] { red, blue, null };
        b.sharedMaterial = red;

        // Reading `materials` is what makes the copies and puts them into the slots;
        // `sharedMaterials` only assigns. Code that merely wants to look should therefore not read
        // `materials`.
        var mine = a.materials;
        Assert.Equal(3, mine.Length);
        Assert.NotSame(red, mine[0]);
        Assert.NotSame(blue, mine[1]);
        Assert.Null(mine[2]);
        Assert.Equal("Red (Instance)", mine[0]!.name);
        Assert.Equal(2f, mine[0]!.GetFloat("_Glow"));
        Assert.Same(mine[0], a.materials[0]);          // made once per slot
        Assert.Same(mine[0], a.material);
        Assert.Same(mine[0], a.sharedMaterial);        // the slot now holds this renderer's copy

        // Changes shader and colour on the copy alone; the shared red material and the second cube
        // must not notice.
        mine[0]!.shader = Shader.Find("Custom/Whiteout")!;
        mine[0]!.color = Color.gray;
        Assert.Equal(Color.red, red.color);
        Assert.Same(Shader.standard, red.shader);
        Assert.Same(red, b.sharedMaterial);             // the other object still uses the shared material

        // a copy of the object makes its own copies on first read, not sharing the original's
        var copy = EngineObject.Instantiate(a.sceneObject).GetComponent<MeshRenderer>()!;
        // Right after instantiating, the new object still refers to the first one's copy. Its own
        // is made only by the read of `materials` below, and takes over the grey set there.
        Assert.Same(mine[0], copy.sharedMaterial);
        var theirs = copy.materials;
        Assert.NotSame(mine[0], theirs[0]);
        Assert.Equal(Color.gray, theirs[0]!.color);
    }

    [Fact]
    public void MaterialCopiesAndTheShaderRegistry()
    {
        using var w = new TestWorld();
        var tex = new Texture2D(2, 2);
        var m = new Material(Shader.Find("Unlit/Texture")!, "m") { color = Color.yellow, mainTexture = tex, mainTextureScale = new Vector2(2, 3) };
        m.SetColor("_Tint", Color.cyan);
        m.SetVector("_Wind", new Vector4(1, 2, 3, 4));

        var copy = new Material(m);
        Assert.Same(m.shader, copy.shader);
        Assert.Equal("m", copy.name);
        Assert.Equal(Color.yellow, copy.GetColor("_Color"));
        Assert.Same(tex, copy.GetTexture("_MainTex"));
        Assert.Equal(new Vector2(2, 3), copy.mainTextureScale);
        Assert.Equal(Color.cyan, copy.GetColor("_Tint"));
        Assert.Equal(new Vector4(1, 2, 3, 4), copy.GetVector("_Wind"));
        // Written after the copy was taken, to prove that the two hold separate property values.
        copy.SetColor("_Tint", Color.black);
        Assert.Equal(Color.cyan, m.GetColor("_Tint"));

        var other = new Material(Shader.standard);
        // Takes over the properties but not the shader, unlike the copying constructor, which
        // takes both.
        other.CopyPropertiesFromMaterial(m);
        Assert.Same(Shader.standard, other.shader);
        Assert.Equal(Color.cyan, other.GetColor("_Tint"));

        foreach (var name in new[] { "Standard", "Unlit/Color", "Unlit/VertexColor", "Custom/Whiteout", "Custom/Grayscale", "UI/Default", "UI/Grayscale" })
            Assert.Equal(name, Shader.Find(name)!.name);
        // An unknown or empty name answers null, so callers must check the result.
        Assert.Null(Shader.Find("Custom/NoSuchShader"));
        Assert.Null(Shader.Find(""));
        // Assigning null is ignored and the former shader stays.
        m.shader = null!;
        Assert.Same(Shader.Find("Unlit/Texture"), m.shader);
    }

    [Fact]
    public void RenderersJoinAndLeaveTheDrawListWithTheirObject()
    {
        using var w = new TestWorld();
        var world = RenderModule.Of(w.engine);
        var a = Primitives.CreateObject(PrimitiveType.Sphere);
        var b = Primitives.CreateObject(PrimitiveType.Cube);
        Assert.Equal(2, world.renderers.Count);
        // Being listed takes both an enabled renderer and an active object; this switches off the
        // first, and the `SetActive` call below the second.
        a.GetComponent<MeshRenderer>()!.enabled = false;
        Assert.Same(b.GetComponent<MeshRenderer>(), world.renderers.Single());
        b.SetActive(false);
        Assert.Empty(world.renderers);
        a.GetComponent<MeshRenderer>()!.enabled = true;
        EngineObject.Destroy(a);
        // The step lets the destruction take effect before the list is read; b is still inactive,
        // so nothing may remain.
        w.Step();
        Assert.Empty(world.renderers);
        b.SetActive(true);
        Assert.Single(world.renderers);
        // both primitives share the engine's mesh of their shape
        Assert.Same(Primitives.CreateObject(PrimitiveType.Cube).GetComponent<MeshFilter>()!.sharedMesh, b.GetComponent<MeshFilter>()!.sharedMesh);
    }
}
