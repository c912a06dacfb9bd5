using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Kestrel;
using JWorld = Jitter2.World;

namespace Bench;

/// <summary>
/// Ragdoll-sized figures (11 bodies, 10 joints each) falling and settling on a ground: the
/// engine's physics step (Jitter2 plus pose sync, contact tracking and events) against a bare
/// Jitter2 world holding the same bodies and joints, in the same process and run.
/// </summary>
sealed class PhysicsBenchmark : IBenchmark
{
    public string Name => "physics";
    public string Description => "physics step: 10 and 25 ragdoll figures on a ground vs bare Jitter2";

    const int Steps = 600;
    const float Dt = 0.02f;
    const int InnerSteps = 2; // the engine runs two Jitter2 steps per fixed step
    const int Rounds = 5;
    // Jitter2's results hang on the last bit of every float: two worlds built alike can part ways
    // after a few hundred steps, and then sleep at different times. Several layouts even that out.
    const int Layouts = 4;

    enum Kind { Box, Sphere, Capsule }

    /// <summary>One bone: its shape, its place in the standing figure, its parent bone and joint.</summary>
    readonly record struct Bone(string name, int parent, Kind kind, Vector3 size, Vector3 position, JointKind joint, Vector3 anchor, Vector3 axis, float a, float b);

    enum JointKind { None, Ball, Hinge, Fixed }

    // size: box = full size; sphere = (radius); capsule = (radius, height end to end)
    static readonly Bone[] Bones =
    {
        new("hips", -1, Kind.Box, new(0.34f, 0.2f, 0.2f), new(0, 1.0f, 0), JointKind.None, default, default, 0, 0),
        new("chest", 0, Kind.Box, new(0.34f, 0.4f, 0.2f), new(0, 1.32f, 0), JointKind.Ball, new(0, 1.11f, 0), Vector3.UnitY, 30, 20),
        new("head", 1, Kind.Sphere, new(0.12f, 0, 0), new(0, 1.66f, 0), JointKind.Fixed, new(0, 1.53f, 0), Vector3.UnitY, 0, 0),
        new("upperArmL", 1, Kind.Capsule, new(0.06f, 0.3f, 0), new(-0.25f, 1.34f, 0), JointKind.Ball, new(-0.25f, 1.5f, 0), Vector3.UnitY, 80, 45),
        new("lowerArmL", 3, Kind.Capsule, new(0.05f, 0.3f, 0), new(-0.25f, 1.02f, 0), JointKind.Hinge, new(-0.25f, 1.18f, 0), Vector3.UnitX, -120, 0),
        new("upperArmR", 1, Kind.Capsule, new(0.06f, 0.3f, 0), new(0.25f, 1.34f, 0), JointKind.Ball, new(0.25f, 1.5f, 0), Vector3.UnitY, 80, 45),
        new("lowerArmR", 5, Kind.Capsule, new(0.05f, 0.3f, 0), new(0.25f, 1.02f, 0), JointKind.Hinge, new(0.25f, 1.18f, 0), Vector3.UnitX, -120, 0),
        new("upperLegL", 0, Kind.Capsule, new(0.08f, 0.44f, 0), new(-0.1f, 0.67f, 0), JointKind.Ball, new(-0.1f, 0.9f, 0), Vector3.UnitY, 60, 30),
        new("lowerLegL", 7, Kind.Capsule, new(0.07f, 0.44f, 0), new(-0.1f, 0.22f, 0), JointKind.Hinge, new(-0.1f, 0.445f, 0), Vector3.UnitX, 0, 120),
        new("upperLegR", 0, Kind.Capsule, new(0.08f, 0.44f, 0), new(0.1f, 0.67f, 0), JointKind.Ball, new(0.1f, 0.9f, 0), Vector3.UnitY, 60, 30),
        new("lowerLegR", 9, Kind.Capsule, new(0.07f, 0.44f, 0), new(0.1f, 0.22f, 0), JointKind.Hinge, new(0.1f, 0.445f, 0), Vector3.UnitX, 0, 120),
    };

    /// <summary>Where figure <paramref name="i"/> stands and how it leans, so that every figure falls its own way.</summary>
    static void Placement(int i, int layout, out Vector3 origin, out Quaternion lean)
    {
        const int side = 5;
        origin = new Vector3((i % side - side / 2) * 1.6f, 0.3f + 0.15f * ((i + layout) % 4), (i / side - side / 2) * 1.6f);
        lean = MathEx.Euler(8f + 5f * ((i + layout) % 3), 37f * i + 53f * layout, 6f * ((i + 1 + layout) % 4));
    }

    public void Run(string[] args)
    {
        PhysicsModule.WarmUp();
        var results = new List<(int groups, double ours, double bare, double self)>();
        foreach (int groups in new[] { 10, 25 })
        {
            // one untimed pass of each to settle the JIT
            RunOurs(groups, 0, out _, out _, out _, out _);
            RunBare(groups, 0, out _, out _);
            double oursSum = 0, bareSum = 0, oursMedian = 0, bareMedian = 0, overhead = 0, self = double.MaxValue;
            long oursBytes = 0, oursLateBytes = 0, bareBytes = 0;
            int sleeping = 0, bareSleeping = 0;
            for (int layout = 0; layout < Layouts; layout++)
            {
                var oursTimes = new List<double>();
                var bareTimes = new List<double>();
                double bestOverhead = double.MaxValue;
                int s1 = 0, s2 = 0;
                for (int r = 0; r < Rounds; r++)
                {
                    // alternate the order so that neither side always runs on a warmer machine
                    if (r % 2 == 1) bareTimes.Add(RunBare(groups, layout, out bareBytes, out s2));
                    double t = RunOurs(groups, layout, out long ob, out long olb, out s1, out double jitterMs);
                    if (layout == 0) { oursBytes = ob; oursLateBytes = olb; }
                    oursTimes.Add(t);
                    bestOverhead = Math.Min(bestOverhead, t - jitterMs);
                    self = Math.Min(self, t / jitterMs);
                    if (r % 2 == 0) bareTimes.Add(RunBare(groups, layout, out bareBytes, out s2));
                }
                oursTimes.Sort();
                bareTimes.Sort();
                // the fastest round of each: background load only ever adds time
                oursSum += oursTimes[0];
                bareSum += bareTimes[0];
                oursMedian += oursTimes[Rounds / 2];
                bareMedian += bareTimes[Rounds / 2];
                overhead += bestOverhead;
                sleeping += s1;
                bareSleeping += s2;
            }
            double perStep = 1.0 / (Layouts * Steps);
            Program.Figure($"{groups} groups: bodies", groups * Bones.Length);
            Program.Figure($"{groups} groups: joints", groups * (Bones.Length - 1));
            Program.Figure($"{groups} groups: steps per run", Steps);
            Program.Figure($"{groups} groups: layouts", Layouts);
            Program.Figure($"{groups} groups: bodies asleep at the end, all layouts (bare)", bareSleeping);
            Program.Figure($"{groups} groups: bodies asleep at the end, all layouts (ours)", sleeping);
            Program.Figure($"{groups} groups: bare Jitter2 step ms (best of {Rounds})", bareSum * perStep);
            Program.Figure($"{groups} groups: our step ms (best of {Rounds})", oursSum * perStep);
            Program.Figure($"{groups} groups: bare Jitter2 step ms (median)", bareMedian * perStep);
            Program.Figure($"{groups} groups: our step ms (median)", oursMedian * perStep);
            Program.Figure($"{groups} groups: our work outside Jitter2 ms per step", overhead * perStep);
            Program.Figure($"{groups} groups: bare Jitter2 bytes allocated per step", bareBytes / (double)Steps);
            Program.Figure($"{groups} groups: our bytes allocated per step, whole run", oursBytes / (double)Steps);
            Program.Figure($"{groups} groups: our bytes allocated per step, steps 301-600", oursLateBytes / (double)(Steps / 2));
            results.Add((groups, oursSum, bareSum, self));
        }
        // measured inside our run alone, so free of the two worlds parting ways
        foreach (var (groups, _, _, self) in results)
            Program.Figure($"our step / its own Jitter2 part, {groups} groups (best)", self);
        foreach (var (groups, ours, bare, _) in results)
            Program.Figure($"ratio ours / bare, {groups} groups", ours / bare);
    }

    /// <summary>
    /// Jitter2 draws body and shape ids from one process-wide counter and orders its contact pairs
    /// by them, so two worlds built alike only simulate alike when their ids start alike. Both
    /// runs start on the same boundary of the counter.
    /// </summary>
    static void AlignIds()
    {
        var (lo, _) = JWorld.RequestId(1);
        ulong next = lo + 1;
        ulong pad = (65536 - next % 65536) % 65536;
        if (pad > 0) JWorld.RequestId((int)pad);
    }

    // ---------------------------------------------------------------- the engine's physics

    static double RunOurs(int groups, int layout, out long bytes, out long lateBytes, out int sleeping, out double jitterMs)
    {
        using var host = new HeadlessHost(dt: Dt);
        // the module (and its Jitter2 world) first, then the ids
        var physics = Engine.Current.GetModule<PhysicsModule>();
        AlignIds();
        var ground = new SceneObject("ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        var bodies = new List<Rigidbody>();
        for (int g = 0; g < groups; g++) BuildFigure(g, layout, bodies);
        physics.autoSimulation = false;
        physics.SyncTransforms(); // shapes and joints are made before the first step
        physics.ResetTimings();

        GC.Collect();
        long b0 = GC.GetAllocatedBytesForCurrentThread(), bMid = b0;
        long t0 = Program.Now();
        for (int i = 0; i < Steps; i++)
        {
            if (i == Steps / 2) bMid = GC.GetAllocatedBytesForCurrentThread();
            physics.Simulate(Dt);
        }
        long t1 = Program.Now();
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        bytes = b1 - b0;
        lateBytes = b1 - bMid;
        jitterMs = physics.jitterTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        sleeping = bodies.Count(b => b.IsSleeping());
        return Program.Ms(t0, t1);
    }

    /// <summary>The figure's bone objects, nested as in a real figure, before any physics is added.</summary>
    static SceneObject[] BuildSkeleton(int index, int layout, out SceneObject root)
    {
        Placement(index, layout, out var origin, out var lean);
        root = new SceneObject("figure" + index);
        root.transform.SetPositionAndRotation(origin, lean);
        var objs = new SceneObject[Bones.Length];
        for (int i = 0; i < Bones.Length; i++)
        {
            var bone = Bones[i];
            var parent = bone.parent < 0 ? root : objs[bone.parent];
            var o = SceneObject.CreateChild(parent, bone.name);
            var parentPos = bone.parent < 0 ? Vector3.Zero : Bones[bone.parent].position;
            o.transform.localPosition = bone.position - parentPos;
            objs[i] = o;
        }
        return objs;
    }

    static void BuildFigure(int index, int layout, List<Rigidbody> bodies)
    {
        var objs = BuildSkeleton(index, layout, out var root);
        root.AddComponent<CollisionGroup>();
        var rbs = new Rigidbody[Bones.Length];
        for (int i = 0; i < Bones.Length; i++)
        {
            var bone = Bones[i];
            var o = objs[i];
            rbs[i] = o.AddComponent<Rigidbody>();
            bodies.Add(rbs[i]);
            switch (bone.kind)
            {
                case Kind.Box: o.AddComponent<BoxCollider>().size = bone.size; break;
                case Kind.Sphere: o.AddComponent<SphereCollider>().radius = bone.size.X; break;
                default:
                    var c = o.AddComponent<CapsuleCollider>();
                    c.radius = bone.size.X;
                    c.height = bone.size.Y;
                    break;
            }
            if (bone.joint == JointKind.None) continue;
            Kestrel.Joint j;
            switch (bone.joint)
            {
                case JointKind.Ball:
                    var ball = o.AddComponent<BallSocketJoint>();
                    ball.swingLimit = bone.a;
                    ball.twistMin = -bone.b;
                    ball.twistMax = bone.b;
                    j = ball;
                    break;
                case JointKind.Hinge:
                    var hinge = o.AddComponent<Kestrel.HingeJoint>();
                    hinge.useLimits = true;
                    hinge.minAngle = bone.a;
                    hinge.maxAngle = bone.b;
                    j = hinge;
                    break;
                default:
                    j = o.AddComponent<FixedJoint>();
                    break;
            }
            j.axis = bone.axis;
            j.anchor = bone.anchor - bone.position;
            j.connectedBody = rbs[bone.parent];
        }
    }

    // ---------------------------------------------------------------- bare Jitter2

    /// <summary>The figure filter a bare program needs too: the parts of one figure do not collide.</summary>
    internal sealed class GroupFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            return a.RigidBody.Tag is not int ga || b.RigidBody.Tag is not int gb || ga != gb;
        }
    }

    static int contactEvents;
    static readonly Action<Arbiter> CountBegin = _ => contactEvents++;
    static readonly Action<Arbiter> CountEnd = _ => contactEvents++;

    static double RunBare(int groups, int layout, out long bytes, out int sleeping)
    {
        // the poses come from the same bone objects the engine run starts from, so both worlds
        // start bit for bit alike (no physics component is added here)
        using var host = new HeadlessHost(dt: Dt);
        using var world = new JWorld();
        AlignIds();
        world.BroadPhaseFilter = new GroupFilter();
        var ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.Position = new JVector(0, -0.5f, 0);
        ground.Tag = -1;
        ground.BeginCollide += CountBegin;
        ground.EndCollide += CountEnd;
        var all = new List<RigidBody>();
        float h = Dt / InnerSteps;
        // bodies, then shapes, then joints: the order in which the engine makes them, so that both
        // worlds hand out the same ids to the same things
        var skeletons = new List<SceneObject[]>();
        for (int g = 0; g < groups; g++)
        {
            skeletons.Add(BuildSkeleton(g, layout, out _));
            for (int i = 0; i < Bones.Length; i++)
            {
                var rb = world.CreateRigidBody();
                rb.Tag = g;
                rb.Damping = (0f, 0.05f * h);
                // a program that wants contact events listens to them, as the engine does
                rb.BeginCollide += CountBegin;
                rb.EndCollide += CountEnd;
                all.Add(rb);
            }
        }
        ground.AddShape(new BoxShape(200, 1, 200), MassInertiaUpdateMode.Preserve);
        for (int g = 0; g < groups; g++)
        {
            for (int i = 0; i < Bones.Length; i++)
            {
                var bone = Bones[i];
                var rb = all[g * Bones.Length + i];
                RigidBodyShape shape = bone.kind switch
                {
                    Kind.Box => new BoxShape(bone.size),
                    Kind.Sphere => new SphereShape(bone.size.X),
                    _ => new CapsuleShape(bone.size.X, bone.size.Y - 2 * bone.size.X),
                };
                var t = skeletons[g][i].transform;
                rb.Orientation = t.rotation;
                rb.Position = t.position;
                rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
                // the same mass properties as the engine's: unit mass, inertia of the shape scaled to it
                shape.CalculateMassInertia(out var inertia, out _, out float m);
                rb.SetMassInertia(JSymmetricMatrix.Multiply(inertia, 1f / m), 1f);
            }
        }
        for (int g = 0; g < groups; g++)
        {
            for (int i = 0; i < Bones.Length; i++)
            {
                var bone = Bones[i];
                if (bone.joint == JointKind.None) continue;
                var rb = all[g * Bones.Length + i];
                var parent = all[g * Bones.Length + bone.parent];
                var t = skeletons[g][i].transform;
                JVector anchor = t.TransformPoint(bone.anchor - bone.position);
                JVector axis = MathEx.Normalize(t.TransformDirection(bone.axis));
                switch (bone.joint)
                {
                    case JointKind.Ball:
                        var bs = world.CreateConstraint<BallSocket>(parent, rb);
                        bs.Initialize(anchor);
                        var cone = world.CreateConstraint<ConeLimit>(parent, rb);
                        cone.Initialize(axis, AngularLimit.FromDegree(0, bone.a));
                        var twist = world.CreateConstraint<TwistAngle>(parent, rb);
                        twist.Initialize(axis, axis, AngularLimit.FromDegree(-bone.b, bone.b));
                        break;
                    case JointKind.Hinge:
                        _ = new Jitter2.Dynamics.Constraints.HingeJoint(world, parent, rb, anchor, axis, AngularLimit.FromDegree(bone.a, bone.b));
                        break;
                    default:
                        _ = new WeldJoint(world, parent, rb, anchor);
                        break;
                }
            }
        }

        GC.Collect();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Program.Now();
        for (int i = 0; i < Steps; i++)
            for (int k = 0; k < InnerSteps; k++) world.Step(h, false);
        long t1 = Program.Now();
        bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        sleeping = all.Count(b => !b.IsActive);
        return Program.Ms(t0, t1);
    }
}
