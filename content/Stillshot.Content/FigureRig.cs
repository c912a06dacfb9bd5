using System.Numerics;
using Kestrel;

namespace Stillshot.Content;

/// <summary>
/// What makes a figure physical and poseable: its body, its joints' bodies, its drag handles with
/// their joint actions, its inverse kinematics and its (disabled) hit flicker.
/// <para>
/// Physics of a figure: the root carries the figure's one dynamic body, a box around the standing
/// figure on "Ignore Raycast" (shots and touches pass it and hit the limbs), without gravity until
/// a host's stage starts or a grab ends; that body is what falls when a held figure is let go, and
/// every bone goes with it as one piece. The hips joint, which bears the upper body, carries a
/// kinematic body: the joint logic sinks it while the figure is not held (the hips handle holds the
/// hips up through the inverse kinematics) and its colliders report landings on hurdles and
/// triggers. The other joints carry none, since the sink would pull a bone with a body out of the
/// skeleton; each of their body parts that takes shots moves on a kinematic body of its own, so
/// posing one never reshapes another body. The limp look of a held figure is the helpers' own (trail,
/// drift, leash, hang, wobble), posed through the inverse kinematics, not a physics ragdoll. A
/// collision group on the root keeps the figure from colliding with itself.
/// </para>
/// </summary>
public static partial class StillshotContent
{
    /// <summary>The computer-run hosts: one template per scheme.</summary>
    public const string HostFigurePathPrefix = "Figures/Host/";
    /// <summary>The player's own figure.</summary>
    public const string PlayerFigurePath = "Figures/Player";
    /// <summary>The scheme the player's figure wears.</summary>
    public const int PlayerScheme = 2;

    public static string HostFigurePath(FigureScheme scheme) => HostFigurePathPrefix + scheme.name;

    /// <summary>The figure's own body: mass and the box around the standing figure.</summary>
    public const float FigureMass = 60f;
    public static readonly Vector3 FigureBodySize = new(0.4f, 1.7f, 0.4f);

    /// <summary>Rate at which the hips ease toward the hips handle while inverse kinematics runs.</summary>
    public const float FigureHipsSpeed = 30f;

    /// <summary>The joints that carry kinematic bodies.</summary>
    public static readonly IReadOnlyList<string> BodyJoints = new[] { "Hips" };

    /// <summary>A joint in front of the face that the head handle holds: the head looks toward the handle.</summary>
    public const string FaceBone = "Face";
    public static readonly Vector3 FaceOffset = new(0f, 0.12f, 0.35f);

    /// <summary>Every handle covers this share of its way home per second (× frame time).</summary>
    public const float HandleRestoreWeight = 6f;

    /// <summary>The drag handles: name, joint, kind, action and whether it goes limp while another one is held.</summary>
    public static readonly IReadOnlyList<(string name, string joint, HelperKind kind, Type action, bool limp)> FigureHelpers = new[]
    {
        ("Helper_Head", FaceBone, HelperKind.HEAD, typeof(HeadJointAction), true),
        ("Helper_Hand_L", "Hand_L", HelperKind.END, typeof(JointAction), true),
        ("Helper_Hand_R", "Hand_R", HelperKind.END, typeof(JointAction), true),
        ("Helper_Foot_L", "Foot_L", HelperKind.END, typeof(LegJointAction), true),
        ("Helper_Foot_R", "Foot_R", HelperKind.END, typeof(LegJointAction), true),
        // the hips handle poses the hips and never hangs (the hips would follow it into the ground)
        ("Helper_Hips", "Hips", HelperKind.NOTHING, typeof(JointAction), false),
    };

    /// <summary>Adds the body, the joint bodies, the handles, the inverse kinematics and the flicker to a built figure.</summary>
    static void RigFigure(SceneObject root, Dictionary<string, SceneObject> bones, bool playable)
    {
        root.AddComponent<CollisionGroup>();
        var body = root.AddComponent<Rigidbody>();
        body.mass = FigureMass;
        body.useGravity = false;
        body.angularDrag = 4f;
        var box = SceneObject.CreateChild(root, "Body", false, typeof(BoxCollider));
        box.layer = LayerOf("Ignore Raycast");
        var collider = box.GetComponent<BoxCollider>()!;
        collider.size = FigureBodySize;
        collider.center = new Vector3(0f, FigureBodySize.Y * 0.5f, 0f);

        foreach (var joint in BodyJoints) bones[joint].AddComponent<Rigidbody>().isKinematic = true;
        var face = SceneObject.CreateChild(bones["Head"], FaceBone, false, typeof(JointBehaviour));
        face.layer = bones["Head"].layer;
        face.transform.localPosition = FaceOffset;
        bones[FaceBone] = face;
        // every other body part that takes shots moves on a kinematic body of its own, so that posing
        // it never reshapes another body
        foreach (var c in root.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            var part = c.sceneObject;
            if (ReferenceEquals(part, box) || EngineObject.IsAlive(part.GetComponent<Rigidbody>())) continue;
            var bone = part.transform.parent;
            if (bone != null && BodyJoints.Contains(bone.sceneObject.name)) continue;
            part.AddComponent<Rigidbody>().isKinematic = true;
        }

        var helpers = new Dictionary<string, SceneObject>();
        var helperType = playable ? typeof(PlayableJointHelperBehaviour) : typeof(JointHelperBehaviour);
        foreach (var (name, joint, kind, action, limp) in FigureHelpers)
        {
            var o = SceneObject.CreateChild(root, name, false, helperType, action);
            o.transform.position = WorldOf(bones[joint]);
            var helper = (JointHelperBehaviour)o.GetComponent(helperType)!;
            helper.m_target = bones[joint].GetComponent<JointBehaviour>();
            helper.nHelper = kind;
            helper.allowRagdoll = limp;
            ((JointAction)o.GetComponent(action)!).fRestoreWeight = HandleRestoreWeight;
            helpers[joint] = o;
        }

        var model = bones["Hips"].transform.parent!.sceneObject;
        var ik = model.AddComponent<BodyIK>();
        ik.enabled = false;
        Transform T(string bone) => bones[bone].transform;
        // the head looks toward its handle (straight ahead at rest, down while the handle hangs)
        ik.head = T("Head");
        ik.headTarget = helpers[FaceBone].transform;
        ik.headForward = Vector3.Normalize(FaceOffset);
        ik.headMaxAngle = 70f;
        foreach (var side in new[] { "_L", "_R" })
        {
            var elbow = Pole(model, "Pole_Elbow" + side, WorldOf(bones["LowerArm" + side]) + new Vector3(0f, 0f, -0.5f));
            var knee = Pole(model, "Pole_Knee" + side, WorldOf(bones["LowerLeg" + side]) + new Vector3(0f, 0f, 0.5f));
            ik.AddLimb("Arm" + side, T("UpperArm" + side), T("LowerArm" + side), T("Hand" + side), helpers["Hand" + side].transform, elbow);
            ik.AddLimb("Leg" + side, T("UpperLeg" + side), T("LowerLeg" + side), T("Foot" + side), helpers["Foot" + side].transform, knee);
        }
        ik.hips = T("Hips");
        ik.hipsTarget = helpers["Hips"].transform;
        ik.hipsSpeed = FigureHipsSpeed;

        root.AddComponent<DamageFlick>().enabled = false;
    }

    static Vector3 WorldOf(SceneObject bone) => bone.transform.position;

    static Transform Pole(SceneObject model, string name, Vector3 at)
    {
        var o = SceneObject.CreateChild(model, name, false);
        o.layer = model.layer;
        o.transform.position = at;
        return o.transform;
    }
}
