using System.Numerics;
using Stillshot.Content;

namespace Stillshot.Tests.Characters;

/// <summary>A stage that records the delays it was cleared with.</summary>
public class RecordingStage : StageBehaviour
{
    public readonly List<float> clears = new();

    public override bool Clear(float delay)
    {
        clears.Add(delay);
        return base.Clear(delay);
    }
}

/// <summary>
/// Scenes the figure tests share: a world with the game's content, a ground, a stage and a play
/// camera, and small hand-built figures whose numbers are easy to follow.
/// </summary>
static class FigureWorld
{
    public static readonly Vector3 CameraPosition = new(0f, 1f, -10f);

    /// <summary>A world with the game's content; its fixed step is the engine's 0.02 s.</summary>
    public static TestWorld World(float dt = 1f / 60f)
    {
        var w = new TestWorld(StillshotContent.Create(), dt);
        Physics.gravity = new Vector3(0f, -9.81f, 0f);
        return w;
    }

    /// <summary>A static ground whose top is at y = 0.</summary>
    public static SceneObject Ground()
    {
        var ground = new SceneObject("Ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
        ground.layer = LayerMask.NameToLayer("Field");
        return ground;
    }

    /// <summary>A stage; playing when asked (the start screens are not needed for these tests).</summary>
    public static RecordingStage Stage(bool playing)
    {
        var stage = new SceneObject("Stage", typeof(RecordingStage)).GetComponent<RecordingStage>()!;
        stage.bPlay = playing;
        return stage;
    }

    /// <summary>The play root with a main camera at (0, 1, -10) looking down +z.</summary>
    public static CameraBehaviour Camera()
    {
        var play = PlayBehaviourBase.This;
        if (!EngineObject.IsAlive(play)) play = new SceneObject("Play", typeof(PlayBehaviour)).GetComponent<PlayBehaviour>()!;
        var eye = new SceneObject("Main Camera", typeof(Camera)) { tag = Kestrel.Camera.MainCameraTag };
        eye.transform.position = CameraPosition;
        return eye.AddComponent<CameraBehaviour>();
    }

    /// <summary>A copy of a content figure standing at <paramref name="at"/>.</summary>
    public static T Figure<T>(string path, Vector3 at) where T : HumanoidBehaviour
    {
        var template = Resources.Load<SceneObject>(path)!;
        var o = EngineObject.Instantiate(template, at, Quaternion.Identity);
        return o.GetComponent<T>()!;
    }

    public static HostBehaviour Host(Vector3 at) => Figure<HostBehaviour>(StillshotContent.HostFigurePath(StillshotContent.FigureSchemes[0]), at);

    public static PlayerBehaviour Player(Vector3 at) => Figure<PlayerBehaviour>(StillshotContent.PlayerFigurePath, at);

    /// <summary>The figure's joint of that bone name.</summary>
    public static JointBehaviour Joint(HumanoidBehaviour figure, string bone)
        => figure.GetComponentsInChildren<JointBehaviour>().First(j => j.name == bone);

    /// <summary>The figure's handle of that joint (handles live at the scene's root once started).</summary>
    public static JointHelperBehaviour Helper(HumanoidBehaviour figure, string bone)
        => figure.m_helpers.First(h => h.Target() != null && h.Target()!.name == bone);

    /// <summary>
    /// A hand-built figure: <typeparamref name="T"/> on a root at <paramref name="at"/>, a hips
    /// joint 1 above it with a kinematic body and a sphere collider, and a hand joint 0.5 to the
    /// side of the hips without a body; the joints are created after everything is in place.
    /// </summary>
    public static (T root, HipsBehaviour hips, JointBehaviour hand) Stick<T>(Vector3 at) where T : HumanoidBehaviour, new()
    {
        var (o, root, hips, hand) = Bones<T>("Stick", at);
        o.SetActive(true);
        return (root, hips.GetComponent<HipsBehaviour>()!, hand.GetComponent<JointBehaviour>()!);
    }

    /// <summary>The inactive root, hips and hand of <see cref="Stick{T}"/> and <see cref="Rig{T}"/>.</summary>
    static (SceneObject o, T root, SceneObject hips, SceneObject hand) Bones<T>(string name, Vector3 at) where T : HumanoidBehaviour, new()
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.transform.position = at;
        var root = o.AddComponent<T>();
        var hips = SceneObject.CreateChild(o, "Hips", false, typeof(Rigidbody), typeof(SphereCollider), typeof(HipsBehaviour));
        hips.transform.localPosition = new Vector3(0f, 1f, 0f);
        hips.GetComponent<Rigidbody>()!.isKinematic = true;
        hips.GetComponent<SphereCollider>()!.radius = 0.1f;
        var hand = SceneObject.CreateChild(hips, "Hand", false, typeof(JointBehaviour));
        hand.transform.localPosition = new Vector3(0.5f, 0f, 0f);
        return (o, root, hips, hand);
    }

    /// <summary>A hand-built figure with a handle on each of its two joints (<paramref name="helperType"/>), each with an action when given.</summary>
    public sealed record RigParts(HumanoidBehaviour root, HipsBehaviour hips, JointBehaviour hand, JointHelperBehaviour hipsHelper, JointHelperBehaviour handHelper);

    public static RigParts Rig<T>(Vector3 at, Type? helperType = null, Type? hipsAction = null, Type? handAction = null) where T : HumanoidBehaviour, new()
    {
        helperType ??= typeof(JointHelperBehaviour);
        var (o, root, hips, hand) = Bones<T>("Rig", at);
        JointHelperBehaviour Handle(string name, SceneObject joint, Type? action)
        {
            var h = SceneObject.CreateChild(o, name, false, helperType);
            if (action != null) h.AddComponent(action);
            var helper = (JointHelperBehaviour)h.GetComponent(helperType)!;
            helper.m_target = joint.GetComponent<JointBehaviour>();
            return helper;
        }
        var hipsHelper = Handle("HipsHandle", hips, hipsAction);
        var handHelper = Handle("HandHandle", hand, handAction);
        o.SetActive(true);
        return new RigParts(root, hips.GetComponent<HipsBehaviour>()!, hand.GetComponent<JointBehaviour>()!, hipsHelper, handHelper);
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public static void Near(float expected, float actual, float tolerance = 1e-4f)
        => Assert.True(MathF.Abs(expected - actual) < tolerance, $"expected {expected}, got {actual}");
}
