using System.Numerics;

namespace Kestrel;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Treated as <see cref="SolidColor"/> (there are no sky boxes).</summary>
    Skybox = 1,
    /// <summary>Colour (the background colour) and depth.</summary>
    SolidColor = 2,
    /// <summary>Depth only: the camera draws over what earlier cameras drew.</summary>
    Depth = 3,
    /// <summary>Nothing.</summary>
    Nothing = 4,
}

/// <summary>
/// A camera: looks along its transform's +z with +y up (left-handed world). Cameras draw into the
/// window (or their <see cref="targetTexture"/>) in order of <see cref="depth"/>, lower first, each
/// drawing only objects whose layer is in its <see cref="cullingMask"/>.
/// <para>Screen points are pixels from the bottom-left of the screen with z the distance along the
/// camera's view direction; viewport points run 0..1 across the camera's <see cref="rect"/>.</para>
/// </summary>
public sealed class Camera : Behaviour, UI.ICanvasCamera
{
    // what the UI layer reads of the camera that draws a canvas
    bool UI.ICanvasCamera.orthographic => orthographic;
    float UI.ICanvasCamera.orthographicSize => orthographicSize;
    float UI.ICanvasCamera.fieldOfView => fieldOfView;
    float UI.ICanvasCamera.depth => depth;

    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;
    public bool orthographic;
    /// <summary>Half the view height in world units (orthographic).</summary>
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Drawing order: lower draws first.</summary>
    public float depth;
    /// <summary>Layers drawn (bit i = layer i); all by default.</summary>
    public int cullingMask = -1;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color backgroundColor = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);
    /// <summary>Normalised viewport rectangle on the screen (0..1, origin bottom-left).</summary>
    public Rect rect = new(0, 0, 1, 1);
    /// <summary>Draws into this texture instead of the screen when set.</summary>
    public RenderTexture? targetTexture;
    public bool allowHDR;
    public bool allowMSAA;

    float? _aspect;

    /// <summary>Width / height of the view; set it to override, <see cref="ResetAspect"/> to follow the viewport again.</summary>
    public float aspect
    {
        get
        {
            if (_aspect is float a) return a;
            var p = pixelRect;
            return p.height > 0 ? p.width / p.height : 1f;
        }
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>Pixel size of what the camera draws into (the target texture or the screen).</summary>
    internal Vector2 TargetSize
    {
        get
        {
            var t = targetTexture;
            if (IsAlive(t)) return new Vector2(t.width, t.height);
            return new Vector2(Screen.width, Screen.height);
        }
    }

    /// <summary>The viewport in pixels (origin bottom-left), clipped to the target.</summary>
    public Rect pixelRect
    {
        get
        {
            var size = TargetSize;
            float x0 = Math.Clamp(rect.x, 0f, 1f), y0 = Math.Clamp(rect.y, 0f, 1f);
            float x1 = Math.Clamp(rect.x + rect.width, 0f, 1f), y1 = Math.Clamp(rect.y + rect.height, 0f, 1f);
            return new Rect(x0 * size.X, y0 * size.Y, MathF.Max(0, x1 - x0) * size.X, MathF.Max(0, y1 - y0) * size.Y);
        }
        set
        {
            var size = TargetSize;
            if (size.X <= 0 || size.Y <= 0) return;
            rect = new Rect(value.x / size.X, value.y / size.Y, value.width / size.X, value.height / size.Y);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);
    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>World → camera space: camera at the origin looking along +z, +x right, +y up (left-handed, no scale).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.rotation));
        }
    }

    /// <summary>Camera space → world.</summary>
    public Matrix4x4 cameraToWorldMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
        }
    }

    // ---------------- conversions ----------------

    /// <summary>Half the view's width and height at distance 1 (perspective) or in world units (orthographic).</summary>
    Vector2 HalfExtent()
    {
        float a = aspect;
        if (orthographic) return new Vector2(orthographicSize * a, orthographicSize);
        float t = MathF.Tan(fieldOfView * MathEx.Deg2Rad * 0.5f);
        return new Vector2(t * a, t);
    }

    /// <summary>Viewport point (0..1 across the viewport, z = distance along the view direction).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        var h = HalfExtent();
        float nx, ny;
        if (orthographic) { nx = v.X / h.X; ny = v.Y / h.Y; }
        else
        {
            float z = MathF.Abs(v.Z) < 1e-7f ? (v.Z < 0 ? -1e-7f : 1e-7f) : v.Z;
            nx = v.X / (z * h.X);
            ny = v.Y / (z * h.Y);
        }
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, v.Z);
    }

    /// <summary>World point of a viewport point whose z is the distance along the view direction.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var h = HalfExtent();
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, z = viewport.Z;
        var v = orthographic ? new Vector3(nx * h.X, ny * h.Y, z) : new Vector3(nx * h.X * z, ny * h.Y * z, z);
        return transform.position + Vector3.Transform(v, transform.rotation);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var p = pixelRect;
        return new Vector3(p.x + viewport.X * p.width, p.y + viewport.Y * p.height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var p = pixelRect;
        return new Vector3(p.width > 0 ? (screen.X - p.x) / p.width : 0f, p.height > 0 ? (screen.Y - p.y) / p.height : 0f, screen.Z);
    }

    /// <summary>Screen point in pixels from the bottom-left; z is the distance along the view direction.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>World point at screen pixel (x, y) and distance z along the view direction.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray through a viewport point: origin on the near plane, unit direction away from the camera.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var origin = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        if (orthographic) return new Ray(origin, transform.forward);
        var h = HalfExtent();
        var dir = new Vector3((viewport.X * 2f - 1f) * h.X, (viewport.Y * 2f - 1f) * h.Y, 1f);
        return new Ray(origin, Vector3.Transform(dir, transform.rotation));
    }

    /// <summary>The ray through a screen point in pixels (origin on the near plane, unit direction).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    // ---------------- lookups ----------------

    /// <summary>The first enabled camera tagged "MainCamera" (in the order cameras were enabled), or empty.</summary>
    public static Camera? main
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            foreach (var c in RenderModule.Of(Engine.Current).cameras)
                if (c.tag == MainCameraTag) return c;
            return null;
        }
    }

    /// <summary>Every enabled camera, in the order they were enabled.</summary>
    public static Camera[] allCameras => Engine.HasCurrent ? RenderModule.Of(Engine.Current).cameras.ToArray() : Array.Empty<Camera>();
    public static int allCamerasCount => Engine.HasCurrent ? RenderModule.Of(Engine.Current).cameras.Count : 0;

    /// <summary>True when the layer is drawn by this camera.</summary>
    public bool Draws(int layer) => (cullingMask & (1 << layer)) != 0;

    internal override void EngineEnable() => RenderModule.Of(Engine.Current).Add(this);
    internal override void EngineDisable() => RenderModule.Of(Engine.Current).Remove(this);
    internal override void EngineDestroy() => RenderModule.Of(Engine.Current).Remove(this);
}
