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
/// <para>The module is split by phase: this file holds the settings, the layer matrix and the
/// teardown; <c>PhysicsModule.Bodies.cs</c> the body records, colliders and rigid bodies;
/// <c>.Joints.cs</c> the joints; <c>.Step.cs</c> the fixed step; <c>.Contacts.cs</c> the contact and
/// trigger events; <c>.Queries.cs</c> rays and overlaps; <c>.WarmUp.cs</c> the once-per-process warm-up.</para>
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
            var ca = ColliderShapes.Of(proxyA);
            var cb = ColliderShapes.Of(proxyB);
            if (ReferenceEquals(ca, null) || ReferenceEquals(cb, null)) return true;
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
        candidatesDirty = true;
    }

    static void RefreshGroupsIn(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.registered) c.groupId = ResolveGroup(c);
        var ch = o._transform.children;
        for (int i = 0; i < ch.Count; i++) RefreshGroupsIn(ch[i].owner);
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
