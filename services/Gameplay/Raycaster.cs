using System.Numerics;
using Kestrel;

namespace Quillworks;

/// <summary>
/// A ray probe cast every frame from the object along <see cref="direction"/> (local space, turned
/// and scaled with the object) for <see cref="length"/>, against <see cref="mask"/>, keeping up to
/// <see cref="resultSize"/> hits, nearest first.
/// </summary>
public class Raycaster : Behaviour
{
    /// <summary>The ray's direction in local space (down by default).</summary>
    public Vector3 direction = new(0f, -1f, 0f);
    public float length = 0.5f;
    public int resultSize = 5;
    /// <summary>The layers the ray hits (none by default).</summary>
    public LayerMask mask;

    [NotCopied] public RaycastHit[] results = Array.Empty<RaycastHit>();
    int hitCount;

    public Vector3 Direction { get => direction; set => direction = value; }
    public float Length { get => length; set => length = value; }
    /// <summary>The hit buffer; the first <see cref="HitCount"/> entries are the last cast's hits.</summary>
    public RaycastHit[] Results => results;
    /// <summary>How many hits the last cast found.</summary>
    public int HitCount => hitCount;

    public override void OnCreate() => results = new RaycastHit[Math.Max(0, resultSize)];

    public override void OnFrame() => Cast();

    /// <summary>Casts the ray now; true when something was hit.</summary>
    public bool Cast()
    {
        for (int i = 0; i < results.Length; i++) results[i].point = Vector3.Zero;
        var t = transform;
        var worldDirection = Vector3.TransformNormal(direction, t.localToWorldMatrix);
        hitCount = Physics.RaycastAll(t.position, worldDirection, results, length, mask);
        return hitCount > 0;
    }

    /// <summary>The surface normal of the nearest hit of the last cast; world up when it hit nothing.</summary>
    public Vector3 GetNormal() => hitCount > 0 ? results[0].normal : Vector3.UnitY;
}
