using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Kestrel;

/// <summary>
/// The engine's physics, built on Jitter2: rigid bodies, colliders, joints, layers, queries and
/// contact events. Obtained with <c>Engine.Current.GetModule&lt;PhysicsModule&gt;()</c>; most code
/// uses the static <see cref="Physics"/> facade instead.
/// <para>Each fixed step of the frame (after the <see cref="Behaviour.OnPhysicsStep"/> callbacks):
/// transform writes since the last step are applied as teleports, waiting joints are made,
/// forces and kinematic moves are applied, Jitter2 runs <see cref="stepsPerFixedStep"/> steps,
/// dynamic bodies write their pose back to their transforms, trigger and kinematic overlaps are
/// detected, and the contact callbacks are delivered.</para>
/// </summary>
public sealed partial class PhysicsModule : EngineModule
{
    internal readonly JWorld world;
    readonly PairFilter filter;

    /// <summary>Every body record, static ones included.</summary>
    internal readonly List<BodyRecord> bodies = new();
    /// <summary>Records of rigid bodies, parents before children (for the pose write-back).</summary>
    readonly List<BodyRecord> moving = new();
    bool orderDirty;
    readonly List<BodyRecord> rebuildQueue = new();
    readonly List<Collider> scratchColliders = new();
    readonly List<Joint> scratchJoints = new();

    /// <summary>Shape id to collider, for contact events (arbiters name their shapes by id).</summary>
    internal readonly Dictionary<ulong, Collider> shapeOwners = new();

    readonly List<Joint> joints = new();
    bool jointsPending;

    readonly int[] collideMasks = new int[LayerMask.LayerCount];
    int nextColliderId = 1;
    internal int stepIndex;
    bool inSimulate, dispatching;
    bool meshFilterSet;
    float dampingStep = -1f;
    int _stepsPerFixedStep = 2;

    public PhysicsModule()
    {
        if (warmUpAtStart) WarmUp();
        world = new JWorld
        {
            AllowDeactivation = true,
            SubstepCount = 1,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        filter = new PairFilter();
        world.BroadPhaseFilter = filter;
        Array.Fill(collideMasks, -1);
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
    }

    // ---------------------------------------------------------------- settings

    /// <summary>Run a throwaway simulation when the first physics world of the process is made (cold JIT costs several frames otherwise).</summary>
    public static bool warmUpAtStart = true;

    public Vector3 gravity
    {
        get => world.Gravity;
        set { if (value.IsFinite()) world.Gravity = value; }
    }

    /// <summary>Jitter2 steps per fixed step (2 by default: 0.01 s each at the default 0.02 s fixed step).</summary>
    public int stepsPerFixedStep
    {
        get => _stepsPerFixedStep;
        set => _stepsPerFixedStep = Math.Clamp(value, 1, 16);
    }

    /// <summary>Jitter2 sub-steps inside each of its steps (1 by default).</summary>
    public int substeps
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>Solver and relaxation iterations per Jitter2 step (6 and 4 by default).</summary>
    public int solverIterations
    {
        get => world.SolverIterations.Item1;
        set => world.SolverIterations = (Math.Clamp(value, 1, 64), world.SolverIterations.Item2);
    }

    public int relaxationIterations
    {
        get => world.SolverIterations.Item2;
        set => world.SolverIterations = (world.SolverIterations.Item1, Math.Clamp(value, 0, 64));
    }

    /// <summary>Step on Jitter2's worker threads (off by default: single-threaded is as fast for a few dozen figures and repeats bit for bit).</summary>
    public bool multiThreaded { get; set; }

    /// <summary>Solve contacts and joints in a repeatable order, also across threads (slower; for replays).</summary>
    public bool deterministic
    {
        get => world.SolveMode == SolveMode.Deterministic;
        set => world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Let resting bodies sleep (on by default).</summary>
    public bool allowSleeping
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>Step in the frame's physics phase; when off, only <see cref="Simulate"/> steps.</summary>
    public bool autoSimulation { get; set; } = true;

    /// <summary>Apply transform writes before every query as well (on by default), not only before steps.</summary>
    public bool autoSyncTransforms { get; set; } = true;

    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>Whether rays hit the back sides of mesh triangles (off by default).</summary>
    public bool queriesHitBackfaces { get; set; }

    /// <summary>Number of body records in the Jitter2 world (static collider bodies included).</summary>
    public int bodyCount => bodies.Count;

    /// <summary>Stopwatch ticks spent in <see cref="Simulate"/> since the last <see cref="ResetTimings"/>.</summary>
    public long simulateTicks { get; private set; }

    /// <summary>The part of <see cref="simulateTicks"/> spent inside Jitter2's own steps.</summary>
    public long jitterTicks { get; private set; }

    public void ResetTimings() => simulateTicks = jitterTicks = 0;

    // ---------------------------------------------------------------- layers

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or >= LayerMask.LayerCount || layer2 is < 0 or >= LayerMask.LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer1), "layers are 0..31");
        if (ignore)
        {
            collideMasks[layer1] &= ~(1 << layer2);
            collideMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            collideMasks[layer1] |= 1 << layer2;
            collideMasks[layer2] |= 1 << layer1;
        }
        RefreshAllLayers();
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        if (layer1 is < 0 or >= LayerMask.LayerCount || layer2 is < 0 or >= LayerMask.LayerCount) return false;
        return (collideMasks[layer1] & (1 << layer2)) == 0;
    }

    void RefreshAllLayers()
    {
        for (int i = 0; i < bodies.Count; i++)
            foreach (var c in bodies[i].colliders) RefreshLayer(c);
    }

    void RefreshLayer(Collider c)
    {
        int l = c.sceneObject.layer;
        c.cachedLayer = l;
        c.layerBit = 1 << l;
        c.collideMask = collideMasks[l];
    }

    /// <summary>The pair test that Jitter2 asks for every pair of overlapping boxes.</summary>
    sealed class PairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.collider;
            var cb = b.collider;
            // triggers never make contacts; their overlaps are found after each step
            if (ca.trigger || cb.trigger) return false;
            return PairAllowed(ca, cb);
        }
    }

    /// <summary>Layer matrix, figure groups and joints that keep their bodies apart.</summary>
    internal static bool PairAllowed(Collider a, Collider b)
    {
        if ((a.collideMask & b.layerBit) == 0) return false;
        if (a.groupId != 0 && a.groupId == b.groupId) return false;
        var nc = a.body?.noCollide;
        if (nc != null)
        {
            var other = b.body;
            for (int i = 0; i < nc.Count; i++)
                if (ReferenceEquals(nc[i], other)) return false;
        }
        return true;
    }

    static int nextGroupId;

    internal static int NewGroupId() => Interlocked.Increment(ref nextGroupId);

    static int ResolveGroup(Collider c)
    {
        for (var t = c.transform; t != null; t = t._parent)
        {
            var comps = t.owner.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CollisionGroup g && g.isLive) return g.gid;
        }
        return 0;
    }

    /// <summary>A figure group was added, removed or moved: the colliders below it look their group up again.</summary>
    internal void RefreshGroups(SceneObject root)
    {
        RefreshGroupsIn(root);
    }

    static void RefreshGroupsIn(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.registered) c.groupId = ResolveGroup(c);
        var ch = o._transform.children;
        for (int i = 0; i < ch.Count; i++) RefreshGroupsIn(ch[i].owner);
    }

    // ---------------------------------------------------------------- records

    BodyRecord NewRecord(Rigidbody? rb, Transform t)
    {
        var jb = world.CreateRigidBody();
        var rec = new BodyRecord(jb, rb, t, OnJitterBegin, OnJitterEnd);
        jb.Tag = rec;
        jb.BeginCollide += rec.onBegin;
        jb.EndCollide += rec.onEnd;
        if (rb == null) jb.MotionType = MotionType.Static;
        rec.depth = Depth(t);
        bodies.Add(rec);
        if (rb != null)
        {
            moving.Add(rec);
            orderDirty = true;
        }
        return rec;
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t._parent; p != null; p = p._parent) d++;
        return d;
    }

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

    void QueueRebuild(BodyRecord? rec)
    {
        if (rec == null || !rec.inWorld || rec.queuedForRebuild) return;
        rec.queuedForRebuild = true;
        rebuildQueue.Add(rec);
    }

    void FlushRebuilds()
    {
        for (int i = 0; i < rebuildQueue.Count; i++)
        {
            var rec = rebuildQueue[i];
            rec.queuedForRebuild = false;
            if (rec.inWorld) RebuildShapes(rec);
        }
        rebuildQueue.Clear();
    }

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
                    if (!(v > 0f)) continue;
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
        if (m > 0f) inertia = JSymmetricMatrix.Multiply(inertia, rb._mass / m);
        else inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb._mass * 0.1f);
        try { rec.jbody.SetMassInertia(inertia, rb._mass); }
        catch (ArgumentException ex) { Log.Warning($"Rigid body mass properties rejected ({ex.Message}); using a unit sphere's", rb); rec.jbody.SetMassInertia(rb._mass); }
    }

    void ApplyMotion(BodyRecord rec)
    {
        var rb = rec.rb!;
        var jb = rec.jbody;
        var motion = rb._isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != motion) jb.MotionType = motion;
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
        rec.jbody.Damping = (Math.Clamp(rb._drag * h, 0f, 1f), Math.Clamp(rb._angularDrag * h, 0f, 1f));
    }

    float CurrentStepLength()
    {
        float fixedDt = engine != null ? engine.Time.fixedDeltaTime : 0.02f;
        return fixedDt / _stepsPerFixedStep;
    }

    // ---------------------------------------------------------------- colliders

    internal void AddCollider(Collider c)
    {
        if (c.registered) return;
        c.world = this;
        c.registered = true;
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

    void Attach(Collider c, BodyRecord rec)
    {
        c.body = rec;
        rec.colliders.Add(c);
        QueueRebuild(rec);
    }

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
        RemoveShapes(c);
        rec.colliders.Remove(c);
        c.body = null;
        if (!rec.hasRigidbody) DestroyRecord(rec);
        else QueueRebuild(rec);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.registered) return;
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
                if (comps[i] is Rigidbody other && other.record != null && other.record.inWorld) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || !c.registered || ReferenceEquals(c.body, rec)) continue;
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
        QueueRebuild(rec);
    }

    internal void MotionChanged(BodyRecord rec)
    {
        ApplyMotion(rec);
        rec.jbody.SetActivationState(true);
        QueueRebuild(rec);
        candidatesDirty = true;
    }

    internal void UpdateMass(BodyRecord rec) => UpdateMassInternal(rec);

    internal void RebuildBody(BodyRecord rec) => QueueRebuild(rec);

    /// <summary>
    /// Makes the shapes that wait for it now. Shape changes are batched: several property writes
    /// in a row cost one rebuild, done before the next step, query or read that needs it.
    /// </summary>
    internal void FlushPending()
    {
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
        return (Vector3)jb.Position - Vector3.Transform(rec.com, (Quaternion)jb.Orientation);
    }

    void SortMoving()
    {
        foreach (var r in moving) r.depth = Depth(r.transform);
        // insertion sort: stable, no allocation, the list is nearly sorted
        for (int i = 1; i < moving.Count; i++)
        {
            var x = moving[i];
            int j = i - 1;
            while (j >= 0 && moving[j].depth > x.depth)
            {
                moving[j + 1] = moving[j];
                j--;
            }
            moving[j + 1] = x;
        }
        orderDirty = false;
    }

    // ---------------------------------------------------------------- joints

    internal void AddJoint(Joint j)
    {
        if (j.registered) return;
        j.world = this;
        j.registered = true;
        joints.Add(j);
        jointsPending = true;
    }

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
        if (axisWorld == Vector3.Zero) axisWorld = t.TransformDirection(Vector3.UnitX);
        var body1 = other != null ? other.jbody : world.NullBody;
        try
        {
            j.Create(world, body1, own.jbody, anchorWorld, axisWorld, j.constraints);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, j);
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
        if (!j.built) { RemoveConstraints(j); return; }
        RemoveConstraints(j);
        var own = j.own;
        var other = j.other;
        if (own != null)
        {
            own.joints.Remove(j);
            if (other != null) own.noCollide?.Remove(other);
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

    void TeardownJointsOf(BodyRecord rec)
    {
        if (rec.joints.Count == 0) return;
        var list = scratchJoints;
        list.Clear();
        list.AddRange(rec.joints);
        foreach (var j in list) Teardown(j);
        list.Clear();
    }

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
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c.sceneObject.layer != c.cachedLayer) RefreshLayer(c);
            var ct = c.transform;
            if (ct.version != c.seenVersion)
            {
                c.seenVersion = ct.version;
                if (GeometryMoved(rec, c)) QueueRebuild(rec);
            }
        }
        if (t.version != rec.seenVersion)
        {
            rec.seenVersion = t.version;
            if (!rec.queuedForRebuild) Teleport(rec);
        }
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

    void Teleport(BodyRecord rec)
    {
        var t = rec.transform;
        var rot = t.rotation;
        var pos = t.position;
        if (!pos.IsFinite() || !rot.IsFiniteQ())
        {
            Log.Warning("A body's transform holds a non-finite pose; the body stays where it was", t.owner);
            return;
        }
        var jb = rec.jbody;
        jb.Orientation = rot;
        jb.Position = pos + Vector3.Transform(rec.com, rot);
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
            jb.Orientation = rec.moveTargetRotation;
            jb.Position = rec.moveTargetBody;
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
            bool write = rec.isKinematic ? rec.kinematicMoving : jb.IsActive;
            // a parent's write moved this transform: put it back where its body is
            if (t.version != rec.seenVersion) write = true;
            rec.kinematicMoving = false;
            if (!write) continue;
            var rot = (Quaternion)jb.Orientation;
            var pos = (Vector3)jb.Position - Vector3.Transform(rec.com, rot);
            SetWorldPose(t, pos, rot);
            rec.seenVersion = t.version;
        }
        // these writes were ours: the next step must not take them for teleports
        for (int i = 0; i < moving.Count; i++)
        {
            var rec = moving[i];
            rec.seenVersion = rec.transform.version;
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

    // ---------------------------------------------------------------- teardown

    protected internal override void Shutdown()
    {
        // components are gone by now (the scenes were destroyed first); drop what is left
        foreach (var rec in bodies)
        {
            rec.inWorld = false;
            foreach (var c in rec.colliders) { c.shapes.Clear(); c.body = null; c.registered = false; }
            if (rec.hasRigidbody && rec.rb!.record == rec) rec.rb.record = null;
        }
        bodies.Clear();
        moving.Clear();
        joints.Clear();
        ClearPairs();
        if (!world.IsDisposed) world.Dispose();
    }
}

internal static class QuaternionChecks
{
    public static bool IsFiniteQ(this Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
