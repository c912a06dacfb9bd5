using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// The area of the 3D scene in which a touch counts: a screen point is inside when the play camera's
/// ray through it hits this object's collider (other colliders do not block it). The live boundary
/// is <see cref="Instance"/>.
/// </summary>
public class BoundaryBehaviour : TransformBehaviour
{
    /// <summary>The live boundary; empty when none.</summary>
    public static BoundaryBehaviour? Instance => current.Value;

    static readonly CurrentInstance<BoundaryBehaviour> current = new();

    /// <summary>The first collider on the object or its active children.</summary>
    [NotCopied] public Collider? m_collider;

    public static BoundaryBehaviour? Get() => Instance;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
        var c = GetComponentInChildren<Collider>();
        m_collider = EngineObject.IsAlive(c) ? c : null;
    }

    public override void OnDestruct()
    {
        current.Release(this);
    }

    /// <summary>True when the play camera's ray through the screen point meets the collider within the camera's range.</summary>
    public bool Is(Vector2 screenPoint)
    {
        var camera = CCameraUtility.GetCamera();
        if (!EngineObject.IsAlive(camera) || !EngineObject.IsAlive(m_collider)) return false;
        var ray = camera.GetRay(screenPoint);
        return m_collider.Raycast(ray, out _, camera.Distance());
    }
}
