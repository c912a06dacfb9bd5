using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Stillshot.Content;

/// <summary>
/// The pieces the sniper stages are built from: the light and the sky, the ground on "Field",
/// low-poly scenery made of primitives (everything solid takes shots, so cover hides a figure), the
/// figures, the shot controller with the game camera rig, the stage component and the optional
/// boundary, timer, count-down and finish.
/// </summary>
public static partial class StillshotContent
{
    /// <summary>The shot controller's object in a stage scene (it carries the camera rig).</summary>
    public const string SnipeControllerName = "SnipeController";

    /// <summary>The look and the aim of one stage.</summary>
    public sealed record StageSetting(string name, Color sky, Color ground, Color ambient, Vector3 sun, Vector3 camera, Vector3 lookAt, Vector2 zoom);

    /// <summary>A stage in the making: its setting and the figures placed so far.</summary>
    public sealed class StageBuilder
    {
        public readonly StageSetting setting;
        public readonly List<SceneObject> figures = new();
        int figureCount;

        internal StageBuilder(StageSetting setting) { this.setting = setting; }

        /// <summary>
        /// A figure of the scheme standing at <paramref name="position"/> (its feet), turned by
        /// <paramref name="yaw"/> degrees (0 faces the camera side, −z); its breathing starts at
        /// <paramref name="phase"/> of a cycle so the figures do not sway in step.
        /// </summary>
        public SceneObject Figure(int scheme, Vector3 position, float yaw = 0f, float phase = -1f)
        {
            var s = FigureSchemes[((scheme % FigureSchemes.Count) + FigureSchemes.Count) % FigureSchemes.Count];
            var template = Resources.Load<SceneObject>(FigurePath(s))!;
            var o = EngineObject.Instantiate(template);
            o.name = "Figure" + (++figureCount) + " " + s.name;
            o.transform.position = position;
            o.transform.rotation = MathEx.Euler(0f, 180f + yaw, 0f);
            var animator = o.GetComponentInChildren<Animator>()!;
            animator.speed = 0.9f + 0.05f * (figureCount % 4);
            animator.Play("Idle", 0, phase >= 0f ? phase : (figureCount * 0.37f) % 1f);
            figures.Add(o);
            return o;
        }
    }

    /// <summary>A plain lit material of one colour (the stages' parts, the figures' clothes and skin).</summary>
    static Material Paint(string name, Color color) => new(Shader.standard, name) { color = color };

    /// <summary>The stage's light, sky and camera, the stage component and its loader; returns the builder for the rest.</summary>
    static StageBuilder BeginStage(StageSetting s)
    {
        StageLight(s.ambient, s.sun);

        SnipeRig(s);
        StageParts();
        return new StageBuilder(s);
    }

    /// <summary>A stage's ambient light and its sun, turned by <paramref name="sun"/>'s x and y, its z the intensity.</summary>
    static void StageLight(Color ambient, Vector3 sun)
    {
        RenderSettings.ambientLight = ambient;
        var o = new SceneObject("Directional Light");
        var light = o.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = sun.Z;
        o.transform.rotation = MathEx.Euler(sun.X, sun.Y, 0f);
    }

    /// <summary>What every stage scene holds: the stage component, the stage's wallet and the loader.</summary>
    static void StageParts()
    {
        new SceneObject("Stage", typeof(GenericStageBehaviour));
        new SceneObject("Wallet", typeof(StageWallet));
        new SceneObject("Loader", typeof(Loader));
    }

    /// <summary>
    /// The shot controller at the camera's place, turned toward the stage's look-at point; below it
    /// the camera rig tagged "MainCamera" (game camera and recoil), the engine camera on its child.
    /// </summary>
    static SceneObject SnipeRig(StageSetting s)
    {
        var controllerObject = new SceneObject(SnipeControllerName, typeof(SnipeController));
        controllerObject.transform.position = s.camera;
        var d = s.lookAt - s.camera;
        float yaw = MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * MathEx.Rad2Deg;
        controllerObject.transform.localEulerAngles = new Vector3(pitch, yaw, 0f);
        controllerObject.GetComponent<SnipeController>()!.vZoomRange = s.zoom;

        var rig = SceneObject.CreateChild(controllerObject, StageCameraRigName, false);
        rig.tag = Camera.MainCameraTag;
        var eye = SceneObject.CreateChild(rig, "Camera", false);
        eye.tag = Camera.MainCameraTag;
        var camera = eye.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = s.sky;
        camera.fieldOfView = s.zoom.Y;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 300f;
        camera.cullingMask = ~CUtility.ToMask(LayerOf("UI"));
        rig.AddComponent<GameCamera>();
        rig.AddComponent<FieldOfViewBehaviour>();
        rig.AddComponent<ScopeShootingAction>();
        return controllerObject;
    }

    // ---------------- scenery ----------------

    static SceneObject Solid(PrimitiveType type, string name, Vector3 position, Vector3 scale, Material material, float yaw = 0f, bool collider = true)
    {
        var o = Primitives.CreateObject(type, name, collider);
        o.transform.position = position;
        o.transform.rotation = MathEx.Euler(0f, yaw, 0f);
        o.transform.localScale = scale;
        o.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        return o;
    }

    /// <summary>The ground: a plane on "Field" of the given size around the centre (it takes shots).</summary>
    static SceneObject Ground(Color color, Vector3 centre, Vector2 size)
    {
        var ground = Solid(PrimitiveType.Plane, "Ground", centre, new Vector3(size.X / 10f, 1f, size.Y / 10f), Paint("Ground", color));
        ground.layer = LayerOf("Field");
        return ground;
    }

    /// <summary>A box standing on the ground (its base at <paramref name="position"/>'s height).</summary>
    static SceneObject Block(string name, Vector3 position, Vector3 size, Material material, float yaw = 0f)
        => Solid(PrimitiveType.Cube, name, position + new Vector3(0f, size.Y * 0.5f, 0f), size, material, yaw);

    static SceneObject Crate(Vector3 position, float size, Material material, float yaw = 0f)
    {
        var crate = Block("Crate", position, new Vector3(size, size, size), material, yaw);
        // dark bands round the crate (no colliders: the crate itself takes the shots)
        var band = Paint("CrateBand", new Color(0.3f, 0.22f, 0.14f));
        foreach (float y in new[] { 0.12f, 0.88f })
            Solid(PrimitiveType.Cube, "Band", position + new Vector3(0f, size * y, 0f), new Vector3(size * 1.02f, size * 0.08f, size * 1.02f), band, yaw, false);
        return crate;
    }

    /// <summary>A house: walls, a flat dark roof with a rim, a door and rows of windows on the side facing −z.</summary>
    static SceneObject House(Vector3 position, Vector3 size, Color wall, Color roof, float yaw = 0f)
    {
        var body = Block("House", position, size, Paint("HouseWall", wall), yaw);
        var rot = MathEx.Euler(0f, yaw, 0f);
        var roofPaint = Paint("HouseRoof", roof);
        Solid(PrimitiveType.Cube, "Roof", position + new Vector3(0f, size.Y + 0.1f, 0f), new Vector3(size.X + 0.3f, 0.2f, size.Z + 0.3f), roofPaint, yaw);
        var glass = Paint("Window", new Color(0.2f, 0.27f, 0.35f));
        var front = new Vector3(0f, 0f, -size.Z * 0.5f - 0.03f);
        int floors = Math.Max(1, (int)(size.Y / 3f));
        int columns = Math.Max(1, (int)(size.X / 2.2f));
        for (int f = 0; f < floors; f++)
            for (int c = 0; c < columns; c++)
            {
                float x = (c - (columns - 1) * 0.5f) * 2.2f;
                float y = 1.6f + f * 3f;
                if (f == 0 && c == columns / 2)
                {
                    Solid(PrimitiveType.Cube, "Door", position + rot.Rotate(front + new Vector3(x, 1.05f, 0f)), new Vector3(1f, 2.1f, 0.06f), roofPaint, yaw, false);
                    continue;
                }
                Solid(PrimitiveType.Cube, "Window", position + rot.Rotate(front + new Vector3(x, y, 0f)), new Vector3(1f, 1.1f, 0.06f), glass, yaw, false);
            }
        return body;
    }

    /// <summary>A tree: a trunk and a canopy of two or three balls.</summary>
    static void Tree(Vector3 position, float height, Material trunk, Material leaves, int seed = 0)
    {
        Solid(PrimitiveType.Cylinder, "Trunk", position + new Vector3(0f, height * 0.3f, 0f), new Vector3(0.35f, height * 0.3f, 0.35f), trunk);
        float r = height * 0.32f;
        Solid(PrimitiveType.Sphere, "Canopy", position + new Vector3(0f, height * 0.68f, 0f), new Vector3(r * 2f, r * 1.8f, r * 2f), leaves);
        float side = seed % 2 == 0 ? 1f : -1f;
        Solid(PrimitiveType.Sphere, "Canopy", position + new Vector3(side * r * 0.6f, height * 0.88f, r * 0.2f), new Vector3(r * 1.4f, r * 1.3f, r * 1.4f), leaves);
        if (seed % 3 == 0)
            Solid(PrimitiveType.Sphere, "Canopy", position + new Vector3(-side * r * 0.5f, height * 0.55f, -r * 0.3f), new Vector3(r * 1.3f, r * 1.1f, r * 1.3f), leaves);
    }

    /// <summary>A pine: a trunk and three stacked, narrowing boxes turned against each other.</summary>
    static void Pine(Vector3 position, float height, Material trunk, Material needles)
    {
        Solid(PrimitiveType.Cylinder, "Trunk", position + new Vector3(0f, height * 0.2f, 0f), new Vector3(0.3f, height * 0.2f, 0.3f), trunk);
        for (int i = 0; i < 3; i++)
        {
            float w = height * (0.42f - 0.11f * i);
            Solid(PrimitiveType.Cube, "Needles", position + new Vector3(0f, height * (0.42f + 0.2f * i), 0f), new Vector3(w, height * 0.22f, w), needles, 45f * i + 20f);
        }
    }

    static void Rock(Vector3 position, Vector3 size, Material material, float yaw = 0f)
        => Solid(PrimitiveType.Sphere, "Rock", position + new Vector3(0f, size.Y * 0.35f, 0f), size, material, yaw);

    static void Barrel(Vector3 position, Material material)
        => Solid(PrimitiveType.Cylinder, "Barrel", position + new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.45f, 0.6f), material);

    /// <summary>A car: body, cabin with dark windows and four wheels.</summary>
    static void Car(Vector3 position, Color color, float yaw = 0f)
    {
        var rot = MathEx.Euler(0f, yaw, 0f);
        var paint = Paint("Car", color);
        Block("CarBody", position + new Vector3(0f, 0.35f, 0f), new Vector3(1.8f, 0.7f, 4f), paint, yaw);
        Block("CarCabin", position + rot.Rotate(new Vector3(0f, 1.05f, -0.2f)), new Vector3(1.6f, 0.65f, 2.1f), Paint("CarGlass", new Color(0.15f, 0.18f, 0.22f)), yaw);
        var tyre = Paint("Tyre", new Color(0.08f, 0.08f, 0.08f));
        foreach (var (x, z) in new[] { (-0.9f, 1.3f), (0.9f, 1.3f), (-0.9f, -1.3f), (0.9f, -1.3f) })
        {
            var wheel = Solid(PrimitiveType.Cylinder, "Wheel", position + rot.Rotate(new Vector3(x, 0.38f, z)), new Vector3(0.7f, 0.12f, 0.7f), tyre, 0f, false);
            wheel.transform.rotation = rot * MathEx.Euler(0f, 0f, 90f);
        }
    }

    /// <summary>A fence of posts and two rails from <paramref name="from"/> to <paramref name="to"/>.</summary>
    static void Fence(Vector3 from, Vector3 to, Material wood)
    {
        var d = to - from;
        float length = d.Length();
        float yaw = MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg;
        int posts = Math.Max(2, (int)(length / 2f) + 1);
        for (int i = 0; i < posts; i++)
            Block("Post", from + d * (i / (float)(posts - 1)), new Vector3(0.14f, 1.1f, 0.14f), wood, yaw);
        foreach (float y in new[] { 0.45f, 0.9f })
            Solid(PrimitiveType.Cube, "Rail", (from + to) * 0.5f + new Vector3(0f, y, 0f), new Vector3(0.06f, 0.12f, length), wood, yaw);
    }

    /// <summary>A raised platform on four legs with a floor to stand on.</summary>
    static void Platform(Vector3 position, Vector3 size, Material frame, Material floor)
    {
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            Block("Leg", position + new Vector3(x * (size.X * 0.5f - 0.1f), 0f, z * (size.Z * 0.5f - 0.1f)), new Vector3(0.16f, size.Y, 0.16f), frame);
        Block("Floor", position + new Vector3(0f, size.Y, 0f), new Vector3(size.X, 0.15f, size.Z), floor);
    }

    // ---------------- what some stages add ----------------

    /// <summary>
    /// The area in which a look-around drag counts: an invisible box on "TransparentFX", so shots
    /// pass through it.
    /// </summary>
    static void Boundary(Vector3 centre, Vector3 size)
    {
        var o = new SceneObject("Boundary", typeof(BoxCollider), typeof(BoundaryBehaviour));
        o.layer = LayerOf("TransparentFX");
        o.transform.position = centre;
        var box = o.GetComponent<BoxCollider>()!;
        box.size = size;
        box.isTrigger = true;
    }

    /// <summary>The finish the camera glides to when the stage ends: a flag on a pole.</summary>
    static void Finish(Vector3 position, Color flag)
    {
        var o = new SceneObject("Finish", typeof(FinishBehaviour));
        o.transform.position = position;
        Solid(PrimitiveType.Cylinder, "FlagPole", position + new Vector3(0f, 1.5f, 0f), new Vector3(0.08f, 1.5f, 0.08f), Paint("Pole", new Color(0.85f, 0.85f, 0.85f)));
        Solid(PrimitiveType.Cube, "Flag", position + new Vector3(0.45f, 2.6f, 0f), new Vector3(0.9f, 0.55f, 0.04f), Paint("Flag", flag), 0f, false);
    }

    /// <summary>
    /// A stage-scene canvas for the labels a stage adds (timer, count-down, track map). At the
    /// stage's first frame they move onto the play canvas (<see cref="StageLabelsOnPlayCanvas"/>),
    /// over the scope and under the views opened there; the canvas itself only draws them where
    /// there is no play canvas.
    /// </summary>
    static SceneObject StageCanvas()
    {
        var canvas = SceneObject.CreateUi("StageCanvas", typeof(Canvas), typeof(CanvasScaler), typeof(StageLabelsOnPlayCanvas));
        canvas.layer = LayerOf("UI");
        canvas.GetComponent<Canvas>()!.sortingOrder = 5;
        Scaler(canvas);
        return canvas;
    }

    /// <summary>
    /// A count-down of <paramref name="seconds"/> at the top centre, under the level label,
    /// started when play begins; its end clears the stage.
    /// </summary>
    static void Timer(float seconds)
    {
        var canvas = StageCanvas();
        var o = UiChild(canvas, "Timer", typeof(Image), typeof(TimerBehaviour), typeof(StageTimerStart));
        // top centre, under the level label (the settings button and the roulette keep the top left)
        Place(o, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(300f, 130f), new Vector2(0f, -290f));
        RoundedPanel(o, new Color(0f, 0f, 0f, 0.45f));
        var text = UiChild(o, "Time", typeof(Label), typeof(Shadow));
        Stretch(text.rectTransform!);
        Caption(text, TimerBehaviour.Format(seconds), 84f, new Color(1f, 0.95f, 0.8f));
        o.GetComponent<StageTimerStart>()!.seconds = seconds;
    }

    /// <summary>A "3, 2, 1" count in the middle of the screen; when it is over (or play began earlier) its object goes, which starts play.</summary>
    static void StartCount(float seconds)
    {
        var canvas = StageCanvas();
        var o = UiChild(canvas, "StartCount", typeof(Label), typeof(Outline), typeof(StartCountBehaviour), typeof(StartCountLabel));
        Place(o, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(600f, 420f), new Vector2(0f, 120f));
        Caption(o, "", 340f, new Color(1f, 0.9f, 0.4f));
        Shade(o, new Color(0.1f, 0.06f, 0f, 0.8f), new Vector2(6f, 6f));
        o.GetComponent<StartCountLabel>()!.seconds = seconds;
    }
}

/// <summary>Starts the stage's timer once, when play begins.</summary>
public sealed class StageTimerStart : Behaviour
{
    public float seconds = 30f;
    bool started;

    public override void OnFrame()
    {
        if (started) return;
        var stage = StageBehaviour.Get();
        var timer = TimerBehaviour.Get();
        if (!EngineObject.IsAlive(stage) || !stage.IsPlay() || !EngineObject.IsAlive(timer)) return;
        started = true;
        timer.ON(seconds);
    }
}

/// <summary>Shows the whole seconds left of a start count and removes its object when they are over or play has begun.</summary>
public sealed class StartCountLabel : Behaviour
{
    public float seconds = 3f;

    public override void OnFrame()
    {
        var stage = StageBehaviour.Get();
        seconds -= Time.deltaTime;
        if (seconds <= 0f || (EngineObject.IsAlive(stage) && stage.IsPlay()))
        {
            EngineObject.Destroy(sceneObject);
            return;
        }
        var label = GetComponent<Label>();
        if (EngineObject.IsAlive(label)) label.text = ((int)MathF.Ceiling(seconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// Moves the labels of a stage's own canvas onto the play canvas's safe area at the stage's first
/// frame (after the wallet, the scope and the play screen, before any view opened later), so the
/// scope's darkness does not hide a count-down and a cleared view or a reward view covers them;
/// they go with the stage. Without a play canvas they stay on the stage's canvas.
/// </summary>
public sealed class StageLabelsOnPlayCanvas : Behaviour
{
    [NotCopied] readonly List<SceneObject> moved = new();

    /// <summary>The labels moved onto the play canvas (they still belong to this stage).</summary>
    public IReadOnlyList<SceneObject> labels => moved;

    public override void OnFirstFrame()
    {
        var canvas = CTransformUtility.GetCanvas();
        if (!EngineObject.IsAlive(canvas)) return;
        Transform? parent = EngineObject.IsAlive(canvas.m_safeArea) ? canvas.m_safeArea.Transform() : canvas.Transform();
        if (!EngineObject.IsAlive(parent)) return;
        var own = transform;
        while (own.childCount > 0)
        {
            var child = own.GetChild(0);
            child.SetParent(parent, false);
            moved.Add(child.sceneObject);
        }
    }

    public override void OnDestruct()
    {
        foreach (var o in moved)
            if (EngineObject.IsAlive(o)) EngineObject.Destroy(o);
        moved.Clear();
    }
}
