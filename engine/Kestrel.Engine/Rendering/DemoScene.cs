using System.Numerics;

namespace Kestrel;

/// <summary>
/// The engine's demo scene, started by the program while no game content is plugged in: a lit
/// ground, a red cube left of the centre, a blue sphere right of it, a yellow capsule further
/// away along +z, a camera tagged "MainCamera" and a title label. Optional extra shapes (for the
/// render benchmark) stand in rows behind them.
/// </summary>
public static class DemoScene
{
    public const string SceneName = "Demo";
    /// <summary>The title label's text unless the caller names its own.</summary>
    public const string Title = "KESTREL - ENGINE DEMO";

    public static readonly Vector3 CameraPosition = new(0f, 2.5f, -6f);
    public static readonly Vector3 CameraTarget = new(0f, 0.75f, 1.5f);
    public static readonly Vector3 CubePosition = new(-1.1f, 0.5f, 0f);
    public static readonly Vector3 SpherePosition = new(1.1f, 0.5f, 0f);
    public static readonly Vector3 CapsulePosition = new(0f, 1f, 5f);

    public static readonly Color GroundColor = new(0.35f, 0.55f, 0.3f);
    public static readonly Color CubeColor = new(0.85f, 0.15f, 0.1f);
    public static readonly Color SphereColor = new(0.1f, 0.3f, 0.9f);
    public static readonly Color CapsuleColor = new(0.95f, 0.8f, 0.1f);
    public static readonly Color SkyColor = new(0.55f, 0.72f, 0.9f);

    /// <summary>A content catalogue whose build list holds only the demo scene.</summary>
    public static ContentCatalog CreateCatalog(int extraShapes = 0, string title = Title)
    {
        var c = new ContentCatalog();
        c.AddScene(SceneName, _ => Build(extraShapes, title));
        return c;
    }

    /// <summary>Builds the scene's objects in the scene being loaded (or the active scene).</summary>
    public static void Build(int extraShapes = 0, string title = Title)
    {
        var cam = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = SkyColor;
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 200f;
        cam.transform.position = CameraPosition;
        cam.transform.LookAt(CameraTarget);
        cam.AddComponent<AudioListener>();

        var sun = new SceneObject("Directional Light");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1f;
        sun.transform.rotation = MathEx.Euler(50f, -30f, 0f);

        Shape(PrimitiveType.Plane, "Ground", Vector3.Zero, new Vector3(2f, 1f, 2f), GroundColor);
        Shape(PrimitiveType.Cube, "Cube", CubePosition, Vector3.One, CubeColor);
        Shape(PrimitiveType.Sphere, "Sphere", SpherePosition, Vector3.One, SphereColor);
        Shape(PrimitiveType.Capsule, "Capsule", CapsulePosition, Vector3.One, CapsuleColor);

        PrimitiveType[] kinds = { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cylinder };
        for (int i = 0; i < extraShapes; i++)
        {
            int col = i % 10, row = i / 10;
            var kind = kinds[i % kinds.Length];
            float h = kind is PrimitiveType.Capsule or PrimitiveType.Cylinder ? 0.6f : 0.3f;
            var c = HueColor(i * 0.137f);
            Shape(kind, "Shape" + i, new Vector3(-4.5f + col, h, 7f + row * 1.3f), new Vector3(0.6f), c);
        }

        var label = new SceneObject("Title");
        var l = label.AddComponent<ScreenLabel>();
        l.text = title;
        l.anchor = new Vector2(0.5f, 1f);
        l.pivot = new Vector2(0.5f, 1f);
        l.pixelOffset = new Vector2(0f, -24f);
        l.scale = 3f;
        l.color = Color.white;
    }

    static SceneObject Shape(PrimitiveType type, string name, Vector3 position, Vector3 scale, Color color)
    {
        var o = Primitives.CreateObject(type, name);
        o.transform.position = position;
        o.transform.localScale = scale;
        var r = o.GetComponent<MeshRenderer>()!;
        r.sharedMaterial = new Material(Shader.standard, name) { color = color };
        return o;
    }

    static Color HueColor(float hue)
    {
        hue -= MathF.Floor(hue);
        float r = Math.Clamp(MathF.Abs(hue * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(hue * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(hue * 6f - 4f), 0f, 1f);
        return new Color(0.2f + 0.7f * r, 0.2f + 0.7f * g, 0.2f + 0.7f * b);
    }
}
