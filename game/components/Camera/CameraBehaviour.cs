using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// The game's camera component on a camera rig (the engine camera sits on the same object or on a
/// child): the one place to ask for the camera, rays through screen points, the usable ray length
/// and the motion components that act on the rig (translation, tracking, shake, field of view,
/// zoom, orthographic size), found or added on first use. A camera tagged "MainCamera" becomes the
/// play's main camera when it is created while a play exists. After every frame it compares the
/// pose and field of view with the last frame's and raises <see cref="onChange"/> when they differ.
/// </summary>
public class CameraBehaviour : TransformBehaviour
{
    /// <summary>The engine camera: the first on this object or its active children at creation; empty when none.</summary>
    [NotCopied] public Camera? m_camera;
    /// <summary>The camera's transform (the rig's own or a child's).</summary>
    [NotCopied] public Transform? m_cameraTransform;
    /// <summary>The object that carries the camera.</summary>
    [NotCopied] public SceneObject? m_cameraObject;
    [NotCopied] public TranslateBehaviour? m_translate;
    [NotCopied] public TrackingBehaviour? m_tracking;
    [NotCopied] public VibrateBehaviour? m_vibrate;
    [NotCopied] public FieldOfViewBehaviour? m_fieldOfView;
    [NotCopied] public ZoomBehaviour? m_zoom;
    [NotCopied] public CameraSizeBehaviour? m_size;
    /// <summary>The pose at the last check: world position, rotation and field of view.</summary>
    [NotCopied] public tagCameraPose m_pose = new();
    /// <summary>Called when the pose or the field of view changed since the last frame.</summary>
    public Action<CameraBehaviour>? onChange;

    bool warnedNoCamera;

    static T? Alive<T>(T? o) where T : EngineObject => EngineObject.IsAlive(o) ? o : null;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        m_camera = Alive(GetComponentInChildren<Camera>());
        m_translate = Alive(GetComponentInChildren<TranslateBehaviour>());
        m_vibrate = Alive(GetComponentInChildren<VibrateBehaviour>());
        m_fieldOfView = Alive(GetComponentInChildren<FieldOfViewBehaviour>());
        m_zoom = Alive(GetComponentInChildren<ZoomBehaviour>());
        if (!EngineObject.IsAlive(m_camera)) return;
        m_cameraTransform = m_camera.transform;
        m_cameraObject = m_camera.sceneObject;
        var play = PlayBehaviourBase.This;
        if (EngineObject.IsAlive(play) && m_camera.tag == Kestrel.Camera.MainCameraTag) play.mainCamera = this;
    }

    /// <summary>Saves the camera's pose before the first frame.</summary>
    public override void OnFirstFrame()
    {
        if (EngineObject.IsAlive(m_camera)) m_pose.Set(m_camera, null);
    }

    /// <summary>The pose check after all other frame work: compares with the rig's transform and saves it again.</summary>
    public override void OnAfterFrame()
    {
        var rig = Transform();
        if (!m_pose.Is(m_camera, rig) && onChange != null) onChange(this);
        m_pose.Set(m_camera, rig);
    }

    /// <summary>The engine camera (empty when the rig has none).</summary>
    public Camera? Camera()
    {
        if (!cachedTransform) OnCreate();
        return Alive(m_camera);
    }

    public Transform? GetRawCameraTransform()
    {
        if (!cachedTransform) OnCreate();
        return Alive(m_cameraTransform);
    }

    public SceneObject? GetRawCameraObject()
    {
        if (!cachedTransform) OnCreate();
        return Alive(m_cameraObject);
    }

    /// <summary>World position of the camera itself (the rig's without a camera).</summary>
    public Vector3 GetRawCameraPosition()
    {
        var t = GetRawCameraTransform();
        return EngineObject.IsAlive(t) ? t.position : GetPosition();
    }

    /// <summary>World position of the rig.</summary>
    public Vector3 GetPosition() => Transform().position;

    /// <summary>
    /// The camera's ray through a screen point in pixels at depth 0: origin on the near plane, unit
    /// direction away from the camera. Without a camera, the rig's forward ray.
    /// </summary>
    public Ray GetRay(Vector2 screenPoint)
    {
        var camera = Camera();
        if (EngineObject.IsAlive(camera)) return camera.ScreenPointToRay(new Vector3(screenPoint, 0f));
        var t = Transform();
        return new Ray(t.position, t.forward);
    }

    /// <summary>Far clip distance minus near clip distance: the longest useful cast along <see cref="GetRay"/>; 0 without a camera.</summary>
    public float Distance()
    {
        var camera = Camera();
        return EngineObject.IsAlive(camera) ? camera.farClipPlane - camera.nearClipPlane : 0f;
    }

    /// <summary>The pointer moved; nothing to do here.</summary>
    public static void Ray(Vector2 screenPoint) { }

    /// <summary>True while the rig's translation runs.</summary>
    public bool IsAction()
    {
        var translate = Translate();
        return EngineObject.IsAlive(translate) && translate.IsAction();
    }

    /// <summary>The cached component when alive, else the first on this object or its active children, else a new one on this object.</summary>
    T Found<T>(ref T? cache) where T : Component, new()
    {
        if (!cachedTransform) OnCreate();
        if (EngineObject.IsAlive(cache)) return cache;
        var found = GetComponentInChildren<T>();
        cache = EngineObject.IsAlive(found) ? found : _GameObject().AddComponent<T>();
        return cache;
    }

    public TranslateBehaviour Translate() => Found(ref m_translate);
    public FieldOfViewBehaviour FieldOfView() => Found(ref m_fieldOfView);
    public ZoomBehaviour Zoom() => Found(ref m_zoom);

    /// <summary>The shake component: found on the rig or below, else added to the camera's object; empty (logged once) without a camera.</summary>
    public VibrateBehaviour? Vibrate()
    {
        if (!cachedTransform) OnCreate();
        if (EngineObject.IsAlive(m_vibrate)) return m_vibrate;
        var found = GetComponentInChildren<VibrateBehaviour>();
        if (EngineObject.IsAlive(found)) return m_vibrate = found;
        var target = CameraObject("shake");
        if (!EngineObject.IsAlive(target)) return null;
        return m_vibrate = target.AddComponent<VibrateBehaviour>();
    }

    /// <summary>
    /// The orthographic-size component: whenever the cache is empty a new one is added to the
    /// camera's object (no search); empty (logged once) without a camera.
    /// </summary>
    public CameraSizeBehaviour? Size()
    {
        if (!cachedTransform) OnCreate();
        if (EngineObject.IsAlive(m_size)) return m_size;
        var target = CameraObject("size");
        if (!EngineObject.IsAlive(target)) return null;
        return m_size = target.AddComponent<CameraSizeBehaviour>();
    }

    /// <summary>The tracking component on this object only; with <paramref name="create"/> one is added when there is none.</summary>
    public TrackingBehaviour? Tracking(bool create)
    {
        if (!cachedTransform) OnCreate();
        if (EngineObject.IsAlive(m_tracking)) return m_tracking;
        var found = GetComponent<TrackingBehaviour>();
        if (EngineObject.IsAlive(found)) return m_tracking = found;
        if (!create) return null;
        return m_tracking = _GameObject().AddComponent<TrackingBehaviour>();
    }

    SceneObject? CameraObject(string what)
    {
        var o = Alive(m_cameraObject);
        if (!EngineObject.IsAlive(o) && !warnedNoCamera)
        {
            warnedNoCamera = true;
            Log.Warning($"{name}: the rig has no camera, so it gets no {what} component", this);
        }
        return o;
    }
}
