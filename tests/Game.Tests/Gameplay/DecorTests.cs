using System.Numerics;
using Kestrel.UI;

namespace Stillshot.Tests.Gameplay;

/// <summary>The blink, spin and rising-label decorations.</summary>
public class DecorTests
{
    /// <summary>Steps until the game clock reaches the time (frames of the world's frame time).</summary>
    static void RunTo(TestWorld w, float time)
    {
        while (Time.time < time - 1e-4f) w.Step();
    }

    [Fact]
    public void AFlickerShowsItsGraphicForOneSecondOfEveryTwoAndHoldsWhileTheClockStands()
    {
        using var w = new TestWorld(dt: 0.1f);
        var o = SceneObject.CreateUi("Prompt");
        var label = SceneObject.CreateChild(o, "Text", true, typeof(Label)).GetComponent<Label>()!;
        o.AddComponent<Flicker>();
        var late = SceneObject.CreateUi("Late");
        w.Step(3);
        var lateLabel = late.AddComponent<Label>();
        late.AddComponent<Flicker>();
        RunTo(w, 0.5f);
        Assert.True(label.enabled);
        RunTo(w, 1.5f);
        Assert.False(label.enabled);
        Assert.False(lateLabel.enabled); // created later, blinking in step
        RunTo(w, 2.05f);
        Assert.True(label.enabled);
        Time.timeScale = 0f;
        RunTo(w, 2.05f);
        w.Step(20);
        Assert.True(label.enabled);
        Assert.Equal(2.1f, Time.time, 3);

        var bare = SceneObject.CreateUi("Bare").AddComponent<Flicker>(); // nothing to blink: nothing happens
        w.Step(2);
        Assert.Null(bare.m_graphic);
        Assert.Empty(w.log.errors);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 120f)]
    public void ARotationTurnsAboutItsOwnAxesAtItsRateWhateverTheFrameRate(float dt)
    {
        using var w = new TestWorld(dt: dt);
        var o = new SceneObject("Spinner");
        o.transform.localRotation = MathEx.Euler(90f, 0f, 0f); // its own y axis now lies along the world's z
        var spin = o.AddComponent<Rotation>();
        spin.vRotation = new Vector3(0f, 90f, 0f);
        var up = o.transform.up;
        int frames = (int)MathF.Round(1f / dt);
        w.Step(frames);
        // a quarter turn about its own y: that axis stays, its forward turns to where its right was
        ComponentWorldNear(up, o.transform.up);
        ComponentWorldNear(MathEx.Euler(90f, 0f, 0f).Rotate(Vector3.UnitX), o.transform.forward);

        Time.timeScale = 0f;
        var still = o.transform.localRotation;
        w.Step(10);
        Assert.Equal(still, o.transform.localRotation);
        spin.vRotation = Vector3.Zero;
        Time.timeScale = 1f;
        w.Step(5);
        Assert.Equal(still, o.transform.localRotation);
    }

    static void ComponentWorldNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 2e-3f, $"expected {expected}, got {actual}");

    static (ComeUp rise, Label? label) Rising(float speed = 1f, bool label = true)
    {
        var o = SceneObject.CreateUi("Rising");
        Label? text = label ? SceneObject.CreateChild(o, "Text", true, typeof(Label)).GetComponent<Label>() : null;
        var rise = o.AddComponent<ComeUp>();
        rise.fSpeed = speed;
        return (rise, text);
    }

    [Fact]
    public void ARisingLabelIsGoneHalfWayAndComesToRestAfterOneSecond()
    {
        using var w = new TestWorld(dt: 0.01f);
        var (rise, label) = Rising();
        float y0 = rise.transform.position.Y;
        w.Step(50); // half a second
        Assert.Equal(0.5f, rise.fProgress, 4);
        Assert.Equal(0f, label!.color.a, 3);
        w.Step(40);
        Assert.True(label.color.a < -0.8f); // passed on below 0: the renderer clamps
        w.Step(11); // a hundredth in floats falls short of 1 after a hundred frames
        float top = rise.transform.position.Y;
        Assert.Equal(1f, rise.fProgress);
        Assert.Equal(-1f, label.color.a, 4);
        // with the defaults the whole rise is about half a world unit (the integral of cos² over 0..1)
        Assert.InRange(top - y0, 0.48f, 0.52f);
        w.Step(20);
        Assert.Equal(top, rise.transform.position.Y);
        Assert.Equal((0f, 0f), (rise.transform.position.X, rise.transform.position.Z));
    }

    [Fact]
    public void ADoubleSpeedHalvesTheRiseWithoutNeedingALabel()
    {
        using var w = new TestWorld(dt: 0.01f);
        var (fast, _) = Rising(speed: 2f, label: false);
        float y0 = fast.transform.position.Y;
        w.Step(51);
        Assert.Equal(1f, fast.fProgress);
        Assert.InRange(fast.transform.position.Y - y0, 0.24f, 0.26f);
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void AFrameLongEnoughToEndTheRiseMovesTheLabelByNothing()
    {
        using var w = new TestWorld(dt: 1.5f);
        var (jump, label) = Rising();
        w.Step(1);
        Assert.Equal(1f, jump.fProgress);
        Assert.Equal(0f, jump.transform.position.Y, 5);
        Assert.Equal(-1f, label!.color.a, 4);
    }
}
