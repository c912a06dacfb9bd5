/*
 * Runs the UI animations with frame times that make the expected values easy to work out, and
 * compares the value after each frame. Element creates an animated object with its settings in
 * place, and Record steps the world and gathers one value per frame, beginning with the state that
 * the start call leaves. StartAnimation takes a reverse flag, a flag to start from the current
 * state, and a callback for the end. The button tests add a ButtonRig and a sound manager, since a
 * press also plays a sound, while the number label is tested on a plain object.
 */
using System.Numerics;
using Kestrel.UI;

namespace Quillworks.Tests;

/// <summary>The UI animations stepped frame by frame on the unscaled clock, the reverser, the button's press reaction and the number label.</summary>
public class UIAnimationTests
{
    /// <summary>A UI element with the animation, set up before it is created.</summary>
    static T Element<T>(Action<T>? setup = null, params Type[] more) where T : UIAnimation, new()
    {
        // The extra components come first, so a fade finds its canvas group when it is created.
        // The animation is added while the object is off, so that setup runs before creation and a
        // start on activation already uses the settings.
        var o = SceneObject.CreateUi(typeof(T).Name, more);
        o.SetActive(false);
        var a = o.AddComponent<T>();
        setup?.Invoke(a);
        o.SetActive(true);
        return a;
    }

    /// <summary>Steps the world and records a value after each frame, the start call's value first.</summary>
    static List<float> Record(TestWorld w, int frames, Func<float> value)
    {
        // The list holds frames + 1 values, and index i is the state after i frames. The function
        // is called once per entry, so a caller may gather a second series inside it.
        var seen = new List<float> { value() };
        for (int i = 0; i < frames; i++)
        {
            w.Step();
            seen.Add(value());
        }
        return seen;
    }

    static float Round(float v) => MathF.Round(v, 3);

    [Theory]
    [InlineData(1, new[] { 1f, 0.5f, 0f, 0f }, 3)]
    [InlineData(2, new[] { 1f, 0.5f, 0f, 0f, 1f, 1f, 0f, 0f }, 7)]
    public void AFadeRunsItsLegsAndStopsAtItsEndValue(int repeatNum, float[] alphas, int endFrame)
    {
        using var w = new TestWorld(dt: 0.5f);
        var fade = Element<UIFadeAnimation>(f => { f.animTime = 1f; f.repeatNum = repeatNum; }, typeof(CanvasGroup));
        var group = fade.GetComponent<CanvasGroup>()!;
        // Stays at -1 if the end callback never comes, which cannot be mistaken for a frame count.
        int endedAt = -1;
        int start = w.Frame;
        fade.StartAnimation(false, false, () => endedAt = w.Frame - start);
        // A leg of 1 s takes two frames: 1, 0.5, 0. Two repeats mean two fades to 0 with a return
        // to 1 between them. The end call comes one frame after the last arrival at 0, hence
        // frames 3 and 7. The three extra frames would expose a late change or a second end call.
        Assert.Equal(alphas, Record(w, alphas.Length + 3, () => group.alpha).Take(alphas.Length));
        Assert.Equal(endFrame, endedAt);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void AFadeWithNoRepeatCountGoesBackAndForthForEver()
    {
        using var w = new TestWorld(dt: 0.5f);
        var fade = Element<UIFadeAnimation>(f => { f.animTime = 1f; f.startFromTransparent = true; f.fadeOutValue = 0.8f; }, typeof(CanvasGroup));
        bool ended = false;
        fade.StartAnimation(false, false, () => ended = true);
        // Forty frames are 20 s, many legs of 1 s, so an end would have shown. The alpha swings
        // between 0 and the 0.8 set as fadeOutValue.
        var alphas = Record(w, 40, () => fade.canvasGroup!.alpha);
        Assert.False(ended);
        Assert.Equal(0.8f, alphas.Max());
        Assert.Equal(0f, alphas.Min());
        Assert.Equal(new[] { 0f, 0.4f, 0.8f, 0.8f, 0f }, alphas.Take(5));
    }

    [Fact]
    public void StartedFromTheCurrentStateAFadeAndABlinkKeepTheAlphaTheyFindUntilTheyRun()
    {
        using var w = new TestWorld(dt: 0.25f);
        var fade = Element<UIFadeAnimation>(f => { f.animTime = 1f; f.delayTime = 0.5f; }, typeof(CanvasGroup));
        fade.canvasGroup!.alpha = 0.5f;
        fade.StartAnimation(false, true, null);
        // The alpha of 0.5 holds for the two frames of delay; then the fade starts from its full
        // 1, not from 0.5, and has lost a quarter one frame later.
        Assert.Equal(new[] { 0.5f, 0.5f, 1f, 0.75f }, Record(w, 3, () => fade.canvasGroup.alpha));

        var blink = Element<UIBlinkAnimation>(b => b.intervalTime = 0.5f, typeof(CanvasGroup));
        blink.canvasGroup!.alpha = 0.5f;
        blink.StartAnimation(false, true, null);
        // The first flip comes after one interval of two frames and goes to 0; from there the
        // alpha switches every two frames.
        Assert.Equal(new[] { 0.5f, 0.5f, 0f, 0f, 1f, 1f, 0f }, Record(w, 6, () => blink.canvasGroup.alpha));
    }

    [Fact]
    public void AMoveFollowsItsPathAndAHiddenDelayGivesTheScaleBack()
    {
        using var w = new TestWorld(dt: 0.25f);
        var move = Element<UIMoveAnimation>(m =>
        {
            m.deltaPos = new Vector2(100, 0);
            m.animTime = 1f;
            m.delayTime = 0.5f;
            m.hideUntilDelay = true;
        });
        var rect = move.rectTrans!;
        rect.localScale = new Vector3(2f); // after creation: the scale given back is the one at creation
        bool ended = false;
        move.StartAnimation(false, false, () => ended = true);
        var scales = new List<float>();
        // The scale is noted in the same call as x, so both lists line up frame by frame. After
        // two frames of delay, x gains 25 a frame and reaches 100 at index 6.
        var xs = Record(w, 7, () => { scales.Add(rect.localScale.X); return rect.anchoredPosition.X; });
        Assert.Equal(new[] { 0f, 0f, 0f, 25f, 50f, 75f, 100f, 100f }, xs);
        Assert.Equal(new[] { 0f, 0f, 1f }, scales.Take(3)); // hidden during the delay, then shown
        Assert.True(ended);
        Assert.False(move.animating);
        // At the far end of the path the initial state no longer holds; the reverse run below
        // restores it.
        Assert.False(move.CheckInitState());

        // back along the path in reverse, and from a point off the path the run keeps its delta, then lands on its end
        move.delayTime = 0f;
        move.StartAnimation(true, false, null);
        Assert.Equal(new[] { 100f, 75f, 50f, 25f, 0f }, Record(w, 4, () => rect.anchoredPosition.X));
        Assert.True(move.CheckInitState());
        rect.anchoredPosition = new Vector2(0, 50);
        move.StartAnimation(false, true, null);
        var path = new List<Vector2> { rect.anchoredPosition };
        for (int i = 0; i < 4; i++) { w.Step(); path.Add(rect.anchoredPosition); }
        // The run from (0, 50) adds the path's movement to where it stands, so y stays at 50 until
        // the last frame puts the element on the path's own end, (100, 0).
        Assert.Equal(new[] { new Vector2(0, 50), new Vector2(25, 50), new Vector2(50, 50), new Vector2(75, 50), new Vector2(100, 0) }, path);
    }

    [Fact]
    public void AMoveTowardItsLaidOutPlaceAndABentMoveWithAnAxisCurve()
    {
        using var w = new TestWorld(dt: 0.25f);
        var move = Element<UIMoveAnimation>(m => { m.deltaPos = new Vector2(100, 40); m.animTime = 1f; m.moveToInitPos = true; });
        move.StartAnimation();
        // With moveToInitPos the laid-out place is the end: the move starts at minus the delta and
        // comes back to 0.
        Assert.Equal(new[] { -100f, -75f, -50f, -25f, 0f }, Record(w, 4, () => move.rectTrans!.anchoredPosition.X));

        // y follows the axis curve (a constant 1: straight to its end height), x the linear default
        var up = AnimationCurve.Constant(0f, 1f, 1f);
        move.StartAnimationWithAdditionalCurve(false, up, null);
        var first = move.rectTrans!.anchoredPosition;
        w.Step(2);
        // A curve fixed at 1 puts y at its end height from the start, where a linear one would
        // begin at -40. After two frames, half the time, x is halfway.
        Assert.Equal((new Vector2(-100, 0), new Vector2(-50, 0)), (first, move.rectTrans.anchoredPosition));
        w.Step(2);
        Assert.Equal(Vector2.Zero, move.rectTrans.anchoredPosition);

        // Sets the sign of the horizontal delta and does not flip it: the first call turns 100
        // into -100, and the repeat leaves it.
        move.SetMoveDirection(false);
        Assert.Equal(-100f, move.deltaPos.X);
        move.SetMoveDirection(false);
        Assert.Equal(-100f, move.deltaPos.X);
    }

    [Fact]
    public void ARotationEndsAtSpeedTimesLengthWhateverItsStartAndTurnsForEverWithoutALength()
    {
        using var w = new TestWorld(dt: 0.25f);
        w.Step(); // a frame has run, so the frame time the first turn adds is known
        var spin = Element<UIRotateAnimation>(r => { r.rotateSpeed = 90f; r.animTime = 2f; });
        spin.transform.localEulerAngles = new Vector3(0, 0, 30);
        bool ended = false;
        spin.StartAnimation(false, true, () => ended = true);
        // One frame of 0.25 s at 90 degrees a second adds 22.5 to the starting 30.
        Assert.Equal(52.5f, Round(spin.transform.localEulerAngles.Z)); // the first step turns at once
        w.Step(8);
        Assert.True(ended);
        // The end angle is 90 x 2 = 180, not 30 + 180 = 210: the last frame sets the angle
        // outright, whatever the start was.
        Assert.Equal(180f, Round(spin.transform.localEulerAngles.Z));

        spin.animTime = 0f;
        ended = false;
        spin.StartAnimation(false, false, () => ended = true);
        // An animTime of 0 means no end; 200 frames are 50 s, far past the earlier 2 s.
        w.Step(200);
        Assert.False(ended);
        Assert.True(spin.animating);
    }

    [Fact]
    public void AReverseScaleWithAnEaseInCurveShowsTheForwardScalesInReverseOrder()
    {
        using var w = new TestWorld(dt: 0.25f);
        var scale = Element<UIScaleAnimation>(s =>
        {
            s.deltaScale = new Vector3(1f);
            s.animTime = 1f;
            s.animCurve = new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 2, 2));
        });
        scale.StartAnimation();
        var forward = Record(w, 4, () => Round(scale.transform.localScale.X));
        scale.StartAnimation(true);
        var backward = Record(w, 4, () => Round(scale.transform.localScale.X));
        Assert.Equal(new[] { 1f, 2f }, new[] { forward[0], forward[4] });
        // A straight line would give 1.25 after a quarter of the run; the flat start of the curve
        // keeps the scale below that.
        Assert.True(forward[1] < 1.25f, "the curve eases in");
        // The reverse run has to read the curve backwards. Easing in again from the large end
        // would start slowly and give other values in between.
        Assert.Equal(forward.AsEnumerable().Reverse(), backward);
        Assert.True(scale.CheckInitState());

        var info = scale.GetInfo();
        var other = Element<UIScaleAnimation>();
        other.SetInfo(info);
        Assert.Equal((1f, new Vector3(1f), scale.animCurve), (other.animTime, other.deltaScale, other.animCurve));
    }

    [Fact]
    public void NothingStartsOnAnInactiveObjectAndTheReverserPlaysItsSetBackwards()
    {
        using var w = new TestWorld(dt: 0.25f);
        var scale = Element<UIScaleAnimation>(s => { s.deltaScale = new Vector3(1f); s.animTime = 1f; s.animateOnActivate = true; });
        Assert.True(scale.animating); // started when it became active
        // The run needs four frames; the fifth makes sure that it is over before the object is
        // switched off.
        w.Step(5);
        Assert.Equal(2f, scale.transform.localScale.X);

        scale.sceneObject.SetActive(false);
        bool ended = false;
        // Switched off so that activating the object further down does not start a run of its own;
        // it is turned on again only after that activation, for the stop at the end.
        scale.animateOnActivate = false;
        scale.StartAnimation(false, false, () => ended = true);
        w.Step(5);
        Assert.False(ended);
        scale.sceneObject.SetActive(true);
        scale.animateOnActivate = true;

        var reverser = new SceneObject("Reverser").AddComponent<UIAnimationReverser>();
        // The null entry checks that the reverser passes over an empty slot.
        reverser.animations = new UIAnimation?[] { scale, null };
        reverser.StartAnimation();
        w.Step(5);
        Assert.Equal(1f, scale.transform.localScale.X); // from 2 back to 1

        // stopping switches the object off and on: it starts forward again
        reverser.StopAnimation();
        // The scale has not moved yet, but animateOnActivate has started a forward run, which
        // takes it to 2 in the frames below.
        Assert.Equal(1f, scale.transform.localScale.X);
        w.Step(5);
        Assert.Equal(2f, scale.transform.localScale.X);
    }

    // ---------------- the button's press reaction ----------------

    sealed class ButtonRig
    {
        public readonly UIButtonAnimation reaction;
        public readonly Shadow shadow, captionShadow;
        public readonly Image image;

        public ButtonRig(Action<UIButtonAnimation>? setup = null)
        {
            // The press travels through real pointer input, so the button needs a canvas with a
            // raycaster above it and an image to be hit.
            var canvas = SceneObject.CreateUi("Canvas", typeof(Canvas), typeof(GraphicRaycaster));
            var o = SceneObject.CreateChild(canvas, "Button", true);
            o.SetActive(false);
            image = o.AddComponent<Image>();
            o.AddComponent<Button>();
            shadow = o.AddComponent<Shadow>();
            shadow.effectDistance = new Vector2(0, -20);
            o.rectTransform!.sizeDelta = new Vector2(200, 100);
            var caption = SceneObject.CreateChild(o, "Caption", true, typeof(Label), typeof(Shadow));
            captionShadow = caption.GetComponent<Shadow>()!;
            captionShadow.effectDistance = new Vector2(4, -4);
            // Added after both shadows, its own object's and the caption's, so that the reaction
            // can collect the two when the rig is activated.
            reaction = o.AddComponent<UIButtonAnimation>();
            setup?.Invoke(reaction);
            o.SetActive(true);
        }
    }

    static void Press(TestWorld w, Component element, bool down)
    {
        var p = element.transform.position;
        // Queues one half of a click and runs the frame that receives it, so a test can hold the
        // button down for as many frames as it likes. TestWorld.Click does both halves at once.
        w.host.platform.Enqueue(new InputEvent(w.Frame + 1, down ? InputEventKind.PointerDown : InputEventKind.PointerUp, new Vector2(p.X, p.Y)));
        w.Step();
    }

    [Fact]
    public void APressShrinksTheButtonAndFlattensItsShadowsAndTheReleaseSnapsBack()
    {
        using var w = new TestWorld(dt: 1f / 32f, content: SoundManagerTests.Clips());
        SoundManagerTests.Manager();
        var rig = new ButtonRig();
        // This frame loads the clips; without it the press would have no sound to play.
        w.Step();
        Assert.Equal(2, rig.reaction.shadows.Count);

        Press(w, rig.image, true);
        Assert.Equal("click", Assert.Single(PresentationTestUtil.AudioPlays()).clip);
        Assert.Equal(UIButtonAnimation.VibrateMilliseconds, Assert.Single(w.services.vibrations));
        Assert.Equal(1f, rig.reaction.transform.localScale.X); // the press's first step
        w.Step(2); // 0.0625 s of 0.1
        // 0.0625 of 0.1 s is 0.625 of the press. The scale has gone that far toward 0.95: 1 - 0.05
        // x 0.625 = 0.96875. The shadows keep the remaining 0.375: -20 becomes -7.5 and 4 becomes
        // 1.5.
        Assert.Equal(0.96875f, rig.reaction.transform.localScale.X);
        Assert.Equal(new Vector2(0, -7.5f), rig.shadow.effectDistance);
        Assert.Equal(new Vector2(1.5f, -1.5f), rig.captionShadow.effectDistance);
        w.Step(5);
        // Frames of 1/32 s fit three times into 0.1 s, so the press stops at 0.9375 of its way: 1
        // - 0.05 x 0.9375 = 0.953125.
        Assert.Equal(0.953125f, rig.reaction.transform.localScale.X); // the last step is short of the full press

        Press(w, rig.image, false);
        Assert.Equal(Vector3.One, rig.reaction.transform.localScale);
        Assert.Equal((new Vector2(0, -20), new Vector2(4, -4)), (rig.shadow.effectDistance, rig.captionShadow.effectDistance));
        Assert.Single(PresentationTestUtil.AudioPlays()); // the reaction played on the press only

        // hidden while pressed, it gets no release: it comes back unpressed
        Press(w, rig.image, true);
        w.Step(3);
        // Switching the object off takes away the release it was waiting for, so the scale and
        // shadow have to be reset by the switch itself.
        rig.reaction.sceneObject.SetActive(false);
        rig.reaction.sceneObject.SetActive(true);
        Assert.Equal((Vector3.One, new Vector2(0, -20)), (rig.reaction.transform.localScale, rig.shadow.effectDistance));
    }

    [Fact]
    public void TheReactionCanWaitForTheReleaseAndFollowsTheVibrationSwitch()
    {
        using var w = new TestWorld(dt: 0.025f, content: SoundManagerTests.Clips());
        SoundManagerTests.Manager();
        // Set after the world exists and before the press, so the missing vibration below comes
        // from this switch and not from the reaction's timing.
        DeviceManager.UseVibrate = false;
        var rig = new ButtonRig(r => { r.playReactionOnDown = false; r.decreaseShadow = false; });
        w.Step();
        Press(w, rig.image, true);
        Assert.Empty(PresentationTestUtil.AudioPlays());
        w.Step(2);
        // With decreaseShadow off, the shadow keeps its full offset even while the button is held.
        Assert.Equal(new Vector2(0, -20), rig.shadow.effectDistance);
        Press(w, rig.image, false);
        Assert.Single(PresentationTestUtil.AudioPlays());
        Assert.Empty(w.services.vibrations); // the player switched vibration off

        // held look: the pressed colour and scale every frame, until it is released
        var button = rig.reaction.GetComponent<Button>()!;
        button.targetGraphic = rig.image;
        rig.reaction.StayClicked();
        // The red has to be overwritten by the next frame, which shows that the held look is
        // applied again and not just once in StayClicked.
        rig.image.color = Color.red;
        w.Step();
        Assert.Equal((button.colors.pressedColor, 0.95f), (rig.image.color, Round(rig.reaction.transform.localScale.X)));
        rig.reaction.ReleaseClicked();
        // The normal look is checked after a frame has run, not straight after the release call.
        w.Step();
        Assert.Equal((button.colors.normalColor, 1f), (rig.image.color, rig.reaction.transform.localScale.X));
    }

    // ---------------- the number label ----------------

    [Fact]
    public void ANumberCountsInWholeStepsToExactlyItsTargetAndOnlyAnActiveLabelShowsIt()
    {
        using var w = new TestWorld(dt: 1f / 16f);
        var o = SceneObject.CreateUi("Gold", typeof(Label), typeof(UINumberAnimation));
        var number = o.GetComponent<UINumberAnimation>()!;
        var label = o.GetComponent<Label>()!;
        number.animTime = 0.5f;
        number.Init(0, "x", " gold");
        Assert.Equal("x0 gold", label.text);
        number.StartAnimation(10);
        var shown = new List<string> { label.text };
        // Eight frames fill the half second, so the ninth shows that the label rests on its
        // target.
        for (int i = 0; i < 9; i++) { w.Step(); shown.Add(label.text); }
        // eighths of half a second: 0, 1.25, 2.5 ... 8.75 truncated, then the target
        Assert.Equal(new[] { "x0 gold", "x1 gold", "x2 gold", "x3 gold", "x5 gold", "x6 gold", "x7 gold", "x8 gold", "x10 gold", "x10 gold" }, shown);
        Assert.Equal(10, number.Number);

        o.SetActive(false);
        number.Init(25);
        // On an inactive object Init stores the number but leaves the old text standing.
        Assert.Equal((25, "x10 gold"), (number.Number, label.text));
        o.SetActive(true);
        // Counts down from the stored 25. The last Init gave no prefix or suffix, so the label
        // ends as plain "-5", without the earlier "x" and " gold".
        number.StartAnimation(-5);
        w.Step(10);
        Assert.Equal("-5", label.text);
    }
}
