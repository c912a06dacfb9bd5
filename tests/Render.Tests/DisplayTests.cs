/*
 * Provides the window shared by the drawing tests and checks what the renderer, the input and the
 * log deliver through it. WindowFixture owns the window for the whole collection, while a test
 * makes its own engine on it and disposes that engine at its end. Tests fill a scene or an overlay
 * list, run a few frames, and read the picture that Grabber took during the GUI pass. Positions
 * count from the bottom left of a 540 by 960 picture, and expected places come either from fixed
 * numbers or from the camera's conversions. The input test works the other way round: a second
 * thread drives the real window while the test's thread keeps running frames.
 */
using System.Diagnostics;
using System.Numerics;
using Kestrel.Raylib;

namespace Kestrel.Render.Tests;

/// <summary>One window for every check that draws (opening a window per test is slow).</summary>
public sealed class WindowFixture : IDisposable
{
    /// <summary>
    /// The input test also finds the window by this title, so it must pick out this window alone.
    /// </summary>
    public const string Title = "Kestrel render checks";
    /// <summary>
    /// Stays null when the display check fails, and no window is opened then.
    /// </summary>
    public readonly RaylibPlatform? platform;

    public WindowFixture()
    {
        if (!DisplayCheck.IsUsable(out _)) return;
        // An engine is disposed after each test, and this setting keeps the window open for the
        // next one; Dispose closes it in the end.
        platform = new RaylibPlatform(new WindowOptions { title = Title, resizable = false }) { closeOnShutdown = false };
        // Zero means no frame limit. The tests pass their own time step to RunFrame, so waiting
        // for real time would only slow them.
        platform.SetTargetFrameRate(0);
    }

    /// <summary>
    /// The fixed seed makes random choices repeat from run to run. Without a catalog the engine
    /// gets a new empty one, so content does not leak from one test to another.
    /// </summary>
    public Engine NewEngine(ContentCatalog? content = null)
        => Engine.Create(new EngineOptions { content = content ?? new ContentCatalog(), platform = platform, randomSeed = 1 });

    /// <summary>The game in the window, its stored data under <paramref name="folder"/> and its cache there too unless <paramref name="cache"/> is given.</summary>
    public Engine NewGame(string folder, string? cache = null) => Engine.Create(new EngineOptions
    {
        content = Stillshot.Content.StillshotContent.Create(),
        platform = platform,
        productName = Stillshot.Content.StillshotContent.ProductName,
        randomSeed = 1,
        dataPath = Path.Combine(folder, "data"),
        temporaryCachePath = cache ?? Path.Combine(folder, "cache"),
    });

    /// <summary>The game started in the window and run to its first stage, its stored data and cache under <paramref name="folder"/>.</summary>
    public Engine StartGame(string folder)
    {
        // The order counts: the frames run afterwards are what carry the started game on to its
        // stage.
        var e = NewGame(folder);
        e.StartAt(0);
        RunToFirstStage(e);
        Assert.True(Stillshot.GameBehaviour.currentStageScene.isLoaded, "the first stage came up");
        return e;
    }

    /// <summary>Runs a started game until its first stage is loaded and no scene change is under way (two seconds at the most).</summary>
    public static void RunToFirstStage(Engine e)
    {
        // Both conditions must hold in the same frame, since a loaded stage may still have a scene
        // changer at work over it. After 120 frames the loop just ends without an error, so a
        // caller has to check the result, as StartGame does.
        for (int i = 0; i < 120 && !(Stillshot.GameBehaviour.currentStageScene.isLoaded && World.FindAll<Stillshot.SceneChangerBehaviour>(true).Count == 0); i++)
            e.RunFrame(1f / 60f);
    }

    /// <summary>
    /// There is nothing to close when no display was usable.
    /// </summary>
    public void Dispose() => platform?.CloseWindow();
}

/// <summary>
/// xUnit creates one fixture for the classes in this collection and does not run their tests in
/// parallel, so two engines do not draw to the window at once.
/// </summary>
[CollectionDefinition("Display")]
public sealed class DisplayCollection : ICollectionFixture<WindowFixture> { }

/// <summary>Takes the frame drawn so far during the GUI pass.</summary>
sealed class Grabber : Behaviour
{
    /// <summary>
    /// Null until the first GUI pass, then replaced on every pass; a test reads it after its last
    /// frame.
    /// </summary>
    public Texture2D? shot;
    /// <summary>
    /// Runs in the same pass just after the picture is taken, for tests that need to read pixels
    /// while a frame is being drawn.
    /// </summary>
    public Action? onGui;
    public override void OnGui()
    {
        shot = ScreenCapture.CaptureScreenshotAsTexture();
        onGui?.Invoke();
    }
}

/// <summary>Submits one overlay list every frame.</summary>
sealed class OverlaySource : EngineModule
{
    /// <summary>
    /// The list is not cleared between frames, so a test fills it once and sees it drawn in all of
    /// its frames.
    /// </summary>
    public readonly DrawList2D list = new();
    protected internal override void BeforeDraw() => engine.Overlays.Submit(list);
}

/// <summary>
/// Holds the checks that need real pixels or real input; the colour tests and the run measurement
/// below serve them all.
/// </summary>
[Collection("Display")]
public class DisplayTests
{
    readonly WindowFixture window;
    public DisplayTests(WindowFixture window) { this.window = window; }

    static void Run(Engine e, int frames) { for (int i = 0; i < frames; i++) e.RunFrame(1f / 60f); }

    /// <summary>
    /// Alpha is left out of the comparison, and the tolerance applies to each channel on its own.
    /// </summary>
    static bool Close(Color32 a, Color32 b, int tol) => Math.Abs(a.r - b.r) <= tol && Math.Abs(a.g - b.g) <= tol && Math.Abs(a.b - b.b) <= tol;
    /// <summary>
    /// These hue tests compare channels with each other as well as with a minimum, so shading may
    /// vary but grey and black fail. For example (120, 50, 50) is reddish and (120, 70, 50) is not.
    /// </summary>
    static bool Reddish(Color32 c) => c.r > 110 && c.r > 2 * c.g && c.r > 2 * c.b;
    static bool Bluish(Color32 c) => c.b > 110 && c.b > 2 * c.r && c.b > c.g + 40;
    static bool Yellowish(Color32 c) => c.r > 140 && c.g > 110 && c.b < c.g / 2;
    static bool Greenish(Color32 c) => c.g > 80 && c.g > c.r + 20 && c.g > c.b + 30;
    // hues only, so that shaded sides count too (for measuring extents)
    static bool YellowHue(Color32 c) => c.r > 50 && c.b < c.g / 2 && c.r > 0.85f * c.g;
    static bool BlueHue(Color32 c) => c.b > 40 && c.b > 2 * c.r && c.b > 1.5f * c.g;

    /// <summary>
    /// Takes a converted screen point as it is: the fractions are cut off and the depth is ignored.
    /// </summary>
    static Color32 At(Texture2D t, Vector3 screen) => t.GetPixel((int)screen.X, (int)screen.Y);

    /// <summary>Length of the run of pixels matching <paramref name="match"/> through (x, y) along a row or column.</summary>
    static (int from, int to) Run(Texture2D t, int x, int y, bool vertical, Func<Color32, bool> match)
    {
        // The start pixel itself is not tested, so callers first make sure it lies on the shape.
        int lo = vertical ? y : x, hi = lo;
        while (lo > 0 && match(vertical ? t.GetPixel(x, lo - 1) : t.GetPixel(lo - 1, y))) lo--;
        while (hi < (vertical ? t.height : t.width) - 1 && match(vertical ? t.GetPixel(x, hi + 1) : t.GetPixel(hi + 1, y))) hi++;
        // Both ends belong to the run, so their difference is one less than the number of pixels;
        // the tolerances of the callers cover that.
        return (lo, hi);
    }

    [DisplayFact]
    public void TheDemoSceneShowsEachShapeWhereTheCameraSaysItIs()
    {
        using var e = window.NewEngine(DemoScene.CreateCatalog());
        e.StartAt(0);
        var grab = new SceneObject("grab").AddComponent<Grabber>();
        Run(e, 3);
        var shot = grab.shot!;
        // The fixed pixel positions in these tests hold only for this size, so it is checked
        // before they are used.
        Assert.Equal((540, 960), (shot.width, shot.height));
        var cam = Camera.main!;
        // The expected places come from the camera's conversions, so the test fails if the drawing
        // and the conversions disagree, whichever of the two is wrong.
        var cube = cam.WorldToScreenPoint(DemoScene.CubePosition);
        var sphere = cam.WorldToScreenPoint(DemoScene.SpherePosition);
        var capsule = cam.WorldToScreenPoint(DemoScene.CapsulePosition);
        Assert.True(Reddish(At(shot, cube)), $"cube pixel {At(shot, cube)}");
        Assert.True(Bluish(At(shot, sphere)), $"sphere pixel {At(shot, sphere)}");
        Assert.True(Yellowish(At(shot, capsule)), $"capsule pixel {At(shot, capsule)}");
        Assert.True(Greenish(At(shot, cam.WorldToScreenPoint(new Vector3(0, 0, -2)))), "ground");
        Assert.True(Close(shot.GetPixel(20, 800), (Color32)DemoScene.SkyColor, 3), $"sky {shot.GetPixel(20, 800)}");

        // left-handed: the cube at −x is left of the centre, the sphere at +x right of it, and not mirrored
        Assert.True(cube.X < 270 && sphere.X > 270);
        // In a mirrored picture the cube would appear at the same distance on the other side of
        // the centre, which is column 540 − x.
        Assert.False(Reddish(shot.GetPixel(540 - (int)cube.X, (int)cube.Y)));

        // sizes on screen agree with the conversions: the capsule (2 units tall, further away) ...
        var (cb, ct) = Run(shot, (int)capsule.X, (int)capsule.Y, true, YellowHue);
        // The capsule is 2 units tall, so its ends are one unit above and below its centre.
        float top = cam.WorldToScreenPoint(DemoScene.CapsulePosition + new Vector3(0, 1, 0)).Y;
        float bottom = cam.WorldToScreenPoint(DemoScene.CapsulePosition - new Vector3(0, 1, 0)).Y;
        Assert.True(Math.Abs((ct - cb) - (top - bottom)) <= 6, $"capsule {ct - cb} px tall on screen, conversions say {top - bottom}");
        // ... and, being further along +z, it looks narrower than the sphere of the same width and stands higher
        var (sl, sr) = Run(shot, (int)sphere.X, (int)sphere.Y, false, BlueHue);
        var (cl, cr) = Run(shot, (int)capsule.X, (int)capsule.Y, false, YellowHue);
        // The sphere is one unit wide, and its edges are converted half a unit to either side at
        // the depth of its centre. The few pixels allowed below cover the curved outline.
        float sphereWidth = cam.WorldToScreenPoint(DemoScene.SpherePosition + new Vector3(0.5f, 0, 0)).X - cam.WorldToScreenPoint(DemoScene.SpherePosition - new Vector3(0.5f, 0, 0)).X;
        Assert.InRange(sr - sl, sphereWidth - 6, sphereWidth + 6);
        Assert.True(cr - cl < (sr - sl) * 0.75f, $"capsule {cr - cl} px wide, sphere {sr - sl} px");
        var (sb, _) = Run(shot, (int)sphere.X, (int)sphere.Y, true, BlueHue);
        // On level ground a foot further from the camera is drawn higher up, so this checks the
        // depth order as well as the sizes.
        Assert.True(cb > sb, "the capsule's foot is higher on the screen than the sphere's");

        // the title label is drawn over the world near the top
        int white = 0;
        // Counts nearly white pixels in the band where the title stands, 27,000 in all. The range
        // asks for enough of them to be lettering but far fewer than a solid bar would give.
        for (int x = 0; x < 540; x++) for (int y = 900; y < 950; y++) if (Close(shot.GetPixel(x, y), new Color32(255, 255, 255, 255), 2)) white++;
        Assert.InRange(white, 300, 6000);
        // The ground, cube, sphere and capsule make four; the label is not counted as a mesh.
        Assert.Equal(4, RenderModule.Of(e).lastFrame.meshesDrawn);
    }

    [DisplayFact]
    public void AnOrthographicDepthOnlyCameraDrawsOverAPerspectiveOne()
    {
        using var e = window.NewEngine();
        const int Overlay = 5;
        var persp = new SceneObject("persp").AddComponent<Camera>();
        persp.backgroundColor = new Color(0, 0, 0.5f);
        // Takes out only the overlay layer, and the second camera's mask is the exact opposite, so
        // no shape is meant for both cameras.
        persp.cullingMask = ~(1 << Overlay);
        persp.transform.position = new Vector3(0, 0, -5);
        Shape(PrimitiveType.Cube, Vector3.Zero, new Vector3(2, 2, 2), Color.red, 0);
        // on the overlay layer right in front of the perspective camera: it must not draw this
        Shape(PrimitiveType.Cube, new Vector3(0, 0, -3), Vector3.One, Color.green, Overlay);

        var ortho = new SceneObject("ortho").AddComponent<Camera>();
        ortho.orthographic = true;
        ortho.orthographicSize = 5;
        // A negative near plane lets the orthographic camera see behind its own position; with the
        // far plane the range runs from −10 to 10.
        ortho.nearClipPlane = -10;
        ortho.farClipPlane = 10;
        ortho.depth = 1;
        // Clears depth but not colour, so the first camera's picture remains wherever the second
        // draws nothing.
        ortho.clearFlags = CameraClearFlags.Depth;
        ortho.cullingMask = 1 << Overlay;
        // A hundred units aside, so the green cube near the origin is outside this camera's view
        // although it is on its layer.
        ortho.transform.position = new Vector3(100, 0, 0);
        // Half the view is 5 high and 5 × 540 / 960 = 2.8125 wide. A quad that wide, centred half
        // of it to the left, covers exactly columns 0 to 269.
        float halfWidth = 5f * 540 / 960;
        // white over the left half, far back in the orthographic range: hidden unless the depth is cleared
        Shape(PrimitiveType.Quad, new Vector3(100 - halfWidth / 2, 0, 9), new Vector3(halfWidth, 10, 1), Color.white, Overlay);

        var grab = new SceneObject("grab").AddComponent<Grabber>();
        Run(e, 3);
        var shot = grab.shot!;
        Assert.True(Close(shot.GetPixel(135, 480), new Color32(255, 255, 255, 255), 2), $"left {shot.GetPixel(135, 480)}");
        // The red cube must survive in the right half, and it must be red rather than the green of
        // the cube in front of it that this camera's mask leaves out.
        Assert.True(Close(shot.GetPixel(405, 480), new Color32(255, 0, 0, 255), 2), $"right {shot.GetPixel(405, 480)}");
        Assert.True(Close(shot.GetPixel(405, 900), new Color32(0, 0, 128, 255), 2), $"background {shot.GetPixel(405, 900)}");
        Assert.Equal(2, RenderModule.Of(e).lastFrame.camerasDrawn);
        Assert.Equal(3, RenderModule.Of(e).lastFrame.meshesDrawn); // no culling: the orthographic camera also draws the cube out of its view
    }

    /// <summary>
    /// The material is unlit, so the colour given is the colour read back, with no light needed in
    /// the scene.
    /// </summary>
    static void Shape(PrimitiveType type, Vector3 position, Vector3 scale, Color color, int layer)
    {
        var o = Primitives.CreateObject(type);
        o.layer = layer;
        o.transform.position = position;
        o.transform.localScale = scale;
        o.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")!) { color = color };
    }

    /// <summary>
    /// Corners run from the top left clockwise, with y pointing up, and the texture's v is 1 at the
    /// top. The clip is an index into the list's clip rectangles, and −1 means none.
    /// </summary>
    static Quad2D Rect2D(float x0, float y0, float x1, float y1, Color32 c, Texture? tex = null, string? shader = null, int clip = -1) => new()
    {
        p0 = new Vector2(x0, y1), p1 = new Vector2(x1, y1), p2 = new Vector2(x1, y0), p3 = new Vector2(x0, y0),
        uv0 = new Vector2(0, 1), uv1 = new Vector2(1, 1), uv2 = new Vector2(1, 0), uv3 = new Vector2(0, 0),
        c0 = c, c1 = c, c2 = c, c3 = c, texture = tex, shader = Shader.Find(shader), clip = clip,
    };

    [DisplayFact]
    public void AKnownFrameReadsBackBottomRowFirst()
    {
        using var e = window.NewEngine();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.backgroundColor = Color.black;
        var overlay = new OverlaySource();
        e.AddModule(overlay);
        var l = overlay.list;
        var blue = new Color32(0, 0, 255, 255);
        l.quads.Add(Rect2D(0, 0, 40, 40, blue));                                    // bottom-left corner
        l.quads.Add(Rect2D(500, 920, 540, 960, new Color32(255, 0, 0, 255)));       // top-right corner
        // Point filtering keeps the four texels apart; smoothing would blend their colours near
        // the places read below.
        var tex = new Texture2D(2, 2) { filterMode = FilterMode.Point };
        // Only the first texel is green. Stretched over 100 pixels a texel covers 50, so green
        // must fill x 200 to 250 and y 400 to 450.
        tex.SetPixels32(new[] { new Color32(0, 255, 0, 255), new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255) });
        tex.Apply();
        l.quads.Add(Rect2D(200, 400, 300, 500, new Color32(255, 255, 255, 255), tex));   // texture row 0 at the bottom
        // The first entry, so index 0: it lets through x 100 to 150 of a square that reaches to
        // 200.
        l.clips.Add(new Rect(100, 100, 50, 100));
        l.quads.Add(Rect2D(100, 100, 200, 200, new Color32(255, 255, 0, 255), clip: 0)); // clipped to its left half
        l.quads.Add(Rect2D(300, 100, 400, 200, new Color32(255, 0, 0, 255), shader: "UI/Grayscale"));

        var grab = new SceneObject("grab").AddComponent<Grabber>();
        Texture2D? corner = null;
        // ReadPixels is called inside the GUI pass, while the frame that was just drawn can still
        // be read.
        grab.onGui = () =>
        {
            corner = new Texture2D(50, 50);
            corner.ReadPixels(new Rect(0, 0, 50, 50), 0, 0);
        };
        Run(e, 3);
        var s = grab.shot!;
        Assert.Equal(blue, s.GetPixel(10, 10));
        // The top left corner was left empty, so blue here would mean the picture is upside down
        // and red that it is mirrored.
        Assert.Equal(new Color32(0, 0, 0, 255), s.GetPixel(10, 950));
        Assert.Equal(new Color32(255, 0, 0, 255), s.GetPixel(530, 950));
        Assert.Equal(new Color32(0, 255, 0, 255), s.GetPixel(225, 425));
        Assert.Equal(new Color32(255, 255, 255, 255), s.GetPixel(275, 475));
        Assert.Equal(new Color32(255, 255, 0, 255), s.GetPixel(125, 150));
        Assert.Equal(new Color32(0, 0, 0, 255), s.GetPixel(175, 150));
        // Pure red must come out with three equal channels, which shows that the quad's own shader
        // was used.
        Assert.True(Close(s.GetPixel(350, 150), new Color32(76, 76, 76, 255), 2), $"grey {s.GetPixel(350, 150)}");
        // The blue square is 40 pixels wide, so 39 is its last pixel and 45 lies outside. This
        // shows that a partial read also starts at the bottom left.
        Assert.Equal(blue, corner!.GetPixel(39, 39));
        Assert.Equal(new Color32(0, 0, 0, 255), corner.GetPixel(45, 45));
    }

    [DisplayFact]
    public void ParticlesAndLinesAreDrawnFacingTheCamera()
    {
        using var e = window.NewEngine();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.backgroundColor = Color.black;
        cam.transform.position = new Vector3(0, 0, -10);
        var ps = new SceneObject("sparks").AddComponent<ParticleSystem>();
        ps.transform.position = new Vector3(-2, 0, 0);
        // With no speed, shape or steady emission, the one particle emitted by hand stays exactly
        // at the system's position, and its ten seconds of life outlast the test.
        ps.main.startSpeed = 0f;
        ps.main.startSize = 1.5f;
        ps.main.startLifetime = 10f;
        ps.main.startColor = Color.white;
        ps.shape.enabled = false;
        ps.emission.rateOverTime = 0f;
        ps.Play();
        ps.Emit(1);
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.startWidth = line.endWidth = 0.5f;
        line.startColor = line.endColor = Color.red;
        // The middle of these two points is (2, 0, 0), which is where the line's pixel is looked
        // for.
        line.SetPositions(new[] { new Vector3(1, -1, 0), new Vector3(3, 1, 0) });
        var grab = new SceneObject("grab").AddComponent<Grabber>();
        Run(e, 3);
        var s = grab.shot!;
        var at = cam.WorldToScreenPoint(new Vector3(-2, 0, 0));
        Assert.True(Close(At(s, at), new Color32(255, 255, 255, 255), 10), $"particle {At(s, at)}");
        var mid = cam.WorldToScreenPoint(new Vector3(2, 0, 0));
        Assert.True(Reddish(At(s, mid)), $"line {At(s, mid)}");
        // A place away from both shapes must stay black, so a particle or line spread over the
        // whole picture would fail.
        Assert.Equal(new Color32(0, 0, 0, 255), s.GetPixel(270, 900));
    }

    [DisplayFact]
    public void ARenderTextureReadsBackBottomRowFirst()
    {
        using var e = window.NewEngine();
        var rt = new RenderTexture(64, 64);
        var cam = new SceneObject("rtcam").AddComponent<Camera>();
        cam.targetTexture = rt;
        cam.orthographic = true;
        // On a square target a size of 1 shows −1 to 1 both ways, so the quad from y −1 to 0 fills
        // rows 0 to 31.
        cam.orthographicSize = 1;
        cam.backgroundColor = Color.green;
        cam.transform.position = new Vector3(0, 0, -5);
        Shape(PrimitiveType.Quad, new Vector3(0, -0.5f, 0), new Vector3(2, 1, 1), Color.red, 0); // the lower half
        var grab = new SceneObject("grab").AddComponent<Grabber>();
        Texture2D? read = null;
        grab.onGui = () =>
        {
            // While a render texture is active, ReadPixels reads from it and not from the screen.
            // It is set back to null afterwards so that the next frame's screen capture is not
            // redirected.
            RenderTexture.active = rt;
            read = new Texture2D(64, 64);
            read.ReadPixels(new Rect(0, 0, 64, 64), 0, 0);
            RenderTexture.active = null;
        };
        Run(e, 3);
        // Row 8 lies in the red lower half and row 56 in the green upper one; a flipped read would
        // swap them.
        Assert.Equal(new Color32(255, 0, 0, 255), read!.GetPixel(32, 8));
        Assert.Equal(new Color32(0, 255, 0, 255), read.GetPixel(32, 56));
        Assert.True(rt.IsCreated());
        EngineObject.Destroy(rt);
        // Checked without running another frame, so destroying the texture must release it at
        // once.
        Assert.False(rt.IsCreated());
    }

    [DisplayFact]
    public void MouseAndKeysFromTheXServerReachTheEngine()
    {
        // Fails early with the name of the missing tool, rather than later when the process cannot
        // be started.
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is needed (Debian package xdotool)");
        using var e = window.NewEngine();
        new SceneObject("cam").AddComponent<Camera>();
        // Events are kept in the order the engine reports them, and that order is part of what is
        // checked.
        var seen = new List<string>();
        Vector2 downAt = default;
        var probe = new SceneObject("probe").AddComponent<Probe>();
        probe.onFrame = () =>
        {
            // The held state is asked for in the same frame as the press, because a press must
            // already count as held when it is first seen. The position is stored here since the
            // pointer could move later.
            if (Input.GetMouseButtonDown(0)) { seen.Add(Input.GetMouseButton(0) ? "down+held" : "down"); downAt = Input.mousePosition; }
            if (Input.GetMouseButtonUp(0)) seen.Add("up");
            if (Input.GetKeyDown(Key.Space)) seen.Add("space");
            if (Input.GetKeyDown(Key.Escape)) seen.Add("escape");
            if (Input.GetKeyDown(Key.LeftControl)) seen.Add("ctrl");
        };
        // Gives the engine two frames before the window is searched for and sent input.
        Run(e, 2);
        string id = Xdotool($"search --name \"{WindowFixture.Title}\"").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
        // The driver runs on another thread because its input arrives only while this one keeps
        // running frames. Keys and button are held for 60 ms so that the press and the release
        // fall in different frames.
        var driver = Task.Run(() =>
        {
            Xdotool($"windowfocus --sync {id}");
            Xdotool($"mousemove --window {id} --sync 100 200");
            Xdotool("mousedown 1"); Thread.Sleep(60); Xdotool("mouseup 1");
            foreach (var k in new[] { "space", "Escape", "Control_L" }) { Xdotool($"keydown {k}"); Thread.Sleep(60); Xdotool($"keyup {k}"); }
        });
        var sw = Stopwatch.StartNew();
        // Goes on until the driver has finished and all five events have been seen, because the
        // last event may arrive after the driver is done. The ten seconds keep a lost event from
        // hanging the test.
        while ((!driver.IsCompleted || seen.Count < 5) && sw.Elapsed < TimeSpan.FromSeconds(10))
        {
            e.RunFrame(1f / 60f);
            // The short pause keeps the loop from spinning, yet lets several frames pass while a
            // key is held.
            Thread.Sleep(5);
        }
        // Also brings an exception thrown in the driver into the test.
        driver.Wait();
        Assert.Equal(new[] { "down+held", "up", "space", "escape", "ctrl" }, seen);
        Assert.InRange(downAt.X, 99f, 101f);
        Assert.InRange(downAt.Y, 759f, 761f); // 960 − 200: bottom-left origin
        Assert.False(e.quitRequested, "Escape is the back key, it does not close the window");
    }

    [DisplayFact]
    public void TheWindowLibrarysWarningsReachTheEngineLog()
    {
        // Capturing starts before the engine is created, so messages from its start are included
        // in the checks below.
        using var log = new LogCapture();
        using var e = window.NewEngine();
        // Calls raylib directly with a file that does not exist. A texture id of 0 is how it
        // reports failure, and its warning is what the log must receive.
        var t = Raylib_cs.Raylib.LoadTexture("/nonexistent/kestrel-missing.png");
        Assert.Equal(0u, t.Id);
        Assert.Contains(log.entries, x => x.level == LogLevel.Warning && x.message.StartsWith("raylib: ", StringComparison.Ordinal) && x.message.Contains("kestrel-missing.png"));
        // Only the more serious messages are passed on; raylib's routine information must stay out
        // of the engine's log.
        Assert.DoesNotContain(log.entries, x => x.level == LogLevel.Info && x.message.StartsWith("raylib: ", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void WithNoCameraTheScreenIsBlackAndOverlaysStillDraw()
    {
        using var e = window.NewEngine();
        var overlay = new OverlaySource();
        e.AddModule(overlay);
        overlay.list.quads.Add(Rect2D(0, 0, 100, 100, new Color32(10, 200, 30, 255)));
        var grab = new SceneObject("grab").AddComponent<Grabber>();
        Run(e, 3);
        // With no camera to clear the screen, it must still come out black rather than keep what
        // the previous test drew in the shared window.
        Assert.Equal(new Color32(0, 0, 0, 255), grab.shot!.GetPixel(300, 600));
        Assert.Equal(new Color32(10, 200, 30, 255), grab.shot.GetPixel(50, 50));
    }

    /// <summary>
    /// Lets a test run its own code in the middle of a frame, where presses and releases can be
    /// asked for.
    /// </summary>
    sealed class Probe : Behaviour
    {
        public Action? onFrame;
        public override void OnFrame() => onFrame?.Invoke();
    }

    static string Xdotool(string args)
    {
        var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        // Reads the output to its end before waiting, because a process blocked on a full pipe
        // would never exit.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
