/*
 * A scene change hides loading behind a frozen picture of the screen, and these tests follow it
 * frame by frame. CSceneChange.ON puts a changer on the play canvas, which captures the screen and
 * then runs the callback; the picture holds until CSceneChange.OFF starts the fade, after which
 * changer and texture are gone. When no changer can be made, the callback must still run, or the
 * caller's scene loading would never start.
 */
using Stillshot.Content;

namespace Stillshot.Tests.Startup;

public class SceneChangeTests
{
    /// <summary>A play with a canvas of 540 × 960 units, as the UI scene gives it.</summary>
    static CanvasBehaviour MakePlay(bool withCanvas = true)
    {
        var play = new SceneObject("Play", typeof(PlayBehaviour)).GetComponent<PlayBehaviour>()!;
        var canvasObject = SceneObject.CreateUi("Canvas", typeof(CanvasBehaviour));
        canvasObject.rectTransform!.sizeDelta = new System.Numerics.Vector2(540, 960);
        var canvas = canvasObject.GetComponent<CanvasBehaviour>()!;
        // The canvas is returned even when the play does not know it, so a test can still search
        // it for leftovers.
        if (withCanvas) play.uiCanvas = canvas;
        return canvas;
    }

    [Fact]
    public void TheChangeCapturesCallsBackHoldsThenFadesAndTakesItsTextureAlong()
    {
        using var w = new TestWorld(StillshotContent.Create());
        var canvas = MakePlay();
        var calls = new List<string>();
        // The recorded frame number proves that the callback waits for the capture instead of
        // running inside ON.
        CSceneChange.ON((a, _) => calls.Add($"first {a}@{Time.frameCount}"), "w", null);
        var changer = CSceneChange.Current!;
        CSceneChange.ON((a, _) => calls.Add("second"), null, null); // dropped while a change is active

        Assert.Same(canvas.transform, changer.transform.parent);
        Assert.Equal(0f, changer.rawImage!.color.a); // nothing shows before the capture
        Assert.Empty(calls);
        w.Step(2);
        Assert.Equal(new[] { "first w@1" }, calls); // in the GUI pass of the changer's first frame
        var picture = changer.rawImage!;
        var texture = picture.texture!;
        Assert.Equal((Screen.width, Screen.height), (texture.width, texture.height));
        Assert.Equal(new System.Numerics.Vector2(540, 960), changer.Transform()!.rect.size); // the picture covers the canvas
        Assert.False(changer.enabled);

        w.Step(10); // holding: the frozen picture stays opaque
        Assert.Equal(1f, picture.color.a);
        Assert.Same(changer, CSceneChange.Current);

        CSceneChange.OFF();
        // Current is cleared at once, though the changer itself lives on until the fade ends.
        Assert.False(CSceneChange.Current);
        Assert.True(changer.enabled);
        // Ten frames are half of the 20-frame fade, so the picture must be partly transparent.
        w.Step(10);
        Assert.InRange(picture.color.a, 0.01f, 0.99f);
        w.Step(11); // 1/3 s at 60 frames a second
        Assert.False(changer);
        Assert.False(texture);
        // The count is taken again at the end: neither the fade nor the dropped second request may
        // add a call.
        Assert.Single(calls);
    }

    /// <summary>
    /// For 10 frames: 3 × 10/60 = 0.5, squared 0.25, times π/2 about 0.393, whose sine is 0.383,
    /// leaving an alpha of 0.617.
    /// </summary>
    [Theory]
    [InlineData(5, 0.902f)]   // 1 − sin((3 × 5/60)² × π/2)
    [InlineData(10, 0.617f)]
    [InlineData(15, 0.227f)]
    [InlineData(20, 0f)]      // the fade's last frame: exactly the end value, then the changer goes
    public void ThePictureFadesOnItsEasedCurve(int framesAfterOff, float alpha)
    {
        using var w = new TestWorld(StillshotContent.Create());
        MakePlay();
        CSceneChange.ON((_, _) => { }, null, null);
        var changer = CSceneChange.Current!;
        // The capture must be over before OFF, so that the fade starts from a full picture.
        w.Step(2);
        var picture = changer.rawImage!;
        Assert.Equal(1f, picture.color.a);

        CSceneChange.OFF();
        w.Step(framesAfterOff);
        Assert.Equal(alpha, picture.color.a, 3);
        Assert.Equal((1f, 1f, 1f), (picture.color.r, picture.color.g, picture.color.b));
        Assert.Equal(framesAfterOff < 20, (bool)changer);
    }

    /// <summary>
    /// Each row names the part left out and a piece of the error expected in the log.
    /// </summary>
    public static IEnumerable<object[]> BrokenChangers() => new[]
    {
        new object[] { "no canvas", "there is no play canvas" },
        new object[] { "no template", "there is no template" },
        new object[] { "no changer", "has no scene changer" },
        new object[] { "no picture", "has no picture" },
    };

    [Theory]
    [MemberData(nameof(BrokenChangers))]
    public void WithoutAWorkingChangerTheCallbackRunsAtOnce(string broken, string message)
    {
        // The catalogue starts empty, which is already the "no template" case; the next two lines
        // add templates that lack one component each.
        var content = new ContentCatalog();
        if (broken == "no changer") content.AddTemplate(CSceneChange.TemplatePath, () => SceneObject.CreateUiTemplate("C", typeof(Kestrel.UI.RawImage)));
        if (broken == "no picture") content.AddTemplate(CSceneChange.TemplatePath, () => SceneObject.CreateUiTemplate("C", typeof(CaptureSceneChanger)));
        using var w = new TestWorld(content);
        var canvas = MakePlay(withCanvas: broken != "no canvas");
        var calls = new List<object?>();

        CSceneChange.ON((a, b) => calls.Add(a), "w", null);

        // No frame has been stepped yet, so the callback ran inside ON itself.
        Assert.Equal(new object?[] { "w" }, calls);
        Assert.False(CSceneChange.Current);
        Assert.True(w.log.Contains(message, LogLevel.Error));
        // Destroyed objects go at the end of a frame, so the search for leftovers waits for one.
        w.Step();
        // a broken copy does not stay behind
        Assert.Empty(canvas.GetComponentsInChildren<SceneChangerBehaviour>(true));
        Assert.Empty(canvas.GetComponentsInChildren<Kestrel.UI.RawImage>(true));
    }
}
