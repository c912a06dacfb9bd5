using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Kestrel;

// One fixed step of the physics module (frame phase 2): transform writes applied, forces and moves,
// Jitter2's steps, kinematic moves finished, poses written back, contacts found and delivered.
public sealed partial class PhysicsModule
{
    // ---------------------------------------------------------------- the step

    protected internal override void PhysicsStep(float dt)
    {
        if (autoSimulation) Simulate(dt);
    }

    /// <summary>
    /// Runs one fixed physics step of <paramref name="dt"/> seconds now (the frame does this by
    /// itself unless <see cref="autoSimulation"/> is off). Contact callbacks are delivered before it returns.
    /// </summary>
    public void Simulate(float dt)
    {
        // a callback cannot step the world again from inside the step
        if (!(dt > 0f) || !float.IsFinite(dt) || inSimulate || dispatching) return;
        inSimulate = true;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            stepIndex++;
            float h = dt / _stepsPerFixedStep;
            if (h != dampingStep)
            {
                dampingStep = h;
                foreach (var r in moving) ApplyDamping(r);
            }

            SyncTransforms();
            ApplyPending(dt);

            long j0 = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int i = 0; i < _stepsPerFixedStep; i++) world.Step(h, multiThreaded);
            jitterTicks += System.Diagnostics.Stopwatch.GetTimestamp() - j0;

            FinishKinematicMoves();
            WriteBack();
            ProcessJitterEvents();
            DetectOverlaps();
            ExpirePairs();
        }
        finally { inSimulate = false; }
        dispatching = true;
        try { Dispatch(); }
        finally { dispatching = false; }
        simulateTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>
    /// Applies what changed since the last step: transform writes (teleports, static colliders
    /// that moved, scale changes), collider and body changes, joints waiting to be made.
    /// </summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < bodies.Count; i++) SyncRecord(bodies[i]);
        FlushRebuilds();
        BuildPendingJoints();
    }

    void SyncRecord(BodyRecord rec)
    {
        if (!rec.inWorld) return;
        var t = rec.transform;
        var cs = rec.colliders;
        // the body's world rotation and scale, walked up once for a collider on the body's own
        // object and reused by the teleport below
        bool known = false;
        var rot = Quaternion.Identity;
        var scale = Vector3.One;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c.sceneObject.layer != c.cachedLayer) RefreshLayer(c);
            var ct = c.transform;
            if (ct.version != c.seenVersion)
            {
                c.seenVersion = ct.version;
                bool moved;
                if (ReferenceEquals(ct, t))
                {
                    if (!known) rot = WorldRotation(t, out scale);
                    known = true;
                    moved = !Near(scale, c.builtScale);
                }
                else moved = GeometryMoved(rec, c);
                if (moved) QueueRebuild(rec);
            }
        }
        if (t.version != rec.seenVersion)
        {
            rec.seenVersion = t.version;
            if (!rec.queuedForRebuild) Teleport(rec, known ? rot : t.rotation);
        }
    }

    /// <summary>The world rotation and the lossy scale of a transform, in one walk up its parents.</summary>
    static Quaternion WorldRotation(Transform t, out Vector3 scale)
    {
        var r = t._localRotation;
        var s = t._localScale;
        for (var p = t._parent; p != null; p = p._parent)
        {
            r = p._localRotation * r;
            s *= p._localScale;
        }
        scale = s;
        return r;
    }

    static bool GeometryMoved(BodyRecord rec, Collider c)
    {
        var ct = c.transform;
        if (!Near(ct.lossyScale, c.builtScale)) return true;
        if (ReferenceEquals(ct, rec.transform)) return false;
        var t = rec.transform;
        var inv = Quaternion.Inverse(t.rotation);
        var rp = Vector3.Transform(ct.position - t.position, inv);
        var rr = inv * ct.rotation;
        return !Near(rp, c.builtPos) || MathF.Abs(Quaternion.Dot(Quaternion.Normalize(rr), c.builtRot)) < 1f - 1e-6f;
    }

    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-10f * MathF.Max(1f, a.LengthSquared());

    void Teleport(BodyRecord rec) => Teleport(rec, rec.transform.rotation);

    /// <summary>Puts the body where its transform is (<paramref name="rot"/> is the transform's world rotation).</summary>
    void Teleport(BodyRecord rec, Quaternion rot)
    {
        var t = rec.transform;
        var pos = t.position;
        if (!pos.IsFinite() || !rot.IsFiniteQ())
        {
            Log.Warning("A body's transform holds a non-finite pose; the body stays where it was", t.owner);
            return;
        }
        SetPose(rec.jbody, pos + Vector3.Transform(rec.com, rot), rot);
    }

    /// <summary>
    /// Puts a Jitter2 body on a pose with one update of its world inertia and broad-phase boxes:
    /// the orientation goes into the body's data and the position setter does the update (each
    /// setter does one, and kinematic limbs are put on their pose twice a step).
    /// </summary>
    static void SetPose(RigidBody jb, Vector3 position, Quaternion orientation)
    {
        jb.Data.Orientation = orientation;
        jb.Position = position;
    }

    void ApplyPending(float dt)
    {
        for (int i = 0; i < moving.Count; i++)
        {
            var rec = moving[i];
            rec.wakeRequested = false;
            var jb = rec.jbody;
            if (rec.hasForces)
            {
                if (rec.isDynamic)
                {
                    float invMass = 1f / jb.Mass;
                    var v = (Vector3)jb.Velocity + (rec.force * dt + rec.impulse) * invMass + rec.velocityChange;
                    JVector angImp = rec.torque * dt + rec.angularImpulse;
                    var dw = JVector.Transform(angImp, jb.Data.InverseInertiaWorld);
                    var w = (Vector3)jb.AngularVelocity + (Vector3)dw + rec.angularVelocityChange;
                    jb.Velocity = v;
                    jb.AngularVelocity = w;
                    jb.SetActivationState(true);
                }
                rec.ClearForces();
            }
            if (rec.hasMovePosition || rec.hasMoveRotation) StartMove(rec, dt);
        }
    }

    void StartMove(BodyRecord rec, float dt)
    {
        var jb = rec.jbody;
        var curRot = (Quaternion)jb.Orientation;
        var targetRot = rec.hasMoveRotation ? rec.moveRotation : curRot;
        var targetOrigin = rec.hasMovePosition ? rec.movePosition : BodyOriginPosition(rec);
        rec.hasMovePosition = rec.hasMoveRotation = false;
        if (rec.isKinematic)
        {
            var targetBody = targetOrigin + Vector3.Transform(rec.com, targetRot);
            jb.Velocity = (targetBody - (Vector3)jb.Position) / dt;
            var dq = targetRot * Quaternion.Conjugate(curRot);
            if (dq.W < 0) dq = -dq;
            float s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
            var w = Vector3.Zero;
            if (s > 1e-7f)
            {
                float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
                w = new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt);
            }
            jb.AngularVelocity = w;
            rec.moveTargetBody = targetBody;
            rec.moveTargetRotation = targetRot;
            rec.kinematicMoving = true;
        }
        else
        {
            // a dynamic body is placed at the target (its velocity is kept)
            var t = rec.transform;
            t.SetPositionAndRotation(targetOrigin, targetRot);
            rec.seenVersion = t.version;
            Teleport(rec);
        }
    }

    void FinishKinematicMoves()
    {
        for (int i = 0; i < moving.Count; i++)
        {
            var rec = moving[i];
            if (!rec.kinematicMoving) continue;
            var jb = rec.jbody;
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            SetPose(jb, rec.moveTargetBody, rec.moveTargetRotation);
        }
    }

    /// <summary>Writes the bodies' poses to their transforms, parents first.</summary>
    void WriteBack()
    {
        if (orderDirty) SortMoving();
        for (int i = 0; i < moving.Count; i++)
        {
            var rec = moving[i];
            var t = rec.transform;
            var jb = rec.jbody;
            bool carried = t.version != rec.seenVersion;
            if (rec.isKinematic && !rec.kinematicMoving)
            {
                // a kinematic body follows its transform: a parent's write carries it along
                if (carried) Teleport(rec);
                continue;
            }
            bool write = rec.isKinematic || jb.IsActive;
            // a parent's write moved this transform: put it back where its (simulated) body is
            if (carried) write = true;
            rec.kinematicMoving = false;
            if (write)
            {
                var rot = (Quaternion)jb.Orientation;
                var pos = (Vector3)jb.Position - Vector3.Transform(rec.com, rot);
                SetWorldPose(t, pos, rot);
            }
            // these writes were ours: the next step must not take them for teleports. Parents come
            // first, so no later write reaches this body's transform or its colliders.
            rec.seenVersion = t.version;
            var cs = rec.colliders;
            for (int k = 0; k < cs.Count; k++) cs[k].seenVersion = cs[k].transform.version;
        }
    }

    static void SetWorldPose(Transform t, Vector3 pos, Quaternion rot)
    {
        var p = t._parent;
        if (p == null)
        {
            t.SetLocalPositionAndRotation(pos, rot);
            return;
        }
        var localRot = Quaternion.Inverse(p.rotation) * rot;
        var localPos = p.InverseTransformPoint(pos);
        t.SetLocalPositionAndRotation(localPos, localRot);
    }
}
