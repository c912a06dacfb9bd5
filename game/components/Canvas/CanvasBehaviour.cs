using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>Drawing orders of canvas cameras: a higher value draws later, on top.</summary>
public enum CanvasDepth
{
    NOTHING = 0,
    BACKGROUND = -10,
    CONTENT_UI = 5,
    UI = 10,
    END = 11,
}

/// <summary>
/// Sets up one UI canvas: it is drawn by its own orthographic UI camera (found below it, or made
/// as a child "Camera") at the drawing order <see cref="nDepth"/> + <see cref="nDepthOffset"/>,
/// and keeps a "SafeArea" child fitted to the screen's safe rectangle. Its own UI rectangle is the
/// canvas's root rectangle. Every live canvas component is in the class-wide list that
/// <see cref="Pick"/> searches.
/// </summary>
public class CanvasBehaviour : RectTransformBehaviour
{
    /// <summary>The first engine canvas on this object or its children.</summary>
    [NotCopied] public Canvas? m_canvas;
    /// <summary>The camera component that draws the canvas.</summary>
    [NotCopied] public CameraBehaviour? m_uiCamera;
    /// <summary>The first graphic raycaster on this object or its children.</summary>
    [NotCopied] public GraphicRaycaster? m_raycaster;
    /// <summary>Every canvas component created and not yet destroyed, in order of creation.</summary>
    static readonly List<CanvasBehaviour> s_canvases = new();
    /// <summary>The safe-area child rectangle.</summary>
    [NotCopied] public SafeAreaBehaviour? m_safeArea;
    /// <summary>Base drawing order of the canvas's camera.</summary>
    public CanvasDepth nDepth = CanvasDepth.NOTHING;
    /// <summary>Added to <see cref="nDepth"/>.</summary>
    public int nDepthOffset;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        m_canvas = Alive(GetComponentInChildren<Canvas>());
        m_uiCamera = Alive(GetComponentInChildren<CameraBehaviour>());
        m_raycaster = Alive(GetComponentInChildren<GraphicRaycaster>());

        if (!EngineObject.IsAlive(m_uiCamera)) m_uiCamera = MakeCamera();
        var camera = EngineObject.IsAlive(m_uiCamera) ? m_uiCamera.Camera() : null;

        if (EngineObject.IsAlive(m_canvas) && EngineObject.IsAlive(camera)
            && (m_canvas.worldCamera == null || m_canvas.renderMode != RenderMode.ScreenSpaceCamera))
        {
            m_canvas.worldCamera = camera;
            m_canvas.renderMode = RenderMode.ScreenSpaceCamera;
        }

        if (EngineObject.IsAlive(camera))
        {
            camera.cullingMask = 1 << (CLayer.NameToLayer("UI") & 31);
            camera.depth = (int)nDepth + nDepthOffset;
            camera.orthographic = true;
            camera.nearClipPlane = -10f;
            camera.farClipPlane = 10f;
        }

        m_safeArea = Alive(GetComponentInChildren<SafeAreaBehaviour>());
        if (!EngineObject.IsAlive(m_safeArea)) m_safeArea = MakeSafeArea();
        if (EngineObject.IsAlive(m_safeArea)) FitSafeArea(m_safeArea.Transform());

        s_canvases.Add(this);
    }

    public override void OnDestruct() => s_canvases.Remove(this);

    static T? Alive<T>(T? component) where T : Component => EngineObject.IsAlive(component) ? component : null;

    /// <summary>A camera component for the canvas: on an engine camera below it, else on a new child camera that clears only depth.</summary>
    CameraBehaviour? MakeCamera()
    {
        var existing = GetComponentInChildren<Camera>();
        if (EngineObject.IsAlive(existing)) return existing.sceneObject.AddComponent<CameraBehaviour>();

        var o = new SceneObject("Camera");
        o.layer = sceneObject.layer;
        var camera = o.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.Depth;
        var t = o.transform;
        t.SetParent(Parent(), false);
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        return o.AddComponent<CameraBehaviour>();
    }

    Transform Parent() => EngineObject.IsAlive(cachedTransform) ? cachedTransform : transform;

    SafeAreaBehaviour? MakeSafeArea()
    {
        var o = SceneObject.CreateUi("SafeArea");
        o.layer = sceneObject.layer;
        o.transform.SetParent(Parent(), false);
        return o.AddComponent<SafeAreaBehaviour>();
    }

    /// <summary>
    /// Stretches the rectangle over the canvas, then moves its edges in by the screen's safe-area
    /// insets (pixels): in portrait each edge by its own inset, otherwise each axis by the larger of
    /// its two insets on both edges.
    /// </summary>
    static void FitSafeArea(RectTransform? rect)
    {
        if (!EngineObject.IsAlive(rect)) return;
        rect.localPosition = Vector3.Zero;
        rect.localScale = Vector3.One;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        var safe = Screen.safeArea;
        float left = safe.x, bottom = safe.y;
        float right = Screen.width - safe.x - safe.width, top = Screen.height - safe.y - safe.height;
        if (!Screen.isPortrait)
        {
            left = right = MathF.Max(left, right);
            bottom = top = MathF.Max(bottom, top);
        }
        rect.offsetMin = new Vector2(left, bottom);
        rect.offsetMax = new Vector2(-right, -top);
    }

    /// <summary>The engine canvas found at creation.</summary>
    public Canvas? Canvas() => m_canvas;
    /// <summary>The camera component that draws the canvas.</summary>
    public CameraBehaviour? Camera() => m_uiCamera;
    /// <summary>The graphic raycaster found at creation.</summary>
    public GraphicRaycaster? GraphicRaycaster() => m_raycaster;

    /// <summary>The class-wide list of live canvas components, in order of creation.</summary>
    public static List<CanvasBehaviour> GetList() => s_canvases;

    /// <summary>
    /// The UI object under a screen point in pixels: the topmost hit of the first registered canvas
    /// (in order of creation, whatever the drawing order) whose raycaster hits anything; empty when
    /// none does. Meant for occasional queries: it allocates its lists.
    /// </summary>
    public static SceneObject? Pick(Vector2 screenPoint)
    {
        var results = new List<RaycastResult>();
        var pointer = new PointerEventData(null) { position = screenPoint };
        foreach (var canvas in s_canvases.ToArray())
        {
            if (!EngineObject.IsAlive(canvas) || !EngineObject.IsAlive(canvas.m_raycaster)) continue;
            canvas.m_raycaster.Raycast(pointer, results);
            if (results.Count > 0) return results[0].sceneObject;
        }
        return null;
    }

    /// <summary>The root rectangle's width in canvas units (its size delta); 0 without a UI rectangle.</summary>
    public float Width()
    {
        var rect = Transform();
        return EngineObject.IsAlive(rect) ? rect.sizeDelta.X : 0f;
    }

    /// <summary>The root rectangle's height in canvas units.</summary>
    public float Height()
    {
        var rect = Transform();
        return EngineObject.IsAlive(rect) ? rect.sizeDelta.Y : 0f;
    }
}
