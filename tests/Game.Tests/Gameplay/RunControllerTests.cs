using System.Numerics;
using Stillshot.Content;
using Stillshot.Tests.Characters;

namespace Stillshot.Tests.Gameplay;

/// <summary>
/// The running mode on the headless host: the run along +x, the steering along the sideways axis
/// (world z) held within the breadth, the finish contact, the grab of the nearest handle through
/// the game camera, and the swipe mode.
/// </summary>
public class RunControllerTests
{
    /// <summary>A world of the game's content (its layers) on a screen of the given size.</summary>
    static TestWorld World(int width = 540, int height = 960) => new(StillshotContent.Create(), width: width, height: height);

    static StageBehaviour Stage(bool playing)
    {
        var stage = new SceneObject("Stage", typeof(StageBehaviour)).GetComponent<StageBehaviour>()!;
        stage.bPlay = playing;
        return stage;
    }

    /// <summary>A bare run controller at the start line facing +x, as the races place it.</summary>
    static RunPlayerControllerBase Runner()
    {
        var o = new SceneObject("Runner");
        o.transform.rotation = MathEx.Euler(0f, 90f, 0f);
        return o.AddComponent<RunPlayerControllerBase>();
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    public void TheRunnerAdvancesOneUnitASecondAlongPlusXAtAnyPhysicsRateAndOnlyInPlay(float step)
    {
        using var w = World();
        w.engine.Time.fixedDeltaTime = step;
        var stage = Stage(playing: false);
        var runner = Runner();
        w.Step(30);
        Assert.Equal(Vector3.Zero, runner.GetPosition());
        stage.bPlay = true;
        var steps = new SceneObject("Steps").AddComponent<StepCounter>();
        w.Step(120);
        var p = runner.GetPosition();
        Assert.InRange(p.X - steps.count * step, -step * 1.01f, step * 1.01f); // the physics step's length each step
        Assert.InRange(p.X, 2f - step - 0.001f, 2f + step + 0.001f);
        Assert.Equal(0f, p.Y, 5);
        Assert.Equal(0f, p.Z, 4);
        stage.Clear(0f);
        w.Step(30);
        Assert.Equal(p, runner.GetPosition());
    }

    sealed class StepCounter : Behaviour
    {
        public int count;
        public override void OnPhysicsStep() => count++;
    }

    /// <summary>
    /// Steering on a 1080 × 1920 screen (drag scale 1024 / 1080) at 60 frames a second: the side step
    /// is Δx × (1/60 × 0.065 × speed × 0.948) along the right axis, world −z for a runner facing +x.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, -0.10270)]         // the worked example: 100 pixels to the right
    [InlineData(-100f, 0f, 0.10270)]
    [InlineData(0f, 0f, 0.0)]                // a finger resting
    [InlineData(0f, 300f, 0.0)]              // a finger moving only up
    [InlineData(5000f, 0f, -2.25)]           // far to the right: held at the breadth, exactly
    [InlineData(-5000f, 0f, 2.25)]
    public void ADragSteersTheRunnerSidewaysWithinTheBreadth(float dx, float dy, double z)
    {
        using var w = World(1080, 1920);
        Stage(playing: true);
        var runner = Runner();
        runner.fSide = 7f; // read by nothing
        w.Step(2);
        var from = new Vector2(500f, 800f);
        w.host.Script(0, InputEventKind.PointerDown, from);
        w.Step();
        var z0 = runner.GetPosition().Z;
        Assert.Equal(0f, z0);
        w.host.Script(0, InputEventKind.PointerMove, from + new Vector2(dx, dy));
        w.Step();
        Assert.Equal((float)z, runner.GetPosition().Z, 4);
        if (Math.Abs(z) == 2.25) Assert.Equal((float)z, runner.GetPosition().Z); // exactly the breadth
        w.Step(10); // held still: no more steering
        Assert.Equal((float)z, runner.GetPosition().Z, 4);
    }

    [Fact]
    public void AFingerHeldFromBeforeTheStartSteersByItsWholeWayOnTheFirstPlayingFrameAndLessAtAHigherFrameRate()
    {
        float Steer(float dt, bool startLate)
        {
            using var w = new TestWorld(StillshotContent.Create(), dt, 1080, 1920);
            var stage = Stage(playing: !startLate);
            var runner = Runner();
            w.Step(2);
            w.host.Script(0, InputEventKind.PointerDown, new Vector2(500f, 800f));
            w.Step();
            w.host.Script(0, InputEventKind.PointerMove, new Vector2(600f, 800f));
            w.Step();
            if (startLate)
            {
                Assert.Equal(0f, runner.GetPosition().Z);
                stage.bPlay = true;
                w.Step();
            }
            return -runner.GetPosition().Z;
        }
        Assert.Equal(0.1027f, Steer(1f / 60f, startLate: true), 4);
        Assert.Equal(0.1027f / 2f, Steer(1f / 120f, startLate: false), 4);
    }

    [Theory]
    [InlineData("Finish", true, 1)]
    [InlineData("Finish", false, 1)]  // the finish component on the trigger's parent
    [InlineData("Hurdle", true, 0)]
    [InlineData("Target", true, 0)]
    [InlineData("Field", true, 0)]
    public void OnlyATriggerOnFinishReachesTheFinishAndNothingElseChanges(string layer, bool onTrigger, int reached)
    {
        using var w = World();
        Stage(playing: true);
        var finishObject = new SceneObject("FinishLine", typeof(FinishBehaviour));
        finishObject.transform.position = new Vector3(3f, 0f, 0f);
        var triggerObject = onTrigger ? finishObject : SceneObject.CreateChild(finishObject, "Gate", false);
        triggerObject.layer = LayerMask.NameToLayer(layer);
        var box = triggerObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.5f, 3f, 6f);
        box.center = new Vector3(0f, 1.5f, 0f);
        var finish = finishObject.GetComponent<FinishBehaviour>()!;

        // the runner's own body and collider raise the contact
        var runner = Runner();
        runner.sceneObject.AddComponent<Rigidbody>().isKinematic = true;
        runner.sceneObject.AddComponent<SphereCollider>().radius = 0.3f;
        w.Step(260);
        Assert.True(runner.GetPosition().X > 3.5f);
        Assert.Equal(reached, finish.nReached);
        Assert.True(StageBehaviour.Get()!.IsPlay()); // the mode never ends the stage itself
    }

    // ---------------- the grab ----------------

    /// <summary>
    /// A playing stage, a main camera at (0, 1, −10) looking down +z and a game camera elsewhere
    /// (at (0, 1, −6), turned 20° to the right), the touch table, and a run controller over the
    /// two-handle figure of the figure tests (hips at (0, 1, 0), the hand 0.5 to its side).
    /// </summary>
    static (RunPlayerControllerBase controller, FigureWorld.RigParts rig, Camera game) GrabScene(TestWorld w, bool playing)
    {
        CTouch.Create(ProcBehaviour.TouchCount);
        Stage(playing);
        FigureWorld.Camera();
        var rig = new SceneObject("GameCamera");
        var eye = SceneObject.CreateChild(rig, "Eye", false, typeof(Camera));
        eye.transform.SetPositionAndRotation(new Vector3(0f, 1f, -6f), MathEx.Euler(0f, 20f, 0f));
        rig.AddComponent<GameCamera>();
        var parent = new SceneObject("Controller");
        parent.SetActive(false);
        var controller = parent.AddComponent<RunPlayerControllerBase>();
        var parts = FigureWorld.Rig<PlayerBehaviour>(Vector3.Zero, typeof(PlayableJointHelperBehaviour));
        parts.root.Transform().SetParent(parent.transform, true);
        parent.SetActive(true);
        w.Step(2);
        return (controller, parts, eye.GetComponent<Camera>()!);
    }

    static Vector2 ScreenOf(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [InlineData(0f, true, "hand")]
    [InlineData(0.99f, true, "hand")]
    [InlineData(1.01f, true, null)]   // just beyond the radius: not taken
    [InlineData(0.5f, false, null)]   // before play
    public void APressPushesTheNearestHandleWithinFiftyTimesTheDragScaleAsTheGameCameraSeesIt(float radii, bool playing, string? expected)
    {
        using var w = World();
        var (controller, rig, game) = GrabScene(w, playing);
        Assert.Equal(new JointHelperBehaviour[] { rig.hipsHelper, rig.handHelper }, controller.m_jointHelpers);
        var hand = ScreenOf(game, rig.hand.GetPosition());
        var hips = ScreenOf(game, rig.hips.GetPosition());
        var away = Vector2.Normalize(hand - hips);
        var press = hand + away * (PlayerController.GrabRadius * CScreen.DragScale() * radii);
        if (playing) Assert.Same(expected == null ? null : rig.handHelper, controller.GetJointHelper(press.X, press.Y));
        w.host.Script(0, InputEventKind.PointerDown, press);
        w.Step();
        Assert.Equal(expected != null, rig.handHelper.IsPush());
        Assert.False(rig.hipsHelper.IsPush());
        // the main camera sees the hand elsewhere: a press there takes nothing
        var main = FigureWorld.CameraPosition;
        Assert.True(Vector2.Distance(ScreenOf(CCameraUtility.GetCamera()!.Camera()!, rig.hand.GetPosition()), hand) > 100f, $"the cameras differ {main}");
    }

    [Fact]
    public void OfTwoHandlesAtTheSameDistanceTheEarlierIsTakenAndANewerControllerStaysCurrent()
    {
        using var w = World();
        var (controller, rig, game) = GrabScene(w, true);
        var hand = ScreenOf(game, rig.hand.GetPosition());
        var hips = ScreenOf(game, rig.hips.GetPosition());
        var middle = (hand + hips) * 0.5f;
        Assert.True(Vector2.Distance(hand, hips) < PlayerController.GrabRadius * CScreen.DragScale() * 2f);
        Assert.Same(rig.hipsHelper, controller.GetJointHelper(middle.X, middle.Y));

        Assert.Same(controller, PlayerController.Get());
        var second = new SceneObject("Second").AddComponent<RunPlayerControllerBase>();
        Assert.Same(second, PlayerController.Get());
        EngineObject.Destroy(controller.sceneObject);
        w.Step();
        Assert.Same(second, PlayerController.Get());
        EngineObject.Destroy(second.sceneObject);
        w.Step();
        Assert.Null(PlayerController.Get());
    }

    // ---------------- the swipe mode ----------------

    /// <summary>The swipe mode with an animator to speed up; no stage uses it, so the test gives it its concrete form.</summary>
    sealed class Swiper : SwipePlayerControllerBase
    {
    }

    static Swiper SwipeScene(TestWorld w, bool body)
    {
        w.CreateApplication();
        var o = new SceneObject("Swiper");
        o.SetActive(false);
        var animated = SceneObject.CreateChild(o, "Model", false, typeof(Animator), typeof(AnimatorBehaviour));
        animated.GetComponent<Animator>()!.runtimeAnimatorController = Resources.Load<AnimatorController>(StillshotContent.FigureControllerPath);
        if (body)
        {
            o.AddComponent<Rigidbody>().isKinematic = true;
            o.AddComponent<SphereCollider>().radius = 0.3f;
        }
        var swiper = o.AddComponent<Swiper>();
        o.SetActive(true);
        w.Step(2);
        return swiper;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASwipeDrivesUpToFullThrottleInTwoSecondsGlidesOnAfterTheReleaseAndFacesItsWay(bool body)
    {
        using var w = World();
        var swiper = SwipeScene(w, body);
        var speed = swiper.Animator();
        w.host.Script(0, InputEventKind.PointerDown, new Vector2(270f, 400f));
        w.Step();
        w.host.Script(0, InputEventKind.PointerMove, new Vector2(370f, 500f)); // up and to the right
        w.Step(121);
        Assert.Equal(1f, swiper.fThrottle);
        Assert.Equal(MathF.Pow(2f, 1.15f), speed.Speed(), 3);
        var p = swiper.GetPosition();
        Assert.True(p.X > 0.5f && Math.Abs(p.X - p.Z) < 1e-3f, $"moved toward +x and +z alike: {p}");
        Assert.Equal(0f, p.Y, 4);
        FigureWorld.Near(Vector3.Normalize(new Vector3(1f, 0f, 1f)), swiper.Transform().forward, 1e-3f);
        if (body) Assert.Equal(Vector3.Zero, swiper.GetRigidbody()!.velocity);

        w.host.Script(0, InputEventKind.PointerUp, new Vector2(370f, 500f));
        w.Step();
        Assert.Equal(1f, speed.Speed());
        var released = swiper.GetPosition();
        w.Step(30);
        Assert.True(swiper.fThrottle > 0.4f && swiper.fThrottle < 0.6f);
        Assert.True(swiper.GetPosition().X > released.X, "glides on");
        w.Step(40);
        Assert.Equal(0f, swiper.fThrottle);
        var stopped = swiper.GetPosition();
        w.Step(20);
        Assert.Equal(stopped, swiper.GetPosition());
        Assert.True(Vector3.Dot(swiper.Transform().forward, Vector3.UnitZ) > 0.95f, "eased back to its rest turn");
    }

    [Fact]
    public void AFingerHeldStillOrAnOutcomeOnShowMovesNothing()
    {
        using var w = World();
        var swiper = SwipeScene(w, false);
        w.host.Script(0, InputEventKind.PointerDown, new Vector2(270f, 400f));
        w.Step(60);
        Assert.True(swiper.fThrottle > 0.45f);
        Assert.Equal(Vector3.Zero, swiper.GetPosition()); // no offset, no way to go
        Assert.Equal(1f, swiper.Animator().Speed()); // up to half throttle the speed stays 1

        // the failed view on its way: no input is taken and nothing moves
        ViewFailed.ON(5f);
        float throttle = swiper.fThrottle;
        w.host.Script(0, InputEventKind.PointerMove, new Vector2(400f, 400f));
        w.Step(30);
        Assert.Equal(throttle, swiper.fThrottle);
        Assert.Equal(Vector3.Zero, swiper.GetPosition());
    }
}
