using System.Numerics;
using Stillshot.Content;

namespace Stillshot.Tests.Characters;

/// <summary>The hit flicker and the per-renderer material snapshot behind it.</summary>
public class HitEffectTests
{
    static Shader Whiteout => Shader.Find(GameShaders.WhiteoutName)!;

    static SceneObject Cube(string name, SceneObject? parent, Material shared)
    {
        var o = Primitives.CreateObject(PrimitiveType.Cube, name);
        if (parent != null) o.transform.SetParent(parent.transform, false);
        o.GetComponent<MeshRenderer>()!.sharedMaterial = shared;
        return o;
    }

    static bool IsWhite(SceneObject o) => o.GetComponent<MeshRenderer>()!.materials.All(m => ReferenceEquals(m!.shader, Whiteout));

    /// <summary>A figure of a body and two limbs, one of them inactive, with a disabled flicker on its root.</summary>
    static (SceneObject root, SceneObject body, SceneObject arm, SceneObject leg, DamageFlick flick, Material shared) Figure()
    {
        var shared = new Material(Shader.standard, "Skin") { color = new Color(0.9f, 0.6f, 0.4f) };
        var root = new SceneObject("Figure");
        root.SetActive(false);
        var body = Cube("Body", root, shared);
        var arm = Cube("Arm", body, shared);
        var leg = Cube("Leg", root, shared);
        leg.SetActive(false);
        var flick = root.AddComponent<DamageFlick>();
        flick.enabled = false;
        root.SetActive(true);
        return (root, body, arm, leg, flick, shared);
    }

    [Fact]
    public void TheFlickerWhitesOutInTheFirstHalfOfEveryTenthOfASecondAndEndsOnTheOwnLook()
    {
        // 1/64 s frames: the remaining time takes exact binary values that never meet a window's edge
        using var w = new TestWorld(dt: 1f / 64f);
        var (_, body, arm, leg, flick, shared) = Figure();
        var bystander = Cube("Bystander", null, shared);
        Assert.Equal(3, flick.m_properties.Count); // the inactive leg is registered too
        Assert.Same(leg.GetComponent<MaterialProperty>(), flick.m_properties[2]);
        w.Step(5);
        Assert.False(IsWhite(body)); // registered and disabled: nothing happens
        Assert.Equal(1f, flick.fTime);

        flick.enabled = true;
        int whiteFrames = 0, windows = 0;
        bool last = false;
        for (int k = 0; k < 64; k++)
        {
            w.Step();
            float remaining = 1f - k / 64f;
            bool white = (int)MathF.Floor(remaining * 20f) % 2 == 0;
            Assert.Equal(white, IsWhite(body));
            Assert.Equal(white, IsWhite(arm));
            if (white) whiteFrames++;
            if (white && !last) windows++;
            last = white;
            Assert.True(flick.enabled);
        }
        Assert.True(IsWhite(body)); // the last window is [0, 0.05)
        Assert.Equal(11, windows);
        Assert.Equal(32, whiteFrames); // half of the 64 frames

        w.Step(); // time is up: own look, switched off
        Assert.False(IsWhite(body));
        Assert.False(IsWhite(arm));
        Assert.False(flick.enabled);
        Assert.Same(Shader.standard, body.GetComponent<MeshRenderer>()!.material!.shader);
        Assert.True(flick.fTime <= 0f);

        // the shared material and other objects using it never changed; the inactive leg's snapshot holds its own shader
        Assert.Same(Shader.standard, shared.shader);
        Assert.False(IsWhite(bystander));
        Assert.Same(Shader.standard, leg.GetComponent<MaterialProperty>()!.Materials[0]!.shader);

        // enabled again it never flickers a second time
        flick.enabled = true;
        w.Step();
        Assert.False(IsWhite(body));
        Assert.False(flick.enabled);
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void AtTimeScaleZeroTheFlickerHoldsItsLookAndARendererDestroyedMidFlickerIsSkipped()
    {
        using var w = new TestWorld(dt: 1f / 64f);
        var (_, body, arm, _, flick, _) = Figure();
        w.Step();
        flick.enabled = true;
        w.Step(); // the first frame of a fresh flicker is white
        Assert.True(IsWhite(body));

        w.Step(4); // 0.9375 left: white again
        Assert.True(IsWhite(body));
        float left = flick.fTime;
        Time.timeScale = 0f;
        w.Step(30);
        Assert.True(IsWhite(body));
        Assert.Equal(left, flick.fTime);
        Time.timeScale = 1f;

        EngineObject.Destroy(arm);
        w.Step(80);
        Assert.False(flick.enabled);
        Assert.False(IsWhite(body));
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void TwoFlickersOverOneRendererShareItsSnapshot()
    {
        using var w = new TestWorld(dt: 1f / 64f);
        var (root, body, _, _, outer, _) = Figure();
        var inner = body.AddComponent<DamageFlick>();
        w.Step();
        Assert.Single(body.GetComponents<MaterialProperty>());
        Assert.Same(outer.m_properties[0], inner.m_properties[0]);

        outer.enabled = true;
        w.Step(30);
        w.Step(40); // the inner one started with the outer and ends in the same frame
        Assert.False(outer.enabled);
        Assert.False(inner.enabled);
        Assert.False(IsWhite(body));
    }

    [Fact]
    public void ASnapshotKeepsEverySlotAndTheWhiteOutChangesShadersOnly()
    {
        using var w = new TestWorld();
        var a = new Material(Shader.standard, "A") { color = Color.red };
        var b = new Material(Shader.Find(Shader.UnlitColorName)!, "B") { color = Color.green };
        var c = new Material(Shader.Find(GameShaders.GrayscaleName)!, "C");
        var o = Primitives.CreateObject(PrimitiveType.Cube, "Crate");
        o.SetActive(false);
        var renderer = o.GetComponent<MeshRenderer>()!;
        renderer.sharedMaterials = new[] { a, b, null, c };
        var property = o.AddComponent<MaterialProperty>();

        // used before the object was ever active: the snapshot is taken first, with the authored shaders
        property.SetColor();
        Assert.Equal(new[] { "Standard", "Unlit/Color", null, "Custom/Grayscale" }, property.Materials.Select(m => m == null ? null : m.shader.name));
        Assert.All(renderer.materials.Where(m => m != null), m => Assert.Same(Whiteout, m!.shader));

        o.SetActive(true); // the engine's own creation step takes no second snapshot
        Assert.Equal(4, property.Materials.Count);

        renderer.materials[0]!.color = Color.blue;
        property.Restore();
        Assert.Equal(new[] { "Standard", "Unlit/Color", null, "Custom/Grayscale" }, renderer.materials.Select(m => m == null ? null : m.shader.name));
        Assert.Equal(Color.blue, renderer.materials[0]!.color); // colours stay as they were made

        property.Grayscale();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), renderer.materials[1]!.color);
        Assert.Equal(Color.green, b.color); // shared assets untouched
        Assert.Same(Shader.standard, a.shader);

        // slots added after the snapshot keep whatever they have
        renderer.sharedMaterials = new[] { a, b, null, c, a };
        property.SetColor();
        property.Restore();
        Assert.Same(Whiteout, renderer.materials[4]!.shader);
    }

    [Fact]
    public void WithoutTheWhiteOutShaderOrARendererTheEffectsDoNothing()
    {
        using var w = new TestWorld();
        var o = Primitives.CreateObject(PrimitiveType.Cube, "Crate");
        var property = o.AddComponent<MaterialProperty>();
        var bare = new SceneObject("Bare").AddComponent<MaterialProperty>();
        try
        {
            CShader.Reset();
            CShader.lookup = name => name == GameShaders.WhiteoutName ? null : Shader.Find(name);
            property.SetColor();
            Assert.Same(Shader.standard, o.GetComponent<MeshRenderer>()!.material!.shader);
            Assert.False(w.log.Contains("empty shader"));
        }
        finally
        {
            CShader.Reset();
        }
        bare.SetColor();
        bare.Restore();
        bare.Grayscale();
        Assert.Null(bare.Renderer());
        Assert.Empty(bare.Materials);
        Assert.Empty(w.log.errors);
    }
}
