/*
 * Checks how Rigidbody, colliders and transforms stay in step with each other: teleports, forces,
 * sleep, mass properties, kinematic moves, parenting, repeatability and allocation. The Build
 * helpers make the world, boxes and bodies, and each world step advances 0.02 s, so 50 steps are
 * one second. Writes to a body or transform come between steps; some show at once, while forces
 * and kinematic moves wait for the next step. Each test disposes of its own world at the end.
 */
using System.Numerics;

namespace Kestrel.Tests.Collisions;

public class BodyTests
{
    [Fact]
    public void TransformWritesTeleportBodiesAndKeepTheirVelocity()
    {
        using var w = Build.World();
        var parent = new SceneObject("parent");
        var box = Build.Box("box", new Vector3(0, 10, 0), Vector3.One, parent: parent.transform.sceneObject);
        var rb = Build.Body(box, gravity: false);
        rb.velocity = new Vector3(1, 0, 0);
        w.Step();
        box.transform.position = new Vector3(0, 5, 0);
        // At velocity 1 one step adds 0.02 to x. The write above put x back to 0, so reading 0.02
        // again shows that the body moved there and kept its velocity.
        w.Step();
        Assert.Equal(0.02f, box.P().X, 4);
        Assert.Equal(5f, box.P().Y, 4);
        Assert.Equal(1f, rb.velocity.X, 4);
        // a write to an ancestor moves the body too
        parent.transform.position = new Vector3(0, 0, 10);
        // No step has run since the parent moved, so the query itself has to see the pending
        // transform change.
        Assert.True(Physics.Raycast(new Vector3(0.02f, 20, 10), -Vector3.UnitY, out var h));
        Assert.Same(box, h.collider);
        w.Step();
        Assert.Equal(10f, box.P().Z, 4);
        // the position setter places it at once
        rb.position = new Vector3(3, 3, 3);
        // Exact, and without a step: the setter updates the transform and the collision world
        // together.
        Assert.Equal(new Vector3(3, 3, 3), box.P());
        Assert.True(Physics.CheckSphere(new Vector3(3, 3, 3), 0.1f));
    }

    [Fact]
    public void DynamicBodiesWriteTheirPoseBackAroundTheirCentreOfMass()
    {
        using var w = Build.World();
        var o = new SceneObject("spinner");
        o.transform.position = new Vector3(0, 10, 0);
        var c = o.AddComponent<BoxCollider>();
        // Puts the centre of mass one unit above the object's origin, so the two poses differ and
        // the write-back has to convert between them.
        c.center = new Vector3(0, 1, 0);
        var rb = o.AddComponent<Rigidbody>();
        // Without this the spin would slow down and one second would not give a full quarter turn.
        rb.angularDrag = 0;
        Assert.Equal(new Vector3(0, 1, 0), rb.centerOfMass);
        Assert.Equal(new Vector3(0, 11, 0), rb.worldCenterOfMass);
        rb.angularVelocity = new Vector3(0, MathF.PI / 2, 0); // a quarter turn per second about the vertical
        // The first step serves as the baseline, so the second measured below starts from a body
        // that is already in motion.
        w.Step();
        float v0 = rb.velocity.Y, y0 = o.transform.position.Y;
        var r0 = o.transform.rotation;
        w.Step(50);
        // one more second of free fall
        Assert.Equal(-9.81f, rb.velocity.Y - v0, 2);
        // v0 is negative, so -v0 is the distance covered in one second at the starting speed; the
        // other term is the fall gained from gravity. With v0 near -0.196 the sum is about 5.10.
        float exact = -v0 + 0.5f * 9.81f; // semi-implicit Euler falls up to half a step's worth further
        Assert.InRange(y0 - o.transform.position.Y, exact, exact + 0.06f);
        Assert.Equal(90f, MathEx.Angle(r0, o.transform.rotation), 0);
        // the centre of mass stays above the object's origin as it turns about the vertical
        Assert.Equal(0f, Vector3.Distance(rb.worldCenterOfMass, o.transform.position + Vector3.UnitY), 3);
    }

    /// <summary>
    /// The input is 4 on a mass of 2. Force: 4 / 2 * 0.02 = 0.04. Acceleration ignores mass: 4 *
    /// 0.02 = 0.08. Impulse ignores time: 4 / 2 = 2. VelocityChange ignores both: 4.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.04f)]
    [InlineData(ForceMode.Acceleration, 0.08f)]
    [InlineData(ForceMode.Impulse, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void ForceModesChangeVelocityByTheirRule(ForceMode mode, float expected)
    {
        using var w = Build.World();
        var rb = Build.Body(Build.Box("b", new Vector3(0, 5, 0), Vector3.One), gravity: false);
        rb.mass = 2f;
        // Drag would lower the velocity between the two checks and hide whether the force was
        // applied a second time.
        rb.drag = 0f;
        w.Step();
        rb.AddForce(new Vector3(4, 0, 0), mode);
        Assert.Equal(0f, rb.velocity.X); // applied in the next step
        w.Step();
        Assert.Equal(expected, rb.velocity.X, 4);
        w.Step();
        Assert.Equal(expected, rb.velocity.X, 4); // once only
    }

    [Fact]
    public void ExplosionPushesAwayAndFadesWithDistance()
    {
        using var w = Build.World();
        var near = Build.Body(Build.Box("near", new Vector3(1, 0, 0), Vector3.One), gravity: false);
        var mid = Build.Body(Build.Box("mid", new Vector3(0, 0, 3), Vector3.One), gravity: false);
        var far = Build.Body(Build.Box("far", new Vector3(-10, 0, 0), Vector3.One), gravity: false);
        w.Step();
        // The centres are 1, 3 and 10 away and the radius is 5, so the last body is out of range
        // and must stay exactly at rest.
        foreach (var rb in new[] { near, mid, far }) rb.AddExplosionForce(200f, Vector3.Zero, 5f);
        w.Step();
        Assert.True(near.velocity.X > 0 && Math.Abs(near.velocity.Y) < 1e-4f);
        Assert.True(mid.velocity.Z > 0);
        Assert.True(near.velocity.Length() > mid.velocity.Length());
        // Strength falls linearly to zero at the radius: at distance 1 it is 200 * 0.8 = 160, and
        // one step of 0.02 s on unit mass gives 3.2.
        Assert.Equal(200f * (1 - 1 / 5f) * 0.02f, near.velocity.Length(), 3);
        Assert.Equal(Vector3.Zero, far.velocity);
    }

    [Fact]
    public void RestingBodiesSleepAndAnyWriteWakesThem()
    {
        using var w = Build.World();
        Build.Ground();
        var box = Build.Box("box", new Vector3(0, 0.6f, 0), Vector3.One);
        var rb = Build.Body(box);
        // Three seconds, time for the box to land, settle and fall asleep.
        w.Step(150);
        Assert.True(rb.IsSleeping());
        var rest = box.P();
        w.Step(10);
        // Compared without a tolerance, since even a tiny write-back would count as a change to
        // the transform.
        Assert.Equal(rest, box.P()); // a sleeping body leaves its transform alone
        rb.velocity = new Vector3(2, 0, 0);
        // Setting the velocity wakes the body at once, before any step.
        Assert.False(rb.IsSleeping());
        w.Step();
        Assert.True(box.P().X > rest.X);
        w.Step(200);
        Assert.True(rb.IsSleeping());
        rb.AddForce(new Vector3(0, 500, 0));
        // A force wakes it at once too, although the velocity changes only in the next step.
        Assert.False(rb.IsSleeping());
        w.Step(2);
        Assert.True(box.P().Y > rest.Y + 0.01f);
    }

    [Fact]
    public void BodiesCanBeAddedAndRemovedAtRunTime()
    {
        using var w = Build.World();
        var box = Build.Box("box", new Vector3(0, 5, 0), Vector3.One);
        // A collider without a body above it is static, so both boxes hang in the air until the
        // Rigidbody is added.
        var child = Build.Box("child", new Vector3(2, 5, 0), Vector3.One, parent: box.sceneObject);
        w.Step(5);
        Assert.Equal(5f, box.P().Y);
        var rb = box.sceneObject.AddComponent<Rigidbody>();
        // A new body takes over the colliders of its children as well as its own. Two equal boxes
        // at x 0 and 2 put the centre of mass at 1.
        Assert.Same(rb, child.attachedRigidbody);
        Assert.Equal(new Vector3(1, 0, 0), rb.centerOfMass);
        w.Step(10);
        Assert.True(box.P().Y < 4.9f);
        // Both boxes now belong to one body, so they must fall by the same amount.
        Assert.Equal(box.P().Y, child.P().Y, 4);

        EngineObject.Destroy(rb);
        Assert.Same(rb, child.attachedRigidbody); // removal waits for the end of the frame
        w.Step();
        Assert.Null(child.attachedRigidbody);
        float y = box.P().Y;
        w.Step(10);
        Assert.Equal(y, box.P().Y); // static again: it stays where it was left
        // The child's collider must go on answering queries at its new height after it has lost
        // its body.
        Assert.True(Physics.Raycast(new Vector3(2, 10, 0), -Vector3.UnitY, out var h));
        Assert.Same(child, h.collider);
        // a later body finds the colliders again
        var rb2 = box.sceneObject.AddComponent<Rigidbody>();
        // Kinematic, so gravity does not move the box while colliders are attached and detached
        // below.
        rb2.isKinematic = true;
        Assert.Same(rb2, box.attachedRigidbody);
        // and a static collider moved under it joins it, keeping its place in the world
        var loose = Build.Box("loose", new Vector3(0, 8, 0), Vector3.One);
        // The true keeps the world position: loose stays at height 8 and only its local position
        // changes.
        loose.transform.SetParent(box.transform, true);
        Assert.Same(rb2, loose.attachedRigidbody);
        Assert.Equal(8f, loose.P().Y, 4);
        loose.transform.SetParent(null, true);
        Assert.Null(loose.attachedRigidbody);
        // Loose at height 8 lies above the box, which fell below 4.9, so the ray from 20 must meet
        // loose first.
        Assert.True(Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out h));
        Assert.Same(loose, h.collider);
    }

    [Fact]
    public void StoppingABodyZeroesItAndRecomputesItsMassProperties()
    {
        using var w = Build.World();
        var o = new SceneObject("body");
        o.transform.position = new Vector3(0, 5, 0);
        o.AddComponent<BoxCollider>();
        var side = o.AddComponent<BoxCollider>();
        // Two equal boxes at x 0 and 2 give a centre of mass of 1, so a computed value is easy to
        // tell from the value 0 set by hand.
        side.center = new Vector3(2, 0, 0);
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = false;
        Assert.Equal(1f, rb.centerOfMass.X, 5);
        // A value set by hand replaces the computed one until ResetCenterOfMass is called.
        rb.centerOfMass = Vector3.Zero;
        Assert.Equal(Vector3.Zero, rb.centerOfMass);
        rb.velocity = new Vector3(0, 3, 0);
        rb.angularVelocity = new Vector3(1, 0, 0);
        w.Step(3);
        var pose = o.transform.position;
        var rot = o.transform.rotation;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        // The resets come while the body is turned and off its start position. Recomputing the
        // centre must not shift the object, which the exact pose comparison below checks.
        rb.ResetInertiaTensor();
        rb.ResetCenterOfMass();
        Assert.Equal(1f, rb.centerOfMass.X, 5);
        Assert.Equal(pose, o.transform.position);
        // Any velocity left over would show: at the old speed of 3, five steps would move the body
        // 0.3.
        w.Step(5);
        Assert.Equal(0f, Vector3.Distance(pose, o.transform.position), 4);
        Assert.Equal(0f, MathEx.Angle(rot, o.transform.rotation), 1);
        // A disabled collider no longer counts toward the mass, so the centre returns to the
        // remaining box without another reset.
        side.enabled = false;
        Assert.Equal(0f, rb.centerOfMass.X, 5);
    }

    [Fact]
    public void KinematicMovesPushDynamicBodiesAndEndAtTheTargetAtRest()
    {
        using var w = Build.World();
        Build.Ground();
        var pusher = Build.Box("pusher", new Vector3(-2, 0.5f, 0), Vector3.One);
        var kin = Build.Body(pusher, kinematic: true);
        var crate = Build.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Build.Body(crate);
        var log = pusher.sceneObject.AddComponent<ContactLog>();
        w.Step(5);
        for (int i = 1; i <= 30; i++)
        {
            // Each target is 0.1 further on, which is 5 units per second over one step. The move
            // happens in the step, not in this call.
            kin.MovePosition(new Vector3(-2 + 0.1f * i, 0.5f, 0));
            w.Step();
            Assert.Equal(-2 + 0.1f * i, pusher.P().X, 4);
            // The speed used to reach the target must not remain after the step, or the body would
            // drift on when no new target is given.
            Assert.Equal(Vector3.Zero, kin.velocity);
        }
        // The pusher ends at x = 1 with its front face at 1.5. A crate it passed through instead
        // of pushing would still be near 0.
        Assert.True(crate.P().X > 1.4f);
        Assert.Contains("begin:crate", log.lines);
        Assert.Contains("begin:ground", log.lines); // kinematic against static: found by the engine itself
    }

    [Fact]
    public void AKinematicChildGoesWithItsParentsSimulatedBodyAndADynamicChildKeepsItsOwnPlace()
    {
        using var w = Build.World();
        var root = Build.Box("root", new Vector3(0, 5, 0), Vector3.One);
        Build.Body(root);
        var carried = Build.Box("carried", new Vector3(0, 7, 0), new Vector3(0.5f, 0.5f, 0.5f), parent: root.sceneObject);
        Build.Body(carried, kinematic: true);
        var own = Build.Box("own", new Vector3(3, 7, 0), new Vector3(0.5f, 0.5f, 0.5f), parent: root.sceneObject);
        Build.Body(own, gravity: false);
        // 0.6 s of free fall is about 1.8 units, comfortably above the 1 required below.
        w.Step(30);
        float fell = 5f - root.P().Y;
        Assert.True(fell > 1f, $"the root fell {fell}");
        // the kinematic child keeps its place on the falling root, and its collider is there too
        Assert.Equal(2f, carried.P().Y - root.P().Y, 4);
        // Checks the collider apart from the transform: the query must find it at the place the
        // child was carried to.
        Assert.True(Physics.CheckSphere(carried.P(), 0.1f));
        // the dynamic child without gravity is its own body: it stays where it was
        Assert.Equal(7f, own.P().Y, 3);
    }

    /// <summary>
    /// Builds a joined stack in a world of its own, steps it and returns the final poses. Nothing
    /// is kept between calls, so two runs start from the same state.
    /// </summary>
    static List<(Vector3, Quaternion)> RunStack(int frames)
    {
        using var w = Build.World();
        // Switched on before any body exists, so the whole run is stepped in this mode.
        Engine.Current.GetModule<PhysicsModule>().deterministic = true;
        Build.Ground();
        Rigidbody? prev = null;
        var poses = new List<Transform>();
        for (int i = 0; i < 6; i++)
        {
            var b = Build.Box("b" + i, new Vector3(0.1f * i, 1 + 1.05f * i, 0.05f * i), new Vector3(1, 1, 0.5f));
            var rb = Build.Body(b);
            // Joins boxes 2 and 4 to the box below them; box 0 has none below, and the odd ones
            // rest on contact alone. The run thus covers both joints and contacts.
            if (prev != null && i % 2 == 0)
            {
                var j = b.sceneObject.AddComponent<BallSocketJoint>();
                j.anchor = new Vector3(0, -0.5f, 0);
                j.axis = Vector3.UnitY;
                j.connectedBody = prev;
            }
            prev = rb;
            poses.Add(b.transform);
        }
        w.Step(frames);
        // ToList reads the poses now, before the using disposes of the world; a lazy Select would
        // read the transforms only after that.
        return poses.Select(t => (t.position, t.rotation)).ToList();
    }

    [Fact]
    public void TheSameSceneSteppedTwiceGivesBitIdenticalPoses()
    {
        var a = RunStack(120);
        var b = RunStack(120);
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            // Comparing bits allows no rounding at all and even tells 0 from -0, which an ordinary
            // float comparison would not.
            Assert.Equal(Bits(a[i].Item1), Bits(b[i].Item1));
            Assert.Equal(Bits(a[i].Item2), Bits(b[i].Item2));
        }
    }

    static int[] Bits(Vector3 v) => new[] { BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z) };
    static int[] Bits(Quaternion q) => new[] { BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W) };

    [Fact]
    public void SteadyStepsAllocateNothing()
    {
        using var w = Build.World();
        Build.Ground(Build.Field);
        // The kinematic body below moves only between x 3 and 3.09, so it stays inside this
        // trigger and the overlap is handled in each measured step.
        var zone = Build.Box("zone", new Vector3(3, 1, 0), new Vector3(2, 2, 2));
        zone.isTrigger = true;
        zone.sceneObject.AddComponent<ContactLog>();
        for (int i = 0; i < 10; i++) Build.Body(Build.Box("b" + i, new Vector3(i * 1.5f - 7, 2 + i, 0), Vector3.One));
        var kin = Build.Body(Build.Box("kin", new Vector3(3, 1, 0), Vector3.One), kinematic: true);
        var world = Engine.Current.GetModule<PhysicsModule>();
        world.allowSleeping = false; // keep everything working
        // The caller owns the result arrays and the queries fill them, so they are created once,
        // outside the measured part.
        var hits = new RaycastHit[4];
        var found = new Collider[4];
        // Six seconds let the boxes land and give internal buffers time to reach their final size
        // before measuring.
        w.Step(300);
        Physics.RaycastAll(new Vector3(0, 10, 0), -Vector3.UnitY, hits); // first calls set up lazily
        Physics.OverlapSphere(Vector3.Zero, 3f, found);
        // Counts bytes allocated by the current thread alone, and the figure only ever grows; a
        // garbage collection in between does not lower it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // The target creeps forward by 0.01 per step and jumps back every tenth, so the body
            // keeps moving without leaving its place.
            kin.MovePosition(new Vector3(3 + 0.01f * (i % 10), 1, 0));
            w.Step();
            Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _);
            Physics.RaycastAll(new Vector3(0, 10, 0), -Vector3.UnitY, hits);
            Physics.OverlapSphere(Vector3.Zero, 3f, found);
        }
        // The limit is exactly zero over 100 rounds, so one boxed value, closure or grown list in
        // a step or query is enough to fail.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
