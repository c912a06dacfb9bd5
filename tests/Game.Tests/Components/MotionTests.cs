using System.Numerics;

namespace Stillshot.Tests.Components;

/// <summary>The eased motion base and the motions built on it: scale, rotations, zoom, anchored slide.</summary>
public class MotionTests
{
    // an eighth of a second per frame keeps the progress exact in binary
    const float Dt = 0.125f;

    static float Ease(float p, float power) => Math.Clamp(MathF.Sin(MathF.PI * 0.5f * MathF.Pow(p, power)), 0f, 1f);

    static void Near(Quaternion expected, Quaternion actual)
        => Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    [Fact]
    public void TheEasingCurveLeavesAndReachesItsEndsSmoothly()
    {
        Assert.Equal(0.3827f, MotionBehaviour.Ease(0.5f, 2f), 4); // the worked example: 38.27 % at half time
        Assert.Equal(MathF.Sin(MathF.PI / 4f), MotionBehaviour.Ease(0.5f, 1f), 5);
        Assert.Equal(0f, MotionBehaviour.Ease(0f, 2f));
        Assert.Equal(1f, MotionBehaviour.Ease(1f, 2f));
        Assert.Equal(0f, MotionBehaviour.Ease(-0.5f, 1f)); // clamped
    }

    /// <summary>(power, delay, frames, expected progress of the scale)</summary>
    public static TheoryData<float, float, int, float> ScaleFrames => new()
    {
        { 2f, 0f, 1, Ease(0.125f, 2f) },
        { 2f, 0f, 4, Ease(0.5f, 2f) },
        { 2f, 0f, 7, Ease(0.875f, 2f) },
        { 2f, 0f, 8, 1f },
        { 1f, 0f, 3, Ease(0.375f, 1f) },
        // a delay of 0.25 s takes two frames; the frame that ends it does not advance
        { 2f, 0.25f, 2, 0f },
        { 2f, 0.25f, 3, Ease(0.125f, 2f) },
        { 2f, 0.25f, 10, 1f },
    };

    [Theory]
    [MemberData(nameof(ScaleFrames))]
    public void AScaleMotionEasesAfterItsDelayAndEndsExactlyOnItsTarget(float power, float delay, int frames, float expected)
    {
        using var w = new TestWorld(dt: Dt);
        var scale = new SceneObject("Grows", typeof(ScaleBehaviour)).GetComponent<ScaleBehaviour>()!;
        Assert.False(scale.enabled); // dormant until started
        scale.ON(new Vector3(3f, 5f, 1f), 1f, power, delay, eMotionEnd.NOTHING);
        w.Step(frames);
        var s = scale.transform.localScale;
        Assert.Equal(1f + 2f * expected, s.X, 5);
        Assert.Equal(1f + 4f * expected, s.Y, 5);
        Assert.Equal(1f, s.Z);
        Assert.Equal(expected < 1f, scale.IsAction());
    }

    [Theory]
    [InlineData(eMotionEnd.NOTHING, true, true)]
    [InlineData(eMotionEnd.COMPONENT_DESTROY, false, true)]
    [InlineData(eMotionEnd.DESTROY, false, false)]
    [InlineData(eMotionEnd.END, true, true)]
    public void AFinishedMotionPerformsItsEndActionAndFiresItsCallbackOnce(eMotionEnd end, bool componentLeft, bool objectLeft)
    {
        using var w = new TestWorld(dt: Dt);
        var o = new SceneObject("Grows", typeof(ScaleBehaviour));
        var scale = o.GetComponent<ScaleBehaviour>()!;
        var calls = new List<(object?, object?)>();
        scale.SetCallback(null, "ignored", null); // an empty action arms nothing
        scale.SetCallback((a, b) => calls.Add((a, b)), "w", 7);
        scale.ON(new Vector3(2f, 2f, 2f), 0.5f, 0f, 0f, end);
        w.Step(3);
        Assert.Empty(calls);
        w.Step(); // the last frame: target, end action, callback
        Assert.Equal(new Vector3(2f, 2f, 2f), o.transform.localScale);
        Assert.Equal(new[] { ((object?)"w", (object?)7) }, calls);
        Assert.False(scale.enabled);
        w.Step(2);
        Assert.Equal(componentLeft, (bool)scale);
        Assert.Equal(objectLeft, (bool)o);
        Assert.Single(calls);
    }

    [Fact]
    public void StartsWithoutDurationJumpAndKeptValuesStayAsTheyWere()
    {
        using var w = new TestWorld(dt: Dt);
        var scale = new SceneObject("Tab icon", typeof(ScaleBehaviour)).GetComponent<ScaleBehaviour>()!;
        int calls = 0;
        scale.SetCallback((a, b) => calls++, null, null);

        // no duration: the target at once, nothing fired, still dormant
        scale.ON(new Vector3(1.65f, 1.65f, 1.65f), -1f);
        Assert.Equal(new Vector3(1.65f, 1.65f, 1.65f), scale.transform.localScale);
        Assert.False(scale.enabled);
        w.Step();
        Assert.Equal(0, calls);

        // an editor-set delay holds the first motion only; a power of 0 keeps the power
        scale.delay = 0.25f;
        scale.fPower = 1f;
        scale.ON(new Vector3(1f, 1f, 1f), 1f, 0f, 0f);
        w.Step(2);
        Assert.Equal(1.65f, scale.transform.localScale.X, 5);
        w.Step(4);
        Assert.Equal(1.65f - 0.65f * Ease(0.5f, 1f), scale.transform.localScale.X, 5);

        // a jump while running replaces start and target but keeps the progress: it eases between them
        scale.ON(new Vector3(3f, 3f, 3f), 0f);
        Assert.Equal(3f, scale.transform.localScale.X);
        float from = scale.vFrom.X;
        w.Step();
        Assert.Equal(from + (3f - from) * Ease(0.625f, 1f), scale.transform.localScale.X, 5);

        // cancelled: stays where it is and keeps the callback for the next end
        scale.Cencel();
        var kept = scale.transform.localScale;
        w.Step(3);
        Assert.Equal(kept, scale.transform.localScale);
        Assert.Equal(0, calls);
        scale.ON(Vector3.One, 0.25f);
        w.Step(2);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void OnlyAnUnscaledMotionRunsWhileTheGameClockStands()
    {
        using var w = new TestWorld(dt: Dt);
        var scaled = new SceneObject("Scaled", typeof(ScaleBehaviour)).GetComponent<ScaleBehaviour>()!;
        var unscaled = new SceneObject("Unscaled", typeof(ScaleBehaviour)).GetComponent<ScaleBehaviour>()!;
        unscaled.unscaleDeltaTime = true;
        Time.timeScale = 0f;
        foreach (var s in new[] { scaled, unscaled }) s.ON(new Vector3(2f, 2f, 2f), 1f, 0f, 0.25f);
        w.Step(10);
        Assert.Equal(Vector3.One, scaled.transform.localScale);
        Assert.True(scaled.IsAction());
        Assert.Equal(new Vector3(2f, 2f, 2f), unscaled.transform.localScale);
        Assert.False(unscaled.IsAction());
    }

    [Fact]
    public void RotationsTurnAlongTheNormalisedLerpAfterTheirDelay()
    {
        using var w = new TestWorld(dt: Dt);
        var target = MathEx.Euler(0f, 90f, 0f);
        var rotation = new SceneObject("Turns", typeof(RotationBehaviour)).GetComponent<RotationBehaviour>()!;
        rotation.ON(target, 1f, 0.125f);
        w.Step(); // the delay runs out
        Near(Quaternion.Identity, rotation.transform.localRotation);
        w.Step(4);
        Near(MathEx.Lerp(Quaternion.Identity, target, Ease(0.5f, 2f)), rotation.transform.localRotation);
        w.Step(4);
        Near(target, rotation.transform.localRotation);
        Assert.False(rotation.enabled);

        // no duration and no delay (a negative delay counts as none): set at once
        rotation.ON(Quaternion.Identity, 0f, -1f);
        Assert.Equal(Quaternion.Identity, rotation.transform.localRotation);
        // Euler form, without delay
        rotation.ON(new Vector3(0f, 0f, 90f), 0.5f);
        w.Step(2);
        Near(MathEx.Lerp(Quaternion.Identity, MathEx.Euler(0f, 0f, 90f), Ease(0.5f, 2f)), rotation.transform.localRotation);
        rotation.OFF();
        var stopped = rotation.transform.localRotation;
        w.Step(4);
        Assert.Equal(stopped, rotation.transform.localRotation);

        var plain = new SceneObject("Plain", typeof(QuaternionBehaviour)).GetComponent<QuaternionBehaviour>()!;
        Assert.False(plain.enabled);
        plain.ON(target, -1f); // no immediate form: turns at the kept rate of 1 s
        w.Step(4);
        Near(MathEx.Lerp(Quaternion.Identity, target, Ease(0.5f, 2f)), plain.transform.localRotation);
        w.Step(4);
        Near(target, plain.transform.localRotation);
    }

    [Fact]
    public void ARotationPlacedEnabledAndNeverStartedSwitchesItselfOff()
    {
        using var w = new TestWorld(dt: Dt);
        var o = new SceneObject("Idle");
        o.transform.localRotation = MathEx.Euler(10f, 20f, 30f);
        var before = o.transform.localRotation;
        var rotation = o.AddComponent<RotationBehaviour>();
        Assert.True(rotation.enabled);
        w.Step();
        Assert.False(rotation.enabled);
        Assert.Equal(before, o.transform.localRotation);
    }

    /// <summary>A zoom rig: the component on the rig, its camera on a child at distance 8.</summary>
    static ZoomBehaviour MakeZoom(out Camera camera)
    {
        var rig = new SceneObject("Rig");
        var eye = SceneObject.CreateChild(rig, "Eye", false, typeof(Camera));
        eye.transform.localPosition = new Vector3(0.5f, 1f, -8f);
        camera = eye.GetComponent<Camera>()!;
        return rig.AddComponent<ZoomBehaviour>();
    }

    [Fact]
    public void AZoomEasesOnTheUnscaledClockAndEndsExactlyOnItsTarget()
    {
        // a frame of 1/30 s: at 0.25 s the eased curve alone would stop 9 % short
        using var w = new TestWorld(dt: 1f / 30f);
        var zoom = MakeZoom(out var camera);
        Assert.Same(camera, zoom.GetList().Single());
        Assert.Equal(8f, zoom.Get());
        Assert.False(zoom.IsAction());
        var seen = new List<float>();
        zoom.onChange += seen.Add;
        int calls = 0;
        zoom.SetCallback((a, b) => calls++, null, null);

        Time.timeScale = 0f; // the game's clock does not hold a zoom
        Assert.True(zoom.ON(4f, 0.25f, 2f));
        for (int i = 0; i < 7; i++) w.Step();
        Assert.True(zoom.IsAction());
        Assert.Equal(8f - 4f * Ease(7f / 30f / 0.25f, 2f), zoom.Get(), 4);
        Assert.Equal(new Vector2(0.5f, 1f), new Vector2(camera.transform.localPosition.X, camera.transform.localPosition.Y));
        w.Step();
        Assert.Equal(4f, zoom.Get());
        Assert.Equal(4f, seen[^1]);
        Assert.Equal(8, seen.Count);
        Assert.False(zoom.IsAction());
        Assert.Equal(1, calls);
        Assert.Equal(8f, zoom.GetDefault()); // the distance at its first frame

        // the same distance again: nothing to do
        Assert.False(zoom.ON(4f, 0.25f, 2f));
        // no duration: at once, reported once, no callback
        Assert.True(zoom.ON(6f, 0f, 2f));
        Assert.Equal(6f, zoom.Get());
        Assert.Equal(6f, seen[^1]);
        Assert.False(zoom.IsAction());
        w.Step(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AZoomFollowsWhicheverOfItsTwoClocksIsAheadAndALongFrameCountsAsAThirtieth()
    {
        using var w = new TestWorld(dt: 0.2f);
        var zoom = MakeZoom(out _);
        Time.timeScale = 0f; // no physics steps: the frames alone drive it
        zoom.ON(0f, 1f, 1f);
        w.Step(3);
        Assert.Equal(3f / 30f, zoom.fFrameElapsed, 5);
        Assert.Equal(8f - 8f * Ease(0.1f, 1f), zoom.Get(), 4);

        // with the clock running, physics steps (0.02 s, up to four a frame) pull ahead of the capped frames
        Time.timeScale = 1f;
        w.Step(3);
        Assert.Equal(0.24f, zoom.fFixedElapsed, 4);
        Assert.Equal(0.2f, zoom.fFrameElapsed, 4);
        Assert.Equal(8f - 8f * Ease(zoom.fFixedElapsed, 1f), zoom.Get(), 4);
        // a power of 0 puts the camera on the target at once; the zoom still runs its time
        zoom.ON(2f, 1f, 0f);
        w.Step();
        Assert.Equal(2f, zoom.Get(), 5);
        Assert.True(zoom.IsAction());
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.38268343f)]
    [InlineData(1f, 1f)]
    public void AnAnchoredSlideMovesTheRectangleAlongTheEasedCurve(float progress, float share)
    {
        using var w = new TestWorld(dt: Dt);
        var canvas = SceneObject.CreateUi("Canvas", typeof(Kestrel.UI.Canvas));
        var panel = SceneObject.CreateChild(canvas, "Panel", true, typeof(AnchoredTranslateBehaviour));
        var slide = panel.GetComponent<AnchoredTranslateBehaviour>()!;
        panel.rectTransform!.anchoredPosition = new Vector2(-100f, 50f);
        slide.ON(new Vector3(300f, 50f, 99f), 1f);
        Assert.Equal(new Vector3(-100f, 50f, 0f), slide.vFrom);
        w.Step((int)(progress / Dt));
        Assert.Equal(-100f + 400f * share, panel.rectTransform.anchoredPosition.X, 3);
        Assert.Equal(50f, panel.rectTransform.anchoredPosition.Y);
    }

    [Fact]
    public void AnAnchoredSlideOnAPlainObjectMovesNothingButStillEnds()
    {
        using var w = new TestWorld(dt: Dt);
        var o = new SceneObject("Plain", typeof(AnchoredTranslateBehaviour));
        o.transform.position = new Vector3(1f, 2f, 3f);
        var slide = o.GetComponent<AnchoredTranslateBehaviour>()!;
        int calls = 0;
        slide.SetCallback((a, b) => calls++, null, null);
        slide.ON(new Vector3(5f, 5f, 0f), 0.5f, 0f, 0f, eMotionEnd.COMPONENT_DESTROY);
        w.Step(5);
        Assert.Equal(new Vector3(1f, 2f, 3f), o.transform.position);
        Assert.Equal(1, calls);
        Assert.False(slide);
        Assert.Empty(w.log.errors);
    }
}
