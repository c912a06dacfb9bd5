using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Kestrel;

public sealed partial class PhysicsModule
{
    static int warmedUp;
    static readonly ManualResetEventSlim warmUpDone = new(false);

    /// <summary>
    /// Runs a small throwaway Jitter2 simulation once per process (bodies, every joint kind, a
    /// triangle-mesh floor, contacts, ray casts), so that the first real seconds do not pay for
    /// cold code. It may run on another thread (the program starts it while its window opens): a
    /// call while it runs there waits for it, so no real world steps beside it.
    /// </summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref warmedUp, 1) != 0)
        {
            warmUpDone.Wait();
            return;
        }
        try { Simulate(); }
        finally { warmUpDone.Set(); }
    }

    static void Simulate()
    {
        try
        {
            using var w = new JWorld();
            var ground = w.CreateRigidBody();
            ground.MotionType = MotionType.Static;
            ground.AddShape(new BoxShape(20f, 1f, 20f), MassInertiaUpdateMode.Preserve);
            ground.Position = new JVector(0f, -0.5f, 0f);
            RigidBody? prev = null;
            for (int i = 0; i < 4; i++)
            {
                var b = w.CreateRigidBody();
                b.AddShape(i % 2 == 0 ? new CapsuleShape(0.1f, 0.3f) : new BoxShape(0.2f, 0.4f, 0.2f));
                b.Position = new JVector(0f, 1f + 0.5f * i, 0f);
                if (prev != null)
                {
                    var anchor = new JVector(0f, 0.75f + 0.5f * i, 0f);
                    switch (i)
                    {
                        case 1:
                            var bs = w.CreateConstraint<BallSocket>(prev, b); bs.Initialize(anchor);
                            var cone = w.CreateConstraint<ConeLimit>(prev, b); cone.Initialize(JVector.UnitY, AngularLimit.FromDegree(0f, 45f));
                            var tw = w.CreateConstraint<TwistAngle>(prev, b); tw.Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-30f, 30f));
                            break;
                        case 2:
                            _ = new Jitter2.Dynamics.Constraints.HingeJoint(w, prev, b, anchor, JVector.UnitX, AngularLimit.FromDegree(-60f, 60f));
                            break;
                        default:
                            _ = new WeldJoint(w, prev, b, anchor);
                            break;
                    }
                }
                prev = b;
            }
            // a floor of two triangles, as mesh colliders make them
            var floor = w.CreateRigidBody();
            floor.MotionType = MotionType.Static;
            var corners = new[] { new JVector(-3f, 0.01f, -3f), new JVector(3f, 0.01f, -3f), new JVector(3f, 0.01f, 3f), new JVector(-3f, 0.01f, 3f) };
            var floorMesh = new TriangleMesh(corners, new[] { 0, 2, 1, 0, 3, 2 }, true);
            for (int i = 0; i < floorMesh.Indices.Length; i++) floor.AddShape(new TriangleShape(floorMesh, i), MassInertiaUpdateMode.Preserve);
            var kin = w.CreateRigidBody();
            kin.AddShape(new SphereShape(0.3f));
            kin.MotionType = MotionType.Kinematic;
            kin.Position = new JVector(2f, 0.2f, 0f);
            kin.Velocity = new JVector(-1f, 0f, 0f);
            for (int i = 0; i < 120; i++)
            {
                w.Step(0.01f, false);
                w.DynamicTree.RayCast(new JVector(0f, 5f, 0f), -JVector.UnitY, null, null, out _, out _, out _);
            }
        }
        catch (Exception ex) { Log.Warning("Physics warm-up failed: " + ex.Message); }
    }
}
