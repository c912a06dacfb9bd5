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

    static void Run(Engine e, int frames) { for (int i = 0; i < frames; i++) e.RunFrame(1f / 60f); }

    static void Keep(Texture2D shot, string name)
    {
        var folder = Environment.GetEnvironmentVariable("KESTREL_RENDER_SHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), shot.EncodeToPNG());
    }

    /// <summary>A lit field under a sky with the play's main camera, a playing stage and the touch table.</summary>
    static (Camera camera, Grabber grab) Scene()
    {
        RenderSettings.ambientLight = new Color(0.45f, 0.45f, 0.48f);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = MathEx.Euler(50f, 30f, 0f);
        var ground = Primitives.CreateObject(PrimitiveType.Plane, "Ground");
        ground.transform.localScale = new Vector3(4f, 1f, 4f);
        ground.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.standard, "Grass") { color = Grass };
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
        return (camera, new SceneObject("Grab").AddComponent<Grabber>());
    }

    static Vector2 ScreenOf(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    static JointBehaviour Joint(HumanoidBehaviour figure, string bone) => figure.GetComponentsInChildren<JointBehaviour>().First(j => j.name == bone);

    static bool Near(Color32 a, Color b, int tolerance = 60)
    {
        var c = (Color32)b;
        return Math.Abs(a.r - c.r) + Math.Abs(a.g - c.g) + Math.Abs(a.b - c.b) <= tolerance;
    }

    /// <summary>How many pixels of a small square around a point are far from both the sky and the grass (the figure).</summary>
    static int FigurePixels(Texture2D shot, Vector2 at, int half = 6)
    {
        int n = 0;
        for (int y = (int)at.Y - half; y <= (int)at.Y + half; y++)
            for (int x = (int)at.X - half; x <= (int)at.X + half; x++)
            {
                var c = shot.GetPixel(x, y);
                if (!Near(c, Sky, 40) && !Near(c, Grass, 90)) n++;
            }
        return n;
    }

    [DisplayFact]
    public void TheGrabbedFigureHangsFromItsHandWhileDraggedAndStandsAgainAfterTheRelease()
    {
        using var e = window.NewEngine(StillshotContent.Create());
        var (camera, grab) = Scene();
        var template = Resources.Load<SceneObject>(StillshotContent.PlayerFigurePath)!;
        var player = EngineObject.Instantiate(template, Vector3.Zero, MathEx.Euler(0f, 180f, 0f)).GetComponent<PlayerBehaviour>()!;
        Run(e, 3);
        player.OnStart();
        Run(e, 30);

        var rest = grab.shot!;
        Keep(rest, "figure-rest");
        var chest = ScreenOf(camera, Joint(player, "Chest").GetPosition());
        Assert.True(FigurePixels(rest, chest) > 100, "the figure stands in the middle");
        Assert.True(Near(rest.GetPixel(20, 940), Sky, 12), $"sky {rest.GetPixel(20, 940)}");

        // the hand is pressed and pulled up and to the right
        var hand = player.m_helpers.First(h => h.Target()!.name == "Hand_R");
        var press = ScreenOf(camera, hand.Target()!.GetPosition());
        var platform = window.platform!;
        int f = e.Time.frameCount;
        platform.Enqueue(new InputEvent(f + 1, InputEventKind.PointerDown, press));
        Run(e, 1);
        hand.OnPush(CTouch.Get(0));
        for (int i = 1; i <= 30; i++)
            platform.Enqueue(new InputEvent(f + 1 + i, InputEventKind.PointerMove, press + new Vector2(3f * i, 9f * i)));
        Run(e, 24); // mid-drag: the finger still rising, the figure following it
        Assert.True(hand.IsPush());

        var mid = grab.shot!;
        Keep(mid, "figure-dragged");
        var hips = Joint(player, "Hips").GetPosition();
        Assert.True(player.GetPosition().Y > 0.3f, "lifted off the ground");
        foreach (var bone in new[] { "Hand_L", "Foot_L", "Foot_R" })
            Assert.True(Joint(player, bone).GetPosition().Y < hips.Y, $"{bone} hangs below the hips");
        Assert.True(FigurePixels(mid, ScreenOf(camera, hips)) > 60, "the figure is drawn where it was dragged");
        Assert.True(FigurePixels(mid, chest, 4) < FigurePixels(rest, chest, 4), "and no longer where it stood");

        Run(e, 36);
        Assert.True(hand.IsPush());

        // let go: it drops back onto the ground and its limbs come home
        platform.Enqueue(new InputEvent(e.Time.frameCount + 1, InputEventKind.PointerUp, press + new Vector2(90f, 270f)));
        Run(e, 150);
        Assert.False(hand.IsPush());
        var after = grab.shot!;
        Keep(after, "figure-released");
        Assert.InRange(player.GetPosition().Y, -0.05f, 0.05f);
        var feet = ScreenOf(camera, Joint(player, "Foot_L").GetPosition());
        Assert.True(FigurePixels(after, feet, 3) > 10, "standing on its feet again");
    }

    [DisplayFact]
    public void AFlickeringFigureTurnsWhiteAndBackTenTimesASecond()
    {
        using var e = window.NewEngine(StillshotContent.Create());
        var (camera, grab) = Scene();
        var template = Resources.Load<SceneObject>(StillshotContent.FigurePath(StillshotContent.FigureSchemes[0]))!;
        var figure = EngineObject.Instantiate(template, Vector3.Zero, MathEx.Euler(0f, 180f, 0f)).GetComponent<CharacterBehaviour>()!;
        Run(e, 10);
        var chest = ScreenOf(camera, Joint(figure, "Chest").GetPosition() + new Vector3(0f, 0.08f, 0f));
        var own = grab.shot!.GetPixel((int)chest.X, (int)chest.Y);
        var shirt = StillshotContent.FigureSchemes[0].shirt;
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
        Run(e, 60);
        Assert.False(flick.enabled);
        var end = grab.shot!.GetPixel((int)chest.X, (int)chest.Y);
        Assert.True(Near(end, (Color)own, 30), $"own look at the end {end}");
    }
}
