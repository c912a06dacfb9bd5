using System.Numerics;

namespace Kestrel.UI;

/// <summary>How a canvas is placed and drawn.</summary>
public enum RenderMode
{
    /// <summary>Over the screen: the canvas's world space is screen pixels (origin bottom-left).</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>On a plane in front of a UI camera (<see cref="Canvas.worldCamera"/>), filling its view; without a camera, as an overlay.</summary>
    ScreenSpaceCamera = 1,
    /// <summary>A rectangle in the world, projected through <see cref="Canvas.worldCamera"/> and drawn over the world.</summary>
    WorldSpace = 2,
}

/// <summary>
/// What the UI needs of a camera that draws or picks a canvas. The engine's camera component
/// implements it; tests use small fakes. Screen points are pixels from the bottom-left, z the
/// distance in front of the camera.
/// </summary>
public interface ICanvasCamera
{
    Transform transform { get; }
    bool orthographic { get; }
    /// <summary>Half the view's height in world units (orthographic).</summary>
    float orthographicSize { get; }
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    float fieldOfView { get; }
    /// <summary>Drawing order: cameras of higher depth draw later.</summary>
    float depth { get; }
    /// <summary>The camera's area on the screen in pixels.</summary>
    Rect pixelRect { get; }
    Vector3 WorldToScreenPoint(Vector3 world);
    Vector3 ScreenToWorldPoint(Vector3 screen);
}

/// <summary>
/// The root of a UI: only rectangles under a canvas are drawn. A root canvas (one with no canvas
/// above it) sizes and places its own rectangle every frame: in the screen-space modes its size
/// delta is the screen in canvas units (screen pixels / <see cref="scaleFactor"/>), its pivot the
/// centre; over the screen it sits at the screen's centre with world scale = scale factor, so world
/// positions of its elements are screen pixels. A nested canvas is drawn as part of its root
/// (disabling it hides its subtree).
/// <para>Each root canvas fills one <see cref="DrawList2D"/> per frame, drawn after the world cameras
/// in <see cref="renderOrder"/>: camera canvases by camera depth, then overlays above them, each by
/// <see cref="sortingOrder"/>.</para>
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Added to an overlay canvas's sorting order so that overlays draw above camera canvases.</summary>
    public const int OverlayOrderBase = 1 << 24;

    [Field] RenderMode _renderMode;
    [Field] int _sortingOrder;
    [Field] float _planeDistance = 100f;
    [Field] EngineObject? _cameraObject;
    ICanvasCamera? _cameraPlain;
    [Field] internal float _scaleFactor = 1f;
    [Field] float _referencePixelsPerUnit = 100f;

    internal readonly CanvasDrawState draw = new();
    internal Matrix4x4 worldToScreen = Matrix4x4.Identity;
    internal int spaceVersion;
    internal Rect area;
    internal bool warnedNoRect;

    public RenderMode renderMode
    {
        get => _renderMode;
        set { _renderMode = value; UpdateNow(); }
    }

    /// <summary>Order among canvases of the same kind; higher draws later (on top).</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = Math.Clamp(value, -32768, 32767);
    }

    /// <summary>Distance of the canvas plane in front of its camera (screen-space camera mode).</summary>
    public float planeDistance
    {
        get => _planeDistance;
        set { _planeDistance = value; UpdateNow(); }
    }

    /// <summary>The UI camera (screen-space camera mode) or the viewing camera (world space); empty = none.</summary>
    public ICanvasCamera? worldCamera
    {
        get
        {
            if (EngineObject.IsAlive(_cameraObject)) return _cameraObject as ICanvasCamera;
            return _cameraPlain;
        }
        set
        {
            _cameraObject = value as EngineObject;
            _cameraPlain = value is EngineObject ? null : value;
            UpdateNow();
        }
    }

    /// <summary>The camera that sees events on this canvas: empty over the screen.</summary>
    public ICanvasCamera? eventCamera => _renderMode == RenderMode.ScreenSpaceOverlay ? null : worldCamera;

    /// <summary>Canvas units → screen pixels (set by a <see cref="CanvasScaler"/> when there is one).</summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set { _scaleFactor = value > 0 && float.IsFinite(value) ? value : 1f; UpdateNow(); }
    }

    public float referencePixelsPerUnit
    {
        get => _referencePixelsPerUnit;
        set => _referencePixelsPerUnit = value > 0 ? value : 100f;
    }

    public RectTransform? rectTransform => owner.rectTransform;

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool isRootCanvas => ParentCanvas() == null;

    /// <summary>The topmost enabled canvas this one belongs to (itself when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas(); p != null; p = p.ParentCanvas()) c = p;
            return c;
        }
    }

    internal Canvas? ParentCanvas()
    {
        for (var t = owner._transform._parent; t != null; t = t._parent)
        {
            var comps = t.owner.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c && c.isLive) return c;
        }
        return null;
    }

    /// <summary>The screen area the canvas covers, in pixels.</summary>
    public Rect pixelRect => area;

    /// <summary>
    /// The draw-list order of this canvas: camera canvases (screen-space camera or world space with a
    /// camera) by camera depth × 4096 + sorting order; overlay canvases at <see cref="OverlayOrderBase"/> + sorting order.
    /// </summary>
    public int renderOrder
    {
        get
        {
            var cam = worldCamera;
            if (_renderMode == RenderMode.ScreenSpaceOverlay || cam == null) return OverlayOrderBase + _sortingOrder;
            float d = Math.Clamp(cam.depth, -2000f, 2000f);
            return (int)MathF.Round(d) * 4096 + Math.Clamp(_sortingOrder, -2047, 2047);
        }
    }

    /// <summary>Brings every root canvas's size, placement and layout up to date now.</summary>
    public static void ForceUpdateCanvases() => UiModule.current.UpdateCanvases();

    void UpdateNow()
    {
        if (isLive) UiModule.current.UpdateRoot(this);
    }

    internal override void EngineEnable()
    {
        var ui = UiModule.current;
        ui.Register(this);
        ui.UpdateRoot(this);
    }

    internal override void EngineDisable() => UiModule.current.Unregister(this);
}

/// <summary>How a <see cref="CanvasScaler"/> picks the canvas scale.</summary>
public enum ScaleMode
{
    /// <summary>The canvas scale is <see cref="CanvasScaler.scaleFactor"/>.</summary>
    ConstantPixelSize = 0,
    /// <summary>The canvas scale follows the screen against <see cref="CanvasScaler.referenceResolution"/>.</summary>
    ScaleWithScreenSize = 1,
}

/// <summary>How a screen of another aspect than the reference is matched.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend between matching the width (0) and the height (1) by <see cref="CanvasScaler.matchWidthOrHeight"/>, in log space.</summary>
    MatchWidthOrHeight = 0,
    /// <summary>The canvas is at least the reference size on both axes.</summary>
    Expand = 1,
    /// <summary>The canvas is at most the reference size on both axes.</summary>
    Shrink = 2,
}

/// <summary>
/// Sets the scale factor of the root canvas on its object. With "scale with screen size" and
/// width/height match m: scale = 2^lerp(log2(screenW / refW), log2(screenH / refH), m); the root
/// rectangle's size delta is then the screen in canvas units.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    [Field] ScaleMode _uiScaleMode;
    [Field] float _scaleFactor = 1f;
    [Field] Vector2 _referenceResolution = new(800, 600);
    [Field] ScreenMatchMode _screenMatchMode;
    [Field] float _matchWidthOrHeight;
    [Field] float _referencePixelsPerUnit = 100f;

    public ScaleMode uiScaleMode { get => _uiScaleMode; set { _uiScaleMode = value; Apply(); } }
    /// <summary>The canvas scale in constant-pixel-size mode.</summary>
    public float scaleFactor { get => _scaleFactor; set { _scaleFactor = Math.Max(0.01f, value); Apply(); } }
    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set { _referenceResolution = new Vector2(MathF.Max(1e-5f, value.X), MathF.Max(1e-5f, value.Y)); Apply(); }
    }
    public ScreenMatchMode screenMatchMode { get => _screenMatchMode; set { _screenMatchMode = value; Apply(); } }
    /// <summary>0 matches the width, 1 the height (clamped to 0..1).</summary>
    public float matchWidthOrHeight { get => _matchWidthOrHeight; set { _matchWidthOrHeight = Math.Clamp(value, 0f, 1f); Apply(); } }
    public float referencePixelsPerUnit { get => _referencePixelsPerUnit; set => _referencePixelsPerUnit = value > 0 ? value : 100f; }

    /// <summary>The scale this scaler gives a canvas covering <paramref name="screenSize"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (_uiScaleMode == ScaleMode.ConstantPixelSize) return _scaleFactor;
        if (screenSize.X <= 0 || screenSize.Y <= 0) return 1f;
        var r = _referenceResolution;
        switch (_screenMatchMode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(screenSize.X / r.X, screenSize.Y / r.Y);
            case ScreenMatchMode.Shrink: return MathF.Max(screenSize.X / r.X, screenSize.Y / r.Y);
            default:
                float lw = MathF.Log2(screenSize.X / r.X), lh = MathF.Log2(screenSize.Y / r.Y);
                return MathF.Pow(2f, lw + (lh - lw) * _matchWidthOrHeight);
        }
    }

    void Apply()
    {
        if (!isLive) return;
        var c = owner.GetComponent<Canvas>();
        if (c != null && c.isLive) UiModule.current.UpdateRoot(c);
    }

    internal override void EngineEnable() => Apply();

    internal override void EngineDisable()
    {
        var c = owner.GetComponent<Canvas>();
        if (c != null && c.isLive)
        {
            c._scaleFactor = 1f;
            UiModule.current.UpdateRoot(c);
        }
    }
}

/// <summary>
/// Fades, disables and hides a subtree together: its alpha multiplies the alpha of every graphic
/// below (down to a group that ignores its parents), <see cref="interactable"/> switches off the
/// selectables below, and without <see cref="blocksRaycasts"/> nothing below is hit by pointer rays.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [Field] internal float _alpha = 1f;
    [Field] bool _interactable = true;
    [Field] bool _blocksRaycasts = true;
    [Field] bool _ignoreParentGroups;

    /// <summary>0..1 (clamped).</summary>
    public float alpha { get => _alpha; set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            Selectable.RefreshBelow(owner);
        }
    }

    public bool blocksRaycasts { get => _blocksRaycasts; set => _blocksRaycasts = value; }

    public bool ignoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups == value) return;
            _ignoreParentGroups = value;
            Selectable.RefreshBelow(owner);
        }
    }

    internal override void EngineEnable() => Selectable.RefreshBelow(owner);
    internal override void EngineDisable() => Selectable.RefreshBelow(owner);
}
