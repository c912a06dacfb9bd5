using System.Numerics;

namespace Kestrel;

/// <summary>How a force given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next physics step (mass matters).</summary>
    Force,
    /// <summary>An acceleration acting over the next physics step (mass ignored).</summary>
    Acceleration,
    /// <summary>An instant impulse (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="Physics.queriesHitTriggers"/> says (true unless changed).</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>A half-line: an origin and a unit direction.</summary>
public struct Ray
{
    Vector3 _direction;

    public Vector3 origin { get; set; }

    /// <summary>The direction, always of unit length (zero when given a zero vector).</summary>
    public Vector3 direction { readonly get => _direction; set => _direction = MathEx.Normalize(value); }

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = MathEx.Normalize(direction);
    }

    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    public override readonly string ToString() => $"Ray({origin}, {_direction})";
}

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    Collider? _collider;

    /// <summary>The hit point in world space.</summary>
    public Vector3 point { get; set; }
    /// <summary>The surface normal at the hit point, in world space.</summary>
    public Vector3 normal { get; set; }
    /// <summary>Distance from the ray's origin to the hit point.</summary>
    public float distance { get; set; }

    /// <summary>The collider that was hit (empty for a default entry).</summary>
    public Collider? collider { readonly get => _collider; set => _collider = value; }

    /// <summary>The rigid body the hit collider is attached to, or empty for a static collider.</summary>
    public readonly Rigidbody? rigidbody => _collider != null ? _collider.attachedRigidbody : null;

    /// <summary>The transform of the hit collider's object.</summary>
    public readonly Transform? transform => _collider != null ? _collider.transform : null;

    /// <summary>The scene object of the hit collider.</summary>
    public readonly SceneObject? sceneObject => _collider != null ? _collider.sceneObject : null;
}

/// <summary>One point of a contact, seen from the receiving collider.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }

    public Vector3 point { get; }
    /// <summary>Points from the other collider toward this one.</summary>
    public Vector3 normal { get; }
    /// <summary>Distance between the surfaces; negative while they overlap.</summary>
    public float separation { get; }
    public Collider thisCollider { get; }
    public Collider otherCollider { get; }
}

/// <summary>
/// A contact between two colliders as one of them sees it. The engine reuses these records from
/// one callback to the next: read what you need inside the callback and do not keep the object.
/// </summary>
public sealed class Collision
{
    internal Collider _collider = null!;
    internal Collider _thisCollider = null!;
    internal readonly ContactPoint[] contacts = new ContactPoint[4];
    internal int _contactCount;

    internal Collision() { }

    /// <summary>The other collider.</summary>
    public Collider collider => _collider;
    /// <summary>The collider of the receiving side.</summary>
    public Collider thisCollider => _thisCollider;
    /// <summary>The rigid body of the other collider, or empty when it is static.</summary>
    public Rigidbody? rigidbody => _collider.attachedRigidbody;
    /// <summary>The transform of the other collider's object.</summary>
    public Transform transform => _collider.transform;
    /// <summary>The other collider's object.</summary>
    public SceneObject sceneObject => _collider.sceneObject;
    /// <summary>Velocity of this side minus velocity of the other side when the contact began.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    /// <summary>Number of contact points (0 for the end of a contact).</summary>
    public int contactCount => _contactCount;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_contactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return contacts[index];
    }
}

/// <summary>
/// Marks the root of a figure: the colliders on this object and below it never collide with each
/// other (they still collide with everything else and still count for queries).
/// </summary>
public sealed class CollisionGroup : Component
{
    internal int gid;

    internal override void EngineEnable()
    {
        if (gid == 0) gid = PhysicsModule.NewGroupId();
        if (Engine.HasCurrent) Engine.Current.GetModule<PhysicsModule>().RefreshGroups(sceneObject);
    }

    internal override void EngineDisable()
    {
        var w = Engine.HasCurrent ? Engine.Current.FindModule<PhysicsModule>() : null;
        w?.RefreshGroups(sceneObject);
    }

    internal override void EngineParentChanged() => EngineEnable();
}
