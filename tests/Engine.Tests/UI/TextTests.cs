/*
 * Checks the meshes that labels and texts generate: glyph quads, wrapping, alignment, best fit,
 * canvas scaling and what happens when the font texture grows. Most checks read the mesh directly
 * through Vertices, without running a frame; those on the draw list call Step first. UnderlineLike
 * stands for a mesh effect that asks the font for an extra glyph and adds a quad to the label's
 * mesh, and it records what happened so that the tests can assert it. Vertex indices are used
 * throughout: each visible glyph takes four vertices, in the order top left, top right, bottom
 * right, bottom left.
 */
using System.Numerics;
using Kestrel.UI;

namespace Kestrel.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Asks the graphic for its current mesh, so a change of text, alignment or overflow shows up
    /// in the next call without a Step. Each call fills a new list, and earlier results stay valid
    /// for comparison.
    /// </summary>
    static List<UIVertex> Vertices(Graphic g)
    {
        var list = new List<UIVertex>();
        g.GetMesh().GetVertices(list);
        return list;
    }

    /// <summary>Adds a line under a label sampling the middle of the "*" glyph, like an underline effect.</summary>
    sealed class UnderlineLike : MeshEffect
    {
        /// <summary>
        /// Counts the calls of the material callback, and so shows whether the label was told about
        /// a changed font texture.
        /// </summary>
        public int materialCalls;
        public bool lookupFailed;
        readonly UIVertex[] quad = new UIVertex[4];

        public override void OnCreate()
        {
            var label = owner.GetComponent<Label>()!;
            // The callback requests the glyph again, so that it is present in the font texture
            // after a change too. The direct call below covers the time before any callback.
            label.RegisterDirtyMaterialCallback(() => { materialCalls++; Request(label); });
            Request(label);
        }

        /// <summary>
        /// Size and style must be the same as in the lookup in ModifyMesh, because the font keeps
        /// glyphs per size and style.
        /// </summary>
        static void Request(Label l) => l.font!.RequestCharactersInTexture("*", l.fontPixelSize, l.fontStyle);

        public override void ModifyMesh(UIMesh mesh)
        {
            // An empty label has no vertices to measure from, so its mesh stays empty and no line
            // is added.
            if (mesh.currentVertCount < 3) return;
            var label = owner.GetComponent<Label>()!;
            lookupFailed = !label.font!.GetCharacterInfo('*', out var ci, label.fontPixelSize, label.fontStyle);
            // The mean of the four corners is the glyph's middle. All four vertices of the line
            // get this one coordinate, so the line has a single, even texture value.
            var uv = (ci.uvBottomLeft + ci.uvBottomRight + ci.uvTopLeft + ci.uvTopRight) / 4f;
            var stream = new List<UIVertex>();
            mesh.GetUIVertexStream(stream);
            var left = mesh.GetVertex(3);
            // The stream holds six vertices per quad and the mesh four, so two thirds of the
            // stream's count is the mesh's vertex count. Two before the end is the last glyph's
            // bottom right corner: for four glyphs, 24 × 2 / 3 - 2 = 14.
            var right = mesh.GetVertex(stream.Count * 2 / 3 - 2);
            // The line starts one unit below the mean height of the two bottom corners and is two
            // units thick.
            float top = (left.position.Y + right.position.Y) / 2 - 1, bottom = top - 2;
            var v = UIVertex.simpleVert;
            v.color = new Color32(0, 0, 0, 255);
            v.uv0 = new Vector4(uv, 0, 0);
            quad[0] = v; quad[0].position = new Vector3(left.position.X, top, 0);
            quad[1] = v; quad[1].position = new Vector3(right.position.X, top, 0);
            quad[2] = v; quad[2].position = new Vector3(right.position.X, bottom, 0);
            quad[3] = v; quad[3].position = new Vector3(left.position.X, bottom, 0);
            mesh.AddUIVertexQuad(quad);
        }
    }

    [Fact]
    public void ALabelHasFourVerticesPerVisibleGlyphInCornerOrder()
    {
        using var w = new UiWorld();
        var label = UiWorld.Add<Label>(w.Canvas(), "label", Vector2.Zero, new Vector2(500, 80));
        label.fontSize = 30;
        label.color = new Color(1, 0, 0, 1);
        label.text = "Côte d’Ivoire";
        var v = Vertices(label);
        Assert.Equal(12 * 4, v.Count); // thirteen characters, one space
        // Strict inequalities rule out quads of no size, and the exact equalities show that each
        // quad is an upright rectangle.
        for (int q = 0; q < v.Count; q += 4)
        {
            var tl = v[q].position; var tr = v[q + 1].position; var br = v[q + 2].position; var bl = v[q + 3].position;
            Assert.True(tr.X > tl.X && tl.Y > bl.Y);
            Assert.Equal(tl.X, bl.X);
            Assert.Equal(tr.X, br.X);
            Assert.Equal(tl.Y, tr.Y);
            Assert.Equal(new Color32(255, 0, 0, 255), v[q].color);
        }
        // glyphs run left to right on one line; the circumflex rises above the other lower-case letters
        Assert.True(v[4].position.X > v[0].position.X);
        // Vertex 4 is the top left of the second glyph, ô, and vertex 8 that of the third, t.
        Assert.True(v[4].position.Y > v[8].position.Y);
        // every character has its own glyph, no missing-glyph boxes
        Assert.All("Côte d’Ivoire".Where(ch => ch != ' '), ch => Assert.True(label.font!.HasCharacter(ch)));
        w.Step();
        var quads = w.engine.Overlays.lists.Single().quads;
        Assert.Equal(12, quads.Count);
        Assert.All(quads, q => Assert.Same(label.font!.texture, q.texture));
    }

    [Fact]
    public void MeshModifiersMayAddQuadsThatSampleTheFontTexture()
    {
        using var w = new UiWorld();
        var label = UiWorld.Add<Label>(w.Canvas(), "label", Vector2.Zero, new Vector2(500, 80));
        label.text = "Word";
        var effect = label.sceneObject.AddComponent<UnderlineLike>();
        var v = Vertices(label);
        Assert.Equal(5 * 4, v.Count);
        Assert.False(effect.lookupFailed);
        // The four letters take vertices 0 to 15, so the added quad starts at 16.
        var line = v.Skip(16).ToArray();
        // from the first glyph's left edge to the last glyph's right edge
        Assert.Equal(v[3].position.X, line[0].position.X);
        Assert.Equal(v[14].position.X, line[1].position.X);
        Assert.Equal(2f, line[0].position.Y - line[3].position.Y, 4);
        // the texture coordinate lies inside the texture, where "*" was put
        Assert.InRange(line[0].uv0.X, 0f, 1f);
        // an empty label gets no line
        label.text = "";
        Assert.Empty(Vertices(label));
    }

    [Fact]
    public void AGrowingFontTextureRebuildsTextsAndCallsTheirMaterialCallbacks()
    {
        using var w = new UiWorld();
        var font = Font.FromFile(Path.Combine(AppContext.BaseDirectory, "content", "assets", "Fonts", "DejaVuSans.ttf"));
        var c = w.Canvas();
        var label = UiWorld.Add<Label>(c, "label", Vector2.Zero, new Vector2(500, 80));
        // Both texts use this one font, so glyphs requested for the second can enlarge the texture
        // that the first one samples.
        label.font = font;
        label.text = "abc";
        var effect = label.sceneObject.AddComponent<UnderlineLike>();
        w.Step();
        var before = w.engine.Overlays.lists.Single().quads[0].uv0;
        // The callback may have run before this point, so only the increase from here on is
        // checked.
        int calls = effect.materialCalls;
        // another text needs many large glyphs: the texture grows
        var big = UiWorld.Add<Text>(c, "big", new Vector2(0, 200), new Vector2(540, 400));
        big.font = font;
        big.fontSize = 80;
        big.text = "ABCDEFGHIJKLMNOPQRSTUVWXYZ 0123456789 abcdefghijklmnopqrstuvwxyz";
        // Read before the step, since the large glyphs are put into the texture only when the
        // frame builds the new text.
        int size = font.texture.width;
        w.Step();
        Assert.True(font.texture.width > size);
        Assert.True(effect.materialCalls > calls);
        var after = w.engine.Overlays.lists.Single().quads[0].uv0;
        // the first glyph kept its pixels, so its normalised coordinate shrank with the texture
        Assert.Equal(before.X * size / font.texture.width, after.X, 4);
    }

    [Fact]
    public void TextWrapsAtSpacesAndAlignsInItsRectangle()
    {
        using var w = new UiWorld();
        var text = UiWorld.Add<Text>(w.Canvas(), "text", Vector2.Zero, new Vector2(200, 200));
        text.fontSize = 20;
        text.text = "one two three four five";
        text.alignment = TextAnchor.UpperLeft;
        var v = Vertices(text);
        // The rectangle is centred on the origin, so its edges are at -100 and 100 on both axes;
        // the bounds below are measured against them.
        float minY = v.Min(x => x.position.Y), maxY = v.Max(x => x.position.Y);
        Assert.True(maxY - minY > 40, "more than one line");
        Assert.True(v.Max(x => x.position.X) <= 100.5f);
        Assert.True(maxY <= 100 && maxY > 80);
        Assert.True(v.Min(x => x.position.X) < -95);
        text.alignment = TextAnchor.LowerRight;
        v = Vertices(text);
        Assert.True(v.Max(x => x.position.X) > 95);
        Assert.True(v.Min(x => x.position.Y) >= -100 && v.Min(x => x.position.Y) < -85);
        // With overflow the width no longer breaks lines. The height then falls below 30, which is
        // why more than 40 above proves several lines.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        v = Vertices(text);
        Assert.True(v.Max(x => x.position.Y) - v.Min(x => x.position.Y) < 30, "one line");
    }

    [Fact]
    public void BestFitShrinksTheTextUntilItFits()
    {
        using var w = new UiWorld();
        var text = UiWorld.Add<Text>(w.Canvas(), "text", Vector2.Zero, new Vector2(120, 30));
        text.text = "A rather long sentence";
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 4;
        text.resizeTextMaxSize = 60;
        var v = Vertices(text);
        // The upper limit is well below the allowed 60, so the size was really reduced; the extra
        // 0.5 in the next checks leaves room for rounding.
        Assert.InRange(text.resolvedFontSize, 4, 20);
        Assert.True(v.Max(x => x.position.X) - v.Min(x => x.position.X) <= 120.5f);
        Assert.True(v.Max(x => x.position.Y) - v.Min(x => x.position.Y) <= 30.5f);
        text.text = "Hi";
        // The returned vertices are not needed: building the mesh is what works out the font size
        // again. The short text must make it grow back.
        Vertices(text);
        Assert.True(text.resolvedFontSize > 15);
    }

    [Fact]
    public void TextIsRasterizedForTheCanvasScaleAndNewLinesBreakLines()
    {
        using var w = new UiWorld(1080, 2340);
        var o = SceneObject.CreateUi("Canvas");
        o.AddComponent<Canvas>();
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        // The width ratio is 1080 / 1024 = 1.0547 and the height ratio 2340 / 2048 = 1.1426; the
        // glyph size checked below follows the width.
        scaler.referenceResolution = new Vector2(1024, 2048);
        var label = UiWorld.Add<Label>(o.GetComponent<Canvas>()!, "label", Vector2.Zero, new Vector2(600, 300));
        label.fontSize = 40;
        label.text = "Élan\nÅse";
        var v = Vertices(label);
        Assert.Equal(7 * 4, v.Count);
        // The line break makes no quad, so the four glyphs of the first line take vertices 0 to 15
        // and vertex 16 is the top left of Å. Both lines begin with an accented capital, which
        // makes their tops comparable.
        Assert.True(v[0].position.Y - v[16].position.Y > 40, "second line lower");
        // 40 canvas units at scale 1.0547 are glyphs of about 42 pixels
        Assert.True(label.font!.GetCharacterInfo('É', out _, 42));
        Assert.True(label.preferredWidth > 40);
        Assert.True(label.preferredHeight > 80);
    }
}
