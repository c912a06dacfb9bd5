using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kestrel;

/// <summary>
/// Base of the collision shapes. A collider on an object with a <see cref="Rigidbody"/> (on the
/// object itself or the nearest ancestor that has one) moves with that body; a collider without
/// a body is static and follows its transform. A disabled collider, or one on an inactive object,
/// is invisible to queries and contacts. Sizes follow the transform's world (lossy) scale.
/// </summary>
public abstract class Collider : Behaviour
{
    [Field] internal bool _isTrigger;
    [Field] internal Vector3 _center;

    // run-time record, owned by the physics world while the collider is registered
    internal PhysicsModule? world;
    internal BodyRecord? body;
    internal readonly List<RigidBodyShape> shapes = new(1);
    internal bool registered;
    internal int id;
    internal int cachedLayer = -1;
    internal int layerBit;
    internal int collideMask = -1;
    internal int groupId;
    /// <summary>Acts as a trigger now (set when the shapes are made).</summary>
    internal bool trigger;
    internal int seenVersion;
    // pose of the collider's frame in its body's frame and its world scale when the shapes were made
    internal Vector3 builtPos;
    internal Quaternion builtRot = Quaternion.Identity;
    internal Vector3 builtScale;

    /// <summary>A trigger reports overlaps (<see cref="Behaviour.OnTriggerEnter"/>) and never pushes anything.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Changed(); }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set { if (_center == value) return; _center = value; Changed(); }
    }

    /// <summary>The rigid body this collider moves with, or empty for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            var b = body;
            if (b == null || !registered) return null;
            var rb = b.rb;
            return EngineObject.IsAlive(rb) ? rb : null;
        }
    }

    /// <summary>
    /// Casts a ray against this collider alone (other colliders do not block it). A ray that starts
    /// inside the collider does not hit it. False for a disabled or inactive collider.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var w = world;
        if (!registered || w == null) return false;
        return w.RaycastCollider(this, ray.origin, ray.direction, maxDistance, out hit);
    }

    internal void Changed()
    {
        if (registered && world != null) world.ColliderChanged(this);
    }

    internal override void EngineEnable() => Engine.Current.GetModule<PhysicsModule>().AddCollider(this);

    internal override void EngineDisable()
    {
        if (registered && world != null) world.RemoveCollider(this);
    }

    internal override void EngineParentChanged()
    {
        if (registered && world != null) world.ColliderParentChanged(this);
    }

    /// <summary>Volume at the given world scale (weights the centre of mass; 0 = no mass).</summary>
    internal abstract float Volume(Vector3 absScale);

    /// <summary>
    /// Makes the Jitter2 shapes of this collider. <paramref name="pos"/> and <paramref name="rot"/>
    /// place the collider's frame in its body's frame; <paramref name="scale"/> is the world scale.
    /// </summary>
    internal abstract void CreateShapes(Vector3 pos, Quaternion rot, Vector3 scale, List<RigidBodyShape> into);

    /// <summary>Whether this collider can act as a trigger (mesh colliders cannot).</summary>
    internal virtual bool CanBeTrigger => true;

    internal bool actsAsTrigger => _isTrigger && CanBeTrigger;

    internal const float MinSize = 1e-4f;

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    internal static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 1f - 1e-7f;

    /// <summary>A primitive placed at an offset and turned inside its body.</summary>
    internal RigidBodyShape Transformed(RigidBodyShape inner, Vector3 offset, Quaternion rot)
        => new ColliderTransformedShape(this, inner, offset, IsIdentity(rot) ? JMatrix.Identity : JMatrix.CreateFromQuaternion(rot));
}

/// <summary>A box: <see cref="Collider.center"/> and <see cref="size"/> in local units.</summary>
public sealed class BoxCollider : Collider
{
    [Field] internal Vector3 _size = Vector3.One;

    /// <summary>Full size of the box in local units.</summary>
    public Vector3 size
    {
        get => _size;
        set { if (_size == value) return; _size = value; Changed(); }
    }

    internal Vector3 WorldSize(Vector3 absScale)
    {
        var s = Abs(_size) * absScale;
        return Vector3.Max(s, new Vector3(MinSize));
    }

    internal override float Volume(Vector3 absScale)
    {
        var s = WorldSize(absScale);
        return s.X * s.Y * s.Z;
    }

    internal override void CreateShapes(Vector3 pos, Quaternion rot, Vector3 scale, List<RigidBodyShape> into)
    {
        var s = WorldSize(Abs(scale));
        var offset = pos + Vector3.Transform(_center * scale, rot);
        bool plain = IsIdentity(rot) && offset.LengthSquared() < 1e-12f;
        into.Add(plain ? new ColliderBoxShape(this, s) : Transformed(new BoxShape(s), offset, rot));
    }
}

/// <summary>A sphere: <see cref="Collider.center"/> and <see cref="radius"/> in local units.</summary>
public sealed class SphereCollider : Collider
{
    [Field] internal float _radius = 0.5f;

    /// <summary>Radius in local units; the world radius uses the largest axis of the world scale.</summary>
    public float radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; Changed(); }
    }

    internal float WorldRadius(Vector3 absScale)
        => MathF.Max(MathF.Abs(_radius) * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z)), MinSize);

    internal override float Volume(Vector3 absScale)
    {
        float r = WorldRadius(absScale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override void CreateShapes(Vector3 pos, Quaternion rot, Vector3 scale, List<RigidBodyShape> into)
    {
        float r = WorldRadius(Abs(scale));
        var offset = pos + Vector3.Transform(_center * scale, rot);
        if (offset.LengthSquared() < 1e-12f) into.Add(new ColliderSphereShape(this, r));
        else into.Add(Transformed(new SphereShape(r), offset, Quaternion.Identity));
    }
}

/// <summary>
/// A capsule: <see cref="Collider.center"/>, <see cref="radius"/>, <see cref="height"/> (end to
/// end, caps included) and <see cref="direction"/> (0 = x, 1 = y, 2 = z axis), in local units.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Field] internal float _radius = 0.5f;
    [Field] internal float _height = 2f;
    [Field] internal int _direction = 1;

    public float radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; Changed(); }
    }

    /// <summary>Length from end to end, the two caps included.</summary>
    public float height
    {
        get => _height;
        set { if (_height == value) return; _height = value; Changed(); }
    }

    /// <summary>The local axis of the capsule: 0 = x, 1 = y, 2 = z; other values count as y.</summary>
    public int direction
    {
        get => _direction;
        set { if (_direction == value) return; _direction = value; Changed(); }
    }

    internal void WorldDims(Vector3 absScale, out float r, out float length)
    {
        float axis, o1, o2;
        switch (_direction)
        {
            case 0: axis = absScale.X; o1 = absScale.Y; o2 = absScale.Z; break;
            case 2: axis = absScale.Z; o1 = absScale.X; o2 = absScale.Y; break;
            default: axis = absScale.Y; o1 = absScale.X; o2 = absScale.Z; break;
        }
        r = MathF.Max(MathF.Abs(_radius) * MathF.Max(o1, o2), MinSize);
        float h = MathF.Abs(_height) * axis;
        length = MathF.Max(h - 2f * r, 0f);
    }

    internal override float Volume(Vector3 absScale)
    {
        WorldDims(absScale, out float r, out float len);
        return MathF.PI * r * r * (len + 4f / 3f * r);
    }

    Quaternion AxisRotation => _direction switch
    {
        // the Jitter2 capsule runs along y
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override void CreateShapes(Vector3 pos, Quaternion rot, Vector3 scale, List<RigidBodyShape> into)
    {
        WorldDims(Abs(scale), out float r, out float len);
        var offset = pos + Vector3.Transform(_center * scale, rot);
        var q = rot * AxisRotation;
        bool plain = IsIdentity(q) && offset.LengthSquared() < 1e-12f;
        into.Add(plain ? new ColliderCapsuleShape(this, r, len) : Transformed(new CapsuleShape(r, len), offset, q));
    }
}

/// <summary>
/// A triangle mesh for static ground and walls: <see cref="vertices"/> in local units and
/// <see cref="triangles"/> (three vertex indices per triangle). A triangle's front side is the one
/// its normal cross(b − a, c − a) points to; rays and contacts meet front sides only. Mesh
/// colliders give no mass, cannot be triggers, and are meant for static objects (on a kinematic
/// body they move with it; a dynamic body ignores them). <see cref="Collider.center"/> is not used.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Field] internal Vector3[]? _vertices;
    [Field] internal int[]? _triangles;

    public Vector3[]? vertices => _vertices;
    public int[]? triangles => _triangles;

    /// <summary>Takes the triangles of a mesh (all its sub-meshes), e.g. the ground's plane.</summary>
    public Mesh? sharedMesh
    {
        set
        {
            if (value == null) { SetMesh(null, null); return; }
            var tris = new List<int>();
            for (int i = 0; i < value.subMeshCount; i++) tris.AddRange(value.GetTriangles(i));
            SetMesh(value.vertices, tris.ToArray());
        }
    }

    /// <summary>Sets the mesh (the arrays are kept; call again after changing them).</summary>
    public void SetMesh(Vector3[]? vertices, int[]? triangles)
    {
        _vertices = vertices;
        _triangles = triangles;
        Changed();
    }

    internal override bool CanBeTrigger => false;

    internal override float Volume(Vector3 absScale) => 0f;

    internal override void CreateShapes(Vector3 pos, Quaternion rot, Vector3 scale, List<RigidBodyShape> into)
    {
        var v = _vertices;
        var t = _triangles;
        if (v == null || t == null || v.Length < 3 || t.Length < 3) return;
        int triCount = t.Length / 3;
        var verts = new JVector[v.Length];
        for (int i = 0; i < v.Length; i++) verts[i] = pos + Vector3.Transform(v[i] * scale, rot);
        // a mirroring scale turns the winding over; keep the front sides where they were
        bool flip = scale.X * scale.Y * scale.Z < 0;
        var idx = new List<int>(triCount * 3);
        for (int i = 0; i < triCount; i++)
        {
            int a = t[3 * i], b = t[3 * i + 1], c = t[3 * i + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length)
            {
                Log.Warning($"MeshCollider: triangle {i} refers to a vertex that does not exist; skipped", this);
                continue;
            }
            var n = JVector.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            if (n.LengthSquared() < 1e-14f) continue; // degenerate
            idx.Add(a);
            if (flip) { idx.Add(c); idx.Add(b); } else { idx.Add(b); idx.Add(c); }
        }
        if (idx.Count == 0) return;
        var mesh = new TriangleMesh(verts, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(idx), true);
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new ColliderTriangleShape(this, mesh, i));
    }
}
