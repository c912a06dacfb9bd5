/*
 * Keeps a list of registered joints and turns each into solver constraints lazily. Adding,
 * changing or tearing down a joint only raises jointsPending; BuildPendingJoints later walks the
 * list and calls TryBuild on those not built. A built joint is recorded on itself and in the
 * joints list of its bodies, and Teardown undoes exactly those links, so both must change
 * together.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Kestrel;

// Joints of the physics module: made once both bodies exist (their rest pose is the pose then),
// torn down and made again when a setting or a body changes.
public sealed partial class PhysicsModule
{
    // ---------------------------------------------------------------- joints

    internal void AddJoint(Joint j)
    {
        if (j.registered) return;
        j.world = this;
        j.registered = true;
        joints.Add(j);
        jointsPending = true;
    }

    /// <summary>
    /// Tears down before unlisting, so that no constraint outlives the registration.
    /// </summary>
    internal void RemoveJoint(Joint j)
    {
        if (!j.registered) return;
        Teardown(j);
        joints.Remove(j);
        j.registered = false;
    }

    internal void JointChanged(Joint j)
    {
        // made again before the next step (or when asked whether it is connected), so that a
        // joint set up field by field is made once
        Teardown(j);
        jointsPending = true;
    }

    /// <summary>
    /// The flag stays raised while any joint fails to build, so a joint whose body does not exist
    /// yet is tried again on the next call.
    /// </summary>
    void BuildPendingJoints()
    {
        if (!jointsPending) return;
        bool waiting = false;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.built) continue;
            if (!TryBuild(j)) waiting = true;
        }
        jointsPending = waiting;
    }

    bool TryBuild(Joint j)
    {
        var rb = j.sceneObject.GetComponent<Rigidbody>();
        if (rb == null || rb.record == null)
        {
            // Only a missing Rigidbody is warned about, and once per joint; a Rigidbody without a
            // record yet is simply waited for.
            if (rb == null && !j.warnedNoBody)
            {
                Log.Warning($"{j.GetType().Name} needs a Rigidbody on its own object", j);
                j.warnedNoBody = true;
            }
            return false;
        }
        var own = rb.record;
        BodyRecord? other = null;
        if (j._connectedSet)
        {
            var cb = j._connectedBody;
            // A connected body that was set but is dead or has no record blocks the build, rather
            // than letting the joint fall back to the world.
            if (!EngineObject.IsAlive(cb) || cb.record == null) return false;
            other = cb.record;
            if (ReferenceEquals(other, own))
            {
                if (!j.warnedNoBody) Log.Warning("A joint cannot connect a body to itself", j);
                j.warnedNoBody = true;
                return false;
            }
        }
        // the rest pose is the bodies' pose now
        SyncRecord(own);
        if (other != null) SyncRecord(other);
        FlushRebuilds();

        var t = j.transform;
        var anchorWorld = t.TransformPoint(j._anchor);
        var axisWorld = MathEx.Normalize(t.TransformDirection(j._axis));
        // A zero axis would give the constraints no direction, so the object's own X axis stands
        // in.
        if (axisWorld == Vector3.Zero) axisWorld = t.TransformDirection(Vector3.UnitX);
        // With no connected body the joint is anchored to the world's null body.
        var body1 = other != null ? other.jbody : world.NullBody;
        try
        {
            j.Create(world, body1, own.jbody, anchorWorld, axisWorld, j.constraints);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, j);
            // Create may have added some constraints before it threw; they are taken out so that a
            // later try starts from an empty list.
            RemoveConstraints(j);
            return false;
        }
        j.own = own;
        j.other = other;
        j.built = true;
        own.joints.Add(j);
        if (other != null)
        {
            other.joints.Add(j);
            // Entered on both records, so the pair can be found from either side.
            if (!j._enableCollision)
            {
                (own.noCollide ??= new List<BodyRecord>(2)).Add(other);
                (other.noCollide ??= new List<BodyRecord>(2)).Add(own);
            }
        }
        // no wake-up: the joint's rest pose is the pose the bodies are in
        return true;
    }

    static void Wake(BodyRecord rec)
    {
        if (!rec.jbody.IsActive && !rec.isStatic) rec.jbody.SetActivationState(true);
    }

    void RemoveConstraints(Joint j)
    {
        foreach (var c in j.constraints)
            if (c.IsValid) world.Remove(c);
        j.constraints.Clear();
    }

    void Teardown(Joint j)
    {
        // An unbuilt joint has no links to bodies, so only its constraints need clearing.
        if (!j.built) { RemoveConstraints(j); return; }
        RemoveConstraints(j);
        var own = j.own;
        var other = j.other;
        if (own != null)
        {
            own.joints.Remove(j);
            if (other != null) own.noCollide?.Remove(other);
            // A sleeping body would otherwise stay frozen in a pose that only the joint was
            // holding.
            if (own.inWorld) Wake(own);
        }
        if (other != null)
        {
            other.joints.Remove(j);
            if (own != null) other.noCollide?.Remove(own);
            if (other.inWorld) Wake(other);
        }
        j.own = j.other = null;
        j.built = false;
        jointsPending = true;
    }

    /// <summary>
    /// Works on a copy because Teardown removes each joint from rec.joints, which would break the
    /// enumeration. The copy is a shared scratch list, so this must not be entered again while it
    /// runs.
    /// </summary>
    void TeardownJointsOf(BodyRecord rec)
    {
        if (rec.joints.Count == 0) return;
        var list = scratchJoints;
        list.Clear();
        list.AddRange(rec.joints);
        foreach (var j in list) Teardown(j);
        list.Clear();
    }
}
