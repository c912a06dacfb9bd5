/*
 * Builds a small yard with a player figure and checks, by joint positions and by pixels, what
 * grabbing and damage flicker do to it. Yard fills the current world, so a test first creates its
 * TestWorld or window engine. The two grab tests feed the same input script, one without a window
 * and one with it, and their frame numbers have to match that script. In the window, a Grabber
 * supplies the picture, world points are projected to screen points, and the colours around them
 * are compared with the sky, the grass or an earlier sample.
 */
using System.Numerics;
using Stillshot;
using Stillshot.Content;

namespace Kestrel.Render.Tests;

/// <summary>
/// The figures in the real window: the player's own figure grabbed by its hand and dragged up and
/// aside (at rest, mid-drag with its other limbs hanging, after the release), and a flickering figure.
/// </summary>
[Collection("Display")]
public class FigureDisplayTests
{
    readonly WindowFixture window;
    public FigureDisplayTests(WindowFixture window) { this.window = window; }

    static readonly Color Sky = new(0.62f, 0.76f, 0.92f);
    static readonly Color Grass = new(0.36f, 0.56f, 0.3f);
    static readonly Vector3 Eye = new(0f, 1.3f, -10f);

    /// <summary>
    /// The fixed step makes frame counts stand for time: 60 frames are one second, which the
    /// flicker test counts on.
    /// </summary>
    static void Run(Engine e, int frames) { for (int i = 0; i < frames; i++) e.RunFrame(1f / 60f); }

    /// <summary>
    /// Writes nothing unless the environment variable names a folder, so an ordinary run leaves no
    /// pictures behind. A picture of the same name is overwritten.
    /// </summary>
    static void Keep(Texture2D shot, string name)
    {
        var folder = Environment.GetEnvironmentVariable("KESTREL_RENDER_SHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), shot.EncodeToPNG());
    }

    static string ScriptPath => Path.Combine(AppContext.BaseDirectory, "scripts", "grab-figure.txt");

    static InputScript Script() => InputScript.Parse(File.ReadAllText(ScriptPath), Path.GetDirectoryName(ScriptPath)!);

    /// <summary>
    /// The figure yard: a field under a sky (lit when drawn), the play's main camera, a playing
    /// stage, the input pump, and the player's own figure facing the camera under a player controller.
    /// </summary>
    static (Camera camera, PlayerBehaviour player) Yard()
    {
        RenderSettings.ambientLight = new Color(0.45f, 0.45f, 0.48f);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = MathEx.Euler(50f, 30f, 0f);
        var ground = Primitives.CreateObject(PrimitiveType.Plane, "Ground");
        ground.transform.localScale = new Vector3(4f, 1f, 4f);
        ground.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.standard, "Grass") { color = Grass };
        // The collider is 1 high and centred at -0.5, so its top face lies at height 0. The checks
        // that the figure is back on the ground expect a Y within 0.05 of that.
        var floor = new SceneObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);

        new SceneObject("Play", typeof(PlayBehaviour));
        var eye = new SceneObject("Main Camera", typeof(Camera)) { tag = Camera.MainCameraTag };
        eye.transform.position = Eye;
        eye.transform.LookAt(new Vector3(0f, 1.1f, 0f));
        var camera = eye.GetComponent<Camera>()!;
        camera.backgroundColor = Sky;
        camera.fieldOfView = 40f;
        eye.AddComponent<CameraBehaviour>();

        new SceneObject("Stage", typeof(StageBehaviour)).GetComponent<StageBehaviour>()!.bPlay = true;
        new SceneObject("Input", typeof(ProcBehaviour));
        var controller = new SceneObject("PlayerController");
        // The controller stays inactive while the figure is put under it and turned, so activation
        // meets a complete hierarchy.
        controller.SetActive(false);
        controller.AddComponent<PlayerController>();
        var template = Resources.Load<SceneObject>(StillshotContent.PlayerFigurePath)!;
        var player = EngineObject.Instantiate(template, controller.transform).GetComponent<PlayerBehaviour>()!;
        // Half a turn about Y points the figure towards negative Z, where Eye is.
        player.Transform().rotation = MathEx.Euler(0f, 180f, 0f);
        controller.SetActive(true);
        return (camera, player);
    }

    /// <summary>
    /// Drops the depth and keeps pixel coordinates that GetPixel can use, with Y counted upwards
    /// from the bottom.
    /// </summary>
    static Vector2 ScreenOf(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    static JointBehaviour Joint(HumanoidBehaviour figure, string bone) => figure.GetComponentsInChildren<JointBehaviour>().First(j => j.name == bone);

    /// <summary>
    /// The tolerance is for the sum of the three channel differences, not for each one: differences
    /// of 10, 20 and 25 make 55 and pass at 60. Alpha is ignored.
    /// </summary>
    static bool Near(Color32 a, Color b, int tolerance = 60)
    {
        var c = (Color32)b;
        return Math.Abs(a.r - c.r) + Math.Abs(a.g - c.g) + Math.Abs(a.b - c.b) <= tolerance;
    }

    /// <summary>How many pixels of a small square around a point are far from both the sky and the grass (the figure).</summary>
    static int FigurePixels(Texture2D shot, Vector2 at, int half = 6)
    {
        int n = 0;
        // Both ends are included, so half 6 covers 13 x 13 = 169 pixels and half 3 covers 49.
        // Nothing is clipped at the border, so the point must lie well inside the picture.
        for (int y = (int)at.Y - half; y <= (int)at.Y + half; y++)
            for (int x = (int)at.X - half; x <= (int)at.X + half; x++)
            {
                var c = shot.GetPixel(x, y);
                // The grass gets the wider tolerance because lighting shifts it away from its
                // material colour.
                if (!Near(c, Sky, 40) && !Near(c, Grass, 90)) n++;
            }
        return n;
    }

    static JointHelperBehaviour Hand(PlayerBehaviour player) => player.m_helpers.First(h => h.Target()!.name == "Hand_R");

    [Fact]
    public void TheGrabScriptLiftsTheFigureByItsHandAndLetsItDownAgainHeadless()
    {
        var script = Script();
        using var w = new TestWorld(StillshotContent.Create());
        var (_, player) = Yard();
        w.host.platform.Enqueue(script.events);
        // The steps add up to the script's frames: 2 + 7 = 9 before the press, then 10, 41 and 70.
        // Changing one count shifts every later check.
        w.Step(2);
        player.OnStart(); // play has begun for the figure: inverse kinematics and gravity on
        w.Step(7);
        var hand = Hand(player);
        // These are world positions taken before the press. The last loop subtracts the figure's
        // position from the new ones, which matches only because the figure starts at the origin.
        var rest = player.m_helpers.ToDictionary(h => h, h => h.GetPosition());
        Assert.False(hand.IsPush());
        w.Step(); // frame 10: pressed on the hand
        Assert.True(hand.IsPush());
        w.Step(31); // frame 41: lifted up and to the right
        Assert.True(player.GetPosition().Y > 0.2f && player.GetPosition().X > 0.05f, player.GetPosition().ToString());
        foreach (var h in player.m_helpers.Where(h => h != hand && h.allowRagdoll))
            Assert.True(h.GetPosition().Y < h.Target()!.GetPosition().Y - 5f, h.name + " hangs far below its joint");
        Assert.True(Joint(player, StillshotContent.FaceBone).GetPosition().Y < Joint(player, "Head").GetPosition().Y, "the head droops");
        Assert.True(Joint(player, "Hand_R").GetPosition().Y > Joint(player, "Chest").GetPosition().Y, "the held arm reaches up");
        w.Step(29); // frame 70: let go
        Assert.False(hand.IsPush());
        // Steps the remainder, so the run ends on the script's last frame however long the script
        // is.
        w.Step(script.lastFrame - w.engine.Time.frameCount);
        Assert.InRange(player.GetPosition().Y, -0.05f, 0.05f);
        Assert.True(player.IsSelfStand());
        foreach (var (helper, at) in rest)
            Assert.True(Vector3.Distance(helper.GetPosition() - player.GetPosition(), at) < 0.3f, helper.name + " came home");
        Assert.Empty(w.log.errors);
    }

    [DisplayFact]
    public void InTheWindowTheGrabbedFigureHangsFromItsHandAndStandsAgainAfterTheRelease()
    {
        var script = Script();
        using var e = window.NewEngine(StillshotContent.Create());
        var (camera, player) = Yard();
        var grab = new SceneObject("Grab").AddComponent<Grabber>();
        foreach (var ev in script.events) window.platform!.Enqueue(ev);
        var shots = new Dictionary<string, Texture2D>();
        int shot = 0;
        while (e.Time.frameCount < script.lastFrame)
        {
            e.RunFrame(1f / 60f);
            // A loop, since several screenshots may fall on one frame. The list must be in frame
            // order: an entry whose frame has already passed would hold up all those after it.
            while (shot < script.screenshots.Count && script.screenshots[shot].frame == e.Time.frameCount)
            {
                var name = Path.GetFileNameWithoutExtension(script.screenshots[shot++].path);
                shots[name] = grab.shot!;
                Keep(grab.shot!, name);
            }
            // Same moment as in the headless test, after frame 2 and well before the press.
            if (e.Time.frameCount == 2) player.OnStart();
            if (e.Time.frameCount == 5) Assert.False(Hand(player).IsPush());
            if (e.Time.frameCount == 41)
                Assert.True(Joint(player, StillshotContent.FaceBone).GetPosition().Y < Joint(player, "Head").GetPosition().Y, "the head droops");
        }

        var rest = shots["figure-rest"];
        // A fixed world point rather than the chest joint, so the rest and mid-drag pictures are
        // sampled at the same place.
        var chest = ScreenOf(camera, new Vector3(0f, 1.3f, 0f));
        Assert.True(FigurePixels(rest, chest) > 100, "the figure stands in the middle");
        Assert.True(Near(rest.GetPixel(20, 940), Sky, 12), $"sky {rest.GetPixel(20, 940)}");

        // mid-drag: the figure up and aside, its other limbs hanging, its old place empty
        var mid = shots["figure-dragged"];
        Assert.True(FigurePixels(mid, chest, 4) < FigurePixels(rest, chest, 4), "no longer where it stood");
        // A fixed window position that depends on the script's drag and the window size; more than
        // 40 of 441 pixels must show the figure.
        Assert.True(FigurePixels(mid, new Vector2(300f, 600f), 10) > 40, "drawn where it was dragged");

        // after the release: standing on its feet again
        var after = shots["figure-released"];
        Assert.False(Hand(player).IsPush());
        Assert.InRange(player.GetPosition().Y, -0.05f, 0.05f);
        // The joint is read at the end of the run but the picture is older, so the figure must
        // already have settled when it was taken.
        var feet = ScreenOf(camera, Joint(player, "Foot_L").GetPosition());
        Assert.True(FigurePixels(after, feet, 3) > 10, "standing on its feet again");
    }

    [DisplayFact]
    public void AFlickeringFigureTurnsWhiteAndBackTenTimesASecond()
    {
        using var e = window.NewEngine(StillshotContent.Create());
        var (camera, player) = Yard();
        // Yard brings a player along; destroying its parent removes controller and figure
        // together, leaving the place free for the flickering one.
        EngineObject.Destroy(player.sceneObject.transform.parent!.sceneObject);
        var grab = new SceneObject("Grab").AddComponent<Grabber>();
        var template = Resources.Load<SceneObject>(StillshotContent.FigurePath(StillshotContent.FigureSchemes[0]))!;
        var figure = EngineObject.Instantiate(template, Vector3.Zero, MathEx.Euler(0f, 180f, 0f)).GetComponent<CharacterBehaviour>()!;
        Run(e, 10);
        var chest = ScreenOf(camera, Joint(figure, "Chest").GetPosition() + new Vector3(0f, 0.08f, 0f));
        var own = grab.shot!.GetPixel((int)chest.X, (int)chest.Y);
        var shirt = StillshotContent.FigureSchemes[0].shirt;
        // Lighting changes brightness, so only the order of blue and red is compared with the
        // shirt. The second half rules out a sample that is already white, which would make the
        // white-out check meaningless.
        Assert.True(own.b > own.r == shirt.b > shirt.r && !(own.r > 240 && own.g > 240 && own.b > 240), $"the shirt {own}");

        var flick = figure.GetComponent<DamageFlick>()!;
        Assert.False(flick.enabled);
        flick.enabled = true;
        Run(e, 1);
        var white = grab.shot!;
        Keep(white, "flicker-white");
        var c = white.GetPixel((int)chest.X, (int)chest.Y);
        Assert.True(c.r > 240 && c.g > 240 && c.b > 240, $"white-out {c}");
        Run(e, 2); // 0.967 left: in the first own-look window
        var back = grab.shot!;
        Keep(back, "flicker-own");
        var ownAgain = back.GetPixel((int)chest.X, (int)chest.Y);
        Assert.True(Near(ownAgain, (Color)own, 30), $"own look {ownAgain}, before {own}");
        // Another 60 frames last 1 s, more than the 0.967 left, so the flicker has run out and
        // disabled itself.
        Run(e, 60);
        Assert.False(flick.enabled);
        var end = grab.shot!.GetPixel((int)chest.X, (int)chest.Y);
        Assert.True(Near(end, (Color)own, 30), $"own look at the end {end}");
    }
}
