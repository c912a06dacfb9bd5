using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Quillworks;

public enum CollisionDetectorShape
{
    Box = 0,
    Sphere = 1,
}

/// <summary>An event given the scene object of a detected collider.</summary>
public sealed class DetectEvent : UiEvent<SceneObject> { }

/// <summary>
/// Reports every frame what lies inside a box or a sphere: <see cref="OnDetectCollision"/> once per
/// detected collider (at most <see cref="resultLength"/> a frame), or <see cref="OnDetectNothing"/>
/// in every frame without one. The volume is centred on <see cref="centerOffset"/> in the object's
/// local space and is scaled (and, as a box, turned) with the object. Only the colliders on
/// <see cref="layerMask"/> count; a box whose size is left at zero detects nothing.
/// </summary>
public class CollisionDetector : Behaviour
{
    /// <summary>Raised once per detected collider with the collider's object.</summary>
    [NotCopied] public DetectEvent OnDetectCollision = new();
    /// <summary>Raised in every frame without a detection.</summary>
    [NotCopied] public UiEvent OnDetectNothing = new();

    public CollisionDetectorShape shape;
    /// <summary>The volume's centre in local space.</summary>
    public Vector3 centerOffset = Vector3.Zero;
    /// <summary>The box's full size in local units.</summary>
    public Vector3 size = Vector3.Zero;
    /// <summary>The sphere's radius in local units (scaled by the object's world scale on x).</summary>
    public float radius;
    /// <summary>The layers that count (none by default).</summary>
    public LayerMask layerMask;
    /// <summary>How many colliders one frame can report.</summary>
    public int resultLength = 5;

    [NotCopied] public List<Collider> collisionResults = new();
    /// <summary>True after a frame with a detection, false after one without.</summary>
    [NotCopied] public bool detectPlayer;
    [NotCopied] public bool detectedCollision;

    Collider[] buffer = Array.Empty<Collider>();

    public Vector3 Size { get => size; set => size = value; }
    public float Radius { get => radius; set => radius = value; }
    /// <summary>The colliders found in the last detection, in the order the query gave them.</summary>
    public List<Collider> CollisionResults => collisionResults;
    public bool DetectedCollision => detectedCollision;

    public override void OnCreate()
    {
        int n = Math.Max(0, resultLength);
        buffer = new Collider[n];
        collisionResults = new List<Collider>(n);
    }

    public override void OnFrame() => detectedCollision = DetectCollision();

    /// <summary>Fills the results with what overlaps the volume now and raises the events; true when something was found.</summary>
    public bool DetectCollision()
    {
        collisionResults.Clear();
        var t = transform;
        var centre = t.TransformPoint(centerOffset);
        var scale = t.lossyScale;
        int count = shape == CollisionDetectorShape.Box
            ? Physics.OverlapBox(centre, scale * size * 0.5f, buffer, t.rotation, layerMask)
            : Physics.OverlapSphere(centre, radius * scale.X, buffer, layerMask);
        for (int i = 0; i < count; i++) collisionResults.Add(buffer[i]);
        Array.Clear(buffer, 0, count);
        if (count == 0)
        {
            OnDetectNothing.Invoke();
            detectPlayer = false;
            return false;
        }
        for (int i = 0; i < collisionResults.Count; i++)
        {
            var c = collisionResults[i];
            if (EngineObject.IsAlive(c)) OnDetectCollision.Invoke(c.sceneObject);
            detectPlayer = true;
        }
        return true;
    }

    /// <summary>Forgets the last detection.</summary>
    public void Clear()
    {
        detectedCollision = false;
        collisionResults.Clear();
    }

    /// <summary>
    /// Whether the point lies, on each checked axis, within the object's world position plus
    /// <see cref="centerOffset"/> ± world scale × size / 2 (bounds included; the offset is taken as it
    /// is, neither turned nor scaled). Unchecked axes always pass.
    /// </summary>
    public bool CheckInsideDetector(Vector3 point, bool checkX, bool checkY, bool checkZ)
    {
        var centre = transform.position + centerOffset;
        var half = transform.lossyScale * size * 0.5f;
        return Within(point.X, centre.X, half.X, checkX) && Within(point.Y, centre.Y, half.Y, checkY) && Within(point.Z, centre.Z, half.Z, checkZ);
    }

    /// <summary>Whether the point lies strictly inside the box collider (a point on a face is outside).</summary>
    public static bool PointInOABB(Vector3 point, BoxCollider? box)
    {
        if (!EngineObject.IsAlive(box)) return false;
        var local = box.transform.InverseTransformPoint(point) - box.center;
        var half = box.size * 0.5f;
        return MathF.Abs(local.X) < MathF.Abs(half.X) && MathF.Abs(local.Y) < MathF.Abs(half.Y) && MathF.Abs(local.Z) < MathF.Abs(half.Z);
    }

    /// <summary>Whether the point, taken into the detector's local space, lies within <see cref="centerOffset"/> ± size / 2 on each checked axis (bounds included).</summary>
    public bool PointInOABB(Vector3 point, bool checkX, bool checkY, bool checkZ)
    {
        var local = transform.InverseTransformPoint(point);
        var half = size * 0.5f;
        return Within(local.X, centerOffset.X, half.X, checkX) && Within(local.Y, centerOffset.Y, half.Y, checkY) && Within(local.Z, centerOffset.Z, half.Z, checkZ);
    }

    static bool Within(float value, float centre, float half, bool check)
    {
        if (!check) return true;
        half = MathF.Abs(half);
        return value >= centre - half && value <= centre + half;
    }

    /// <summary>How many listeners the event has.</summary>
    public static int GetListenerNumber(UiEvent? e) => e == null ? 0 : e.listenerCount;

    /// <summary>How many listeners the event has.</summary>
    public static int GetListenerNumber<T>(UiEvent<T>? e) => e == null ? 0 : e.listenerCount;
}
