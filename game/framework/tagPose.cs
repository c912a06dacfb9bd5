using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>Where a transform stood (world position and rotation), to tell later whether it moved.</summary>
public class tagPose
{
    public Vector3 vPosition;
    public Quaternion qRotation;

    public tagPose() { }

    public tagPose(Transform? t) => Set(t);

    public void Set(Transform? t)
    {
        if (!EngineObject.IsAlive(t)) return;
        vPosition = t.position;
        qRotation = t.rotation;
    }

    /// <summary>
    /// True while the transform stands where the record says: closer than 1e-5 units and with a
    /// rotation dot product above 0.999999 (the same rotation with all components negated counts as moved).
    /// </summary>
    public bool Is(Transform? t)
    {
        if (!EngineObject.IsAlive(t)) return false;
        var r = t.rotation;
        float dot = r.X * qRotation.X + r.Y * qRotation.Y + r.Z * qRotation.Z + r.W * qRotation.W;
        return Vector3.DistanceSquared(t.position, vPosition) < 9.9999994e-11f && dot > 0.999999f;
    }
}

/// <summary>A camera's pose: its transform's pose and its vertical field of view in degrees.</summary>
public class tagCameraPose : tagPose
{
    public float fFieldOfView;

    public tagCameraPose() { }

    /// <summary>Records the camera (an empty transform means the camera's own).</summary>
    public void Set(Camera? camera, Transform? t)
    {
        if (!EngineObject.IsAlive(camera)) return;
        if (!EngineObject.IsAlive(t)) t = camera.transform;
        Set(t);
        fFieldOfView = camera.fieldOfView;
    }

    /// <summary>True when the field of view is exactly the recorded one and the transform has not moved.</summary>
    public bool Is(Camera? camera, Transform? t)
    {
        if (!EngineObject.IsAlive(camera)) return false;
        if (!EngineObject.IsAlive(t)) t = camera.transform;
        return camera.fieldOfView == fFieldOfView && Is(t);
    }
}
