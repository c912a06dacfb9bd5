/*
 * Checks what UI graphics hand to the renderer: draw order, colour, shader, texture, and how much
 * is rebuilt per frame. Each test builds its own UiWorld, puts graphics under a canvas and calls
 * Step so that the overlay draw lists catch up. Quads then flattens those lists, and the asserts
 * read positions, vertex colours and texture coordinates from the quads. After a change the tests
 * step again before they read the lists.
 */
using System.Numerics;
using Kestrel.UI;

namespace Kestrel.Tests.UI;

public class GraphicTests
{
    /// <summary>
    /// Keeps list order, so the result is in draw order: index 0 is drawn first and lies undermost.
    /// </summary>
    static List<Quad2D> Quads(UiWorld w) => w.engine.Overlays.lists.SelectMany(l => l.quads).ToList();

    [Fact]
    public void OnlyRectanglesUnderACanvasAreDrawn()
    {
        using var w = new UiWorld();
        var loose = SceneObject.CreateUi("loose").AddComponent<Image>();
        w.Step();
        // Without a canvas above it the image yields no draw list at all, not merely an empty one.
        Assert.Empty(w.engine.Overlays.lists);
        var c = w.Canvas();
        loose.rectTransform.SetParent(c.transform, false);
        w.Step();
        Assert.Single(Quads(w));
    }

    [Fact]
    public void DrawOrderIsHierarchyOrderLaterSiblingsOnTop()
    {
        using var w = new UiWorld();
        var c = w.Canvas();
        var a = UiWorld.Add<Image>(c, "a", Vector2.Zero, new Vector2(10, 10));
        var b = UiWorld.Add<Image>(c, "b", Vector2.Zero, new Vector2(20, 20));
        var childOfA = UiWorld.Add<Image>(a, "a1", Vector2.Zero, new Vector2(30, 30));
        w.Step();
        // p0 and p1 are the top corners. Each image has a different width, which identifies it in
        // the list.
        float Width(Quad2D q) => q.p1.X - q.p0.X;
        Assert.Equal(new[] { 10f, 30f, 20f }, Quads(w).Select(Width));
        // Depth counts a parent before its children and those before the next sibling: a is 0, its
        // child 1, b 2.
        Assert.Equal(new[] { 0, 1, 2 }, new[] { a.depth, childOfA.depth, b.depth });
        b.transform.SetAsFirstSibling();
        w.Step();
        Assert.Equal(new[] { 20f, 10f, 30f }, Quads(w).Select(Width));
    }

    [Fact]
    public void HiddenObjectsDisabledGraphicsAndDisabledNestedCanvasesAreNotDrawn()
    {
        using var w = new UiWorld();
        var c = w.Canvas();
        var a = UiWorld.Add<Image>(c, "a", Vector2.Zero, new Vector2(10, 10));
        var nested = UiWorld.Add<Canvas>(c, "nested", Vector2.Zero, new Vector2(50, 50));
        UiWorld.Add<Image>(nested, "inner", Vector2.Zero, new Vector2(5, 5));
        w.Step();
        Assert.Equal(2, Quads(w).Count);
        a.enabled = false;
        // The inner image stays enabled itself; its disabled canvas must take it out.
        nested.enabled = false;
        w.Step();
        Assert.Empty(Quads(w));
        a.enabled = true;
        // The image component is enabled again, so the inactive object alone has to hide it.
        a.sceneObject.SetActive(false);
        w.Step();
        Assert.Empty(Quads(w));
    }

    /// <summary>
    /// Clamping belongs to the conversion to bytes, not to the property. Red 1.5 becomes 255, green
    /// 0.5 is 127.5 and rounds to 128, and blue -0.2 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 255)]
    [InlineData(-1f, 0)]
    [InlineData(0.5f, 128)]
    public void ColourIsClampedWhenDrawn(float alpha, int drawn)
    {
        using var w = new UiWorld();
        var img = UiWorld.Add<Image>(w.Canvas(), "img", Vector2.Zero, new Vector2(10, 10));
        img.color = new Color(1.5f, 0.5f, -0.2f, alpha);
        Assert.Equal(alpha, img.color.a); // kept as written
        w.Step();
        var q = Quads(w).Single();
        Assert.Equal(drawn, q.c0.a);
        Assert.Equal(new Color32(255, 128, 0, (byte)drawn), q.c2);
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesEveryGraphicBelow()
    {
        using var w = new UiWorld();
        var c = w.Canvas();
        var panel = UiWorld.Add<CanvasGroup>(c, "panel", Vector2.Zero, new Vector2(100, 100));
        panel.alpha = 0.5f;
        var img = panel.sceneObject.AddComponent<Image>();
        var child = UiWorld.Add<Image>(panel, "child", Vector2.Zero, new Vector2(10, 10));
        child.color = new Color(1, 1, 1, 0.5f);
        var inner = UiWorld.Add<CanvasGroup>(panel, "inner", Vector2.Zero, new Vector2(10, 10));
        inner.alpha = 0.5f;
        inner.ignoreParentGroups = true;
        inner.sceneObject.AddComponent<Image>();
        w.Step();
        var a = Quads(w).Select(q => (int)q.c0.a).ToArray();
        // In draw order: the panel's own image gets 0.5, so 128; the child 0.5 × 0.5 = 0.25, so
        // 64; the inner group ignores the panel and keeps its own 0.5, so 128.
        Assert.Equal(new[] { 128, 64, 128 }, a);
        panel.alpha = 1;
        w.Step();
        Assert.Equal(new[] { 255, 128, 128 }, Quads(w).Select(q => (int)q.c0.a));
        Assert.Equal(img, panel.sceneObject.GetComponent<Image>());
    }

    [Fact]
    public void AnEmptyMaterialIsTheDefaultUiMaterialAndAGreyCopyDrawsWithTheGreyShader()
    {
        var catalog = new ContentCatalog();
        UiMaterials.AddTo(catalog);
        using var w = new UiWorld(content: catalog);
        var img = UiWorld.Add<Image>(w.Canvas(), "img", Vector2.Zero, new Vector2(10, 10));
        Assert.Equal("Default UI Material", img.material.name);
        Assert.True(Graphic.IsDefaultMaterial(img.material));
        w.Step();
        Assert.Equal("UI/Default", Quads(w).Single().shader!.name);

        var gray = Resources.Load<Material>("Materials/UI/UI - Gray Default");
        Assert.NotNull(gray);
        var copy = new Material(gray!) { shader = gray!.shader };
        Assert.Equal("UI - Gray Default", copy.name);
        img.material = copy;
        w.Step();
        Assert.Equal("UI/Grayscale", Quads(w).Single().shader!.name);
        // Null is a valid value here: the getter then returns the default material again, not
        // null.
        img.material = null!;
        Assert.True(Graphic.IsDefaultMaterial(img.material));
    }

    [Fact]
    public void AStillUiRebuildsNothingAndAllocatesNoNewDrawList()
    {
        using var w = new UiWorld();
        var c = w.Canvas();
        var img = UiWorld.Add<Image>(c, "img", Vector2.Zero, new Vector2(10, 10));
        var label = UiWorld.Add<Label>(c, "label", new Vector2(0, 100), new Vector2(300, 60));
        label.text = "Côte d’Ivoire";
        // Two steps let the first builds finish, so the counts taken next are a settled base.
        w.Step(2);
        int meshes = img.meshRebuildCount + label.meshRebuildCount;
        w.Step(5);
        Assert.Equal(meshes, img.meshRebuildCount + label.meshRebuildCount);
        // lastFrame speaks for the latest step only, while the mesh counts compared above cover
        // all five.
        Assert.Equal(0, w.ui.lastFrame.listRebuilds);
        Assert.Equal(0, w.ui.lastFrame.quadRebuilds);
        // moving the image makes new quads for it alone; its mesh stays
        img.rectTransform.anchoredPosition = new Vector2(5, 0);
        w.Step();
        Assert.Equal(1, w.ui.lastFrame.quadRebuilds);
        Assert.Equal(0, w.ui.lastFrame.meshRebuilds);
        // One moved graphic is enough to rebuild the list, although the label's quads are reused.
        Assert.Equal(1, w.ui.lastFrame.listRebuilds);
        // resizing rebuilds its mesh
        img.rectTransform.sizeDelta = new Vector2(20, 10);
        w.Step();
        Assert.Equal(1, w.ui.lastFrame.meshRebuilds);
    }

    [Fact]
    public void RawImageDrawsItsTextureOrItsColour()
    {
        using var w = new UiWorld();
        var raw = UiWorld.Add<RawImage>(w.Canvas(), "raw", Vector2.Zero, new Vector2(64, 32));
        w.Step();
        Assert.Null(Quads(w).Single().texture);
        var tex = new Texture2D(8, 4);
        raw.texture = tex;
        raw.uvRect = new Rect(0.5f, 0, 0.5f, 1);
        w.Step();
        var q = Quads(w).Single();
        Assert.Same(tex, q.texture);
        // uv0 is the top-left corner and uv2 the bottom-right. The rect spans u 0.5..1 and v 0..1,
        // hence (0.5, 1) and (1, 0).
        Assert.Equal(new Vector2(0.5f, 1), q.uv0);
        Assert.Equal(new Vector2(1, 0), q.uv2);
        raw.SetNativeSize();
        // Native size counts only the part shown: 8 × 0.5 = 4 wide and 4 × 1 = 4 high.
        Assert.Equal(new Vector2(4, 4), raw.rectTransform.sizeDelta);
    }

    [Fact]
    public void ShadowAddsAnOffsetCopyUnderTheGraphic()
    {
        using var w = new UiWorld();
        var img = UiWorld.Add<Image>(w.Canvas(), "img", Vector2.Zero, new Vector2(10, 10));
        var shadow = img.sceneObject.AddComponent<Shadow>();
        shadow.effectDistance = new Vector2(3, -4);
        shadow.effectColor = new Color(0, 0, 0, 0.5f);
        w.Step();
        var q = Quads(w);
        Assert.Equal(2, q.Count);
        // The shadow comes first in the list, which is what puts it beneath the image.
        Assert.Equal(q[1].p0 + new Vector2(3, -4), q[0].p0);
        Assert.Equal(new Color32(0, 0, 0, 128), q[0].c0);
        Assert.Equal(new Color32(255, 255, 255, 255), q[1].c0);
        shadow.enabled = false;
        w.Step();
        Assert.Single(Quads(w));
    }

    [Fact]
    public void CrossFadeTintsTheDrawnColourOverTime()
    {
        using var w = new UiWorld();
        var img = UiWorld.Add<Image>(w.Canvas(), "img", Vector2.Zero, new Vector2(10, 10));
        w.Step();
        img.CrossFadeColor(new Color(0, 0, 0, 1), 0.1f, true, true);
        w.Step(3); // 0.05 s
        // Half of the 0.1 s fade has passed, so red should be near 128; the range tolerates a step
        // more or less.
        Assert.InRange(Quads(w).Single().c0.r, 100, 160);
        w.Step(5);
        // Eight steps make about 0.13 s, past the end of the fade, so the tint must rest on its
        // target. It affects the drawn colour only, which is why img.color is still white.
        Assert.Equal(0, Quads(w).Single().c0.r);
        Assert.Equal(Color.white, img.color);
    }
}
