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

    static bool Near(Color32 a, Color32 b, int tol) => Math.Abs(a.r - b.r) <= tol && Math.Abs(a.g - b.g) <= tol && Math.Abs(a.b - b.b) <= tol;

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
        // the label drew light glyph pixels in its box and nothing far outside it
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
