using Kestrel;

namespace Stillshot.Content;

public static partial class StillshotContent
{
    /// <summary>The name of a stage's camera rig.</summary>
    public const string StageCameraRigName = "Main Camera";

    /// <summary>
    /// A stage's camera rig: the camera component on the rig at the stage's camera pose, the engine
    /// camera on its child "Camera" (so a shake of the camera and a move of the rig add up), both
    /// tagged "MainCamera": the rig becomes the play's main camera when the stage is created.
    /// </summary>
    static SceneObject StageCameraRig(Color sky)
    {
        var rig = new SceneObject(StageCameraRigName) { tag = Camera.MainCameraTag };
        rig.transform.position = StageCameraPosition;
        rig.transform.LookAt(StageCameraTarget);
        var eye = SceneObject.CreateChild(rig, "Camera", false);
        eye.tag = Camera.MainCameraTag;
        var camera = eye.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = sky;
        camera.fieldOfView = StageCameraFieldOfView;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 300f;
        camera.cullingMask = ~CUtility.ToMask(LayerOf("UI"));
        rig.AddComponent<CameraBehaviour>();
        return rig;
    }
}
