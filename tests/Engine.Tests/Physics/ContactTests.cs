/*
 * Checks which contact and trigger callbacks fire when colliders meet, part, are switched off or
 * change kind. A typical test builds a small scene with Build, attaches ContactLog components that
 * record callbacks as text, moves things by writing transforms, steps the world and compares the
 * logs. Nothing is logged until the world steps, so a log is read only after w.Step. Logs
 * accumulate over a test, so later assertions repeat the earlier lines and thereby also prove that
 * nothing extra was reported in between.
 */
using System.Numerics;

namespace Kestrel.Tests.Collisions;

public class ContactTests
{
    /// <summary>
    /// A mover (no body, kinematic or dynamic, always moved by transform writes) is put into a
    /// target (static or kinematic, trigger or solid) and taken out again.
    /// </summary>
    [Theory]
    [InlineData("none", "static", true, "enter", "exit")]
    [InlineData("kinematic", "static", true, "enter", "exit")]
    [InlineData("dynamic", "static", true, "enter", "exit")]
    [InlineData("none", "kinematic", true, "enter", "exit")]
    [InlineData("kinematic", "static", false, "begin", "end")]
    [InlineData("kinematic", "kinematic", false, "begin", "end")]
    [InlineData("dynamic", "static", false, "begin", "end")]
    [InlineData("none", "kinematic", false, "begin", "end")]
    [InlineData("none", "static", false, null, null)]
    public void EveryPairingWithATriggerOrABodyReportsBeginAndEnd(string mover, string target, bool trigger, string? begin, string? end)
    {
        using var w = Build.World();
        var t = Build.Box("target", new Vector3(0, 0.5f, 0), Vector3.One);
        t.isTrigger = trigger;
        if (target == "kinematic") Build.Body(t, kinematic: true);
        var tlog = t.sceneObject.AddComponent<ContactLog>();
        // The mover starts spanning x -3.5 to -2.5 while the target spans -0.5 to 0.5, so the
        // first two steps must log nothing.
        var m = Build.Box("mover", new Vector3(-3, 0.5f, 0), Vector3.One);
        if (mover != "none") Build.Body(m, kinematic: mover == "kinematic", gravity: false);
        var mlog = m.sceneObject.AddComponent<ContactLog>();
        w.Step(2);
        Assert.Empty(mlog.lines);

        // At x = -0.6 the mover spans -1.1 to -0.1 and overlaps the target by 0.4.
        m.transform.position = new Vector3(-0.6f, 0.5f, 0);
        w.Step();
        // A null begin marks the pairing of two solid colliders without bodies, for which both
        // logs must stay empty.
        var expectIn = begin == null ? Array.Empty<string>() : new[] { begin + ":target" };
        Assert.Equal(expectIn, mlog.lines);
        // Each side names the other one, so the target's log is the mover's log with the names
        // swapped.
        Assert.Equal(expectIn.Select(x => x.Replace("target", "mover")), tlog.lines);
        w.Step(3);
        Assert.Equal(expectIn, mlog.lines); // no repeats while they stay together

        m.transform.position = new Vector3(-3, 0.5f, 0);
        // Being pushed out of a solid target can leave a dynamic mover with speed; clearing it
        // keeps the mover from drifting during the next three steps.
        if (mover == "dynamic") m.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        w.Step(3);
        var expectAll = begin == null ? Array.Empty<string>() : new[] { begin + ":target", end + ":target" };
        Assert.Equal(expectAll, mlog.lines);
        Assert.Equal(expectAll.Select(x => x.Replace("target", "mover")), tlog.lines);
        // The flag starts out true, so the row that expects no callbacks passes here without
        // having tested anything.
        Assert.True(mlog.allInPhysicsStep && tlog.allInPhysicsStep);
    }

    [Fact]
    public void LandingOnTheGroundBeginsOnceAndReachesTheBodyAndTheColliderObjects()
    {
        using var w = Build.World();
        var ground = Build.Ground(Build.Field);
        var glog = ground.sceneObject.AddComponent<ContactLog>();
        var root = new SceneObject("ragdollRoot");
        root.transform.position = new Vector3(0, 3, 0);
        // The body sits on the root and the sphere on its child, so one landing has to reach the
        // logs of two objects on this side.
        var rb = root.AddComponent<Rigidbody>();
        var rlog = root.AddComponent<ContactLog>();
        var child = SceneObject.CreateChild(root, "ball");
        child.AddComponent<SphereCollider>().radius = 0.5f;
        var clog = child.AddComponent<ContactLog>();

        w.Step(200); // falls, lands, settles and sleeps
        Assert.True(rb.IsSleeping());
        Assert.Equal(new[] { "begin:ground" }, clog.lines);
        Assert.Equal(new[] { "begin:ground" }, rlog.lines);
        // The ground is told about the collider's object, "ball", and not about "ragdollRoot",
        // which holds the body.
        Assert.Equal(new[] { "begin:ball" }, glog.lines);
        Assert.Equal(Build.Field, clog.otherLayers[0]);
        // The normal points toward the object receiving the callback, so the two sides see
        // opposite directions: up for the ball, down for the ground.
        Assert.True(Vector3.Dot(clog.normals[0], Vector3.UnitY) > 0.99f); // from the ground toward the ball
        Assert.True(Vector3.Dot(glog.normals[0], Vector3.UnitY) < -0.99f);
        Assert.Equal(0.5f, child.transform.position.Y, 1);

        // The body is asleep at this point, so this also shows that a transform write ends the
        // contact of a sleeping body.
        root.transform.position = new Vector3(0, 5, 0); // teleported off the ground
        w.Step(2);
        Assert.Equal(new[] { "begin:ground", "end:ground" }, clog.lines);
        // Two seconds suffice for the 4.5 m drop back to a resting centre of 0.5, and the new
        // landing counts as a new contact.
        w.Step(100);
        Assert.Equal(new[] { "begin:ground", "end:ground", "begin:ground" }, clog.lines);
    }

    [Fact]
    public void SwitchingOffOrDestroyingEndsTheOverlapForTheOtherSide()
    {
        using var w = Build.World();
        var zone = Build.Box("zone", new Vector3(0, 0, 0), new Vector3(4, 4, 4));
        zone.isTrigger = true;
        var zlog = zone.sceneObject.AddComponent<ContactLog>();
        // Both small boxes lie well inside the zone, which spans -2 to 2; a has no body and b a
        // kinematic one, so both kinds are covered.
        var a = Build.Box("a", new Vector3(-1, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var b = Build.Box("b", new Vector3(1, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        Build.Body(b, kinematic: true);
        var alog = a.sceneObject.AddComponent<ContactLog>();
        w.Step();
        // Sorted, because the order in which separate pairs report within a step is not part of
        // the test.
        Assert.Equal(new[] { "enter:a", "enter:b" }, zlog.lines.OrderBy(x => x));
        a.enabled = false;
        EngineObject.Destroy(b.sceneObject);
        w.Step(2);
        Assert.Equal(new[] { "enter:a", "enter:b", "exit:a", "exit:b" }, zlog.lines.OrderBy(x => x));
        // The disabled collider's own object is still active, so it hears the exit as well as the
        // zone does.
        Assert.Equal(new[] { "enter:zone", "exit:zone" }, alog.lines);
        a.enabled = true;
        w.Step();
        Assert.Equal("enter:a", zlog.lines[^1]);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void LayerMatrixAndFigureGroupsDecideWhoCollides(bool ignoreLayers, bool sameGroup, bool expectPushApart)
    {
        using var w = Build.World();
        if (ignoreLayers) Physics.IgnoreLayerCollision(Build.Target, Build.Hurdle);
        // Set as (Target, Hurdle) but read as (Hurdle, Target), which shows that the matrix is
        // symmetric.
        Assert.Equal(ignoreLayers, Physics.GetIgnoreLayerCollision(Build.Hurdle, Build.Target));
        var root = new SceneObject("figure");
        if (sameGroup) root.AddComponent<CollisionGroup>();
        var a = Build.Box("a", new Vector3(0, 5, 0), Vector3.One, Build.Target, root);
        // Unit boxes with centres 0.5 apart overlap by half. Gravity is off for both, so only
        // contact resolution can change the gap.
        var b = Build.Box("b", new Vector3(0.5f, 5, 0), Vector3.One, Build.Hurdle, root);
        Build.Body(a, gravity: false);
        Build.Body(b, gravity: false);
        var log = a.sceneObject.AddComponent<ContactLog>();
        w.Step(30);
        float gap = b.P().X - a.P().X;
        // The gap stays near 0.5 when the pair is ignored and grows to about 1 when it collides;
        // 0.9 separates the two cases.
        Assert.Equal(expectPushApart, gap > 0.9f);
        Assert.Equal(expectPushApart, log.lines.Count > 0);
        // other colliders still meet them, and queries still see them
        Assert.True(Physics.CheckSphere(a.P(), 0.2f, LayerMask.GetMask("Target")));
    }

    /// <summary>
    /// Two figures of kinematic parts: a figure's parts never meet each other, but they meet the
    /// other figure's parts, static colliders and triggers, and they meet each other once the
    /// figure's group goes.
    /// </summary>
    [Fact]
    public void AFiguresKinematicPartsMeetEverythingButTheirOwnFigure()
    {
        using var w = Build.World();
        var wall = Build.Box("wall", new Vector3(-4, 0, 0), Vector3.One);
        var zone = Build.Box("zone", new Vector3(8, 0, 0), new Vector3(2, 2, 2));
        zone.isTrigger = true;
        var zlog = zone.sceneObject.AddComponent<ContactLog>();
        SceneObject Figure(string name, float x, out ContactLog[] logs)
        {
            var root = new SceneObject(name);
            // The root is placed before its parts get their world positions, so the parts keep
            // offsets of 0, 0.5 and 1 and follow later moves of the root.
            root.transform.position = new Vector3(x, 0, 0);
            root.AddComponent<CollisionGroup>();
            logs = new ContactLog[3];
            for (int i = 0; i < 3; i++)
            {
                // Parts are 0.8 wide and 0.5 apart: neighbours overlap by 0.3, while parts 0 and 2
                // leave a gap of 0.2.
                var part = Build.Box(name + i, new Vector3(x + 0.5f * i, 0, 0), new Vector3(0.8f, 0.8f, 0.8f), 0, root);
                Build.Body(part, kinematic: true);
                logs[i] = part.sceneObject.AddComponent<ContactLog>();
            }
            return root;
        }
        var a = Figure("a", 0, out var alogs);
        var b = Figure("b", 4, out var blogs);
        w.Step(2);
        Assert.All(alogs.Concat(blogs), l => Assert.Empty(l.lines)); // touching parts of one figure

        b.transform.position = new Vector3(1.6f, 0, 0); // b0 onto a2 (a2 spans 0.6..1.4, b0 1.2..2.0)
        w.Step();
        Assert.Equal(new[] { "begin:b0" }, alogs[2].lines);
        Assert.Equal(new[] { "begin:a2" }, blogs[0].lines);
        // a0 ends at 0.4 and a1 at 0.9, both short of b0's edge at 1.2, so only a2 is touched.
        Assert.Empty(alogs[0].lines);

        // a0 now spans -3.8 to -3.0 and cuts into the wall, which ends at -3.5; a1 starts at -3.3
        // and stays clear.
        a.transform.position = new Vector3(-3.4f, 0, 0); // a0 into the wall, away from b
        b.transform.position = new Vector3(7, 0, 0);    // b into the zone
        w.Step();
        Assert.Equal(new[] { "begin:wall" }, alogs[0].lines);
        Assert.Equal(new[] { "begin:b0", "end:b0" }, alogs[2].lines);
        Assert.Equal(new[] { "enter:b0", "enter:b1", "enter:b2" }, zlog.lines.OrderBy(x => x));

        EngineObject.Destroy(a.GetComponent<CollisionGroup>()!); // no longer one figure
        w.Step(2);
        // a0 gains only a1, since a2 does not reach it.
        Assert.Equal(new[] { "begin:wall", "begin:a1" }, alogs[0].lines);
        Assert.Equal(new[] { "begin:a0", "begin:a2" }, alogs[1].lines.OrderBy(x => x));
        // Figure b keeps its group, so its overlapping parts stay silent; b1 has logged
        // "enter:zone", which this prefix does not match.
        Assert.DoesNotContain(blogs[1].lines, x => x.StartsWith("begin"));
    }

    [Fact]
    public void TurningASolidIntoATriggerEndsTheContactAndBeginsAnOverlap()
    {
        using var w = Build.World();
        var floor = Build.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var box = Build.Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        Build.Body(box);
        var log = box.sceneObject.AddComponent<ContactLog>();
        w.Step(20);
        Assert.Equal(new[] { "begin:floor" }, log.lines);
        floor.isTrigger = true;
        w.Step(2);
        // The order matters: the solid contact ends before the overlap with the same collider
        // begins.
        Assert.Equal(new[] { "begin:floor", "end:floor", "enter:floor" }, log.lines);
        w.Step(60);
        // The floor's underside is at y = -1 and the box is 0.5 from centre to top, so below -1.5
        // it has left the floor and the exit must be logged.
        Assert.True(box.P().Y < -1.5f); // nothing holds it up any more
        Assert.Equal("exit:floor", log.lines[^1]);
    }
}
