using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kestrel;
using Stillshot;
using Stillshot.Content;
using JWorld = Jitter2.World;

namespace Bench;

/// <summary>
/// Ten of the game's host figures grabbed by a hand and dragged about at once, on a ground, while
/// the stage plays: each frame every handle moves, pulls its figure and the other handles hang;
/// the figures' bodies (one dynamic body and eleven kinematic ones each, no joints) follow.
/// Figures: the engine's physics step against a bare Jitter2 world holding the same bodies and
/// shapes and given the same poses every step (recorded from our run), in the same process; the
/// whole headless frame; bytes allocated per physics step.
/// </summary>
sealed class FiguresBenchmark : IBenchmark
{
    public string Name => "figures";
    public string Description => "10 grabbed and dragged figures: physics step vs bare Jitter2, frame p99, bytes";

    const int Figures = 10;
    const float Dt = 0.02f;        // one physics step per frame
    const int InnerSteps = 2;      // the engine runs two Jitter2 steps per fixed step
    const int Warm = 120;
    const int Frames = 1500;
    const int Rounds = 5;

    public void Run(string[] args)
    {
        PhysicsModule.WarmUp();
        var content = StillshotContent.Create();
        RunFrames(content, out _, out _); // settles the JIT

        var frameTimes = new List<double>();
        double oursFrameStep = double.MaxValue;
        long bytes = 0;
        for (int r = 0; r < 3; r++)
        {
            var times = RunFrames(content, out double stepMs, out long b);
            if (r == 0) bytes = b;
            frameTimes.AddRange(times);
            oursFrameStep = Math.Min(oursFrameStep, stepMs);
        }
        frameTimes.Sort();

        // the same drag with the steps taken by hand, the poses of every body recorded before each
        var recording = Record(content, out var bodies, out double recordedStepMs);
        double ours = recordedStepMs, bare = double.MaxValue, outside = recordedStepMs - lastJitterMs;
        for (int r = 0; r < Rounds; r++)
        {
            bare = Math.Min(bare, RunBare(bodies, recording));
            Record(content, out _, out double ms);
            ours = Math.Min(ours, ms);
            outside = Math.Min(outside, ms - lastJitterMs);
        }

        int dynamicBodies = bodies.Count(b => !b.kinematic);
        Program.Figure("figures", Figures);
        Program.Figure("bodies (dynamic + kinematic)", bodies.Count);
        Program.Figure("dynamic bodies", dynamicBodies);
        Program.Figure("joints", 0);
        Program.Figure("frames measured", frameTimes.Count);
        Program.Figure("frame ms (median)", Program.Percentile(frameTimes, 0.5));
        Program.Figure("frame ms (p99)", Program.Percentile(frameTimes, 0.99));
        Program.Figure("our physics step ms, in frames (best run)", oursFrameStep);
        Program.Figure("bytes allocated per physics step, whole frames", bytes / (double)Frames);
        Program.Figure($"bare Jitter2 step ms, same bodies and poses (best of {Rounds})", bare);
        Program.Figure($"our physics step ms (best of {Rounds + 1})", ours);
        Program.Figure("our work outside Jitter2 ms per step (best)", outside);
        Program.Figure("ratio ours / bare", ours / bare);
    }

    // ---------------------------------------------------------------- the game's figures

    /// <summary>Moves every figure's hand handle about its start and pulls the figure after it, as a finger would.</summary>
    sealed class Dragger : Behaviour
    {
        public readonly List<(JointHelperBehaviour helper, Vector3 home)> handles = new();
        float t;

        public override void OnFrame()
        {
            t += Time.deltaTime;
            for (int i = 0; i < handles.Count; i++)
            {
                var (helper, home) = handles[i];
                if (!helper.IsPush()) helper.OnPush(null);
                float a = t * 1.7f + i;
                helper.Transform().position = home + new Vector3(0.15f * MathF.Sin(a), 0.9f + 0.6f * MathF.Sin(a * 0.6f), 0f);
                helper.OnMove(0f);
            }
        }
    }

    sealed class Scene : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly PhysicsModule physics;
        public readonly List<HostBehaviour> figures = new();

        public Scene(ContentCatalog content)
        {
            host = new HeadlessHost(new EngineOptions { content = content }, Dt);
            physics = Engine.Current.GetModule<PhysicsModule>();
            var ground = new SceneObject("Ground");
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
            var stage = new SceneObject("Stage", typeof(StageBehaviour)).GetComponent<StageBehaviour>()!;
            var dragger = new SceneObject("Dragger").AddComponent<Dragger>();
            for (int i = 0; i < Figures; i++)
            {
                var scheme = StillshotContent.FigureSchemes[i % StillshotContent.FigureSchemes.Count];
                var template = Resources.Load<SceneObject>(StillshotContent.HostFigurePath(scheme))!;
                var at = new Vector3((i % 5 - 2) * 2.5f, 0f, (i / 5) * 3f);
                figures.Add(EngineObject.Instantiate(template, at, Quaternion.Identity).GetComponent<HostBehaviour>()!);
            }
            host.Step();
            host.Step();
            stage.bPlay = true;
            foreach (var f in figures)
            {
                f.OnStart();
                var hand = f.m_helpers.First(h => h.Target() != null && h.Target()!.name == "Hand_R");
                dragger.handles.Add((hand, hand.GetPosition()));
            }
        }

        public void Dispose() => host.Dispose();
    }

    static List<double> RunFrames(ContentCatalog content, out double stepMs, out long bytes)
    {
        using var scene = new Scene(content);
        for (int i = 0; i < Warm; i++) scene.host.Step();
        var times = new List<double>(Frames);
        scene.physics.ResetTimings();
        GC.Collect();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Program.Now();
            scene.host.Step();
            times.Add(Program.Ms(t0, Program.Now()));
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        stepMs = scene.physics.simulateTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / Frames;
        return times;
    }

    // ---------------------------------------------------------------- recording for the bare peer

    /// <summary>
    /// One body of the figures: whether it is kinematic, its centre of mass (along the object's axes,
    /// world units) and its shapes relative to that centre, as the engine lays them out.
    /// </summary>
    sealed record BodyShape(bool kinematic, float mass, Vector3 com, List<(Func<RigidBodyShape> shape, Vector3 offset, Quaternion rotation)> shapes);

    static double lastJitterMs;

    static List<(Vector3 p, Quaternion q)[]> Record(ContentCatalog content, out List<BodyShape> shapes, out double stepMs)
    {
        using var scene = new Scene(content);
        for (int i = 0; i < Warm; i++) scene.host.Step();
        var rigidbodies = scene.figures.SelectMany(f => f.GetComponentsInChildren<Rigidbody>()).ToList();
        shapes = rigidbodies.Select(ShapesOf).ToList();
        var frames = new List<(Vector3, Quaternion)[]>(Frames);
        for (int i = 0; i < Frames; i++) frames.Add(new (Vector3, Quaternion)[rigidbodies.Count]);
        scene.physics.autoSimulation = false;
        scene.physics.ResetTimings();
        for (int i = 0; i < Frames; i++)
        {
            scene.host.Step();
            var poses = frames[i];
            for (int k = 0; k < rigidbodies.Count; k++)
            {
                var t = rigidbodies[k].transform;
                poses[k] = (t.position, t.rotation);
            }
            scene.physics.Simulate(Dt);
        }
        stepMs = scene.physics.simulateTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / Frames;
        lastJitterMs = scene.physics.jitterTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / Frames;
        return frames;
    }

    /// <summary>
    /// The Jitter2 shapes the engine makes for a body's colliders (its object and below, down to the
    /// next body), placed around the body's centre of mass as the engine places them: a collider
    /// centred on its body is a plain shape, any other one is moved and turned inside the body.
    /// </summary>
    static BodyShape ShapesOf(Rigidbody body)
    {
        var list = new List<(Func<RigidBodyShape>, Vector3, Quaternion)>();
        var origin = body.transform;
        var inverse = Quaternion.Inverse(origin.rotation);
        var com = body.centerOfMass;
        void Visit(Transform t)
        {
            foreach (var c in t.sceneObject.GetComponents<Collider>())
            {
                if (!c.enabled) continue;
                var s = Abs(t.lossyScale);
                // world units along the body's axes, from the centre of mass
                var centre = Vector3.Transform(t.TransformPoint(c.center) - origin.position, inverse) - com;
                var rot = Quaternion.Normalize(inverse * t.rotation);
                switch (c)
                {
                    case BoxCollider box:
                        var size = Vector3.Max(Abs(box.size) * s, new Vector3(1e-4f));
                        list.Add((() => new BoxShape(size), centre, rot));
                        break;
                    case SphereCollider sphere:
                        float radius = MathF.Abs(sphere.radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
                        list.Add((() => new SphereShape(radius), centre, Quaternion.Identity));
                        break;
                    case CapsuleCollider capsule:
                        float axis = capsule.direction == 0 ? s.X : capsule.direction == 2 ? s.Z : s.Y;
                        float across = capsule.direction == 0 ? MathF.Max(s.Y, s.Z) : capsule.direction == 2 ? MathF.Max(s.X, s.Y) : MathF.Max(s.X, s.Z);
                        float r = MathF.Abs(capsule.radius) * across;
                        var along = capsule.direction == 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f)
                            : capsule.direction == 2 ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f) : Quaternion.Identity;
                        float length = MathF.Max(MathF.Abs(capsule.height) * axis - 2f * r, 0f);
                        list.Add((() => new CapsuleShape(r, length), centre, rot * along));
                        break;
                }
            }
            for (int i = 0; i < t.childCount; i++)
            {
                var child = t.GetChild(i);
                if (!child.sceneObject.activeInHierarchy || child.sceneObject.GetComponent<Rigidbody>() != null) continue;
                Visit(child);
            }
        }
        Visit(origin);
        return new BodyShape(body.isKinematic, body.mass, com, list);
    }

    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    // ---------------------------------------------------------------- bare Jitter2

    /// <summary>Milliseconds per fixed step: every body put on its recorded pose, then two Jitter2 steps.</summary>
    static double RunBare(List<BodyShape> bodies, List<(Vector3 p, Quaternion q)[]> frames)
    {
        using var world = new JWorld();
        world.BroadPhaseFilter = new PhysicsBenchmark.GroupFilter();
        var ground = world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.AddShape(new BoxShape(200f, 1f, 200f));
        int perFigure = bodies.Count / Figures;
        var rbs = new List<RigidBody>(bodies.Count);
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var rb = world.CreateRigidBody();
            rb.Tag = i / perFigure;
            rb.Damping = (0f, 0.05f * Dt / InnerSteps);
            var (p, q) = frames[0][i];
            rb.Orientation = q;
            rb.Position = p + Vector3.Transform(b.com, q);
            foreach (var (shape, offset, rotation) in b.shapes)
            {
                bool identity = MathF.Abs(rotation.W) > 1f - 1e-7f;
                RigidBodyShape placed = offset.LengthSquared() < 1e-12f && identity
                    ? shape() : new TransformedShape(shape(), offset, identity ? JMatrix.Identity : JMatrix.CreateFromQuaternion(rotation));
                rb.AddShape(placed, b.kinematic ? MassInertiaUpdateMode.Preserve : MassInertiaUpdateMode.Update);
            }
            if (b.kinematic) rb.MotionType = MotionType.Kinematic;
            else rb.AffectedByGravity = false; // the held figures are out of gravity
            rbs.Add(rb);
        }
        float h = Dt / InnerSteps;
        // one untimed pass through the first frames settles the JIT
        var coms = bodies.Select(b => b.com).ToArray();
        for (int f = 0; f < 60; f++) Step(world, rbs, coms, frames[f], h);
        long t0 = Program.Now();
        for (int f = 0; f < frames.Count; f++) Step(world, rbs, coms, frames[f], h);
        return Program.Ms(t0, Program.Now()) / frames.Count;
    }

    static void Step(JWorld world, List<RigidBody> rbs, Vector3[] coms, (Vector3 p, Quaternion q)[] poses, float h)
    {
        for (int i = 0; i < rbs.Count; i++)
        {
            var rb = rbs[i];
            var (p, q) = poses[i];
            rb.Orientation = q;
            rb.Position = p + Vector3.Transform(coms[i], q);
        }
        for (int k = 0; k < InnerSteps; k++) world.Step(h, false);
    }
}
