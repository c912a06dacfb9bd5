/*
 * Checks the mesh an Underline adds to a Label, and the count, colours and current index a
 * ListIndicator keeps for its dots. Each test opens a TestWorld before it builds scene objects and
 * holds it until the test ends; the underline tests also read its log. Underlined and Indicator
 * build the objects with fixed settings, and the expected positions and colours in the tests are
 * literals tied to those settings. Underline results are read from the vertices returned by
 * label.GetMesh(), indicator results from indicatorImages, listNum and selectedIndex.
 */
using System.Numerics;
using Kestrel.UI;

namespace Quillworks.Tests;

/// <summary>The underline quad under a label's glyphs and the list indicator's dots.</summary>
public class UnderlineAndIndicatorTests
{
    /// <summary>
    /// The offset 3, thickness 4 and colour reappear as literals in the geometry test, so change
    /// both together. Offset and thickness differ, so mixing them up would move the expected
    /// corners.
    /// </summary>
    static (Label label, Underline line) Underlined(string text)
    {
        var canvas = SceneObject.CreateUi("Canvas", typeof(Canvas));
        var o = SceneObject.CreateChild(canvas, "Label", true, typeof(Label));
        o.rectTransform!.sizeDelta = new Vector2(600, 300);
        var label = o.GetComponent<Label>()!;
        label.fontSize = 40f;
        label.text = text;
        var line = o.AddComponent<Underline>();
        line.UnderlineColor = new Color(0.2f, 0.5f, 1.5f, 0.5f);
        line.LineOffset = 3f;
        line.LineThickness = 4f;
        return (label, line);
    }

    /// <summary>
    /// Relies on the underline being appended after the glyph quads. The mesh needs at least four
    /// vertices, otherwise the start index is negative.
    /// </summary>
    static UIVertex[] LastQuad(UIMesh mesh) => Enumerable.Range(mesh.currentVertCount - 4, 4).Select(mesh.GetVertex).ToArray();

    /// <summary>
    /// The count leaves out the line break: "ab\ncd" has four glyph quads, so 20 vertices with the
    /// underline. One quad still spans both rows, from the left of "a" to the right of "d".
    /// </summary>
    [Theory]
    [InlineData("Settings", 8)]
    [InlineData("ab\ncd", 4)]
    public void TheLineRunsFromTheFirstGlyphToTheLastBelowTheirMeanBottom(string text, int glyphs)
    {
        using var w = new TestWorld();
        var (label, line) = Underlined(text);
        var mesh = label.GetMesh();
        Assert.Equal((glyphs + 1) * 4, mesh.currentVertCount);
        var firstBottomLeft = mesh.GetVertex(3);
        // Corners run top left, top right, bottom right, bottom left, so the last glyph's bottom
        // right is (glyphs - 1) * 4 + 2; for 8 glyphs that is vertex 30.
        var lastBottomRight = mesh.GetVertex(glyphs * 4 - 2);
        float top = (firstBottomLeft.position.Y + lastBottomRight.position.Y) / 2f - 3f;
        var quad = LastQuad(mesh);
        Assert.Equal(new[]
        {
            new Vector3(firstBottomLeft.position.X, top, 0), new Vector3(lastBottomRight.position.X, top, 0),
            new Vector3(lastBottomRight.position.X, top - 4f, 0), new Vector3(firstBottomLeft.position.X, top - 4f, 0),
        }, quad.Select(v => v.position));
        Assert.All(quad, v => Assert.Equal(new Color32(51, 128, 255, 128), v.color)); // channels clamped, rounded half to even

        // the middle of the "*" glyph in the label's own font texture
        Assert.True(label.font!.GetCharacterInfo('*', out var star, label.fontPixelSize, label.fontStyle));
        // Averaging the four corners gives one point, which all underline vertices share, so the
        // quad samples a single spot of the texture.
        var middle = (star.uvBottomLeft + star.uvBottomRight + star.uvTopLeft + star.uvTopRight) / 4f;
        Assert.All(quad, v => Assert.Equal(new Vector4(middle, 0, 0), v.uv0));
        Assert.Equal(middle, line.GetUnderlineCharUV());
        Assert.Empty(w.log.WarningLines());
    }

    [Fact]
    public void AnEmptyLabelGetsNoLineAndAnUnderlineWithoutALabelRemovesItself()
    {
        using var w = new TestWorld();
        var (label, line) = Underlined("");
        Assert.Equal(0, label.GetMesh().currentVertCount);
        line.enabled = false;
        label.text = "Off";
        // Three glyphs of four vertices; an active underline would make it 16.
        Assert.Equal(12, label.GetMesh().currentVertCount); // a switched-off underline adds nothing

        var bare = SceneObject.CreateUi("Bare");
        var orphan = bare.AddComponent<Underline>();
        Assert.Contains("Text.font is null", w.log.WarningLines());
        // The orphan is checked only after a step, while the warning is already logged when the
        // component is added.
        w.Step();
        Assert.False(EngineObject.IsAlive(orphan));
    }

    // ---------------- the list indicator ----------------

    static ListIndicator Indicator()
    {
        var o = SceneObject.CreateUi("Indicator");
        // The object stays inactive until the fields are set, so activation finds them filled in.
        o.SetActive(false);
        var dot = SceneObject.CreateChild(o, "Dot", true, typeof(Image));
        var indicator = o.AddComponent<ListIndicator>();
        indicator.IndicatorObject = dot;
        indicator.selectedColor = Color.red;
        indicator.deselectedColor = Color.gray;
        o.SetActive(true);
        return indicator;
    }

    static Color[] Colours(ListIndicator i) => i.indicatorImages.Select(d => d!.color).ToArray();

    [Fact]
    public void InitMakesOneDotPerEntryOnceAndShowMarksTheCurrentOne()
    {
        using var w = new TestWorld();
        var indicator = Indicator();
        indicator.Init(5);
        Assert.Equal(5, indicator.listNum);
        Assert.Equal(5, indicator.indicatorImages.Length);
        Assert.All(indicator.indicatorImages, d => Assert.True(d!.sceneObject.activeSelf && d.transform.parent == indicator.transform));
        // The template is switched off, so the five active dots are separate objects.
        Assert.False(indicator.IndicatorObject!.activeSelf);
        var first = indicator.indicatorImages[0];
        indicator.Init(3);
        Assert.Equal(5, indicator.listNum);
        // The second Init is ignored: neither the count nor the dot objects change.
        Assert.Same(first, indicator.indicatorImages[0]);

        indicator.Show(2);
        Assert.Equal(new[] { Color.gray, Color.gray, Color.red, Color.gray, Color.gray }, Colours(indicator));
        indicator.Show(7); // outside the dots: nothing changes
        indicator.Show(-1);
        Assert.Equal(2, indicator.selectedIndex);
        Assert.Equal(new[] { Color.gray, Color.gray, Color.red, Color.gray, Color.gray }, Colours(indicator));
    }

    [Fact]
    public void MovingPastEitherEndKeepsTheEndDotCurrentWithoutAColourChange()
    {
        using var w = new TestWorld();
        var indicator = Indicator();
        indicator.Init(3);
        indicator.Show(1);
        indicator.Move(true);
        Assert.Equal((2, Color.red), (indicator.selectedIndex, indicator.indicatorImages[2]!.color));
        indicator.indicatorImages[2]!.color = Color.blue; // would be repainted by a Show
        // Already at the last index, so the move must skip repainting; blue surviving proves it.
        indicator.Move(true);
        Assert.Equal((2, Color.blue), (indicator.selectedIndex, indicator.indicatorImages[2]!.color));
        // Three steps back from 2 give 1, 0 and 0 again. The first one also repaints the blue dot
        // grey.
        indicator.Move(false);
        indicator.Move(false);
        indicator.Move(false);
        Assert.Equal(0, indicator.selectedIndex);
        Assert.Equal(new[] { Color.red, Color.gray, Color.gray }, Colours(indicator));
    }

    [Fact]
    public void PreparedDotsAreTheActiveImagesUnderTheIndicator()
    {
        using var w = new TestWorld();
        var o = SceneObject.CreateUi("Indicator");
        o.SetActive(false);
        // Dot2 is inactive and must be skipped, leaving three dots in child order.
        for (int i = 0; i < 4; i++) SceneObject.CreateChild(o, "Dot" + i, true, typeof(Image)).SetActive(i != 2);
        var indicator = o.AddComponent<ListIndicator>();
        indicator.UsePrepared = true;
        o.SetActive(true);
        // Init has not been called yet: the images are collected by the time activation returns.
        Assert.Equal(new[] { "Dot0", "Dot1", "Dot3" }, indicator.indicatorImages.Select(d => d!.name));
        Assert.Equal(3, indicator.listNum);
        // Prepared dots fix the count, so a later Init(6) adds none.
        indicator.Init(6);
        Assert.Equal(3, indicator.listNum);
    }
}
