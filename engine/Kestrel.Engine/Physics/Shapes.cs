using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kestrel;

// Jitter2 shapes that know the collider they were built for. Every proxy in the world's tree is
// one of these, so the pair filter, ray casts and overlap tests can read the collider's record
// directly from the proxy.

internal interface IColliderShape
{
    Collider collider { get; }
}

internal static class ColliderShapes
{
    /// <summary>
    /// The collider a tree proxy was made for, or empty for a proxy that is none of ours. Tests of
    /// sealed types are cheaper than the interface cast, and the pair filter runs for every pair of
    /// overlapping boxes in every Jitter2 step.
    /// </summary>
    public static Collider? Of(IDynamicTreeProxy proxy) => proxy switch
    {
        ColliderBoxShape s => s.collider,
        ColliderCapsuleShape s => s.collider,
        ColliderSphereShape s => s.collider,
        ColliderTransformedShape s => s.collider,
        ColliderTriangleShape s => s.collider,
        IColliderShape other => other.collider,
        _ => null,
    };
}

internal sealed class ColliderBoxShape : BoxShape, IColliderShape
{
    public Collider collider { get; }
    public ColliderBoxShape(Collider c, JVector size) : base(size) { collider = c; }
}

internal sealed class ColliderSphereShape : SphereShape, IColliderShape
{
    public Collider collider { get; }
    public ColliderSphereShape(Collider c, float radius) : base(radius) { collider = c; }
}

internal sealed class ColliderCapsuleShape : CapsuleShape, IColliderShape
{
    public Collider collider { get; }
    public ColliderCapsuleShape(Collider c, float radius, float length) : base(radius, length) { collider = c; }
}

/// <summary>A primitive moved and turned inside its body (centre offsets, capsule axes, child colliders).</summary>
internal sealed class ColliderTransformedShape : TransformedShape, IColliderShape
{
    public Collider collider { get; }
    public ColliderTransformedShape(Collider c, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation) { collider = c; }
}

internal sealed class ColliderTriangleShape : TriangleShape, IColliderShape
{
    public Collider collider { get; }
    public ColliderTriangleShape(Collider c, TriangleMesh mesh, int index) : base(mesh, index) { collider = c; }
}
