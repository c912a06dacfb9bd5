using System.Numerics;
using Jitter2.LinearMath;

namespace Kestrel;

/// <summary>
/// Puts an object under the physics simulation. Dynamic bodies fall, collide and write their pose
/// back to the transform after every physics step; kinematic bodies move only when told to
/// (<see cref="MovePosition"/>, <see cref="MoveRotation"/> or transform writes) and push dynamic
/// bodies without being pushed. The colliders of the object and of its descendants (down to the
/// next object with a body of its own) move with it.
/// <para>A write to the transform of the body's object, or of an ancestor, is a teleport applied
/// before the next physics step; the velocity is kept. Every write through this component wakes a
/// sleeping body.</para>
/// </summary>
public sealed class Rigidbody : Component
{
    [Field] internal float _mass = 1f;
    [Field] internal bool _isKinematic;
    [Field] internal bool _useGravity = true;
    [Field] internal float _drag;
    [Field] internal float _angularDrag = 0.05f;
    [Field] internal bool _customCenterOfMass;
    [Field] internal Vector3 _centerOfMass;

    internal PhysicsModule? world;
    internal BodyRecord? record;

    /// <summary>Mass in kilograms (at least 1e-7). The inertia follows from the colliders' shapes.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            float m = float.IsFinite(value) ? MathF.Max(value, 1e-7f) : 1f;
            if (m == _mass) return;
            _mass = m;
            if (record != null) { world!.UpdateMass(record); WakeUp(); }
        }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (record != null) world!.MotionChanged(record);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            if (record != null) { record.jbody.AffectedByGravity = value; WakeUp(); }
        }
    }

    /// <summary>Linear drag: the velocity loses <c>drag × time</c> of itself per second.</summary>
    public float drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); if (record != null) world!.ApplyDamping(record); }
    }

    /// <summary>Angular drag, as <see cref="drag"/> for the angular velocity (0.05 by default).</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); if (record != null) world!.ApplyDamping(record); }
    }

    /// <summary>Linear velocity of the centre of mass in world units per second (zero for kinematic bodies).</summary>
    public Vector3 velocity
    {
        get => record != null && !_isKinematic ? (Vector3)record.jbody.Velocity : Vector3.Zero;
        set
        {
            if (record == null || _isKinematic || !value.IsFinite()) return;
            record.jbody.Velocity = value;
            WakeUp();
        }
    }

    /// <summary>Angular velocity in radians per second, world axes (zero for kinematic bodies).</summary>
    public Vector3 angularVelocity
    {
        get => record != null && !_isKinematic ? (Vector3)record.jbody.AngularVelocity : Vector3.Zero;
        set
        {
            if (record == null || _isKinematic || !value.IsFinite()) return;
            record.jbody.AngularVelocity = value;
            WakeUp();
        }
    }

    /// <summary>World position of the body's object as the simulation has it; setting it teleports the body and the transform.</summary>
    public Vector3 position
    {
        get
        {
            if (record == null) return transform.position;
            world!.FlushPending();
            return world.BodyOriginPosition(record);
        }
        set
        {
            if (!value.IsFinite()) return;
            transform.position = value;
            if (record != null) world!.SyncBodyNow(record);
        }
    }

    /// <summary>World rotation of the body; setting it teleports the body and the transform.</summary>
    public Quaternion rotation
    {
        get => record != null ? (Quaternion)record.jbody.Orientation : transform.rotation;
        set
        {
            transform.rotation = value;
            if (record != null) world!.SyncBodyNow(record);
        }
    }

    /// <summary>
    /// Centre of mass relative to the object, in world units along the object's axes. Computed
    /// from the colliders (uniform density) unless set; <see cref="ResetCenterOfMass"/> computes it again.
    /// </summary>
    public Vector3 centerOfMass
    {
        get
        {
            if (record == null) return _centerOfMass;
            world!.FlushPending();
            return record.com;
        }
        set
        {
            if (!value.IsFinite()) return;
            _customCenterOfMass = true;
            _centerOfMass = value;
            if (record != null) { world!.RebuildBody(record); WakeUp(); }
        }
    }

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass
    {
        get
        {
            if (record == null) return transform.TransformPoint(_centerOfMass);
            world!.FlushPending();
            return record.jbody.Position;
        }
    }

    /// <summary>Computes the centre of mass from the colliders again.</summary>
    public void ResetCenterOfMass()
    {
        _customCenterOfMass = false;
        if (record != null) { world!.RebuildBody(record); WakeUp(); }
    }

    /// <summary>Computes the inertia tensor from the colliders again (for the current mass and centre of mass).</summary>
    public void ResetInertiaTensor()
    {
        if (record != null) { world!.UpdateMass(record); WakeUp(); }
    }

    /// <summary>
    /// Moves the body to <paramref name="target"/> during the next physics step: a kinematic body
    /// travels there (pushing dynamic bodies on its way) and stops; a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (record == null || !target.IsFinite()) return;
        record.movePosition = target;
        record.hasMovePosition = true;
        WakeUp();
    }

    /// <summary>Turns the body to <paramref name="target"/> during the next physics step (see <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion target)
    {
        if (record == null) return;
        record.moveRotation = Quaternion.Normalize(target);
        record.hasMoveRotation = true;
        WakeUp();
    }

    /// <summary>Adds a force (or impulse, see <paramref name="mode"/>) at the centre of mass. Ignored by kinematic bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (record == null || _isKinematic || !force.IsFinite()) return;
        record.AddLinear(force, mode, Engine.Current.Time.fixedDeltaTime);
        WakeUp();
    }

    /// <summary>Adds a torque (world axes) or angular impulse.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (record == null || _isKinematic || !torque.IsFinite()) return;
        record.AddAngular(torque, mode, Engine.Current.Time.fixedDeltaTime);
        WakeUp();
    }

    /// <summary>Adds a force at a world point: the force and the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (record == null || _isKinematic || !force.IsFinite() || !position.IsFinite()) return;
        float dt = Engine.Current.Time.fixedDeltaTime;
        record.AddLinear(force, mode, dt);
        record.AddAngular(Vector3.Cross(position - (Vector3)record.jbody.Position, force), mode, dt);
        WakeUp();
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/>: along the line from the
    /// centre (lowered by <paramref name="upwardsModifier"/>) to the body's centre of mass, with
    /// <paramref name="explosionForce"/> scaled down linearly to 0 at <paramref name="explosionRadius"/>
    /// (nothing beyond it; a radius of 0 or less gives the full force at any distance).
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (record == null || _isKinematic || !float.IsFinite(explosionForce) || !explosionPosition.IsFinite()) return;
        var com = (Vector3)record.jbody.Position;
        float dist = Vector3.Distance(com, explosionPosition);
        float scale = 1f;
        if (explosionRadius > 0f)
        {
            if (dist > explosionRadius) return;
            scale = 1f - dist / explosionRadius;
        }
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = MathEx.Normalize(com - from);
        if (dir == Vector3.Zero) dir = Vector3.UnitY;
        AddForce(dir * (explosionForce * scale), mode);
    }

    /// <summary>True while the simulation has put the body to sleep (it wakes when touched or written to).</summary>
    public bool IsSleeping() => record != null && !record.jbody.IsActive && !record.wakeRequested;

    public void Sleep()
    {
        if (record == null) return;
        record.jbody.SetActivationState(false);
        record.wakeRequested = false;
    }

    public void WakeUp()
    {
        if (record == null) return;
        record.jbody.SetActivationState(true);
        record.wakeRequested = true;
    }

    internal override void EngineEnable() => Engine.Current.GetModule<PhysicsModule>().AddBody(this);

    internal override void EngineDisable()
    {
        if (record != null && world != null) world.RemoveBody(this);
    }

    internal override void EngineParentChanged()
    {
        if (record != null && world != null) world.BodyParentChanged(record);
    }
}

internal static class VectorChecks
{
    public static bool IsFinite(this Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
