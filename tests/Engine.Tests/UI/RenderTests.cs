/*
 * Draws the UI's lists into a pixel array and checks colours at chosen points and dark pixels in
 * chosen areas. Each test lays out a canvas of the same size as the image, steps the world so that
 * the lists are current, and then calls Render. Canvas positions count from the centre, so canvas
 * (0, 0) is screen (120, 80).
 */
using System.Numerics;
using Kestrel.UI;

namespace Kestrel.Tests.UI;

/// <summary>Draws the UI's draw lists with a small software rasterizer and checks pixels (no window needed).</summary>
public class RenderTests
{
    const int W = 240, H = 160;
    static readonly Color32 White = new(255, 255, 255, 255);

    static Color32[] Render(UiWorld w) => SoftwareRenderer.Render(w.engine.Overlays.lists, W, H, White);
    /// <summary>
    /// Pixels lie row by row, with y growing upwards as in the screen ranges noted in the tests.
    /// </summary>
    static Color32 Px(Color32[] px, int x, int y) => px[y * W + x];

    /// <summary>
    /// Counts dark pixels with x1 and y1 left out. Only red is tested, so blue and green shapes
    /// count as ink too and have to lie outside the area measured.
    /// </summary>
    static int Ink(Color32[] px, int x0, int y0, int x1, int y1)
    {
        int ink = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (Px(px, x, y).r < 128) ink++;
        return ink;
    }

    [Fact]
    public void ASmallCanvasDrawsAFilledImageALabelWithAccentsAndAButton()
    {
        var catalog = new ContentCatalog();
        UiMaterials.AddTo(catalog);
        using var w = new UiWorld(W, H, catalog);
        var c = w.Canvas();
        // screen x 20..120, y 100..140, filled halfway from the left
        var bar = UiWorld.Add<Image>(c, "bar", new Vector2(-50, 40), new Vector2(100, 40));
        bar.color = new Color(1, 0, 0, 1);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0.5f;
        // screen x 10..130, y 30..70
        var label = UiWorld.Add<Label>(c, "label", new Vector2(-50, -30), new Vector2(120, 40));
        label.text = "Côte";
        label.fontSize = 28;
        label.color = Color.black;
        label.alignment = TextAlignment.Left;
        // screen x 160..220, y 30..70
        var buttonImage = UiWorld.Add<Image>(c, "button", new Vector2(70, -30), new Vector2(60, 40));
        buttonImage.color = new Color(0, 0, 1, 1);
        var button = buttonImage.sceneObject.AddComponent<Button>();
        var colors = button.colors;
        // Without a fade the pressed tint is complete after a single step.
        colors.fadeDuration = 0;
        button.colors = colors;
        // screen x 160..220, y 100..140, green drawn through the grey material
        var gray = UiWorld.Add<Image>(c, "gray", new Vector2(70, 40), new Vector2(60, 40));
        gray.color = new Color(0, 1, 0, 1);
        gray.material = new Material(Resources.Load<Material>(UiMaterials.GrayDefaultPath)!);
        w.Step();

        var px = Render(w);
        Assert.True(SoftwareRenderer.Near(new Color32(255, 0, 0, 255), Px(px, 40, 120), 4));
        // The half fill ends at x = 70, so 68 must still be red and 73 already background.
        Assert.True(SoftwareRenderer.Near(new Color32(255, 0, 0, 255), Px(px, 68, 120), 4));
        Assert.True(SoftwareRenderer.Near(White, Px(px, 73, 120), 4));
        Assert.True(SoftwareRenderer.Near(White, Px(px, 110, 120), 4));
        Assert.True(SoftwareRenderer.Near(new Color32(0, 0, 255, 255), Px(px, 190, 50), 4));
        var g = Px(px, 190, 120);
        // Pure green must come out with equal channels and a middle brightness, which shows that
        // the grey shader was used.
        Assert.True(g.r == g.g && g.g == g.b && g.r is > 130 and < 170, g.ToString());

        int ink = Ink(px, 10, 30, 130, 70);
        Assert.True(ink > 150, $"label ink {ink}");
        // The label and the button both start at y = 30, so nothing may be drawn below 25.
        Assert.Equal(0, Ink(px, 0, 0, W, 25));
        // the circumflex adds ink above the plain letters
        label.text = "Cote";
        w.Step();
        // The same area is measured for both texts, and the margin of 10 pixels keeps small edge
        // differences from passing as an accent.
        Assert.True(ink > Ink(Render(w), 10, 30, 130, 70) + 10);

        // pressing the button tints it with its pressed colour
        w.Down(new Vector2(190, 50));
        w.Step();
        var pressed = Px(Render(w), 190, 50);
        // The tint multiplies the image's blue, which drops from 255 to 200; red and green stay 0.
        Assert.True(SoftwareRenderer.Near(new Color32(0, 0, 200, 255), pressed, 4), pressed.ToString());
    }

    [Fact]
    public void RectMasksClipWhatTheyHold()
    {
        using var w = new UiWorld(W, H);
        var c = w.Canvas();
        var view = UiWorld.Add<RectMask>(c, "view", Vector2.Zero, new Vector2(40, 40)); // screen 100..140 × 60..100
        // Larger than the mask on each side, so without clipping both points expected to be white
        // would be black.
        UiWorld.Add<Image>(view, "big", Vector2.Zero, new Vector2(200, 200)).color = Color.black;
        w.Step();
        var px = Render(w);
        Assert.True(SoftwareRenderer.Near(new Color32(0, 0, 0, 255), Px(px, 120, 80), 1));
        Assert.True(SoftwareRenderer.Near(White, Px(px, 95, 80), 1));
        Assert.True(SoftwareRenderer.Near(White, Px(px, 120, 105), 1));
        // The mask's edges fall on whole pixels, so the count can be exact: 1600.
        Assert.Equal(40 * 40, Ink(px, 0, 0, W, H));
    }
}
