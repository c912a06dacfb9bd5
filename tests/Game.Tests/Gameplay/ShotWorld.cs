using System.Numerics;
using Kestrel.UI;
using Stillshot.Content;
using Stillshot.Tests.Components;

namespace Stillshot.Tests.Gameplay;

/// <summary>
/// A small sniper stage for the shot tests: the game's application (queue, sound, play), the input
/// pump, a play canvas with the shoot button, the scope overlay and the target counter, the sound
/// controller, a generic stage, the shot controller at (0, 1, 0) looking down +z with its game camera
/// rig, a ground on "Field" and box targets on "Target" (each a target object with its collider on a
/// child). The drag scale is 1, so a pixel turns the view 0.065°.
/// </summary>
sealed class ShotWorld : IDisposable
{
    public const float Fov = 60f;
    public static readonly Vector3 Eye = new(0f, 1f, 0f);

    public readonly TestWorld w;
    public readonly NullAudioBackend audio;
    public readonly SnipeController controller;
    public readonly GameCamera camera;
    public readonly ButtonShoot button;
    public readonly SniperScopeBehaviour scope;
    public readonly TargetCounterBehaviour counter;
    public readonly GenericStageBehaviour stage;
    public readonly List<TargetBehaviour> targets = new();
    /// <summary>The shoot button's centre on the screen.</summary>
    public readonly Vector2 buttonPoint;
    /// <summary>A point of the field away from any UI element.</summary>
    public readonly Vector2 fieldPoint = new(270f, 700f);

    public ShotWorld(params Vector3[] targetPositions) : this(true, targetPositions) { }

    public ShotWorld(bool withCamera, params Vector3[] targetPositions)
    {
        (w, audio) = ComponentWorld.WithApplication();
        CScreen.fDragScale = 1f;
        new SceneObject("Input", typeof(ProcBehaviour));
        var (_, _, canvas) = ComponentWorld.Play();
        var ui = canvas.sceneObject;

        var scopeObject = SceneObject.CreateChild(ui, "Scope", true, typeof(SniperScopeBehaviour));
        scopeObject.SetActive(false);
        scope = scopeObject.GetComponent<SniperScopeBehaviour>()!;
        var buttonObject = ComponentWorld.Ui(ui, "ShootButton", new Vector2(0f, -600f), new Vector2(300f, 300f), typeof(Image), typeof(ButtonShoot));
        button = buttonObject.GetComponent<ButtonShoot>()!;
        button.m_shoot_image = ComponentWorld.Ui(buttonObject, "Shoot", Vector2.Zero, new Vector2(300f, 300f), typeof(Image)).GetComponent<Image>();
        button.m_explore_image = ComponentWorld.Ui(buttonObject, "Explore", Vector2.Zero, new Vector2(300f, 300f), typeof(Image)).GetComponent<Image>();
        button.m_explore_image!.enabled = false;

        ComponentWorld.SoundController();
        stage = new SceneObject("Stage", typeof(GenericStageBehaviour)).GetComponent<GenericStageBehaviour>()!;

        var rigRoot = new SceneObject("SnipeController", typeof(SnipeController));
        rigRoot.transform.position = Eye;
        controller = rigRoot.GetComponent<SnipeController>()!;
        var rig = SceneObject.CreateChild(rigRoot, "Main Camera");
        rig.tag = Kestrel.Camera.MainCameraTag;
        if (withCamera)
        {
            var eye = SceneObject.CreateChild(rig, "Camera", false, typeof(Kestrel.Camera));
            eye.tag = Kestrel.Camera.MainCameraTag;
            eye.GetComponent<Kestrel.Camera>()!.fieldOfView = Fov;
        }
        camera = withCamera ? rig.AddComponent<GameCamera>() : null!;
        rig.AddComponent<ScopeShootingAction>();

        var ground = Primitives.CreateObject(PrimitiveType.Plane, "Ground", true);
        ground.transform.localScale = new Vector3(10f, 1f, 10f);
        ground.layer = StageLayers.Field;
        foreach (var p in targetPositions) targets.Add(Target(p));
        // the counter shows the census when it comes up, so it comes after the targets
        var counterObject = SceneObject.CreateChild(ui, "Counter", true, typeof(Label), typeof(TargetCounterBehaviour));
        counterObject.rectTransform!.anchoredPosition = new Vector2(300f, 800f);
        counter = counterObject.GetComponent<TargetCounterBehaviour>()!;

        w.Step(2);
        var rect = button.Transform()!;
        buttonPoint = RectTransformUtility.WorldToScreenPoint(rect, rect.TransformPoint(new Vector3(rect.rect.center, 0f)));
    }

    /// <summary>A target standing at the point: its object carries the target, a 1 × 2 × 1 box on its child takes the shots.</summary>
    public static TargetBehaviour Target(Vector3 at, string name = "Target")
    {
        // made whole as a template first, so the target finds its collider when it is created
        var template = SceneObject.CreateTemplate(name, typeof(TargetBehaviour));
        var body = SceneObject.CreateChild(template, "Body", false, typeof(BoxCollider));
        body.transform.localScale = new Vector3(1f, 2f, 1f);
        body.layer = StageLayers.Target;
        var root = EngineObject.Instantiate(template);
        root.name = name;
        root.transform.position = at;
        return root.GetComponent<TargetBehaviour>()!;
    }

    /// <summary>Where a view yaw and pitch (degrees) look from the eye, at the distance.</summary>
    public static Vector3 Ahead(float yaw, float pitch, float distance) => Eye + MathEx.Euler(pitch, yaw, 0f).Rotate(Vector3.UnitZ) * distance;

    public Vector3 Aim => controller.transform.localEulerAngles;

    /// <summary>The aim as signed degrees (yaw, pitch).</summary>
    public (float yaw, float pitch) Angles()
    {
        var e = Aim;
        return (MathEx.DeltaAngle(0f, e.Y), MathEx.DeltaAngle(0f, e.X));
    }

    public int Shots => audio.plays.Count(p => p.clip == "rifle_shot");
    public int Vibrations => w.engine.GetModule<StandInsModule>().vibrations.Count;

    public void Down(Vector2 p) { w.host.Script(0, InputEventKind.PointerDown, p); w.Step(); }
    public void Move(Vector2 p) { w.host.Script(0, InputEventKind.PointerMove, p); w.Step(); }
    public void Up(Vector2 p) { w.host.Script(0, InputEventKind.PointerUp, p); w.Step(); }

    /// <summary>Press at the point, drag by the offset in two moves, hold until <paramref name="holdFrames"/> after the press, release.</summary>
    public void Gesture(Vector2 at, Vector2 drag, int holdFrames)
    {
        Down(at);
        int frames = 1;
        if (drag != Vector2.Zero)
        {
            Move(at + drag * 0.5f);
            Move(at + drag);
            frames += 2;
        }
        if (holdFrames > frames) w.Step(holdFrames - frames);
        Up(at + drag);
    }

    public void Dispose() => w.Dispose();
}
