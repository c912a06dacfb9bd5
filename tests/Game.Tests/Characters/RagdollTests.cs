using System.Numerics;
using static Stillshot.Tests.Characters.FigureWorld;

namespace Stillshot.Tests.Characters;

/// <summary>The limp handles of a held figure and the lagging bone rotation.</summary>
public class RagdollTests
{
    /// <summary>
    /// A figure whose hand handle is limp from the next frame on; the hand joint's parent is the hips,
    /// both at the lowest height a joint sinks to, so the joints stand still.
    /// </summary>
    static (RigParts rig, RagdollJointBehaviour limp) Limp(TestWorld w)
    {
        var rig = Rig<CharacterBehaviour>(new Vector3(0f, JointBehaviour.MinHeight - 1f, 0f));
        w.Step(2);
        var limp = rig.handHelper.sceneObject.AddComponent<RagdollJointBehaviour>();
        return (rig, limp);
    }

    [Fact]
    public void ALimpHandleOfAStillJointComesToHangNinePointOneSevenFiveBelowIt()
    {
        using var w = World();
        var (rig, limp) = Limp(w);
        Assert.False(rig.handHelper.enabled); // the limp component took the handle over
        var j = rig.hand.GetPosition();
        Assert.Equal(j, rig.handHelper.GetPosition());
        w.Step(300);
        Near(j - new Vector3(0f, 9.175f, 0f), rig.handHelper.GetPosition(), 1e-3f);
        Assert.Equal(Vector3.Zero, limp.vVelocity);
        Assert.Equal(0f, limp.fSwing);
    }

    [Theory]
    [InlineData(0f, -1.5f, 0f, 0f, -1f, 0f)]    // straight below: put back exactly 1 below
    [InlineData(0f, 0f, 1.5f, 0f, 0f, 0f)]      // along z only: onto the joint
    [InlineData(0f, -0.5f, 0f, 0f, -0.475f, 0f)] // within the leash it only trails (a twentieth of the way at 60 Hz)
    public void TheLeashKeepsALimpHandleWithinOneOfItsJointAtTheJointsDepth(float x, float y, float z, float ex, float ey, float ez)
    {
        using var w = World();
        Physics.gravity = Vector3.Zero; // no hang: the trail and the leash alone
        var (rig, _) = Limp(w);
        var j = rig.hand.GetPosition();
        rig.handHelper.Transform().position = j + new Vector3(x, y, z);
        w.Step();
        Near(j + new Vector3(ex, ey, ez), rig.handHelper.GetPosition(), 1e-5f);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.02f, true)]
    [InlineData(1.001f, false)]
    [InlineData(0.005f, false)]
    public void AMovingJointPushesItsHandleOnAlongTheirOffsetOnlyBetweenOneHundredthAndOne(float distance, bool pushed)
    {
        using var w = World();
        Physics.gravity = Vector3.Zero;
        var (rig, limp) = Limp(w);
        var root = rig.root.Transform();
        root.position += new Vector3(0.25f, 0f, 0f); // the joint moves by a quarter along x
        rig.handHelper.Transform().position = rig.hand.GetPosition() + new Vector3(distance, 0f, 0f);
        w.Step();
        Near(pushed ? new Vector3(distance, 0f, 0f) : Vector3.Zero, limp.vVelocity, 1e-5f);
        // the swing grew by distance × frame time × 0.15, and the late step took a frame time off it
        Near(distance / 60f * 0.15f - 1f / 60f, limp.fSwing, 1e-6f);
    }

    [Fact]
    public void TheSwingGrowsToAtMostOneWobblesTheBoneAboveAndDiesOut()
    {
        using var w = World();
        var (rig, limp) = Limp(w);
        var hips = rig.hips.Transform();
        var root = rig.root.Transform();
        for (int i = 0; i < 200; i++)
        {
            root.position += new Vector3(i % 2 == 0 ? 3f : -3f, 0f, 0f); // a violently shaken figure
            w.Step();
            Assert.True(limp.fSwing <= 1f);
        }
        Assert.Equal(1f - 1f / 60f, limp.fSwing, 4); // full, less the frame time the late step takes
        Assert.NotEqual(0f, hips.localEulerAngles.X); // the bone above the hand wobbles
        for (int i = 0; i < 70; i++) w.Step();
        Assert.InRange(limp.fSwing, -1f / 60f, 0f); // ends at most one frame below 0
        var still = hips.localRotation;
        w.Step(10);
        Assert.Equal(still, hips.localRotation);
    }

    [Fact]
    public void ATinyOrBrokenDriftIsClearedAndASecondGrabSnapsTheHandleBackKeepingItsDrift()
    {
        using var w = World();
        Physics.gravity = Vector3.Zero;
        var (rig, limp) = Limp(w);
        var j = rig.hand.GetPosition();
        limp.vVelocity = new Vector3(0.009f, 0f, 0f);
        w.Step();
        Assert.Equal(Vector3.Zero, limp.vVelocity);
        Near(j, rig.handHelper.GetPosition(), 1e-6f); // nothing was applied
        limp.vVelocity = new Vector3(float.NaN, 0f, 0f);
        w.Step();
        Assert.Equal(Vector3.Zero, limp.vVelocity);

        limp.vVelocity = new Vector3(0f, 0f, 0.5f);
        limp.OFF();
        rig.handHelper.Transform().position = j + new Vector3(0f, -3f, 0f);
        limp.enabled = true;
        Assert.Equal(j, rig.handHelper.GetPosition());
        Assert.Equal(new Vector3(0f, 0f, 0.5f), limp.vVelocity);
    }

    [Fact]
    public void GrabbingOneHandleMakesTheOtherLimpAndLettingGoGivesThemBackTheirWork()
    {
        using var w = World();
        var rig = Rig<CharacterBehaviour>(Vector3.Zero, hipsAction: typeof(JointAction), handAction: typeof(JointAction));
        w.Step(2);
        var handAction = rig.handHelper.GetComponent<JointAction>()!;
        rig.hipsHelper.OnPush(null);
        var limp = rig.handHelper.Ragdoll()!;
        Assert.True(limp.enabled);
        Assert.False(rig.handHelper.enabled);
        Assert.False(handAction.enabled);
        Assert.Null(rig.hipsHelper.Ragdoll()); // the grabbed one is not limp
        rig.hipsHelper.OnPush(null);           // a second push before the release adds nothing
        Assert.Single(rig.handHelper.sceneObject.GetComponents<RagdollJointBehaviour>());

        rig.hipsHelper.OnRelease();
        Assert.False(limp.enabled);
        Assert.True(rig.handHelper.enabled);
        Assert.True(handAction.enabled);
        rig.hipsHelper.OnPush(null); // the next grab reuses the limp component
        Assert.Same(limp, rig.handHelper.Ragdoll());
        Assert.True(limp.enabled);

        rig.hipsHelper.OnRelease();
        rig.handHelper.allowRagdoll = false;
        rig.hipsHelper.OnPush(null);
        Assert.False(limp.enabled);
        Assert.True(rig.handHelper.enabled);
    }

    [Fact]
    public void ALaggingBoneTurnsTheFrameTimesShareOfTheWayToItsPosedRotation()
    {
        using var w = World();
        var chain = new SceneObject("Arm");
        chain.SetActive(false);
        var upper = chain.AddComponent<RagdollJoint>();
        var lowerObject = SceneObject.CreateChild(chain, "Lower", false, typeof(RagdollJoint));
        var lone = new SceneObject("Lone");
        lone.SetActive(false);
        var loneJoint = lone.AddComponent<RagdollJoint>();
        var loneChild = SceneObject.CreateChild(lone, "Child", false, typeof(RagdollJoint)).GetComponent<RagdollJoint>()!;
        var preset = new SceneObject("Preset");
        preset.SetActive(false);
        var presetJoint = preset.AddComponent<RagdollJoint>();
        presetJoint.m_connect = loneChild;
        chain.SetActive(true);
        lone.SetActive(true);
        preset.SetActive(true);
        var lower = lowerObject.GetComponent<RagdollJoint>()!;
        Assert.Same(upper, lower.m_connect);       // the nearest other one above
        Assert.Same(lower, upper.m_connect);       // none above: the first below
        Assert.Same(loneChild, loneJoint.m_connect);
        Assert.Same(loneChild, presetJoint.m_connect); // set in the scene: kept

        var posed = MathEx.Euler(0f, 90f, 0f);
        upper.Transform().localRotation = posed;
        w.Step(); // the first frame takes the pose itself
        Assert.True(Quaternion.Dot(posed, upper.qLastRotation) > 0.999999f);
        upper.Transform().localRotation = Quaternion.Identity;
        w.Step();
        var expected = MathEx.Lerp(posed, Quaternion.Identity, 1f / 60f);
        Assert.True(Quaternion.Dot(expected, upper.Transform().localRotation) > 0.999999f);
    }
}
