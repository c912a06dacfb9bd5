using System.Numerics;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Kestrel;

/// <summary>
/// One Jitter2 body and what the engine keeps about it: the component it stands for (empty for
/// the static body of a collider without a rigid body), its colliders, the transform it follows,
/// the centre of mass, and the forces and moves waiting for the next step. Stored in
/// <c>RigidBody.Tag</c>.
/// </summary>
internal sealed class BodyRecord
{
    public readonly JRigidBody jbody;
    public readonly Rigidbody? rb;
    /// <summary>False for the static body of a collider that has no rigid body.</summary>
    public readonly bool hasRigidbody;
    public readonly Transform transform;
    public readonly List<Collider> colliders = new(1);
    public readonly List<Joint> joints = new(0);
    /// <summary>Bodies joined to this one by a joint that does not let them collide (duplicates allowed).</summary>
    public List<BodyRecord>? noCollide;
    public readonly Action<Arbiter> onBegin, onEnd;

    /// <summary>Centre of mass in the frame of the transform (its rotation, world units).</summary>
    public Vector3 com;
    public int depth;
    public int seenVersion = int.MinValue;
    public bool inWorld = true;
    public bool queuedForRebuild;
    public bool warnedMesh;

    public Vector3 force, torque, impulse, angularImpulse, velocityChange, angularVelocityChange;
    public bool hasForces;
    public bool hasMovePosition, hasMoveRotation, kinematicMoving;
    public Vector3 movePosition;
    public Quaternion moveRotation = Quaternion.Identity;
    public Vector3 moveTargetBody;
    public Quaternion moveTargetRotation = Quaternion.Identity;
    public bool wakeRequested;

    public BodyRecord(JRigidBody jbody, Rigidbody? rb, Transform transform, Action<BodyRecord, Arbiter> begin, Action<BodyRecord, Arbiter> end)
    {
        this.jbody = jbody;
        this.rb = rb;
        hasRigidbody = rb != null;
        this.transform = transform;
        onBegin = a => begin(this, a);
        onEnd = a => end(this, a);
    }

    public bool isStatic => !hasRigidbody;
    public bool isKinematic => hasRigidbody && rb!._isKinematic;
    public bool isDynamic => hasRigidbody && !rb!._isKinematic;

    public void AddLinear(Vector3 v, ForceMode mode, float dt)
    {
        switch (mode)
        {
            case ForceMode.Force: force += v; break;
            case ForceMode.Acceleration: velocityChange += v * dt; break;
            case ForceMode.Impulse: impulse += v; break;
            default: velocityChange += v; break;
        }
        hasForces = true;
    }

    public void AddAngular(Vector3 v, ForceMode mode, float dt)
    {
        switch (mode)
        {
            case ForceMode.Force: torque += v; break;
            case ForceMode.Acceleration: angularVelocityChange += v * dt; break;
            case ForceMode.Impulse: angularImpulse += v; break;
            default: angularVelocityChange += v; break;
        }
        hasForces = true;
    }

    public void ClearForces()
    {
        force = torque = impulse = angularImpulse = velocityChange = angularVelocityChange = Vector3.Zero;
        hasForces = false;
    }
}
