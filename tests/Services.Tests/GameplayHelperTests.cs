/*
 * Puts the gameplay components through small physics and UI scenes: the collision detector, ray
 * caster, goal flag, grid positioner and billboard. Small builders create the objects, and those
 * for detectors, probes and grids keep the object inactive until its settings are in place,
 * because activation is when the component starts working with them. Physics tests fix the frame
 * time at 0.02 s, so step counts translate into seconds, 50 to a second. Results are then read
 * from events recorded per frame or from transforms.
 */
using System.Numerics;
using Kestrel.UI;

namespace Quillworks.Tests;

public class GameplayHelperTests
{
    /// <summary>
    /// The layer number is looked up by name, and masks are built from it as 1 &lt;&lt; Field.
    /// Objects without a given layer sit on layer 0, so a Field mask leaves them out.
    /// </summary>
    static readonly int Field = LayerMask.NameToLayer("Field");

    /// <summary>
    /// Compares by distance between the two points, so the tolerance bounds the whole error and not
    /// each axis separately. The message prints both vectors, as a bare failed condition would not.
    /// </summary>
    static void Close(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The position is the centre of the box, so a ground of height 1 at y = -0.5 has its top face
    /// at y = 0.
    /// </summary>
    static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var o = new SceneObject(name) { layer = layer };
        o.transform.position = position;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    static SphereCollider Ball(string name, Vector3 position, float radius = 0.25f)
    {
        var o = new SceneObject(name);
        o.transform.position = position;
        var ball = o.AddComponent<SphereCollider>();
        ball.radius = radius;
        return ball;
    }

    /// <summary>A detector built inactive so that its settings are in place at creation; it counts what it raises.</summary>
    sealed class Detector
    {
        public readonly CollisionDetector component;
        /// <summary>
        /// Keeps the frame with each name, so a test can tell one report in every frame from
        /// several in one frame.
        /// </summary>
        public readonly List<(int frame, string name)> detected = new();
        public readonly List<int> nothing = new();

        /// <summary>
        /// A scale left at default is the zero vector and is read as one, so a detector of zero
        /// scale can't be asked for here. The listeners are attached before the object is
        /// activated, so no event of the first frame is missed.
        /// </summary>
        public Detector(CollisionDetectorShape shape, Vector3 position, Vector3 size, float radius = 0f, int mask = LayerMask.Everything, int resultLength = 5, Vector3 scale = default, Quaternion? rotation = null)
        {
            var o = new SceneObject("Detector");
            o.SetActive(false);
            o.transform.position = position;
            o.transform.localScale = scale == default ? Vector3.One : scale;
            o.transform.rotation = rotation ?? Quaternion.Identity;
            component = o.AddComponent<CollisionDetector>();
            component.shape = shape;
            component.Size = size;
            component.Radius = radius;
            component.layerMask = mask;
            component.resultLength = resultLength;
            component.OnDetectCollision.AddListener(so => detected.Add((Time.frameCount, so.name)));
            component.OnDetectNothing.AddListener(() => nothing.Add(Time.frameCount));
            o.SetActive(true);
        }

        /// <summary>
        /// Sorted by name, so that assertions don't depend on the order in which the physics query
        /// returns its hits. A frame without detections gives an empty array.
        /// </summary>
        public string[] NamesIn(int frame) => detected.Where(d => d.frame == frame).Select(d => d.name).OrderBy(n => n).ToArray();
    }

    [Fact]
    public void ABoxDetectorReportsUpToItsBufferEachFrameOnItsLayersAndNothingInEveryEmptyFrame()
    {
        using var w = new TestWorld(dt: 0.02f);
        // The crates stand at x = -1.5, -1.0 and so on up to 1.5, all within the detector's reach
        // of 2 to each side. With the field crate that makes eight candidates for a result buffer
        // of five.
        for (int i = 0; i < 7; i++) Box("crate" + i, new Vector3(-1.5f + 0.5f * i, 0, 0), new Vector3(0.3f, 0.3f, 0.3f));
        Box("fieldCrate", new Vector3(0, 0, 0.5f), new Vector3(0.3f, 0.3f, 0.3f), Field);
        var all = new Detector(CollisionDetectorShape.Box, Vector3.Zero, new Vector3(4, 1, 2));
        var field = new Detector(CollisionDetectorShape.Box, Vector3.Zero, new Vector3(4, 1, 2), mask: 1 << Field);
        var empty = new Detector(CollisionDetectorShape.Box, new Vector3(0, 10, 0), new Vector3(1, 1, 1));
        // Stands amid the crates like the first detector, so only its zero size can keep it from
        // finding any.
        var unsized = new Detector(CollisionDetectorShape.Box, Vector3.Zero, Vector3.Zero); // size left at zero
        var none = new Detector(CollisionDetectorShape.Box, Vector3.Zero, new Vector3(4, 1, 2), mask: LayerMask.Nothing);
        // The one listener is the one the Detector constructor added, on each of the two events.
        Assert.Equal(1, CollisionDetector.GetListenerNumber(all.component.OnDetectCollision));
        Assert.Equal(1, CollisionDetector.GetListenerNumber(all.component.OnDetectNothing));

        w.Step(3);
        foreach (var frame in new[] { 1, 2, 3 })
        {
            // Eight boxes overlap but only five are reported, the resultLength given by default.
            // Which five is left open, so only the number is checked.
            Assert.Equal(5, all.NamesIn(frame).Length);
            Assert.Equal(new[] { "fieldCrate" }, field.NamesIn(frame));
        }
        Assert.True(all.component.DetectedCollision);
        Assert.True(all.component.detectPlayer);
        Assert.Equal(5, all.component.CollisionResults.Count);
        Assert.Empty(all.nothing);
        // Three different reasons for finding nothing, namely distance, zero size and an empty
        // layer mask, must all end in the same event.
        foreach (var d in new[] { empty, unsized, none })
        {
            Assert.Empty(d.detected);
            Assert.Equal(new[] { 1, 2, 3 }, d.nothing); // every empty frame, not once
            Assert.False(d.component.detectPlayer);
        }
        // Clear takes effect at once, without a frame in between: the flag and the result list are
        // both checked before the world steps again.
        all.component.Clear();
        Assert.False(all.component.DetectedCollision);
        Assert.Empty(all.component.CollisionResults);
    }

    [Fact]
    public void ABoxDetectorTurnsAndScalesWithItsObject()
    {
        using var w = new TestWorld(dt: 0.02f);
        // The ball is 1.2 × √2, about 1.7, from the centre, within the half length of 2. The ball
        // across is just as far away but lies over the thin side, whose half width is 0.2. The far
        // ball at about 3.68 needs the half length of 4 that an x scale of 2 gives.
        Ball("along", new Vector3(1.2f, 0, -1.2f), 0.1f);  // on the turned box's long axis
        Ball("across", new Vector3(1.2f, 0, 1.2f), 0.1f);  // outside it
        Ball("far", new Vector3(2.6f, 0, -2.6f), 0.1f);    // inside only at twice the size
        var yaw = MathEx.Euler(0, 45, 0);
        var small = new Detector(CollisionDetectorShape.Box, Vector3.Zero, new Vector3(4, 1, 0.4f), rotation: yaw);
        var large = new Detector(CollisionDetectorShape.Box, Vector3.Zero, new Vector3(4, 1, 0.4f), rotation: yaw, scale: new Vector3(2, 1, 1));
        w.Step();
        Assert.Equal(new[] { "along" }, small.NamesIn(1));
        Assert.Equal(new[] { "along", "far" }, large.NamesIn(1));
    }

    [Fact]
    public void ASphereDetectorSeesAFallingBodyArriveAndTheEventCarriesItsObject()
    {
        using var w = new TestWorld(dt: 0.02f);
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), Field); // not on the detector's layers
        var ball = Ball("ball", new Vector3(0, 4, 0));
        // The body makes the ball fall, while the detector stays still, so the change from nothing
        // to detected comes from the ball's movement alone.
        ball.sceneObject.AddComponent<Rigidbody>();
        // the sphere is 1 unit across locally, scaled by the object's x scale of 2: radius 1 around (0, 0.5, 0)
        var sphere = new Detector(CollisionDetectorShape.Sphere, new Vector3(0, 0.5f, 0), Vector3.Zero, radius: 0.5f, mask: 1 << 0, scale: new Vector3(2, 5, 5));
        w.Step(10);
        Assert.Empty(sphere.detected);
        // Ten frames are only 0.2 s, in which the ball has barely started to fall, so each of them
        // must raise the empty event.
        Assert.Equal(10, sphere.nothing.Count);
        w.Step(80); // it falls about 3.5 units, lands and rests inside
        Assert.NotEmpty(sphere.detected);
        Assert.All(sphere.detected, d => Assert.Equal("ball", d.name));
        int arrived = sphere.detected[0].frame;
        // The detector's top is at y = 1.5 and the ball's radius is 0.25, so contact begins when
        // its centre has dropped from 4 to about 1.75. At 9.81 units per second squared that takes
        // about 0.68 s, near frame 34; the range leaves room for the integration.
        Assert.InRange(arrived, 25, 60);
        // Ninety frames have run in all and the arrival frame counts too, hence the + 1. An
        // arrival in frame 34 would give 90 - 34 + 1 = 57 reports.
        Assert.Equal(90 - arrived + 1, sphere.detected.Count); // once in every frame since
        Assert.True(sphere.component.detectPlayer);
        Assert.Same(ball, sphere.component.CollisionResults.Single());
    }

    /// <summary>
    /// The second row is the telling one: at x = 2.5 the point lies exactly on a face, which the
    /// collider form excludes and both detector forms include.
    /// </summary>
    public static TheoryData<Vector3, bool, bool, bool> PointCases => new()
    {
        // point, inside the box collider (strictly), inside by the flag form, inside by CheckInsideDetector
        { new Vector3(2, 1, 3), true, true, true },          // the centre
        { new Vector3(2.5f, 1, 3), false, true, true },      // on a face
        { new Vector3(2.6f, 1, 3), false, false, false },    // just outside on x
        { new Vector3(2, 1, 3.9f), true, true, true },
    };

    [Theory]
    [MemberData(nameof(PointCases))]
    public void PointsInsideAColliderAreStrictlyInsideAndInsideADetectorBoundsIncluded(Vector3 point, bool collider, bool flags, bool inside)
    {
        using var w = new TestWorld();
        // a 1 × 2 × 2 box around (2, 1, 3): the detector at (2, 1, 2) with its centre one unit ahead
        var o = new SceneObject("Detector");
        // Collider and detector describe the same box, reaching from 1.5 to 2.5 on x, 0 to 2 on y
        // and 2 to 4 on z. Differing answers for one point therefore come from how the bounds are
        // compared, not from different boxes.
        o.transform.position = new Vector3(2, 1, 2);
        var box = o.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0, 1);
        box.size = new Vector3(1, 2, 2);
        var d = o.AddComponent<CollisionDetector>();
        d.centerOffset = new Vector3(0, 0, 1);
        d.size = new Vector3(1, 2, 2);
        Assert.Equal(collider, CollisionDetector.PointInOABB(point, box));
        // The three flags switch the checks on x, y and z in that order.
        Assert.Equal(flags, d.PointInOABB(point, true, true, true));
        Assert.Equal(inside, d.CheckInsideDetector(point, true, true, true));
        // unchecked axes always pass
        Assert.True(d.PointInOABB(point + new Vector3(50, 0, 0), false, true, true));
        // The shift of 50 on x keeps y and z as they were, and each point in the table is within
        // the box on those two axes, so only the skipped axis is out of range.
        Assert.True(d.CheckInsideDetector(point + new Vector3(50, 0, 0), false, true, true));
        Assert.True(d.CheckInsideDetector(new Vector3(99, 99, 99), false, false, false));
    }

    [Fact]
    public void TheDetectorCheckTakesItsOffsetUnturnedAndUnscaledWhileTheFlagFormWorksInLocalSpace()
    {
        using var w = new TestWorld();
        var o = new SceneObject("Detector");
        // Turn and scale both differ from their neutral values, because only then do the two
        // checks disagree about where the offset of one unit ends up.
        o.transform.position = new Vector3(0, 0, 0);
        o.transform.rotation = MathEx.Euler(0, 90, 0); // local +z points to world +x
        o.transform.localScale = new Vector3(2, 2, 2);
        var d = o.AddComponent<CollisionDetector>();
        d.centerOffset = new Vector3(0, 0, 1);
        d.size = new Vector3(1, 1, 1);
        // world box: (0, 0, 1) ± 1, as if neither turned nor scaled for the offset
        Assert.True(d.CheckInsideDetector(new Vector3(0.9f, 0, 1.9f), true, true, true));
        // World x = 2 is outside the -1 to 1 this check allows: size 1 times scale 2 gives a half
        // size of 1, still centred on x = 0 because the offset was not turned.
        Assert.False(d.CheckInsideDetector(new Vector3(2f, 0, 0), true, true, true));
        // local box: (0, 0, 1) ± 0.5 in the detector's space, i.e. around world (2, 0, 0)
        Assert.True(d.PointInOABB(new Vector3(2f, 0, 0), true, true, true));
        // Undoing the turn and the scale of 2 brings this point to about (-0.95, 0, 0) in local
        // space, outside the ±0.5 on x and short of the 0.5 at which the box begins on z.
        Assert.False(d.PointInOABB(new Vector3(0, 0, 1.9f), true, true, true));
    }

    // ---------------- ray caster ----------------

    static Raycaster Probe(Vector3 position, float length = 0.5f, int mask = LayerMask.Everything, Quaternion? rotation = null)
    {
        // Length and mask are set while the object is inactive, so the first frame cast already
        // uses them.
        var o = new SceneObject("Probe");
        o.SetActive(false);
        o.transform.position = position;
        o.transform.rotation = rotation ?? Quaternion.Identity;
        var r = o.AddComponent<Raycaster>();
        r.Length = length;
        r.mask = mask;
        o.SetActive(true);
        return r;
    }

    [Fact]
    public void TheRayCasterProbesBelowEveryFrameWithinItsLengthAndLayers()
    {
        using var w = new TestWorld(dt: 0.02f);
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var wall = Box("wall", new Vector3(3, 1, 0), new Vector3(0.2f, 2, 2), Field);
        // The probes start 0.3 above the ground's top face. A length of 0.5 reaches it and 0.2
        // does not; the Field mask skips the ground, and the wall on that layer is not below this
        // spot.
        var near = Probe(new Vector3(2, 0.3f, 2));
        var short_ = Probe(new Vector3(2, 0.3f, 2), length: 0.2f);
        var masked = Probe(new Vector3(2, 0.3f, 2), mask: 1 << Field);
        var unmasked = Probe(new Vector3(2, 0.3f, 2), mask: LayerMask.Nothing);
        // turned a quarter about z, its local down points along world +x, at the wall
        var sideways = Probe(new Vector3(2.5f, 1, 0), rotation: MathEx.Euler(0, 0, 90), mask: 1 << Field);
        w.Step();
        Assert.Equal(1, near.HitCount);
        Close(new Vector3(2, 0, 2), near.Results[0].point);
        Close(Vector3.UnitY, near.GetNormal());
        foreach (var r in new[] { short_, masked, unmasked })
        {
            // Cast is called directly here and reports through its return value whether it hit,
            // besides the cast made in each frame.
            Assert.False(r.Cast());
            Close(Vector3.UnitY, r.GetNormal()); // no hit: world up
        }
        // The wall's near face is at x = 2.9, which is 0.4 from the probe and so within its
        // default length of 0.5.
        Assert.Equal(1, sideways.HitCount);
        Assert.Same(wall, sideways.Results[0].collider);
        Close(-Vector3.UnitX, sideways.GetNormal());

        // the probe's frame cast follows it as it moves off the ground's edge
        near.transform.position = new Vector3(30, 0.3f, 0);
        // The ground ends at x = 10, so from x = 30 nothing is below. The step is needed because
        // HitCount still holds the last frame's cast until the next one runs.
        w.Step();
        Assert.Equal(0, near.HitCount);
    }

    [Fact]
    public void ARealHitAtTheWorldOriginGivesItsSurfaceNormal()
    {
        // A hit point of (0, 0, 0) must not be taken for a missing hit, for which GetNormal
        // answers world up. The slope of 30° makes the two normals differ, so a wrong fallback
        // would show.
        using var w = new TestWorld(dt: 0.02f);
        // a slope turned 30° about z whose top face passes through the origin
        var tilt = MathEx.Euler(0, 0, 30);
        var normal = Vector3.Transform(Vector3.UnitY, tilt);
        // The box is one unit thick, so placing its centre half a unit against the normal brings
        // the top face through the origin. Turning it afterwards happens about its own centre and
        // leaves that position alone.
        var slope = Box("slope", -0.5f * normal, new Vector3(6, 1, 6));
        slope.transform.rotation = tilt;
        var probe = Probe(new Vector3(0, 0.3f, 0));
        w.Step();
        Assert.True(probe.HitCount > 0);
        Assert.True(probe.Results[0].point.LengthSquared() < 1e-10f, $"the hit is at the origin: {probe.Results[0].point}");
        Close(normal, probe.GetNormal(), 1e-3f);
    }

    // ---------------- goal flag ----------------

    [Fact]
    public void TheGoalFlagHoldsItsBlocksUntilTouchedThenBlowsThemAwayFromBehindIt()
    {
        using var w = new TestWorld(dt: 0.02f);
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        var flagObject = new SceneObject("GoalFlag");
        // Blocks, pillars and references are all put in place before the flag becomes active,
        // since it gathers its blocks from blockParent by then, as the check after activation
        // shows.
        flagObject.SetActive(false);
        flagObject.transform.position = new Vector3(0, 0, 10);
        var blocksParent = SceneObject.CreateChild(flagObject, "Blocks");
        var blocks = new List<Rigidbody>();
        for (int i = 0; i < 3; i++)
        {
            var b = SceneObject.CreateChild(blocksParent, "Block" + i, false, typeof(BoxCollider), typeof(Rigidbody));
            b.transform.localPosition = new Vector3(-0.6f + 0.6f * i, 2.5f, 0);
            b.GetComponent<BoxCollider>()!.size = new Vector3(0.5f, 0.5f, 0.5f);
            blocks.Add(b.GetComponent<Rigidbody>()!);
        }
        var pillars = new List<Rigidbody>();
        // The pillars are children of the flag object and not of the blocks' parent, so they are
        // handed over in their own list and do not show up among the blocks.
        foreach (var x in new[] { -1.2f, 1.2f })
        {
            var p = SceneObject.CreateChild(flagObject, "Pillar", false, typeof(BoxCollider), typeof(Rigidbody));
            p.transform.localPosition = new Vector3(x, 1.5f, 0);
            p.GetComponent<BoxCollider>()!.size = new Vector3(0.3f, 3f, 0.3f);
            pillars.Add(p.GetComponent<Rigidbody>()!);
        }
        var flag = flagObject.AddComponent<GoalFlag>();
        flag.blockParent = blocksParent.transform;
        flag.pillars = pillars;
        flagObject.SetActive(true);
        Assert.Equal(blocks, flag.blocks);

        // knocked about, then put back: held in place and unturned
        w.Step(5);
        // Moves and turns one block by hand, so Init has to restore both the local position it had
        // at the start and the unturned rotation.
        blocks[0].transform.localPosition = new Vector3(5, 5, 5);
        blocks[0].transform.localRotation = MathEx.Euler(0, 30, 0);
        flag.Init();
        w.Step(50);
        // A second has passed with gravity acting. Only kinematic bodies stay where they are, so
        // this is what keeps the blocks hanging at their height until the flag is touched.
        Assert.All(blocks.Concat(pillars), b => Assert.True(b.isKinematic));
        Assert.Equal(new Vector3(-0.6f, 2.5f, 0), blocks[0].transform.localPosition);
        Assert.Equal(Quaternion.Identity, blocks[0].transform.localRotation);
        Assert.Equal(new Vector3(1.2f, 1.5f, 0), pillars[1].transform.localPosition);

        flag.Touch();
        // Ten frames are 0.2 s: long enough for a measurable shift, and short enough for the
        // pieces to be still in flight when their velocity is read.
        w.Step(10);
        foreach (var b in blocks.Concat(pillars))
        {
            Assert.False(b.isKinematic);
            // All pieces started at z = 10, so a larger z means a push towards +z, coming from the
            // side of smaller z.
            Assert.True(b.transform.position.Z > 10.05f, $"{b.name} pushed away from behind the flag: {b.transform.position}");
            Assert.True(b.velocity.Z > 0.5f, $"{b.name} still flying: {b.velocity}");
        }
        // the outer blocks fly outward too, away from the centre behind the flag's middle
        Assert.True(blocks[0].transform.position.X < -0.6f);
        // Only the first and last block are checked sideways. The middle one starts at x = 0 and
        // has no outward side to fly to.
        Assert.True(blocks[2].transform.position.X > 0.6f);
    }

    [Fact]
    public void TheGoalFlagsTryOutHoldsItForThreeSecondsThenBreaksIt()
    {
        using var w = new TestWorld(dt: 0.02f);
        var flagObject = new SceneObject("GoalFlag");
        flagObject.SetActive(false);
        var block = SceneObject.CreateChild(flagObject, "Block", false, typeof(BoxCollider), typeof(Rigidbody));
        var flag = flagObject.AddComponent<GoalFlag>();
        flag.blockParent = flagObject.transform; // the parent's own body counts as a block too
        // Added before activation, so the flag finds this body when it collects its blocks.
        // Together with the child's body that makes the two counted below.
        var own = flagObject.AddComponent<Rigidbody>();
        own.useGravity = false;
        flagObject.SetActive(true);
        Assert.Equal(2, flag.blocks.Count);
        flag.StartRoutine(flag.TestRoutine());
        // 140 frames are 2.8 s, just short of the three seconds, and the 20 frames after the first
        // check bring it to 3.2 s, just past them.
        w.Step(140);
        Assert.True(block.GetComponent<Rigidbody>()!.isKinematic);
        w.Step(20);
        Assert.False(block.GetComponent<Rigidbody>()!.isKinematic);
    }

    // ---------------- grid positioner ----------------

    static (GridLayoutGroup grid, List<RectTransform> cells) Grid(int columns, int cells, params float[] lifts)
    {
        // Builds a canvas with one grid whose cells are created before the grid is activated, so
        // the first layout already sees them all. The lifts are given by column, starting at the
        // left, and may be fewer than the columns.
        var canvas = SceneObject.CreateUi("Canvas", typeof(Canvas));
        var o = SceneObject.CreateChild(canvas, "Grid", true);
        o.SetActive(false);
        o.rectTransform!.sizeDelta = new Vector2(400, 600);
        var grid = o.AddComponent<GridLayoutGroup>();
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = columns;
        grid.cellSize = new Vector2(100, 80);
        grid.spacing = new Vector2(10, 6);
        grid.padding = new RectOffset(4, 4, 12, 4);
        o.AddComponent<GridCellPositioner>().additionalHeight = lifts.ToList();
        var list = new List<RectTransform>();
        for (int i = 0; i < cells; i++) list.Add(SceneObject.CreateChild(o, "Cell" + i, true).rectTransform!);
        o.SetActive(true);
        return (grid, list);
    }

    [Theory]
    [InlineData(3, new[] { 0f, 20f, 40f })]
    [InlineData(3, new[] { 15f })] // columns without an entry are not lifted
    public void TheGridPositionerStacksRowsAndLiftsEachColumn(int columns, float[] lifts)
    {
        using var w = new TestWorld();
        var (_, cells) = Grid(columns, 7, lifts);
        w.Step(3);
        for (int i = 0; i < cells.Count; i++)
        {
            // Cells fill row by row: with three columns, cell 4 is column 1 of row 1, and the
            // seventh cell stands alone in row 2.
            int column = i % columns, row = i / columns;
            float lift = column < lifts.Length ? lifts[column] : 0f;
            // The 12 is the top padding, 80 the cell height and 6 the spacing, which is counted
            // once more than the row number. Row 0 with a lift of 20 gives 12 - 6 + 20 = 26, and
            // row 1 without a lift gives 12 - 92 = -80.
            Assert.Equal(12f - (80f * row + 6f * (row + 1)) + lift, cells[i].anchoredPosition.Y, 3);
        }
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void ASingleColumnGridIsLeftToItsLayout()
    {
        using var w = new TestWorld();
        // A lift of 50 is configured on purpose, as it must have no effect with only one column.
        var (grid, cells) = Grid(1, 3, 50f);
        w.Step(3);
        var laidOut = cells.Select(c => c.anchoredPosition).ToArray();
        // The rebuild has the layout place the cells again. If the positioner had moved them in
        // the frames before, the positions noted above would differ from these.
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid.rectTransform);
        Assert.Equal(laidOut, cells.Select(c => c.anchoredPosition).ToArray());
        Assert.Empty(w.log.errors);
    }

    // ---------------- billboards ----------------

    [Fact]
    public void BillboardsFaceTheSameWayAsTheMainCameraAndFollowIt()
    {
        using var w = new TestWorld();
        var cameraObject = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        cameraObject.transform.SetPositionAndRotation(new Vector3(0, 5, -10), MathEx.Euler(20, 30, 5));
        // The boards stand at different places, so boards that turned towards the camera's
        // position would each face another way. Equal directions show that they copy the camera's
        // rotation.
        var boards = new[] { new Vector3(0, 0, 0), new Vector3(4, 1, 3), new Vector3(-6, 2, 8) }.Select(p =>
        {
            var o = new SceneObject("Board", typeof(Billboard));
            o.transform.position = p;
            return o.transform;
        }).ToArray();
        w.Step();
        var camera = cameraObject.transform;
        // The camera transform is a static member shared by the boards, so replacing the camera
        // has to be noticed there, not on each board.
        Assert.Same(camera, Billboard.mainCamera);
        foreach (var b in boards)
        {
            Close(camera.forward, b.forward);
            Close(camera.up, b.up);
        }
        // The direction member is something other than the facing: the unit vector from the camera
        // to this board, which differs from board to board.
        Close(Vector3.Normalize(boards[0].position - camera.position), boards[0].GetComponent<Billboard>()!.direction);

        camera.rotation = MathEx.Euler(-10, 200, 0);
        w.Step();
        foreach (var b in boards) Close(camera.forward, b.forward);

        // the camera is replaced: the next main camera is taken
        EngineObject.Destroy(cameraObject);
        // One frame runs with no main camera in the world, so the boards have to get through it
        // without one before the next camera appears.
        w.Step();
        var next = new SceneObject("Next Camera") { tag = Camera.MainCameraTag };
        next.AddComponent<Camera>();
        next.transform.rotation = MathEx.Euler(0, 90, 0);
        w.Step();
        Assert.Same(next.transform, Billboard.mainCamera);
        // A yaw of 90° turns the forward direction from +z to +x, which the old camera's last
        // rotation could not have produced.
        foreach (var b in boards) Close(Vector3.UnitX, b.forward);
    }
}
