/*
 * Checks BodyIK in two ways: the static SolveTwoBone call on its own, and the component that poses
 * limbs, head and hips during each world step. Leg builds a three-joint chain under a moved and
 * turned root. Targets and poles are free objects or points in world space, and the checks compare
 * world positions. The component tests must step the world before the bones follow.
 */
using System.Numerics;

namespace Kestrel.Tests.IK;

public class BodyIKTests
{
    /// <summary>A leg under a moved, turned hips object: thigh 1 long, shin 1.2 long, bent a little.</summary>
    sealed class Leg
    {
        public readonly SceneObject root;
        public readonly Transform upper, lower, end;

        public Leg()
        {
            // The root is neither at the origin nor upright, so mixing up local and world space in
            // the solver would miss the target.
            root = new SceneObject("Figure");
            root.transform.position = new Vector3(3, 2, -1);
            root.transform.rotation = MathEx.Euler(10, 35, 5);
            upper = SceneObject.CreateChild(root, "Thigh").transform;
            lower = SceneObject.CreateChild(upper.sceneObject, "Shin").transform;
            end = SceneObject.CreateChild(lower.sceneObject, "Foot").transform;
            // A child's local offset is the length of the bone above it. The limb can therefore
            // reach 2.2 at most (1 + 1.2) and fold to 0.2 at least.
            lower.localPosition = new Vector3(0, -1, 0);
            // The small bend keeps the limb from starting straight, where the three joints would
            // not define a plane to bend in.
            lower.localRotation = MathEx.Euler(-15, 0, 0);
            end.localPosition = new Vector3(0, -1.2f, 0);
        }

        /// <summary>
        /// The object gets no parent, so it stays at its world position when the figure moves or is
        /// copied.
        /// </summary>
        public Transform Point(string name, Vector3 world)
        {
            var t = new SceneObject(name).transform;
            t.position = world;
            return t;
        }
    }

    static float Distance(Vector3 a, Vector3 b) => (a - b).Length();

    /// <summary>
    /// Offsets from the hip, not world points. Their lengths run from about 0.51 to 2.15, inside
    /// the limb's reach of 0.2 to 2.2.
    /// </summary>
    public static IEnumerable<object[]> ReachableTargets() => new[]
    {
        new object[] { new Vector3(0.5f, -1.4f, 0.6f) },
        new object[] { new Vector3(-1.2f, -0.9f, 0.1f) },
        new object[] { new Vector3(0.1f, -0.3f, -0.4f) },   // folded far up
        new object[] { new Vector3(0f, -2.15f, 0f) },       // nearly straight
    };

    [Theory]
    [MemberData(nameof(ReachableTargets))]
    public void AReachableTargetIsReachedWithinAThousandthWithTheKneeTowardThePole(Vector3 offset)
    {
        using var w = new TestWorld();
        var leg = new Leg();
        var a = leg.upper.position;
        var target = a + offset;
        // In front of the hip and off the line from hip to target in every case; a pole on that
        // line would give no side to bend toward.
        var pole = a + new Vector3(0, -1, 3);
        Assert.True(BodyIK.SolveTwoBone(leg.upper, leg.lower, leg.end, target, pole));

        Assert.True(Distance(leg.end.position, target) < 1e-3f, $"end {leg.end.position} target {target}");
        // bone lengths are kept
        Assert.Equal(1f, Distance(leg.upper.position, leg.lower.position), 4);
        Assert.Equal(1.2f, Distance(leg.lower.position, leg.end.position), 4);
        // the knee lies on the pole's side of the line from hip to target
        var axis = Vector3.Normalize(target - a);
        // Removes the part of the vector that runs along the hip-target line. What is left points
        // sideways, so a positive dot product of two such vectors means the same side.
        Vector3 Off(Vector3 p) { var d = p - a; return d - axis * Vector3.Dot(d, axis); }
        Assert.True(Vector3.Dot(Off(leg.lower.position), Off(pole)) > 0f);
    }

    [Fact]
    public void AnUnreachableTargetStraightensTheLimbTowardIt()
    {
        using var w = new TestWorld();
        var leg = new Leg();
        var a = leg.upper.position;
        // About 5.1 from the hip, well past the reach of 2.2, so the foot should stop at 2.2 along
        // the same direction.
        var target = a + new Vector3(4, -3, 1);
        // The pole is optional; null leaves the solver without a hint for the bend.
        BodyIK.SolveTwoBone(leg.upper, leg.lower, leg.end, target, null);

        var dir = Vector3.Normalize(target - a);
        var expected = a + dir * 2.2f;
        Assert.True(Distance(leg.end.position, expected) < 1e-3f, $"end {leg.end.position} expected {expected}");
        // Looser than the check on the foot because a nearly straight limb magnifies small errors
        // at the knee: a foot 0.0001 short leaves the knee about 0.01 off the line.
        Assert.True(Distance(leg.lower.position, a + dir) < 1e-2f);
    }

    [Fact]
    public void RunsAfterAnimationEachFrameAndDoesNothingWhileDisabled()
    {
        using var w = new TestWorld();
        var leg = new Leg();
        // the animator swings the thigh every frame; IK must still win
        var swing = new AnimationClip("Swing", loop: true).AddEulerKey("Thigh", 0, new Vector3(-30, 0, 0)).AddEulerKey("Thigh", 1, new Vector3(30, 0, 0));
        var c = new AnimatorController();
        c.AddState("Swing", swing);
        leg.root.AddComponent<Animator>().runtimeAnimatorController = c;

        var target = leg.Point("Target", leg.upper.position + new Vector3(0.4f, -1.5f, 0.7f));
        var headTarget = leg.Point("Look", new Vector3(10, 2, 5));
        var ik = leg.root.AddComponent<BodyIK>();
        ik.AddLimb("LeftLeg", leg.upper, leg.lower, leg.end, target, leg.Point("Knee", leg.upper.position + new Vector3(0, 0, 2)));
        var head = SceneObject.CreateChild(leg.root, "Head").transform;
        ik.head = head;
        ik.headTarget = headTarget;

        // Checked after each single step, since the swing writes a new thigh rotation each time
        // and one frame with the wrong order would pull the foot off the target.
        for (int i = 0; i < 20; i++)
        {
            w.Step();
            Assert.True(Distance(leg.end.position, target.position) < 1e-3f);
        }
        var look = Vector3.Normalize(headTarget.position - head.position);
        // A dot product of 0.9999 allows the head to be less than one degree off.
        Assert.True(Vector3.Dot(head.forward, look) > 0.9999f);

        ik.enabled = false;
        w.Step(10);
        // With IK off the swing moves the foot away, which also proves that the animation was
        // really working against the solver above.
        Assert.True(Distance(leg.end.position, target.position) > 0.05f);
        // The search includes the object it starts from and still finds the component while it is
        // disabled.
        Assert.Same(ik, leg.root.GetComponentInChildren<BodyIK>());
    }

    [Fact]
    public void ACopiedFigurePosesItsOwnBones()
    {
        using var w = new TestWorld();
        var leg = new Leg();
        var target = leg.Point("Target", leg.upper.position + new Vector3(0.3f, -1.2f, 0.5f));
        leg.root.AddComponent<BodyIK>().AddLimb("Leg", leg.upper, leg.lower, leg.end, target);
        var copy = EngineObject.Instantiate(leg.root);
        // The copy is moved so that its bones are apart from the first figure's, yet the target
        // stays in reach: about 1.24 from its hip.
        copy.transform.position += new Vector3(0, 0, 0.5f);
        var limb = copy.GetComponent<BodyIK>()!.limbs[0];
        // References to bones inside the copied tree must point at the copy's own bones, or both
        // components would pose the same leg.
        Assert.True(limb.upper!.IsChildOf(copy.transform));
        Assert.Same(target, limb.target);                 // outside objects stay shared
        w.Step();
        Assert.True(Distance(limb.end!.position, target.position) < 1e-3f);
        Assert.True(Distance(leg.end.position, target.position) < 1e-3f);
    }

    [Fact]
    public void TheHipsEaseTowardTheirTarget()
    {
        using var w = new TestWorld();
        var root = new SceneObject("Figure");
        var hips = SceneObject.CreateChild(root, "Hips").transform;
        var goal = new SceneObject("HipsGoal").transform;
        goal.position = new Vector3(0, 0, 10);
        var ik = root.AddComponent<BodyIK>();
        ik.hips = hips;
        ik.hipsTarget = goal;
        w.Step();
        Assert.Equal(Vector3.Zero, hips.position); // speed 0: hips left alone
        ik.hipsSpeed = 5f;
        w.Step();
        float first = hips.position.Z;
        // One step must cover part of the way only: neither standing still nor jumping to the
        // goal.
        Assert.InRange(first, 0.01f, 9.99f);
        // Five seconds of easing, enough for the remaining distance to vanish at three decimals.
        w.Step(300);
        Assert.Equal(10f, hips.position.Z, 3);
    }
}
