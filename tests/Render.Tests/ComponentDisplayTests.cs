/*
 * Builds a small screen of UI components over a gradient, runs it for about half a second and
 * checks single pixels of the last picture. Most parts are placed by Ui and labelled by Caption,
 * on a canvas whose units are pixels from the screen's centre, so an expected pixel is (270, 480)
 * plus the offsets of the part and its parents. The gradient, the faded label and the list are
 * first prepared as templates and then instantiated. The number of frames run is part of the test,
 * because the label is caught in the middle of its fade.
 */
using System.Numerics;
using Kestrel.UI;
using Stillshot;

namespace Kestrel.Render.Tests;

/// <summary>
/// The game's UI components drawn in the real window: a gauge at one half, a greyed-out button, a
/// label half-way through its fade-in and a scroll list of three rows, over the gradient background.
/// </summary>
[Collection("Display")]
public class ComponentDisplayTests
{
    readonly WindowFixture window;
    public ComponentDisplayTests(WindowFixture window) { this.window = window; }

    /// <summary>
    /// A layer's number, not its mask; the shift by it below makes the mask.
    /// </summary>
    const int GradientLayer = 29;
    static readonly Color Top = new(0.1f, 0.25f, 0.7f), Bottom = new(0.95f, 0.9f, 0.75f);

    /// <summary>
    /// The centre is relative to the parent, so the offsets of nested parts add up.
    /// </summary>
    static SceneObject Ui(SceneObject parent, string name, Vector2 center, Vector2 size, params Type[] components)
    {
        var o = SceneObject.CreateChild(parent, name, true, components);
        o.rectTransform!.sizeDelta = size;
        o.rectTransform.anchoredPosition = center;
        return o;
    }

    static Label Caption(SceneObject parent, string text, float size)
    {
        var o = SceneObject.CreateChild(parent, "Caption", true, typeof(Label));
        // Anchors at opposite corners with a zero size difference stretch the label over its whole
        // parent, so the centred text sits in the middle of a button or a row whatever its size.
        o.rectTransform!.anchorMin = Vector2.Zero;
        o.rectTransform.anchorMax = Vector2.One;
        o.rectTransform.sizeDelta = Vector2.Zero;
        var label = o.GetComponent<Label>()!;
        label.text = text;
        label.fontSize = size;
        label.alignment = TextAlignment.Center;
        label.color = Color.white;
        return label;
    }

    /// <summary>
    /// Blends the three colour channels and keeps the result opaque. A t of 0 gives the first
    /// colour and 1 the second; t is not clamped.
    /// </summary>
    static Color32 Lerp(Color a, Color b, float t) => (Color32)new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1f);
    [DisplayFact]
    public void GaugeGreyButtonFadedLabelAndScrollListDrawOverTheGradient()
    {
        var content = new ContentCatalog();
        // The material is given as a factory because no engine exists yet on this line.
        content.AddLazy("Materials/UI/UI - Gray Default", () => new Material(Shader.Register("UI/Grayscale"), "UI - Gray Default"));
        using var e = window.NewEngine(content);

        // the world camera's background is the gradient
        var background = new SceneObject("Main Camera").AddComponent<Camera>();
        // Black appears in neither end of the gradient, so a margin the gradient failed to cover
        // would show up in the checks.
        background.backgroundColor = Color.black;
        // The fields are filled in on the template, so the instance made from it already has its
        // camera, layer and colours when it starts.
        var gradientTemplate = SceneObject.CreateTemplate("Gradient", typeof(GradientBackground));
        var g = gradientTemplate.GetComponent<GradientBackground>()!;
        g.backgroundCam = background;
        g.gradientLayerMask = 1 << GradientLayer;
        g.topColor = Top;
        g.bottomColor = Bottom;
        g.vertexColorOnly = new Material(Shader.Find(Shader.VertexColorName)!, "Vertex colours");
        EngineObject.Instantiate(gradientTemplate);

        // canvas units are pixels from the screen's centre (270, 480)
        var canvas = SceneObject.CreateUi("Canvas", typeof(Canvas), typeof(GraphicRaycaster));

        var gauge = Ui(canvas, "Gauge", new Vector2(0f, 330f), new Vector2(400f, 60f), typeof(Image));
        gauge.GetComponent<Image>()!.color = new Color(0.15f, 0.15f, 0.15f);
        // The fill is as large as the gauge and hides it where drawn; the dark image behind shows
        // through only where the fill amount leaves it out.
        var fill = Ui(gauge, "Fill", Vector2.Zero, new Vector2(400f, 60f), typeof(Image)).GetComponent<Image>()!;
        fill.color = new Color(0.1f, 0.85f, 0.2f);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        gauge.AddComponent<FillAmountBehaviour>().Set(0.5f); // finds the filled image below it

        // On the screen the button spans x 120 to 420 and y 600 to 700.
        var button = Ui(canvas, "Button", new Vector2(0f, 170f), new Vector2(300f, 100f), typeof(Image), typeof(Button), typeof(ButtonBehaviour));
        button.GetComponent<Image>()!.color = new Color(0.9f, 0.1f, 0.1f);
        Caption(button, "PLAY", 48f);
        button.GetComponent<ButtonBehaviour>()!.Grayscale(true);

        var panel = Ui(canvas, "Panel", new Vector2(0f, 40f), new Vector2(400f, 110f), typeof(Image));
        // On black, any red found in this area can come only from the label's glyphs.
        panel.GetComponent<Image>()!.color = Color.black;
        var fadedTemplate = SceneObject.CreateUiTemplate("Faded", typeof(FadeBehaviour));
        fadedTemplate.rectTransform!.sizeDelta = new Vector2(400f, 110f);
        Caption(fadedTemplate, "FADING", 72f);
        EngineObject.Instantiate(fadedTemplate, panel.transform);

        // The template nests the list, its viewport, the content and one sample row, whose size
        // and blue image the created rows are expected to show.
        var listTemplate = SceneObject.CreateUiTemplate("List", typeof(ScrollViewBehaviour));
        listTemplate.rectTransform!.sizeDelta = new Vector2(360f, 320f);
        var viewport = SceneObject.CreateChild(listTemplate, "Viewport", true, typeof(Image), typeof(ScrollRect));
        viewport.rectTransform!.sizeDelta = new Vector2(360f, 320f);
        viewport.GetComponent<Image>()!.color = new Color(0.2f, 0.2f, 0.25f);
        var listContent = SceneObject.CreateChild(viewport, "Content", true);
        listContent.rectTransform!.sizeDelta = new Vector2(360f, 320f);
        // The scroll rectangle moves this content, so it is linked before the template is
        // instantiated.
        viewport.GetComponent<ScrollRect>()!.content = listContent.rectTransform;
        var sample = Ui(listContent, "Row", Vector2.Zero, new Vector2(340f, 80f), typeof(Image), typeof(ScrollViewItem));
        sample.GetComponent<Image>()!.color = new Color(0.2f, 0.45f, 1f);
        SceneObject.CreateChild(sample, "Text", true, typeof(TextBehaviour));
        var list = EngineObject.Instantiate(listTemplate, canvas.transform).GetComponent<ScrollViewBehaviour>()!;
        // The list's centre comes to y 230 on the screen, so its 320 units of height reach from 70
        // to 390.
        list.Transform()!.anchoredPosition = new Vector2(0f, -250f);
        for (int i = 0; i < 3; i++)
        {
            var row = list.Create((string?)null)!;
            // The offsets 100, 0 and −100 put the rows at y 330, 230 and 130. At 80 high they
            // leave gaps of 20 pixels.
            row.Transform()!.anchoredPosition = new Vector2(0f, 100f - 100f * i);
            Caption(row.sceneObject, "Row " + (i + 1), 40f);
        }

        var grab = new SceneObject("grab").AddComponent<Grabber>();
        for (int i = 0; i < 31; i++) e.RunFrame(1f / 60f); // the label's fade-in is half-way (0.5 s of 1 s)
        // The Grabber replaces its picture on each GUI pass, so this is the one from the last
        // frame.
        var s = grab.shot!;
        File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, "ui-components.png"), s.EncodeToPNG());

        // the gradient fills the margins: the top colour above, the bottom colour below, a blend between
        Assert.True(Near(s.GetPixel(10, 955), Lerp(Bottom, Top, 955.5f / 960f), 6), $"top {s.GetPixel(10, 955)}");
        // Half a pixel is added because a pixel's colour belongs to its middle: row 4 is sampled
        // at 4.5 of 960.
        Assert.True(Near(s.GetPixel(10, 4), Lerp(Bottom, Top, 4.5f / 960f), 6), $"bottom {s.GetPixel(10, 4)}");
        // Half of each channel's way is about (134, 147, 185).
        Assert.True(Near(s.GetPixel(10, 480), Lerp(Bottom, Top, 0.5f), 8), $"middle {s.GetPixel(10, 480)}");

        // the gauge is filled over its left half only (x 70..470 at y 810)
        Assert.True(Near(s.GetPixel(120, 810), (Color32)new Color(0.1f, 0.85f, 0.2f), 8), $"filled {s.GetPixel(120, 810)}");
        // The gauge's middle is x 270, so 120 lies in the filled half and 420 in the empty one.
        Assert.True(Near(s.GetPixel(420, 810), (Color32)new Color(0.15f, 0.15f, 0.15f), 8), $"empty {s.GetPixel(420, 810)}");

        // the red button is drawn grey
        var b = s.GetPixel(150, 650);
        // Nearly equal channels mean the red is gone, and the limits on brightness rule out a
        // button drawn black or white. The point lies left of the centred caption.
        Assert.True(Math.Abs(b.r - b.g) <= 4 && Math.Abs(b.g - b.b) <= 4 && b.r > 20 && b.r < 200, $"greyed button {b}");

        // the label is half-way through its fade: its glyphs are lit, but well below white
        int brightest = 0;
        // The scanned area stays inside the black panel, which spans x 70 to 470 and y 465 to 575,
        // so the gradient cannot add to the maximum.
        for (int y = 490; y < 550; y++)
            for (int x = 80; x < 460; x++)
                brightest = Math.Max(brightest, s.GetPixel(x, y).r);
        // White at full strength would read 255 and at half about 128. The range rejects both a
        // label not yet visible and one already faded in.
        Assert.InRange(brightest, 60, 160);

        // three rows of the list, 100 pixels apart, on the list's own background
        foreach (var y in new[] { 330, 230, 130 })
            Assert.True(Near(s.GetPixel(100, y), (Color32)new Color(0.2f, 0.45f, 1f), 8), $"row at {y}: {s.GetPixel(100, y)}");
        // The first row ends at y 290 and the second begins at 270, so 280 is the middle of the
        // gap between them.
        Assert.True(Near(s.GetPixel(100, 280), (Color32)new Color(0.2f, 0.2f, 0.25f), 8), $"between rows {s.GetPixel(100, 280)}");
    }
}
