using System.Numerics;
using Kestrel.UI;

namespace Kestrel.Render.Tests;

/// <summary>A small canvas drawn in the real window: a half-filled image, a label with accents, a button.</summary>
[Collection("Display")]
public class UiDisplayTests
{
    readonly WindowFixture window;
    public UiDisplayTests(WindowFixture window) { this.window = window; }

    static T Add<T>(Component parent, string name, Vector2 center, Vector2 size) where T : Component, new()
    {
        var o = SceneObject.CreateChild(parent.sceneObject, name, true);
        o.rectTransform!.sizeDelta = size;
        o.rectTransform.anchoredPosition = center;
        return o.AddComponent<T>();
    }

    /// <summary>The lit pixels (white text on black) of a screen rectangle, as rows of a mask, bottom row first.</summary>
    static bool[,] LitMask(Texture2D shot, int x0, int y0, int w, int h)
    {
        var m = new bool[w, h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                m[x, y] = shot.GetPixel(x0 + x, y0 + y).r > 128;
        return m;
    }

    /// <summary>Bounding box of the lit pixels (bottom, top, left, right); empty when none is lit.</summary>
    static (int bottom, int top, int left, int right)? Bounds(bool[,] m)
    {
        int b = int.MaxValue, t = -1, l = int.MaxValue, r = -1;
        for (int y = 0; y < m.GetLength(1); y++)
            for (int x = 0; x < m.GetLength(0); x++)
                if (m[x, y]) { b = Math.Min(b, y); t = Math.Max(t, y); l = Math.Min(l, x); r = Math.Max(r, x); }
        return t < 0 ? null : (b, t, l, r);
    }

    /// <summary>Rows inside the lit bounding box with no lit pixel: the gap between an accent and its letter. A box has none.</summary>
    static List<int> EmptyRowsInside(bool[,] m)
    {
        var box = Bounds(m)!.Value;
        var rows = new List<int>();
        for (int y = box.bottom + 1; y < box.top; y++)
        {
            bool any = false;
            for (int x = 0; x < m.GetLength(0); x++) any |= m[x, y];
            if (!any) rows.Add(y);
        }
        return rows;
    }

    [DisplayFact]
    public void AccentedLettersAreDrawnWithTheirOwnGlyphsNotMissingGlyphBoxes()
    {
        using var e = window.NewEngine();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.backgroundColor = Color.black;
        var canvas = SceneObject.CreateUi("Canvas").AddComponent<Canvas>();
        var font = Font.defaultFont!;
        const int missing = 0xE000;
        Assert.False(font.HasCharacter(missing)); // drawn as the font's missing-glyph box
        // one letter per label, side by side: the plain letter, the accented one, the quote, a letter the font lacks
        var letters = new[] { "o", "ô", "’", char.ConvertFromUtf32(missing) };
        for (int i = 0; i < letters.Length; i++)
        {
            var label = Add<Label>(canvas, "letter " + i, new Vector2(-180 + 120 * i, 0), new Vector2(100, 140));
            label.text = letters[i];
            label.fontSize = 80;
            label.color = Color.white;
            label.alignment = TextAlignment.Center;
        }
        var grab = new SceneObject("grab").AddComponent<Grabber>();
        for (int i = 0; i < 3; i++) e.RunFrame(1f / 60f);
        var s = grab.shot!;
        // each label's rectangle on the screen (centre 270, 480; bottom row first)
        var masks = letters.Select((_, i) => LitMask(s, 270 - 180 + 120 * i - 50, 480 - 70, 100, 140)).ToArray();
        var (o, accented, quote, box) = (masks[0], masks[1], masks[2], masks[3]);
        var boxBounds = Bounds(box) ?? throw new Xunit.Sdk.XunitException("the missing-glyph box drew nothing");
        var oBounds = Bounds(o)!.Value;
        var accentedBounds = Bounds(accented) ?? throw new Xunit.Sdk.XunitException("the accented letter drew nothing");
        var quoteBounds = Bounds(quote) ?? throw new Xunit.Sdk.XunitException("the quote drew nothing");

        // a box's sides run its whole height; the accent stands apart above its letter
        Assert.Empty(EmptyRowsInside(box));
        var gap = EmptyRowsInside(accented);
        Assert.NotEmpty(gap);
        // below the gap is the plain letter, above it the circumflex, over the letter's middle
        Assert.InRange(accentedBounds.bottom, oBounds.bottom - 1, oBounds.bottom + 1);
        Assert.InRange(gap.Min() - 1, oBounds.top - 1, oBounds.top + 1);
        Assert.InRange(accentedBounds.top, oBounds.top + 8, oBounds.top + 60);
        Assert.InRange((accentedBounds.left + accentedBounds.right) / 2, (oBounds.left + oBounds.right) / 2 - 3, (oBounds.left + oBounds.right) / 2 + 3);
        // the right quote is a small mark high on the line, not a box of full height
        Assert.True(quoteBounds.top - quoteBounds.bottom < (boxBounds.top - boxBounds.bottom) / 2, $"quote {quoteBounds}, box {boxBounds}");
        Assert.True(quoteBounds.bottom > oBounds.bottom + (oBounds.top - oBounds.bottom) / 2, $"quote {quoteBounds}, o {oBounds}");
    }

    [DisplayFact]
    public void ACanvasWithAFilledImageALabelAndAButtonDraws()
    {
        using var e = window.NewEngine();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.backgroundColor = Color.black;
        var canvas = SceneObject.CreateUi("Canvas").AddComponent<Canvas>();
        canvas.sceneObject.AddComponent<GraphicRaycaster>();

        // canvas units are pixels from the screen centre (scale 1)
        var fill = Add<Image>(canvas, "fill", new Vector2(0, 300), new Vector2(400, 100));
        fill.color = Color.green;
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0.5f;

        var label = Add<Label>(canvas, "label", new Vector2(0, 0), new Vector2(500, 120));
        label.text = "Côte d’Ivoire";
        label.fontSize = 64;
        label.color = Color.white;

        var buttonImage = Add<Image>(canvas, "button", new Vector2(0, -300), new Vector2(300, 120));
        buttonImage.color = new Color(0.2f, 0.4f, 1f);
        var button = buttonImage.sceneObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        var grab = new SceneObject("grab").AddComponent<Grabber>();
        for (int i = 0; i < 3; i++) e.RunFrame(1f / 60f);
        var s = grab.shot!;

        // the filled image covers its left half only (screen centre 270,480; image from x 70 to 470 at y 780)
        Assert.True(Near(s.GetPixel(120, 780), new Color32(0, 255, 0, 255), 8), $"filled part {s.GetPixel(120, 780)}");
        Assert.True(Near(s.GetPixel(420, 780), new Color32(0, 0, 0, 255), 8), $"empty part {s.GetPixel(420, 780)}");
        // the label drew light glyph pixels in its box and nothing far outside it (that its accents are
        // glyphs of their own, not missing-glyph boxes, is checked letter by letter below)
        int lit = 0;
        for (int y = 440; y < 520; y += 2)
            for (int x = 40; x < 500; x += 2)
                if (s.GetPixel(x, y).r > 180) lit++;
        Assert.InRange(lit, 150, 4000);
        // the button keeps its normal colour tint (white) over the image's blue
        var b = s.GetPixel(270, 180);
        Assert.True(b.b > 200 && b.r < 90, $"button {b}");
    }
}
