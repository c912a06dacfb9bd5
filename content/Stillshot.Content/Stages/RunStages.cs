using System.Numerics;
using Kestrel;

namespace Stillshot.Content;

/// <summary>
/// The running stages: a race along world +x from the start line at x = 0 to a finish arch whose
/// trigger (on "Finish") the player's figure must reach. The player's figure stands in the lane
/// nearest the camera under its run controller; the computer-run racers fill the lanes behind it.
/// Hurdles on "Hurdle" cross the whole track: a runner bumps into one until it is lifted (the
/// player's by a grab and pull) or hops (the racers) over it; their tops can be landed on. The
/// game camera looks at the race from the side, a little from above, and follows the player's
/// figure along the track.
/// </summary>
public static partial class StillshotContent
{
    /// <summary>One race: its look, the finish's x, the hurdles' x and heights, the racers and whether the joypad shows.</summary>
    public sealed record RunSetting(string name, Color sky, Color ground, Color track, Color ambient, Vector3 sun,
        float length, (float x, float height)[] hurdles, int racers, bool joypad);

    /// <summary>The races in build order, easiest first.</summary>
    public static readonly IReadOnlyList<RunSetting> RunSettings = new[]
    {
        new RunSetting("Meadow Dash", new Color(0.6f, 0.8f, 0.97f), new Color(0.4f, 0.62f, 0.3f), new Color(0.76f, 0.36f, 0.26f),
            new Color(0.44f, 0.45f, 0.5f), new Vector3(48f, -35f, 1f), 22f, new[] { (8f, 0.4f), (15f, 0.4f) }, 3, false),
        new RunSetting("Harbour Sprint", new Color(0.68f, 0.79f, 0.9f), new Color(0.5f, 0.52f, 0.55f), new Color(0.27f, 0.42f, 0.62f),
            new Color(0.44f, 0.46f, 0.52f), new Vector3(38f, 50f, 1f), 28f, new[] { (6f, 0.35f), (12f, 0.42f), (18f, 0.42f), (23f, 0.45f) }, 4, true),
        new RunSetting("Canyon Rally", new Color(0.97f, 0.8f, 0.6f), new Color(0.78f, 0.6f, 0.4f), new Color(0.62f, 0.3f, 0.2f),
            new Color(0.5f, 0.44f, 0.4f), new Vector3(30f, -60f, 1.05f), 34f, new[] { (5f, 0.35f), (10f, 0.45f), (15f, 0.4f), (20f, 0.45f), (25f, 0.45f), (30f, 0.4f) }, 5, false),
    };

    /// <summary>Half the track's breadth: the player's run controller keeps its figure within ±this of the middle (world z).</summary>
    public const float TrackBreadth = 2.25f;
    /// <summary>Lanes across the track, nearest the camera first; the player runs in lane 0.</summary>
    public const int LaneCount = 6;
    public static float LaneZ(int lane) => -TrackBreadth + TrackBreadth * 2f / LaneCount * (lane + 0.5f);

    /// <summary>The race camera: its place and aim relative to the rig, the rig's lead over the player, the field of view.</summary>
    public static readonly Vector3 RunCameraOffset = new(0f, 6.6f, -7.6f);
    public static readonly Vector3 RunCameraLookAt = new(0f, 0.4f, 3.4f);
    public const float RunCameraLead = 1.3f;
    public const float RunCameraFieldOfView = 56f;

    /// <summary>How far below 0 the top of the runners' ground lies.</summary>
    public const float GroundSink = 0.002f;

    /// <summary>Thickness and breadth of a hurdle (it spans the track and a little more).</summary>
    public const float HurdleThickness = 0.3f;
    public const float HurdleBreadth = TrackBreadth * 2f + 0.6f;

    /// <summary>The names of a running stage's parts that tests and tools look up.</summary>
    public const string RunPlayerName = "Player";
    public const string RacerNamePrefix = "Racer";
    public const string HurdleName = "Hurdle";
    public const string FinishName = "Finish";

    /// <summary>What the tap-to-start view says in a race.</summary>
    public const string RunHint = "Grab your runner, pull it to the right\nand over the hurdles to the finish";

    static void BuildRunStage(int layout)
    {
        var s = RunSettings[layout % RunSettings.Count];
        StageLight(s.ambient, s.sun);

        var (camera, eye) = RunCameraRig(s);
        StageParts();

        Track(s);
        foreach (var (x, height) in s.hurdles) Hurdle(x, height);
        RunFinish(s.length);

        var player = RunPlayer(eye);
        camera.m_follow = player.transform;
        for (int i = 0; i < s.racers; i++) Racer(i, eye);

        RunStageUi(s);
        switch (layout % RunSettings.Count)
        {
            case 0: MeadowScenery(s); break;
            case 1: HarbourScenery(s); break;
            default: CanyonScenery(s); break;
        }
    }

    /// <summary>The rig at the start with the game camera, the engine camera on its child above and in front of the track, tagged "MainCamera".</summary>
    static (GameCamera rig, Camera eye) RunCameraRig(RunSetting s)
    {
        var rig = new SceneObject(StageCameraRigName) { tag = Camera.MainCameraTag };
        rig.transform.position = new Vector3(RunCameraLead, 0f, 0f);
        var eye = SceneObject.CreateChild(rig, "Camera", false);
        eye.tag = Camera.MainCameraTag;
        eye.transform.localPosition = RunCameraOffset;
        eye.transform.LookAt(rig.transform.position + RunCameraLookAt);
        var camera = eye.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = s.sky;
        camera.fieldOfView = RunCameraFieldOfView;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 200f;
        camera.cullingMask = ~CUtility.ToMask(LayerOf("UI"));
        var game = rig.AddComponent<GameCamera>();
        game.vFollowOffset = new Vector3(RunCameraLead, 0f, 0f);
        return (game, camera);
    }

    /// <summary>
    /// The ground on "Field" (a plane to see and a box to stand on), the track's surface with its
    /// lane lines, and the start line at x = 0.
    /// </summary>
    static void Track(RunSetting s)
    {
        float length = s.length;
        var centre = new Vector3(length * 0.5f, 0f, 4f);
        var ground = Solid(PrimitiveType.Plane, "Ground", centre, new Vector3((length + 60f) / 10f, 1f, 50f / 10f), Paint("Ground", s.ground), 0f, false);
        ground.layer = LayerOf("Field");
        // the box the runners stand on tops out just below 0: a runner at rest stands a hair below the
        // ground's height, so the hosts' end-of-stage drop puts it at 0 once and for all, where it
        // floats still without gravity, instead of dropping and being pushed up again every frame
        var floor = new SceneObject("GroundBody", typeof(BoxCollider)) { layer = LayerOf("Field") };
        floor.transform.position = new Vector3(length * 0.5f, -0.5f - GroundSink, 4f);
        floor.GetComponent<BoxCollider>()!.size = new Vector3(length + 60f, 1f, 50f);

        float from = -6f, to = length + 8f;
        var surface = Paint("Track", s.track);
        Solid(PrimitiveType.Cube, "TrackSurface", new Vector3((from + to) * 0.5f, 0.004f, 0f), new Vector3(to - from, 0.008f, TrackBreadth * 2f + 0.3f), surface, 0f, false);
        var white = Paint("Line", new Color(0.96f, 0.96f, 0.94f));
        for (int lane = 0; lane <= LaneCount; lane++)
        {
            float z = -TrackBreadth + TrackBreadth * 2f / LaneCount * lane;
            Solid(PrimitiveType.Cube, "LaneLine", new Vector3((from + to) * 0.5f, 0.01f, z), new Vector3(to - from, 0.006f, 0.04f), white, 0f, false);
        }
        Solid(PrimitiveType.Cube, "StartLine", new Vector3(0f, 0.012f, 0f), new Vector3(0.18f, 0.006f, TrackBreadth * 2f), white, 0f, false);
    }

    /// <summary>A hurdle across the track at <paramref name="x"/>: a solid box on "Hurdle" whose flat top can be landed on, in red and white.</summary>
    static void Hurdle(float x, float height)
    {
        var hurdle = Solid(PrimitiveType.Cube, HurdleName, new Vector3(x, height * 0.5f, 0f), new Vector3(HurdleThickness, height, HurdleBreadth),
            Paint("HurdleRed", new Color(0.86f, 0.16f, 0.14f)));
        hurdle.layer = LayerOf("Hurdle");
        var stripe = Paint("HurdleWhite", new Color(0.97f, 0.97f, 0.95f));
        int stripes = 5;
        for (int i = 0; i < stripes; i++)
        {
            float z = -HurdleBreadth * 0.5f + HurdleBreadth * (i + 0.5f) / stripes;
            Solid(PrimitiveType.Cube, "HurdleStripe", new Vector3(x, height * 0.5f, z), new Vector3(HurdleThickness + 0.01f, height + 0.01f, HurdleBreadth / stripes * 0.45f), stripe, 0f, false);
        }
    }

    /// <summary>
    /// The finish at the track's end: the object with the finish component and its trigger on
    /// "Finish" (a box across the track, through which the runners pass), the chequered line, a
    /// tall chequered flag beyond the track and low posts at its edges.
    /// </summary>
    static void RunFinish(float x)
    {
        var finish = new SceneObject(FinishName, typeof(FinishBehaviour), typeof(BoxCollider)) { layer = LayerOf("Finish") };
        finish.transform.position = new Vector3(x, 0f, 0f);
        var trigger = finish.GetComponent<BoxCollider>()!;
        trigger.isTrigger = true;
        trigger.size = new Vector3(0.6f, 4f, TrackBreadth * 2f + 1f);
        trigger.center = new Vector3(0.3f, 2f, 0f);

        var dark = Paint("Chequer", new Color(0.08f, 0.08f, 0.1f));
        var light = Paint("Line", new Color(0.96f, 0.96f, 0.94f));
        int squares = 12;
        float size = TrackBreadth * 2f / squares;
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < squares; i++)
                Solid(PrimitiveType.Cube, "FinishSquare", new Vector3(x + size * (row + 0.5f), 0.013f, -TrackBreadth + size * (i + 0.5f)),
                    new Vector3(size, 0.006f, size), (i + row) % 2 == 0 ? dark : light, 0f, false);
        // a tall pole beyond the track with a big chequered flag facing the camera, and low posts in
        // front, so the finish shows from afar and never hides a runner
        var pole = Paint("FinishPole", new Color(0.92f, 0.92f, 0.94f));
        float far = TrackBreadth + 0.5f;
        Solid(PrimitiveType.Cylinder, "FinishPole", new Vector3(x, 2.2f, far), new Vector3(0.14f, 2.2f, 0.14f), pole, 0f, false);
        int columns = 6, rows = 4;
        float cell = 0.28f;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                Solid(PrimitiveType.Cube, "FinishFlag", new Vector3(x + 0.1f + cell * (c + 0.5f), 4.3f - cell * (r + 0.5f), far),
                    new Vector3(cell, cell, 0.03f), (r + c) % 2 == 0 ? dark : light, 0f, false);
        foreach (float z in new[] { -TrackBreadth - 0.35f, far })
            Solid(PrimitiveType.Cylinder, "FinishPost", new Vector3(x, 0.3f, z), new Vector3(0.16f, 0.3f, 0.16f), Paint("FinishPost", new Color(0.95f, 0.78f, 0.2f)), 0f, false);
    }

    /// <summary>The player's figure at the start in the lane nearest the camera, facing +x, with its run controller and its panel.</summary>
    static SceneObject RunPlayer(Camera camera)
    {
        var template = Resources.Load<SceneObject>(PlayerFigurePath)!;
        var o = EngineObject.Instantiate(template, new Vector3(0f, 0f, LaneZ(0)), MathEx.Euler(0f, 90f, 0f));
        o.name = RunPlayerName;
        o.AddComponent<RunnerPosture>();
        var controller = o.AddComponent<RunPlayerControllerBase>();
        controller.fBreadth = TrackBreadth;
        InfoPanel(o, typeof(PlayerInfoBehaviour), camera, true);
        return o;
    }

    /// <summary>A computer-run racer in lane <paramref name="index"/> + 1: a host figure of its own colours with its runner and its panel.</summary>
    static SceneObject Racer(int index, Camera camera)
    {
        var scheme = RacerSchemes[index % RacerSchemes.Length];
        var template = Resources.Load<SceneObject>(HostFigurePath(FigureSchemes[scheme]))!;
        var o = EngineObject.Instantiate(template, new Vector3(0f, 0f, LaneZ(index + 1)), MathEx.Euler(0f, 90f, 0f));
        o.name = RacerNamePrefix + (index + 1) + " " + FigureSchemes[scheme].name;
        o.AddComponent<RunnerPosture>();
        o.AddComponent<ComController>();
        InfoPanel(o, typeof(HostInfoBehaviour), camera, false);
        return o;
    }

    /// <summary>The racers' colour schemes (the player wears its own).</summary>
    static readonly int[] RacerSchemes = { 0, 3, 5, 1, 4 };
}

public static partial class StillshotContent
{
    /// <summary>Things along a race: kept behind the track (z above 3) or low in front of it, so no runner is hidden.</summary>
    static void Along(float length, float step, Action<float, int> place)
    {
        int i = 0;
        for (float x = -8f; x < length + 14f; x += step) place(x, i++);
    }

    /// <summary>A meadow: a fence behind the track, trees and a farmhouse beyond it, bushes and bunting poles in front.</summary>
    static void MeadowScenery(RunSetting s)
    {
        var wood = Paint("Wood", new Color(0.62f, 0.46f, 0.3f));
        Fence(new Vector3(-8f, 0f, TrackBreadth + 1.2f), new Vector3(s.length + 14f, 0f, TrackBreadth + 1.2f), wood);
        var (trunk, leaves) = Greenery(new Color(0.27f, 0.55f, 0.23f));
        Along(s.length, 4.5f, (x, i) => Tree(new Vector3(x + (i % 2) * 1.3f, 0f, 9f + (i % 3) * 2.5f), 4.5f + (i % 3), trunk, leaves, i));
        House(new Vector3(s.length * 0.55f, 0f, 16f), new Vector3(6f, 3.6f, 4f), new Color(0.88f, 0.84f, 0.74f), new Color(0.5f, 0.24f, 0.18f));
        var bush = Paint("Bush", new Color(0.22f, 0.46f, 0.2f));
        Along(s.length, 5f, (x, i) => Solid(PrimitiveType.Sphere, "Bush", new Vector3(x + 2f, 0.2f, -TrackBreadth - 1.4f - (i % 2) * 0.5f), new Vector3(1f, 0.5f, 0.8f), bush, 0f, false));
        var flags = new[] { Paint("Bunting", new Color(0.95f, 0.3f, 0.25f)), Paint("Bunting", new Color(0.98f, 0.85f, 0.25f)), Paint("Bunting", new Color(0.25f, 0.55f, 0.95f)) };
        Along(s.length, 6f, (x, i) =>
        {
            Solid(PrimitiveType.Cylinder, "Pole", new Vector3(x + 1f, 1.1f, TrackBreadth + 2f), new Vector3(0.07f, 1.1f, 0.07f), wood, 0f, false);
            Solid(PrimitiveType.Cube, "Pennant", new Vector3(x + 1.3f, 2f, TrackBreadth + 2f), new Vector3(0.5f, 0.3f, 0.03f), flags[i % flags.Length], 0f, false);
        });
    }

    /// <summary>A harbour quay: water behind the track, stacked containers, bollards and lamps along the edge.</summary>
    static void HarbourScenery(RunSetting s)
    {
        Solid(PrimitiveType.Plane, "Water", new Vector3(s.length * 0.5f, 0.02f, 22f), new Vector3((s.length + 80f) / 10f, 1f, 3f), Paint("Water", new Color(0.2f, 0.42f, 0.6f)), 0f, false);
        var edge = Paint("QuayEdge", new Color(0.35f, 0.35f, 0.37f));
        Solid(PrimitiveType.Cube, "QuayEdge", new Vector3(s.length * 0.5f, 0.1f, 7f), new Vector3(s.length + 60f, 0.2f, 0.5f), edge, 0f, false);
        var colours = new[] { new Color(0.75f, 0.2f, 0.15f), new Color(0.15f, 0.42f, 0.7f), new Color(0.2f, 0.55f, 0.32f), new Color(0.9f, 0.6f, 0.15f) };
        Along(s.length, 7f, (x, i) =>
        {
            Block("Container", new Vector3(x + 1f, 0f, 11f + (i % 2) * 3f), new Vector3(6f, 2.6f, 2.4f), Paint("Container", colours[i % colours.Length]));
            if (i % 3 == 0) Block("Container", new Vector3(x + 1.5f, 2.6f, 11f), new Vector3(6f, 2.6f, 2.4f), Paint("Container", colours[(i + 1) % colours.Length]));
        });
        var iron = Paint("Iron", new Color(0.2f, 0.2f, 0.22f));
        Along(s.length, 4f, (x, i) => Solid(PrimitiveType.Cylinder, "Bollard", new Vector3(x, 0.3f, TrackBreadth + 1.3f), new Vector3(0.3f, 0.3f, 0.3f), iron, 0f, false));
        var lamp = Paint("Lamp", new Color(1f, 0.95f, 0.7f));
        Along(s.length, 8f, (x, i) =>
        {
            Solid(PrimitiveType.Cylinder, "LampPost", new Vector3(x + 2f, 1.8f, TrackBreadth + 2.4f), new Vector3(0.1f, 1.8f, 0.1f), iron, 0f, false);
            Solid(PrimitiveType.Sphere, "LampLight", new Vector3(x + 2f, 3.7f, TrackBreadth + 2.4f), new Vector3(0.35f, 0.35f, 0.35f), lamp, 0f, false);
        });
        Along(s.length, 9f, (x, i) => Crate(new Vector3(x + 4f, 0f, -TrackBreadth - 1.6f), 0.6f, Paint("Crate", new Color(0.7f, 0.53f, 0.32f)), i * 17f));
    }

    /// <summary>A canyon road: red rock walls and mesas behind the track, boulders and cacti beside it.</summary>
    static void CanyonScenery(RunSetting s)
    {
        var rock = Paint("CanyonRock", new Color(0.72f, 0.42f, 0.28f));
        var darkRock = Paint("CanyonShade", new Color(0.56f, 0.32f, 0.22f));
        Along(s.length, 6f, (x, i) => Block("Mesa", new Vector3(x + 2f, 0f, 14f + (i % 3) * 3f), new Vector3(5f + (i % 2) * 2f, 5f + (i % 4) * 1.5f, 4f), i % 2 == 0 ? rock : darkRock, (i % 3) * 8f));
        Along(s.length, 5f, (x, i) => Rock(new Vector3(x + 1.5f, 0f, TrackBreadth + 2f + (i % 2)), new Vector3(1.2f, 0.8f + (i % 3) * 0.3f, 1.1f), rock, i * 40f));
        var cactus = Paint("Cactus", new Color(0.3f, 0.5f, 0.28f));
        Along(s.length, 7f, (x, i) =>
        {
            float cx = x + 3.5f, cz = i % 2 == 0 ? TrackBreadth + 3.5f : -TrackBreadth - 1.8f;
            float h = cz > 0f ? 2.2f : 0.9f;
            Solid(PrimitiveType.Capsule, "Cactus", new Vector3(cx, h * 0.5f, cz), new Vector3(0.35f, h * 0.5f, 0.35f), cactus, 0f, false);
            if (cz > 0f) Solid(PrimitiveType.Capsule, "CactusArm", new Vector3(cx + 0.35f, h * 0.6f, cz), new Vector3(0.22f, 0.4f, 0.22f), cactus, 0f, false);
        });
    }
}

/// <summary>
/// Keeps a runner on its feet and facing its way: before every physics step its body's turn goes
/// back to the one it was made with and its spin stops, so a runner that bumps into a hurdle or
/// lands on a neighbour is held back or pushed aside, never tipped over. Without a body on its
/// object it does nothing.
/// </summary>
public sealed class RunnerPosture : Behaviour
{
    Rigidbody? body;
    Quaternion upright = Quaternion.Identity;

    public override void OnCreate()
    {
        var found = GetComponent<Rigidbody>();
        body = EngineObject.IsAlive(found) ? found : null;
        upright = transform.rotation;
    }

    public override void OnPhysicsStep()
    {
        if (!EngineObject.IsAlive(body)) return;
        var t = transform;
        if (MathF.Abs(Quaternion.Dot(t.rotation, upright)) < 0.999999f) t.rotation = upright;
        if (body.angularVelocity != Vector3.Zero) body.angularVelocity = Vector3.Zero;
    }
}
