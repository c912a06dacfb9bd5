using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// Conversions between world space, screen pixels (bottom-left origin; a 3D screen point carries
/// the distance in front of the camera in z), viewport points (0..1 across the camera's view) and
/// canvas positions (world positions on the plane of a canvas's root rectangle). The answer is
/// the zero vector whenever a camera, camera component or canvas the conversion needs is empty.
/// </summary>
public static partial class CUtility
{
    static Camera? CameraOf(CameraBehaviour? component) => EngineObject.IsAlive(component) ? component.Camera() : null;

    /// <summary>The camera that draws the canvas: its UI camera's engine camera.</summary>
    static Camera? CameraOf(CanvasBehaviour? canvas) => EngineObject.IsAlive(canvas) ? CameraOf(canvas.m_uiCamera) : null;

    // ---------------- world → screen ----------------

    public static Vector2 WorldToScreen(Camera? cam, Vector3 world)
    {
        if (!EngineObject.IsAlive(cam)) return Vector2.Zero;
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public static Vector2 WorldToScreen(CameraBehaviour? component, Vector3 world) => WorldToScreen(CameraOf(component), world);

    /// <summary>Through the current play's main camera.</summary>
    public static Vector2 WorldToScreen(Vector3 world) => WorldToScreen(CCameraUtility.GetCamera(), world);

    /// <summary>Through the camera of the canvas's UI camera component.</summary>
    public static Vector2 WorldToScreen(CanvasBehaviour? canvas, Vector3 world) => WorldToScreen(CameraOf(canvas), world);

    // ---------------- screen → world ----------------

    /// <summary>The world position at screen point (x, y) and distance z in front of the camera.</summary>
    public static Vector3 ScreenToWorld(Camera? cam, Vector3 screen)
        => EngineObject.IsAlive(cam) ? cam.ScreenToWorldPoint(screen) : Vector3.Zero;

    /// <summary>Through the current play's main camera.</summary>
    public static Vector3 ScreenToWorld(Vector3 screen) => ScreenToWorld(CameraOf(CCameraUtility.GetCamera()), screen);

    // ---------------- canvas ----------------

    /// <summary>
    /// The canvas position under a screen point: where the canvas camera's ray through the point
    /// meets the plane of the canvas's own rectangle; zero when the ray runs parallel to the plane
    /// or the plane lies behind it.
    /// </summary>
    public static Vector3 ScreenToCanvas(CanvasBehaviour? canvas, Vector2 screen)
    {
        var cam = CameraOf(canvas);
        if (!EngineObject.IsAlive(canvas) || !EngineObject.IsAlive(cam)) return Vector3.Zero;
        var rect = canvas.Transform();
        if (!EngineObject.IsAlive(rect)) return Vector3.Zero;
        var ray = cam.ScreenPointToRay(new Vector3(screen, 0f));
        var normal = rect.forward;
        float along = Vector3.Dot(normal, ray.direction);
        if (MathF.Abs(along) < 1e-6f) return Vector3.Zero;
        float distance = Vector3.Dot(rect.position - ray.origin, normal) / along;
        return distance < 0f ? Vector3.Zero : ray.GetPoint(distance);
    }

    /// <summary>On the current play's UI canvas.</summary>
    public static Vector3 ScreenToCanvas(Vector2 screen) => ScreenToCanvas(CTransformUtility.GetCanvas(), screen);

    /// <summary>The canvas position at which a UI element covers the world position as the camera sees it.</summary>
    public static Vector3 WorldToCanvas(Camera? cam, CanvasBehaviour? canvas, Vector3 world)
        => EngineObject.IsAlive(cam) && EngineObject.IsAlive(canvas) ? ScreenToCanvas(canvas, WorldToScreen(cam, world)) : Vector3.Zero;

    public static Vector3 WorldToCanvas(CameraBehaviour? component, CanvasBehaviour? canvas, Vector3 world)
        => WorldToCanvas(CameraOf(component), canvas, world);

    /// <summary>With the current play's main camera.</summary>
    public static Vector3 WorldToCanvas(CanvasBehaviour? canvas, Vector3 world) => WorldToCanvas(CCameraUtility.GetCamera(), canvas, world);

    /// <summary>The world position at the camera's own plane (distance 0) under the screen point of a canvas position.</summary>
    public static Vector3 CanvasToWorld(CanvasBehaviour? canvas, Camera? cam, Vector3 position)
    {
        if (!EngineObject.IsAlive(cam) || !EngineObject.IsAlive(CameraOf(canvas))) return Vector3.Zero;
        var screen = WorldToScreen(canvas, position);
        return ScreenToWorld(cam, new Vector3(screen, 0f));
    }

    public static Vector3 CanvasToWorld(CanvasBehaviour? canvas, CameraBehaviour? component, Vector3 position)
        => CanvasToWorld(canvas, CameraOf(component), position);

    // ---------------- viewport ----------------

    public static Vector3 WorldToViewport(Camera? cam, Vector3 world)
        => EngineObject.IsAlive(cam) ? cam.WorldToViewportPoint(world) : Vector3.Zero;

    public static Vector3 WorldToViewport(CameraBehaviour? component, Vector3 world) => WorldToViewport(CameraOf(component), world);

    /// <summary>The world position of a viewport point whose z is the distance in front of the camera.</summary>
    public static Vector3 ViewportToWorld(Camera? cam, Vector3 viewport)
        => EngineObject.IsAlive(cam) ? cam.ViewportToWorldPoint(viewport) : Vector3.Zero;

    // ---------------- textures ----------------

    /// <summary>
    /// A new RGBA texture (no mipmaps) of the render texture's size holding its pixels. The render
    /// texture is made the active one for the read and stays so.
    /// </summary>
    public static Texture2D? ToTexture(RenderTexture? source)
    {
        if (!EngineObject.IsAlive(source)) return null;
        var texture = new Texture2D(source.width, source.height, TextureFormat.RGBA32, false, source.name);
        RenderTexture.active = source;
        texture.ReadPixels(new Rect(0, 0, source.width, source.height), 0, 0);
        texture.Apply();
        return texture;
    }
}
