using System.Numerics;
using Kestrel;

namespace Quillworks;

/// <summary>Keeps the object facing the same way as the main camera (same forward, same up), after every frame.</summary>
public class Billboard : Behaviour
{
    /// <summary>The main camera's transform, shared by every billboard; taken again when it is gone.</summary>
    public static Transform? mainCamera;

    /// <summary>The unit vector from the camera to the object (kept for callers; the turn does not use it).</summary>
    [NotCopied] public Vector3 direction;

    public override void OnCreate()
    {
        if (!EngineObject.IsAlive(mainCamera)) mainCamera = MainCameraTransform();
    }

    public override void OnAfterFrame()
    {
        if (!EngineObject.IsAlive(mainCamera)) mainCamera = MainCameraTransform();
        if (!EngineObject.IsAlive(mainCamera)) return;
        var t = transform;
        direction = MathEx.Normalize(t.position - mainCamera.position);
        t.LookAt(t.position + mainCamera.forward, mainCamera.up);
    }

    static Transform? MainCameraTransform()
    {
        var camera = Camera.main;
        return EngineObject.IsAlive(camera) ? camera.transform : null;
    }
}
