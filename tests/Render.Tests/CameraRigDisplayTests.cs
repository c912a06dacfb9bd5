using System.Numerics;
using Stillshot;

namespace Kestrel.Render.Tests;

/// <summary>The game's camera rig in the real window: the scope's field-of-view zoom, then a zoom and a shake of the camera.</summary>
[Collection("Display")]
public class CameraRigDisplayTests
{
    readonly WindowFixture window;
    public CameraRigDisplayTests(WindowFixture window) { this.window = window; }

    static readonly Color Sky = new(0.55f, 0.72f, 0.9f);
    static readonly Vector3 MarkerPosition = new(0f, 1f, 10f);

    static void Run(Engine e, int frames) { for (int i = 0; i < frames; i++) e.RunFrame(1f / 60f); }

    static bool Reddish(Color32 c) => c.r > 110 && c.r > 2 * c.g && c.r > 2 * c.b;
    static bool Greenish(Color32 c) => c.g > 80 && c.g > c.r + 20 && c.g > c.b + 30;

    /// <summary>Width in pixels of the red run through the marker's row.</summary>
    static int MarkerWidth(Texture2D shot, Camera camera)
    {
        var p = camera.WorldToScreenPoint(MarkerPosition);
        int y = (int)p.Y, lo = (int)p.X, hi = lo;
        Assert.True(Reddish(shot.GetPixel(lo, y)), $"marker pixel {shot.GetPixel(lo, y)}");
        while (lo > 0 && Reddish(shot.GetPixel(lo - 1, y))) lo--;
        while (hi < shot.width - 1 && Reddish(shot.GetPixel(hi + 1, y))) hi++;
        return hi - lo + 1;
    }

    /// <summary>The ground across the bottom of the picture and the sky across its top.</summary>
    static void GroundAndSky(Texture2D shot, string when)
    {
        foreach (var x in new[] { 20, 270, 520 })
        {
            Assert.True(Greenish(shot.GetPixel(x, 40)), $"{when}: ground at {x} is {shot.GetPixel(x, 40)}");
            var sky = shot.GetPixel(x, 940);
            Assert.True(Math.Abs(sky.b - ((Color32)Sky).b) <= 4 && sky.b > sky.r, $"{when}: sky at {x} is {sky}");
        }
    }

    /// <summary>Saves the picture when KESTREL_RENDER_SHOTS names a folder (to look at the frames by eye).</summary>
    static void Keep(Texture2D shot, string name)
    {
        var folder = Environment.GetEnvironmentVariable("KESTREL_RENDER_SHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), shot.EncodeToPNG());
    }

    [DisplayFact]
    public void TheScopesZoomAndAShakenZoomedCameraStillDrawTheStage()
    {
        using var e = window.NewEngine();
        RenderSettings.ambientLight = new Color(0.4f, 0.4f, 0.4f);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = MathEx.Euler(45f, 20f, 0f);
        var ground = Primitives.CreateObject(PrimitiveType.Plane, "Ground");
        ground.transform.localScale = new Vector3(20f, 1f, 20f);
        ground.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.standard, "Ground") { color = new Color(0.33f, 0.55f, 0.28f) };
        var marker = Primitives.CreateObject(PrimitiveType.Cube, "Marker");
        marker.transform.position = MarkerPosition;
        marker.transform.localScale = new Vector3(2f, 2f, 2f);
        marker.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.standard, "Marker") { color = new Color(0.85f, 0.15f, 0.1f) };

        // the rig at the pivot looking at the marker, its camera 8 units behind it
        var rigObject = new SceneObject("Rig");
        rigObject.transform.position = new Vector3(0f, 1.5f, 0f);
        rigObject.transform.LookAt(MarkerPosition);
        var eye = SceneObject.CreateChild(rigObject, "Camera", false, typeof(Camera));
        eye.transform.localPosition = new Vector3(0f, 0f, -8f);
        var camera = eye.GetComponent<Camera>()!;
        camera.backgroundColor = Sky;
        camera.fieldOfView = 60f;
        var rig = rigObject.AddComponent<CameraBehaviour>();
        var grab = new SceneObject("Grab").AddComponent<Grabber>();

        Run(e, 3);
        var wide = grab.shot!;
        Keep(wide, "rig-60");
        GroundAndSky(wide, "at 60°");
        int wideWidth = MarkerWidth(wide, camera);

        // the scope: 60° → 30° over a quarter of the given second
        Assert.True(rig.FieldOfView().ON(30f, 1f));
        Run(e, 20);
        Assert.Equal(30f, camera.fieldOfView);
        var narrow = grab.shot!;
        Keep(narrow, "rig-30");
        GroundAndSky(narrow, "at 30°");
        int narrowWidth = MarkerWidth(narrow, camera);
        float expected = MathF.Tan(30f * MathF.PI / 180f) / MathF.Tan(15f * MathF.PI / 180f); // 2.15
        Assert.InRange(narrowWidth / (float)wideWidth, expected * 0.9f, expected * 1.1f);

        // the camera zooms in to 4 units behind the pivot, then shakes around there
        Assert.True(rig.Zoom().ON(4f, 0.25f, 2f));
        Run(e, 20);
        Assert.Equal(new Vector3(0f, 0f, -4f), eye.transform.localPosition);
        var shake = rig.Vibrate()!;
        Assert.Same(eye, shake.sceneObject);
        shake.ON(0.05f);
        Run(e, 3);
        Assert.True(shake.IsAction());
        Assert.NotEqual(new Vector3(0f, 0f, -4f), eye.transform.localPosition);
        var shaken = grab.shot!;
        Keep(shaken, "rig-zoomed-shaken");
        GroundAndSky(shaken, "zoomed and shaken");
        int closeWidth = MarkerWidth(shaken, camera);
        // the marker 18.2 units away before, 14.2 now: larger again by about that ratio
        Assert.InRange(closeWidth / (float)narrowWidth, 1.15f, 1.45f);

        // the shake dies away and puts the camera back on its zoomed place
        Run(e, 40);
        Assert.False(shake.IsAction());
        Assert.Equal(new Vector3(0f, 0f, -4f), eye.transform.localPosition);
    }
}
