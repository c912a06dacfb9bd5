/*
 * Ties scene colliders and rigid bodies to Jitter2 bodies through a BodyRecord each. Adding,
 * changing or reparenting a collider or body settles at once which record owns which collider, but
 * new shapes wait in rebuildQueue until FlushPending or SyncBodyNow runs RebuildShapes, which also
 * sets the body's pose and mass. shapeOwners maps shape ids back to colliders for the contact
 * code, so it must change together with each collider's shape list. Code that moves a collider to
 * another body calls KeepPairsThroughRebuild first, so that touching pairs outlive the swap, while
 * removal ends them. candidatesDirty and orderDirty mark derived lists to be made again.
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

// The body records of the physics module: colliders attached to their nearest rigid body or to a
// static body of their own, shapes made again when their geometry changes, mass and motion.
public sealed partial class PhysicsModule
{
    // ---------------------------------------------------------------- records

    BodyRecord NewRecord(Rigidbody? rb, Transform t)
    {
        var jb = world.CreateRigidBody();
        var rec = new BodyRecord(jb, rb, t, OnJitterBegin, OnJitterEnd);
        jb.Tag = rec;
        // The handlers are held in the record because DestroyRecord must unsubscribe the very same
        // delegates.
        jb.BeginCollide += rec.onBegin;
        jb.EndCollide += rec.onEnd;
        if (rb == null) jb.MotionType = MotionType.Static;
        rec.depth = Depth(t);
        bodies.Add(rec);
        if (rb != null)
        {
            // Only records with a rigid body enter this list. The new one is appended whatever its
            // depth, so the order has to be sorted again.
            moving.Add(rec);
            orderDirty = true;
        }
        return rec;
    }

    /// <summary>
    /// Counts the ancestors: a root gives 0, its grandchild 2.
    /// </summary>
    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t._parent; p != null; p = p._parent) d++;
        return d;
    }

    /// <summary>
    /// A second call does nothing, because inWorld is cleared here. Joints come down first, while
    /// the Jitter2 body still exists. The shapes need only be forgotten, since they leave the world
    /// with their body. The collider list stays filled, and callers that still need the colliders
    /// must re-home them.
    /// </summary>
    void DestroyRecord(BodyRecord rec)
    {
        if (!rec.inWorld) return;
        TeardownJointsOf(rec);
        rec.inWorld = false;
        rec.jbody.BeginCollide -= rec.onBegin;
        rec.jbody.EndCollide -= rec.onEnd;
        foreach (var c in rec.colliders) ForgetShapes(c);
        world.Remove(rec.jbody);
        bodies.Remove(rec);
        if (rec.hasRigidbody) moving.Remove(rec);
        rebuildQueue.Remove(rec);
    }

    /// <summary>The record of the nearest live rigid body on the collider's object or its ancestors.</summary>
    static BodyRecord? FindBodyFor(Collider c)
    {
        for (var t = c.transform; t != null; t = t._parent)
        {
            var comps = t.owner.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.destroyed && rb.record != null && rb.record.inWorld) return rb.record;
        }
        return null;
    }

    /// <summary>
    /// The flag keeps a record in the queue once however many changes arrive, and null or removed
    /// records are ignored.
    /// </summary>
    void QueueRebuild(BodyRecord? rec)
    {
        if (rec == null || !rec.inWorld || rec.queuedForRebuild) return;
        rec.queuedForRebuild = true;
        rebuildQueue.Add(rec);
    }

    void FlushRebuilds()
    {
        // Count is read on each turn and the flag is cleared before the rebuild, so a record
        // queued while this runs is appended and handled in the same pass.
        for (int i = 0; i < rebuildQueue.Count; i++)
        {
            var rec = rebuildQueue[i];
            rec.queuedForRebuild = false;
            if (rec.inWorld) RebuildShapes(rec);
        }
        rebuildQueue.Clear();
    }

    /// <summary>
    /// Touches only the bookkeeping, not the Jitter2 body. Contact events that still carry these
    /// shape ids find no owner afterwards and are skipped.
    /// </summary>
    void ForgetShapes(Collider c)
    {
        foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
        c.shapes.Clear();
    }

    void RemoveShapes(Collider c)
    {
        var rec = c.body;
        if (rec != null && rec.inWorld)
        {
            // Shapes are taken off only if they really sit on this body. Preserve leaves mass and
            // inertia alone, as a rebuild sets them once at its end.
            foreach (var s in c.shapes)
                if (ReferenceEquals(s.RigidBody, rec.jbody)) rec.jbody.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        ForgetShapes(c);
    }

    /// <summary>Makes every shape of a body again: collider poses, centre of mass, mass and inertia.</summary>
    void RebuildShapes(BodyRecord rec)
    {
        var jb = rec.jbody;
        var t = rec.transform;
        foreach (var c in rec.colliders)
        {
            // Must come before RemoveShapes, which empties the list tested here. A collider
            // without shapes has no contacts to carry over.
            if (c.shapes.Count > 0) KeepPairsThroughRebuild(c);
            RemoveShapes(c);
        }

        var bodyRot = t.rotation;
        var bodyPos = t.position;
        var inv = Quaternion.Inverse(bodyRot);
        foreach (var c in rec.colliders)
        {
            var ct = c.transform;
            if (ReferenceEquals(ct, t))
            {
                c.builtPos = Vector3.Zero;
                c.builtRot = Quaternion.Identity;
            }
            else
            {
                // World pose turned into the body's frame. With the body at (5,0,0) turned 90
                // degrees about Z and the collider at (5,2,0), the offset (0,2,0) becomes (2,0,0).
                c.builtPos = Vector3.Transform(ct.position - bodyPos, inv);
                c.builtRot = Quaternion.Normalize(inv * ct.rotation);
            }
            c.builtScale = ct.lossyScale;
            c.seenVersion = ct.version;
        }

        var com = Vector3.Zero;
        if (rec.hasRigidbody)
        {
            var rb = rec.rb!;
            if (rb._customCenterOfMass) com = rb._centerOfMass;
            else
            {
                float vsum = 0f;
                var acc = Vector3.Zero;
                foreach (var c in rec.colliders)
                {
                    if (c.trigger) continue;
                    float v = c.Volume(Collider.Abs(c.builtScale));
                    // Written as a negation so that a NaN volume is skipped along with zero and
                    // negative ones.
                    if (!(v > 0f)) continue;
                    // Volume-weighted mean of the collider centres: volumes 1 and 3 at x = 0 and x
                    // = 4 give (0 + 12) / 4 = 3. Triggers have no weight, and with no volume at
                    // all the centre stays at the body's origin.
                    acc += (c.builtPos + Vector3.Transform(c._center * c.builtScale, c.builtRot)) * v;
                    vsum += v;
                }
                if (vsum > 0f) com = acc / vsum;
            }
        }
        rec.com = com;
        // place the body first, so that its shapes enter the tree where they belong
        if (bodyRot.IsFiniteQ() && bodyPos.IsFinite())
        {
            jb.Orientation = bodyRot;
            // Jitter2 places a body by its centre of mass, so the offset is added here, subtracted
            // from each shape's position below, and undone in BodyOriginPosition.
            jb.Position = bodyPos + Vector3.Transform(com, bodyRot);
        }

        bool dynamic = rec.isDynamic;
        foreach (var c in rec.colliders)
        {
            if (dynamic && c is MeshCollider)
            {
                if (!rec.warnedMesh) Log.Warning("A mesh collider on a dynamic rigid body is ignored; use primitives or make the body kinematic", c);
                rec.warnedMesh = true;
                continue;
            }
            // If this throws, the list is cleared so that half-made shapes are not added, and the
            // other colliders still get theirs.
            try { c.CreateShapes(c.builtPos - com, c.builtRot, c.builtScale, c.shapes); }
            catch (Exception ex)
            {
                Log.Exception(ex, c);
                c.shapes.Clear();
                continue;
            }
            foreach (var s in c.shapes)
            {
                jb.AddShape(s, MassInertiaUpdateMode.Preserve);
                shapeOwners[s.ShapeId] = c;
                if (s is TriangleShape && !meshFilterSet)
                {
                    // smooths contacts across the inner edges of triangle meshes
                    world.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
                    meshFilterSet = true;
                }
            }
        }

        rec.seenVersion = t.version;
        // Has to follow the shape loop, because it sums the shapes just added.
        UpdateMassInternal(rec);
        candidatesDirty = true;
    }

    void UpdateMassInternal(BodyRecord rec)
    {
        if (!rec.hasRigidbody) return;
        var rb = rec.rb!;
        var inertia = JSymmetricMatrix.Zero;
        float m = 0f;
        foreach (var c in rec.colliders)
        {
            if (c.trigger) continue;
            foreach (var s in c.shapes)
            {
                if (s is TriangleShape) continue;
                s.CalculateMassInertia(out var si, out _, out var sm);
                inertia = JSymmetricMatrix.Add(inertia, si);
                m += sm;
            }
        }
        // The summed inertia is scaled to the wanted mass: shapes totalling 4 with a _mass of 2
        // are scaled by 0.5. Without solid shapes, a tenth of the mass goes on the diagonal, so
        // mass 10 gives 1 per axis.
        if (m > 0f) inertia = JSymmetricMatrix.Multiply(inertia, rb._mass / m);
        else inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb._mass * 0.1f);
        // Jitter2 throws on an inertia it cannot invert; the mass-only overload then keeps the
        // body usable.
        try { rec.jbody.SetMassInertia(inertia, rb._mass); }
        catch (ArgumentException ex) { Log.Warning($"Rigid body mass properties rejected ({ex.Message}); using a unit sphere's", rb); rec.jbody.SetMassInertia(rb._mass); }
    }

    void ApplyMotion(BodyRecord rec)
    {
        var rb = rec.rb!;
        var jb = rec.jbody;
        var motion = rb._isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != motion) jb.MotionType = motion;
        // Clears what is left of the simulated motion, so a body switched to kinematic does not
        // drift on.
        if (rb._isKinematic)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        jb.AffectedByGravity = rb._useGravity;
        ApplyDamping(rec);
    }

    internal void ApplyDamping(BodyRecord rec)
    {
        if (!rec.hasRigidbody) return;
        var rb = rec.rb!;
        float h = CurrentStepLength();
        // Drag is a rate per second, while Jitter2 wants the fraction lost per step. Drag 0.5 at a
        // 0.02 s step gives 0.01; drag 100 would give 2 and is held at 1, a full stop.
        rec.jbody.Damping = (Math.Clamp(rb._drag * h, 0f, 1f), Math.Clamp(rb._angularDrag * h, 0f, 1f));
    }

    float CurrentStepLength()
    {
        float fixedDt = engine != null ? engine.Time.fixedDeltaTime : 0.02f;
        // A fixed step of 0.02 s split into 2 Jitter2 steps gives 0.01 s each.
        return fixedDt / _stepsPerFixedStep;
    }

    // ---------------------------------------------------------------- colliders

    internal void AddCollider(Collider c)
    {
        if (c.registered) return;
        c.world = this;
        c.registered = true;
        // Pair keys are built from these ids, so each registration takes a new one.
        c.id = nextColliderId++;
        c.trigger = c.actsAsTrigger;
        if (c._isTrigger && !c.CanBeTrigger) Log.Warning("Mesh colliders cannot be triggers; this one stays solid", c);
        RefreshLayer(c);
        c.groupId = ResolveGroup(c);
        var rec = FindBodyFor(c);
        if (rec != null) Attach(c, rec);
        else CreateStatic(c);
        candidatesDirty = true;
    }

    /// <summary>
    /// Only records the ownership; the shapes appear at the next flush.
    /// </summary>
    void Attach(Collider c, BodyRecord rec)
    {
        c.body = rec;
        rec.colliders.Add(c);
        QueueRebuild(rec);
    }

    /// <summary>
    /// A static record serves this one collider and is destroyed when Detach takes the collider
    /// off.
    /// </summary>
    void CreateStatic(Collider c)
    {
        var rec = NewRecord(null, c.transform);
        Attach(c, rec);
    }

    /// <summary>Takes a collider off its body; the body's shapes are made again later (or its static body goes).</summary>
    void Detach(Collider c)
    {
        var rec = c.body;
        if (rec == null) return;
        // Must run before c.body is cleared, since it finds the Jitter2 body through it. Pairs are
        // not handled here: the caller first ends or keeps them.
        RemoveShapes(c);
        rec.colliders.Remove(c);
        c.body = null;
        if (!rec.hasRigidbody) DestroyRecord(rec);
        else QueueRebuild(rec);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.registered) return;
        // Queues the end events while the collider still has its body.
        EndPairsOf(c);
        Detach(c);
        c.registered = false;
        c.cachedLayer = -1;
        candidatesDirty = true;
    }

    internal void ColliderChanged(Collider c)
    {
        bool wasTrigger = c.trigger;
        c.trigger = c.actsAsTrigger;
        // A pair keeps the trigger flag it was made with, so a change of kind has to end it and
        // let a new one form.
        if (wasTrigger != c.trigger) EndPairsOf(c);
        if (c.body != null) QueueRebuild(c.body);
        else CreateStatic(c);
        candidatesDirty = true;
    }

    internal void ColliderParentChanged(Collider c)
    {
        c.groupId = ResolveGroup(c);
        var target = FindBodyFor(c);
        var cur = c.body;
        if (target == null && cur != null && !cur.hasRigidbody)
        {
            // still static: its body follows the transform like any teleport
        }
        else if (target != null && ReferenceEquals(target, cur)) QueueRebuild(cur);
        else
        {
            // Keeping the pairs comes first because it wakes the old body through c.body, which
            // Detach clears.
            if (cur != null) { KeepPairsThroughRebuild(c); Detach(c); }
            if (target != null) Attach(c, target);
            else CreateStatic(c);
        }
        candidatesDirty = true;
    }

    // ---------------------------------------------------------------- rigid bodies

    internal void AddBody(Rigidbody rb)
    {
        if (rb.record != null) return;
        rb.world = this;
        var rec = NewRecord(rb, rb.transform);
        // Set before anything is flushed, so that FindBodyFor can already find this body.
        rb.record = rec;
        ApplyMotion(rec);
        CollectColliders(rb.sceneObject, rec, true);
        QueueRebuild(rec);
        jointsPending = true;
        candidatesDirty = true;
    }

    /// <summary>Moves the colliders below a new body (down to objects with a body of their own) onto it.</summary>
    void CollectColliders(SceneObject o, BodyRecord rec, bool isRoot)
    {
        var comps = o.components;
        if (!isRoot)
            for (int i = 0; i < comps.Count; i++)
            {
                var other = comps[i] as Rigidbody;
                // A nested object with its own body keeps its whole subtree, so the walk stops
                // there.
                if (other != null && other.record != null && other.record.inWorld) return;
            }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i] as Collider;
            if (c == null || !c.registered || ReferenceEquals(c.body, rec)) continue;
            if (c.body != null) { KeepPairsThroughRebuild(c); Detach(c); }
            Attach(c, rec);
        }
        var ch = o._transform.children;
        for (int i = 0; i < ch.Count; i++) CollectColliders(ch[i].owner, rec, false);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var rec = rb.record;
        if (rec == null) return;
        // Cleared first, so that FindBodyFor below passes over this body and finds an ancestor's
        // or none.
        rb.record = null;
        var list = scratchColliders;
        list.Clear();
        list.AddRange(rec.colliders);
        foreach (var c in list)
        {
            KeepPairsThroughRebuild(c);
            c.body = null;
        }
        DestroyRecord(rec);
        // Emptied only after DestroyRecord, which walks this list to forget the shapes.
        rec.colliders.Clear();
        foreach (var c in list)
        {
            // colliders that are about to go with their object are left for their own removal
            var o = c.sceneObject;
            if (!c.registered || !c.isLive || !o.activeInHierarchy || o.destroyRequested) continue;
            var target = FindBodyFor(c);
            if (target != null) Attach(c, target);
            else CreateStatic(c);
        }
        list.Clear();
        candidatesDirty = true;
    }

    internal void BodyParentChanged(BodyRecord rec)
    {
        orderDirty = true;
        // Collider offsets and world scale depend on the hierarchy, so the shapes are made again
        // too.
        QueueRebuild(rec);
    }

    internal void MotionChanged(BodyRecord rec)
    {
        ApplyMotion(rec);
        rec.jbody.SetActivationState(true);
        // Mesh colliders get shapes only on bodies that are not dynamic, so a change of motion can
        // add or drop shapes.
        QueueRebuild(rec);
        candidatesDirty = true;
    }

    /// <summary>
    /// Works at once on the shapes present now, without a rebuild.
    /// </summary>
    internal void UpdateMass(BodyRecord rec) => UpdateMassInternal(rec);

    internal void RebuildBody(BodyRecord rec) => QueueRebuild(rec);

    /// <summary>
    /// Makes the shapes that wait for it now. Shape changes are batched: several property writes
    /// in a row cost one rebuild, done before the next step, query or read that needs it.
    /// </summary>
    internal void FlushPending()
    {
        // Shapes come first, so that joints are made between bodies already placed by their new
        // centres of mass.
        FlushRebuilds();
        BuildPendingJoints();
    }

    /// <summary>Teleports a body to its transform at once (rigid body position and rotation setters).</summary>
    internal void SyncBodyNow(BodyRecord rec)
    {
        SyncRecord(rec);
        FlushRebuilds();
    }

    internal Vector3 BodyOriginPosition(BodyRecord rec)
    {
        var jb = rec.jbody;
        // Undoes the centre of mass offset: an unrotated body centred at (0,5,0) with com (0,1,0)
        // has its origin at (0,4,0).
        return (Vector3)jb.Position - Vector3.Transform(rec.com, (Quaternion)jb.Orientation);
    }

    void SortMoving()
    {
        // One reparenting can shift a whole subtree, so each depth is counted afresh before
        // sorting.
        foreach (var r in moving) r.depth = Depth(r.transform);
        // insertion sort: stable, no allocation, the list is nearly sorted
        for (int i = 1; i < moving.Count; i++)
        {
            var x = moving[i];
            int j = i - 1;
            // Puts ancestors before descendants: depths 0, 2, 1 become 0, 1, 2. The strict
            // comparison leaves equal depths in their order.
            while (j >= 0 && moving[j].depth > x.depth)
            {
                moving[j + 1] = moving[j];
                j--;
            }
            moving[j + 1] = x;
        }
        orderDirty = false;
    }
}
