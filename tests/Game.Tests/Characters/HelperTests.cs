using System.Numerics;
using static Stillshot.Tests.Characters.FigureWorld;

namespace Stillshot.Tests.Characters;

/// <summary>Drag handles: the pull and its fading strength, the finger-driven handle, and the joint actions.</summary>
public class HelperTests
{
    public static IEnumerable<object[]> Pulls() => new[]
    {
        // upright, weight, strength, step passed, the share of the way the figure moves
        new object[] { true, 1f, 1f, 0f, 0.035f },     // the fixed 0.02 s step is raised to 0.035
        new object[] { false, 1f, 1f, 0f, 0.00525f },  // lying flat: uprightness raised to 0.15
        new object[] { true, 1f, 1f, 0.1f, 0.1f },
        new object[] { true, 2f, 0.5f, 0f, 0.035f },
        new object[] { true, 100f, 1f, 0f, 1f },       // held to the whole way
    };

    [Theory]
    [MemberData(nameof(Pulls))]
    public void EachMovePullsTheFigureAShareOfTheWayTowardTheHandle(bool upright, float weight, float strength, float step, float share)
    {
        using var w = World();
        var rig = Rig<CharacterBehaviour>(Vector3.Zero);
        w.Step(2);
        if (!upright) rig.root.Transform().rotation = MathEx.Euler(90f, 0f, 0f);
        var helper = rig.handHelper;
        helper.OnPush(null);
        helper.fWeight = weight;
        helper.fPush = strength;
        helper.Transform().position = new Vector3(2f, 1f, 0f);
        helper.OnMove(step);
        Near(new Vector3(2f, 1f, 0f) * share, rig.root.GetPosition(), 1e-5f);
        // the strength fades by frame time × sideways distance after the move × 0.35
        Near(strength - 1f / 60f * (2f - 2f * share) * 0.35f, helper.fPush, 1e-5f);
        Assert.True(helper.IsPush() == helper.fPush > 0f);
    }

    [Fact]
    public void TwoUnitsToTheSideTheStrengthFadesInAboutASecondAndAHandleThreeUnitsAwayLetsGoAtOnce()
    {
        using var w = World();
        var rig = Rig<CharacterBehaviour>(Vector3.Zero);
        w.Step(2);
        var helper = rig.handHelper;
        helper.OnPush(null);
        var body = rig.root.sceneObject.AddComponent<Rigidbody>();
        body.useGravity = false;
        rig.root.Register(body);
        int moves = 0;
        while (helper.IsPush() && moves < 600)
        {
            helper.Transform().position = rig.root.GetPosition() + new Vector3(2f, 0f, 0f);
            helper.OnMove(0f);
            moves++;
        }
        Assert.InRange(moves, 80, 90); // 0.7 a second at 60 frames a second
        helper.OnMove(0f);             // spent: the next move lets go
        Assert.True(body.useGravity);  // physics back on
        Assert.False(rig.hipsHelper.Ragdoll()!.enabled);

        helper.OnPush(null);
        var at = rig.root.GetPosition();
        helper.Transform().position = at + new Vector3(3f, 0f, 0f);
        helper.OnMove(0f);
        Assert.False(helper.IsPush());
        Assert.Equal(at, rig.root.GetPosition());

        // a handle right on the figure's position moves nothing and keeps its strength
        helper.OnPush(null);
        helper.Transform().position = at;
        helper.OnMove(0f);
        Assert.Equal(at, rig.root.GetPosition());
        Assert.Equal(1f, helper.fPush);
    }

    [Fact]
    public void AHandleSitsOnItsJointLeavesItsFigureAtItsStartAndNeverStaysBelowTheGround()
    {
        using var w = World();
        var rig = Rig<CharacterBehaviour>(new Vector3(1f, 0f, 2f));
        Assert.Equal(rig.hand.GetPosition(), rig.handHelper.GetPosition());
        Assert.Same(rig.handHelper, rig.hand.Helper());
        Assert.Same(rig.root, rig.handHelper.Humanoid());
        Assert.Equal(new[] { rig.hipsHelper, rig.handHelper }, rig.root.m_helpers);
        w.Step(2);
        Assert.Null(rig.handHelper.Transform().parent);
        rig.handHelper.Transform().position = new Vector3(4f, -2f, 5f);
        w.Step();
        Assert.Equal(new Vector3(4f, 0f, 5f), rig.handHelper.GetPosition());

        // a handle outside any figure cannot be grabbed, and says so once
        var stray = new SceneObject("Stray", typeof(JointHelperBehaviour)).GetComponent<JointHelperBehaviour>()!;
        stray.OnPush(null);
        stray.OnMove(0f);
        stray.OnRelease();
        Assert.False(stray.IsPush());
        Assert.Single(w.log.entries, e => e.message.Contains("belongs to no figure"));
    }

    /// <summary>A playable figure in a playing scene with the main camera and a drag circle; its hand handle is pressed with touch 0.</summary>
    static (RigParts rig, DragCircleBehaviour circle) Pressed(TestWorld w, bool camera = true)
    {
        CTouch.Create(ProcBehaviour.TouchCount);
        if (camera) Camera();
        var circle = SceneObject.CreateUi("DragCircle", typeof(DragCircleBehaviour)).GetComponent<DragCircleBehaviour>()!;
        var rig = Rig<CharacterBehaviour>(new Vector3(0f, 0f, 5f), typeof(PlayableJointHelperBehaviour));
        w.Step(2);
        rig.handHelper.OnPush(null); // no touch record: ignored
        Assert.False(rig.handHelper.IsPush());
        w.host.Script(0, InputEventKind.PointerDown, new Vector2(300f, 500f));
        w.Step();
        rig.handHelper.OnPush(CTouch.Get(0));
        return (rig, circle);
    }

    [Fact]
    public void APressedHandleFollowsTheFingerAtItsOwnDepthNeverBelowTheGroundAndLetsGoWhenItIsLifted()
    {
        using var w = World();
        var (rig, circle) = Pressed(w);
        var helper = rig.handHelper;
        Assert.True(helper.IsPush());
        float z = helper.GetPosition().Z;
        var camera = CCameraUtility.GetCamera()!;

        w.host.Script(0, InputEventKind.PointerMove, new Vector2(320f, 520f));
        w.Step();
        var p = helper.GetPosition();
        Assert.Equal(z, p.Z);
        var onScreen = camera.Camera()!.WorldToScreenPoint(p);
        Assert.True(MathF.Abs(onScreen.X - 320f) < 25f && MathF.Abs(onScreen.Y - 520f) < 25f, onScreen.ToString());
        Assert.True(circle.sceneObject.activeSelf); // anchored at the grabbed joint

        w.host.Script(0, InputEventKind.PointerMove, new Vector2(320f, 5f)); // below the ground line
        w.Step(3);
        Assert.Equal(0f, helper.GetPosition().Y);
        Assert.True(rig.root.GetPosition().X > 0f); // the figure was pulled toward the finger

        w.host.Script(0, InputEventKind.PointerUp, new Vector2(320f, 5f));
        w.Step();
        Assert.False(helper.IsPush());
        Assert.Null(((PlayableJointHelperBehaviour)helper).m_touch);
        Assert.False(circle.sceneObject.activeSelf);
        Assert.False(rig.hipsHelper.Ragdoll()!.enabled);
    }

    [Fact]
    public void AfterLettingGoByItselfTheHandleShowsTheDragCircleAgainUntilTheFingerIsLifted()
    {
        using var w = World();
        var (rig, circle) = Pressed(w);
        rig.handHelper.fPush = 0.0001f; // about spent: the next move spends it, the one after lets go
        w.host.Script(0, InputEventKind.PointerMove, new Vector2(500f, 500f));
        w.Step(2);
        Assert.Equal(0f, rig.handHelper.fPush);
        Assert.True(circle.sceneObject.activeSelf); // hidden by the release, shown again in the same step
        w.host.Script(0, InputEventKind.PointerUp, new Vector2(500f, 500f));
        w.Step();
        Assert.False(circle.sceneObject.activeSelf);
    }

    [Fact]
    public void WithoutAMainCameraAPressedHandleDoesNotFollowAndSaysSoOnce()
    {
        using var w = World();
        var (rig, _) = Pressed(w, camera: false);
        var at = rig.handHelper.GetPosition();
        w.host.Script(0, InputEventKind.PointerMove, new Vector2(100f, 100f));
        w.Step(5);
        Assert.Equal(at, rig.handHelper.GetPosition());
        Assert.Single(w.log.entries, e => e.message.Contains("no main camera"));
        Assert.Empty(w.log.errors);
    }

    [Theory]
    [InlineData(0f, 0)]   // never returns
    [InlineData(1f, 1)]
    [InlineData(60f, 2)]  // frame time × weight of 1 or more: home in one frame
    public void AJointActionPullsItsHandleHomeBesideTheFigure(float weight, int kind)
    {
        using var w = World();
        // the joints stand at the lowest height they sink to, so they stay put
        var rig = Rig<CharacterBehaviour>(new Vector3(0f, -0.75f, 0f), handAction: typeof(JointAction));
        w.Step(2);
        var action = rig.handHelper.GetComponent<JointAction>()!;
        action.fRestoreWeight = weight;
        Near(new Vector3(0.5f, 1f, 0f), action.vOffset); // taken at the start
        rig.root.Transform().position = new Vector3(2f, 0f, 0f);
        var home = new Vector3(2f, 0f, 0f) + action.vOffset;
        var before = action.GetPosition();
        w.Step();
        var after = action.GetPosition();
        if (kind == 0) Assert.Equal(before, after);
        if (kind == 1) Near(before + (home - before) / 60f, after, 1e-5f);
        if (kind == 2) Near(home, after, 1e-6f);

        action.Transform().position = new Vector3(9f, 9f, 9f);
        action.Reset();
        Assert.Equal(home, action.GetPosition());
        action.enabled = false;
        Assert.False(action.OnMove());
    }

    [Fact]
    public void AFallenFiguresHeadHandleDropsToTheGroundMovesOutToThreeAndAHeadDragTurnsTheFigure()
    {
        using var w = World();
        // the figure stands at the lowest handle height, so a handle on the ground lies level with it
        var rig = Rig<CharacterBehaviour>(new Vector3(0f, 0.25f, 0f), handAction: typeof(HeadJointAction));
        w.Step(2);
        var head = rig.handHelper.GetComponent<HeadJointAction>()!;
        Assert.True(head.OnMove()); // upright: nothing to do
        Assert.Equal(Quaternion.Identity, rig.root.Transform().rotation);

        rig.root.Transform().rotation = MathEx.Euler(60f, 0f, 0f); // fallen
        var figure = rig.root.GetPosition();
        head.Transform().position = new Vector3(1f, 0.3f, 0f);
        w.Step();
        Near(new Vector3(1f + 10f / 60f, 0.25f, 0f), head.GetPosition(), 1e-4f); // down to 0.25, then out at 10 a second
        for (int i = 0; i < 60; i++) w.Step();
        float reach = Vector3.Distance(figure, head.GetPosition());
        Assert.InRange(reach, 3f, 3f + 10f / 60f); // stops once 3 away
        Assert.Equal(0.25f, head.GetPosition().Y);
        w.Step(10);
        Assert.Equal(reach, Vector3.Distance(figure, head.GetPosition()));

        // a handle above the head joint turns the fallen figure toward 90° about the vertical
        head.Transform().position = figure; // at the figure's position: it does not move out
        w.Step();
        Assert.Equal(figure, head.GetPosition());
        var turned = rig.root.Transform().localRotation;
        head.Transform().position = rig.hand.GetPosition() + new Vector3(0f, 1f, 0f);
        Assert.True(head.OnMove());
        var expected = MathEx.Lerp(turned, MathEx.Euler(0f, 90f, 0f), 5f / 60f);
        Assert.True(Quaternion.Dot(expected, rig.root.Transform().localRotation) > 0.99999f);
    }

    [Fact]
    public void ALegHandleSinksHomeAndALegDragTipsTheFigureFortyDegreesASecond()
    {
        using var w = World();
        var rig = Rig<CharacterBehaviour>(Vector3.Zero, handAction: typeof(LegJointAction));
        w.Step(2);
        var leg = rig.handHelper.GetComponent<LegJointAction>()!;
        for (int i = 0; i < 30; i++) w.Step();
        Assert.True(leg.GetPosition().Y < rig.hand.GetPosition().Y);
        for (int i = 0; i < 300; i++) w.Step();
        Assert.Equal(0.25f, leg.GetPosition().Y, 3); // a sink toward the ground balanced against the way home

        for (int i = 0; i < 60; i++) Assert.True(leg.OnMove());
        Near(360f - 40f, rig.root.Transform().localEulerAngles.X, 1e-2f);
    }
}
