/*
 * Checks that joints hold bodies together within their limits, stop joined bodies from colliding,
 * and connect or come apart as bodies appear and vanish. Scenes are built with Build, stepped for
 * a fixed number of 0.02 s frames and then judged by where the bodies ended up. Anchors are given
 * in the local space of the joint's own object, so tests convert them back with TransformPoint to
 * see whether a pivot has held.
 */
using System.Numerics;

namespace Kestrel.Tests.Collisions;

public class JointTests
{
    /// <summary>A 2 m arm held out along +x from the world at (0, 5, 0); gravity pulls it down.</summary>
    static (Rigidbody arm, Joint joint) Arm(string kind, float limit)
    {
        // The arm spans x 0 to 2, so the local anchor (-1, 0, 0) set below lies at its left end,
        // world (0, 5, 0). With no connectedBody the joint pins it to the world.
        var box = Build.Box("arm", new Vector3(1, 5, 0), new Vector3(2, 0.2f, 0.2f));
        var rb = Build.Body(box);
        Joint j;
        switch (kind)
        {
            case "hinge":
                var h = box.sceneObject.AddComponent<HingeJoint>();
                // Turning about z lets the arm swing in the x-y plane, where gravity pulls it; the
                // limits are symmetric, so the sign of the angle does not matter.
                h.axis = Vector3.UnitZ;
                h.useLimits = true;
                h.minAngle = -limit;
                h.maxAngle = limit;
                j = h;
                break;
            case "ball":
                var b = box.sceneObject.AddComponent<BallSocketJoint>();
                // The twist axis runs along the arm, so drooping counts as swing and is stopped by
                // swingLimit, not by the narrow twist range.
                b.axis = Vector3.UnitX;
                b.swingLimit = limit;
                b.twistMin = -5;
                b.twistMax = 5;
                j = b;
                break;
            default:
                j = box.sceneObject.AddComponent<FixedJoint>();
                break;
        }
        j.anchor = new Vector3(-1, 0, 0);
        return (rb, j);
    }

    [Theory]
    [InlineData("hinge", 30f)]
    [InlineData("ball", 30f)]
    [InlineData("fixed", 0f)]
    public void JointsHoldAHangingArmAtItsLimit(string kind, float limit)
    {
        using var w = Build.World();
        var (arm, joint) = Arm(kind, limit);
        Assert.True(joint.isConnected);
        w.Step(150);
        var t = arm.transform;
        float droop = MathEx.Angle(Vector3.UnitX, t.right);
        Assert.InRange(droop, limit - 3f, limit + 3f);
        // The droop angle is the same above and below the horizontal, so the direction needs its
        // own check. The 0.01 leaves room for the fixed arm, which stays level.
        Assert.True(t.right.Y <= 0.01f);                                   // it hangs down, not up
        var pivot = t.TransformPoint(new Vector3(-1, 0, 0));
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), pivot) < 0.05f); // still on its anchor
    }

    [Fact]
    public void JoinedBodiesIgnoreEachOtherUntilTheJointGoes()
    {
        using var w = Build.World();
        var upper = Build.Box("upper", new Vector3(0, 5, 0), Vector3.One);
        var lower = Build.Box("lower", new Vector3(0, 4.3f, 0), Vector3.One); // overlaps the upper box
        var up = Build.Body(upper, gravity: false);
        Build.Body(lower, gravity: false);
        var j = lower.sceneObject.AddComponent<BallSocketJoint>();
        j.connectedBody = up;
        // The centres are 0.7 apart, so this anchor is halfway between them at y = 4.65. The boxes
        // overlap by 0.3, yet the distance must hold while the joint exists.
        j.anchor = new Vector3(0, 0.35f, 0);
        w.Step(30);
        Assert.Equal(0.7f, upper.P().Y - lower.P().Y, 2);

        EngineObject.Destroy(j);
        w.Step(30);
        Assert.True(upper.P().Y - lower.P().Y > 0.95f); // pushed apart once free
    }

    [Fact]
    public void AJointWaitsForItsBodiesAndComesApartWhenOneIsDestroyed()
    {
        using var w = Build.World();
        var a = Build.Box("a", new Vector3(0, 5, 0), Vector3.One);
        var b = Build.Box("b", new Vector3(0, 3, 0), Vector3.One);
        // The joint is added before its object has a body, so it has to connect later, once both
        // bodies are there; no step is needed for that.
        var j = b.sceneObject.AddComponent<HingeJoint>();
        j.anchor = new Vector3(0, 1, 0);
        Assert.False(j.isConnected);                  // no body on its object yet
        var rbA = Build.Body(a, kinematic: true);
        j.connectedBody = rbA;
        Build.Body(b);
        Assert.True(j.isConnected);
        w.Step(20);
        Assert.Equal(3f, b.P().Y, 1);                 // hangs from the kinematic box

        // Only the body goes; box a keeps its collider and its place, so b falls because the joint
        // has let go.
        EngineObject.Destroy(rbA);
        w.Step();
        Assert.False(j.isConnected);
        w.Step(20);
        Assert.True(b.P().Y < 2.5f);                  // falls once the other end is gone
    }

    [Fact]
    public void CopiesOfAJointedTemplateJoinTheirOwnBodies()
    {
        using var w = Build.World();
        Build.Ground();
        var tpl = SceneObject.CreateTemplate("figure", typeof(CollisionGroup));
        var hips = SceneObject.CreateChild(tpl, "hips", false, typeof(BoxCollider), typeof(Rigidbody));
        hips.transform.localPosition = new Vector3(0, 2, 0);
        var leg = SceneObject.CreateChild(hips, "leg", false, typeof(CapsuleCollider), typeof(Rigidbody), typeof(HingeJoint));
        leg.transform.localPosition = new Vector3(0, -1.2f, 0);
        var hinge = leg.GetComponent<HingeJoint>()!;
        // This refers to the template's own hips, so copying must redirect it to the hips of the
        // copy.
        hinge.connectedBody = hips.GetComponent<Rigidbody>();
        hinge.anchor = new Vector3(0, 0.7f, 0);
        hinge.useLimits = true;
        hinge.minAngle = 0;
        hinge.maxAngle = 90;

        // The copies are tilted 25° about different axes so that they topple instead of balancing
        // upright.
        var a = EngineObject.Instantiate(tpl, new Vector3(-3, 0, 0), MathEx.Euler(0, 0, 25));
        var b = EngineObject.Instantiate(tpl, new Vector3(3, 0, 0), MathEx.Euler(25, 0, 0));
        foreach (var copy in new[] { a, b })
        {
            var j = copy.transform.FindPath("hips/leg")!.sceneObject.GetComponent<HingeJoint>()!;
            Assert.True(j.isConnected);
            Assert.Same(copy.transform.Find("hips")!.sceneObject.GetComponent<Rigidbody>(), j.connectedBody);
        }
        w.Step(150);
        foreach (var copy in new[] { a, b })
        {
            var h = copy.transform.Find("hips")!;
            var l = copy.transform.FindPath("hips/leg")!;
            var pivot = l.TransformPoint(new Vector3(0, 0.7f, 0));
            // The leg hangs 1.2 below the hips and its anchor is 0.7 above its centre, so the
            // pivot is 0.5 below the hips' centre.
            Assert.True(Vector3.Distance(h.TransformPoint(new Vector3(0, -0.5f, 0)), pivot) < 0.1f);
            // The tilted hips start at about 2 × cos 25° = 1.81.
            Assert.True(h.position.Y < 1.5f); // the figure fell over and lies on the ground
        }
    }
}
