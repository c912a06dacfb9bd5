/*
 * Drives three UI components through their public calls and reads the result from the image or
 * label they control. The gauge and wrapper tests call and check directly, mostly without
 * stepping, because those setters act at once. The fader tests step the world at 60 frames a
 * second and compare the opacity with Eased, a separate statement of the expected curve, scaled by
 * the label's authored opacity. MakeFader sets the fields on a template, so they are in place when
 * the instance is created.
 */
using System.Numerics;
using Kestrel.UI;
using static Stillshot.Tests.Components.ComponentWorld;

namespace Stillshot.Tests.Components;

/// <summary>The fill gauge, the graphic wrapper and the fader.</summary>
public class GaugeGraphicFadeTests
{
    [Fact]
    public void AGaugeFillsTheFirstFilledImageItFindsEvenBeforeItWasCreated()
    {
        using var w = new TestWorld();
        var canvas = OverlayCanvas();
        var gauge = Ui(canvas.sceneObject, "Gauge", Vector2.Zero, new Vector2(400f, 50f));
        // With the object inactive, the component added below has not had its creation step when
        // Set is called, so Set itself has to find the image.
        gauge.SetActive(false); // set before its own creation step
        var simple = SceneObject.CreateChild(gauge, "Frame", true, typeof(Image)).GetComponent<Image>()!;
        var sliced = SceneObject.CreateChild(gauge, "Back", true, typeof(Image)).GetComponent<Image>()!;
        // A simple and a sliced image come before the filled one, so the search must go by image
        // type and not take the first image it meets.
        sliced.type = Image.Type.Sliced;
        var fill = SceneObject.CreateChild(gauge, "Fill", true, typeof(Image)).GetComponent<Image>()!;
        fill.type = Image.Type.Filled;
        fill.fillAmount = 1f;
        var value = SceneObject.CreateChild(gauge, "Value", true, typeof(Label), typeof(TextBehaviour));
        var component = gauge.AddComponent<FillAmountBehaviour>();

        component.Set(0.5f);
        Assert.Same(fill, component.image);
        Assert.Equal(0.5f, fill.fillAmount);
        Assert.Equal(1f, simple.fillAmount);

        gauge.SetActive(true); // the engine's creation step finds everything set up already
        Assert.Same(fill, component.GetImage());
        component.Set(1.7f);
        Assert.Equal(1f, fill.fillAmount); // the image keeps the amount within 0..1
        // The text overload writes to the label below the gauge and leaves the fill alone.
        component.Set("3 / 4");
        Assert.Equal("3 / 4", value.GetComponent<Label>()!.text);
        Assert.Same(value.GetComponent<TextBehaviour>(), component.Value());

        foreach (var ignored in new[] { 0f, 0.5f, -3f, 99f })
        {
            // Filled again in each round, so that the zero afterwards comes from this Reset. Its
            // argument has no influence: even 0.5 and 99 empty the gauge.
            component.Set(0.8f);
            component.Reset(ignored);
            Assert.Equal(0f, fill.fillAmount);
        }

        component.Inactive();
        Assert.False(gauge.activeSelf);
        component.Active();
        Assert.True(gauge.activeSelf);
    }

    [Fact]
    public void AGaugeWithoutAFilledImageOrLabelDoesNothing()
    {
        using var w = new TestWorld();
        // The image here keeps its default type, which is not Filled, so it is passed over and its
        // fillAmount stays at 1.
        var gauge = Ui(OverlayCanvas().sceneObject, "Gauge", Vector2.Zero, new Vector2(100f, 20f), typeof(Image), typeof(FillAmountBehaviour));
        var component = gauge.GetComponent<FillAmountBehaviour>()!;
        component.Set(0.3f);
        component.Set("text");
        component.Reset(0f);
        Assert.Null(component.GetImage());
        Assert.Equal(1f, gauge.GetComponent<Image>()!.fillAmount);
        Assert.Empty(w.log.errors);
    }

    /// <summary>
    /// Only the lower end is limited: -0.2 becomes 0, while 1.5 is stored and read back as 1.5.
    /// </summary>
    [Theory]
    [InlineData(-0.2f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 1.5f)] // passed on unchanged (drawing clamps it)
    public void TheGraphicWrapperSetsAlphaAndKeepsTheHue(float alpha, float expected)
    {
        using var w = new TestWorld();
        var o = Ui(OverlayCanvas().sceneObject, "Icon", Vector2.Zero, new Vector2(50f, 50f));
        var child = SceneObject.CreateChild(o, "Picture", true, typeof(Image));
        var image = child.GetComponent<Image>()!;
        image.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        // The image sits on a child that exists before the wrapper is added, so the wrapper has to
        // look below its own object.
        var wrapper = o.AddComponent<GraphicBehaviour>();

        wrapper.Alpha(alpha);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, expected), image.color);
        Assert.Equal(expected, wrapper.Alpha());
    }

    [Fact]
    public void InvisibleHidesTheGraphicButKeepsTheObjectActive()
    {
        using var w = new TestWorld();
        var o = Ui(OverlayCanvas().sceneObject, "Icon", Vector2.Zero, new Vector2(50f, 50f), typeof(Image), typeof(GraphicBehaviour));
        var child = SceneObject.CreateChild(o, "Child", true);
        var wrapper = o.GetComponent<GraphicBehaviour>()!;
        // Invisible switches off only the Image component, so children stay active; Inactive
        // further down switches off the whole object.
        wrapper.Invisible();
        Assert.False(o.GetComponent<Image>()!.enabled);
        Assert.True(o.activeInHierarchy && child.activeInHierarchy);
        wrapper.Visible();
        Assert.True(o.GetComponent<Image>()!.enabled);
        wrapper.Inactive();
        Assert.False(o.activeSelf);
        wrapper.Active();
        Assert.True(o.activeSelf);

        // Without a graphic the setters do nothing and the alpha reads as 0, not as the 0.5 just
        // passed in.
        var bare = new SceneObject("Bare", typeof(GraphicBehaviour)).GetComponent<GraphicBehaviour>()!;
        bare.Alpha(0.5f);
        bare.Invisible();
        Assert.Equal(0f, bare.Alpha());
    }

    /// <summary>A white label on an overlay canvas with a fader made from a template (its fields set before creation).</summary>
    static FadeBehaviour MakeFader(bool autoStart = true, float delay = 0f, float alpha = 0.8f)
    {
        // AutoStart and delay must be on the template, since setting them on the finished instance
        // could come after the fader has read them. The label's alpha becomes fullAlpha, the
        // opacity a complete fade-in reaches.
        var t = SceneObject.CreateUiTemplate("Faded", typeof(Label), typeof(FadeBehaviour));
        t.GetComponent<Label>()!.color = new Color(1f, 1f, 1f, alpha);
        var f = t.GetComponent<FadeBehaviour>()!;
        f.AutoStart = autoStart;
        f.delay = delay;
        return EngineObject.Instantiate(t, OverlayCanvas().transform).GetComponent<FadeBehaviour>()!;
    }

    /// <summary>
    /// The share of a fade completed at time share t: a quarter sine wave over t to the given
    /// power. For t = 0.5 and power 2 it is sin(22.5°), about 0.383, so a fade-in to 0.8 stands at
    /// about 0.306 halfway.
    /// </summary>
    static float Eased(float t, float power = 2f) => Math.Clamp(MathF.Sin(MathF.Pow(t, power) * MathF.PI * 0.5f), 0f, 1f);

    [Fact]
    public void AFaderFadesInAtTheStartOverOneSecondAlongTheEasedCurve()
    {
        using var w = new TestWorld();
        var fader = MakeFader();
        Assert.Equal(0.8f, fader.fullAlpha);
        for (int frame = 1; frame <= 59; frame++)
        {
            w.Step();
            Assert.Equal(0.8f * Eased(frame / 60f), fader.Alpha(), 4);
            Assert.True(fader.IsAction());
        }
        // The summed frame times may fall just short of one second at frame 60, so one spare frame
        // is allowed.
        w.Step(2); // one second, give or take the rounding of sixty frame times
        Assert.Equal(0.8f, fader.Alpha()); // exactly the authored opacity at the end
        Assert.False(fader.enabled);
        Assert.Equal(FadeAction.NOTHING, fader.GetAction());
    }

    [Fact]
    public void AFadeOutDestroysItsObjectOnlyWhenAskedAndOnlyAfterItsDuration()
    {
        using var w = new TestWorld();
        var fader = MakeFader(autoStart: false);
        w.Step();
        var calls = new List<object?>();
        fader.SetCallback((a, b) => calls.Add(a), "done", null);
        // A null callback does not replace the stored one, nor its argument: "done" is still what
        // arrives.
        fader.SetCallback(null, "ignored", null);

        fader.Out(0.5f, true);
        Assert.Equal(FadeAction.OUT, fader.GetAction());
        // Half a second is 30 frames, so after 29 the label is almost transparent, but the object
        // must still exist. A fader tests as true while its object is alive and as false once
        // destroyed.
        w.Step(29);
        Assert.True(fader);
        Assert.Equal(0.8f * (1f - Eased(29f / 30f)), fader.Alpha(), 4);
        Assert.Empty(calls);
        w.Step(); // half a second: transparent, called back once, and gone at the end of the frame
        Assert.Equal(new object?[] { "done" }, calls);
        Assert.False(fader);

        var quick = MakeFader(autoStart: false);
        w.Step();
        quick.Out(0f, true); // no duration: only hidden
        Assert.Equal(0f, quick.Alpha());
        Assert.False(quick.enabled);
        // A whole second passes to show that the destroy request of a fade without duration is
        // dropped and not merely postponed.
        w.Step(60);
        Assert.True(quick);
        quick.In(0f);
        Assert.Equal(0.8f, quick.Alpha());
    }

    [Fact]
    public void AnInDuringAnOutTurnsAroundWithoutAJump()
    {
        using var w = new TestWorld();
        var fader = MakeFader(autoStart: false);
        w.Step();
        fader.Out(1f, 3f, false);
        // Thirty of sixty frames give t = 0.5; with power 3 the eased share is about 0.195,
        // leaving an alpha of about 0.644.
        w.Step(30);
        float turn = fader.Alpha();
        Assert.Equal(0.8f * (1f - Eased(0.5f, 3f)), turn, 4);
        fader.In(1f);
        Assert.Equal(turn, fader.Alpha());
        // The starting point is kept as a share of fullAlpha, about 0.805 here, not as an alpha.
        Assert.Equal(turn / 0.8f, fader.from, 4);
        w.Step();
        Assert.Equal(turn + (0.8f - turn) * Eased(1f / 60f, 3f), fader.Alpha(), 4); // the power of the Out stays
        // Together with the frame before, this makes 61, one more than the new fade needs.
        w.Step(60);
        Assert.Equal(0.8f, fader.Alpha());
        Assert.True(fader); // a fade-in never destroys
    }

    [Fact]
    public void WithoutAutoStartTheAuthoredOpacityStaysAndADelayHoldsTheFirstFadeOnly()
    {
        using var w = new TestWorld();
        var idle = MakeFader(autoStart: false);
        w.Step(10);
        Assert.Equal(0.8f, idle.Alpha());
        Assert.False(idle.enabled);

        var late = MakeFader(delay: 0.5f);
        // The delay of 0.5 s takes 30 frames, during which the label is held transparent and
        // progress stays at 0; the fade's own second begins after it.
        w.Step(30); // the delay
        Assert.Equal(0f, late.Alpha());
        Assert.Equal(0f, late.progress);
        w.Step(30);
        Assert.Equal(0.8f * Eased(0.5f), late.Alpha(), 3);
        w.Step(31);
        Assert.False(late.enabled);
        late.Out(0.25f, false);
        // One frame of a 0.25 s fade is t = 1/15 and lowers the alpha only to about 0.794, but
        // with the delay applied again it would still be exactly 0.8.
        w.Step(); // no second wait
        Assert.True(late.Alpha() < 0.8f);
    }
}
