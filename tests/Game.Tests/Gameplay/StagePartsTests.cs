/*
 * Checks single parts of a stage in small worlds built by hand, without loading the game's scenes.
 * Most tests add the component to a new object, step the world so that it comes to life, then call
 * it and compare its state or text. Tests whose parts need the application take their world from
 * ComponentWorld.WithApplication. The step length is chosen per test where a motion has to be
 * caught at an exact moment. Static values such as GameBehaviour.stageIndex and the current
 * culture are shared, so a test sets them before use.
 */
using System.Globalization;
using System.Numerics;
using Stillshot.Tests.Components;

namespace Stillshot.Tests.Gameplay;

/// <summary>The recoil, the scope overlay, the stage's layers and records, the level label, the count-down, fixed rotation, the player controller base and the vibration bridge.</summary>
public class StagePartsTests
{
    /// <summary>
    /// Returns the component with its transform, so a test can trigger the kick and read the turn
    /// it causes. The angles are set before the first step, which makes them the resting pose.
    /// </summary>
    static (ScopeShootingAction kick, Transform t) Kick(Vector3 euler)
    {
        var o = new SceneObject("Rig", typeof(ScopeShootingAction));
        o.transform.localEulerAngles = euler;
        return (o.GetComponent<ScopeShootingAction>()!, o.transform);
    }

    /// <summary>
    /// Angles read back from a quaternion carry rounding errors, hence the wider tolerance.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) => ComponentWorld.Near(expected, actual, 2e-3f);

    /// <summary>
    /// The step is a quarter of 0.0875 s, so the peak falls exactly on step 4 and the end on step
    /// 16, at 0.35 s.
    /// </summary>
    [Fact]
    public void TheKickPeaksOneDegreeUpAndEndsExactlyWhereItStarted()
    {
        using var w = new TestWorld(dt: 0.0875f / 4f);
        var (kick, t) = Kick(new Vector3(10f, 20f, 0f));
        w.Step();
        // At rest the component is switched off, so its enabled flag tells whether a kick is
        // running.
        Assert.False(kick.enabled);
        Assert.Same(kick, ScopeShootingAction.Get());
        var start = t.localRotation;
        kick.ON();
        kick.ON(); // twice in a frame is one kick
        w.Step(4);
        // Looking up lowers the pitch, so one degree up from 10 is 9; the yaw stays.
        Near(new Vector3(9f, 20f, 0f), t.localEulerAngles);
        // Step 15 of 16: the kick must still be running just before its end.
        w.Step(11);
        Assert.True(kick.enabled);
        w.Step();
        // Compared exactly and not with Near: a small rest left by each shot would add up and
        // drift the aim.
        Assert.Equal(start, t.localRotation);
        Assert.False(kick.enabled);
    }

    [Fact]
    public void ALongFrameEndsTheKickAtOnceAndAKickInTheMiddleStartsFromWhereItIs()
    {
        // One step of 0.5 s is longer than the whole kick of 0.35 s, so it must land on the start
        // and not overshoot.
        using (var w = new TestWorld(dt: 0.5f))
        {
            var (kick, t) = Kick(new Vector3(10f, 20f, 0f));
            w.Step();
            var start = t.localRotation;
            kick.ON();
            w.Step();
            Assert.Equal(start, t.localRotation);
            Assert.False(kick.enabled);
        }
        using (var w = new TestWorld(dt: 0.05f))
        {
            var (kick, t) = Kick(new Vector3(10f, 20f, 0f));
            w.Step();
            kick.ON();
            w.Step();
            // The pose in the middle of the first kick becomes the home of the second, which
            // returns there and not to the 10 degrees of the beginning.
            var partly = t.localRotation;
            Assert.NotEqual(MathEx.Euler(10f, 20f, 0f), partly);
            kick.ON();
            // 10 steps of 0.05 s are 0.5 s, more than the 0.35 s a kick lasts.
            w.Step(10);
            Assert.Equal(partly, t.localRotation);
        }
    }

    [Fact]
    public void TheScopeIsFoundWhileInactiveAndEachOpeningRestartsItsHold()
    {
        using var w = new TestWorld();
        Assert.Null(SniperScopeBehaviour.Get());
        var o = new SceneObject("Scope");
        // Switched off before the component is added, so the scope has to be found without its
        // object ever having been active.
        o.SetActive(false);
        var scope = o.AddComponent<SniperScopeBehaviour>();
        Assert.Same(scope, SniperScopeBehaviour.Get());
        Assert.False(scope.Is());
        Assert.Equal(0f, scope.Since());
        w.Step(10);
        scope.ON();
        Assert.True(scope.Is());
        // Since gives the moment of the opening on the game clock, not the time passed since then.
        Assert.Equal(Time.time, scope.Since());
        w.Step(5);
        // Opening a scope that is already open counts as a new opening and moves that moment
        // forward.
        scope.ON();
        Assert.Equal(Time.time, scope.Since());
        scope.OFF();
        // A second OFF on a closed scope must do no harm.
        scope.OFF();
        Assert.False(scope.Is());
        EngineObject.Destroy(o);
        w.Step();
        Assert.Null(SniperScopeBehaviour.Get());
    }

    [Fact]
    public void TheStageLayersAreFourDistinctLayersAndTheRecordsWriteTheirTextForms()
    {
        using var w = new TestWorld();
        var layers = new[] { StageLayers.Field, StageLayers.Finish, StageLayers.Target, StageLayers.Hurdle };
        Assert.Equal(4, layers.Distinct().Count());
        // A layer is one bit of a 32-bit mask, so its number has to lie between 0 and 31.
        Assert.All(layers, l => Assert.InRange(l, 0, 31));
        Assert.Equal(CLayer.NameToLayer("Target"), StageLayers.Target);

        var culture = CultureInfo.CurrentCulture;
        try
        {
            // The records format numbers by the current culture; one with a decimal comma would
            // write 0,25. The finally block puts the old culture back for whatever runs next on
            // this thread.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            // A new record starts with speed 1, not 0, though no value was given.
            Assert.Equal("Level: 0, Speed: 1, Difficulty: (0.00, 0.00)", new tagDifficulty().ToString());
            Assert.Equal("Level: 2, Speed: 2, Difficulty: (0.25, 1.00)",
                new tagDifficulty { nDifficultyLevel = 2, fSpeed = 2f, NoteDifficultyRange = new Vector2(0.25f, 1f) }.ToString());
            Assert.Equal(" (0, 1)", new tagBulletBallance().ToString());
            Assert.Equal("", new tagBulletStatic().ToString());
        }
        finally { CultureInfo.CurrentCulture = culture; }
        var b = new tagBulletStatic();
        // Pins the values a new record has before anything is set.
        Assert.Equal((0.15f, 1f, true, 100, true, false), (b.fFireDelay, b.fDamage, b.isAutomatic, b.nPrice, b.allowUpgradeBonus, b.isSniper));
        Assert.Null(new SceneObject("Stage", typeof(GenericStageBehaviour)).GetComponent<GenericStageBehaviour>()!.GetBulletBallance());

        var finish = new SceneObject("Finish", typeof(FinishBehaviour)).GetComponent<FinishBehaviour>()!;
        finish.transform.position = new Vector3(3f, 0f, 40f);
        finish.ON();
        Assert.Same(finish, FinishBehaviour.Get());
        Assert.Equal(new Vector3(3f, 0f, 40f), finish.GetPosition());
    }

    /// <summary>
    /// The label shows the index plus one and puts no separator into thousands: 1233 gives "LEVEL
    /// 1234".
    /// </summary>
    [Theory]
    [InlineData(0, "LEVEL 1")]
    [InlineData(99, "LEVEL 100")]
    [InlineData(1233, "LEVEL 1234")]
    public void ALevelLabelNamesTheStageNumberAndRefreshesWhenShown(int index, string text)
    {
        using var w = new TestWorld();
        // Set before the labels exist, because they read the index when they come to life: 4 gives
        // "LEVEL 5".
        GameBehaviour.stageIndex = 4;
        var canvas = ComponentWorld.OverlayCanvas();
        var first = SceneObject.CreateChild(canvas.sceneObject, "A", true, typeof(Kestrel.UI.Label), typeof(StageLevel)).GetComponent<StageLevel>()!;
        // a label whose text lies on a child, made whole before it comes to life
        var template = SceneObject.CreateUiTemplate("B", typeof(StageLevel));
        SceneObject.CreateChild(template, "Text", true, typeof(Kestrel.UI.Label));
        var second = EngineObject.Instantiate(template, canvas.transform);
        Assert.Equal("LEVEL 5", first.m_text!.text);
        GameBehaviour.stageIndex = index;
        // A changed index does not reach the label by itself; hiding and showing it makes it read
        // the index again.
        first.sceneObject.SetActive(false);
        first.sceneObject.SetActive(true);
        Assert.Equal(text, first.m_text.text);
        Assert.Equal(2, StageLevel.Levels.Count);
        var label = second.GetComponent<StageLevel>()!;
        // The second label was neither shown again nor refreshed, so it still has the old text
        // until the loop below reaches it.
        Assert.Equal("LEVEL 5", label.m_text!.text);
        foreach (var l in StageLevel.Levels) l.Refresh();
        Assert.Equal(text, label.m_text.text);
        EngineObject.Destroy(second);
        w.Step();
        // A destroyed label must leave the list, or a later refresh of the list would touch a dead
        // object.
        Assert.Single(StageLevel.Levels);
    }

    [Fact]
    public void TheEndOfTheCountDownStartsPlayAndAFixedRotationIgnoresItsSpinningParent()
    {
        var (w, _) = ComponentWorld.WithApplication();
        using (w)
        {
            var stage = new SceneObject("Stage", typeof(GenericStageBehaviour)).GetComponent<GenericStageBehaviour>()!;
            var count = new SceneObject("Count", typeof(StartCountBehaviour));
            var parent = new SceneObject("Spinner");
            var child = SceneObject.CreateChild(parent, "Fixed", false, typeof(RotateFixed));
            // Set before the first step, so this world rotation is the one the component keeps.
            child.transform.rotation = MathEx.Euler(0f, 30f, 0f);
            w.Step(2);
            Assert.NotNull(StartCountBehaviour.Get());
            Assert.False(stage.IsPlay());
            // The count-down has no call for its end: the removal of its object is the end, and
            // that starts the stage.
            EngineObject.Destroy(count);
            w.Step();
            Assert.True(stage.IsPlay());
            Assert.Null(StartCountBehaviour.Get());
            // a second count-down going while the stage plays leaves it playing
            EngineObject.Destroy(new SceneObject("Count", typeof(StartCountBehaviour)));
            w.Step();
            Assert.True(stage.IsPlay());

            var before = child.transform.rotation;
            for (int i = 0; i < 5; i++)
            {
                parent.transform.rotation = MathEx.Euler(10f * i, 45f * i, 5f * i);
                w.Step();
                // A dot product above 0.99999 allows about half a degree of turn. The parent
                // reaches 180 degrees of yaw in the last round, so a child merely following it
                // would fail clearly.
                Assert.True(Quaternion.Dot(before, child.transform.rotation) > 0.99999f);
            }
        }
    }

    /// <summary>
    /// Score with a number adds it, without one it reads the total: 5 and 3 make 8, and -2 brings
    /// it down to 6, with the label following at each call.
    /// </summary>
    [Fact]
    public void ThePlayerControllerKeepsTheScoreAndAddsOneAnimationComponentWhenItHasNone()
    {
        var (w, _) = ComponentWorld.WithApplication();
        using (w)
        {
            var listener = SceneObject.CreateUiTemplate("UI", typeof(InterfaceEventListener));
            // The label is put into the template first, so the copy already has its score field
            // when it comes to life.
            listener.GetComponent<InterfaceEventListener>()!.m_score = SceneObject.CreateChild(listener, "Score", true, typeof(TextLabel)).GetComponent<TextLabel>();
            var ui = EngineObject.Instantiate(listener).GetComponent<InterfaceEventListener>()!;
            var o = new SceneObject("Player", typeof(PlayerController));
            var controller = o.GetComponent<PlayerController>()!;
            Assert.Same(controller, PlayerController.Get());
            Assert.Contains(controller, TouchBehaviour.GetList());
            controller.Reset();
            Assert.Equal((0, "SCORE 0"), (controller.Score(), ui.m_score!.text));
            controller.Score(5);
            controller.Score(3);
            Assert.Equal((8, "SCORE 8"), (controller.GetScore(), ui.m_score.text));
            controller.Score(-2);
            Assert.Equal("SCORE 6", ui.m_score.text);
            var first = controller.Animator();
            Assert.Same(first, controller.Animator());
            Assert.Single(o.GetComponents<AnimatorBehaviour>());
            // The controller must notice that the component it handed out is dead and make
            // another, not return the old one.
            EngineObject.Destroy(first);
            w.Step();
            Assert.NotSame(first, controller.Animator());
            Assert.Equal(o.transform.position, controller.GetPosition());
            EngineObject.Destroy(o);
            w.Step();
            Assert.Null(PlayerController.Get());
            Assert.DoesNotContain(controller, TouchBehaviour.GetList());
        }
    }

    [Fact]
    public void TheVibrationBridgeLooksTheVibratorUpOnceAndPassesTheMillisecondsThrough()
    {
        using var w = new TestWorld();
        var services = w.engine.GetModule<StandInsModule>();
        CPlatform.Vibrate(0.1f);
        // The first request in a world looks the vibrator up in three calls and then vibrates with
        // the fourth; 0.1 s is passed on as 100 ms.
        Assert.Equal(new[] { AndroidCallKind.FindClass, AndroidCallKind.GetStatic, AndroidCallKind.Call, AndroidCallKind.Call },
            services.androidCalls.Select(c => c.kind));
        Assert.Equal("getSystemService", services.androidCalls[2].member);
        Assert.Equal(("vibrate", 100L), (services.androidCalls[3].member, (long)services.androidCalls[3].args.Single()!));
        // Emptied so that the next request stands alone: a single call then proves that the
        // vibrator found before was kept.
        services.androidCalls.Clear();
        // Zero is passed through like other lengths and is not dropped.
        AndroidVibrator.Vibrate(0);
        var call = Assert.Single(services.androidCalls);
        Assert.Equal(("vibrate", 0L), (call.member, (long)call.args.Single()!));
        Assert.Equal(new long[] { 100, 0 }, services.vibrations);
    }

    [Fact]
    public void AVibratorThatCannotBeReachedIsLoggedAndTheRequestReturns()
    {
        using var w = new TestWorld();
        var services = w.engine.GetModule<StandInsModule>();
        // The lookup fails at its third call, before there is a vibrator to keep.
        services.androidAnswers = c => c.member == "getSystemService" ? throw new InvalidOperationException("no vibrator service") : null;
        AndroidVibrator.Vibrate(100);
        Assert.Empty(services.vibrations);
        Assert.True(w.log.Contains("the vibrator cannot be reached", LogLevel.Warning));
        // With the service back the next request succeeds, so a failed lookup must not be
        // remembered as final.
        services.androidAnswers = null;
        AndroidVibrator.Vibrate(100);
        Assert.Equal(new long[] { 100 }, services.vibrations);
    }
}
