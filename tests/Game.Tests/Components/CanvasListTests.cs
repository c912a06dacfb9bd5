using System.Numerics;
using Kestrel.UI;

namespace Stillshot.Tests.Components;

/// <summary>The class-wide list of canvas components and picking through it.</summary>
public class CanvasListTests
{
    /// <summary>A canvas with a raycaster and two full-size images, "Back" and then "Front" on top.</summary>
    static CanvasBehaviour MakeCanvas(string name, CanvasDepth depth)
    {
        var t = SceneObject.CreateUiTemplate(name, typeof(Canvas), typeof(GraphicRaycaster), typeof(CanvasBehaviour));
        t.layer = 5;
        t.GetComponent<CanvasBehaviour>()!.nDepth = depth;
        foreach (var image in new[] { "Back", "Front" })
        {
            var o = SceneObject.CreateChild(t, name + " " + image, true, typeof(Image));
            o.layer = 5;
            o.rectTransform!.anchorMin = Vector2.Zero;
            o.rectTransform.anchorMax = Vector2.One;
            o.rectTransform.sizeDelta = Vector2.Zero;
        }
        return EngineObject.Instantiate(t).GetComponent<CanvasBehaviour>()!;
    }

    [Fact]
    public void PickAnswersTheTopmostElementOfTheFirstCanvasWithAHit()
    {
        using var w = new TestWorld();
        CanvasBehaviour.GetList().Clear(); // canvases of earlier engines are gone
        Assert.Null(CanvasBehaviour.Pick(new Vector2(270f, 480f)));

        var first = MakeCanvas("Under", CanvasDepth.BACKGROUND);
        var second = MakeCanvas("Over", CanvasDepth.END);
        Assert.Equal(new[] { first, second }, CanvasBehaviour.GetList());
        Assert.Same(first.m_canvas, first.Canvas());
        Assert.Same(first.m_uiCamera, first.Camera());
        Assert.Same(first.m_raycaster, first.GraphicRaycaster());
        w.Step();

        // the first created wins although the other draws on top
        Assert.Equal("Under Front", CanvasBehaviour.Pick(new Vector2(270f, 480f))!.name);
        Assert.Null(CanvasBehaviour.Pick(new Vector2(-50f, 480f))); // off the screen

        EngineObject.Destroy(first.sceneObject);
        w.Step();
        Assert.Equal(new[] { second }, CanvasBehaviour.GetList());
        Assert.Equal("Over Front", CanvasBehaviour.Pick(new Vector2(270f, 480f))!.name);

        // a canvas without a raycaster is listed but never picked through
        var plain = SceneObject.CreateUi("Plain", typeof(Canvas), typeof(CanvasBehaviour)).GetComponent<CanvasBehaviour>()!;
        Assert.Contains(plain, CanvasBehaviour.GetList());
        Assert.Null(plain.GraphicRaycaster());
        EngineObject.Destroy(second.sceneObject);
        w.Step();
        Assert.Null(CanvasBehaviour.Pick(new Vector2(270f, 480f)));
    }
}
