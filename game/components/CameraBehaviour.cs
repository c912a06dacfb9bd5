using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// The game's camera component on a camera rig (the engine camera sits on the same object or on a
/// child). A camera tagged "MainCamera" becomes the play's main camera when it is created while a
/// play exists.
/// </summary>
public class CameraBehaviour : TransformBehaviour
{
    /// <summary>The engine camera: the first on this object or its active children at creation; empty when none.</summary>
    [NotCopied] public Camera? cachedCamera;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var camera = GetComponentInChildren<Camera>();
        cachedCamera = EngineObject.IsAlive(camera) ? camera : null;
        if (!EngineObject.IsAlive(camera)) return;
        var play = PlayBehaviourBase.This;
        if (EngineObject.IsAlive(play) && camera.sceneObject.tag == Kestrel.Camera.MainCameraTag) play.mainCamera = this;
    }

    /// <summary>The engine camera (empty when the rig has none).</summary>
    public Camera? Camera()
    {
        if (!cachedTransform) OnCreate();
        return EngineObject.IsAlive(cachedCamera) ? cachedCamera : null;
    }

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
}
